using Chalkline.Engine;
using Chalkline.Engine.Platform;
using Chalkline.Game.Autoplay;
using Chalkline.Game.Content;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Editing;

/// <summary>
/// The margins of one level at every difficulty, measured on threads of their own while the editor
/// goes on: each difficulty plays on its own headless worlds, and its figures show as soon as they
/// are in. The level is the one the run started with; edits after it do not change what it measures.
/// </summary>
public sealed class MarginsRun
{
    /// <summary>The fairness bar the shipped levels meet: taps that may be this far off either way still win.</summary>
    public const float TapBar = 0.3f;

    /// <summary>The same for the route drawn to either side of its line.</summary>
    public const float RouteBar = 0.2f;

    public const int Difficulties = 3;

    private readonly MarginResult?[] results = new MarginResult?[Difficulties];
    private readonly string?[] failures = new string?[Difficulties];
    private readonly Task[] tasks;

    public MarginsRun(LevelDefinition level, int levelNumber, Texts texts, ILog log)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(log);
        Level = level;
        // The level is played as level N of a catalog of copies, so it keeps its own number (level 1 is the tutorial).
        var services = new GameServices(LevelCatalog.FromDefinitions(Enumerable.Repeat(level, levelNumber)), texts) { Repeatable = true };
        World NewWorld()
        {
            var world = new World(null, new WorldServices { Log = log }).MakeCurrent();
            GameSetup.Register(world, services);
            return world;
        }

        tasks = new Task[Difficulties];
        for (var d = 1; d <= Difficulties; d++)
        {
            var difficulty = d;
            // A thread of its own for each (never a pool thread, never the waiting one): the worlds it
            // makes current stay on it and end with it.
            tasks[d - 1] = Task.Factory.StartNew(() =>
            {
                try
                {
                    var result = AutoplayMargins.Measure(NewWorld, level, levelNumber, difficulty);
                    Volatile.Write(ref results[difficulty - 1], result);
                }
                catch (Exception e) when (e is InvalidOperationException or LevelFormatException or ArgumentException)
                {
                    Volatile.Write(ref failures[difficulty - 1], e.Message);
                }
                // The thread's last stop: any other failure is said on its line and logged, not lost with the task.
                catch (Exception e)
                {
                    log.Write(LogLevel.Error, $"margins of difficulty {difficulty} failed: {e}");
                    Volatile.Write(ref failures[difficulty - 1], e.GetType().Name + ": " + e.Message);
                }
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    public LevelDefinition Level { get; }

    public bool IsDone => tasks.All(static t => t.IsCompleted);

    /// <summary>The figures of a difficulty (1 to 3), or null while it is measured.</summary>
    public MarginResult? Result(int difficulty) => Volatile.Read(ref results[difficulty - 1]);

    /// <summary>Why a difficulty could not be measured, or null.</summary>
    public string? Failure(int difficulty) => Volatile.Read(ref failures[difficulty - 1]);

    /// <summary>True when the figures are under the bar the shipped levels meet.</summary>
    public static bool UnderBar(MarginResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return !result.SolutionWins || result.Taps < TapBar || result.Route < RouteBar;
    }

    /// <summary>Waits for every difficulty (tests and headless runs), on the wait handles so no measuring runs on the waiting thread.</summary>
    public void Wait()
    {
        foreach (var task in tasks)
        {
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        }
    }
}
