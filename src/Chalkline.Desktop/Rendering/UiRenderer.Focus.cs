using Chalkline.Engine.UI;
using Raylib_cs;
using UiImage = Chalkline.Engine.UI.Image;

namespace Chalkline.Desktop.Rendering;

/// <summary>The keyboard's focus ring: drawn over everything, round the focused control's own shape.</summary>
public sealed partial class UiRenderer
{
    /// <summary>How far the ring stands off the control and how thick it is, in reference units.</summary>
    public const float FocusRingGap = 10f;
    public const float FocusRingWidth = 9f;

    private void RecordFocusRing(UiSystem ui)
    {
        if (ui.ShownFocus is not { } focus || focus.GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }

        var scale = ui.Scale;
        var gap = FocusRingGap * scale;
        var thick = MathF.Max(2f, FocusRingWidth * scale);
        var inner = ToScreen(rt.Rect, scale, ui.Offset);
        var radius = (focus.GetComponent<UiImage>()?.CornerRadius ?? 0f) * scale * rt.Magnification;

        // A dark band under a bright one, so the ring reads on light and dark faces alike.
        var outer = new Rectangle(inner.X - gap, inner.Y - gap, inner.Width + (2 * gap), inner.Height + (2 * gap));
        var outerRadius = radius + gap;
        commands.RoundedOutline(outer, Roundness(outer, outerRadius), Segments(outerRadius), thick + (4f * scale), RenderMath.ToRaylib(Game.Ui.Palette.FocusRingShadow));
        commands.RoundedOutline(outer, Roundness(outer, outerRadius), Segments(outerRadius), thick, RenderMath.ToRaylib(Game.Ui.Palette.FocusRing));
    }
}
