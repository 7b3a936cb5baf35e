/*
 * Checks how text is split into lines, where the caret lands and how a line is aligned in its box.
 * The Layout helper takes a layout through its required order: set the text, measure the glyphs,
 * then break the lines at a width. A fixed measure of 10 per glyph and 5 per space replaces a real
 * font, so widths can be worked out by hand. Lines refer to ranges of codepoints, while the caret
 * is given as an index into the string.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Chalkline.Desktop.Rendering;
using Chalkline.Engine.UI;

namespace Chalkline.Tests.Desktop.Rendering;

public class TextLayoutTests
{
    /// <summary>
    /// In "go to the exit now" at 65, "go to" is 20 + 5 + 20 = 45 and adding " the" would make 80,
    /// so it breaks there. "the exit" and "exit now" are 75 each, so the last three words stand
    /// alone. Without wrapping only line feeds break.
    /// </summary>
    [Theory]
    [InlineData("hello world", 60f, true, "hello|world")]
    [InlineData("hello world", 200f, true, "hello world")]
    [InlineData("hello world", 60f, false, "hello world")]
    [InlineData("abcdefghij", 35f, true, "abc|def|ghi|j")]
    [InlineData("one\ntwo", 1000f, true, "one|two")]
    [InlineData("one\ntwo", 1000f, false, "one|two")]
    [InlineData("a  b", 15f, true, "a|b")]
    [InlineData("go to the exit now", 65f, true, "go to|the|exit|now")]
    [InlineData("Беги к выходу", 75f, true, "Беги к|выходу")]
    [InlineData("", 100f, true, "")]
    public void Lines_break_at_spaces_line_feeds_and_inside_overlong_words(string text, float width, bool wrap, string expected)
    {
        var layout = Layout(text, width, wrap);

        // Joining no lines and joining one empty line both give "", so the empty case does not
        // tell them apart.
        Assert.Equal(expected, string.Join('|', LineTexts(layout)));
        foreach (var line in layout.Lines)
        {
            // A single glyph may be wider than the box, since a line cannot be split below one
            // glyph.
            Assert.True(!wrap || line.Width <= width || line.Count == 1, $"line of width {line.Width} in {width}");
        }
    }

    [Fact]
    public void Line_widths_leave_out_trailing_spaces()
    {
        var layout = Layout("ab   cd", 30f, true);

        // The three spaces would add 15 to "ab" and make 35, more than the box; left out, both
        // lines measure 20.
        Assert.Equal(new[] { 20f, 20f }, layout.Lines.ToArray().Select(l => l.Width));
    }

    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(5, 0, 50f)]
    [InlineData(6, 1, 0f)]
    [InlineData(11, 1, 50f)]
    public void The_caret_is_placed_on_its_line_after_the_glyphs_before_it(int caret, int line, float x)
    {
        var layout = Layout("hello world", 60f, true);

        Assert.Equal((line, x), layout.CaretPosition(caret));
    }

    [Fact]
    public void Codepoints_outside_the_basic_plane_count_once_and_the_caret_follows_the_string_index()
    {
        var text = "Привет \U0001F600";
        var layout = Layout(text, 1000f, true);

        Assert.Equal(8, layout.CodepointCount);
        Assert.Equal(0x1F600, layout.Codepoints[7]);
        // The emoji takes two chars, so the string is 9 long but has 8 codepoints. Its end lies at
        // 6 * 10 + 5 + 10 = 75, and index 7, just before the emoji, at 65.
        Assert.Equal((0, 75f), layout.CaretPosition(text.Length));
        Assert.Equal((0, 65f), layout.CaretPosition(7));
    }

    /// <summary>
    /// The free room is 100 - 40 = 60 across and 50 - 20 = 30 down: none of it goes before the line
    /// at the left or top, half at the centre, all at the right or bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Center, 30f, 15f)]
    [InlineData(TextAlignment.BottomRight, 60f, 30f)]
    [InlineData(TextAlignment.Top, 30f, 0f)]
    [InlineData(TextAlignment.Left, 0f, 15f)]
    public void Alignment_places_a_line_in_its_box(TextAlignment alignment, float x, float y)
    {
        Assert.Equal(x, TextLayout.AlignX(alignment, 100f, 40f));
        Assert.Equal(y, TextLayout.AlignY(alignment, 50f, 20f));
    }

    private static TextLayout Layout(string text, float width, bool wrap)
    {
        var layout = new TextLayout();
        layout.SetText(text);
        var measure = new FixedMeasure();
        layout.Measure(ref measure);
        layout.BreakLines(width, wrap);
        return layout;
    }

    private static IEnumerable<string> LineTexts(TextLayout layout)
    {
        foreach (var line in layout.Lines.ToArray())
        {
            var sb = new StringBuilder();
            for (var i = line.Start; i < line.Start + line.Count; i++)
            {
                // A codepoint above 0xFFFF becomes two chars, so a cast to char would not do.
                sb.Append(char.ConvertFromUtf32(layout.Codepoints[i]));
            }

            yield return sb.ToString();
        }
    }

    // Every glyph 10 wide, a space 5.
    private struct FixedMeasure : IGlyphMeasure
    {
        public readonly float Advance(int codepoint) => codepoint == ' ' ? 5f : 10f;
    }
}
