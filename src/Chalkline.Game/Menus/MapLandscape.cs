using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Menus;

/// <summary>
/// The level map in a landscape window: the scrolled grid widens to the window and shows as many
/// columns as fit it (fifteen at 16:9 instead of five), so most of the levels show at once; the
/// back button goes to the window's corner, the title and the reset stay where they are.
/// </summary>
public static class MapLandscape
{
    public const float SideMargin = 44f;
    public const float CellGap = 40f;
    private const float Pitch = LevelMapPanel.CellWidth + CellGap;

    /// <summary>How many columns a view of this width holds.</summary>
    public static int Columns(float viewWidth) =>
        Math.Max(LevelMapPanel.Columns, (int)((viewWidth - (2 * LevelMapPanel.SidePad) + CellGap) / Pitch));

    /// <summary>The map's view across the window, in reference units.</summary>
    public static UiRect View(UiRect visible) =>
        new(visible.X + SideMargin, ViewTop, visible.Width - (2 * SideMargin), LevelMapPanel.ViewY + LevelMapPanel.ViewHeight - ViewTop);

    // Under the corner buttons, which are shown larger than built; the view ends where it does in portrait.
    private const float ViewTop = ScreenLayout.TopBarTop + (150f * ScreenLayout.ColumnZoom) + 20f;

    /// <summary>A cell's place in the widened grid, centred in the view.</summary>
    public static (float X, float Y) CellPosition(int index, float viewWidth)
    {
        var columns = Columns(viewWidth);
        var used = (columns * Pitch) - CellGap;
        var left = (viewWidth - used) / 2f;
        return (left + ((index % columns) * Pitch), LevelMapPanel.TopPad + ((index / columns) * LevelMapPanel.RowPitch));
    }

    public static LandscapePlacer Build(World world, LevelMapPanel.Handle map, int count)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(map);
        var layout = LandscapePlacer.Create(world, "MapLandscape");
        // The corner buttons and the reset as large as the level's columns, so their captions read.
        const float zoom = ScreenLayout.ColumnZoom;
        layout.AddZoomed(map.Back.Transform, visible => (new UiRect(visible.X + ScreenLayout.TopBarMargin, ScreenLayout.TopBarTop, LevelMapPanel.BackWidth, 150), zoom));
        if (map.Map.Transform.Find("MyLevels")?.GameObject.GetComponent<RectTransform>() is { } own)
        {
            var size = own.Rect;
            layout.AddZoomed(own.Transform, visible => (new UiRect(visible.Right - ScreenLayout.TopBarMargin - (size.Width * zoom), ScreenLayout.TopBarTop, size.Width, size.Height), zoom));
        }

        if (map.Map.Transform.Find("ResetProgress")?.GameObject.GetComponent<RectTransform>() is { } reset)
        {
            var built = reset.Rect;
            var top = LevelMapPanel.ViewY + LevelMapPanel.ViewHeight + 30f;
            layout.AddZoomed(reset.Transform, _ => (new UiRect(built.Center.X - (built.Width * zoom / 2f), top, built.Width, built.Height), zoom));
        }

        var view = map.Scroll.Transform;
        // The view's parent, the map, lays out from the reference space's origin.
        layout.Add(view, View);
        float Height(UiRect visible)
        {
            var rows = (count + Columns(View(visible).Width) - 1) / Math.Max(1, Columns(View(visible).Width));
            return MathF.Max(View(visible).Height, LevelMapPanel.TopPad + (rows * LevelMapPanel.RowPitch));
        }

        layout.Add(map.Content.Transform, visible => new UiRect(0, 0, View(visible).Width, Height(visible)));
        var vertical = map.Content.Transform.Find("ContentVertical");
        layout.Add(vertical, visible => new UiRect(0, 0, View(visible).Width, Height(visible)));
        for (var index = 0; index < count; index++)
        {
            var i = index;
            layout.Add(vertical?.Find("Cell" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)), visible =>
            {
                var (x, y) = CellPosition(i, View(visible).Width);
                return new UiRect(x, y, LevelMapPanel.CellWidth, LevelMapPanel.CellHeight);
            });
        }

        if (map.Next >= 0)
        {
            layout.Add(map.Content.Transform.Find("NextRing"), visible =>
            {
                var (x, y) = CellPosition(map.Next, View(visible).Width);
                return new UiRect(x - 12, y - 12, LevelMapPanel.CellWidth + 24, LevelMapPanel.CellHeight + 24);
            });
        }

        return layout;
    }
}
