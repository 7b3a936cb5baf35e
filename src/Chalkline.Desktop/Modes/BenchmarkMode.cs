using System.Diagnostics;
using System.Globalization;
using Chalkline.Desktop.Host;
using Chalkline.Engine;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Raylib_cs;

namespace Chalkline.Desktop.Modes;

/// <summary>What a benchmark run measured.</summary>
public sealed record BenchmarkReport(
    FrameStatistics Engine,
    double FirstFrameMs,
    double AllocatedBytesPerFrame,
    int Gen0,
    int Gen1,
    int Gen2,
    double PeakRssMb,
    FrameStatistics Baseline,
    double UpdateMs,
    double DrawMs,
    double PresentMs,
    int MeshDraws,
    int BaselineMeshes)
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The three lines printed on standard output.</summary>
    public IEnumerable<string> Lines()
    {
        yield return string.Create(Inv,
            $"benchmark frames={Engine.Frames} first_frame_ms={FirstFrameMs:0} mean_ms={Engine.MeanMs:0.00} p50_ms={Engine.P50Ms:0.00} p99_ms={Engine.P99Ms:0.00} max_ms={Engine.MaxMs:0.00} alloc_bytes_per_frame={AllocatedBytesPerFrame:0.##} gc0={Gen0} gc1={Gen1} gc2={Gen2} peak_rss_mb={PeakRssMb:0.0}");
        yield return string.Create(Inv,
            $"baseline frames={Baseline.Frames} mean_ms={Baseline.MeanMs:0.00} p50_ms={Baseline.P50Ms:0.00} p99_ms={Baseline.P99Ms:0.00} max_ms={Baseline.MaxMs:0.00}");
        yield return string.Create(Inv, $"ratio mean={Engine.MeanMs / Baseline.MeanMs:0.00} p99={Engine.P99Ms / Baseline.P99Ms:0.00}");
    }

    /// <summary>Where the engine's frame went (means over the measured frames), for standard error.</summary>
    public string PhaseLine() => string.Create(Inv,
        $"phases update_ms={UpdateMs:0.000} draw_ms={DrawMs:0.000} present_ms={PresentMs:0.000} mesh_draws={MeshDraws} baseline_meshes={BaselineMeshes}");
}

/// <summary>
/// Runs a scene in an uncapped window (no vertical sync, no frame limiter) for a warm-up and then the
/// measured frames, each timed from its start to the end of its buffer swap; then draws the meshes the
/// scene showed after the warm-up in a bare raylib loop for as many frames, and compares the two.
/// With a level's solution driver the level plays while it is measured.
/// </summary>
public static class BenchmarkMode
{
    /// <summary>Measured frames when --frames is not given.</summary>
    public const int DefaultFrames = 600;

    /// <summary>Frames run before measuring: first-use costs (shaders, wedge meshes, JIT) stay out of the figures.</summary>
    public const int WarmupFrames = 60;

    public const int ExitOk = 0;
    public const int ExitFailed = 1;

    /// <summary>
    /// Measures and prints the report. <paramref name="mainEntryTimestamp"/> is the
    /// <see cref="Stopwatch"/> time the program's entry point was reached (for the first frame's time
    /// since the process started).
    /// </summary>
    public static int Run(World world, HostOptions options, int frames, LevelDefinition? level, int difficulty, long mainEntryTimestamp, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);

        var hostOptions = options with { Uncapped = true, VSync = false, FixedFrameTime = ScriptMode.FrameTime };
        using var host = new DesktopHost(world, hostOptions) { FeedWindowInput = false };
        var driver = level is null ? null : AutoplayDriver.ForSolution(level, difficulty);
        var measuring = false;
        long driverBytes = 0;
        if (driver is not null)
        {
            host.BeforeStep = h =>
            {
                // The driver stands in for the player; what it allocates is not the game's.
                var before = GC.GetAllocatedBytesForCurrentThread();
                driver.BeforeFrame(h.World);
                if (measuring)
                {
                    driverBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            };
        }

        if (!host.Open(out var reason))
        {
            error.WriteLine($"{Game.GameInfo.Title}: {reason}");
            return ExitFailed;
        }

        var engineMs = new double[frames];
        var firstFrameMs = double.NaN;
        var measured = 0;
        long allocatedBefore = 0;
        int gen0 = 0, gen1 = 0, gen2 = 0;
        double update = 0, draw = 0, present = 0;
        SceneSnapshot? snapshot = null;
        for (var i = 0; i < WarmupFrames + frames; i++)
        {
            if (i == WarmupFrames)
            {
                snapshot = SceneSnapshot.Take(world);
                gen0 = GC.CollectionCount(0);
                gen1 = GC.CollectionCount(1);
                gen2 = GC.CollectionCount(2);
                measuring = true;
                allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            }

            var start = Stopwatch.GetTimestamp();
            if (!host.RunFrame())
            {
                break;
            }

            var end = Stopwatch.GetTimestamp();
            if (i == 0)
            {
                firstFrameMs = SinceProcessStartMs(mainEntryTimestamp, end);
            }

            if (measuring)
            {
                engineMs[measured++] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
                update += host.LastUpdateTime.TotalMilliseconds;
                draw += host.LastDrawTime.TotalMilliseconds;
                present += (host.LastFrameTime - host.LastUpdateTime - host.LastDrawTime).TotalMilliseconds;
            }
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore - driverBytes;
        measuring = false;
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        gen2 = GC.CollectionCount(2) - gen2;
        var meshDraws = host.SceneRenderer?.MeshDrawsLastFrame ?? 0;
        if (measured == 0 || snapshot is null)
        {
            error.WriteLine($"{Game.GameInfo.Title}: the window closed before any frame was measured");
            return ExitFailed;
        }

        var (baseline, baselineMeshes) = MeasureBaseline(snapshot, measured);
        var n = (double)measured;
        var report = new BenchmarkReport(
            FrameStatistics.From(engineMs.AsSpan(0, measured)),
            firstFrameMs,
            allocated / n,
            gen0,
            gen1,
            gen2,
            PeakRssMb(),
            baseline,
            update / n,
            draw / n,
            present / n,
            meshDraws,
            baselineMeshes);
        foreach (var line in report.Lines())
        {
            output.WriteLine(line);
        }

        error.WriteLine(report.PhaseLine());
        if (driverBytes > 0)
        {
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"(the autoplay driver allocated {driverBytes / n:0.#} bytes per frame, left out above)"));
        }

        return ExitOk;
    }

    private static (FrameStatistics Stats, int Meshes) MeasureBaseline(SceneSnapshot snapshot, int frames)
    {
        using var baseline = new BaselineDrawing(snapshot);
        var times = new double[frames];
        var measured = 0;
        for (var i = 0; i < WarmupFrames + frames && !Raylib.WindowShouldClose(); i++)
        {
            var start = Stopwatch.GetTimestamp();
            baseline.DrawFrame();
            var end = Stopwatch.GetTimestamp();
            if (i >= WarmupFrames)
            {
                times[measured++] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            }
        }

        return (FrameStatistics.From(times.AsSpan(0, measured)), baseline.MeshCount);
    }

    /// <summary>Milliseconds from the process's start to <paramref name="timestamp"/>.</summary>
    private static double SinceProcessStartMs(long mainEntryTimestamp, long timestamp)
    {
        try
        {
            // The process's age now, less what passed since the frame ended.
            using var self = Process.GetCurrentProcess();
            var age = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
            return age - Stopwatch.GetElapsedTime(timestamp).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // No start time to be had: count from the entry point.
            return Stopwatch.GetElapsedTime(mainEntryTimestamp, timestamp).TotalMilliseconds;
        }
    }

    /// <summary>The most memory the process has held, in MB: the kernel's high-water mark where there is one.</summary>
    public static double PeakRssMb()
    {
        try
        {
            if (File.Exists("/proc/self/status"))
            {
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    {
                        var digits = line.AsSpan(6).Trim().TrimEnd("kB").Trim();
                        if (long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var kb))
                        {
                            return kb / 1024.0;
                        }
                    }
                }
            }
        }
        catch (IOException)
        {
            // Fall back to what the runtime knows.
        }

        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}
