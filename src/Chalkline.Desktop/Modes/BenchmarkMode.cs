using System.Diagnostics;
using System.Globalization;
using Chalkline.Desktop.Host;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Game;
using Chalkline.Game.Autoplay;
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
    int Meshes,
    long Triangles,
    int BaselineMeshes,
    FrameStatistics Floor,
    bool Multisampled,
    double UiReusedShare,
    double SceneReusedShare = 0,
    double UiPatchedShare = 0)
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The five lines printed on standard output.</summary>
    public IEnumerable<string> Lines()
    {
        yield return string.Create(Inv,
            $"benchmark frames={Engine.Frames} first_frame_ms={FirstFrameMs:0} mean_ms={Engine.MeanMs:0.00} p50_ms={Engine.P50Ms:0.00} p99_ms={Engine.P99Ms:0.00} max_ms={Engine.MaxMs:0.00} alloc_bytes_per_frame={AllocatedBytesPerFrame:0.##} gc0={Gen0} gc1={Gen1} gc2={Gen2} peak_rss_mb={PeakRssMb:0.0}");
        yield return string.Create(Inv,
            $"baseline frames={Baseline.Frames} mean_ms={Baseline.MeanMs:0.00} p50_ms={Baseline.P50Ms:0.00} p99_ms={Baseline.P99Ms:0.00} max_ms={Baseline.MaxMs:0.00}");
        yield return string.Create(Inv, $"ratio mean={Engine.MeanMs / Baseline.MeanMs:0.00} p99={Engine.P99Ms / Baseline.P99Ms:0.00}");
        yield return string.Create(Inv, $"floor frames={Floor.Frames} mean_ms={Floor.MeanMs:0.00} p99_ms={Floor.P99Ms:0.00}");
        yield return string.Create(Inv, $"ratio_floor mean={Engine.MeanMs / Floor.MeanMs:0.00} p99={Engine.P99Ms / Floor.P99Ms:0.00}");
    }

    /// <summary>Where the engine's frame went (means over the measured frames), for standard error.</summary>
    public string PhaseLine() => string.Create(Inv,
        $"phases update_ms={UpdateMs:0.000} draw_ms={DrawMs:0.000} present_ms={PresentMs:0.000} mesh_draws={MeshDraws} meshes={Meshes} triangles={Triangles} baseline_meshes={BaselineMeshes} msaa={(Multisampled ? "4x" : "off")} ui_reused={UiReusedShare:0%} ui_patched={UiPatchedShare:0%} scene_reused={SceneReusedShare:0%}");
}

/// <summary>
/// Runs a scene in an uncapped window (no vertical sync, no frame limiter): a warm-up, then the
/// measured frames, each timed from its start to the end of its buffer swap. A bare raylib loop draws
/// the meshes the scene showed after the warm-up as often, and a floor loop that only clears and
/// presents the same framebuffer; the three take turns in blocks, so a machine that gets busier or
/// quieter meanwhile weighs on all alike. With a level's solution driver the level plays while it
/// is measured.
/// </summary>
public static class BenchmarkMode
{
    /// <summary>Measures the frames of the first scene the command line names, the level autoplayed when one is given.</summary>
    public static int Start(LaunchContext launch, InputScript? script = null)
    {
        ArgumentNullException.ThrowIfNull(launch);
        var (options, worlds) = (launch.Options, launch.Worlds);
        var difficulty = options.Difficulty ?? AutoplayMode.DefaultDifficulty;
        var world = worlds.Create();
        var scene = launch.FirstScene(world);
        if (scene is null)
        {
            return Program.ExitUsage;
        }

        // Asked once the window is open: the game's services are read while it opens.
        LevelDefinition? LevelAndScene(out bool playable)
        {
            LevelDefinition? level = null;
            if (options.Level is { } number)
            {
                level = worlds.Catalog.Definition(number - 1);
                if (level is null)
                {
                    launch.Error.WriteLine($"{GameInfo.Title}: level {number.ToString(CultureInfo.InvariantCulture)} cannot be played: {worlds.Catalog.Problem(number - 1)}");
                    playable = false;
                    return null;
                }
            }

            world.LoadSceneNow(scene);
            playable = true;
            return level;
        }

        var frames = options.FramesGiven ? options.Frames : DefaultFrames;
        var report = Run(world, launch.WindowOptions, frames, LevelAndScene, difficulty, launch.MainEntryTimestamp, launch.Output, launch.Error, script);
        if (report == ExitOk && BareWindowRun.Measure(options.Width, options.Height, launch.Error) is { } bare)
        {
            launch.Output.WriteLine(bare.Line());
        }

        return report;
    }

    /// <summary>What is measured, found once the window is open: the level to autoplay (null for none); false when it cannot be played.</summary>
    public delegate LevelDefinition? OpenScene(out bool playable);

    /// <summary>Measured frames when --frames is not given.</summary>
    public const int DefaultFrames = 600;

    /// <summary>Frames run before measuring: first-use costs (shaders, wedge meshes, JIT) stay out of the figures.</summary>
    public const int WarmupFrames = 60;

    /// <summary>Engine frames, then as many bare ones, then as many floor ones, in turn.</summary>
    public const int BlockFrames = 30;

    public const int ExitOk = 0;
    public const int ExitFailed = 1;

    /// <summary>
    /// Measures and prints the report. <paramref name="mainEntryTimestamp"/> is the
    /// <see cref="Stopwatch"/> time the program's entry point was reached (for the first frame's time
    /// since the process started, when the process's own start time cannot be read).
    /// </summary>
    /// With <paramref name="script"/> the script plays first (in place of the level's solution), and
    /// the frames after its end are measured: a panel it opened stays open.
    public static int Run(World world, HostOptions options, int frames, OpenScene openScene, int difficulty, long mainEntryTimestamp, TextWriter output, TextWriter error, InputScript? script = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(openScene);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);

        var hostOptions = options with { Uncapped = true, VSync = false, FixedFrameTime = ScriptMode.FrameTime };
        using var host = new DesktopHost(world, hostOptions) { FeedWindowInput = false };
        if (!host.Open(out var reason))
        {
            error.WriteLine($"{Game.GameInfo.Title}: {reason}");
            return ExitFailed;
        }

        var level = openScene(out var playable);
        if (!playable)
        {
            return ExitFailed;
        }

        var firstFrameMs = double.NaN;
        if (script is not null)
        {
            var played = PlayScript(host, script, mainEntryTimestamp, error, out firstFrameMs);
            if (played != ExitOk)
            {
                return played;
            }
        }

        var driver = level is null || script is not null ? null : AutoplayDriver.ForSolution(level, difficulty);
        long driverBytes = 0;
        if (driver is not null)
        {
            host.BeforeStep = h =>
            {
                // The driver stands in for the player; what it allocates is not the game's.
                var before = GC.GetAllocatedBytesForCurrentThread();
                driver.BeforeFrame(h.World);
                driverBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            };
        }

        for (var i = 0; i < WarmupFrames; i++)
        {
            if (!host.RunFrame())
            {
                error.WriteLine($"{Game.GameInfo.Title}: the window closed before any frame was measured");
                return ExitFailed;
            }

            if (i == 0 && script is null)
            {
                firstFrameMs = SinceProcessStartMs(mainEntryTimestamp, Stopwatch.GetTimestamp());
            }
        }

        var snapshot = SceneSnapshot.Take(world);
        using var baseline = new BaselineDrawing(snapshot);
        for (var i = 0; i < WarmupFrames; i++)
        {
            baseline.DrawFrame();
        }

        var engine = new EngineFrames(host, frames);
        var bare = new double[frames];
        var bareCount = 0;
        var floor = new double[frames];
        var floorCount = 0;
        for (var i = 0; i < WarmupFrames; i++)
        {
            ClearAndPresent(snapshot);
        }

        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var open = true;
        while (open && (engine.Count < frames || bareCount < frames || floorCount < frames))
        {
            for (var k = 0; open && k < BlockFrames && engine.Count < frames; k++)
            {
                var driverBefore = driverBytes;
                open = engine.Run();
                if (open)
                {
                    engine.LeaveOut(driverBytes - driverBefore);
                }
            }

            for (var k = 0; open && k < BlockFrames && bareCount < frames; k++)
            {
                open = !Raylib.WindowShouldClose();
                var start = Stopwatch.GetTimestamp();
                baseline.DrawFrame();
                bare[bareCount++] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            for (var k = 0; open && k < BlockFrames && floorCount < frames; k++)
            {
                open = !Raylib.WindowShouldClose();
                var start = Stopwatch.GetTimestamp();
                ClearAndPresent(snapshot);
                floor[floorCount++] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }

        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        gen2 = GC.CollectionCount(2) - gen2;
        if (engine.Count == 0 || bareCount == 0 || floorCount == 0)
        {
            error.WriteLine($"{Game.GameInfo.Title}: the window closed before any frame was measured");
            return ExitFailed;
        }

        var n = (double)engine.Count;
        var report = new BenchmarkReport(
            FrameStatistics.From(engine.Times),
            firstFrameMs,
            engine.AllocatedBytes / n,
            gen0,
            gen1,
            gen2,
            PeakRssMb(),
            FrameStatistics.From(bare.AsSpan(0, bareCount)),
            engine.UpdateMs / n,
            engine.DrawMs / n,
            engine.PresentMs / n,
            host.SceneRenderer?.MeshDrawsLastFrame ?? 0,
            host.SceneRenderer?.MeshesLastFrame ?? 0,
            host.SceneRenderer?.TrianglesLastFrame ?? 0,
            baseline.MeshCount,
            FrameStatistics.From(floor.AsSpan(0, floorCount)),
            host.Multisampled,
            engine.UiReused / n,
            engine.SceneReused / n,
            engine.UiPatched / n);
        foreach (var line in report.Lines())
        {
            output.WriteLine(line);
        }

        error.WriteLine(report.PhaseLine());
        error.WriteLine(MemoryLine());
        if (engine.SceneChanges > 0)
        {
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"(the measured frames changed scene {engine.SceneChanges} time(s); the loading frames and each new screen's first allocated {engine.SceneChangeBytes / 1024.0:0.#} KB, left out above)"));
        }

        if (driverBytes > 0)
        {
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"(the autoplay driver allocated {engine.LeftOutBytes / n:0.#} bytes per measured frame, left out above)"));
        }

        return ExitOk;
    }

    /// <summary>
    /// Plays the script in the window, a frame at a time, to its end; 0, or 1 with the reason on
    /// <paramref name="error"/> when it failed, ran out of game time or the window closed.
    /// </summary>
    private static int PlayScript(DesktopHost host, InputScript script, long mainEntryTimestamp, TextWriter error, out double firstFrameMs)
    {
        firstFrameMs = double.NaN;
        var player = new ScriptPlayer(script);
        host.BeforeStep = h => player.BeforeFrame(h.World);
        var limit = ScriptMode.GameTimeLimit(script) / ScriptMode.FrameTime;
        try
        {
            for (var frame = 0; !player.Finished; frame++)
            {
                if (frame > limit || !host.RunFrame())
                {
                    error.WriteLine($"{Game.GameInfo.Title}: {script.SourceName}: the script did not end before the measured frames (scene '{host.World.Scenes.ActiveName}')");
                    return ExitFailed;
                }

                if (frame == 0)
                {
                    firstFrameMs = SinceProcessStartMs(mainEntryTimestamp, Stopwatch.GetTimestamp());
                }
            }
        }
        finally
        {
            host.BeforeStep = null;
        }

        if (player.Failed)
        {
            error.WriteLine(player.FailureMessage);
            return ExitFailed;
        }

        return ExitOk;
    }

    /// <summary>The least a frame can cost in this window: clear to the scene's colour and present.</summary>
    private static void ClearAndPresent(SceneSnapshot snapshot)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(snapshot.Background);
        Raylib.EndDrawing();
    }

    /// <summary>The measured engine frames: their times, phases and what they allocated.</summary>
    private sealed class EngineFrames
    {
        private readonly DesktopHost host;
        private readonly double[] times;
        private bool settling;

        public EngineFrames(DesktopHost host, int capacity)
        {
            this.host = host;
            times = new double[capacity];
        }

        public int Count { get; private set; }
        public ReadOnlySpan<double> Times => times.AsSpan(0, Count);
        public long AllocatedBytes { get; private set; }
        public long LeftOutBytes { get; private set; }

        /// <summary>Scenes loaded during the measured frames, and what their loading frames and first frames allocated.</summary>
        public int SceneChanges { get; private set; }
        public long SceneChangeBytes { get; private set; }
        public double UpdateMs { get; private set; }
        public double DrawMs { get; private set; }
        public double PresentMs { get; private set; }

        /// <summary>Measured frames whose UI was last frame's picture, laid over as it was.</summary>
        public int UiReused { get; private set; }

        /// <summary>Measured frames whose scene stood still and was copied from its kept picture.</summary>
        public int SceneReused { get; private set; }

        /// <summary>Measured frames whose UI changed in a few cells only, drawn in place there over the picture.</summary>
        public int UiPatched { get; private set; }

        /// <summary>Runs and times one frame; false when the window closed instead.</summary>
        public bool Run()
        {
            var loadsBefore = host.World.Scenes.Loads;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            if (!host.RunFrame())
            {
                return false;
            }

            var end = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;

            // Building a screen makes its objects: the frame that loads one and the new screen's
            // first (its starts) are counted apart, so the figure is what a screen costs to run.
            var loads = host.World.Scenes.Loads;
            if (loads != loadsBefore || settling)
            {
                settling = loads != loadsBefore;
                if (loads != loadsBefore)
                {
                    SceneChanges += loads - loadsBefore;
                }

                SceneChangeBytes += bytes;
            }
            else
            {
                AllocatedBytes += bytes;
            }

            times[Count++] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            UpdateMs += host.LastUpdateTime.TotalMilliseconds;
            DrawMs += host.LastDrawTime.TotalMilliseconds;
            PresentMs += (host.LastFrameTime - host.LastUpdateTime - host.LastDrawTime).TotalMilliseconds;
            if (host.UiRenderer?.LastMode == Rendering.UiLayerMode.Reused)
            {
                UiReused++;
            }

            if (host.SceneRenderer?.LastPictureMode == Rendering.SceneFrameMode.Shown)
            {
                SceneReused++;
            }

            if (host.UiRenderer?.LastMode == Rendering.UiLayerMode.Patched)
            {
                UiPatched++;
            }

            return true;
        }

        /// <summary>Takes bytes that were not the game's (the driver's) out of the count.</summary>
        public void LeaveOut(long bytes)
        {
            AllocatedBytes -= bytes;
            LeftOutBytes += bytes;
        }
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

    /// <summary>
    /// Where the resident memory is after the measured frames, for standard error: the managed heap
    /// (before any collection that is everything allocated so far), the collections made since the
    /// start, and on Linux the kernel's split of the resident pages into anonymous and mapped files.
    /// </summary>
    public static string MemoryLine()
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"memory managed_mb={GC.GetTotalMemory(false) / Mb:0.0} managed_allocated_mb={GC.GetTotalAllocatedBytes() / Mb:0.0} collections={GC.CollectionCount(0)}");
        long rss = -1, anonymous = -1;
        try
        {
            if (File.Exists("/proc/self/smaps_rollup"))
            {
                foreach (var entry in File.ReadLines("/proc/self/smaps_rollup"))
                {
                    if (entry.StartsWith("Rss:", StringComparison.Ordinal))
                    {
                        rss = Kilobytes(entry);
                    }
                    else if (entry.StartsWith("Anonymous:", StringComparison.Ordinal))
                    {
                        anonymous = Kilobytes(entry);
                    }
                }
            }
        }
        catch (IOException)
        {
            // The runtime's own figures stand alone.
        }

        return rss < 0 || anonymous < 0
            ? line
            : line + string.Create(CultureInfo.InvariantCulture, $" rss_mb={rss / 1024.0:0.0} anonymous_mb={anonymous / 1024.0:0.0} mapped_mb={(rss - anonymous) / 1024.0:0.0}");

        static long Kilobytes(string entry) =>
            long.TryParse(entry.AsSpan(entry.IndexOf(':', StringComparison.Ordinal) + 1).Trim().TrimEnd("kB").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb : -1;
    }

    private const double Mb = 1024.0 * 1024.0;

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
