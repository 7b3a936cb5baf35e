/*
 * Starts the program as a separate process on a virtual X display and checks its exit code,
 * output, error text and saved picture. The display comes from a class fixture that the tests
 * share, while each test has its own temporary folder for scripts and pictures. Result lines are
 * matched by the generated patterns near the end, whose named groups supply the values compared.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Chalkline.Tests.Desktop.Modes;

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
        // The script file is reused, which works because the first run has already ended. This
        // time the Demo scene stays active, so waiting 0.2 s for Menu fails.
        File.WriteAllText(script, "wait 0.1\nexpect-scene Menu 0.2\n");
        var failed = RunProgram("--script", script, "--scene", "Demo");

        Assert.True(passed.Code == 0, passed.Describe());
        // The size check rules out an empty or nearly empty file; it says nothing about what the
        // picture shows.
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
            // A sixth line when the bare window program sits beside the game (a published build).
            Assert.InRange(lines.Length, 5, 6);
            if (lines.Length == 6)
            {
                Assert.Matches(BareWindowLine(), lines[5]);
            }

            // The order of the lines is fixed: engine, baseline, ratio, floor, floor ratio, then
            // the optional bare window line.
            var engine = EngineLine().Match(lines[0]);
            Assert.True(engine.Success, lines[0]);
            Assert.Equal("20", engine.Groups["frames"].Value);
            Assert.Matches(BaselineLine(), lines[1]);
            Assert.Matches(RatioLine(), lines[2]);
            Assert.Matches(FloorLine(), lines[3]);
            Assert.Matches(FloorRatioLine(), lines[4]);
            allocations.Add(engine.Groups["alloc"].Value);
            // The figure is compared as text, so only a plain "0" ends the test. Readings of 16
            // and then 0 pass on the second run, and three readings above zero reach the failure
            // below, which lists them.
            if (allocations[^1] == "0")
            {
                return;
            }
        }

        Assert.Fail($"every benchmark run allocated during its steady frames: {string.Join(", ", allocations)} bytes per frame");
    }

    [Fact]
    public void The_benchmark_measures_after_its_script_and_fails_with_it()
    {
        var script = Path.Combine(dir.FullName, "open.script");
        File.WriteAllText(script, "press Tap Button\nwait 0.1\n");
        // The press and the wait are played before measuring, and the engine line must still be
        // the first thing printed.
        var measured = RunProgram("--benchmark", "--frames", "10", "--scene", "Demo", "--size", "180x320", "--script", script);
        File.WriteAllText(script, "press Nowhere\n");
        var failed = RunProgram("--benchmark", "--frames", "10", "--scene", "Demo", "--size", "180x320", "--script", script);

        Assert.True(measured.Code == 0, measured.Describe());
        Assert.Matches(EngineLine(), measured.Output.Split('\n')[0]);
        Assert.True(failed.Code == 1, failed.Describe());
        Assert.Contains("no shown, pressable control named 'Nowhere'", failed.Error, StringComparison.Ordinal);
        // A script that fails leaves the output empty, so no figures can be mistaken for a valid
        // measurement.
        Assert.Equal("", failed.Output);
    }

    [Theory]
    // A scene that stands still after its changes is laid from its picture every measured frame; one that moves, never.
    [InlineData(Chalkline.Desktop.Host.ProbeScenes.Still, "100%")]
    [InlineData("Demo", "0%")]
    public void The_benchmark_says_how_often_the_scene_was_laid_from_its_kept_picture(string scene, string share)
    {
        var run = RunProgram("--benchmark", "--frames", "10", "--scene", scene, "--size", "180x320", "--msaa", "off");

        Assert.True(run.Code == 0, run.Describe());
        // The phases line is read from the error stream, apart from the benchmark lines on the
        // output.
        var phases = PhasesLine().Match(run.Error);
        Assert.True(phases.Success, run.Describe());
        Assert.Equal(share, phases.Groups["scene"].Value);
    }

    /// <summary>
    /// The anchors and the fixed field order make a renamed, missing or added field fail the match.
    /// </summary>
    [GeneratedRegex(@"^benchmark frames=(?<frames>\d+) first_frame_ms=\d+ mean_ms=[\d.]+ p50_ms=[\d.]+ p99_ms=[\d.]+ max_ms=[\d.]+ alloc_bytes_per_frame=(?<alloc>[\d.]+) gc0=\d+ gc1=\d+ gc2=\d+ peak_rss_mb=[\d.]+$")]
    private static partial Regex EngineLine();

    /// <summary>
    /// The frame count is written out here and in the floor pattern, so both fit only runs made
    /// with --frames 20.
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
    /// There are no anchors, because other text may surround this line in the error stream. The dot
    /// does not cross a newline, so both parts must stand on the same line.
    /// </summary>
    [GeneratedRegex(@"phases .* scene_reused=(?<scene>\d+%)")]
    private static partial Regex PhasesLine();

    [GeneratedRegex(@"^bare_window first_frame_ms=\d+ peak_rss_mb=[\d.]+$")]
    private static partial Regex BareWindowLine();

    private ProcessRun RunProgram(params string[] args) => ChalklineProcess.Run(dir.FullName, display.Display, args);
}
