using System.Globalization;
using System.Numerics;
using Chalkline.Desktop.Cli;
using Chalkline.Desktop.Host;
using Chalkline.Desktop.Modes;
using Chalkline.Desktop.Platform;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Platform;
using Chalkline.Game;
using Chalkline.Game.Content;
using Chalkline.Game.Platform;
using Chalkline.Game.Services;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Chalkline.Desktop;

public static class Program
{
    public const string PreferencesFileName = "prefs.json";

    /// <summary>The scene the game opens in when neither --level nor --scene is given.</summary>
    public const string DefaultScene = "Menu";

    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = CommandLine.ExitUsage;

    private static long mainEntryTimestamp;

    private enum Mode
    {
        Play,
        Script,
        Record,
        Autoplay,
        Benchmark,
        Edit,
    }

    public static int Main(string[] args)
    {
        mainEntryTimestamp = Stopwatch.GetTimestamp();
        NativeHeap.KeepSmall();
        FileSizeLimit.FailWritesInsteadOfStopping();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>
    /// Runs the program with its output going to the writers given: the mode's report lines to
    /// <paramref name="output"/>, problems to <paramref name="error"/>. Returns the exit code: 0 when the
    /// run did what it was asked, 1 when it failed (a lost level, a failed script expectation, no
    /// display), 2 for a bad command line or a bad script file.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (mainEntryTimestamp == 0)
        {
            mainEntryTimestamp = Stopwatch.GetTimestamp();
        }

        // The level files do not depend on the command line: they are read meanwhile, and what the
        // reader had to say reaches the run's log once there is one.
        var config = new GameConfig();
        var earlyLog = new MemoryLog();
        var earlyLevels = Task.Run(() => LevelCatalog.Load(config.LevelsFolder, earlyLog, config.MaxLevels));
        var (options, exitCode) = CommandLine.Parse(args, output, error);
        if (options is null)
        {
            return exitCode;
        }

        if (options.CheckFit)
        {
            if (!DisplayProbe.CanOpenWindow(Environment.GetEnvironmentVariable, out var noDisplay, "--check-fit"))
            {
                error.WriteLine($"{GameInfo.Title}: {noDisplay}");
                return ExitFailed;
            }

            return Modes.FitCheckMode.Run(output, error);
        }

        // The level editor's level is opened first: a file that cannot be edited is said before any window.
        Game.Editing.EditorFolders? editFolders = null;
        Game.Editing.LevelDocument? editDocument = null;
        if (options.Edit is { } edit)
        {
            editFolders = Editor.EditMode.Folders(options, config, Environment.GetEnvironmentVariable);
            editDocument = Editor.EditMode.Open(edit, editFolders, error, out var editCode);
            if (editDocument is null)
            {
                return editCode;
            }
        }

        if (options.ListControls is { } listedScene)
        {
            // With --edit the editor's scenes can be listed too.
            Action<Engine.World, GameServices>? editorScenes = editDocument is null ? null
                : (w, services) => Game.Editing.EditorScene.Register(w, new Game.Editing.EditorSession(editDocument, editFolders!, services));
            return ListControlsMode.Run(listedScene, options.Language, output, error, editorScenes);
        }

        // A level file given on the command line takes the place of the level it is opened as.
        Task<LevelCatalog> levels = earlyLevels;
        if (options.LevelFile is { } levelFile)
        {
            try
            {
                var definition = LevelReader.ReadFile(levelFile);
                var slot = (options.Level ?? 1) - 1;
                levels = earlyLevels.ContinueWith(read => read.GetAwaiter().GetResult().With(slot, definition), TaskScheduler.Default);
                options = options with { Level = slot + 1 };
            }
            catch (LevelFormatException e)
            {
                error.WriteLine($"{GameInfo.Title}: --level-file {levelFile}: {e.Message}");
                return ExitUsage;
            }
        }

        var mode = ModeOf(options);
        if (Conflict(options) is { } conflict)
        {
            error.WriteLine($"{GameInfo.Title}: {conflict}");
            return ExitUsage;
        }

        if (options.Autoplay && (options.Headless || options.Margins))
        {
            // Many short levels without a window: the frame's hot code is optimised before the
            // level files' reader fills the runtime's queue (docs/benchmark.md).
            _ = HotPaths.Prime();
        }

        InputScript? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                script = InputScript.Load(scriptPath);
            }
            catch (ScriptFormatException e)
            {
                error.WriteLine(e.Message);
                return ExitUsage;
            }
        }

        if (options.RecordPath is { } recordPath && RecordTargetProblem(recordPath) is { } recordProblem)
        {
            error.WriteLine($"{GameInfo.Title}: {recordProblem}");
            return ExitUsage;
        }

        // The window layer crashes the process without a display: ask before anything opens one.
        if (!options.Headless && !options.Margins && !DisplayProbe.CanOpenWindow(Environment.GetEnvironmentVariable, out var noWindow, WindowOnlyOption(options)))
        {
            error.WriteLine($"{GameInfo.Title}: {noWindow}");
            return ExitFailed;
        }

        if (options.ScreenshotPath is not null && mode is not (Mode.Play or Mode.Script or Mode.Edit))
        {
            error.WriteLine($"{GameInfo.Title}: --screenshot is taken only when playing or running a script; ignored");
        }

        // Only playing keeps progress in the player's data folder; runs that replay, record or
        // measure use a fresh store in memory unless a folder is named. The editor's plays never
        // touch the player's progress: its folder is only where the player's own levels go.
        string? dataDir = null;
        if ((mode == Mode.Play || options.DataDir is not null) && options.Edit is null)
        {
            dataDir = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
            try
            {
                Directory.CreateDirectory(dataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                error.WriteLine($"{GameInfo.Title}: the data folder '{dataDir}' cannot be used: {e.Message}");
                // A folder named on the command line is a bad command line; one found by itself is a failed run.
                return options.DataDir is not null ? ExitUsage : ExitFailed;
            }
        }

        // The terminal gets warnings and errors (everything with --verbose); the file gets every line.
        var terminalLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        using var fileLog = dataDir is null ? null : new FileLog(dataDir, error) { TerminalLevel = terminalLevel };
        ILog log = fileLog is null ? new StandardErrorLog(error, options.Verbose) : fileLog;
        var previousFallback = Debug.Fallback;
        Debug.Fallback = log;
        try
        {
            // The mail and links come from the data folder's settings; a run in memory reads none.
            var settings = SettingsFile.Load(dataDir, Environment.GetEnvironmentVariable, log);
            var switches = AdSwitches.Read(Environment.GetEnvironmentVariable, settings.Ads, settings.Analytics, log);
            var repeatable = mode != Mode.Play;

            // Disposed at quit: what is queued reaches the file for at most a second.
            using var analytics = new JsonLinesAnalytics(dataDir, switches.Analytics, SystemClock.Instance, log);
            // The texts are read and the services put together on a worker too: the window opens
            // meanwhile, and the first scene built waits for them.
            var game = Task.Run(() =>
            {
                var levelsRead = levels.GetAwaiter().GetResult();
                foreach (var (level, message) in earlyLog.Entries)
                {
                    log.Write(level, message);
                }

                // Playing reads the player's own levels from the data folder, for the map's second page.
                var gameConfig = dataDir is null ? config : config with { PlayerLevelsFolder = Path.Combine(dataDir, PlayerLevels.FolderName) };
                return GameServices.Load(gameConfig, log, levelsRead).With(settings)
                    .WithAds(new SimulatedAdProvider(switches.Ads), analytics, repeatable, AdUnits.From(settings.Units))
                    .WithColours(options.Colours);
            });
            var worlds = new WorldFactory(log, game, dataDir, options.Language, repeatable, switches.Ads);
            if (editDocument is not null)
            {
                Editor.EditMode.AddScenes(worlds, editDocument, editFolders!, options.Difficulty);
            }

            var launch = new LaunchContext(options, worlds, output, error, mainEntryTimestamp);
            try
            {
                return mode switch
                {
                    Mode.Autoplay => AutoplayMode.Start(launch),
                    Mode.Benchmark => BenchmarkMode.Start(launch, script),
                    Mode.Script => ScriptMode.Start(launch, script!),
                    Mode.Record => RecordMode.Start(launch),
                    Mode.Edit => Editor.EditMode.Start(launch, editDocument!, editFolders!),
                    _ => PlayMode.Start(launch),
                };
            }
            finally
            {
                // A run that ended before its first scene still lets the worker finish with the log
                // and the analytics it writes to, before they are closed.
                ((IAsyncResult)game).AsyncWaitHandle.WaitOne();
            }
        }
        finally
        {
            Debug.Fallback = previousFallback;
        }
    }

    private static Mode ModeOf(LaunchOptions o) =>
        o.Benchmark ? Mode.Benchmark
        : o.Autoplay ? Mode.Autoplay
        : o.ScriptPath is not null ? Mode.Script
        : o.RecordPath is not null ? Mode.Record
        : o.Edit is not null ? Mode.Edit
        : Mode.Play;

    private static string? Conflict(LaunchOptions o)
    {
        if (o.Benchmark && o.Headless)
        {
            return "--benchmark measures the window: it cannot run with --headless";
        }

        if ((o.Benchmark || o.Autoplay) && (o.RecordPath is not null || (o.Autoplay && o.ScriptPath is not null)))
        {
            return $"{(o.Autoplay ? "--autoplay" : "--benchmark")} drives the game itself: give no {(o.RecordPath is not null ? "--record" : "--script")} with it";
        }

        if (o.ScriptPath is not null && o.RecordPath is not null)
        {
            return "give either --script (play a script) or --record (write one), not both";
        }

        if (o.Benchmark && o.Autoplay && o.Level is null)
        {
            return "--benchmark --autoplay needs --level N: a benchmark measures one level";
        }

        return null;
    }

    /// <summary>The option asked for that no headless run can stand in for, if any.</summary>
    private static string? WindowOnlyOption(LaunchOptions o) =>
        o.ScreenshotPath is not null ? "--screenshot"
        : o.RecordPath is not null ? "--record"
        : o.Benchmark ? "--benchmark"
        : null;

    private static string? RecordTargetProblem(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            return $"{path}: cannot record there, the folder '{folder}' does not exist";
        }

        return Directory.Exists(path) ? $"{path}: cannot record there, it is a folder" : null;
    }
}
