using System.Text;
using Chalkline.Engine.UI;

namespace Chalkline.Desktop.Rendering;

/// <summary>One laid-out line: a run of codepoints and its width (trailing spaces not counted).</summary>
public readonly record struct TextLine(int Start, int Count, float Width);

/// <summary>Advance of one codepoint, in the units the layout works in.</summary>
public interface IGlyphMeasure
{
    float Advance(int codepoint);
}

/// <summary>
/// A label's text as codepoints, their advances and its lines wrapped to a width, all in reference
/// units. Kept per label and rebuilt only when the text, the width or the size changes, so drawing
/// needs no new strings or buffers.
/// </summary>
public sealed class TextLayout
{
    private int[] codepoints = new int[32];
    private int[] utf16Starts = new int[32];
    private float[] advances = new float[32];
    private TextLine[] lines = new TextLine[4];

    public int CodepointCount { get; private set; }
    public int LineCount { get; private set; }

    /// <summary>The codepoint buffer (longer than <see cref="CodepointCount"/>), drawn from directly.</summary>
    public int[] Codepoints => codepoints;

    public ReadOnlySpan<TextLine> Lines => lines.AsSpan(0, LineCount);
    public ReadOnlySpan<float> Advances => advances.AsSpan(0, CodepointCount);

    // What the layout was made from; the renderer compares these before using it again.
    public int Version { get; set; } = -1;
    public string? Source { get; set; }
    public float Width { get; set; } = float.NaN;
    public float FontSize { get; set; } = float.NaN;
    public bool Wrap { get; set; }
    public int FontGeneration { get; set; } = -1;

    /// <summary>Set anew each time the layout is rebuilt: equal stamps mean equal codepoints and lines.</summary>
    public long Stamp { get; set; }

    /// <summary>Splits text into codepoints (bad surrogates become U+FFFD), remembering where each starts in the string.</summary>
    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        SetText(text.AsSpan());
    }

    /// <summary>The same from characters that need not be a string (a number formatted on the stack).</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        EnsureCodepoints(text.Length);
        var count = 0;
        var index = 0;
        while (index < text.Length)
        {
            if (Rune.DecodeFromUtf16(text[index..], out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                used = Math.Max(used, 1);
            }

            codepoints[count] = rune.Value;
            utf16Starts[count] = index;
            count++;
            index += used;
        }

        CodepointCount = count;
        LineCount = 0;
    }

    /// <summary>Fills each codepoint's advance from a measure (reference units at the label's size).</summary>
    public void Measure<TMeasure>(ref TMeasure measure) where TMeasure : IGlyphMeasure
    {
        for (var i = 0; i < CodepointCount; i++)
        {
            advances[i] = measure.Advance(codepoints[i]);
        }
    }

    /// <summary>
    /// Breaks the text into lines no wider than <paramref name="maxWidth"/>: at line feeds always, and when
    /// wrapping at the last space that fits, or inside a word too long for a line of its own.
    /// </summary>
    public void BreakLines(float maxWidth, bool wrap)
    {
        LineCount = 0;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var i = 0;
        while (i < CodepointCount)
        {
            var cp = codepoints[i];
            if (cp == '\n')
            {
                AddLine(start, i - start);
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                i++;
                continue;
            }

            var advance = advances[i];
            if (wrap && cp != ' ' && width + advance > maxWidth + 1e-3f && i > start)
            {
                if (lastSpace > start)
                {
                    // Break at the last space; the spaces themselves start no line.
                    AddLine(start, lastSpace - start);
                    start = SkipSpaces(lastSpace);
                }
                else
                {
                    AddLine(start, i - start);
                    start = i;
                }

                width = 0f;
                for (var k = start; k < i; k++)
                {
                    width += advances[k];
                }

                lastSpace = -1;
                continue;
            }

            if (cp == ' ')
            {
                lastSpace = i;
            }

            width += advance;
            i++;
        }

        AddLine(start, CodepointCount - start);
    }

    /// <summary>Line and x offset (from the line's start) of a caret given as an index into the string.</summary>
    public (int Line, float X) CaretPosition(int utf16Index)
    {
        var cp = 0;
        while (cp < CodepointCount && utf16Starts[cp] < utf16Index)
        {
            cp++;
        }

        for (var line = 0; line < LineCount; line++)
        {
            var l = lines[line];
            var last = line == LineCount - 1;
            if (cp <= l.Start + l.Count || last)
            {
                // On the last line a caret after typed spaces moves with them.
                var end = last ? Math.Min(cp, CodepointCount) : Math.Min(cp, l.Start + l.Count);
                var x = 0f;
                for (var k = l.Start; k < end; k++)
                {
                    x += advances[k];
                }

                return (line, x);
            }

            // A caret in the spaces skipped at a wrap sits at the start of the next line.
            if (cp < lines[line + 1].Start)
            {
                return (line + 1, 0f);
            }
        }

        return (0, 0f);
    }

    /// <summary>Left edge of a line inside a box of <paramref name="boxWidth"/> for an alignment.</summary>
    public static float AlignX(TextAlignment alignment, float boxWidth, float lineWidth) => alignment switch
    {
        TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => (boxWidth - lineWidth) * 0.5f,
        TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => boxWidth - lineWidth,
        _ => 0f,
    };

    /// <summary>Top of the block of lines inside a box of <paramref name="boxHeight"/> for an alignment.</summary>
    public static float AlignY(TextAlignment alignment, float boxHeight, float blockHeight) => alignment switch
    {
        TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => (boxHeight - blockHeight) * 0.5f,
        TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => boxHeight - blockHeight,
        _ => 0f,
    };

    private int SkipSpaces(int index)
    {
        while (index < CodepointCount && codepoints[index] == ' ')
        {
            index++;
        }

        return index;
    }

    private void AddLine(int start, int count)
    {
        // Trailing spaces take no room at the end of a line.
        var visible = count;
        while (visible > 0 && codepoints[start + visible - 1] == ' ')
        {
            visible--;
        }

        var width = 0f;
        for (var k = start; k < start + visible; k++)
        {
            width += advances[k];
        }

        if (LineCount == lines.Length)
        {
            Array.Resize(ref lines, lines.Length * 2);
        }

        lines[LineCount++] = new TextLine(start, visible, width);
    }

    private void EnsureCodepoints(int count)
    {
        if (codepoints.Length >= count)
        {
            return;
        }

        var size = Math.Max(count, codepoints.Length * 2);
        codepoints = new int[size];
        utf16Starts = new int[size];
        advances = new float[size];
    }
}
