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
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Extra offset for scrolled content; set by a scroll area.</summary>
    internal Vector2 ScrollOffset { get; set; }

    /// <summary>The element's rectangle in reference space.</summary>
    public UiRect Rect
    {
        get
        {
            var parentRect = ParentRect();
            var parentSize = new Vector2(parentRect.Width, parentRect.Height);
            var origin = new Vector2(parentRect.X, parentRect.Y);
            var min = origin + (AnchorMin * parentSize);
            var max = origin + (AnchorMax * parentSize);
            var size = ((AnchorMax - AnchorMin) * parentSize) + SizeDelta;
            var pivotPoint = Vector2.Lerp(min, max, Pivot) + AnchoredPosition + ScrollOffset;
            var topLeft = pivotPoint - (Pivot * size);
            return new UiRect(topLeft.X, topLeft.Y, size.X, size.Y);
        }
    }

    /// <summary>Height of the element, kept by its anchors' span.</summary>
    public float Height
    {
        get => Rect.Height;
        set => SizeDelta = new Vector2(SizeDelta.X, value - (Rect.Height - SizeDelta.Y));
    }

    private UiRect ParentRect()
    {
        var parent = Transform.Parent;
        while (parent is not null)
        {
            var rt = parent.GameObject.GetComponent<RectTransform>();
            if (rt is not null)
            {
                return rt.Rect;
            }

            parent = parent.Parent;
        }

        return new UiRect(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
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

    /// <summary>Places the element centred on a point of its parent, measured from the parent's top-left.</summary>
    public RectTransform SetCentered(float centerX, float centerY, float width, float height) =>
        SetRect(centerX - (width * 0.5f), centerY - (height * 0.5f), width, height);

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
