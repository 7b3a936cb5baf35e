using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// How the UI moves as it is drawn, never where it is: a held button sinks a little and springs
/// back when let go, and a panel that appears over a screen fades in and slides up into place. The
/// UI model, its hit tests and scripts' presses are untouched; "Reduce motion" keeps the fade,
/// shorter, and drops the slide and the spring.
/// </summary>
public sealed class UiMotion
{
    public const float PressedScale = 0.93f;
    public const float PanelSeconds = 0.18f;
    public const float ReducedPanelSeconds = 0.08f;
    public const float PanelSlide = 40f;

    // A spring that overshoots a little: stiffness and damping per second.
    private const float Stiffness = 1400f;
    private const float Damping = 30f;

    // Panels shown in the first frames of a screen are part of it and come in with its fade.
    private const int SettleFrames = 3;

    private readonly Dictionary<Button, Spring> springs = new();
    private readonly Dictionary<GameObject, Appearance> panels = new();
    private string scene = "";
    private long frame;
    private long sceneFrame;
    private double now;
    private float step;
    private bool reduced;

    /// <summary>Once per frame, before the UI is recorded.</summary>
    public void Begin(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        frame++;
        now = world.Time.UnscaledTime;
        step = Math.Clamp(world.Time.UnscaledDeltaTime, 0f, 1f / 30f);
        reduced = PrefKeys.ReduceMotion.Get(world.Prefs) == 1;
        if (!string.Equals(world.Scenes.ActiveName, scene, StringComparison.Ordinal))
        {
            scene = world.Scenes.ActiveName;
            sceneFrame = frame;
            springs.Clear();
            panels.Clear();
        }
    }

    /// <summary>
    /// The scale and offset a graphic is drawn with, and how opaque: the UI's own, moved by the
    /// button it is part of and by the panel it sits in.
    /// </summary>
    public (float Scale, Vector2 Offset, float Alpha) Place(Component graphic, float scale, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        var alpha = 1f;
        if (PanelOf(graphic.Transform) is { } panel)
        {
            var (slide, fade) = PanelAt(panel);
            offset += new Vector2(0f, slide * scale);
            alpha = fade;
        }

        var button = graphic.GetComponentInParent<Button>();
        if (button?.GetComponent<RectTransform>() is { } rt)
        {
            var s = ButtonScale(button);
            if (s != 1f)
            {
                // Scaled about the button's centre on the screen.
                var box = rt.Rect;
                var pivot = (new Vector2(box.X + (box.Width / 2f), box.Y + (box.Height / 2f)) * scale) + offset;
                offset = ((offset - pivot) * s) + pivot;
                scale *= s;
            }
        }

        return (scale, offset, alpha);
    }

    /// <summary>A panel's slide (reference pixels down from its place) and opacity, <paramref name="seconds"/> after it appeared.</summary>
    public static (float Slide, float Alpha) PanelIn(double seconds, bool reduced)
    {
        var length = reduced ? ReducedPanelSeconds : PanelSeconds;
        var t = Math.Clamp((float)(seconds / length), 0f, 1f);
        var eased = 1f - ((1f - t) * (1f - t) * (1f - t));
        return (reduced ? 0f : PanelSlide * (1f - eased), eased);
    }

    private static GameObject? PanelOf(Transform t)
    {
        // The UI object right under its canvas is the panel it belongs to.
        var node = t;
        while (node.Parent is { } parent)
        {
            if (parent.GameObject.GetComponent<Canvas>() is not null)
            {
                return node.GameObject;
            }

            node = parent;
        }

        return null;
    }

    private (float Slide, float Alpha) PanelAt(GameObject panel)
    {
        if (!panels.TryGetValue(panel, out var seen))
        {
            seen = new Appearance { Since = frame - sceneFrame < SettleFrames ? double.NegativeInfinity : now };
            panels[panel] = seen;
        }
        else if (seen.LastFrame < frame - 1)
        {
            // Hidden for a frame or more and shown again: it comes in again.
            seen.Since = now;
        }

        seen.LastFrame = frame;
        return PanelIn(now - seen.Since, reduced);
    }

    private float ButtonScale(Button button)
    {
        if (reduced)
        {
            return 1f;
        }

        if (!springs.TryGetValue(button, out var spring))
        {
            if (!button.IsPressed)
            {
                return 1f;
            }

            spring = new Spring { Value = 1f };
            springs[button] = spring;
        }

        if (spring.Frame != frame)
        {
            spring.Frame = frame;
            var target = button.IsPressed ? PressedScale : 1f;
            spring.Velocity += ((Stiffness * (target - spring.Value)) - (Damping * spring.Velocity)) * step;
            spring.Value += spring.Velocity * step;
        }

        return spring.Value;
    }

    private sealed class Spring
    {
        public float Value;
        public float Velocity;
        public long Frame;
    }

    private sealed class Appearance
    {
        public double Since;
        public long LastFrame;
    }
}
