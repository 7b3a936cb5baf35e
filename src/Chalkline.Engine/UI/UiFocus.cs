using System.Numerics;
using Chalkline.Engine.InputSystem;

namespace Chalkline.Engine.UI;

/// <summary>
/// Keyboard (and gamepad) focus: Tab and Shift+Tab walk the controls in drawing order, the arrows
/// move to the nearest control that way, Enter (and Space, where the screen leaves it to the UI)
/// presses the focused one. Only controls a click could reach take the focus: shown, interactable
/// and not under a modal panel or another control. The ring shows once a navigation key was used
/// and hides at the next press of the pointer.
/// </summary>
public sealed partial class UiSystem
{
    // How far a focused control inside a scroll area is kept from the area's edge.
    private const float ScrollMargin = 24f;

    private readonly List<Component> reachable = new(64);
    private readonly List<Component> coveredFocus = new(4);

    /// <summary>The control the keyboard acts on, or null.</summary>
    public Component? KeyboardFocus { get; private set; }

    /// <summary>True while the focus ring is to be drawn round <see cref="KeyboardFocus"/>.</summary>
    public bool FocusRingVisible { get; private set; }

    /// <summary>The control to draw the ring round, or null.</summary>
    public Component? ShownFocus => FocusRingVisible ? KeyboardFocus : null;

    /// <summary>
    /// Whether Space presses the focused control as Enter does. A screen that gives Space a meaning
    /// of its own (a level sends the next prisoner) turns it off; a new scene turns it on again.
    /// </summary>
    public bool SpacePresses { get; set; } = true;

    /// <summary>True while a text field takes the typed keys.</summary>
    public bool IsTyping => Focused is not null;

    /// <summary>Whether a control can take the focus: something a click could reach.</summary>
    public bool IsReachable(Component? control)
    {
        if (control is null || !IsNavigable(control) || control.GetComponent<RectTransform>() is not { } rt)
        {
            return false;
        }

        var list = DrawList;
        var index = IndexOf(list, control);
        if (index < 0)
        {
            return false;
        }

        var scroll = ScrollAround(control.Transform.Parent);
        var point = rt.Rect.Center;
        if (scroll?.GetComponent<RectTransform>() is { } view)
        {
            // Scrolled out of its area it can still be reached: focusing it scrolls it in.
            var area = view.Rect;
            point = Vector2.Clamp(point, new Vector2(area.X, area.Y), new Vector2(area.Right, area.Bottom));
        }
        else if (!VisibleReference.Contains(point))
        {
            return false;
        }

        for (var i = list.Count - 1; i > index; i--)
        {
            var above = list[i];
            if (Captures(above) && (scroll is null || ScrollAround(above.Transform) != scroll)
                && IsInsideVisibleScroll(above, point) && above.GetComponent<RectTransform>() is { } other && other.CoverRect.Contains(point))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The controls that can take the focus now, in drawing order.</summary>
    public IReadOnlyList<Component> ReachableControls()
    {
        reachable.Clear();
        var list = DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            if (IsNavigable(list[i]) && IsReachable(list[i]))
            {
                reachable.Add(list[i]);
            }
        }

        return reachable;
    }

    /// <summary>Gives a control the keyboard's focus and shows the ring (null takes it away).</summary>
    public void SetKeyboardFocus(Component? control)
    {
        KeyboardFocus = control;
        FocusRingVisible = control is not null;
        if (control is not null)
        {
            ScrollIntoView(control);
        }
    }

    /// <summary>Moves the focus to the next (+1) or previous (−1) control, round the end; true when one took it.</summary>
    public bool FocusNext(int direction)
    {
        var controls = ReachableControls();
        if (controls.Count == 0)
        {
            return false;
        }

        var at = KeyboardFocus is null ? -1 : IndexOf(controls, KeyboardFocus);
        int next;
        if (at < 0)
        {
            next = direction >= 0 ? 0 : controls.Count - 1;
        }
        else
        {
            next = ((at + Math.Sign(direction == 0 ? 1 : direction)) % controls.Count + controls.Count) % controls.Count;
        }

        SetKeyboardFocus(controls[next]);
        return true;
    }

    /// <summary>Moves the focus to the nearest control in a direction (screen axes, y down); true when one took it.</summary>
    public bool MoveFocus(Vector2 direction)
    {
        var controls = ReachableControls();
        if (controls.Count == 0)
        {
            return false;
        }

        if (KeyboardFocus?.GetComponent<RectTransform>() is not { } from || IndexOf(controls, KeyboardFocus) < 0)
        {
            SetKeyboardFocus(direction.X + direction.Y < 0 ? controls[^1] : controls[0]);
            return true;
        }

        var origin = from.Rect;
        Component? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in controls)
        {
            if (candidate == KeyboardFocus || candidate.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            var score = DirectionScore(origin, rt.Rect, direction);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        if (best is null)
        {
            return false;
        }

        SetKeyboardFocus(best);
        return true;
    }

    /// <summary>Presses the focused control as a click would (a text field takes the typing); true when something happened.</summary>
    public bool PressFocused()
    {
        switch (KeyboardFocus)
        {
            case Button button when IsReachable(button):
                return button.Press();
            case InputField field when IsReachable(field):
                Focus(field);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// How far a candidate lies in a direction from a rectangle, smaller is nearer; MaxValue when it
    /// is not that way at all. Sideways distance counts three times, so a control in line wins over
    /// a nearer one off to the side.
    /// </summary>
    public static float DirectionScore(UiRect from, UiRect to, Vector2 direction)
    {
        var d = to.Center - from.Center;
        var horizontal = MathF.Abs(direction.X) >= MathF.Abs(direction.Y);
        var along = horizontal ? d.X * MathF.Sign(direction.X) : d.Y * MathF.Sign(direction.Y);
        if (along <= 1f)
        {
            return float.MaxValue;
        }

        // The gap between the two sideways spans: 0 when they overlap.
        var gap = horizontal
            ? MathF.Max(0f, MathF.Max(from.Y, to.Y) - MathF.Min(from.Bottom, to.Bottom))
            : MathF.Max(0f, MathF.Max(from.X, to.X) - MathF.Min(from.Right, to.Right));
        var across = MathF.Abs(horizontal ? d.Y : d.X);
        return along + (3f * gap) + (0.25f * across);
    }

    private static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == c)
            {
                return i;
            }
        }

        return -1;
    }

    private static bool IsNavigable(Component c) => !c.IsDestroyed && c.GameObject.ActiveInHierarchy && c switch
    {
        Button b => b.Interactable,
        InputField f => f.Interactable,
        Slider s => s.Interactable,
        _ => false,
    };

    private static bool Captures(Component c) => !c.IsDestroyed && c.GameObject.ActiveInHierarchy && c switch
    {
        Button b => b.Interactable,
        InputField f => f.Interactable,
        ScrollRect => true,
        Slider s => s.Interactable,
        Graphic g => g.BlocksPointer && g.Enabled,
        _ => false,
    };

    private static ScrollRect? ScrollAround(Transform? from)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollRect>() is { } scroll)
            {
                return scroll;
            }
        }

        return null;
    }

    private void ScrollIntoView(Component control)
    {
        var scroll = ScrollAround(control.Transform.Parent);
        if (scroll?.GetComponent<RectTransform>() is not { } view || control.GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }

        // The focused control must stay in view, so a glide of its area ends here.
        if (scroll == gliding)
        {
            gliding = null;
        }

        var area = view.Rect;
        var rect = rt.Rect;
        if (rect.Y < area.Y)
        {
            scroll.ScrollOffset -= area.Y - rect.Y + ScrollMargin;
        }
        else if (rect.Bottom > area.Bottom)
        {
            scroll.ScrollOffset += rect.Bottom - area.Bottom + ScrollMargin;
        }
    }

    private void ClearKeyboardFocus()
    {
        KeyboardFocus = null;
        FocusRingVisible = false;
        coveredFocus.Clear();
        SpacePresses = true;
    }

    // A press of the pointer moves the focus to what it went down on and hides the ring.
    private void PointerTookFocus(Component? hit, Vector2 reference)
    {
        FocusRingVisible = false;
        coveredFocus.Clear();
        if (hit is not null && IsNavigable(hit))
        {
            KeyboardFocus = hit;
        }

        if (hit is Slider slider)
        {
            SlideTo(slider, reference);
        }
    }

    private static void DragSlider(Component? pressed, Vector2 reference)
    {
        if (pressed is Slider slider && slider.Exists())
        {
            SlideTo(slider, reference);
        }
    }

    private static void SlideTo(Slider slider, Vector2 reference)
    {
        if (slider.GetComponent<RectTransform>() is { } rt && rt.Rect.Width > 0)
        {
            slider.SetFromFraction((reference.X - rt.Rect.X) / rt.Rect.Width);
        }
    }

    private void ProcessNavigation(InputState input)
    {
        if (KeyboardFocus is not null && FocusRingVisible)
        {
            KeepFocusReachable();
        }

        foreach (var key in input.KeysPressed)
        {
            var typing = Focused is not null;
            switch (key)
            {
                case Key.Tab:
                case Key.BackTab:
                    Focus(null);
                    if (!FocusRingVisible && !typing && KeyboardFocus is not null && IsReachable(KeyboardFocus))
                    {
                        // The first key after a click shows the ring where the click left it.
                        SetKeyboardFocus(KeyboardFocus);
                    }
                    else
                    {
                        FocusNext(key == Key.Tab ? 1 : -1);
                    }

                    TypeAtFocus();
                    break;
                case Key.Up or Key.Down:
                    Focus(null);
                    Arrow(key == Key.Up ? new Vector2(0, -1) : new Vector2(0, 1));
                    TypeAtFocus();
                    break;
                case Key.Left or Key.Right when !typing:
                    var step = key == Key.Left ? -1 : 1;
                    if (FocusRingVisible && KeyboardFocus is Slider slider && IsReachable(slider))
                    {
                        slider.Nudge(step);
                    }
                    else
                    {
                        Arrow(new Vector2(step, 0));
                        TypeAtFocus();
                    }

                    break;
                case Key.Enter when !typing && FocusRingVisible:
                case Key.Space when !typing && FocusRingVisible && SpacePresses:
                    PressFocused();
                    break;
            }
        }
    }

    private void Arrow(Vector2 direction)
    {
        if (!FocusRingVisible && KeyboardFocus is not null && IsReachable(KeyboardFocus))
        {
            SetKeyboardFocus(KeyboardFocus);
            return;
        }

        MoveFocus(direction);
    }

    // A text field reached with the keys takes the typing at once, as in any form.
    private void TypeAtFocus()
    {
        if (KeyboardFocus is InputField field && IsReachable(field))
        {
            Focus(field);
        }
    }

    // The focused control went away or a panel opened over it: the focus goes to the control it
    // left last that is back in reach (a panel closed), else to the first one in reach.
    private void KeepFocusReachable()
    {
        var focus = KeyboardFocus!;
        if (IsReachable(focus))
        {
            return;
        }

        if (!focus.IsDestroyed && focus.GameObject.ActiveInHierarchy && coveredFocus.Count < 8)
        {
            coveredFocus.Add(focus);
        }

        for (var i = coveredFocus.Count - 1; i >= 0; i--)
        {
            var earlier = coveredFocus[i];
            if (earlier != focus && IsReachable(earlier))
            {
                coveredFocus.RemoveRange(i, coveredFocus.Count - i);
                SetKeyboardFocus(earlier);
                return;
            }
        }

        var controls = ReachableControls();
        SetKeyboardFocus(controls.Count > 0 ? controls[0] : null);
    }
}
