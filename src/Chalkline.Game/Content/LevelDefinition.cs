using System.Numerics;

namespace Chalkline.Game.Content;

/// <summary>A point on the floor: x to the right, z up the screen.</summary>
public readonly record struct FloorPoint(float X, float Z)
{
    public Vector3 At(float height = 0f) => new(X, height, Z);

    public static FloorPoint operator +(FloorPoint a, FloorPoint b) => new(a.X + b.X, a.Z + b.Z);

    public static FloorPoint operator -(FloorPoint a, FloorPoint b) => new(a.X - b.X, a.Z - b.Z);

    public float Length => MathF.Sqrt((X * X) + (Z * Z));

    public static float Distance(FloorPoint a, FloorPoint b) => (a - b).Length;

    public static FloorPoint Lerp(FloorPoint a, FloorPoint b, float t) => new(a.X + ((b.X - a.X) * t), a.Z + ((b.Z - a.Z) * t));

    /// <summary>A route's corners with points at most <paramref name="step"/> apart between them: the path a finger draws it along.</summary>
    public static List<FloorPoint> Densify(IReadOnlyList<FloorPoint> route, float step)
    {
        ArgumentNullException.ThrowIfNull(route);
        var points = new List<FloorPoint> { route[0] };
        for (var i = 1; i < route.Count; i++)
        {
            var from = route[i - 1];
            var to = route[i];
            var count = Math.Max(1, (int)MathF.Ceiling(Distance(from, to) / step));
            for (var k = 1; k <= count; k++)
            {
                points.Add(Lerp(from, to, k / (float)count));
            }
        }

        return points;
    }
}

/// <summary>An axis-aligned rectangle of the floor, given by its centre and its size.</summary>
public readonly record struct FloorRect(FloorPoint Center, float Width, float Depth)
{
    public float MinX => Center.X - (Width * 0.5f);
    public float MaxX => Center.X + (Width * 0.5f);
    public float MinZ => Center.Z - (Depth * 0.5f);
    public float MaxZ => Center.Z + (Depth * 0.5f);

    public bool Contains(FloorPoint p, float margin = 0f) =>
        p.X >= MinX - margin && p.X <= MaxX + margin && p.Z >= MinZ - margin && p.Z <= MaxZ + margin;

    public bool Contains(FloorRect other, float margin = 0f) =>
        other.MinX >= MinX - margin && other.MaxX <= MaxX + margin && other.MinZ >= MinZ - margin && other.MaxZ <= MaxZ + margin;
}

public enum PatrolMode
{
    Loop,
    PingPong,
}

public enum PropKind
{
    Crate,
    Plant,
    Bench,
    Camera,
    Line,
    Table,
    Hoop,
    Basket,
    Washer,
    Desk,
}

/// <summary>The part of the prison a level is set in: it tints the floor and the walls.</summary>
public enum LevelTheme
{
    Cells,
    Canteen,
    Yard,
    Laundry,
    Office,
    Showers,
    Workshop,
    Basement,
}

/// <summary>The cone a guard or detector sees: a radius on the floor and a half-angle either side of its facing.</summary>
public sealed record VisionDefinition(float Radius, float HalfAngle);

/// <summary>The route start object: the cell floor, tagged "Stay"; its name prefixes the route's path name.</summary>
public sealed record StartDefinition(string? Id, string Name, FloorRect Area);

/// <summary>Three prisoners standing in the cell; the difficulty decides how many of them walk.</summary>
public sealed record PrisonerGroupDefinition(float Speed, float NecessaryTime, float Facing, IReadOnlyList<FloorPoint> Positions);

public sealed record FinishZoneDefinition(string? Id, FloorRect Area);

/// <summary>A straight wall from one floor point to another.</summary>
public sealed record WallDefinition(string? Id, FloorPoint From, FloorPoint To, float Thickness, float Height);

public sealed record PatrolDefinition(IReadOnlyList<FloorPoint> Points, PatrolMode Mode, float Speed);

public sealed record GuardDefinition(string? Id, PatrolDefinition Patrol, VisionDefinition Vision);

/// <summary>A fixed detector whose cone swings between two headings (degrees, 0 = up the screen, 90 = right).</summary>
public sealed record RotatingDetectorDefinition(string? Id, FloorPoint Position, float FromAngle, float ToAngle, float Period, VisionDefinition Vision);

/// <summary>A detector that slides to and fro on a rail, its cone facing one heading.</summary>
public sealed record SlidingDetectorDefinition(string? Id, FloorPoint From, FloorPoint To, float Period, float Facing, VisionDefinition Vision);

/// <summary>A laser fence: two posts with one to three stacked beams between them, and the lasers it freezes when hacked.</summary>
public sealed record LaserDefinition(string Id, FloorPoint From, FloorPoint To, int Beams, IReadOnlyList<string> Links);

public sealed record CoinDefinition(string? Id, FloorPoint At);

/// <summary>Scenery: crates and benches are solid, the rest is only looked at. A line runs from At to To.</summary>
public sealed record PropDefinition(string? Id, PropKind Kind, FloorPoint At, float Yaw, FloorPoint? To);

/// <summary>A tested way through: the route to draw, when to send each prisoner (seconds after the route is drawn) and the coins it picks up.</summary>
public sealed record SolutionDefinition(IReadOnlyList<FloorPoint> Route, IReadOnlyList<float> Releases, int Coins);

/// <summary>One level as its file describes it. The floor is centred on the world origin.</summary>
public sealed record LevelDefinition
{
    public required string FileName { get; init; }

    /// <summary>The schema the file names in "$schema", kept so a saved file names it again; null when it names none.</summary>
    public string? Schema { get; init; }

    public required string Title { get; init; }
    public LevelTheme Theme { get; init; } = LevelTheme.Cells;
    public required float FloorWidth { get; init; }
    public required float FloorDepth { get; init; }
    public required StartDefinition Start { get; init; }
    public required PrisonerGroupDefinition Prisoners { get; init; }
    public required IReadOnlyList<FinishZoneDefinition> FinishZones { get; init; }
    public IReadOnlyList<WallDefinition> Walls { get; init; } = [];
    public IReadOnlyList<GuardDefinition> Guards { get; init; } = [];
    public IReadOnlyList<RotatingDetectorDefinition> RotatingDetectors { get; init; } = [];
    public IReadOnlyList<SlidingDetectorDefinition> SlidingDetectors { get; init; } = [];
    public IReadOnlyList<LaserDefinition> Lasers { get; init; } = [];
    public IReadOnlyList<CoinDefinition> Coins { get; init; } = [];
    public IReadOnlyList<PropDefinition> Props { get; init; } = [];
    public required IReadOnlyList<FloorPoint> Hint { get; init; }
    public required SolutionDefinition Solution { get; init; }

    public FloorRect Floor => new(new FloorPoint(0, 0), FloorWidth, FloorDepth);
}
