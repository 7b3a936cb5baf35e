using System.Numerics;

namespace Chalkline.Engine.UI;

/// <summary>A rectangle in the 1080×1920 reference space (origin top-left, y down).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
}

/// <summary>
/// Layout of a UI element inside its parent's rectangle: anchors (0..1 of the parent, top-left
/// origin), a pivot, the pivot's offset from the anchors and a size added to the anchors' span.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 scrollOffset;
    private float zoom = 1f;
    private float cachedMagnification = 1f;

    // The rectangle as last worked out, and the world's layout and tree versions it was worked out
    // at: it depends on this element's and its ancestors' layout only, which most frames leave alone.
    private UiRect cachedRect;
    private int cachedLayout = -1;
    private int cachedStructure = -1;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>
    /// How much larger the element and everything under it are drawn and hit, about its pivot: its
    /// children still lay out in its own units, so a panel built for one size is shown larger whole
    /// (a landscape window's panels at a readable size). 1 leaves it as built.
    /// </summary>
    public float Zoom
    {
        get => zoom;
        set
        {
            var z = value > 0f && float.IsFinite(value) ? value : 1f;
            if (z != zoom)
            {
                zoom = z;
                World.LayoutVersion++;
            }
        }
    }

    /// <summary>The product of this element's and its ancestors' zooms: one unit of its own drawn as that many reference units.</summary>
    public float Magnification
    {
        get
        {
            _ = Rect;
            return cachedMagnification;
        }
    }

    /// <summary>
    /// A backdrop or a modal shade: drawn and hit over the whole window, beyond the reference space
    /// where the window is wider or taller than it. Its children still lay out in its own rectangle.
    /// </summary>
    public bool FillsWindow { get; set; }

    /// <summary>Where the element is drawn and hit: the whole window for one that fills it, else its rectangle.</summary>
    public UiRect CoverRect => FillsWindow ? World.UI.VisibleReference : Rect;

    /// <summary>Extra offset for scrolled content; set by a scroll area.</summary>
    internal Vector2 ScrollOffset
    {
        get => scrollOffset;
        set => Set(ref scrollOffset, value);
    }

    /// <summary>The element's rectangle in reference space.</summary>
    public UiRect Rect
    {
        get
        {
            var world = World;
            if (cachedLayout == world.LayoutVersion && cachedStructure == world.StructureVersion)
            {
                return cachedRect;
            }

            var rect = Layout();
            cachedRect = rect;
            cachedLayout = world.LayoutVersion;
            cachedStructure = world.StructureVersion;
            return rect;
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            World.LayoutVersion++;
        }
    }

    private UiRect Layout()
    {
        var (parentRect, parentMagnification) = ParentRect();
        cachedMagnification = parentMagnification * zoom;
        if (parentMagnification == 1f && zoom == 1f)
        {
            var parentSize = new Vector2(parentRect.Width, parentRect.Height);
            var origin = new Vector2(parentRect.X, parentRect.Y);
            var min = origin + (anchorMin * parentSize);
            var max = origin + (anchorMax * parentSize);
            var size = ((anchorMax - anchorMin) * parentSize) + sizeDelta;
            var pivotPoint = Vector2.Lerp(min, max, pivot) + anchoredPosition + scrollOffset;
            var topLeft = pivotPoint - (pivot * size);
            return new UiRect(topLeft.X, topLeft.Y, size.X, size.Y);
        }

        // Laid out in the parent's own units, then shown at the parent's magnification; the own
        // zoom grows the element about its pivot. A scroll offset is in reference units.
        var m = parentMagnification;
        var ownSize = new Vector2(parentRect.Width, parentRect.Height) / m;
        var localSize = ((anchorMax - anchorMin) * ownSize) + sizeDelta;
        var localPivot = Vector2.Lerp(anchorMin * ownSize, anchorMax * ownSize, pivot) + anchoredPosition;
        var zoomed = localSize * zoom;
        var local = localPivot - (pivot * zoomed);
        var shown = new Vector2(parentRect.X, parentRect.Y) + (local * m) + scrollOffset;
        return new UiRect(shown.X, shown.Y, zoomed.X * m, zoomed.Y * m);
    }

    /// <summary>Height of the element, kept by its anchors' span.</summary>
    public float Height
    {
        get => Rect.Height;
        set => SizeDelta = new Vector2(SizeDelta.X, value - (Rect.Height - SizeDelta.Y));
    }

    private (UiRect Rect, float Magnification) ParentRect()
    {
        var parent = Transform.Parent;
        while (parent is not null)
        {
            var rt = parent.GameObject.GetComponent<RectTransform>();
            if (rt is not null)
            {
                return (rt.Rect, rt.cachedMagnification);
            }

            parent = parent.Parent;
        }

        return (new UiRect(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight), 1f);
    }

    /// <summary>Places the element at a fixed rectangle of its parent, measured from the parent's top-left.</summary>
    public RectTransform SetRect(float x, float y, float width, float height)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.Zero;
        Pivot = Vector2.Zero;
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(width, height);
        return this;
    }

    /// <summary>Fills the parent, less a margin on every side.</summary>
    public RectTransform Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * margin, -2 * margin);
        return this;
    }
}
