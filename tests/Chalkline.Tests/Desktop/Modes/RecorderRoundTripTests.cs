/*
 * Builds a run's input by hand as one RecordedInput per frame, records it to script text, and
 * parses that text or plays it in a headless world to see whether the input survives. A test calls
 * Fill first, lays presses, holds and releases over the blank frames and hands the array to
 * Record; PlayBack then returns what the world saw, indexed by the same frame numbers. Describe
 * turns both sides into text for comparison. Recording and playback use the same
 * ScriptMode.FrameTime, so that frames line up.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Chalkline.Desktop.Modes;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.InputSystem;

namespace Chalkline.Tests.Desktop.Modes;

/// <summary>
/// What the recorder makes of a run's input, played back by the script player: the world must see
/// the same pointer edges, places, keys and text on the same frames.
/// </summary>
public class RecorderRoundTripTests
{
    private const string Yard = "Yard";
    private const string Gate = "Gate";

    private static readonly IReadOnlyList<Key> NoKeys = [];

    [Fact]
    public void Recorded_input_plays_back_on_the_same_frames_with_the_same_places_keys_and_text()
    {
        var frames = new RecordedInput[60];
        Fill(frames);
        Press(frames, 5, 100f, 200f);
        Hold(frames, 6, 110f, 210f);
        Hold(frames, 7, 120.5f, 225.25f);
        Hold(frames, 8, 120.5f, 225.25f);
        Hold(frames, 9, 130.25f, 240f);
        Release(frames, 10, 130.25f, 240f);
        frames[14] = frames[14] with { Keys = [Key.Enter] };
        // The text holds what a line-based script could lose: non-Latin letters, the # that starts
        // a comment, a backslash and a space at the end.
        frames[18] = frames[18] with { Text = "Привет #1 \\ " };
        Press(frames, 25, 1080f, 1920f);
        Release(frames, 26, 1080f, 1920f);
        frames[40] = frames[40] with { Keys = [Key.Backspace, Key.Left] };

        var played = PlayBack(Record(frames, _ => Yard), BuildYard, Yard, out var player);

        Assert.False(player.Failed, player.FailureMessage);
        Assert.True(player.Finished);
        var expected = Describe(frames);
        // Two keys of one frame cannot share it on playback: the first stays on frame 40 and the
        // second moves to 41.
        expected[40] = "key Backspace";
        expected[41] = "key Left";
        // The arrays must also match in length, so the playback has to last exactly 59 frames,
        // trailing idle ones included.
        Assert.Equal(expected, Describe(played));
    }

    [Fact]
    public void Events_of_one_frame_play_in_the_frames_after_it_and_later_events_keep_their_frames()
    {
        var frames = new RecordedInput[30];
        Fill(frames);
        Press(frames, 5, 300f, 400f);
        frames[5] = frames[5] with { Keys = [Key.Tab], Text = "a" };
        for (var f = 6; f < 12; f++)
        {
            Hold(frames, f, 300f, 400f);
        }

        Release(frames, 12, 300f, 400f);

        var played = PlayBack(Record(frames, _ => Yard), BuildYard, Yard, out var player);

        Assert.False(player.Failed, player.FailureMessage);
        var seen = Describe(played);
        // Frame 5 holds a press, a key and text, which play on frames 5, 6 and 7; the release on
        // 12 must not slip by those two frames.
        Assert.Equal("down (300, 400)", seen[5]);
        Assert.Equal("held (300, 400) key Tab", seen[6]);
        Assert.Equal("held (300, 400) text 'a'", seen[7]);
        Assert.Equal("up (300, 400)", seen[12]);
        Assert.Equal(Describe(frames)[13..], seen[13..]);
    }

    [Fact]
    public void A_playback_checks_the_scenes_the_recording_went_through()
    {
        // The recording started in the yard, went to the gate after frame 10 and tapped there.
        var frames = new RecordedInput[20];
        Fill(frames);
        Press(frames, 12, 50f, 60f);
        Release(frames, 13, 50f, 60f);
        var script = Record(frames, f => f <= 10 ? Yard : Gate);

        // The same script meets three worlds: one that changes scene as recorded, one that stays
        // in Yard, and one that begins in Gate and so fails the opening check.
        PlayBack(script, w => BuildYard(w, switchAfterFrames: 10), Yard, out var followed);
        PlayBack(script, w => BuildYard(w, switchAfterFrames: null), Yard, out var stayed);
        PlayBack(script, w => BuildYard(w, switchAfterFrames: 10), Gate, out var startedElsewhere);

        Assert.False(followed.Failed, followed.FailureMessage);
        Assert.True(stayed.Failed);
        Assert.Contains($"expected scene '{Gate}'", stayed.FailureMessage, StringComparison.Ordinal);
        Assert.True(startedElsewhere.Failed);
        Assert.Contains($"expected scene '{Yard}' within 0 s", startedElsewhere.FailureMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void Points_outside_the_reference_screen_are_kept_on_its_edge()
    {
        var frames = new RecordedInput[8];
        Fill(frames);
        Press(frames, 2, -40f, 2500f);
        Release(frames, 3, 1200f, -3f);

        var script = InputScript.Parse(Record(frames, _ => Yard), "edge.script");

        var points = script.Commands.Where(c => c.Kind is ScriptCommandKind.Down or ScriptCommandKind.Move).Select(c => (c.X, c.Y)).ToArray();
        // The release lies elsewhere than the press, so it shows up as a Move; -40 becomes 0, 2500
        // becomes 1920, 1200 becomes 1080 and -3 becomes 0.
        Assert.Equal([(0f, 1920f), (1080f, 0f)], points);
    }

    [Fact]
    public void A_wheel_turn_is_recorded_where_the_pointer_was_and_plays_back_on_its_frame()
    {
        var frames = new RecordedInput[10];
        Fill(frames);
        frames[3] = frames[3] with { Position = new(300f, 700f), Wheel = -2f };
        frames[6] = frames[6] with { Position = new(-50f, 2000f), Wheel = 0.5f };

        var text = Record(frames, _ => Yard);
        var wheels = InputScript.Parse(text, "wheel.script").Commands.Where(static c => c.Kind == ScriptCommandKind.Wheel).ToArray();
        // A wheel command carries its turn in the Seconds field. The place is clamped, so (-50,
        // 2000) gives (0, 1920), while the turn keeps its sign and fraction.
        Assert.Equal([(300f, 700f, -2f), (0f, 1920f, 0.5f)], wheels.Select(static c => (c.X, c.Y, c.Seconds)));

        var seen = PlayBack(text, BuildYard, Yard, out var player);
        Assert.False(player.Failed, player.FailureMessage);
        Assert.Equal(-2f, seen[3].Wheel);
        Assert.Equal(0.5f, seen[6].Wheel);
        Assert.Equal(2, seen.Count(static f => f.Wheel != 0f));
    }

    /// <summary>
    /// Must run before the helpers below, since it overwrites whole frames; Describe reads Keys and
    /// Text without null checks, so both need an empty value.
    /// </summary>
    private static void Fill(RecordedInput[] frames)
    {
        for (var i = 0; i < frames.Length; i++)
        {
            frames[i] = new RecordedInput(false, false, false, Vector2.Zero, NoKeys, string.Empty);
        }
    }

    private static void Press(RecordedInput[] frames, int f, float x, float y) => frames[f] = frames[f] with { Began = true, Held = true, Position = new(x, y) };

    private static void Hold(RecordedInput[] frames, int f, float x, float y) => frames[f] = frames[f] with { Held = true, Position = new(x, y) };

    private static void Release(RecordedInput[] frames, int f, float x, float y) => frames[f] = frames[f] with { Ended = true, Position = new(x, y) };

    // Frame 0 of the arrays stays unused, so indexes are the host's frame numbers (the first is 1).
    private static string Record(RecordedInput[] frames, Func<int, string> sceneBefore)
    {
        var recorder = new InputRecorder(ScriptMode.FrameTime, "recorded.script");
        for (var f = 1; f < frames.Length; f++)
        {
            recorder.AddFrame(sceneBefore(f), frames[f]);
        }

        return recorder.Serialize("the test");
    }

    private static RecordedInput[] PlayBack(string scriptText, Action<World> build, string startScene, out ScriptPlayer player)
    {
        var world = new World();
        build(world);
        var host = new HeadlessHost(world, ScriptMode.FrameTime);
        host.LoadScene(startScene);
        player = new ScriptPlayer(InputScript.Parse(scriptText, "recorded.script"));
        // The placeholder at index 0 keeps list positions equal to frame numbers, as the first
        // real frame lands at 1.
        var seen = new List<RecordedInput> { default };
        // The cap ends the loop if a script never finishes; the caller then finds player.Finished
        // false.
        while (!player.Finished && seen.Count < 1000)
        {
            // The player must feed its input before the host runs the frame, and the world is read
            // only after it.
            player.BeforeFrame(world);
            host.Frame();
            var input = RecordedInput.Of(world);
            seen.Add(input with { Keys = input.Keys.ToArray() });
        }

        return [.. seen];
    }

    private static void BuildYard(World world) => BuildYard(world, null);

    private static void BuildYard(World world, int? switchAfterFrames)
    {
        world.Scenes.Register(Yard, w =>
        {
            if (switchAfterFrames is { } n)
            {
                w.CreateObject("Switch").AddComponent<SceneSwitch>().Configure(n, Gate);
            }
        });
        world.Scenes.Register(Gate, _ => { });
    }

    /// <summary>
    /// Leaves the wheel out, and prints a position only beside a pointer state, so idle frames
    /// compare equal wherever the pointer rests.
    /// </summary>
    private static string[] Describe(IReadOnlyList<RecordedInput> frames)
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new string[frames.Count];
        for (var f = 1; f < frames.Count; f++)
        {
            var i = frames[f];
            var parts = new List<string>();
            var pointer = i.Began ? "down" : i.Ended ? "up" : i.Held ? "held" : null;
            if (pointer is not null)
            {
                parts.Add(string.Create(inv, $"{pointer} ({i.Position.X:0.##}, {i.Position.Y:0.##})"));
            }

            parts.AddRange(i.Keys.Select(k => $"key {k}"));
            if (i.Text.Length > 0)
            {
                parts.Add($"text '{i.Text}'");
            }

            lines[f] = string.Join(' ', parts);
        }

        lines[0] = "";
        return lines;
    }

    /// <summary>Loads another scene after a number of frames.</summary>
    private sealed class SceneSwitch : Behaviour
    {
        private int frames;
        private int after;
        private string target = "";

        public void Configure(int afterFrames, string scene)
        {
            after = afterFrames;
            target = scene;
        }

        protected override void Update()
        {
            // Counts first, so with 10 the load is asked for once, in the tenth update, and frame
            // 11 is the first recorded as Gate.
            if (++frames == after)
            {
                World.Scenes.RequestLoad(target);
            }
        }
    }
}
