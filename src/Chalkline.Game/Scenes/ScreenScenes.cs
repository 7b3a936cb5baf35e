/*
 * Builds the game-over screen on a single canvas, with its wording written in place rather than
 * looked up by key, and leaves what the buttons do to a GameOver component.
 */
using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Scenes;

/// <summary>The game-over screen.</summary>
public static class ScreenScenes
{
    /// <summary>
    /// Centres elements by subtracting twice their left offset: the title at x 40 is Width - 80
    /// wide, which leaves 40 on both sides.
    /// </summary>
    private const float Width = UiSystem.ReferenceWidth;

    /// <summary>The game-over screen: its two buttons belong to the <see cref="GameOver"/> component.</summary>
    public static void BuildGameOver(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = UiKit.Canvas(world, "Canvas");
        UiKit.Fill(world, canvas.Transform, "Backdrop", Palette.LoseBackdrop);
        // Created before the buttons because they take its StartGame and GoToMenu as their
        // handlers.
        var screen = world.CreateObject("GameOver").AddComponent<GameOver>();
        UiKit.Label(world, canvas.Transform, "Title", "BUSTED!!!", 40, 420, Width - 80, 220, 150f, Palette.Busted);
        UiKit.Label(world, canvas.Transform, "Result", "Caught! Try another way out.", 80, 660, Width - 160, 140, 54f, Palette.TextLight);
        UiKit.Button(world, canvas.Transform, "Retry", "RETRY", 190, 1000, Width - 380, 180, Palette.ButtonWarm, screen.StartGame, 76f);
        UiKit.Button(world, canvas.Transform, "Menu", "Main menu", 190, 1220, Width - 380, 160, Palette.ButtonQuiet, screen.GoToMenu, 60f);
    }
}
