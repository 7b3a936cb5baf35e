using Chalkline.Engine;
using Chalkline.Engine.UI;

namespace Chalkline.Game.Ui;

/// <summary>
/// Keeps a number on one line inside its box: up to the digits the box holds at the label's own
/// size nothing changes; a longer number is drawn smaller rather than broken over two lines.
/// </summary>
public sealed class NumberFit : Behaviour
{
    /// <summary>
    /// How wide a digit is, as a share of the font size: the size is the font's full height (ascent
    /// and descent, 1.164 em for the game's font) and each digit is 0.636 em wide.
    /// </summary>
    public const float DigitAdvance = 0.55f;

    private Text? text;
    private RectTransform? box;
    private float fullSize;
    private int fittedLength = -1;
    private float fittedWidth = -1f;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        box = GetComponent<RectTransform>();
        if (text is not null)
        {
            fullSize = text.FontSize;
            text.Wrap = false;
        }

        Fit();
    }

    // The count-up and the piggy bank write the label every so often; only a new length or box refits.
    protected override void Update() => Fit();

    private void Fit()
    {
        if (text is null || box is null)
        {
            return;
        }

        var length = text.Value.Length;
        var width = box.Rect.Width / box.Magnification;
        if (length == fittedLength && width == fittedWidth)
        {
            return;
        }

        fittedLength = length;
        fittedWidth = width;
        text.FontSize = length == 0 ? fullSize : MathF.Min(fullSize, width / (length * DigitAdvance));
    }
}
