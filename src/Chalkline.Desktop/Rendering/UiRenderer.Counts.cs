using System.Globalization;
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Ui;
using Raylib_cs;
using UiText = Chalkline.Engine.UI.Text;

namespace Chalkline.Desktop.Rendering;

/// <summary>Counting numbers and bought items flying into their slots, as the UI's motion decides them.</summary>
public sealed partial class UiRenderer
{
    // Each counting label's number on its way, laid out apart from its own text.
    private readonly Dictionary<UiText, CountLayout> countLayouts = new(32);

    private TextLayout CountedLayout(UiText text, float width, float fontSize)
    {
        if (!motion.Counted(text, out var shown))
        {
            return LabelLayout(text, width, fontSize);
        }

        if (!countLayouts.TryGetValue(text, out var kept))
        {
            kept = new CountLayout(new TextLayout());
            countLayouts[text] = kept;
        }

        var layout = kept.Layout;
        if (kept.Number != shown || layout.Width != width || layout.FontSize != fontSize || layout.Wrap != text.Wrap || layout.FontGeneration != Font.Generation)
        {
            Span<char> digits = stackalloc char[12];
            shown.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
            Rebuild(layout, digits[..written], width, fontSize, text.Wrap);
            countLayouts[text] = kept with { Number = shown };
        }

        return layout;
    }

    // Bought items on their way from the price button to the slot, over the UI.
    private void RecordFlights(UiSystem ui)
    {
        var flights = motion.SlotMotions;
        for (var i = 0; i < flights.Length; i++)
        {
            ref readonly var flight = ref flights[i];
            if (motion.FlightAt(flight) is not var (along, lift) ||
                flight.Item.GetComponent<RectTransform>() is not { } fromBox || flight.Slot.GameObject.GetComponent<RectTransform>() is not { } toBox)
            {
                continue;
            }

            var from = fromBox.Rect;
            var to = toBox.Rect;
            var at = ui.ReferenceToScreen(Vector2.Lerp(from.Center, to.Center, along) - new Vector2(0f, lift));

            // The icon on its dark backing, as on the card, shrinking to the slot's size.
            var startSize = MathF.Min(from.Height, 130f);
            var endSize = Math.Clamp(MathF.Min(to.Width, to.Height), 72f, 110f);
            var size = MathUtil.Lerp(startSize, endSize, along) * ui.Scale;
            var back = new Rectangle(at.X - (size / 2f), at.Y - (size / 2f), size, size);
            commands.RoundedRect(back, 0.5f, 8, RenderMath.ToRaylib(Palette.PanelDark));
            var inner = size * 0.72f;
            commands.Icon(flight.Icon, new Rectangle(at.X - (inner / 2f), at.Y - (inner / 2f), inner, inner), RenderMath.ToRaylib(Palette.TextLight));
        }
    }

    private readonly record struct CountLayout(TextLayout Layout, int Number = int.MinValue);
}
