using System.Numerics;
using Chalkline.Engine.InputSystem;

namespace Chalkline.Engine.UI;

/// <summary>
/// The UI of a world: drawing order, hit testing, pointer capture, clicks, focus and typing.
/// Works in the 1080×1920 reference space, fitted into the screen and centred.
/// </summary>
public sealed partial class UiSystem
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    // A drag longer than this inside a scroll area scrolls instead of clicking.
    private const float DragThreshold = 24f;

    /// <summary>How far one notch of the mouse wheel scrolls, in reference units.</summary>
    public const float WheelStep = 120f;

    // A released drag glides on and slows: speed falls by e every 1/GlideFriction seconds, and the
    // glide ends below GlideStopSpeed (reference units per second), a few hundred ms after a flick.
    private const float GlideFriction = 7f;
    private const float GlideStopSpeed = 40f;

    // How much of each frame's drag speed the kept release speed takes on, smoothing a jittery finger.
    private const float DragSpeedSmoothing = 0.5f;

    private readonly World world;
    // Room for every canvas a screen has (the reward screen has more than eight), so none grows mid-screen.
    private readonly List<Canvas> canvases = new(32);
    private readonly List<Component> drawList = new(128);
    private readonly List<int> subtreeEnds = new(128);
    private readonly List<Canvas> sortedCanvases = new(32);
    private bool drawListDirty = true;
    private Component? pressed;
    private ScrollRect? dragging;
    private Vector2 pressStart;
    private Vector2 lastPointer;
    private bool dragged;
    private float dragSpeed;
    private ScrollRect? gliding;
    private float glideSpeed;

    internal UiSystem(World world) => this.world = world;

    public InputField? Focused { get; private set; }

    /// <summary>Scale from reference units to screen pixels.</summary>
    public float Scale => MathF.Min(world.ScreenSize.X / ReferenceWidth, world.ScreenSize.Y / ReferenceHeight);

    /// <summary>Screen position of the reference space's top-left corner.</summary>
    public Vector2 Offset
    {
        get
        {
            var s = Scale;
            return new Vector2((world.ScreenSize.X - (ReferenceWidth * s)) * 0.5f, (world.ScreenSize.Y - (ReferenceHeight * s)) * 0.5f);
        }
    }

    public Vector2 ScreenToReference(Vector2 screen) => (screen - Offset) / Scale;

    public Vector2 ReferenceToScreen(Vector2 reference) => (reference * Scale) + Offset;

    internal void Add(Component c)
    {
        if (c is Canvas canvas)
        {
            canvases.Add(canvas);
        }

        drawListDirty = true;
    }

    internal void Clear()
    {
        canvases.Clear();
        drawList.Clear();
        pressed = null;
        dragging = null;
        gliding = null;
        Focused = null;
        ClearKeyboardFocus();
        drawListDirty = true;
    }

    /// <summary>Marks the drawing order stale; the world does so when UI parts come, go or move.</summary>
    public void Invalidate() => drawListDirty = true;

    /// <summary>The parts the drawing order is made of.</summary>
    internal static bool IsUiPart(Component c) => c is Canvas or Graphic or Button or InputField or ScrollRect or Slider;

    /// <summary>UI components in drawing order: canvases by sort order, each tree depth first.</summary>
    public IReadOnlyList<Component> DrawList
    {
        get
        {
            if (drawListDirty)
            {
                Rebuild();
            }

            return drawList;
        }
    }

    /// <summary>
    /// In the order <see cref="DrawList"/> last gave, the index just past everything under the object
    /// of entry <paramref name="index"/> (its own later entries and all its children's): a hidden
    /// object's whole subtree can be stepped over. It never remakes the order, so a walk of that
    /// list stays consistent even if the tree changed meanwhile.
    /// </summary>
    public int SubtreeEnd(int index) => subtreeEnds[index];

    private void Rebuild()
    {
        canvases.RemoveAll(static c => c.IsDestroyed);
        sortedCanvases.Clear();
        sortedCanvases.AddRange(canvases);
        sortedCanvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        drawList.Clear();
        subtreeEnds.Clear();
        foreach (var canvas in sortedCanvases)
        {
            Collect(canvas.Transform);
        }

        drawListDirty = false;
    }

    private void Collect(Transform t)
    {
        var first = drawList.Count;
        foreach (var c in t.GameObject.ComponentList)
        {
            if (!c.IsDestroyed && c is Graphic or Button or InputField or ScrollRect or Slider)
            {
                drawList.Add(c);
                subtreeEnds.Add(0);
            }
        }

        var own = drawList.Count;
        foreach (var child in t.ChildList)
        {
            Collect(child);
        }

        for (var i = first; i < own; i++)
        {
            subtreeEnds[i] = drawList.Count;
        }
    }

    /// <summary>The topmost control or modal panel under a reference point, or null.</summary>
    public Component? HitTest(Vector2 reference)
    {
        var list = DrawList;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy || !IsInsideVisibleScroll(c, reference))
            {
                continue;
            }

            var captures = c switch
            {
                Button b => b.Interactable,
                InputField f => f.Interactable,
                ScrollRect => true,
                Slider s => s.Interactable,
                Graphic g => g.BlocksPointer && g.Enabled,
                _ => false,
            };
            if (!captures)
            {
                continue;
            }

            var rt = c.GetComponent<RectTransform>();
            if (rt is not null && rt.CoverRect.Contains(reference))
            {
                return c;
            }
        }

        return null;
    }

    // Content scrolled out of its area cannot be clicked.
    private static bool IsInsideVisibleScroll(Component c, Vector2 reference)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            var scroll = t.GameObject.GetComponent<ScrollRect>();
            if (scroll is not null)
            {
                var rt = t.GameObject.GetComponent<RectTransform>();
                return rt is null || rt.Rect.Contains(reference);
            }
        }

        return true;
    }

    /// <summary>The scroll area that holds a component, if any.</summary>
    private static ScrollRect? EnclosingScroll(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var scroll = t.GameObject.GetComponent<ScrollRect>();
            if (scroll is not null)
            {
                return scroll;
            }
        }

        return null;
    }

    internal void ProcessPointer(InputState input)
    {
        var reference = ScreenToReference(input.PointerPosition);
        if (input.RawPointerBegan)
        {
            var hit = HitTest(reference);
            pressed = hit;
            dragged = false;
            dragSpeed = 0f;
            gliding = null;
            pressStart = reference;
            lastPointer = reference;
            dragging = hit is null ? null : EnclosingScroll(hit);
            input.CapturedByUi = hit is not null;
            PointerTookFocus(hit, reference);
            if (hit is Button button)
            {
                button.IsPressed = true;
            }

            if (hit is InputField field)
            {
                Focus(field);
            }
            else if (Focused is not null)
            {
                Focus(null);
            }
        }
        else if (input.RawPointerHeld && input.CapturedByUi)
        {
            DragSlider(pressed, reference);
            if (dragging.Exists())
            {
                if (Vector2.Distance(reference, pressStart) > DragThreshold)
                {
                    dragged = true;
                }

                TrackDragSpeed(lastPointer.Y - reference.Y, world.Time.UnscaledDeltaTime);
                if (dragged)
                {
                    dragging.ScrollOffset -= reference.Y - lastPointer.Y;
                    if (pressed is Button b)
                    {
                        b.IsPressed = false;
                    }
                }
            }

            lastPointer = reference;
        }
        else if (input.RawPointerEnded && input.CapturedByUi)
        {
            if (pressed is Button button && button.Exists())
            {
                button.IsPressed = false;
                if (!dragged && HitTest(reference) == button)
                {
                    button.Press();
                }
            }

            if (dragged && dragging.Exists() && MathF.Abs(dragSpeed) > GlideStopSpeed)
            {
                gliding = dragging;
                glideSpeed = dragSpeed;
            }

            pressed = null;
            dragging = null;
        }

        Glide(world.Time.UnscaledDeltaTime);

        if (input.WheelDelta != 0f)
        {
            // The wheel scrolls the area under the pointer, unless a panel above it takes the pointer.
            var hit = HitTest(reference);
            var scroll = hit is null ? null : EnclosingScroll(hit);
            if (scroll is not null)
            {
                // A wheel notch moves by exactly one step, so it ends any glide of that area.
                if (scroll == gliding)
                {
                    gliding = null;
                }

                scroll.ScrollOffset -= input.WheelDelta * WheelStep;
            }
        }

        ProcessNavigation(input);
        TypeIntoFocused(input);
    }

    /// <summary>The scroll area gliding on after a released drag, if any.</summary>
    public ScrollRect? Gliding => gliding.Exists() ? gliding : null;

    // Speed of the content under the finger, in reference units per second (positive: scrolling on).
    private void TrackDragSpeed(float moved, float deltaTime)
    {
        if (deltaTime > 0f)
        {
            dragSpeed += (moved / deltaTime - dragSpeed) * DragSpeedSmoothing;
        }
    }

    // Presentation only: runs on unscaled time, so a paused or slowed world still glides.
    private void Glide(float deltaTime)
    {
        if (!gliding.Exists() || !gliding.GameObject.ActiveInHierarchy)
        {
            gliding = null;
            return;
        }

        var before = gliding.ScrollOffset;
        gliding.ScrollOffset = before + (glideSpeed * deltaTime);
        glideSpeed *= MathF.Exp(-GlideFriction * deltaTime);
        var stuckAtEnd = deltaTime > 0f && gliding.ScrollOffset == before;
        if (stuckAtEnd || MathF.Abs(glideSpeed) < GlideStopSpeed)
        {
            gliding = null;
        }
    }

    private void TypeIntoFocused(InputState input)
    {
        var field = Focused;
        if (field is null)
        {
            return;
        }

        if (!field.Exists() || !field.GameObject.ActiveInHierarchy)
        {
            Focus(null);
            return;
        }

        if (input.HasTypedText)
        {
            field.Type(input.TypedText);
        }

        foreach (var key in input.KeysPressed)
        {
            switch (key)
            {
                case Key.Backspace:
                    field.Backspace();
                    break;
                case Key.Left:
                    field.MoveCaret(-1);
                    break;
                case Key.Right:
                    field.MoveCaret(1);
                    break;
                case Key.Home:
                    field.CaretHome();
                    break;
                case Key.End:
                    field.CaretEnd();
                    break;
                case Key.Enter when field.Multiline:
                    field.Type("\n");
                    break;
                case Key.Enter:
                case Key.Escape:
                    Focus(null);
                    break;
            }
        }
    }

    internal void Focus(InputField? field)
    {
        if (Focused is not null)
        {
            Focused.IsFocused = false;
        }

        Focused = field;
        if (field is not null)
        {
            field.IsFocused = true;
        }
    }

    /// <summary>
    /// Presses the first button of the shown object with this name, as a click would; an input
    /// field of that name takes the focus instead, so typing goes into it. "Parent/Child" names the
    /// shown object "Child" somewhere under the shown object "Parent", for controls whose own name
    /// repeats ("Krystal/Buy").
    /// </summary>
    public bool Press(string objectName)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        var obj = FindShown(objectName);
        if (obj?.GetComponent<InputField>() is { IsDestroyed: false, Interactable: true } field)
        {
            Focus(field);
            return true;
        }

        var button = obj?.GetComponentInChildren<Button>();
        return button is not null && button.Press();
    }

    /// <summary>The text of the first label of the shown object with this name ("Parent/Child" as for a press).</summary>
    public string? ReadLabel(string objectName)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        var obj = FindShown(objectName);
        return obj?.GetComponentInChildren<Text>()?.Value;
    }

    private GameObject? FindShown(string path)
    {
        var parts = path.Split('/');
        var obj = world.FindActive(parts[0]);
        for (var i = 1; i < parts.Length && obj is not null; i++)
        {
            obj = FindShownBelow(obj.Transform, parts[i]);
        }

        return obj;
    }

    private static GameObject? FindShownBelow(Transform root, string name)
    {
        foreach (var child in root.ChildList)
        {
            if (!child.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            if (child.GameObject.Name == name)
            {
                return child.GameObject;
            }

            if (FindShownBelow(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
