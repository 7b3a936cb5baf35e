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
    private readonly List<(RectTransform Rect, Placement Portrait, Func<UiRect, UiRect> Landscape)> parts = new();
    private Vector2 laidOutFor = new(-1, -1);

    /// <summary>Where an element sits: what a <see cref="RectTransform"/> keeps.</summary>
    private readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
    {
        public static Placement Of(RectTransform rt) => new(rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta);

        public void Apply(RectTransform rt)
        {
            rt.AnchorMin = AnchorMin;
            rt.AnchorMax = AnchorMax;
            rt.Pivot = Pivot;
            rt.AnchoredPosition = Position;
            rt.SizeDelta = Size;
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
        if (element?.GameObject.GetComponent<RectTransform>() is { } rt)
        {
            parts.Add((rt, Placement.Of(rt), landscape));
        }
    }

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
                var r = place(visible);
                rt.SetRect(r.X, r.Y, r.Width, r.Height);
            }
            else
            {
                portrait.Apply(rt);
            }
        }
    }
}
