using Chalkline.Engine;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Game.LevelPlay;

/// <summary>The panel shown after a lost level, with its way on.</summary>
public static class ResultPanels
{
    private const float Width = ScreenLayout.Width;

    /// <summary>Retry or back to the menu: the two buttons belong to the <see cref="GameOver"/> component.</summary>
    public static void BuildGameOver(World world, Texts texts, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(world);
        var screen = world.CreateObject("GameOver").AddComponent<GameOver>();
        UiKit.Label(world, texts, canvas, "Title", TextKeys.LoseTitle, 40, 420, Width - 80, 220, 150f, Palette.Busted);
        var result = GameManager.TakeLoss(world) == LossCause.Wall ? TextKeys.LoseWall : TextKeys.LoseResult;
        UiKit.Label(world, texts, canvas, "Result", result, 80, 660, Width - 160, 140, 54f, Palette.TextLight);

        // The level lost, in the player's language: a loss stores nothing, so "Level" is still its index.
        var caption = UiKit.Label(world, texts, canvas, "LevelCaption", TextKeys.LoseLevel, 80, 300, Width - 160, 100, 60f, Palette.TextLight);
        if (OwnLevel.Playing is { } own)
        {
            // A level of one's own is named by its title: "Level" still holds the map's next level.
            OwnLevel.ShowTitle(caption, own);
        }
        else
        {
            TextKey.ShowNumber(caption, PrefKeys.Level.Get(world.Prefs) + 1);
        }
        UiKit.Button(world, texts, canvas, "Retry", TextKeys.LoseRetry, 190, 1000, Width - 380, 180, Palette.ButtonWarm, screen.StartGame, 76f);
        UiKit.Button(world, texts, canvas, "Menu", TextKeys.LoseMenu, 190, 1220, Width - 380, 160, Palette.ButtonQuiet, screen.GoToMenu, 60f);
    }
}
