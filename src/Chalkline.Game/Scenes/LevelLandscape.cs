using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Scenes;

/// <summary>
/// The level screen in a landscape window: the top bar becomes a column at the left (menu and
/// retry, the level's label, the hint), the booster bar a column at the right, and the camera
/// fits the floor into the whole height between them (<see cref="ScreenLayout.Band"/>). A window
/// that changes shape (its edge dragged, F11) is laid out again in the next frame; nothing else
/// about the level changes.
/// </summary>
public sealed class LevelLandscape : Behaviour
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

    /// <summary>The level's bars, by the names their builders gave them.</summary>
    public static LevelLandscape Build(World world, GameCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(catalog);
        var layout = world.CreateObject("LevelLandscape").AddComponent<LevelLandscape>();
        var top = world.FindIncludingInactive("TopBar")?.Transform;
        layout.Add(top, ScreenLayout.LeftColumn);
        layout.Add(top?.Find("Menu"), _ => new UiRect(30, 20, 130, 130));
        layout.Add(top?.Find("Retry"), _ => new UiRect(ScreenLayout.LeftColumnWidth - 160, 20, 130, 130));
        layout.Add(top?.Find("LevelText"), _ => new UiRect(0, 170, ScreenLayout.LeftColumnWidth, 180));
        layout.Add(top?.Find("Hint"), _ => new UiRect((ScreenLayout.LeftColumnWidth - AdPanels.HintSize) / 2f, 380, AdPanels.HintSize, AdPanels.HintSize));

        // The slots keep their own size (more boosters, smaller slots), one under another, the cart last.
        var bar = world.FindIncludingInactive("BoosterBar")?.Transform;
        var y = 24f;
        foreach (var booster in catalog.Bar)
        {
            var slot = bar?.Find(booster.Name + "Slot");
            var size = slot?.GameObject.GetComponent<RectTransform>()?.SizeDelta.X ?? 170f;
            var slotTop = y;
            layout.Add(slot, _ => new UiRect((ScreenLayout.BoosterColumnWidth - size) / 2f, slotTop, size, size));
            y += size + ScreenLayout.BoosterGap;
        }

        var cartTop = y + 10f;
        var height = cartTop + 136f + 24f;
        layout.Add(bar, visible => ScreenLayout.BoosterColumn(visible) with { Height = height });
        layout.Add(bar?.Find("Shop"), _ => new UiRect((ScreenLayout.BoosterColumnWidth - 112f) / 2f, cartTop, 112, 136));
        return layout;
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
