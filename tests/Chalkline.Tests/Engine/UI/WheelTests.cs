/*
 * Checks that the mouse wheel scrolls the area under the pointer, stays within its content and is
 * stopped by a panel lying on top. Each test builds the scene, moves the pointer, feeds wheel
 * notches into the input and runs a frame, in that order, because the offset changes only when a
 * frame handles the input. The area that is not under the pointer acts as the control and must
 * stay at 0.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.UI;

namespace Chalkline.Tests.Engine.UI;

public class WheelTests
{
    /// <summary>Two scroll areas side by side, each 400 high over 2000 of content, and an optional panel over the right one.</summary>
    private static (Chalkline.Engine.Hosting.HeadlessHost Host, ScrollRect Left, ScrollRect Right) Scene(bool coverRight)
    {
        ScrollRect? left = null;
        ScrollRect? right = null;
        var host = TestWorld.WithScene(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            left = Area(w, canvas.Transform, "Left", 0);
            right = Area(w, canvas.Transform, "Right", 540);
            if (coverRight)
            {
                // Added after both areas under the same canvas, so it lies over Right and covers
                // it fully.
                var panel = w.CreateObject("Panel", canvas.Transform);
                panel.AddComponent<RectTransform>().SetRect(540, 0, 540, 1920);
                panel.AddComponent<Image>().BlocksPointer = true;
            }
        });
        host.Frame();
        return (host, left!, right!);
    }

    /// <summary>
    /// The view is 400 high and its content 2000, so the offset can run from 0 to 1600.
    /// </summary>
    private static ScrollRect Area(World w, Transform parent, string name, float x)
    {
        var view = w.CreateObject(name, parent);
        view.AddComponent<RectTransform>().SetRect(x, 100, 540, 400);
        var scroll = view.AddComponent<ScrollRect>();
        var content = w.CreateObject(name + "Content", view.Transform).AddComponent<RectTransform>().SetRect(0, 0, 540, 2000);
        scroll.Content = content;
        return scroll;
    }

    /// <summary>
    /// Turning down raises the offset. One notch up at 0 stays at 0, 100 notches down stop at 2000
    /// - 400 = 1600, and a NaN turn leaves the 300 untouched.
    /// </summary>
    [Theory]
    // notches (positive: up), offset before → offset after
    [InlineData(-1f, 0f, UiSystem.WheelStep)]
    [InlineData(-3f, 0f, 3 * UiSystem.WheelStep)]
    [InlineData(2f, 500f, 500f - (2 * UiSystem.WheelStep))]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-100f, 0f, 1600f)]
    [InlineData(float.NaN, 300f, 300f)]
    public void The_wheel_scrolls_the_area_under_the_pointer_within_its_content(float notches, float before, float after)
    {
        var (host, left, right) = Scene(coverRight: false);
        left.ScrollOffset = before;
        host.PointerMove(host.FromReference(new Vector2(270, 300)));

        host.World.Input.FeedWheel(notches);
        host.Frame();

        Assert.Equal(after, left.ScrollOffset, 3);
        Assert.Equal(0f, right.ScrollOffset);
    }

    [Fact]
    public void A_panel_over_an_area_keeps_the_wheel_from_it_and_a_wheel_turn_lasts_one_frame()
    {
        var (host, left, right) = Scene(coverRight: true);
        host.PointerMove(host.FromReference(new Vector2(800, 300)));
        host.World.Input.FeedWheel(-2f);
        host.Frame();
        Assert.Equal(0f, right.ScrollOffset);

        host.PointerMove(host.FromReference(new Vector2(100, 300)));
        host.World.Input.FeedWheel(-1f);
        host.Frame();
        // The second frame gets no new wheel input, so a turn that outlived its frame would scroll
        // a second step and fail the check below.
        host.Frame();
        Assert.Equal(UiSystem.WheelStep, left.ScrollOffset, 3);
        Assert.Equal(0f, host.World.Input.WheelDelta);
    }
}
