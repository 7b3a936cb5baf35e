/*
 * Checks how PointerTracker turns the window layer's samples into pointer events in a World. Each
 * sample has two edges, pressed and released, and the current held state. Update, Cancel and
 * Suppress act on world.Input, and the following world.Step makes the result readable as began,
 * held or ended. The tests therefore pair a tracker call with a step before they read, and cover
 * short clicks, lost edges, cancelling and a screen that is hidden for a while.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Chalkline.Desktop.Host;
using Chalkline.Engine;

namespace Chalkline.Tests.Desktop.Host;

public class PointerTrackerTests
{
    private static readonly Vector2 Here = new(120, 340);

    [Fact]
    public void A_click_shorter_than_a_frame_still_reaches_the_world_as_a_press_then_a_release()
    {
        var (world, tracker) = Make();

        // The window layer saw the button go down and up between two frames: a release only.
        tracker.Update(world.Input, Here, pressed: false, released: true, held: false);
        world.Step(1f / 60f);
        // Read between the two steps because a flag describes one step: the press belongs to the
        // first and its release to the second.
        var began = world.Input.RawPointerBegan;
        world.Step(1f / 60f);

        Assert.True(began);
        Assert.True(world.Input.RawPointerEnded);
        Assert.Equal(Here, world.Input.PointerPosition);
        Assert.False(tracker.IsDown);
    }

    [Fact]
    public void A_press_held_across_frames_and_released_makes_one_press_and_one_release()
    {
        var (world, tracker) = Make();
        var seen = new List<string>();

        // Pressed and Released are true just in the frame of the change, while Held stays true for
        // as long as the button is down.
        var samples = new (Vector2 At, bool Pressed, bool Released, bool Held)[]
        {
            (Here, true, false, true),
            (Here + new Vector2(5, 0), false, false, true),
            (Here + new Vector2(10, 0), false, false, true),
            (Here + new Vector2(10, 0), false, true, false),
            (Here + new Vector2(10, 0), false, false, false),
        };
        foreach (var (at, pressed, released, held) in samples)
        {
            tracker.Update(world.Input, at, pressed, released, held);
            world.Step(1f / 60f);
            // The order of the tests matters: a frame that both begins and holds counts as "down",
            // so a press is not mistaken for a plain hold.
            seen.Add(world.Input.RawPointerBegan ? "down" : world.Input.RawPointerEnded ? "up" : world.Input.RawPointerHeld ? "held" : "-");
        }

        Assert.Equal(["down", "held", "held", "up", "-"], seen);
    }

    /// <summary>
    /// In the first row the pointer is down and Held turns false with no release edge, so a release
    /// is made up. In the second, Held turns true with no press edge, so a press is made up.
    /// </summary>
    [Theory]
    [InlineData(true, false, "a release the window layer lost")]
    [InlineData(false, true, "a press the window layer lost")]
    public void A_lost_edge_is_made_up_from_the_held_state(bool startDown, bool heldNow, string what)
    {
        var (world, tracker) = Make();
        if (startDown)
        {
            tracker.Update(world.Input, Here, pressed: true, released: false, held: true);
            world.Step(1f / 60f);
        }

        tracker.Update(world.Input, Here, pressed: false, released: false, held: heldNow);
        world.Step(1f / 60f);

        Assert.True(heldNow ? world.Input.RawPointerBegan : world.Input.RawPointerEnded, what);
        Assert.Equal(heldNow, tracker.IsDown);
    }

    [Fact]
    public void Cancel_lets_go_of_a_held_pointer_once()
    {
        var (world, tracker) = Make();
        tracker.Update(world.Input, Here, pressed: true, released: false, held: true);
        world.Step(1f / 60f);

        tracker.Cancel(world.Input);
        // The second call finds nothing held and must not queue another release; one would show up
        // after the later step and fail the last assertion.
        tracker.Cancel(world.Input);
        world.Step(1f / 60f);
        var endedOnce = world.Input.RawPointerEnded;
        world.Step(1f / 60f);

        Assert.True(endedOnce);
        Assert.False(world.Input.RawPointerEnded || world.Input.RawPointerBegan);
    }

    /// <summary>
    /// Each row holds a label, the samples that arrive after Suppress, and one expected word per
    /// sample.
    /// </summary>
    public static TheoryData<string, (bool Pressed, bool Released, bool Held)[], string[]> AfterSuppress => new()
    {
        // The player holds through the dark and lets go on the new screen: no click there.
        { "a hold lasting past the dark", [(false, false, true), (false, false, true), (false, true, false), (false, false, false)], ["-", "-", "-", "-"] },
        // Let go, then pressed again once the screen shows: that press counts.
        { "a fresh press after letting go", [(false, true, false), (true, false, true), (false, true, false)], ["-", "down", "up"] },
        // Pressed afresh while still holding cannot happen, but a new press edge always counts.
        { "a new press edge at once", [(true, false, true), (false, false, true), (false, true, false)], ["down", "held", "up"] },
        // A click shorter than a frame right after the dark is a real click.
        { "a quick click after the dark", [(false, false, false), (true, true, false)], ["-", "down"] },
    };

    [Theory]
    [MemberData(nameof(AfterSuppress))]
    public void While_the_screen_is_hidden_the_pointer_is_let_go_and_a_hold_from_then_never_clicks(
        string what, (bool Pressed, bool Released, bool Held)[] samples, string[] expected)
    {
        var (world, tracker) = Make();
        tracker.Update(world.Input, Here, pressed: true, released: false, held: true);
        world.Step(1f / 60f);

        // Suppress both releases the pointer and remembers that the button may still be down. That
        // is why a Held of true alone, which elsewhere makes up a press, gives "-" in the first
        // row.
        tracker.Suppress(world.Input);
        // The release made by Suppress needs this step to become visible, and it must be used up
        // before the samples start so that it is not counted as one of their words.
        world.Step(1f / 60f);
        Assert.True(world.Input.RawPointerEnded, "the held pointer is let go as the screen hides");
        Assert.False(tracker.IsDown);

        var seen = new List<string>();
        foreach (var (pressed, released, held) in samples)
        {
            tracker.Update(world.Input, Here, pressed, released, held);
            world.Step(1f / 60f);
            seen.Add(world.Input.RawPointerBegan ? "down" : world.Input.RawPointerEnded ? "up" : world.Input.RawPointerHeld ? "held" : "-");
        }

        // The label and the words actually seen go into the failure message, since the rows share
        // this one assertion.
        Assert.True(expected.SequenceEqual(seen), $"{what}: {string.Join(' ', seen)}");
    }

    /// <summary>
    /// A new world and tracker for each test, so the pointer starts up and no earlier event is
    /// waiting.
    /// </summary>
    private static (World World, PointerTracker Tracker) Make() => (new World(), new PointerTracker());
}
