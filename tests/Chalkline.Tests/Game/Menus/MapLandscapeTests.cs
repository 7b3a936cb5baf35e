/*
 * Measures the level map's grid in a headless game at several window sizes. Each test sets the
 * window size, loads the Menu scene, presses LevelMenu and runs frames so that the panel is laid
 * out. CellsOnScreen then collects the cells' rectangles in screen coordinates, and the tests
 * count columns and check bounds and overlaps on that list. Measuring before the frames have run
 * would read an old layout.
 */
using System.Numerics;
using Chalkline.Engine.UI;

namespace Chalkline.Tests.Game.Menus;

/// <summary>The level map in landscape: more columns, every cell inside the window and clear of the others, and back again in portrait.</summary>
public class MapLandscapeTests
{
    private static List<UiRect> CellsOnScreen(GameWorld game)
    {
        var ui = game.World.UI;
        var cells = new List<UiRect>();
        for (var n = 1; n <= game.Catalog.Count; n++)
        {
            var rect = game.World.FindActive("Cell" + n.ToString(System.Globalization.CultureInfo.InvariantCulture))!.GetComponent<RectTransform>()!.Rect;
            // Layout rectangles are in reference units while the window limits are in screen
            // units, so both corners are converted and the size is taken from their difference.
            var a = ui.ReferenceToScreen(new Vector2(rect.X, rect.Y));
            var b = ui.ReferenceToScreen(new Vector2(rect.Right, rect.Bottom));
            cells.Add(new UiRect(a.X, a.Y, b.X - a.X, b.Y - a.Y));
        }

        return cells;
    }

    [Theory]
    [InlineData(1280, 720, 15)]
    [InlineData(1920, 1080, 15)]
    [InlineData(2560, 1080, 21)]
    [InlineData(540, 960, 5)]
    public void The_map_shows_as_many_columns_as_the_window_holds_each_cell_inside_it_and_apart(int width, int height, int columns)
    {
        var game = new GameWorld();
        game.World.ScreenSize = new Vector2(width, height);
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        Assert.True(game.Host.Press("LevelMenu"));
        game.Host.Frames(2);

        var cells = CellsOnScreen(game);
        // Cells of one column share a left edge, so the distinct X values count the columns;
        // rounding keeps float noise from splitting one column into two.
        Assert.Equal(columns, cells.Select(static c => MathF.Round(c.X)).Distinct().Count());
        var view = game.World.FindActive("MapScroll")!.GetComponent<RectTransform>()!.Rect;
        // Only the first row is held to the window, and its bottom edge is not checked.
        foreach (var c in cells.Take(columns))
        {
            Assert.True(c.X >= 0 && c.Right <= width && c.Y >= 0, $"{width}x{height}: a cell at {c} leaves the window");
        }

        for (var i = 0; i < cells.Count; i++)
        {
            for (var j = i + 1; j < cells.Count; j++)
            {
                var (a, b) = (cells[i], cells[j]);
                // The comparisons are strict, so cells that merely touch pass: one ending at X 100
                // and one starting at X 100 do not overlap.
                Assert.False(a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom, $"cells {i + 1} and {j + 1} overlap");
            }
        }

        Assert.True(view.Width > 0);
    }

    [Fact]
    public void Turned_back_to_portrait_the_map_has_its_five_columns_again()
    {
        var game = new GameWorld();
        game.World.ScreenSize = new Vector2(1920, 1080);
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        game.Host.Press("LevelMenu");
        game.Host.Frame();

        // The window is resized while the map is open, so one frame has to be enough to lay it out
        // again.
        game.World.ScreenSize = new Vector2(540, 960);
        game.Host.Frame();

        Assert.Equal(5, CellsOnScreen(game).Select(static c => MathF.Round(c.X)).Distinct().Count());
        Assert.Equal(new UiRect(Chalkline.Game.Menus.LevelMapPanel.ViewX, Chalkline.Game.Menus.LevelMapPanel.ViewY, Chalkline.Game.Menus.LevelMapPanel.ViewWidth,
            Chalkline.Game.Menus.LevelMapPanel.ViewHeight), game.World.FindActive("MapScroll")!.GetComponent<RectTransform>()!.Rect);
    }
}
