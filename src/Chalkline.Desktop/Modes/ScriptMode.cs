using System.Globalization;
using System.Numerics;
using Chalkline.Desktop.Host;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;

namespace Chalkline.Desktop.Modes;

/// <summary>
/// Plays an input script into a world, with or without a window, always stepping by the same frame
/// time so a script plays the same both ways. A safety limit on game time ends a script that cannot
/// finish (a wait for something that never comes).
/// </summary>
public static class ScriptMode
{
    /// <summary>Plays the script from the first scene the command line names, headless or in the window.</summary>
    public static int Start(LaunchContext launch, InputScript script)
    {
        ArgumentNullException.ThrowIfNull(launch);
        var options = launch.Options;
        var world = launch.Worlds.Create();
        world.ScreenSize = new Vector2(options.Width, options.Height);
        if (launch.OpenFirstScene(world) is null)
        {
            return Program.ExitUsage;
        }

        int? frameLimit = options.FramesGiven ? options.Frames : null;
        return options.Headless
            ? RunHeadless(world, script, frameLimit, launch.Error)
            : RunWindowed(world, launch.WindowOptions, script, frameLimit, options.ScreenshotPath, launch.Error);
    }

    /// <summary>Seconds every frame steps the world by in scripted and recorded runs.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>Frames a script's screenshot waits at most for counting numbers and flying items to settle.</summary>
    public const int ScreenshotSettleFrames = 90;

    /// <summary>Game seconds allowed on top of what the script itself asks for.</summary>
    public const float SpareSeconds = 60f;

    public const int ExitOk = 0;
    public const int ExitFailed = 1;

    /// <summary>
    /// The longest a script may take in game time: its waits and scene timeouts, a frame for every
    /// other command, and <see cref="SpareSeconds"/>.
    /// </summary>
    public static double GameTimeLimit(InputScript script)
    {
        ArgumentNullException.ThrowIfNull(script);
        double total = SpareSeconds;
        foreach (var c in script.Commands)
        {
            total += c.Kind is ScriptCommandKind.Wait or ScriptCommandKind.ExpectScene ? c.Seconds : 2 * FrameTime;
        }

        return total;
    }

    /// <summary>
    /// Runs the script on a world without a window, one <see cref="FrameTime"/> frame at a time, until it
    /// ends, fails, the game quits, <paramref name="frameLimit"/> frames ran or the game-time limit is
    /// reached. Returns 0 when it ran to its end, else 1 with the reason written to <paramref name="error"/>.
    /// </summary>
    public static int RunHeadless(World world, InputScript script, int? frameLimit, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(script);
        ArgumentNullException.ThrowIfNull(error);
        var host = new HeadlessHost(world, FrameTime);
        var player = new ScriptPlayer(script);
        var run = new RunLimits(world, script, frameLimit);
        try
        {
            while (!player.Finished && !world.QuitRequested && !run.Exceeded(world))
            {
                player.BeforeFrame(world);
                host.Frame();
                run.Count();
            }
        }
        finally
        {
            world.Quit();
        }

        return Outcome(player, script, world, run, windowClosed: false, error);
    }

    /// <summary>
    /// The same in a window: the window's own mouse and keyboard are ignored, the script feeds the world
    /// before each step, and with <paramref name="screenshotPath"/> the last frame is saved as a PNG.
    /// Returns 0, 1 as <see cref="RunHeadless"/>, or 1 when no window could be opened.
    /// </summary>
    public static int RunWindowed(World world, HostOptions options, InputScript script, int? frameLimit, string? screenshotPath, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(script);
        ArgumentNullException.ThrowIfNull(error);
        var player = new ScriptPlayer(script);
        var run = new RunLimits(world, script, frameLimit);
        var stopped = false;
        var shot = screenshotPath is null;
        var settling = 0;
        using var host = new DesktopHost(world, options with { FixedFrameTime = FrameTime }) { FeedWindowInput = false };
        host.BeforeStep = h =>
        {
            // Frames that only wait for the screenshot to settle feed nothing and count towards no limit.
            if (!player.Finished)
            {
                player.BeforeFrame(h.World);
                run.Count();
            }
        };

        // The picture is of the script's last frame, or, while numbers still count or a bought item
        // is still in the air, of the first frame they have settled in (a second and a half at most).
        host.AfterDraw = h =>
        {
            if (shot || !player.Finished || (h.UiRenderer?.Motion.Busy == true && ++settling < ScreenshotSettleFrames))
            {
                return;
            }

            h.TakeScreenshot(screenshotPath!);
            shot = true;
        };

        var code = host.Run(() =>
        {
            if (player.Finished)
            {
                return !shot;
            }

            stopped = run.Exceeded(world);
            return !stopped;
        });
        if (code != 0)
        {
            return code;
        }

        var closedEarly = !player.Finished && !stopped && !world.QuitRequested;
        return Outcome(player, script, world, run, closedEarly, error);
    }

    private static int Outcome(ScriptPlayer player, InputScript script, World world, RunLimits run, bool windowClosed, TextWriter error)
    {
        if (!player.Finished && world.QuitRequested)
        {
            // The last command may have been the one that quit: it still counts as the end.
            player.BeforeFrame(world);
        }

        if (player.Failed)
        {
            error.WriteLine(player.FailureMessage);
            return ExitFailed;
        }

        if (player.Finished)
        {
            return ExitOk;
        }

        var inv = CultureInfo.InvariantCulture;
        var why = windowClosed ? "the window was closed"
            : world.QuitRequested ? "the game quit"
            : run.FrameLimitReached ? string.Create(inv, $"--frames {run.FrameLimit} frames ran")
            : string.Create(inv, $"{run.TimeLimit:0.#} s of game time passed");
        error.WriteLine(string.Create(inv, $"{script.SourceName}: {why} before the script ended (scene '{world.Scenes.ActiveName}' at {run.Elapsed(world):0.0} s)"));
        return ExitFailed;
    }

    /// <summary>The frame and game-time limits of one run.</summary>
    private sealed class RunLimits
    {
        private readonly double startTime;
        private long frames;

        public RunLimits(World world, InputScript script, int? frameLimit)
        {
            startTime = world.Time.TotalTime;
            TimeLimit = GameTimeLimit(script);
            FrameLimit = frameLimit;
        }

        public double TimeLimit { get; }
        public int? FrameLimit { get; }
        public bool FrameLimitReached => FrameLimit is { } limit && frames >= limit;

        public void Count() => frames++;

        public double Elapsed(World world) => world.Time.TotalTime - startTime;

        public bool Exceeded(World world) => FrameLimitReached || Elapsed(world) > TimeLimit;
    }
}
