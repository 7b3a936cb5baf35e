using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Menus;

/// <summary>
/// The map's second page, "My levels": a row for every level file of the player's own with its
/// title, its stars and Easy, Medium and Hard (all open: a level of one's own unlocks nothing); a
/// file that is refused shows its problem instead. Built hidden over the map; "MyLevels" opens it.
/// </summary>
public static class OwnLevelsPage
{
    public const string PageName = "MyLevelsPage";
    public const float RowHeight = 300f;
    public const float RowPitch = 320f;

    private const float Width = ScreenLayout.Width;
    private const float ViewX = LevelMapPanel.ViewX;
    private const float ViewY = LevelMapPanel.ViewY;
    private const float ViewWidth = LevelMapPanel.ViewWidth;
    private const float ViewHeight = 1360f;

    public static GameObject Build(World world, Transform canvas, Texts texts, IReadOnlyList<PlayerLevelEntry> levels, string? folder)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(levels);
        var page = UiKit.Fill(world, canvas, PageName, Palette.MenuBackdrop);
        page.BlocksPointer = true;
        UiKit.IconButton(world, texts, page.Transform, "MyLevelsBack", "back", TextKeys.Back, ScreenLayout.TopBarMargin, ScreenLayout.TopBarTop, 200, 150,
            Palette.ButtonQuiet, () => page.GameObject.SetActive(false));
        UiKit.Label(world, texts, page.Transform, "MyLevelsTitle", TextKeys.MapOwn, 250, ScreenLayout.TopBarTop, Width - 500, 150, 72f, Palette.TextLight);

        var view = world.CreateObject("MyLevelsScroll", page.Transform);
        view.AddComponent<RectTransform>().SetRect(ViewX, ViewY, ViewWidth, ViewHeight);
        var scroll = view.AddComponent<ScrollRect>();
        var content = world.CreateObject("Content", view.Transform);
        scroll.Content = content.AddComponent<RectTransform>().SetRect(0, 0, ViewWidth, MathF.Max(ViewHeight, levels.Count * RowPitch));
        for (var i = 0; i < levels.Count; i++)
        {
            Row(world, texts, content.Transform, i, levels[i]);
        }

        if (levels.Count == 0)
        {
            UiKit.Label(world, texts, content.Transform, "MyLevelsEmpty", TextKeys.OwnEmpty, 40, 40, ViewWidth - 80, 400, 44f, Palette.TextMuted);
        }

        var where = UiKit.Value(world, page.Transform, "MyLevelsFolder", folder is null ? "" : texts.Format(TextKeys.OwnFolder, folder),
            ViewX, ViewY + ViewHeight + 24, ViewWidth, 150, 44f, Palette.TextMuted);
        where.Wrap = true;
        page.GameObject.SetActive(false);
        return page.GameObject;
    }

    /// <summary>Plays a level of one's own on a difficulty (1 to 3).</summary>
    public static void Play(PlayerLevelEntry level, int difficulty)
    {
        ArgumentNullException.ThrowIfNull(level);
        OwnLevel.Play(level, difficulty);
        SceneManager.LoadScene(SceneNames.Game);
    }

    private static void Row(World world, Texts texts, Transform parent, int index, PlayerLevelEntry level)
    {
        var playable = level.Definition is not null;
        var row = UiKit.Panel(world, parent, "Own" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 0, index * RowPitch, ViewWidth, RowHeight,
            playable ? Palette.MapCell : Palette.MapCover, 30f);
        row.Outline = Palette.Outline;
        // The title and stars on top, the file (or its problem) under them, the three difficulties at the foot.
        var title = UiKit.Value(world, row.Transform, "Title", level.Title, 24, 12, playable ? 590f : ViewWidth - 48, 64, 44f, Palette.TextLight, TextAlignment.Left);
        // A long title is drawn smaller rather than under the stars.
        OwnLevel.FitTitle(title);
        var detail = UiKit.Value(world, row.Transform, "Detail", playable ? level.FileName : level.FileName + ": " + level.Problem,
            24, 84, ViewWidth - 48, playable ? 96 : RowHeight - 96, 44f, playable ? Palette.TextMuted : Palette.Busted, TextAlignment.TopLeft);
        detail.Wrap = true;
        if (!playable)
        {
            return;
        }

        var best = Math.Clamp(PrefKeys.OwnBest(level.FileName).Get(world.Prefs), 0, 3);
        const float starSize = 44f;
        for (var s = 0; s < 3; s++)
        {
            UiKit.Icon(world, row.Transform, "Star" + (s + 1), s < best ? "star" : "star-outline", ViewWidth - 200 + (s * 56), 22, starSize,
                s < best ? Palette.MenuStar : Palette.MapStarPlace);
        }

        string[] keys = [TextKeys.DifficultyEasy, TextKeys.DifficultyMedium, TextKeys.DifficultyHard];
        for (var d = 1; d <= 3; d++)
        {
            var difficulty = d;
            UiKit.Button(world, texts, row.Transform, "Play" + d.ToString(System.Globalization.CultureInfo.InvariantCulture), keys[d - 1],
                24 + ((d - 1) * 318), 190, 300, 90, Palette.ButtonGo, () => Play(level, difficulty), 44f);
        }
    }
}
