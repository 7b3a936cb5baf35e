using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.UI;

namespace Chalkline.Tests.Engine.UI;

/// <summary>A zoomed element is shown larger about its pivot with everything under it, which still lays out in its own units.</summary>
public class ZoomTests
{
    private static (RectTransform Panel, RectTransform Child, RectTransform Grandchild, ScrollRect Scroll, Text Label) Build(World w)
    {
        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var panel = w.CreateObject("Panel", canvas.Transform).AddComponent<RectTransform>().SetRect(100, 200, 400, 600);
        var child = w.CreateObject("Child", panel.Transform).AddComponent<RectTransform>().SetRect(10, 20, 100, 50);
        var grandchild = w.CreateObject("Grandchild", child.Transform).AddComponent<RectTransform>().Stretch(5);
        var view = w.CreateObject("View", panel.Transform);
        view.AddComponent<RectTransform>().SetRect(0, 100, 400, 300);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = w.CreateObject("Content", view.Transform).AddComponent<RectTransform>().SetRect(0, 0, 400, 500);
        var label = w.CreateObject("Label", child.Transform);
        label.AddComponent<RectTransform>().Stretch();
        var text = label.AddComponent<Text>();
        text.FontSize = 40f;
        return (panel, child, grandchild, scroll, text);
    }

    [Theory]
    // zoom, pivot of the panel -> the child's rectangle, its grandchild's, the label's drawn size
    [InlineData(1f, 0f, 0f, 110f, 220f, 100f, 50f, 40f)]
    [InlineData(2f, 0f, 0f, 120f, 240f, 200f, 100f, 80f)]
    // About its middle the panel grows both ways: its top-left moves by half its growth.
    [InlineData(2f, 0.5f, 0.5f, -80f, -60f, 200f, 100f, 80f)]
    [InlineData(0.5f, 0f, 0f, 105f, 210f, 50f, 25f, 20f)]
    public void Children_are_laid_out_in_the_panels_units_and_shown_at_its_zoom(float zoom, float pivotX, float pivotY, float x, float y, float w, float h, float drawn)
    {
        var host = TestWorld.WithScene(_ => { });
        var (panel, child, grandchild, _, label) = Build(host.World);
        if (pivotX != 0f || pivotY != 0f)
        {
            // The same built rectangle, held by its middle.
            panel.Pivot = new Vector2(pivotX, pivotY);
            panel.AnchoredPosition = new Vector2(100 + (400 * pivotX), 200 + (600 * pivotY));
        }

        panel.Zoom = zoom;

        Assert.Equal(new UiRect(x, y, w, h), child.Rect);
        var m = zoom;
        Assert.Equal(new UiRect(x + (5 * m), y + (5 * m), w - (10 * m), h - (10 * m)), grandchild.Rect);
        Assert.Equal(zoom, grandchild.Magnification);
        Assert.Equal(drawn, label.DrawnFontSize);
    }

    [Fact]
    public void A_zoomed_panels_list_scrolls_as_far_as_its_shown_content_reaches()
    {
        var host = TestWorld.WithScene(_ => { });
        var (panel, _, _, scroll, _) = Build(host.World);
        Assert.Equal(200f, scroll.MaxOffset);

        panel.Zoom = 2f;
        scroll.ScrollOffset = 1000f;

        // 500 units of content in a view of 300, both shown twice as large.
        Assert.Equal(400f, scroll.MaxOffset);
        var view = scroll.GetComponent<RectTransform>()!.Rect;
        Assert.Equal(view.Bottom, scroll.Content!.Rect.Bottom, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_zoom_that_is_not_a_positive_size_leaves_the_element_as_built(float zoom)
    {
        var host = TestWorld.WithScene(_ => { });
        var (panel, child, _, _, _) = Build(host.World);

        panel.Zoom = zoom;

        Assert.Equal(1f, panel.Zoom);
        Assert.Equal(new UiRect(110, 220, 100, 50), child.Rect);
    }
}
