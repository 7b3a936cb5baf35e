using Chalkline.Engine;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Game.LevelPlay;

/// <summary>The panels shown after a level: the win's and the game-over's, each with its way on.</summary>
public static class ResultPanels
{
    private const float Width = ScreenLayout.Width;

    /// <summary>Go on to the next level or back to the menu.</summary>
    public static void BuildWin(World world, Texts texts, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(world);
        UiKit.Label(world, texts, canvas, "Title", TextKeys.WinTitle, 40, 420, Width - 80, 220, 150f, Palette.Escaped);

        // After a win "Level" already points at the next level, so it is the number of the one just won.
        var won = PrefKeys.Level.Get(world.Prefs);
        var result = UiKit.Label(world, texts, canvas, "Result", TextKeys.WinResult, 60, 660, Width - 120, 100, 60f, Palette.TextLight);
        TextKey.ShowNumber(result, won);
        UiKit.Button(world, texts, canvas, "Continue", TextKeys.WinContinue, 190, 1000, Width - 380, 180, Palette.ButtonGo,
            static () => SceneManager.LoadScene(SceneNames.Game), 72f);
        UiKit.Button(world, texts, canvas, "Menu", TextKeys.WinMenu, 190, 1220, Width - 380, 160, Palette.ButtonQuiet,
            static () => SceneManager.LoadScene(SceneNames.Menu), 60f);
    }

    /// <summary>Retry or back to the menu: the two buttons belong to the <see cref="GameOver"/> component.</summary>
    public static void BuildGameOver(World world, Texts texts, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(world);
        var screen = world.CreateObject("GameOver").AddComponent<GameOver>();
        UiKit.Label(world, texts, canvas, "Title", TextKeys.LoseTitle, 40, 420, Width - 80, 220, 150f, Palette.Busted);
        UiKit.Label(world, texts, canvas, "Result", TextKeys.LoseResult, 80, 660, Width - 160, 140, 54f, Palette.TextLight);

        // The level lost, in the player's language: a loss stores nothing, so "Level" is still its index.
        var caption = UiKit.Label(world, texts, canvas, "LevelCaption", TextKeys.LoseLevel, 80, 300, Width - 160, 100, 60f, Palette.TextLight);
        TextKey.ShowNumber(caption, PrefKeys.Level.Get(world.Prefs) + 1);
        UiKit.Button(world, texts, canvas, "Retry", TextKeys.LoseRetry, 190, 1000, Width - 380, 180, Palette.ButtonWarm, screen.StartGame, 76f);
        UiKit.Button(world, texts, canvas, "Menu", TextKeys.LoseMenu, 190, 1220, Width - 380, 160, Palette.ButtonQuiet, screen.GoToMenu, 60f);
    }
}
