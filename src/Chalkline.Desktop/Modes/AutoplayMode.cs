using System.Globalization;
using Chalkline.Desktop.Host;
using Chalkline.Engine;
using Chalkline.Game;
using Chalkline.Game.Autoplay;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Desktop.Modes;

/// <summary>One level to play at one difficulty (both 1-based).</summary>
public readonly record struct AutoplayRun(int Level, int Difficulty);

/// <summary>
/// Plays levels with their stored solutions and prints one line per level and difficulty:
/// <c>level N difficulty D won|lost T s</c>. Without a window every run gets a fresh world (and,
/// unless a data folder was given, a fresh store); in the window they follow each other in one.
/// </summary>
public static class AutoplayMode
{
    /// <summary>Plays the planned levels headless or in the window, or measures their margins.</summary>
    public static int Start(LaunchContext launch)
    {
        ArgumentNullException.ThrowIfNull(launch);
        var (options, worlds) = (launch.Options, launch.Worlds);
        if (options.Margins)
        {
            // The margins of one level are wanted at every difficulty unless one is named.
            var measured = options.Level is { } one && options.Difficulty is null
                ? Enumerable.Range(Cli.CommandLine.MinDifficulty, Cli.CommandLine.MaxDifficulty - Cli.CommandLine.MinDifficulty + 1).Select(d => new AutoplayRun(one, d)).ToList()
                : Plan(worlds.Catalog, options.Level, options.Difficulty);
            return RunMargins(worlds, measured, launch.Output, launch.Error, options.JobCount);
        }

        var runs = Plan(worlds.Catalog, options.Level, options.Difficulty);

        return options.Headless
            ? RunHeadless(worlds, runs, launch.Output, launch.Error, options.JobCount)
            : RunWindowed(worlds, launch.WindowOptions, runs, launch.Output, launch.Error);
    }

    public const int ExitAllWon = 0;
    public const int ExitSomeLost = 1;

    /// <summary>Difficulty played with --level when none is given.</summary>
    public const int DefaultDifficulty = 1;

    /// <summary>
    /// What to play: the one level given (at <paramref name="difficulty"/>, or 1), or every level that
    /// loaded, at the given difficulty or at each of them.
    /// </summary>
    public static IReadOnlyList<AutoplayRun> Plan(LevelCatalog catalog, int? level, int? difficulty)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        if (level is { } only)
        {
            return [new AutoplayRun(only, difficulty ?? DefaultDifficulty)];
        }

        var runs = new List<AutoplayRun>();
        foreach (var entry in catalog.Entries)
        {
            if (entry.Definition is null)
            {
                continue;
            }

            for (var d = Cli.CommandLine.MinDifficulty; d <= Cli.CommandLine.MaxDifficulty; d++)
            {
                if (difficulty is null || difficulty == d)
                {
                    runs.Add(new AutoplayRun(entry.Index + 1, d));
                }
            }
        }

        return runs;
    }

    /// <summary>
    /// Plays each run without a window, on up to <paramref name="jobs"/> threads at once (each run in
    /// a world of its own from a fresh start, so where it runs changes nothing), and prints the lines
    /// in the runs' order; returns 0 when every one was won.
    /// </summary>
    public static int RunHeadless(WorldFactory worlds, IReadOnlyList<AutoplayRun> runs, TextWriter output, TextWriter error, int jobs = 1) =>
        EachHeadless(worlds, runs, output, error, jobs, run =>
        {
            GameStatics.Reset();
            var world = worlds.Create();
            try
            {
                var result = LevelAutoplay.Play(world, worlds.Catalog, run.Level, run.Difficulty);
                return (result.Line, result.Won);
            }
            finally
            {
                world.Quit();
            }
        });

    /// <summary>
    /// Measures each run's margins without a window (a window would only slow the search) and prints
    /// one line each; returns 0 when every stored solution won.
    /// </summary>
    public static int RunMargins(WorldFactory worlds, IReadOnlyList<AutoplayRun> runs, TextWriter output, TextWriter error, int jobs = 1) =>
        EachHeadless(worlds, runs, output, error, jobs, run =>
        {
            var level = worlds.Catalog.Definition(run.Level - 1);
            if (level is null)
            {
                return (new MarginResult(run.Level, run.Difficulty, false, 0, 0, 0, 0).Line, false);
            }

            GameStatics.Reset();
            var result = AutoplayMargins.Measure(worlds.Create, level, run.Level, run.Difficulty);
            return (result.Line, result.SolutionWins);
        });

    // Runs each one on worlds of its own, prints its line, and tells whether all of them went well.
    // Lines (and the note on a level that cannot be played) come out in the runs' order whatever
    // order the threads finish them in.
    private static int EachHeadless(WorldFactory worlds, IReadOnlyList<AutoplayRun> runs, TextWriter output, TextWriter error, int jobs, Func<AutoplayRun, (string Line, bool Good)> play)
    {
        ArgumentNullException.ThrowIfNull(worlds);
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (!AnyToPlay(runs, error))
        {
            return ExitSomeLost;
        }

        var allGood = true;
        // Worlds over one store on disk share progress, so they take turns.
        if (jobs <= 1 || runs.Count == 1 || !worlds.InMemory)
        {
            foreach (var run in runs)
            {
                ReportUnplayable(worlds.Catalog, run, error);
                var (line, good) = play(run);
                output.WriteLine(line);
                allGood &= good;
            }

            return allGood ? ExitAllWon : ExitSomeLost;
        }

        using var parallel = new ParallelRuns<(string Line, bool Good)>(runs.Count, i => play(runs[i]), Math.Min(jobs, runs.Count));
        for (var i = 0; i < runs.Count; i++)
        {
            ReportUnplayable(worlds.Catalog, runs[i], error);
            var (line, good) = parallel.Result(i);
            output.WriteLine(line);
            allGood &= good;
        }

        return allGood ? ExitAllWon : ExitSomeLost;
    }

    /// <summary>
    /// Plays the runs one after another in a window, stepping by the scripts' frame time; closing the
    /// window stops after the level being played (reported as lost). Returns 0 when every run was won,
    /// 1 otherwise or when no window could be opened.
    /// </summary>
    public static int RunWindowed(WorldFactory worlds, HostOptions options, IReadOnlyList<AutoplayRun> runs, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(worlds);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (!AnyToPlay(runs, error))
        {
            return ExitSomeLost;
        }

        var world = worlds.Create();
        var next = 0;
        var reported = 0;
        var allWon = true;
        AutoplayDriver? driver = null;

        bool StartNext()
        {
            if (next >= runs.Count)
            {
                return false;
            }

            var run = runs[next++];
            ReportUnplayable(worlds.Catalog, run, error);
            if (worlds.InMemory)
            {
                // Each level from a fresh start, as without a window.
                world.Prefs.DeleteAll();
            }

            var level = worlds.Catalog.Definition(run.Level - 1);
            if (level is null)
            {
                Report(new AutoplayResult(run.Level, run.Difficulty, false, 0f, 0, string.Empty));
                return StartNext();
            }

            WorldFactory.ChooseLevel(world, run.Level, run.Difficulty);
            world.LoadSceneNow("Game");
            driver = AutoplayDriver.ForSolution(level, run.Difficulty);
            return true;
        }

        void Report(AutoplayResult result)
        {
            output.WriteLine(result.Line);
            reported++;
            allWon &= result.Won;
        }

        using var host = new DesktopHost(world, options with { FixedFrameTime = ScriptMode.FrameTime }) { FeedWindowInput = false };
        host.BeforeStep = h =>
        {
            if (driver is null)
            {
                return;
            }

            driver.BeforeFrame(h.World);
            if (!driver.IsDone)
            {
                return;
            }

            Report(Result(runs[next - 1], driver));
            if (StartNext())
            {
                driver.BeforeFrame(h.World);
            }
            else
            {
                driver = null;
                h.RequestClose();
            }
        };

        if (!StartNext())
        {
            return ExitSomeLost;
        }

        var code = host.Run();
        if (code != 0)
        {
            return code;
        }

        if (driver is not null && !driver.IsDone)
        {
            // The window closed mid-level.
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Game.GameInfo.Title}: the window was closed during level {runs[next - 1].Level}"));
            Report(Result(runs[next - 1], driver));
        }

        return allWon && reported == runs.Count ? ExitAllWon : ExitSomeLost;
    }

    private static AutoplayResult Result(AutoplayRun run, AutoplayDriver driver) =>
        new(run.Level, driver.Difficulty, driver.Won, driver.GameSeconds, driver.CoinsPicked, driver.EndScene);

    private static bool AnyToPlay(IReadOnlyList<AutoplayRun> runs, TextWriter error)
    {
        if (runs.Count > 0)
        {
            return true;
        }

        error.WriteLine($"{Game.GameInfo.Title}: no level loaded, so there is nothing to play");
        return false;
    }

    private static void ReportUnplayable(LevelCatalog catalog, AutoplayRun run, TextWriter error)
    {
        if (catalog.Definition(run.Level - 1) is null)
        {
            error.WriteLine($"{Game.GameInfo.Title}: level {run.Level.ToString(CultureInfo.InvariantCulture)} cannot be played: {catalog.Problem(run.Level - 1)}");
        }
    }
}
