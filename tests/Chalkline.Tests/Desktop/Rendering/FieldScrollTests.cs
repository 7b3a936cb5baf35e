/*
 * Checks with plain numbers how a text field scrolls to keep its caret in view, by whole lines in
 * a block and by distance in a single line. The previous scroll goes in as an argument, so the
 * cases cover both staying put and moving.
 */
using Chalkline.Desktop.Rendering;

namespace Chalkline.Tests.Desktop.Rendering;

public class FieldScrollTests
{
    [Theory]
    // caret line, lines, first line before, visible lines -> first line shown
    [InlineData(0, 1, 0, 5, 0)]
    [InlineData(4, 5, 0, 5, 0)]
    [InlineData(5, 6, 0, 5, 1)]
    [InlineData(9, 10, 1, 5, 5)]
    [InlineData(2, 10, 5, 5, 2)]
    [InlineData(6, 10, 5, 5, 5)]
    [InlineData(3, 4, 7, 5, 0)]
    [InlineData(0, 0, 3, 1, 0)]
    public void The_caret_line_stays_in_view_and_the_block_moves_no_further_than_needed(int caret, int lines, int before, int visible, int expected) =>
        Assert.Equal(expected, UiRenderer.VisibleFrom(caret, lines, before, visible));

    /// <summary>
    /// The furthest slide is line + 4 - box: 1000 + 4 - 500 = 504, and a line of 600 pulls 504 back
    /// to 104.
    /// </summary>
    [Theory]
    // caret x, line width, box width, slid before -> slid now (the caret is 4 wide)
    [InlineData(0f, 1000f, 500f, 0f, 0f)]
    [InlineData(1000f, 1000f, 500f, 0f, 504f)]
    [InlineData(600f, 1000f, 500f, 504f, 504f)]
    [InlineData(100f, 1000f, 500f, 504f, 100f)]
    [InlineData(300f, 1000f, 500f, 100f, 100f)]
    [InlineData(700f, 1000f, 500f, 100f, 204f)]
    [InlineData(400f, 600f, 500f, 504f, 104f)]
    [InlineData(0f, 300f, 500f, 50f, 0f)]
    public void A_one_line_fields_text_slides_only_as_far_as_keeps_the_caret_in_view(float caret, float line, float box, float before, float expected)
    {
        var x = UiRenderer.ScrollFrom(caret, line, box, before);
        Assert.Equal(expected, x, 3);
        Assert.InRange(caret - x, 0f, box - UiRenderer.CaretWidth);
    }

    /// <summary>
    /// A 300 high box at size 40 holds 6 lines, not 7, so a line takes more than its font size; the
    /// result stays at least 1.
    /// </summary>
    [Theory]
    [InlineData(108f, 38f, 2)]
    [InlineData(38f, 38f, 1)]
    [InlineData(10f, 38f, 1)]
    [InlineData(300f, 40f, 6)]
    public void Whole_lines_that_fit_a_box(float height, float fontSize, int expected) =>
        Assert.Equal(expected, UiRenderer.VisibleLines(height, fontSize));
}
