/*
 * Runs the program inside the test process and judges its exit code, its output and its error
 * text. Tests write their input into a temporary folder and mostly call Run, which hands
 * Program.Run two string writers and returns what was collected. In the cases here 0 means
 * success, 1 a run that failed and 2 input that was refused. Some tests also read World.Current,
 * static state left by the run just made, so they must read it before starting another. Tests that
 * change environment variables restore them in a finally block, since the whole process shares
 * them.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Chalkline.Desktop;
using Chalkline.Desktop.Demo;
using Chalkline.Desktop.Modes;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Game.Content;
using Chalkline.Game.Services;

namespace Chalkline.Tests.Desktop.Modes;

/// <summary>The command-line modes run in this process without a window: scripts, autoplay, and a missing display.</summary>
public sealed partial class HeadlessModesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so cases do not share this folder, and
    /// Dispose removes it with whatever the runs left inside.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("chalkline-modes-");

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void A_headless_script_presses_the_demo_button_through_the_entry_point_and_the_counter_counts_each_press()
    {
        // The timeout of 0 on the last line means the demo scene must already be active when that
        // line is reached.
        var script = Write("taps.script", $"press {DemoButton}\nwait 0.2\npress {DemoButton}\nexpect-scene {DemoScene.Name} 0\n");

        // Main takes no writers, so this test judges only the exit code and the world the run
        // leaves behind.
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

        // Assert.True is used instead of Assert.Equal so that a wrong code is reported together
        // with the description of the run.
        Assert.True(run.Code == expectedCode, run.Describe());
        Assert.Contains($"{script} {expectedMessage}", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_script_file_is_named_and_exits_with_2()
    {
        // The parent folder does not exist either, and the message must still be the plain one
        // about a file not found.
        var missing = Path.Combine(dir.FullName, "nowhere", "gone.script");

        var run = Run("--headless", "--script", missing, "--scene", DemoScene.Name);

        Assert.True(run.Code == 2, run.Describe());
        Assert.Contains(missing, run.Error, StringComparison.Ordinal);
        Assert.Contains("file not found", run.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("device", "is not a regular file")]
    [InlineData("oversize", "is larger than 4 MB")]
    public void A_script_that_is_not_a_small_regular_file_is_refused_by_name_and_exits_with_2(string kind, string reason)
    {
        // The fifo and the oversize file share the last arm, which only names a path; the file
        // itself is made below. The folder is created here, and the device already exists on the
        // system.
        var path = kind switch
        {
            "folder" => Directory.CreateDirectory(Path.Combine(dir.FullName, "a.script")).FullName,
            "device" => "/dev/zero",
            _ => Path.Combine(dir.FullName, "b.script"),
        };
        if (kind == "fifo")
        {
            Fifo.Make(path);
        }
        else if (kind == "oversize")
        {
            // Valid lines all the way, one byte past the limit.
            var blank = new byte[InputScript.MaxFileBytes + 1];
            blank.AsSpan().Fill((byte)'\n');
            File.WriteAllBytes(path, blank);
        }

        // Opening a fifo that has no writer blocks, and /dev/zero has no end, so a program that
        // read before checking the kind of file would hang. That is why the run goes through
        // Fifo.Within instead of being called directly.
        var run = Fifo.Within(() => Run("--headless", "--script", path, "--scene", DemoScene.Name));

        Assert.True(run.Code == 2, run.Describe());
        Assert.Contains($"{path}: cannot read input script ({reason})", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_just_under_the_size_limit_still_plays()
    {
        var path = Path.Combine(dir.FullName, "long.script");
        var line = System.Text.Encoding.UTF8.GetBytes($"press {DemoButton}\n");
        // Padding and press line together come to exactly MaxFileBytes, so the limit itself is
        // still allowed. The press stands last, so a count of 1 at the end shows that the file was
        // read and played to its final line.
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
        // A regular file stands where a folder is needed. The nested case asks for a folder
        // beneath that file, the other for the file itself, and neither can be created.
        var blocker = Write("plain-file", "in the way");
        var dataDir = nested ? Path.Combine(blocker, "data") : blocker;

        var run = Run("--headless", "--autoplay", "--level", "1", "--data-dir", dataDir);

        Assert.True(run.Code == 2, run.Describe());
        Assert.Contains($"the data folder '{dataDir}' cannot be used", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_that_never_ends_is_stopped_by_the_frame_limit_and_fails()
    {
        // The wait is far longer than 30 frames last, so only the frame limit can end this run.
        var script = Write("long.script", "wait 100\n");

        var run = Run("--headless", "--script", script, "--scene", DemoScene.Name, "--frames", "30");

        Assert.True(run.Code == 1, run.Describe());
        Assert.Contains("--frames 30 frames ran before the script ended", run.Error, StringComparison.Ordinal);
        // The count must be exactly 30, so a loop that ran one frame too many or too few fails
        // here.
        Assert.Equal(30, World.Current!.Time.FrameCount);
    }

    [Fact]
    public void The_game_time_limit_covers_the_scripts_own_waits_and_timeouts_and_a_minute_more()
    {
        var script = InputScript.Parse("wait 2.5\nexpect-scene Game 20\ntap 1 1\n", "limit.script");

        var limit = ScriptMode.GameTimeLimit(script);

        // The wait and the timeout add up to 22.5 s, and the tap has no duration of its own to
        // add. The range leaves up to one second above the sum with the spare time.
        Assert.InRange(limit, 2.5 + 20 + ScriptMode.SpareSeconds, 2.5 + 20 + ScriptMode.SpareSeconds + 1);
    }

    [LevelFileFact(1)]
    public void Headless_autoplay_of_level_1_at_difficulty_1_wins_and_prints_one_line()
    {
        var run = Run("--headless", "--autoplay", "--level", "1", "--difficulty", "1");

        Assert.True(run.Code == 0, run.Describe());
        // Assert.Single also proves that nothing besides the result line reaches the output.
        var line = Assert.Single(Lines(run.Output));
        Assert.StartsWith("level 1 difficulty 1 won ", line, StringComparison.Ordinal);
        Assert.Matches(ResultLine(), line);
    }

    [LevelFileFact(1)]
    public void Autoplay_without_a_level_plays_every_loaded_level_at_each_difficulty_and_exits_0_only_if_all_were_won()
    {
        var catalog = LevelCatalog.Load(new GameConfig().LevelsFolder, new Chalkline.Engine.Platform.MemoryLog());
        // Entries without a definition are left out but keep their index, so level numbers may
        // have gaps. An entry with index 4 gives "level 5 difficulty 1 ", then 2 and 3. The
        // trailing space matters, because the run group of ResultLine captures it as well.
        var expected = catalog.Entries.Where(e => e.Definition is not null)
            .SelectMany(e => new[] { 1, 2, 3 }.Select(d => $"level {e.Index + 1} difficulty {d} "))
            .ToArray();

        var run = Run("--headless", "--autoplay");

        var results = Lines(run.Output).Select(l => ResultLine().Match(l)).ToArray();
        Assert.All(results, r => Assert.True(r.Success, r.Value));
        Assert.Equal(expected, results.Select(r => r.Groups["run"].Value));
        // A lost level does not fail this test; the exit code only has to agree with the outcomes
        // printed.
        Assert.Equal(results.All(r => r.Groups["outcome"].Value == "won") ? 0 : 1, run.Code);
    }

    [LevelFileFact(1)]
    public void Headless_autoplay_on_several_threads_prints_what_one_thread_prints_in_the_same_order()
    {
        var one = Run("--headless", "--autoplay", "--difficulty", "2", "--jobs", "1");
        var several = Run("--headless", "--autoplay", "--difficulty", "2", "--jobs", "4");

        Assert.True(one.Code == 0, one.Describe());
        Assert.Equal(one.Code, several.Code);
        Assert.NotEmpty(Lines(one.Output));
        // Comparing the whole text catches lines that come out in the order the threads finish, as
        // well as results that differ.
        Assert.Equal(one.Output, several.Output);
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
            // The signs are fixed: the first shift of each pair is negative and the second
            // positive, both with two decimals. A line such as "level 3 difficulty 2 taps
            // -0.12/+0.10 s route -0.30/+0.25 units" matches.
            Assert.Matches($@"^level 3 difficulty {d} taps -\d\.\d\d/\+\d\.\d\d s route -\d\.\d\d/\+\d\.\d\d units$", lines[d - 1]);
        }

        // Index 1 is difficulty 2, so asking for one difficulty must print the same line as asking
        // for all three.
        Assert.Equal([lines[1]], Lines(one.Output));
    }

    [LevelFileFact(1)]
    public void Without_a_data_folder_autoplay_leaves_the_players_folder_alone_and_with_one_it_uses_it()
    {
        var playersFolder = dir.CreateSubdirectory("player").FullName;
        var chosenFolder = Path.Combine(dir.FullName, "chosen");
        // The old value may be null, and setting null later removes the variable again, so the
        // finally block restores both cases.
        var previous = Environment.GetEnvironmentVariable("CHALKLINE_DATA_DIR");
        Environment.SetEnvironmentVariable("CHALKLINE_DATA_DIR", playersFolder);
        try
        {
            var inMemory = Run("--headless", "--autoplay", "--level", "1");
            var onDisk = Run("--headless", "--autoplay", "--level", "1", "--difficulty", "2", "--data-dir", chosenFolder);

            Assert.True(inMemory.Code == 0, inMemory.Describe());
            Assert.True(onDisk.Code == 0, onDisk.Describe());
            // This is checked after both runs, so neither the run in memory nor the one with its
            // own folder may have written here.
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
    [InlineData(false)]
    [InlineData(true)]
    public void The_terminal_shows_warnings_and_errors_only_unless_verbose_while_the_log_file_keeps_every_line(bool verbose)
    {
        var data = Path.Combine(dir.FullName, "quiet");
        string[] args = ["--headless", "--autoplay", "--level", "1", "--data-dir", data];

        var run = Run(verbose ? [.. args, "--verbose"] : args);

        Assert.True(run.Code == 0, run.Describe());
        var logged = File.ReadAllLines(Path.Combine(data, Chalkline.Engine.Platform.FileLog.FileName));
        // Finding this Info line in the file shows that the run did log at that level, so an empty
        // terminal below means the lines were held back, not that there were none.
        Assert.Contains(logged, line => line.Contains("[Info] 1........................", StringComparison.Ordinal));
        var infoOnTerminal = Lines(run.Error).Where(line => line.Contains("[Info]", StringComparison.Ordinal)).ToArray();
        if (verbose)
        {
            // Equal counts mean that verbose output neither drops nor repeats an Info line.
            Assert.Equal(logged.Count(line => line.Contains("[Info]", StringComparison.Ordinal)), infoOnTerminal.Length);
        }
        else
        {
            Assert.Empty(infoOnTerminal);
        }
    }

    /// <summary>
    /// The first value is the option the message must name as needing a display, or null where
    /// --headless would help. SCRIPT, RECORD and SHOT are replaced with real paths in the test,
    /// because attribute arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData(null, "--scene", "Demo")]
    [InlineData(null, "--script", "SCRIPT", "--scene", "Demo")]
    [InlineData("--record", "--record", "RECORD")]
    [InlineData("--benchmark", "--benchmark", "--frames", "5")]
    [InlineData(null, "--autoplay", "--level", "1")]
    [InlineData("--screenshot", "--level", "1", "--screenshot", "SHOT")]
    [InlineData("--screenshot", "--script", "SCRIPT", "--screenshot", "SHOT")]
    [InlineData("--check-fit", "--check-fit")]
    public void Every_windowed_mode_without_a_display_says_so_in_one_line_and_what_would_help_and_exits_1(string? windowOnly, params string[] args)
    {
        // Only where a window lives on a display server can there be none; elsewhere a window would open.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Reaching the window layer here would bring the whole test process down.
        var script = Write("idle.script", "wait 0.1\n");
        var filled = args.Select(a => a switch
        {
            "SCRIPT" => script,
            "RECORD" => Path.Combine(dir.FullName, "rec.script"),
            "SHOT" => Path.Combine(dir.FullName, "shot.png"),
            _ => a,
        }).Append("--data-dir").Append(dir.CreateSubdirectory("data").FullName).ToArray();
        // Both variables are cleared, since either one can point to a display: DISPLAY for X11 and
        // WAYLAND_DISPLAY for Wayland.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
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
        if (windowOnly is null)
        {
            Assert.Contains("run with --headless together with --script or --autoplay", line, StringComparison.Ordinal);
        }
        else
        {
            // --headless cannot stand in for a window here, so it is not offered.
            Assert.Contains($"{windowOnly} needs a display", line, StringComparison.Ordinal);
            Assert.DoesNotContain("--headless", line, StringComparison.Ordinal);
        }

        Assert.Equal("", run.Output);
        // The refusal has to come before the recording file is created, so no empty script is left
        // behind.
        Assert.False(File.Exists(Path.Combine(dir.FullName, "rec.script")));
    }

    private const string DemoButton = "Tap Button";
    private const string DemoCounter = "Taps";

    [LevelFileFact(7)]
    public void A_level_file_is_played_as_the_only_level_and_a_bad_one_is_named_with_exit_2()
    {
        // Level 7's file, copied under another name, plays in level 1's place (or another's) and wins as level 7 does.
        var copy = Path.Combine(dir.FullName, "mine.json");
        File.Copy(Path.Combine(new GameConfig().LevelsFolder, LevelCatalog.FileNameOf(6)), copy);
        // The JSON breaks off after the first key, so it cannot be parsed.
        var bad = Write("bad.json", "{ \"title\": ");

        var played = Run("--autoplay", "--headless", "--difficulty", "2", "--level-file", copy);
        // With a level file, --level chooses the place the file is played in and the number
        // reported, here 30; without it the number is 1.
        var placed = Run("--autoplay", "--headless", "--difficulty", "1", "--level", "30", "--level-file", copy);
        var refused = Run("--autoplay", "--headless", "--level-file", bad);

        Assert.True(played.Code == 0, played.Describe());
        Assert.StartsWith("level 1 difficulty 2 won ", Assert.Single(Lines(played.Output)), StringComparison.Ordinal);
        Assert.True(placed.Code == 0, placed.Describe());
        Assert.StartsWith("level 30 difficulty 1 won ", Assert.Single(Lines(placed.Output)), StringComparison.Ordinal);
        Assert.True(refused.Code == 2, refused.Describe());
        Assert.Contains($"--level-file {bad}: bad.json", refused.Error, StringComparison.Ordinal);
        Assert.Equal("", refused.Output);
    }

    /// <summary>
    /// The run group ends with its space so that it can be compared directly with the expected
    /// prefixes. The anchors reject a line with anything before or after the result.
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
    /// Trimming happens together with dropping empty entries, so lines of nothing but white space
    /// disappear too.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static ProcessRun Run(params string[] args)
    {
        // A fixed newline keeps the collected text the same on every platform.
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var code = Program.Run(args, output, error);
        return new ProcessRun(code, output.ToString(), error.ToString());
    }
}
