using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Scenes;

/// <summary>The screens around a level: the menu, the win screen and the game-over screen.</summary>
public static class ScreenScenes
{
    private const float Width = UiSystem.ReferenceWidth;

    /// <summary>A plain start screen: the next level's number and a button that plays it.</summary>
    public static void BuildMenu(World world, LevelCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(catalog);
        var canvas = UiKit.Canvas(world, "Canvas");
        UiKit.Fill(world, canvas.Transform, "Backdrop", Palette.MenuBackdrop);
        UiKit.Label(world, canvas.Transform, "Title", "CHALKLINE", 60, 300, Width - 120, 200, 130f, Palette.TextLight);
        UiKit.Label(world, canvas.Transform, "Subtitle", "Draw the way out", 60, 500, Width - 120, 90, 56f, Palette.TextMuted);

        var next = GameManager.PlayableLevel(world.Prefs.GetInt("Level"));
        var card = UiKit.Panel(world, canvas.Transform, "LevelCard", 190, 760, Width - 380, 260, Palette.Panel, 56f);
        var caption = catalog.Definition(next) is not null
            ? "Level " + (next + 1).ToString(CultureInfo.InvariantCulture)
            : "No more levels";
        UiKit.Label(world, card.Transform, "Level", caption, 0, 30, Width - 380, 120, 84f, Palette.TextLight);
        UiKit.Label(world, card.Transform, "LevelTitle", catalog.Definition(next)?.Title ?? "", 0, 150, Width - 380, 80, 46f, Palette.TextMuted);

        UiKit.Button(world, canvas.Transform, "PlayGame", "PLAY GAME", 190, 1140, Width - 380, 190, Palette.ButtonGo,
            static () => SceneManager.LoadScene(GameScene.Name), 76f);
    }

    /// <summary>A plain win screen: go on to the next level or back to the menu.</summary>
    public static void BuildGameWin(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = UiKit.Canvas(world, "Canvas");
        UiKit.Fill(world, canvas.Transform, "Backdrop", Palette.WinBackdrop);
        UiKit.Label(world, canvas.Transform, "Title", "ESCAPED!!", 40, 420, Width - 80, 220, 150f, Palette.Escaped);

        // After a win "Level" already points at the next level, so it is the number of the one just won.
        var won = world.Prefs.GetInt("Level");
        UiKit.Label(world, canvas.Transform, "Result", "Level " + won.ToString(CultureInfo.InvariantCulture) + " cleared", 60, 660, Width - 120, 100,
            60f, Palette.TextLight);
        UiKit.Button(world, canvas.Transform, "Continue", "Continue", 190, 1000, Width - 380, 180, Palette.ButtonGo,
            static () => SceneManager.LoadScene(GameScene.Name), 72f);
        UiKit.Button(world, canvas.Transform, "Menu", "Main menu", 190, 1220, Width - 380, 160, Palette.ButtonQuiet,
            static () => SceneManager.LoadScene("Menu"), 60f);
    }

    /// <summary>The game-over screen: its two buttons belong to the <see cref="GameOver"/> component.</summary>
    public static void BuildGameOver(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = UiKit.Canvas(world, "Canvas");
        UiKit.Fill(world, canvas.Transform, "Backdrop", Palette.LoseBackdrop);
        var screen = world.CreateObject("GameOver").AddComponent<GameOver>();
        UiKit.Label(world, canvas.Transform, "Title", "BUSTED!!!", 40, 420, Width - 80, 220, 150f, Palette.Busted);
        UiKit.Label(world, canvas.Transform, "Result", "Caught! Try another way out.", 80, 660, Width - 160, 140, 54f, Palette.TextLight);
        UiKit.Button(world, canvas.Transform, "Retry", "RETRY", 190, 1000, Width - 380, 180, Palette.ButtonWarm, screen.StartGame, 76f);
        UiKit.Button(world, canvas.Transform, "Menu", "Main menu", 190, 1220, Width - 380, 160, Palette.ButtonQuiet, screen.GoToMenu, 60f);
    }
}
