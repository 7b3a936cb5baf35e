/*
 * Checks the glide of a scroll area after a flick: that it slows, ends, and yields to a press, a
 * wheel notch or the end of the content. Scene builds the area, Flick plays a drag with a release
 * at speed, and GlideOut runs frames until the UI no longer reports the area as gliding. Offsets
 * grow as the finger moves up, so a negative drag scrolls further into the content.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.UI;

namespace Chalkline.Tests.Engine.UI;

public class ScrollGlideTests
{
    /// <summary>A scroll area 400 high over 2000 of content, and its host.</summary>
    private static (HeadlessHost Host, ScrollRect Scroll) Scene()
    {
        ScrollRect? scroll = null;
        var host = TestWorld.WithScene(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            var view = w.CreateObject("View", canvas.Transform);
            view.AddComponent<RectTransform>().SetRect(0, 100, 540, 400);
            scroll = view.AddComponent<ScrollRect>();
            var content = w.CreateObject("Content", view.Transform).AddComponent<RectTransform>().SetRect(0, 0, 540, 2000);
            content.GameObject.AddComponent<Image>();
            scroll.Content = content;
        });
        // One frame runs before the scene is handed out, because tests set ScrollOffset and read
        // MaxOffset straight away.
        host.Frame();
        return (host, scroll!);
    }

    /// <summary>Presses at y, drags by <paramref name="perFrame"/> reference units a frame for some frames, and lets go.</summary>
    private static void Flick(HeadlessHost host, float y, float perFrame, int frames)
    {
        host.PointerDown(host.FromReference(new Vector2(270, y)));
        host.Frame();
        for (var i = 1; i <= frames; i++)
        {
            // Positions are counted from the starting point, so -30 over 6 frames from y = 300
            // ends at 120. The pointer lifts with no resting frame after the last move, which is
            // what makes the release fast enough to glide.
            host.PointerMove(host.FromReference(new Vector2(270, y + (perFrame * i))));
            host.Frame();
        }

        host.PointerUp();
        host.Frame();
    }

    /// <summary>Runs frames while the area glides, and the offsets it passed through.</summary>
    private static List<float> GlideOut(HeadlessHost host, ScrollRect scroll)
    {
        var offsets = new List<float>();
        // The cap of 600 frames keeps a glide that never ends from hanging the run; the callers'
        // check that Gliding is null then fails. If nothing is gliding, the list comes back empty.
        for (var i = 0; i < 600 && host.World.UI.Gliding == scroll; i++)
        {
            host.Frame();
            offsets.Add(scroll.ScrollOffset);
        }

        return offsets;
    }

    [Theory]
    // drag per frame (negative: finger up, content scrolls on), start offset
    [InlineData(-30f, 0f)]
    [InlineData(30f, 1500f)]
    public void A_flicked_list_glides_on_slowing_and_stops_a_few_hundred_ms_later(float perFrame, float start)
    {
        var (host, scroll) = Scene();
        scroll.ScrollOffset = start;
        Flick(host, 300, perFrame, 6);
        var released = scroll.ScrollOffset;
        Assert.Same(scroll, host.World.UI.Gliding);

        var offsets = GlideOut(host, scroll);
        var seconds = offsets.Count * host.FrameTime;
        Assert.InRange(seconds, 0.2f, 1f);
        Assert.Null(host.World.UI.Gliding);

        // Each frame moves the same way as the drag, by less than the frame before.
        var steps = offsets.Zip(offsets.Prepend(released), (now, before) => now - before).ToList();
        // Each step is an offset minus the one before, starting from the offset at release. A
        // finger moving down lowers the offset, hence the flipped sign, and a step of zero is
        // accepted. Slowing is judged by the first step being over three times the last.
        Assert.All(steps, s => Assert.True(Math.Sign(s) == -Math.Sign(perFrame) || s == 0f, $"step {s}"));
        Assert.True(MathF.Abs(steps[0]) > MathF.Abs(steps[^1]) * 3f);
        Assert.True(MathF.Abs(offsets[^1] - released) > 30f, "the glide carries the list on noticeably");

        var stopped = scroll.ScrollOffset;
        host.Frames(10);
        Assert.Equal(stopped, scroll.ScrollOffset);
    }

    [Fact]
    public void A_glide_stops_at_the_end_of_the_content()
    {
        var (host, scroll) = Scene();
        scroll.ScrollOffset = scroll.MaxOffset - 200f;
        // The finger travels 360 units with only 200 left to scroll, so the end may be reached
        // during the drag itself. The test holds whether or not a glide follows, and the offset
        // must equal the maximum exactly.
        Flick(host, 400, -60f, 6);
        GlideOut(host, scroll);
        Assert.Null(host.World.UI.Gliding);
        Assert.Equal(scroll.MaxOffset, scroll.ScrollOffset);
    }

    [Fact]
    public void A_new_press_stops_a_glide_where_it_is_and_a_slow_release_or_a_tap_does_not_glide()
    {
        var (host, scroll) = Scene();
        Flick(host, 400, -30f, 6);
        host.Frames(3);
        Assert.Same(scroll, host.World.UI.Gliding);

        // The press comes while the glide is known to be running. The offset is taken one frame
        // later and must hold both under the finger and after it lifts.
        host.PointerDown(host.FromReference(new Vector2(270, 300)));
        host.Frame();
        var held = scroll.ScrollOffset;
        host.Frames(20);
        Assert.Null(host.World.UI.Gliding);
        Assert.Equal(held, scroll.ScrollOffset);
        host.PointerUp();
        host.Frame();
        Assert.Null(host.World.UI.Gliding);
        Assert.Equal(held, scroll.ScrollOffset);

        // A drag that rests before the finger lifts lets the list stay where it was put.
        host.PointerDown(host.FromReference(new Vector2(270, 400)));
        host.Frame();
        // This covers 100 units in one frame, faster than the flicks that do glide, so only the
        // ten resting frames before the release can explain the list staying put.
        host.PointerMove(host.FromReference(new Vector2(270, 300)));
        host.Frame();
        host.Frames(10);
        var placed = scroll.ScrollOffset;
        host.PointerUp();
        host.Frame();
        host.Frames(10);
        Assert.Null(host.World.UI.Gliding);
        Assert.Equal(placed, scroll.ScrollOffset);
    }

    [Fact]
    public void A_wheel_notch_keeps_its_exact_step_and_ends_a_glide()
    {
        var (host, scroll) = Scene();
        // FeedWheel takes no position, so the pointer is first placed over the view, which spans y
        // = 100 to 500.
        host.PointerMove(host.FromReference(new Vector2(270, 300)));
        host.World.Input.FeedWheel(-2f);
        host.Frame();
        host.Frames(10);
        Assert.Null(host.World.UI.Gliding);
        Assert.Equal(2 * UiSystem.WheelStep, scroll.ScrollOffset, 3);

        Flick(host, 400, -30f, 6);
        // Fed while the flick's glide is under way, with the pointer still over the view at y =
        // 220. Later frames must add nothing to the offset.
        host.World.Input.FeedWheel(1f);
        host.Frame();
        var afterNotch = scroll.ScrollOffset;
        host.Frames(10);
        Assert.Null(host.World.UI.Gliding);
        Assert.Equal(afterNotch, scroll.ScrollOffset);
    }

    [Fact]
    public void A_glide_runs_on_while_game_time_stands_still()
    {
        var (host, scroll) = Scene();
        // Stopping scaled time before the flick shows that neither the drag nor the glide depends
        // on it: five frames must still carry the list over 10 units.
        host.World.Time.TimeScale = 0f;
        Flick(host, 400, -30f, 6);
        var released = scroll.ScrollOffset;
        host.Frames(5);
        Assert.True(scroll.ScrollOffset > released + 10f);
    }
}
