using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Game.Content;
using Chalkline.Game.Services;

namespace Chalkline.Game.Autoplay;

/// <summary>Plays levels headless with their stored solutions, for tests and the command line.</summary>
public static class LevelAutoplay
{
    /// <summary>
    /// Sets "Level" and "Complexity", loads "Game" and plays the level's stored solution on a
    /// headless host until the scene changes. The world must have the game registered over these
    /// levels (<see cref="GameSetup.Register(World, GameServices)"/>).
    /// </summary>
    public static AutoplayResult Play(World world, LevelCatalog catalog, int levelNumber, int difficulty, Action? perFrame = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(catalog);
        var level = catalog.Definition(levelNumber - 1);
        if (level is null)
        {
            Debug.LogError($"autoplay: level {levelNumber} cannot be played: {catalog.Problem(levelNumber - 1)}");
            return new AutoplayResult(levelNumber, difficulty, false, 0f, 0, "");
        }

        return Play(world, levelNumber, AutoplayDriver.ForSolution(level, difficulty), perFrame);
    }

    /// <summary>Plays a level with any driver (another route, other taps) on a headless host.</summary>
    public static AutoplayResult Play(World world, int levelNumber, AutoplayDriver driver, Action? perFrame = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(driver);
        PrefKeys.Level.Set(world.Prefs, levelNumber - 1);
        PrefKeys.Complexity.Set(world.Prefs, driver.Difficulty.ToString(CultureInfo.InvariantCulture));
        var host = new HeadlessHost(world);
        host.LoadScene(Ui.SceneNames.Game);
        while (true)
        {
            driver.BeforeFrame(world);
            if (driver.IsDone)
            {
                break;
            }

            host.Frame();
            perFrame?.Invoke();
        }

        if (driver.Won)
        {
            // One frame more: the reward screen starts and records the win as it does for a player.
            host.Frame();
        }

        return new AutoplayResult(levelNumber, driver.Difficulty, driver.Won, driver.GameSeconds, driver.CoinsPicked, driver.EndScene);
    }
}
