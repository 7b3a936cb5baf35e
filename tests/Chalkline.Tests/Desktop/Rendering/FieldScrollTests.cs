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

    [Theory]
    [InlineData(108f, 38f, 2)]
    [InlineData(38f, 38f, 1)]
    [InlineData(10f, 38f, 1)]
    [InlineData(300f, 40f, 6)]
    public void Whole_lines_that_fit_a_box(float height, float fontSize, int expected) =>
        Assert.Equal(expected, UiRenderer.VisibleLines(height, fontSize));
}
