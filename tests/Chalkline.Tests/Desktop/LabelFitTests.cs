/*
 * Checks that LabelFit finds no fault in a text that fits its rectangle and otherwise names the
 * fault, the text and the rectangle's size. The text is laid out by the real TextLayout with a
 * fixed glyph width, so the cases can be worked out by hand.
 */
using Chalkline.Desktop.Rendering;
using Chalkline.Engine.UI;

namespace Chalkline.Tests.Desktop;

public class LabelFitTests
{
    /// <summary>
    /// Each character is 10 wide, so a line's width is ten times its length: "Music" takes 50,
    /// which fits 50 but not 49.
    /// </summary>
    private struct TenEach : IGlyphMeasure
    {
        public readonly float Advance(int codepoint) => 10f;
    }

    private static TextLayout Layout(string text, float width, bool wrap)
    {
        var layout = new TextLayout();
        layout.SetText(text);
        var measure = new TenEach();
        layout.Measure(ref measure);
        layout.BreakLines(width, wrap);
        return layout;
    }

    /// <summary>
    /// "Sound Effects" is 130 wide and wraps at 70 into lines of 50 and 70; two lines fit a height
    /// of 100 but not 60. "Effects" alone needs 70, so a width of 40 breaks the word itself.
    /// </summary>
    [Theory]
    // text, rect width, rect height, wrap -> the fault named, or "" when it fits
    [InlineData("Music", 50f, 40f, false, "")]
    [InlineData("Music", 49f, 40f, false, "wider than its rect")]
    [InlineData("Sound Effects", 70f, 100f, true, "")]
    [InlineData("Sound Effects", 70f, 60f, true, "taller than its rect")]
    [InlineData("Effects", 40f, 400f, true, "word broken after line 1")]
    [InlineData("one\ntwo", 30f, 100f, true, "")]
    [InlineData("English/Русский", 150f, 40f, true, "")]
    [InlineData("", 10f, 40f, true, "")]
    public void A_label_fits_or_the_fault_is_named_with_its_sizes(string text, float width, float height, bool wrap, string fault)
    {
        var problem = LabelFit.Check("Label", text, new UiRect(0, 0, width, height), 40f, wrap, Layout(text, width, wrap));

        if (fault.Length == 0)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.NotNull(problem);
            Assert.Contains(fault, problem, StringComparison.Ordinal);
            Assert.Contains($"\"{text}\"", problem, StringComparison.Ordinal);
            Assert.Contains($"{width:0}x{height:0}", problem, StringComparison.Ordinal);
        }
    }
}
