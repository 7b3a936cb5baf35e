using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Menus;

/// <summary>
/// The level map screen: a scrolled five-column grid with a cell per level slot (its number, three
/// star places, the lock cover), a ring round the level that PLAY starts, and the progress reset
/// at its foot. Built hidden; the "LevelMenu" button's map controller opens it.
/// </summary>
public static class LevelMapPanel
{
    public const int Columns = 5;
    public const float CellWidth = 172f;
    public const float CellHeight = 200f;
    public const float RowPitch = 232f;
    public const float ViewX = 44f;
    public const float ViewY = 200f;
    public const float ViewWidth = 992f;
    public const float ViewHeight = 1440f;
    public const float TopPad = 16f;

    /// <summary>Width of the map's Back: room for its caption in either language.</summary>
    public const float BackWidth = 200f;

    // Room at the sides for the ring round the outer columns.
    public const float SidePad = 16f;

    private const float Width = ScreenLayout.Width;
    private const float ColumnPitch = CellWidth + ((ViewWidth - (2 * SidePad) - (Columns * CellWidth)) / (Columns - 1));


    /// <summary>What the menu needs of the built map.</summary>
    public sealed record Handle(GameObject Map, MapController Back, ScrollRect Scroll, GameObject Content, GameObject ResetConfirm, int Next)
    {
        /// <summary>Scrolls so the ringed cell of the next level sits in the middle of the view (the top for the first rows).</summary>
        public void ScrollToNext()
        {
            if (Next < 0)
            {
                return;
            }

            Scroll.ScrollOffset = CellPosition(Next).Y + (CellHeight / 2f) - (ViewHeight / 2f);
        }
    }

    public static Handle Build(World world, Transform canvas, Texts texts, LevelCatalog levels, MenuController menu)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(menu);
        var map = UiKit.Fill(world, canvas, "Map", Palette.MenuBackdrop);
        map.BlocksPointer = true;

        var back = UiKit.IconButton(world, texts, map.Transform, "MapBack", "back", TextKeys.Back, ScreenLayout.TopBarMargin, ScreenLayout.TopBarTop, BackWidth, 150,
            Palette.ButtonQuiet, static () => { });
        var closer = back.GameObject.AddComponent<MapController>();
        closer.Map = map.GameObject;
        back.AddListener(closer.CloseMap);
        UiKit.Label(world, texts, map.Transform, "MapTitle", TextKeys.MapTitle, 300, ScreenLayout.TopBarTop, Width - 600, 150, 72f, Palette.TextLight);

        var view = world.CreateObject("MapScroll", map.Transform);
        view.AddComponent<RectTransform>().SetRect(ViewX, ViewY, ViewWidth, ViewHeight);
        var scroll = view.AddComponent<ScrollRect>();
        var rows = (levels.Count + Columns - 1) / Columns;
        var height = MathF.Max(ViewHeight, TopPad + (rows * RowPitch));
        var content = world.CreateObject("Content", view.Transform);
        scroll.Content = content.AddComponent<RectTransform>().SetRect(0, 0, ViewWidth, height);

        // The ring sits behind the cells, under the scrolled content but outside the cells' parent.
        var next = PlayedNext(world, levels.Count);
        if (next >= 0)
        {
            var (x, y) = CellPosition(next);
            UiKit.Panel(world, content.Transform, "NextRing", x - 12, y - 12, CellWidth + 24, CellHeight + 24, Palette.MenuStar, 44f);
        }

        var vertical = world.CreateObject("ContentVertical", content.Transform);
        vertical.AddComponent<RectTransform>().SetRect(0, 0, ViewWidth, height);
        var lockedLine = LockedLine(world, texts, map.Transform);
        for (var index = 0; index < levels.Count; index++)
        {
            Cell(world, vertical.Transform, index, levels.Definition(index) is null, lockedLine);
        }

        var reset = UiKit.Button(world, texts, map.Transform, "ResetProgress", TextKeys.MapReset, 190, ViewY + ViewHeight + 40, Width - 380, 150, Palette.ButtonQuiet,
            static () => { }, 56f);
        var (confirm, card) = MenuParts.Modal(world, map.Transform, "ResetConfirm", "ResetCard", 640, 640);
        var cardWidth = card.RectTransform!.Rect.Width;
        UiKit.Label(world, texts, card.Transform, "ResetText", TextKeys.MapResetQuestion, 60, 50, cardWidth - 120, 300, 58f, Palette.TextLight);
        UiKit.Button(world, texts, card.Transform, "ResetYes", TextKeys.Yes, 60, 430, (cardWidth / 2f) - 90, 150, Palette.Busted, menu.ResetSettings, 60f);
        UiKit.Button(world, texts, card.Transform, "ResetNo", TextKeys.No, (cardWidth / 2f) + 30, 430, (cardWidth / 2f) - 90, 150, Palette.ButtonQuiet,
            () => confirm.SetActive(false), 60f);
        reset.AddListener(() => confirm.SetActive(true));

        map.GameObject.SetActive(false);
        back.GameObject.SetActive(false);
        return new Handle(map.GameObject, closer, scroll, content, confirm, next);
    }

    /// <summary>The slot index PLAY starts, if the map has that cell; -1 otherwise.</summary>
    public static int PlayedNext(World world, int count)
    {
        ArgumentNullException.ThrowIfNull(world);
        var next = Math.Max(PrefKeys.Level.Get(world.Prefs), 0);
        return next < count ? next : -1;
    }

    public static (float X, float Y) CellPosition(int index) =>
        (SidePad + ((index % Columns) * ColumnPitch), TopPad + ((index / Columns) * RowPitch));

    /// <summary>The line a locked cell's press brings up, over the foot of the map's view; built hidden.</summary>
    private static MapLockedLine LockedLine(World world, Texts texts, Transform map)
    {
        var panel = UiKit.Panel(world, map, "MapLocked", 90, ViewY + ViewHeight - 150, Width - 180, 120, Palette.PanelLight.WithAlpha(0.96f), 40f);
        panel.Outline = Palette.Outline;
        var label = UiKit.Label(world, texts, panel.Transform, "MapLockedText", TextKeys.MapLocked, 24, 0, Width - 228, 120, 50f, Palette.TextDark);
        label.Wrap = true;
        var line = world.CreateObject("MapLockedLine", map).AddComponent<MapLockedLine>();
        line.Panel = panel.GameObject;
        line.Label = label;
        panel.GameObject.SetActive(false);
        return line;
    }

    private static void Cell(World world, Transform parent, int index, bool refused, MapLockedLine lockedLine)
    {
        var (x, y) = CellPosition(index);
        var number = (index + 1).ToString(CultureInfo.InvariantCulture);
        var cell = UiKit.Panel(world, parent, "Cell" + number, x, y, CellWidth, CellHeight, Palette.MapCell, 34f);
        cell.Outline = Palette.Outline;
        var button = cell.GameObject.AddComponent<Button>();
        var label = UiKit.Value(world, cell.Transform, "Number", number, 0, 14, CellWidth, 110, 76f, Palette.TextLight);

        var map = cell.GameObject.AddComponent<MapController>();
        var stars = new GameObject?[3];
        map.Bind(label, stars);
        const float starSize = 46f;
        const float starGap = 6f;
        const float left = (CellWidth - (3 * starSize) - (2 * starGap)) / 2f;
        for (var i = 0; i < 3; i++)
        {
            UiKit.Icon(world, cell.Transform, "StarPlace" + (i + 1), "star-outline", left + (i * (starSize + starGap)), 132, starSize, Palette.MapStarPlace);
        }

        for (var i = 0; i < 3; i++)
        {
            var gold = UiKit.Icon(world, cell.Transform, "star" + (i + 1), "star", left + (i * (starSize + starGap)), 132, starSize, Palette.MenuStar);
            gold.GameObject.SetActive(false);
            stars[i] = gold.GameObject;
        }

        var cover = UiKit.Panel(world, cell.Transform, "CloseCell", 0, 0, CellWidth, CellHeight, Palette.MapCover, 34f);
        var padlock = UiKit.Icon(world, cover.Transform, "Lock", "lock", (CellWidth - 90) / 2f, (CellHeight - 90) / 2f, 90, Palette.TextMuted);
        // The cover answers a press the disabled cell cannot: the lock shakes and the line says what opens it.
        var locked = cover.GameObject.AddComponent<LockedCell>();
        locked.Number = index + 1;
        locked.Lock = padlock.RectTransform;
        locked.Line = lockedLine;
        cover.GameObject.AddComponent<Button>().AddListener(locked.Press);
        // A slot whose file was refused cannot be played, whatever the progress says.
        cover.GameObject.SetActive(refused);
        button.Interactable = !refused;
        button.AddListener(map.StartSelectComplexity);
    }
}
