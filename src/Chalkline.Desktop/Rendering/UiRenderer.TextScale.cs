using Chalkline.Engine.UI;
using UiText = Chalkline.Engine.UI.Text;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// The player's text size: a label is drawn that much larger when the larger text still fits its
/// box (no line wider, the block no taller, no word broken), else as large as still fits, down to its own size, so a larger
/// setting never spills a label out of its box. Smaller always fits. A field's own text keeps its size.
/// </summary>
public sealed partial class UiRenderer
{
    private readonly Dictionary<UiText, ShownSizeEntry> shownSizes = new();
    private readonly List<UiText> staleSizes = new(512);
    private readonly TextLayout trialLayout = new();
    private float textScale = 1f;

    private const int SizeSteps = 5;

    private readonly record struct ShownSizeEntry(int Version, float Width, float Height, float Base, float Scale, int FontGeneration, float Size);

    /// <summary>The size a label is drawn at under the current text size.</summary>
    private float ShownSize(UiText text, UiRect box)
    {
        if (textScale == 1f || MultilineOwner(text) is not null || SingleLineOwner(text) is not null)
        {
            return text.FontSize;
        }

        if (shownSizes.TryGetValue(text, out var known) && known.Version == text.Version && known.Width == box.Width && known.Height == box.Height
            && known.Base == text.FontSize && known.Scale == textScale && known.FontGeneration == Font.Generation)
        {
            return known.Size;
        }

        // The largest of a few steps between the scaled size and the label's own that still fits.
        var size = text.FontSize * textScale;
        if (textScale > 1f)
        {
            var step = (size - text.FontSize) / SizeSteps;
            while (size > text.FontSize + (step / 2) && !FitsAt(text, box, size))
            {
                size -= step;
            }

            size = MathF.Max(size, text.FontSize);
        }

        shownSizes[text] = new ShownSizeEntry(text.Version, box.Width, box.Height, text.FontSize, textScale, Font.Generation, size);
        return size;
    }

    private bool FitsAt(UiText text, UiRect box, float fontSize)
    {
        trialLayout.SetText(text.Value);
        var measure = new FontMeasure(Font, fontSize);
        trialLayout.Measure(ref measure);
        trialLayout.BreakLines(box.Width, text.Wrap);
        var lines = trialLayout.Lines;
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Width > box.Width + 0.5f)
            {
                return false;
            }
        }

        return BlockHeight(lines.Length, fontSize) <= box.Height + 0.5f && (!text.Wrap || LabelFit.BrokenWord(trialLayout) is null);
    }

    private void PruneShownSizes()
    {
        if (shownSizes.Count <= labels.Count)
        {
            return;
        }

        staleSizes.Clear();
        foreach (var text in shownSizes.Keys)
        {
            if (!labels.ContainsKey(text))
            {
                staleSizes.Add(text);
            }
        }

        foreach (var text in staleSizes)
        {
            shownSizes.Remove(text);
        }
    }
}
