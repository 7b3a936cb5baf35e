/*
 * Times LevelValidator.Validate and LevelProblems.Find on levels held in memory, so file reading
 * and level building stay out of the measurements. Setup must run first: it reads one level from
 * disk, builds a second with AtLimits, and derives a third from that by moving three walls. The
 * benchmark methods then only read those shared fields, so repeated calls see the same input.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Chalkline.Game.Content;
using Chalkline.Game.Editing;

namespace Chalkline.Benchmarks.Editing;

/// <summary>
/// The editor's check after every edit: one pass of the validator, and the editor's listing of every
/// problem, on the largest shipped level and on a level with every count at its limit. A frame at
/// 60 per second is 16.7 ms; the pass should be a small part of it.
/// </summary>
[MemoryDiagnoser]
public class LevelValidationBenchmarks
{
    /// <summary>
    /// Null until Setup fills it; BenchmarkDotNet runs that before it calls a benchmark.
    /// </summary>
    private LevelDefinition level50 = null!;
    private LevelDefinition atLimits = null!;
    private LevelDefinition atLimitsWithProblems = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Resolved against the running program's folder, not the working directory, so the levels
        // folder has to be in the build output.
        level50 = LevelReader.ReadFile(Path.Combine(AppContext.BaseDirectory, "levels", "level50.json"));
        atLimits = AtLimits();
        // Nothing reads a result here: only an exception from the validator would stop the run
        // before an invalid level is timed.
        LevelValidator.Validate(atLimits);
        // Three walls off the floor: the listing sets each aside and checks again.
        var walls = atLimits.Walls.ToList();
        for (var i = 0; i < 3; i++)
        {
            // Touches walls 0, 50 and 100, so the list needs at least 101. ToList and the
            // with-copy leave atLimits itself unchanged.
            walls[i * 50] = walls[i * 50] with { From = new FloorPoint(80, 0) };
        }

        atLimitsWithProblems = atLimits with { Walls = walls };
    }

    /// <summary>
    /// The baseline: the other benchmarks' ratios are relative to this time.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void Validate_level50() => LevelValidator.Validate(level50);

    /// <summary>
    /// Returning the list hands it to BenchmarkDotNet, so the work can't be optimised away as
    /// unused.
    /// </summary>
    [Benchmark]
    public IReadOnlyList<LevelProblem> Problems_level50() => LevelProblems.Find(level50);

    [Benchmark]
    public void Validate_at_the_limits() => LevelValidator.Validate(atLimits);

    [Benchmark]
    public IReadOnlyList<LevelProblem> Problems_at_the_limits() => LevelProblems.Find(atLimits);

    /// <summary>
    /// Set against the run without bad walls, the difference is the price of the repeated checks.
    /// </summary>
    [Benchmark]
    public IReadOnlyList<LevelProblem> Problems_at_the_limits_with_three_bad_walls() => LevelProblems.Find(atLimitsWithProblems);

    /// <summary>A valid level with every list at its longest: 200 walls, 20 of each hazard, 200 coins, 100 props, routes of 1000 points.</summary>
    public static LevelDefinition AtLimits()
    {
        var half = LevelLimits.MaxFloorSize / 2;
        string Id(string stem, int i) => stem + i.ToString(CultureInfo.InvariantCulture);
        // Spreads x over count columns from -half + 1, stopping one column short of half - 1. The
        // index wraps: with count 100, items 0 and 100 share an x, so callers give the second
        // hundred another z.
        FloorPoint Grid(int i, int count, float z) => new(-half + 1 + ((i % count) * ((2 * half) - 2) / count), z);
        // Dividing by one less than the point count puts the first point at z -45 and the last
        // exactly at 45.
        var route = Enumerable.Range(0, LevelLimits.MaxRoutePoints).Select(i => new FloorPoint(0, -45f + (i * 90f / (LevelLimits.MaxRoutePoints - 1)))).ToList();
        // Each kind gets its own z band, such as guards from -20 upwards, coins at 20 and 22, and
        // props at 25. Laser links wrap by modulo, so the last laser names lasers 0 and 1.
        return new LevelDefinition
        {
            FileName = "limits.json",
            Title = "At the limits",
            FloorWidth = LevelLimits.MaxFloorSize,
            FloorDepth = LevelLimits.MaxFloorSize,
            Start = new StartDefinition("cell", "Cell", new FloorRect(new FloorPoint(0, -46), 4, 3)),
            Prisoners = new PrisonerGroupDefinition(2.5f, 1f, 0f, [new(-1, -46), new(0, -46), new(1, -46)]),
            FinishZones = Enumerable.Range(0, LevelLimits.MaxFinishZones).Select(i => new FinishZoneDefinition(Id("exit", i), new FloorRect(Grid(i, 10, 46), 2, 2))).ToList(),
            Walls = Enumerable.Range(0, LevelLimits.MaxWalls).Select(i => new WallDefinition(Id("wall", i), Grid(i, 100, i < 100 ? -30 : 30), Grid(i, 100, i < 100 ? -28 : 28), 0.4f, 0.9f)).ToList(),
            Guards = Enumerable.Range(0, LevelLimits.MaxGuards).Select(i => new GuardDefinition(Id("guard", i),
                new PatrolDefinition(Enumerable.Range(0, LevelLimits.MaxPatrolPoints).Select(k => Grid(k, 100, -20 + i)).ToList(), PatrolMode.Loop, 1.5f),
                new VisionDefinition(2, 30))).ToList(),
            RotatingDetectors = Enumerable.Range(0, LevelLimits.MaxRotatingDetectors).Select(i => new RotatingDetectorDefinition(Id("eye", i), Grid(i, 20, 5), 90, 180, 3, new VisionDefinition(2, 15))).ToList(),
            SlidingDetectors = Enumerable.Range(0, LevelLimits.MaxSlidingDetectors).Select(i => new SlidingDetectorDefinition(Id("scanner", i), Grid(i, 20, 10), Grid(i, 20, 12), 3, 180, new VisionDefinition(2, 20))).ToList(),
            Lasers = Enumerable.Range(0, LevelLimits.MaxLasers).Select(i => new LaserDefinition(Id("laser", i), Grid(i, 20, 15), Grid(i, 20, 15) + new FloorPoint(1, 0), 3,
                [Id("laser", (i + 1) % LevelLimits.MaxLasers), Id("laser", (i + 2) % LevelLimits.MaxLasers)])).ToList(),
            Coins = Enumerable.Range(0, LevelLimits.MaxCoins).Select(i => new CoinDefinition(Id("coin", i), Grid(i, 100, i < 100 ? 20 : 22))).ToList(),
            Props = Enumerable.Range(0, LevelLimits.MaxProps).Select(i => new PropDefinition(Id("prop", i), PropKind.Crate, Grid(i, 100, 25), 0, null)).ToList(),
            Hint = route,
            Solution = new SolutionDefinition(route, [1, 2, 3], 0),
        };
    }
}
