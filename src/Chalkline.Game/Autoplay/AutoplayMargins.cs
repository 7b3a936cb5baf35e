using System.Globalization;
using Chalkline.Engine;
using Chalkline.Game.Content;

namespace Chalkline.Game.Autoplay;

/// <summary>
/// How far a level's stored solution may be played off and still win: every tap shifted earlier or
/// later by the same time, and the whole route drawn to the left or right of its line by the same
/// distance. Zero on a side means the solution itself is on the edge there.
/// </summary>
public sealed record MarginResult(
    int LevelNumber,
    int Difficulty,
    bool SolutionWins,
    float TapsEarlier,
    float TapsLater,
    float RouteLeft,
    float RouteRight)
{
    /// <summary>"level N difficulty D taps -E/+L s route -A/+B units", or why there are no margins.</summary>
    public string Line => SolutionWins
        ? string.Create(CultureInfo.InvariantCulture,
            $"level {LevelNumber} difficulty {Difficulty} taps -{TapsEarlier:0.00}/+{TapsLater:0.00} s route -{RouteLeft:0.00}/+{RouteRight:0.00} units")
        : string.Create(CultureInfo.InvariantCulture, $"level {LevelNumber} difficulty {Difficulty} lost: the stored solution does not win");

    /// <summary>The narrower of the two tap margins.</summary>
    public float Taps => MathF.Min(TapsEarlier, TapsLater);

    /// <summary>The narrower of the two route margins.</summary>
    public float Route => MathF.Min(RouteLeft, RouteRight);

    public override string ToString() => Line;
}

/// <summary>
/// Measures a level's margins on a headless host: it plays the stored solution, then steps the taps
/// (0.1 s at a time) and the route (0.05 units at a time) outwards on each side until the first loss,
/// and halves the last step once, so the margins come to 0.05 s and 0.025 units. Stepping out rather
/// than bisecting keeps the margin the one around the solution: a laser's rhythm makes a later window
/// win again, and that window is out of reach of a hand that aims at the first one.
/// </summary>
public static class AutoplayMargins
{
    public const float TapStep = 0.05f;
    public const float RouteStep = 0.025f;

    /// <summary>Widest shift tried: a margin at the limit reads "at least this".</summary>
    public const float TapLimit = 1.0f;

    /// <summary>Widest sideways offset tried.</summary>
    public const float RouteLimit = 0.5f;

    // A shifted run that has not ended this long after the stored solution's time never will:
    // its prisoners stopped short of the exit.
    private const float Overtime = 5f;

    /// <summary>
    /// Measures one level at one difficulty. Every run gets a world of its own from
    /// <paramref name="newWorld"/> (the game registered, made current); it is quit afterwards.
    /// </summary>
    public static MarginResult Measure(Func<World> newWorld, LevelDefinition level, int levelNumber, int difficulty)
    {
        ArgumentNullException.ThrowIfNull(newWorld);
        ArgumentNullException.ThrowIfNull(level);
        var route = level.Solution.Route;
        var releases = level.Solution.Releases;
        var baseline = new AutoplayDriver(difficulty, route, releases) { StopWhenCaught = true };
        var world = newWorld();
        try
        {
            LevelAutoplay.Play(world, levelNumber, baseline);
        }
        finally
        {
            world.Quit();
        }

        if (!baseline.Won)
        {
            return new MarginResult(levelNumber, difficulty, false, 0, 0, 0, 0);
        }

        var timeout = baseline.GameSeconds + TapLimit + Overtime;
        bool Wins(IReadOnlyList<FloorPoint> r, IReadOnlyList<float> t) => AutoplayMargins.Wins(newWorld, levelNumber, difficulty, r, t, timeout);

        return new MarginResult(
            levelNumber,
            difficulty,
            true,
            Widest(d => Wins(route, ShiftTaps(releases, -d)), TapStep, TapLimit),
            Widest(d => Wins(route, ShiftTaps(releases, d)), TapStep, TapLimit),
            Widest(d => Wins(OffsetRoute(route, -d), releases), RouteStep, RouteLimit),
            Widest(d => Wins(OffsetRoute(route, d), releases), RouteStep, RouteLimit));
    }

    /// <summary>
    /// The widest multiple of <paramref name="step"/> up to <paramref name="limit"/> such that every
    /// double step on the way wins: steps out by twice the step until the first loss, then tries the
    /// half-way point once.
    /// </summary>
    public static float Widest(Func<float, bool> wins, float step, float limit)
    {
        ArgumentNullException.ThrowIfNull(wins);
        var coarse = 2 * step;
        var steps = (int)MathF.Floor((limit / coarse) + 1e-3f);
        var good = 0f;
        for (var k = 1; k <= steps; k++)
        {
            var d = k * coarse;
            if (!wins(d))
            {
                return wins(good + step) ? good + step : good;
            }

            good = d;
        }

        return good;
    }

    /// <summary>Every tap moved by <paramref name="shift"/> seconds; none before the route is drawn.</summary>
    public static float[] ShiftTaps(IReadOnlyList<float> releases, float shift)
    {
        ArgumentNullException.ThrowIfNull(releases);
        return releases.Select(t => MathF.Max(0f, t + shift)).ToArray();
    }

    /// <summary>
    /// The route drawn <paramref name="offset"/> to the right of its line (to the left when negative),
    /// each segment moved sideways and the corners joined where the moved segments meet.
    /// </summary>
    public static FloorPoint[] OffsetRoute(IReadOnlyList<FloorPoint> route, float offset)
    {
        ArgumentNullException.ThrowIfNull(route);
        var points = route.Where((p, i) => i == 0 || FloorPoint.Distance(p, route[i - 1]) > 1e-4f).ToList();
        if (points.Count < 2)
        {
            return points.ToArray();
        }

        var normals = new FloorPoint[points.Count - 1];
        for (var i = 0; i < normals.Length; i++)
        {
            var d = points[i + 1] - points[i];
            var length = d.Length;
            normals[i] = new FloorPoint(d.Z / length, -d.X / length);
        }

        var shifted = new FloorPoint[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            FloorPoint n;
            if (i == 0)
            {
                n = normals[0];
            }
            else if (i == points.Count - 1)
            {
                n = normals[^1];
            }
            else
            {
                // The mitre: along the bisector of the two normals, long enough to keep both
                // segments at the offset; capped at a sharp turn so the corner does not shoot off.
                var sum = normals[i - 1] + normals[i];
                var length = sum.Length;
                if (length < 1e-4f)
                {
                    n = normals[i];
                }
                else
                {
                    var bisector = new FloorPoint(sum.X / length, sum.Z / length);
                    var cos = MathF.Max(0.5f, (bisector.X * normals[i].X) + (bisector.Z * normals[i].Z));
                    n = new FloorPoint(bisector.X / cos, bisector.Z / cos);
                }
            }

            shifted[i] = new FloorPoint(points[i].X + (n.X * offset), points[i].Z + (n.Z * offset));
        }

        return shifted;
    }

    // One play on a fresh world, stopped as soon as a prisoner is caught: the game-over screen two
    // seconds later adds nothing.
    private static bool Wins(Func<World> newWorld, int levelNumber, int difficulty, IReadOnlyList<FloorPoint> route, IReadOnlyList<float> releases, float timeout)
    {
        var world = newWorld();
        try
        {
            var driver = new AutoplayDriver(difficulty, route, releases) { TimeoutSeconds = timeout, StopWhenCaught = true };
            return LevelAutoplay.Play(world, levelNumber, driver).Won;
        }
        finally
        {
            world.Quit();
        }
    }
}
