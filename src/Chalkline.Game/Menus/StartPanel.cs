/*
 * Builds the menu's opening view into the canvas it is given and keeps no reference to what it
 * makes. Build reads the saved level from the preferences, lets GameManager turn it into a
 * playable index and looks that up in the catalog. The definition may be null, and the card's
 * caption and title depend on that. The play button only loads the game scene; it passes no level
 * along.
 */
using Chalkline.Engine;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Menus;

/// <summary>The start panel of the menu: the title, the next level's card and the button that plays it.</summary>
public static class StartPanel
{
    private const float Width = ScreenLayout.Width;

    public static void Build(World world, Texts texts, Transform canvas, LevelCatalog levels)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(levels);
        UiKit.Label(world, texts, canvas, "Title", TextKeys.MenuTitle, 60, 300, Width - 120, 200, 130f, Palette.TextLight);
        UiKit.Label(world, texts, canvas, "Subtitle", TextKeys.MenuSubtitle, 60, 500, Width - 120, 90, 56f, Palette.TextMuted);

        var next = GameManager.PlayableLevel(PrefKeys.Level.Get(world.Prefs));
        var level = levels.Definition(next);
        var card = UiKit.Panel(world, canvas, "LevelCard", 190, 760, Width - 380, 260, Palette.Panel, 56f);
        var caption = UiKit.Label(world, texts, card.Transform, "Level", level is null ? TextKeys.MenuNoMoreLevels : TextKeys.MenuLevel,
            0, 30, Width - 380, 120, 84f, Palette.TextLight);
        if (level is not null)
        {
            // The index counts from zero, so index 0 is shown as 1.
            TextKey.ShowNumber(caption, next + 1);
        }

        // The level's title is the level file's own; the tables carry it in both languages.
        if (level is not null && texts.Contains(LevelTitles.Key(level.Title)))
        {
            UiKit.Label(world, texts, card.Transform, "LevelTitle", LevelTitles.Key(level.Title), 0, 150, Width - 380, 80, 46f, Palette.TextMuted);
        }
        else
        {
            // Reached with no level, which gives an empty text, or with a title the tables lack,
            // which is shown as written.
            UiKit.Value(world, card.Transform, "LevelTitle", level?.Title ?? "", 0, 150, Width - 380, 80, 46f, Palette.TextMuted);
        }

        UiKit.Button(world, texts, canvas, "PlayGame", TextKeys.MenuPlay, 190, 1140, Width - 380, 190, Palette.ButtonGo,
            static () => SceneManager.LoadScene(SceneNames.Game), 76f);
    }
}
