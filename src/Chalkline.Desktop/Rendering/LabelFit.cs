using Chalkline.Engine.UI;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// Whether a label's text fits its rectangle as the renderer lays it out: no line wider than the
/// box, the block of lines no taller than it, and no word broken inside for want of width.
/// </summary>
public static class LabelFit
{
    private const float Slack = 0.5f;

    /// <summary>Null when the text fits, else what is wrong, naming the label, text, rect and measured size.</summary>
    public static string? Check(string name, string text, UiRect rect, float fontSize, bool wrap, TextLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var lines = layout.Lines;
        var widest = 0f;
        for (var i = 0; i < lines.Length; i++)
        {
            widest = MathF.Max(widest, lines[i].Width);
        }

        var count = lines.Length;
        var height = UiRenderer.BlockHeight(count, fontSize);
        string Describe(string what) =>
            $"{name}: {what}: \"{text}\" in {rect.Width:0}x{rect.Height:0} at size {fontSize:0}, measured {widest:0}x{height:0} in {count} line(s)";

        if (widest > rect.Width + Slack)
        {
            return Describe("wider than its rect");
        }

        if (height > rect.Height + Slack)
        {
            return Describe("taller than its rect");
        }

        if (wrap && BrokenWord(layout) is { } at)
        {
            return Describe($"word broken after line {at + 1}");
        }

        return null;
    }

    /// <summary>The first line that ends inside a word (the next line goes on without a space or line feed between), or null.</summary>
    public static int? BrokenWord(TextLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var lines = layout.Lines;
        var codepoints = layout.Codepoints;
        for (var i = 0; i + 1 < lines.Length; i++)
        {
            var end = lines[i].Start + lines[i].Count;
            if (lines[i].Count > 0 && lines[i + 1].Start == end && end < layout.CodepointCount && codepoints[end] != '\n' && codepoints[end - 1] != ' ')
            {
                return i;
            }
        }

        return null;
    }
}
