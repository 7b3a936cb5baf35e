using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.UI;

namespace Chalkline.Game.Ui;

/// <summary>
/// Lays a screen's elements out again for a landscape window, and back as they were built for a
/// portrait one: each element has its place in a landscape window, worked out from the window in
/// reference units. A window that changes shape (its edge dragged, F11) is laid out again in the
/// next frame; nothing else about the screen changes.
/// </summary>
public sealed class LandscapePlacer : Behaviour
{
    /// <summary>How much larger a screen's panels are shown in a landscape window: text built for the tall column reads at its size again.</summary>
    public const float ReadableZoom = 1.6f;

    /// <summary>Room kept between a landscape window's edges and the panels, in reference units.</summary>
    public const float Margin = 40f;

    private readonly List<(RectTransform Rect, Placement Portrait, Func<UiRect, (UiRect Rect, float Zoom)> Landscape)> parts = new();
    private Vector2 laidOutFor = new(-1, -1);

    /// <summary>Where an element sits: what a <see cref="RectTransform"/> keeps.</summary>
    private readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, float Zoom)
    {
        public static Placement Of(RectTransform rt) => new(rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta, rt.Zoom);

        public void Apply(RectTransform rt)
        {
            rt.AnchorMin = AnchorMin;
            rt.AnchorMax = AnchorMax;
            rt.Pivot = Pivot;
            rt.AnchoredPosition = Position;
            rt.SizeDelta = Size;
            rt.Zoom = Zoom;
        }
    }

    public static LandscapePlacer Create(World world, string name)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.CreateObject(name).AddComponent<LandscapePlacer>();
    }

    /// <summary>Lays an element out at <paramref name="landscape"/> (in its parent, given the window in reference units) when the window is wider than tall.</summary>
    public void Add(Transform? element, Func<UiRect, UiRect> landscape)
    {
        ArgumentNullException.ThrowIfNull(landscape);
        AddZoomed(element, visible => (landscape(visible), 1f));
    }

    /// <summary>
    /// Lays an element out at a rectangle of its parent in its own units, shown that much larger
    /// (<see cref="RectTransform.Zoom"/>), when the window is wider than tall.
    /// </summary>
    public void AddZoomed(Transform? element, Func<UiRect, (UiRect Rect, float Zoom)> landscape)
    {
        ArgumentNullException.ThrowIfNull(landscape);
        if (element?.GameObject.GetComponent<RectTransform>() is { } rt)
        {
            parts.Add((rt, Placement.Of(rt), landscape));
        }
    }

    /// <summary>
    /// A tall card (a panel over the screen, with a scrolled view and its buttons at the bottom) shown
    /// <see cref="ReadableZoom"/> larger in the middle of a landscape window: it gets shorter to fit the
    /// window's height, its scrolled views shorten by as much (they scroll further), and what sits at
    /// its bottom moves up with its edge. Given where its list begins (<paramref name="listTop"/>), a
    /// window wide enough shows the list beside the rest (the title, the tabs, the buttons) over the
    /// card's whole height instead of under it.
    /// </summary>
    public void AddTallCard(Transform? card, float bottomBand = 220f, float? listTop = null)
    {
        if (card?.GameObject.GetComponent<RectTransform>() is not { } cardRect)
        {
            return;
        }

        var built = cardRect.Rect;
        var parent = ParentOf(cardRect);
        var list = new List<(Transform Element, UiRect Local)>();
        foreach (var child in card.Children)
        {
            if (child.GameObject.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            var r = rt.Rect;
            var local = new UiRect(r.X - built.X, r.Y - built.Y, r.Width, r.Height);
            if (local.Y >= built.Height - bottomBand)
            {
                Add(child, visible => local with { Y = local.Y - (built.Height - Height(visible)) });
            }
            else if (listTop is { } top && local.Y >= top)
            {
                list.Add((child, local));
            }
        }

        // The list beside the rest: moved to the card's old right edge and its top, with the same padding.
        var listBounds = list.Count > 0 ? list.Select(static p => p.Local).Aggregate(Union) : default;
        var pad = listBounds.X;
        var wideWidth = built.Width + listBounds.Width + pad;
        bool Wide(UiRect visible) => list.Count > 0 && (visible.Width - (2 * Margin)) / wideWidth >= ReadableZoom;
        float Height(UiRect visible) => MathF.Min(built.Height, (visible.Height - (2 * Margin)) / ReadableZoom);
        var shift = new Vector2(built.Width - listBounds.X, pad - listBounds.Y);
        foreach (var (element, local) in list)
        {
            Add(element, visible => Wide(visible) ? local with { X = local.X + shift.X, Y = local.Y + shift.Y } : local);
        }

        AddZoomed(card, visible =>
        {
            var height = Height(visible);
            var width = Wide(visible) ? wideWidth : built.Width;
            var origin = AreaOf(parent);
            var centre = visible.Center - new Vector2(origin.X, origin.Y);
            return (new UiRect(centre.X - (width * ReadableZoom / 2f), centre.Y - (height * ReadableZoom / 2f), width, height), ReadableZoom);
        });

        foreach (var view in ScrolledViews(card))
        {
            var r = view.Rect;
            var origin = ParentOf(view)?.Rect ?? built;
            var local = new UiRect(r.X - origin.X, r.Y - origin.Y, r.Width, r.Height);
            var bottom = r.Bottom - built.Y;
            Add(view.Transform, visible =>
            {
                // Wide, the list reaches down to the card's padding; else it ends where the card got shorter.
                var cut = Wide(visible) ? bottom + shift.Y - (Height(visible) - pad) : built.Height - Height(visible);
                return local with { Height = MathF.Max(0f, local.Height - cut) };
            });
        }
    }

    // The scrolled areas under an element, not counting those inside another one's content.
    private static IEnumerable<RectTransform> ScrolledViews(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.GetComponent<ScrollRect>() is not null && child.GameObject.GetComponent<RectTransform>() is { } view)
            {
                yield return view;
            }
            else
            {
                foreach (var inner in ScrolledViews(child))
                {
                    yield return inner;
                }
            }
        }
    }

    /// <summary>
    /// A screen of two parts one above the other, side by side in a landscape window: the parent's
    /// children whose middle lies above <paramref name="split"/> on the left half, the others on the
    /// right, each part as large as fits its half up to <see cref="ReadableZoom"/>. Panels that cover
    /// the whole screen (dialogs, shades) and the <paramref name="skipped"/> stay as they are.
    /// </summary>
    public void AddSideBySide(Transform? parent, float split, params string[] skipped)
    {
        if (parent is null)
        {
            return;
        }

        var parentRect = parent.GameObject.GetComponent<RectTransform>();
        var built = AreaOf(parentRect);
        var upper = new List<(Transform Element, UiRect Rect)>();
        var lower = new List<(Transform Element, UiRect Rect)>();
        foreach (var child in parent.Children)
        {
            if (child.GameObject.GetComponent<RectTransform>() is not { } rt || rt.FillsWindow || skipped.Contains(child.GameObject.Name))
            {
                continue;
            }

            var r = rt.Rect;
            if (r.Width >= built.Width - 0.5f && r.Height >= built.Height - 0.5f)
            {
                continue;
            }

            (r.Center.Y < split ? upper : lower).Add((child, r));
        }

        AddPart(parentRect, upper, 0);
        AddPart(parentRect, lower, 1);
    }

    private void AddPart(RectTransform? parent, List<(Transform Element, UiRect Rect)> part, int half) =>
        AddGroup(parent, part, visible => new UiRect(visible.X + (half * visible.Width / 2f) + Margin, visible.Y + Margin, (visible.Width / 2f) - (2 * Margin), visible.Height - (2 * Margin)));

    // Elements that keep their places among themselves, shown together as large as fits the area, in its middle.
    private void AddGroup(RectTransform? parent, List<(Transform Element, UiRect Rect)> part, Func<UiRect, UiRect> areaOf)
    {
        if (part.Count == 0)
        {
            return;
        }

        var bounds = part.Select(static p => p.Rect).Aggregate(Union);
        foreach (var (element, rect) in part)
        {
            AddZoomed(element, visible =>
            {
                var area = areaOf(visible);
                var zoom = MathF.Min(ReadableZoom, MathF.Min(area.Width / bounds.Width, area.Height / bounds.Height));
                var left = area.Center.X - (bounds.Width * zoom / 2f);
                var top = area.Center.Y - (bounds.Height * zoom / 2f);
                var origin = AreaOf(parent);
                return (new UiRect(left + ((rect.X - bounds.X) * zoom) - origin.X, top + ((rect.Y - bounds.Y) * zoom) - origin.Y, rect.Width, rect.Height), zoom);
            });
        }
    }

    /// <summary>
    /// A dialog over a shade: everything on the shade (its card, and what stands beside it) shown as
    /// one group in the middle of a landscape window, as large as fits up to <see cref="ReadableZoom"/>.
    /// </summary>
    public void AddDialog(Transform? shade)
    {
        if (shade is null)
        {
            return;
        }

        var parentRect = shade.GameObject.GetComponent<RectTransform>();
        var group = new List<(Transform Element, UiRect Rect)>();
        foreach (var child in shade.Children)
        {
            if (child.GameObject.GetComponent<RectTransform>() is { } rt && !rt.FillsWindow)
            {
                group.Add((child, rt.Rect));
            }
        }

        AddGroup(parentRect, group, static visible => new UiRect(visible.X + Margin, visible.Y + Margin, visible.Width - (2 * Margin), visible.Height - (2 * Margin)));
    }

    /// <summary>An element kept at the window's top corner (left or right), <see cref="ReadableZoom"/> larger.</summary>
    public void AddTopCorner(Transform? element, bool right)
    {
        if (element?.GameObject.GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }

        var built = rt.Rect;
        var parent = ParentOf(rt);
        AddZoomed(element, visible =>
        {
            var origin = AreaOf(parent);
            var x = right ? visible.Right - Margin - (built.Width * ReadableZoom) : visible.X + Margin;
            return (new UiRect(x - origin.X, visible.Y + (built.Y * ReadableZoom) - origin.Y, built.Width, built.Height), ReadableZoom);
        });
    }

    private static UiRect Union(UiRect a, UiRect b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new UiRect(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }

    // What a parent lays its children out in: its rectangle, or the reference space for none.
    private static UiRect AreaOf(RectTransform? parent) => parent?.Rect ?? new UiRect(0, 0, ScreenLayout.Width, ScreenLayout.Height);

    // The nearest ancestor that lays out, hidden or not: what the element's rectangle is measured in.
    private static RectTransform? ParentOf(RectTransform rt) =>
        rt.Transform.Parent?.GameObject.GetComponentInParent<RectTransform>(includeInactive: true);

    protected override void Start() => LayOut();

    protected override void Update() => LayOut();

    private void LayOut()
    {
        var screen = World.ScreenSize;
        if (screen == laidOutFor)
        {
            return;
        }

        laidOutFor = screen;
        var landscape = ScreenLayout.IsLandscape(screen);
        var visible = ScreenLayout.Visible(screen);
        foreach (var (rt, portrait, place) in parts)
        {
            if (!rt.Exists())
            {
                continue;
            }

            if (landscape)
            {
                var (r, zoom) = place(visible);
                rt.SetRect(r.X, r.Y, r.Width, r.Height);
                rt.Zoom = zoom;
            }
            else
            {
                portrait.Apply(rt);
            }
        }
    }
}
