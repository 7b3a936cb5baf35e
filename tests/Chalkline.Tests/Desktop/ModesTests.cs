/*
 * Tests the program's modes from several sides. HeadlessModesTests calls Program.Run or
 * Program.Main inside the test process, then checks exit codes, messages, files and the world left
 * in World.Current. RecorderRoundTripTests skips the command line and passes hand-made frames
 * through recorder, parser and player, comparing both ends by frame number. WindowedModesTests
 * starts the built program on a test display, and FrameStatisticsTests checks the percentile
 * arithmetic alone. Because the first group shares the test process, it puts changed environment
 * variables back and reads World.Current straight after its own run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Chalkline.Desktop;
using Chalkline.Desktop.Demo;
using Chalkline.Desktop.Modes;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.InputSystem;
using Chalkline.Game;
using Chalkline.Game.Content;
using Chalkline.Game.Services;

namespace Chalkline.Tests.Desktop;

/// <summary>The command-line modes run in this process without a window: scripts, autoplay, and a missing display.</summary>
public sealed partial class HeadlessModesTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("chalkline-modes-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// Goes through Main rather than Run, so nothing is captured here; the proof is the label in
    /// the world that the run left current, which must show two presses.
    /// </summary>
    [Fact]
    public void A_headless_script_presses_the_demo_button_through_the_entry_point_and_the_counter_counts_each_press()
    {
        var script = Write("taps.script", $"press {DemoButton}\nwait 0.2\npress {DemoButton}\nexpect-scene {DemoScene.Name} 0\n");

        var code = Program.Main(["--headless", "--script", script, "--scene", DemoScene.Name]);

        Assert.Equal(0, code);
        Assert.Equal(TapCounter.Format(2), World.Current!.UI.ReadLabel(DemoCounter));
    }

    [Theory]
    [InlineData("wait 0.1\nexpect-scene Game 0.5\n", 1, "line 2: expected scene 'Game' within 0.5 s, but 'Demo' is active")]
    [InlineData("# a comment\n\npress Nowhere\n", 1, "line 3: no shown, pressable control named 'Nowhere'")]
    [InlineData("press Tap Button\nkey Hyper\n", 1, "line 2: unknown key 'Hyper'")]
    [InlineData("wait 1\ntap 12\n", 2, "line 2: 'tap' needs two numbers, got 'tap 12'")]
    [InlineData("down 10 10\nfly 3 4\n", 2, "line 2: unknown command 'fly'")]
    public void A_script_that_fails_or_does_not_parse_exits_with_its_code_and_names_the_line(string text, int expectedCode, string expectedMessage)
    {
        var script = Write("case.script", text);

        var run = Run("--headless", "--script", script, "--scene", DemoScene.Name);

        Assert.True(run.Code == expectedCode, run.Describe());
        Assert.Contains($"{script} {expectedMessage}", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_script_file_is_named_and_exits_with_2()
    {
        // The parent folder is missing too, which .NET reports with another exception than a
        // missing file; the path and the words 'file not found' must appear all the same.
        var missing = Path.Combine(dir.FullName, "nowhere", "gone.script");

        var run = Run("--headless", "--script", missing, "--scene", DemoScene.Name);

        Assert.True(run.Code == 2, run.Describe());
        Assert.Contains(missing, run.Error, StringComparison.Ordinal);
        Assert.Contains("file not found", run.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Opening a pipe for reading can wait for ever for a writer, and /dev/zero never comes to an
    /// end, so these have to be refused by their kind and not by reading them. The device must also
    /// be reported as not regular, not as too large.
    /// </summary>
    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("device", "is not a regular file")]
    [InlineData("oversize", "is larger than 4 MB")]
    public void A_script_that_is_not_a_small_regular_file_is_refused_by_name_and_exits_with_2(string kind, string reason)
    {
        var path = kind switch
        {
            "folder" => Directory.CreateDirectory(Path.Combine(dir.FullName, "a.script")).FullName,
            "device" => "/dev/zero",
            _ => Path.Combine(dir.FullName, "b.script"),
        };
        if (kind == "fifo")
        {
            Platform.Fifo.Make(path);
        }
        else if (kind == "oversize")
        {
            // Valid lines all the way, one byte past the limit.
            var blank = new byte[InputScript.MaxFileBytes + 1];
            blank.AsSpan().Fill((byte)'\n');
            File.WriteAllBytes(path, blank);
        }

        var run = Platform.Fifo.Within(() => Run("--headless", "--script", path, "--scene", DemoScene.Name));

        Assert.True(run.Code == 2, run.Describe());
        Assert.Contains($"{path}: cannot read input script ({reason})", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_just_under_the_size_limit_still_plays()
    {
        var path = Path.Combine(dir.FullName, "long.script");
        var line = System.Text.Encoding.UTF8.GetBytes($"press {DemoButton}\n");
        // Blank lines come first and the press last. The file is exactly MaxFileBytes long, one
        // byte less than the refused case above, and the counter reaches 1 only if the file is
        // read to its end.
        var padding = new byte[InputScript.MaxFileBytes - line.Length];
        padding.AsSpan().Fill((byte)'\n');
        File.WriteAllBytes(path, [.. padding, .. line]);

        var run = Run("--headless", "--script", path, "--scene", DemoScene.Name);

        Assert.True(run.Code == 0, run.Describe());
        Assert.Equal(TapCounter.Format(1), World.Current!.UI.ReadLabel(DemoCounter));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_data_dir_that_cannot_be_a_folder_is_a_bad_command_line_and_exits_with_2(bool nested)
    {
        // A plain file blocks the folder in two ways: the data folder path is the file itself, or
        // lies beneath it.
        var blocker = Write("plain-file", "in the way");
        var dataDir = nested ? Path.Combine(blocker, "data") : blocker;

        var run = Run("--headless", "--autoplay", "--level", "1", "--data-dir", dataDir);

        Assert.True(run.Code == 2, run.Describe());
        Assert.Contains($"the data folder '{dataDir}' cannot be used", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_that_never_ends_is_stopped_by_the_frame_limit_and_fails()
    {
        var script = Write("long.script", "wait 100\n");

        var run = Run("--headless", "--script", script, "--scene", DemoScene.Name, "--frames", "30");

        Assert.True(run.Code == 1, run.Describe());
        Assert.Contains("--frames 30 frames ran before the script ended", run.Error, StringComparison.Ordinal);
        // After 30 frames the script is still in its 100-second wait, so the limit ends the run,
        // and the count shows that not one frame more was played.
        Assert.Equal(30, World.Current!.Time.FrameCount);
    }

    [Fact]
    public void The_game_time_limit_covers_the_scripts_own_waits_and_timeouts_and_a_minute_more()
    {
        var script = InputScript.Parse("wait 2.5\nexpect-scene Game 20\ntap 1 1\n", "limit.script");

        var limit = ScriptMode.GameTimeLimit(script);

        // The waits and timeouts add up to 2.5 + 20 = 22.5 seconds, to which SpareSeconds is
        // added. The upper bound leaves one second for whatever the tap adds, so a fixed large
        // limit would not pass.
        Assert.InRange(limit, 2.5 + 20 + ScriptMode.SpareSeconds, 2.5 + 20 + ScriptMode.SpareSeconds + 1);
    }

    [LevelFileFact(1)]
    public void Headless_autoplay_of_level_1_at_difficulty_1_wins_and_prints_one_line()
    {
        var run = Run("--headless", "--autoplay", "--level", "1", "--difficulty", "1");

        Assert.True(run.Code == 0, run.Describe());
        var line = Assert.Single(Lines(run.Output));
        Assert.StartsWith("level 1 difficulty 1 won ", line, StringComparison.Ordinal);
        Assert.Matches(ResultLine(), line);
    }

    [LevelFileFact(1)]
    public void Autoplay_without_a_level_plays_every_loaded_level_at_each_difficulty_and_exits_0_only_if_all_were_won()
    {
        var catalog = LevelCatalog.Load(new GameConfig().LevelsFolder, new Chalkline.Engine.Platform.MemoryLog());
        // Entries without a definition are left out. The order is level by level with difficulties
        // 1, 2 and 3 inside each, and every string ends in a space because the run group of
        // ResultLine does too.
        var expected = catalog.Entries.Where(e => e.Definition is not null)
            .SelectMany(e => new[] { 1, 2, 3 }.Select(d => $"level {e.Index + 1} difficulty {d} "))
            .ToArray();

        var run = Run("--headless", "--autoplay");

        var results = Lines(run.Output).Select(l => ResultLine().Match(l)).ToArray();
        Assert.All(results, r => Assert.True(r.Success, r.Value));
        Assert.Equal(expected, results.Select(r => r.Groups["run"].Value));
        // A lost level does not fail this test: the exit code only has to agree with the printed
        // outcomes.
        Assert.Equal(results.All(r => r.Groups["outcome"].Value == "won") ? 0 : 1, run.Code);
    }

    [LevelFileFact(3)]
    public void Autoplay_margins_of_one_level_print_a_line_for_each_difficulty_with_both_shifts_of_the_taps_and_the_route()
    {
        var all = Run("--autoplay", "--margins", "--level", "3");
        var one = Run("--autoplay", "--margins", "--level", "3", "--difficulty", "2");

        Assert.True(all.Code == 0, all.Describe());
        var lines = Lines(all.Output);
        Assert.Equal(3, lines.Length);
        for (var d = 1; d <= 3; d++)
        {
            // The signs, one digit before the point and two after it are part of the format, so a
            // margin of 10 or more would not match.
            Assert.Matches($@"^level 3 difficulty {d} taps -\d\.\d\d/\+\d\.\d\d s route -\d\.\d\d/\+\d\.\d\d units$", lines[d - 1]);
        }

        // Difficulty 2 is the second line, at index 1; asking for it alone must print the very
        // same text, so margins may not differ between runs.
        Assert.Equal([lines[1]], Lines(one.Output));
    }

    [LevelFileFact(1)]
    public void Without_a_data_folder_autoplay_leaves_the_players_folder_alone_and_with_one_it_uses_it()
    {
        var playersFolder = dir.CreateSubdirectory("player").FullName;
        var chosenFolder = Path.Combine(dir.FullName, "chosen");
        // Environment variables belong to the whole process, so the old value is kept and put back
        // in finally; a null, read from a variable that was not set, removes it again.
        var previous = Environment.GetEnvironmentVariable("CHALKLINE_DATA_DIR");
        Environment.SetEnvironmentVariable("CHALKLINE_DATA_DIR", playersFolder);
        try
        {
            var inMemory = Run("--headless", "--autoplay", "--level", "1");
            var onDisk = Run("--headless", "--autoplay", "--level", "1", "--difficulty", "2", "--data-dir", chosenFolder);

            Assert.True(inMemory.Code == 0, inMemory.Describe());
            Assert.True(onDisk.Code == 0, onDisk.Describe());
            // Checked after both runs: the variable points at this folder, yet neither the run
            // without --data-dir nor the one with it may leave anything there.
            Assert.Empty(Directory.EnumerateFileSystemEntries(playersFolder));
            var prefs = File.ReadAllText(Path.Combine(chosenFolder, Program.PreferencesFileName));
            Assert.Contains("Complexity", prefs, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("CHALKLINE_DATA_DIR", previous);
        }
    }

    [Theory]
    [InlineData("--scene", "Demo")]
    [InlineData("--script", "SCRIPT", "--scene", "Demo")]
    [InlineData("--record", "RECORD")]
    [InlineData("--benchmark", "--frames", "5")]
    [InlineData("--autoplay", "--level", "1")]
    [InlineData("--level", "1", "--screenshot", "SHOT")]
    public void Every_windowed_mode_without_a_display_says_so_in_one_line_suggests_headless_and_exits_1(params string[] args)
    {
        // Only where a window lives on a display server can there be none; elsewhere a window would open.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Reaching the window layer here would bring the whole test process down.
        var script = Write("idle.script", "wait 0.1\n");
        // Attribute arguments must be constants, while the temporary folder is known only at run
        // time, so the upper-case words are swapped for real paths here.
        var filled = args.Select(a => a switch
        {
            "SCRIPT" => script,
            "RECORD" => Path.Combine(dir.FullName, "rec.script"),
            "SHOT" => Path.Combine(dir.FullName, "shot.png"),
            _ => a,
        }).Append("--data-dir").Append(dir.CreateSubdirectory("data").FullName).ToArray();
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // Setting a variable to null removes it for this process. Both must go, because either one
        // could announce a display; finally restores them even when the run throws.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        ProcessRun run;
        try
        {
            run = Run(filled);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }

        Assert.True(run.Code == 1, run.Describe());
        var line = Assert.Single(Lines(run.Error));
        Assert.Contains("no display found", line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.Equal("", run.Output);
        Assert.False(File.Exists(Path.Combine(dir.FullName, "rec.script")));
    }

    private const string DemoButton = "Tap Button";
    private const string DemoCounter = "Taps";

    /// <summary>
    /// The run group keeps its trailing space so that it equals the expected prefixes. The time
    /// needs exactly one decimal, as in 'level 1 difficulty 2 won 12.3 s'.
    /// </summary>
    [GeneratedRegex(@"^(?<run>level \d+ difficulty [1-3] )(?<outcome>won|lost) \d+\.\d s$")]
    private static partial Regex ResultLine();

    private string Write(string name, string text)
    {
        var path = Path.Combine(dir.FullName, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Dropping empty entries means the newline at the end of the output does not count as a line.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Runs the program in this process and wraps the result in the ProcessRun type that the
    /// windowed tests also get, so Describe serves both. The fixed newline keeps the captured text
    /// the same on each platform.
    /// </summary>
    private static ProcessRun Run(params string[] args)
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var code = Program.Run(args, output, error);
        return new ProcessRun(code, output.ToString(), error.ToString());
    }
}

/// <summary>A test that needs a level file; skipped, saying so, when the file is not there.</summary>
public sealed class LevelFileFactAttribute : FactAttribute
{
    public LevelFileFactAttribute(int levelNumber)
    {
        // Levels are numbered from 1 but file names are asked for by index from 0, so level 3
        // looks for index 2. The check runs when the attribute is created, and a Skip text makes
        // xUnit report the test as skipped.
        var path = Path.Combine(new GameConfig().LevelsFolder, LevelCatalog.FileNameOf(levelNumber - 1));
        if (!File.Exists(path))
        {
            Skip = $"{path} is missing";
        }
    }
}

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
        // Repeats the place of frame 7, so a hold without movement has to survive as well.
        Hold(frames, 8, 120.5f, 225.25f);
        Hold(frames, 9, 130.25f, 240f);
        Release(frames, 10, 130.25f, 240f);
        frames[14] = frames[14] with { Keys = [Key.Enter] };
        frames[18] = frames[18] with { Text = "Привет #1 \\ " };
        Press(frames, 25, 1080f, 1920f);
        Release(frames, 26, 1080f, 1920f);
        frames[40] = frames[40] with { Keys = [Key.Backspace, Key.Left] };

        var played = PlayBack(Record(frames, _ => Yard), BuildYard, Yard, out var player);

        Assert.False(player.Failed, player.FailureMessage);
        Assert.True(player.Finished);
        // The expectation comes from the recorded frames themselves; only the two keys of frame 40
        // need a correction, since playback gives one key per frame and pushes Left to 41.
        var expected = Describe(frames);
        expected[40] = "key Backspace";
        expected[41] = "key Left";
        Assert.Equal(expected, Describe(played));
    }

    [Fact]
    public void Events_of_one_frame_play_in_the_frames_after_it_and_later_events_keep_their_frames()
    {
        var frames = new RecordedInput[30];
        Fill(frames);
        Press(frames, 5, 300f, 400f);
        // The with expression keeps the press laid down just before, so frame 5 now holds three
        // events, which need frames 5, 6 and 7 to play.
        frames[5] = frames[5] with { Keys = [Key.Tab], Text = "a" };
        for (var f = 6; f < 12; f++)
        {
            Hold(frames, f, 300f, 400f);
        }

        Release(frames, 12, 300f, 400f);

        var played = PlayBack(Record(frames, _ => Yard), BuildYard, Yard, out var player);

        Assert.False(player.Failed, player.FailureMessage);
        var seen = Describe(played);
        Assert.Equal("down (300, 400)", seen[5]);
        Assert.Equal("held (300, 400) key Tab", seen[6]);
        Assert.Equal("held (300, 400) text 'a'", seen[7]);
        Assert.Equal("up (300, 400)", seen[12]);
        // After the release both sides must agree again, idle frames and total length included, so
        // the delay of the key and the text may not carry on.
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

        PlayBack(script, w => BuildYard(w, switchAfterFrames: 10), Yard, out var followed);
        PlayBack(script, w => BuildYard(w, switchAfterFrames: null), Yard, out var stayed);
        // The recording's first check allows 0 seconds, so a world that starts in Gate fails at
        // once, although it has both scenes registered.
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
        // Each coordinate is clamped by itself: the press at (-40, 2500) becomes (0, 1920), and
        // the release at (1200, -3) appears as a Move to (1080, 0).
        Assert.Equal([(0f, 1920f), (1080f, 0f)], points);
    }

    /// <summary>
    /// Call it before Press, Hold and Release: it replaces whole frames, and would wipe out what
    /// they had set.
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

    /// <summary>
    /// Leaves Held as Fill set it, false, so a release frame is not held, whereas Press sets Held
    /// together with Began.
    /// </summary>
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

    /// <summary>
    /// Drives the player until it finishes and returns one entry per frame, at the index of the
    /// frame's number. The cap of 1000 entries stops a script that never ends. A failed script is
    /// reported through player.Failed, so the caller has to check it.
    /// </summary>
    private static RecordedInput[] PlayBack(string scriptText, Action<World> build, string startScene, out ScriptPlayer player)
    {
        var world = new World();
        build(world);
        var host = new HeadlessHost(world, ScriptMode.FrameTime);
        host.LoadScene(startScene);
        player = new ScriptPlayer(InputScript.Parse(scriptText, "recorded.script"));
        var seen = new List<RecordedInput> { default };
        while (!player.Finished && seen.Count < 1000)
        {
            // Input goes in before the frame and is read back after it; with the order turned
            // round, each event would be seen a frame late.
            player.BeforeFrame(world);
            host.Frame();
            var input = RecordedInput.Of(world);
            seen.Add(input with { Keys = input.Keys.ToArray() });
        }

        return [.. seen];
    }

    /// <summary>
    /// PlayBack takes an Action&lt;World&gt;, and a method with an optional second parameter would
    /// not convert to that delegate, hence this overload.
    /// </summary>
    private static void BuildYard(World world) => BuildYard(world, null);

    private static void BuildYard(World world, int? switchAfterFrames)
    {
        world.Scenes.Register(Yard, w =>
        {
            // Only Yard gets the switch, and only when a count is given; with null nothing asks
            // for Gate.
            if (switchAfterFrames is { } n)
            {
                w.CreateObject("Switch").AddComponent<SceneSwitch>().Configure(n, Gate);
            }
        });
        world.Scenes.Register(Gate, _ => { });
    }

    private static string[] Describe(IReadOnlyList<RecordedInput> frames)
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new string[frames.Count];
        for (var f = 1; f < frames.Count; f++)
        {
            var i = frames[f];
            var parts = new List<string>();
            // Began is tested first because a press frame is held too; testing Held first would
            // turn each 'down' into 'held'.
            var pointer = i.Began ? "down" : i.Ended ? "up" : i.Held ? "held" : null;
            if (pointer is not null)
            {
                // The invariant culture writes 120.5 with a point whatever the machine's settings,
                // and whole numbers come without decimals, as in (300, 400).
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
            // The counter is raised before the comparison, so with 10 the load is asked for in the
            // tenth update, and not again in the ones after it.
            if (++frames == after)
            {
                World.Scenes.RequestLoad(target);
            }
        }
    }
}

/// <summary>
/// Nearest rank takes the sorted value at position ceil(p * n), without interpolation. For 1 to
/// 100, handed over in falling order, p50 is the 50th value, 50, p99 the 99th, 99, and the mean
/// 50.5. For 1, 3, 5 the ranks are ceil(1.5) = 2 and ceil(2.97) = 3, giving 3 and 5. A single value
/// is its own mean, percentiles and maximum.
/// </summary>
public class FrameStatisticsTests
{
    [Fact]
    public void Percentiles_are_by_nearest_rank_of_the_sorted_times()
    {
        var hundred = Enumerable.Range(1, 100).Select(i => (double)(101 - i)).ToArray();

        Assert.Equal(new FrameStatistics(100, 50.5, 50, 99, 100), FrameStatistics.From(hundred));
        Assert.Equal(new FrameStatistics(3, 3, 3, 5, 5), FrameStatistics.From([5, 1, 3]));
        Assert.Equal(new FrameStatistics(1, 7, 7, 7, 7), FrameStatistics.From([7]));
    }
}

/// <summary>The windowed modes, run as the built program on the test display; kept few, they are slow.</summary>
public sealed partial class WindowedModesTests : IClassFixture<SmokeDisplay>, IDisposable
{
    private readonly XvfbDisplay display;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("chalkline-windowed-");

    public WindowedModesTests(SmokeDisplay fixture) => display = fixture.Display;

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void A_script_played_in_the_window_ends_like_the_headless_one_and_saves_its_last_frame()
    {
        var script = Path.Combine(dir.FullName, "taps.script");
        File.WriteAllText(script, "press Tap Button\nwait 0.1\nexpect-scene Demo 0\n");
        var png = Path.Combine(dir.FullName, "end.png");

        var passed = RunProgram("--script", script, "--scene", "Demo", "--screenshot", png);
        // Replaces the first script under the same path, which works because the first run has
        // already returned its result.
        File.WriteAllText(script, "wait 0.1\nexpect-scene Menu 0.2\n");
        var failed = RunProgram("--script", script, "--scene", "Demo");

        Assert.True(passed.Code == 0, passed.Describe());
        // A missing picture makes Length throw; an empty or nearly empty one fails the bound.
        Assert.True(new FileInfo(png).Length > 1000, passed.Describe());
        Assert.True(failed.Code == 1, failed.Describe());
        Assert.Contains($"{script} line 2: expected scene 'Menu'", failed.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_benchmark_prints_its_five_lines_and_the_demo_allocates_nothing_per_frame()
    {
        // A frame that allocates every time shows in every run. A one-off event of the machine (a
        // log line from the sound library under load, say) can land in one short run's measured
        // frames, so up to three runs are made and one of them must read 0.
        var allocations = new List<string>();
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var run = RunProgram("--benchmark", "--frames", "20", "--scene", "Demo", "--size", "180x320");

            Assert.True(run.Code == 0, run.Describe());
            var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(5, lines.Length);
            var engine = EngineLine().Match(lines[0]);
            Assert.True(engine.Success, lines[0]);
            Assert.Equal("20", engine.Groups["frames"].Value);
            Assert.Matches(BaselineLine(), lines[1]);
            Assert.Matches(RatioLine(), lines[2]);
            Assert.Matches(FloorLine(), lines[3]);
            Assert.Matches(FloorRatioLine(), lines[4]);
            allocations.Add(engine.Groups["alloc"].Value);
            // Compared as text, so only a printed 0 counts; an average such as 0.4 leads to
            // another attempt.
            if (allocations[^1] == "0")
            {
                return;
            }
        }

        Assert.Fail($"every benchmark run allocated during its steady frames: {string.Join(", ", allocations)} bytes per frame");
    }

    [GeneratedRegex(@"^benchmark frames=(?<frames>\d+) first_frame_ms=\d+ mean_ms=[\d.]+ p50_ms=[\d.]+ p99_ms=[\d.]+ max_ms=[\d.]+ alloc_bytes_per_frame=(?<alloc>[\d.]+) gc0=\d+ gc1=\d+ gc2=\d+ peak_rss_mb=[\d.]+$")]
    private static partial Regex EngineLine();

    /// <summary>
    /// The 20 repeats the --frames argument of the benchmark test, so the two must change together.
    /// </summary>
    [GeneratedRegex(@"^baseline frames=20 mean_ms=[\d.]+ p50_ms=[\d.]+ p99_ms=[\d.]+ max_ms=[\d.]+$")]
    private static partial Regex BaselineLine();

    [GeneratedRegex(@"^ratio mean=[\d.]+ p99=[\d.]+$")]
    private static partial Regex RatioLine();

    [GeneratedRegex(@"^floor frames=20 mean_ms=[\d.]+ p99_ms=[\d.]+$")]
    private static partial Regex FloorLine();

    [GeneratedRegex(@"^ratio_floor mean=[\d.]+ p99=[\d.]+$")]
    private static partial Regex FloorRatioLine();

    /// <summary>
    /// Each run gets this test's own folder and the display shared through the fixture.
    /// </summary>
    private ProcessRun RunProgram(params string[] args) => ChalklineProcess.Run(dir.FullName, display.Display, args);
}
