/*
 * Checks how the UI is kept as a picture between frames, on recorded call lists alone and without
 * opening a window. UiCommandList records the calls, SameAs compares them and Bounds gives the
 * pixels a call may touch. UiLayer decides from the comparison whether to reuse, redraw or bypass
 * the picture, and works out which cells of the window are covered or changed. Record and Screen
 * build the same list each time, apart from the one change named by the test.
 */
using System.Numerics;
using Chalkline.Desktop.Rendering;
using Raylib_cs;

namespace Chalkline.Tests.Desktop.Rendering;

public class UiLayerTests
{
    private static readonly Color Ink = new((byte)20, (byte)30, (byte)40, (byte)255);

    /// <summary>
    /// The first two changed frames in a row still redraw the picture; from the third on the UI is
    /// drawn directly, whether or not the picture holds the last frame.
    /// </summary>
    [Theory]
    // same calls as last frame, texture holds last frame, changed frames in a row -> mode
    [InlineData(true, true, 0, UiLayerMode.Reused)]
    [InlineData(true, false, 0, UiLayerMode.Redrawn)]
    [InlineData(false, true, 1, UiLayerMode.Redrawn)]
    [InlineData(false, true, 2, UiLayerMode.Redrawn)]
    [InlineData(false, true, 3, UiLayerMode.Direct)]
    [InlineData(false, false, 7, UiLayerMode.Direct)]
    public void The_picture_is_reused_only_while_nothing_changes_and_a_busy_ui_is_drawn_in_place(bool same, bool holds, int streak, UiLayerMode expected) =>
        Assert.Equal(expected, UiLayer.Decide(same, holds, streak));

    /// <summary>
    /// Each name but "relaid text", which the test handles itself, must match a string compared in
    /// Record. A misspelt one would change nothing and fail the test.
    /// </summary>
    public static TheoryData<string> Changes() => new() { "colour", "rect", "relaid text", "other text run", "icon", "clip", "font", "one call more" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_to_what_a_call_draws_makes_the_lists_differ(string change)
    {
        var layout = new TextLayout();
        var last = Record(layout, "none");
        // Two lists recorded apart from the same calls must be equal, so a difference found below
        // can only come from the change.
        Assert.True(Record(layout, "none").SameAs(last));

        if (change == "relaid text")
        {
            // Both lists refer to this one layout, so they can differ only if the stamp was taken
            // down when the call was recorded.
            layout.Stamp++;
        }

        Assert.False(Record(layout, change).SameAs(last));
    }

    [Fact]
    public void Bounds_hold_what_strays_past_a_calls_box_and_clips_and_clear_calls_draw_nothing()
    {
        var list = new UiCommandList();
        list.RoundedOutline(new Rectangle(100, 100, 50, 20), 0.5f, 8, 6f, Ink);
        list.Text(new TextLayout(), 0, 10, new Vector2(10, 10), 40f, 4f, 120f, Ink);
        list.Scissor(0, 0, 50, 50);
        list.Rect(new Rectangle(0, 0, 10, 10), new Color(0, 0, 0, 0));
        var c = list.Commands;

        var outline = UiCommandList.Bounds(c[0]);
        // The box spans 100 to 150 by 100 to 120, and the stroke is 6 thick, so the bounds must
        // reach from 94 to 156 across and to 126 down.
        Assert.True(outline.X <= 94f && outline.Y <= 94f && outline.X + outline.Width >= 156f && outline.Y + outline.Height >= 126f);

        // Ten glyphs with 4 px between them run past the measured width.
        var text = UiCommandList.Bounds(c[1]);
        Assert.True(text.X < 10f && text.X + text.Width >= 10f + 120f + 40f && text.Y + text.Height >= 50f);

        // A width of zero is how Bounds says that a call draws nothing, here a clip and a fully
        // clear rectangle.
        Assert.Equal(0f, UiCommandList.Bounds(c[2]).Width);
        Assert.Equal(0f, UiCommandList.Bounds(c[3]).Width);
    }

    [Fact]
    public void Covered_cells_hold_every_call_join_into_runs_and_stay_inside_the_window()
    {
        var list = new UiCommandList();
        list.Rect(new Rectangle(0, 0, 540, 90), Ink);        // a top bar: one run, three rows of cells tall
        list.Icon("coin", new Rectangle(40, 400, 30, 30), Ink);
        list.Rect(new Rectangle(300, 400, 40, 30), Ink);     // same rows as the icon, apart from it
        list.Rect(new Rectangle(500, 930, 100, 100), Ink);   // runs off the window's corner
        var covered = new List<Rectangle>();
        // Starts empty and goes in by reference, so Cover has to size it for the window.
        var cells = Array.Empty<bool>();

        UiLayer.Cover(list.Commands, 540, 960, covered, ref cells);

        // The bar's cells must come back joined into one rectangle that ends at the window's edge.
        // Its height may exceed 90, as whole cells are covered.
        Assert.Contains(covered, r => r.X == 0 && r.Y == 0 && r.Width == 540 && r.Height >= 90);
        Assert.All(covered, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 540 && r.Y + r.Height <= 960));
        foreach (var command in list.Commands)
        {
            var b = UiCommandList.Bounds(command);
            // The four corner pixels of the call. The far edges are exclusive, hence the - 1, and
            // the clamp brings in the box that runs off the window.
            foreach (var (x, y) in new[] { (b.X, b.Y), (b.X + b.Width - 1, b.Y), (b.X, b.Y + b.Height - 1), (b.X + b.Width - 1, b.Y + b.Height - 1) })
            {
                var px = Math.Clamp(x, 0, 539);
                var py = Math.Clamp(y, 0, 959);
                Assert.Contains(covered, r => Inside(r, px, py));
            }
        }

        // The gap between the icon and the box is not laid over, nor is the empty middle of the window.
        Assert.DoesNotContain(covered, r => Inside(r, 200, 415));
        Assert.DoesNotContain(covered, r => Inside(r, 270, 700));
        Assert.True(covered.Sum(r => r.Width * r.Height) < 540 * 960 / 4);
    }

    /// <summary>
    /// The expected number is only a sign: 1 stands for some marked cells, however many.
    /// </summary>
    [Theory]
    // what changes between the two frames -> cells marked (-1: only a full redraw will do)
    [InlineData("nothing", 0)]
    [InlineData("the ring's colour", 1)]
    [InlineData("the ring moves a cell", 1)]
    [InlineData("the counter's text", 1)]
    [InlineData("the clip", -1)]
    [InlineData("one call more", -1)]
    public void Changed_cells_are_marked_under_the_calls_that_differ_as_they_are_and_were(string change, int expected)
    {
        var counter = new TextLayout();
        var then = Screen(counter, "nothing");
        if (change == "the counter's text")
        {
            // Raised after the earlier list was recorded, so only the later one carries the new
            // stamp.
            counter.Stamp++;
        }

        var now = Screen(counter, change);
        var cells = Array.Empty<bool>();

        var marked = UiLayer.MarkChanged(now.Commands, then.Commands, 540, 960, ref cells);

        Assert.Equal(expected, Math.Sign(marked));
        // With nothing marked, or a full redraw asked for, there are no cells to check.
        if (marked <= 0)
        {
            return;
        }

        // Every cell either frame's changed call touches is marked; the rest of the window is not.
        const int columns = (540 + UiLayer.CellSize - 1) / UiLayer.CellSize;
        // Cells are stored row by row. The division by the cell size comes first and drops the
        // remainder, and only then is the row multiplied by the column count.
        bool Marked(float x, float y) => cells[((int)y / UiLayer.CellSize * columns) + ((int)x / UiLayer.CellSize)];
        // Comparing by index works because lists of different length have already left through the
        // -1 case.
        for (var i = 0; i < now.Count; i++)
        {
            if (now.Commands[i].SameAs(then.Commands[i]))
            {
                continue;
            }

            // Both places count: a ring that moves from X 40 to 72 must be wiped where it was and
            // drawn where it is.
            foreach (var b in new[] { UiCommandList.Bounds(now.Commands[i]), UiCommandList.Bounds(then.Commands[i]) })
            {
                Assert.True(Marked(b.X, b.Y) && Marked(b.X + b.Width - 1, b.Y + b.Height - 1), $"{change}: {b} not marked");
            }
        }

        // The dimming and the panel lie over this point, but neither changed, so being covered is
        // not enough to be marked.
        Assert.False(Marked(270, 700));
        Assert.True(marked < 540 * 960 / (UiLayer.CellSize * UiLayer.CellSize) / 20, $"{change}: {marked} cells");
    }

    // A dimmed window with a panel, a breathing ring and a counting number.
    private static UiCommandList Screen(TextLayout counter, string change)
    {
        var list = new UiCommandList { FontGeneration = 1 };
        list.Rect(new Rectangle(0, 0, 540, 960), new Color(0, 0, 0, 150));
        list.RoundedRect(new Rectangle(15, 35, 510, 890), 0.05f, 8, Ink);
        list.RoundedOutline(new Rectangle(change == "the ring moves a cell" ? 72 : 40, 140, 60, 60), 0.3f, 8, 4f, change == "the ring's colour" ? new Color(250, 200, 40, 200) : new Color(250, 200, 40, 255));
        list.Scissor(15, 100, 510, change == "the clip" ? 701 : 700);
        list.Text(counter, 0, 3, new Vector2(400, 120), 40f, 0f, 60f, Ink);
        list.EndScissor();
        if (change == "one call more")
        {
            list.Rect(new Rectangle(0, 0, 1, 1), Ink);
        }

        return list;
    }

    /// <summary>
    /// The left and top edges belong to the rectangle, the right and bottom do not, so rectangles
    /// side by side share no pixel.
    /// </summary>
    private static bool Inside(Rectangle r, float x, float y) => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height;

    /// <summary>
    /// Numeric changes are a single step, such as a height of 81 for 80 or a red of 21 for 20, so a
    /// comparison with any slack would miss them.
    /// </summary>
    private static UiCommandList Record(TextLayout layout, string change)
    {
        var list = new UiCommandList { FontGeneration = change == "font" ? 2 : 1 };
        list.RoundedRect(new Rectangle(0, 0, 200, change == "rect" ? 81 : 80), 0.3f, 8, change == "colour" ? new Color(21, 30, 40, 255) : Ink);
        list.Text(layout, change == "other text run" ? 1 : 0, 4, new Vector2(10, 10), 40f, 0f, 100f, Ink);
        list.Icon(change == "icon" ? "star" : "coin", new Rectangle(150, 10, 40, 40), Ink);
        list.Scissor(0, 0, 200, change == "clip" ? 41 : 40);
        list.EndScissor();
        if (change == "one call more")
        {
            list.Rect(new Rectangle(0, 0, 1, 1), Ink);
        }

        return list;
    }
}
