namespace Chalkline.Game.Editing;

/// <summary>What a piece of a level is: one entry of each list of the level file, or one of its single parts.</summary>
public enum PieceKind
{
    /// <summary>The level's own fields: title, theme, floor, the prisoners' pace and the solution's taps.</summary>
    Level,
    Start,
    Prisoner,
    FinishZone,
    Wall,
    Guard,
    RotatingDetector,
    SlidingDetector,
    Laser,
    Coin,
    Prop,

    /// <summary>The hint route, a chain of points.</summary>
    Hint,

    /// <summary>The stored solution's route, a chain of points.</summary>
    Route,
}

/// <summary>One piece of the level being edited: its kind and its place in that kind's list (0 for single parts).</summary>
public readonly record struct PieceRef(PieceKind Kind, int Index)
{
    public static readonly PieceRef Level = new(PieceKind.Level, 0);

    /// <summary>Pieces that are entries of a list the level may hold any number of, so they can be placed, copied and deleted.</summary>
    public bool IsListEntry => Kind is PieceKind.FinishZone or PieceKind.Wall or PieceKind.Guard or PieceKind.RotatingDetector
        or PieceKind.SlidingDetector or PieceKind.Laser or PieceKind.Coin or PieceKind.Prop;

    /// <summary>Pieces whose handles are a chain of points that can grow and shrink.</summary>
    public bool IsChain => Kind is PieceKind.Guard or PieceKind.Hint or PieceKind.Route;
}

/// <summary>A problem the validator found, and the piece it is about (null when it is about the level as a whole).</summary>
public sealed record LevelProblem(PieceRef? Piece, string Field, string Message)
{
    public string Line => $"{Field}: {Message}";
}
