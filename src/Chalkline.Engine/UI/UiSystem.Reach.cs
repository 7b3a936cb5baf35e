using System.Numerics;

namespace Chalkline.Engine.UI;

/// <summary>What a player can reach: the part of the UI inside the window and not under a modal panel.</summary>
public sealed partial class UiSystem
{
    /// <summary>The window's area in reference units: the 1080×1920 space and whatever margin the window adds.</summary>
    public UiRect WindowArea
    {
        get
        {
            var topLeft = ScreenToReference(Vector2.Zero);
            var bottomRight = ScreenToReference(world.ScreenSize);
            return new UiRect(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
        }
    }

    /// <summary>The shown object of this name ("Parent/Child" as for a press), or null.</summary>
    public GameObject? FindShownObject(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return FindShown(path);
    }

    /// <summary>True when no part of the element lies inside the window.</summary>
    public bool IsOutsideWindow(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return element.GetComponent<RectTransform>() is { } rt && Overlap(rt.Rect, WindowArea) is null;
    }

    /// <summary>True when the element sits in a scroll area and no part of it lies inside the area's view.</summary>
    public bool IsScrolledOutOfView(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (element.GetComponent<RectTransform>() is not { } rt)
        {
            return false;
        }

        for (var t = element.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollRect>() is not null)
            {
                return t.GameObject.GetComponent<RectTransform>() is { } view && Overlap(rt.Rect, view.Rect) is null;
            }
        }

        return false;
    }

    /// <summary>
    /// The modal panel drawn over the whole of an element's part inside the window, which takes
    /// every press meant for it and hides it from view; null when nothing covers it.
    /// </summary>
    public Graphic? ShadeOver(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (element.GetComponent<RectTransform>() is not { } rt || Overlap(rt.Rect, WindowArea) is not { } seen)
        {
            return null;
        }

        var list = DrawList;
        var own = -1;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].GameObject == element.GameObject)
            {
                own = i;
                break;
            }
        }

        for (var i = list.Count - 1; i > own; i--)
        {
            if (list[i] is Graphic { BlocksPointer: true } shade && shade.IsVisible && !IsWithin(shade.Transform, element.Transform)
                && shade.RectTransform is { } box && Contains(box.Rect, seen))
            {
                return shade;
            }
        }

        return null;
    }

    private static bool IsWithin(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }

    private static UiRect? Overlap(UiRect a, UiRect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.Right, b.Right);
        var bottom = MathF.Min(a.Bottom, b.Bottom);
        return right >= x && bottom >= y ? new UiRect(x, y, right - x, bottom - y) : null;
    }

    private static bool Contains(UiRect outer, UiRect inner) =>
        outer.X <= inner.X && outer.Y <= inner.Y && outer.Right >= inner.Right && outer.Bottom >= inner.Bottom;
}
