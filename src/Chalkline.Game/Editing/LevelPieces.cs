/*
 * Finds, measures and edits the pieces of a level, each named by a PieceRef: a kind and an index
 * into that kind's list. Count is the base that All and Exists stand on; PieceAt walks All and
 * asks Distance, while box selection walks All and asks Bounds. Handles gives a piece's points in
 * a fixed order, and a point's position there is the handle number SetHandle expects back. Edits
 * build a new LevelDefinition with copied lists, and LevelDocument swaps it in and keeps the
 * previous one for undo. No state is held here, so a PieceRef is right only for the level it was
 * taken from: after Remove, the later entries of a list have lower indexes.
 */
using Chalkline.Game.Content;

namespace Chalkline.Game.Editing;

/// <summary>
/// The pieces of a level as the editor sees them: where their handles are, what a handle dragged
/// somewhere does, how far a point is from a piece, and the edits that add, move and remove pieces.
/// Every edit returns a new level; the definitions are never changed in place, so a level kept for
/// undo stays as it was.
/// </summary>
public static class LevelPieces
{
    /// <summary>How far from a piece's outline a click still picks it.</summary>
    public const float PickReach = 0.3f;

    /// <summary>The length of a rotation handle's arm from the piece's centre.</summary>
    public const float ArmLength = 1.2f;

    /// <summary>
    /// The single parts count as 1, so index 0 is their only valid index. Place and Duplicate also
    /// read the count before they append, because the old count is the index the new entry gets.
    /// </summary>
    public static int Count(LevelDefinition level, PieceKind kind)
    {
        ArgumentNullException.ThrowIfNull(level);
        return kind switch
        {
            PieceKind.Level or PieceKind.Start or PieceKind.Hint or PieceKind.Route => 1,
            PieceKind.Prisoner => level.Prisoners.Positions.Count,
            PieceKind.FinishZone => level.FinishZones.Count,
            PieceKind.Wall => level.Walls.Count,
            PieceKind.Guard => level.Guards.Count,
            PieceKind.RotatingDetector => level.RotatingDetectors.Count,
            PieceKind.SlidingDetector => level.SlidingDetectors.Count,
            PieceKind.Laser => level.Lasers.Count,
            PieceKind.Coin => level.Coins.Count,
            PieceKind.Prop => level.Props.Count,
            _ => 0,
        };
    }

    /// <summary>Every piece of the level, in drawing order (the floor-wide ones first, the small ones on top).</summary>
    public static IEnumerable<PieceRef> All(LevelDefinition level)
    {
        // The order decides clicks as well as drawing, since PieceAt lets a later piece win a tie.
        // PieceKind.Level is left out: it has no handles, so Bounds would have no points to take a
        // minimum of.
        PieceKind[] order =
        [
            PieceKind.Start, PieceKind.FinishZone, PieceKind.Wall, PieceKind.Prop, PieceKind.Laser, PieceKind.SlidingDetector,
            PieceKind.RotatingDetector, PieceKind.Guard, PieceKind.Coin, PieceKind.Prisoner, PieceKind.Hint, PieceKind.Route,
        ];
        foreach (var kind in order)
        {
            var count = Count(level, kind);
            // Pieces are yielded lazily from the level passed in, so a caller that swaps its
            // current level half way still walks the old one.
            for (var i = 0; i < count; i++)
            {
                yield return new PieceRef(kind, i);
            }
        }
    }

    /// <summary>
    /// A negative index, an index past the end and a kind that Count does not know (count 0) all
    /// give false. LevelDocument filters the selection through this after an edit, so that the
    /// indexing in the methods below does not throw.
    /// </summary>
    public static bool Exists(LevelDefinition level, PieceRef piece) => piece.Index >= 0 && piece.Index < Count(level, piece.Kind);

    /// <summary>The points a piece is dragged by. Moving the whole piece moves them all, except the arms that only turn it.</summary>
    public static IReadOnlyList<FloorPoint> Handles(LevelDefinition level, PieceRef piece)
    {
        // The index must exist in the level, as the lists are read without a check. For guards,
        // the hint and the route the level's own list is returned, not a copy, so a caller must
        // not change it.
        ArgumentNullException.ThrowIfNull(level);
        var i = piece.Index;
        // The order is a contract with SetHandle: 0 is the centre, position or first end, and
        // higher numbers are the corner, the other end, an arm or a later chain point. A prop with
        // a To has its second end as handle 1; one without has an arm 0.9 long that shows its Yaw.
        return piece.Kind switch
        {
            PieceKind.Start => RectHandles(level.Start.Area),
            PieceKind.Prisoner => [level.Prisoners.Positions[i]],
            PieceKind.FinishZone => RectHandles(level.FinishZones[i].Area),
            PieceKind.Wall => [level.Walls[i].From, level.Walls[i].To],
            PieceKind.Guard => level.Guards[i].Patrol.Points,
            PieceKind.RotatingDetector => RotatingHandles(level.RotatingDetectors[i]),
            PieceKind.SlidingDetector => [level.SlidingDetectors[i].From, level.SlidingDetectors[i].To],
            PieceKind.Laser => [level.Lasers[i].From, level.Lasers[i].To],
            PieceKind.Coin => [level.Coins[i].At],
            PieceKind.Prop => level.Props[i].To is { } to ? [level.Props[i].At, to] : [level.Props[i].At, Arm(level.Props[i].At, level.Props[i].Yaw, 0.9f)],
            PieceKind.Hint => level.Hint,
            PieceKind.Route => level.Solution.Route,
            _ => [],
        };
    }

    /// <summary>The rectangle around a piece, for box selection and its outline.</summary>
    public static (FloorPoint Min, FloorPoint Max) Bounds(LevelDefinition level, PieceRef piece)
    {
        ArgumentNullException.ThrowIfNull(level);
        // A rotating detector is boxed by its position alone. With its two arms included, the box
        // would reach up to 1.2 units out and change with the angles.
        var points = piece.Kind == PieceKind.RotatingDetector ? [level.RotatingDetectors[piece.Index].Position] : Handles(level, piece);
        // The padding gives thin or point-like pieces a body: a coin at (2, 3) gets the box (1.7,
        // 2.7) to (2.3, 3.3). The sizes 0.3, 0.35 and 0.45 are also the radii Distance uses, so
        // change them in both places to keep outline and click area alike.
        var pad = piece.Kind switch
        {
            PieceKind.Wall => level.Walls[piece.Index].Thickness / 2,
            PieceKind.Coin or PieceKind.Prisoner => 0.3f,
            PieceKind.RotatingDetector => 0.35f,
            PieceKind.Prop => level.Props[piece.Index].To is null ? 0.45f : 0.1f,
            PieceKind.Laser or PieceKind.SlidingDetector => 0.15f,
            _ => 0f,
        };
        // Without a To the second handle is only the turning arm, so it is dropped here and the
        // box stays centred on the prop whatever its Yaw.
        if (piece.Kind == PieceKind.Prop && level.Props[piece.Index].To is null)
        {
            points = [level.Props[piece.Index].At];
        }

        // Min and Max throw on an empty list, so a patrol, hint or route must have at least one
        // point by the time it gets here.
        var minX = points.Min(static p => p.X) - pad;
        var maxX = points.Max(static p => p.X) + pad;
        var minZ = points.Min(static p => p.Z) - pad;
        var maxZ = points.Max(static p => p.Z) + pad;
        // An area's handles are its centre and top-right corner, which span only a quarter of it,
        // so the real edges replace the box worked out above. A 2.4 by 1.4 zone centred on (0,
        // 6.4) gives (-1.2, 5.7) to (1.2, 7.1), where the handles alone would start at (0, 6.4).
        if (piece.Kind is PieceKind.Start or PieceKind.FinishZone)
        {
            var area = piece.Kind == PieceKind.Start ? level.Start.Area : level.FinishZones[piece.Index].Area;
            return (new FloorPoint(area.MinX, area.MinZ), new FloorPoint(area.MaxX, area.MaxZ));
        }

        return (new FloorPoint(minX, minZ), new FloorPoint(maxX, maxZ));
    }

    /// <summary>How far <paramref name="p"/> is from the piece's shape (0 inside an area).</summary>
    public static float Distance(LevelDefinition level, PieceRef piece, FloorPoint p)
    {
        ArgumentNullException.ThrowIfNull(level);
        switch (piece.Kind)
        {
            case PieceKind.Start or PieceKind.FinishZone:
                var (min, max) = Bounds(level, piece);
                // On each axis at most one of the two differences is positive, and both are
                // negative or zero inside, which the outer Max turns into 0. For an area from x =
                // -1.2 to 1.2, a point at x = 1.5 gives dx = 0.3.
                var dx = MathF.Max(0, MathF.Max(min.X - p.X, p.X - max.X));
                var dz = MathF.Max(0, MathF.Max(min.Z - p.Z, p.Z - max.Z));
                return MathF.Sqrt((dx * dx) + (dz * dz));
            case PieceKind.Wall:
                var wall = level.Walls[piece.Index];
                // The distance runs to the wall's face, not its centre line, so a thick wall is no
                // harder to hit. It is 0 anywhere within half the thickness, and the ends are
                // rounded by the same amount.
                return MathF.Max(0, SegmentDistance(p, wall.From, wall.To) - (wall.Thickness / 2));
            case PieceKind.RotatingDetector:
                return MathF.Max(0, FloorPoint.Distance(p, level.RotatingDetectors[piece.Index].Position) - 0.35f);
            case PieceKind.Prop when level.Props[piece.Index].To is null:
                return MathF.Max(0, FloorPoint.Distance(p, level.Props[piece.Index].At) - 0.45f);
            default:
                var handles = Handles(level, piece);
                // Coins, prisoners and chains of one point are treated as discs of radius 0.3.
                // With PickReach on top, a click up to 0.6 from the centre still picks them.
                if (handles.Count == 1)
                {
                    return MathF.Max(0, FloorPoint.Distance(p, handles[0]) - 0.3f);
                }

                // A line or chain is as far away as its nearest segment, with no thickness taken
                // off. With no points the loop does not run and float.MaxValue comes back, which
                // PieceAt can't pick.
                var best = float.MaxValue;
                for (var k = 1; k < handles.Count; k++)
                {
                    best = MathF.Min(best, SegmentDistance(p, handles[k - 1], handles[k]));
                }

                return best;
        }
    }

    /// <summary>The piece under a point: the nearest one within <see cref="PickReach"/>, preferring the ones drawn on top.</summary>
    public static PieceRef? PieceAt(LevelDefinition level, FloorPoint p)
    {
        PieceRef? best = null;
        // Starting at PickReach makes the limit and the search one test: a piece exactly 0.3 away
        // still counts, and null comes back when none is that near. A coin on a finish zone gives
        // 0 just as the zone does, so the tie goes to the coin, which All yields later.
        var bestDistance = PickReach;
        foreach (var piece in All(level))
        {
            var d = Distance(level, piece, p);
            // Later pieces are drawn on top: at an equal distance they win.
            if (d <= bestDistance)
            {
                best = piece;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>The level with one handle of a piece put at <paramref name="to"/>: an end moved, a corner dragged, an arm turned.</summary>
    public static LevelDefinition SetHandle(LevelDefinition level, PieceRef piece, int handle, FloorPoint to)
    {
        // LevelDocument calls this during a drag with the level as it was when the drag began, so
        // each call starts from the same piece and steps do not add up. The handle is not checked:
        // for two-ended pieces anything but 0 means the far end, while for chains a bad number
        // throws in Replace.
        ArgumentNullException.ThrowIfNull(level);
        var i = piece.Index;
        switch (piece.Kind)
        {
            case PieceKind.Start:
                return level with { Start = level.Start with { Area = DragRect(level.Start.Area, handle, to) } };
            case PieceKind.FinishZone:
                return level with { FinishZones = Replace(level.FinishZones, i, z => z with { Area = DragRect(z.Area, handle, to) }) };
            case PieceKind.Prisoner:
                return level with { Prisoners = level.Prisoners with { Positions = Replace(level.Prisoners.Positions, i, _ => to) } };
            case PieceKind.Wall:
                return level with { Walls = Replace(level.Walls, i, w => handle == 0 ? w with { From = to } : w with { To = to }) };
            case PieceKind.Guard:
                return level with
                {
                    Guards = Replace(level.Guards, i, g => g with { Patrol = g.Patrol with { Points = Replace(g.Patrol.Points, handle, _ => to) } }),
                };
            // Handle 0 moves the position and leaves both angles, so the arms travel along. An arm
            // handle keeps only the direction to the pointer; how far out it is dragged has no
            // effect.
            case PieceKind.RotatingDetector:
                return level with
                {
                    RotatingDetectors = Replace(level.RotatingDetectors, i, d => handle switch
                    {
                        0 => d with { Position = to },
                        1 => d with { FromAngle = Turned(d.FromAngle, Scenes.LevelPrefabBuilder.HeadingOf(d.Position, to)) },
                        _ => d with { ToAngle = Turned(d.ToAngle, Scenes.LevelPrefabBuilder.HeadingOf(d.Position, to)) },
                    }),
                };
            case PieceKind.SlidingDetector:
                return level with { SlidingDetectors = Replace(level.SlidingDetectors, i, d => handle == 0 ? d with { From = to } : d with { To = to }) };
            case PieceKind.Laser:
                return level with { Lasers = Replace(level.Lasers, i, l => handle == 0 ? l with { From = to } : l with { To = to }) };
            case PieceKind.Coin:
                return level with { Coins = Replace(level.Coins, i, c => c with { At = to }) };
            // The second handle means two things: with a To it is that end and moves freely,
            // without one it only turns the prop. Handle 0 changes At alone, so a prop with a To
            // is stretched or swung around its far end, unlike in Move.
            case PieceKind.Prop:
                return level with
                {
                    Props = Replace(level.Props, i, p => handle == 0 ? p with { At = to }
                        : p.To is not null ? p with { To = to }
                        : p with { Yaw = Turned(p.Yaw, Scenes.LevelPrefabBuilder.HeadingOf(p.At, to)) }),
                };
            case PieceKind.Hint:
                return level with { Hint = Replace(level.Hint, handle, _ => to) };
            case PieceKind.Route:
                return level with { Solution = level.Solution with { Route = Replace(level.Solution.Route, handle, _ => to) } };
            default:
                return level;
        }
    }

    /// <summary>The level with a whole piece moved by <paramref name="delta"/>; its headings stay.</summary>
    public static LevelDefinition Move(LevelDefinition level, PieceRef piece, FloorPoint delta)
    {
        // Moving does not add, drop or reorder entries, so LevelDocument can move a whole
        // selection one piece after another with the same PieceRefs. A kind without a place, such
        // as Level, returns the same level object.
        ArgumentNullException.ThrowIfNull(level);
        var i = piece.Index;
        FloorRect Shift(FloorRect r) => r with { Center = r.Center + delta };
        IReadOnlyList<FloorPoint> All(IReadOnlyList<FloorPoint> points) => points.Select(p => p + delta).ToList();
        return piece.Kind switch
        {
            PieceKind.Start => level with { Start = level.Start with { Area = Shift(level.Start.Area) } },
            PieceKind.FinishZone => level with { FinishZones = Replace(level.FinishZones, i, z => z with { Area = Shift(z.Area) }) },
            PieceKind.Prisoner => level with { Prisoners = level.Prisoners with { Positions = Replace(level.Prisoners.Positions, i, p => p + delta) } },
            PieceKind.Wall => level with { Walls = Replace(level.Walls, i, w => w with { From = w.From + delta, To = w.To + delta }) },
            PieceKind.Guard => level with { Guards = Replace(level.Guards, i, g => g with { Patrol = g.Patrol with { Points = All(g.Patrol.Points) } }) },
            PieceKind.RotatingDetector => level with { RotatingDetectors = Replace(level.RotatingDetectors, i, d => d with { Position = d.Position + delta }) },
            PieceKind.SlidingDetector => level with { SlidingDetectors = Replace(level.SlidingDetectors, i, d => d with { From = d.From + delta, To = d.To + delta }) },
            PieceKind.Laser => level with { Lasers = Replace(level.Lasers, i, l => l with { From = l.From + delta, To = l.To + delta }) },
            PieceKind.Coin => level with { Coins = Replace(level.Coins, i, c => c with { At = c.At + delta }) },
            PieceKind.Prop => level with { Props = Replace(level.Props, i, p => p with { At = p.At + delta, To = p.To + delta }) },
            PieceKind.Hint => level with { Hint = All(level.Hint) },
            PieceKind.Route => level with { Solution = level.Solution with { Route = All(level.Solution.Route) } },
            _ => level,
        };
    }

    /// <summary>A new piece of a kind the palette offers, standing at <paramref name="at"/>, added at the end of its list.</summary>
    public static (LevelDefinition Level, PieceRef Piece) Place(LevelDefinition level, PieceKind kind, FloorPoint at)
    {
        ArgumentNullException.ThrowIfNull(level);
        var across = new FloorPoint(1f, 0f);
        // Read before the append, as it is then the index of the new last entry.
        var index = Count(level, kind);
        // The kinds handled here are the ones PaletteKinds offers; a kind added there needs an arm
        // here, or placing it throws. Two-ended pieces are centred on the point: a wall at (3, 2)
        // runs from (2, 2) to (4, 2), a patrol from (1, 2) to (5, 2). Only a laser gets an id at
        // once, because lasers refer to each other by id in Links.
        var placed = kind switch
        {
            PieceKind.FinishZone => level with { FinishZones = [.. level.FinishZones, new FinishZoneDefinition(null, new FloorRect(at, 2.4f, 1.4f))] },
            PieceKind.Wall => level with
            {
                Walls = [.. level.Walls, new WallDefinition(null, at - across, at + across, LevelReader.DefaultWallThickness, LevelReader.DefaultWallHeight)],
            },
            PieceKind.Guard => level with
            {
                Guards = [.. level.Guards, new GuardDefinition(null,
                    new PatrolDefinition([at - across - across, at + across + across], PatrolMode.PingPong, 1.2f), new VisionDefinition(1.5f, 26f))],
            },
            PieceKind.RotatingDetector => level with
            {
                RotatingDetectors = [.. level.RotatingDetectors, new RotatingDetectorDefinition(null, at, 135f, 225f, 3f, new VisionDefinition(2.4f, 12f))],
            },
            PieceKind.SlidingDetector => level with
            {
                SlidingDetectors = [.. level.SlidingDetectors,
                    new SlidingDetectorDefinition(null, at - across - across, at + across + across, 3f, 180f, new VisionDefinition(1.5f, 20f))],
            },
            PieceKind.Laser => level with
            {
                Lasers = [.. level.Lasers, new LaserDefinition(FreshId(level, "laser"), at - across, at + across, 1, [])],
            },
            PieceKind.Coin => level with { Coins = [.. level.Coins, new CoinDefinition(null, at)] },
            PieceKind.Prop => level with { Props = [.. level.Props, new PropDefinition(null, PropKind.Crate, at, 0f, null)] },
            _ => throw new ArgumentException($"a {kind} is not placed from the palette", nameof(kind)),
        };
        return (placed, new PieceRef(kind, index));
    }

    /// <summary>The kinds the palette places, in its order.</summary>
    public static IReadOnlyList<PieceKind> PaletteKinds { get; } =
    [
        PieceKind.Wall, PieceKind.FinishZone, PieceKind.Guard, PieceKind.RotatingDetector, PieceKind.SlidingDetector,
        PieceKind.Laser, PieceKind.Coin, PieceKind.Prop,
    ];

    /// <summary>The level without the given list entries; single parts (the cell, the prisoners, the routes) stay. Links to a removed laser go with it.</summary>
    public static LevelDefinition Remove(LevelDefinition level, IEnumerable<PieceRef> pieces)
    {
        ArgumentNullException.ThrowIfNull(level);
        // The indexes all refer to the level as passed in, and each Keep filters that level's list
        // in a single pass. Taking out walls 1 and 3 of five therefore leaves 0, 2 and 4, with no
        // shift in between.
        var gone = pieces.Where(static p => p.IsListEntry).ToHashSet();
        IReadOnlyList<T> Keep<T>(IReadOnlyList<T> items, PieceKind kind) =>
            items.Where((_, i) => !gone.Contains(new PieceRef(kind, i))).ToList();
        // Links hold ids, not indexes, so the ids of the lasers about to go are gathered from the
        // full list first. A remaining laser with no link to them is kept as the same object.
        var removedLasers = level.Lasers.Where((_, i) => gone.Contains(new PieceRef(PieceKind.Laser, i))).Select(static l => l.Id).ToHashSet(StringComparer.Ordinal);
        var lasers = Keep(level.Lasers, PieceKind.Laser)
            .Select(l => l.Links.Any(removedLasers.Contains) ? l with { Links = l.Links.Where(k => !removedLasers.Contains(k)).ToList() } : l)
            .ToList();
        return level with
        {
            FinishZones = Keep(level.FinishZones, PieceKind.FinishZone),
            Walls = Keep(level.Walls, PieceKind.Wall),
            Guards = Keep(level.Guards, PieceKind.Guard),
            RotatingDetectors = Keep(level.RotatingDetectors, PieceKind.RotatingDetector),
            SlidingDetectors = Keep(level.SlidingDetectors, PieceKind.SlidingDetector),
            Lasers = lasers,
            Coins = Keep(level.Coins, PieceKind.Coin),
            Props = Keep(level.Props, PieceKind.Prop),
        };
    }

    /// <summary>Copies of the given list entries, moved by <paramref name="offset"/> and added at the ends of their lists, with fresh ids; the new pieces are returned.</summary>
    public static (LevelDefinition Level, IReadOnlyList<PieceRef> Pieces) Duplicate(LevelDefinition level, LevelDefinition source, IEnumerable<PieceRef> pieces, FloorPoint offset)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(source);
        var added = new List<PieceRef>();
        // The references index into the source, the level at the time of the copy, and not into
        // the level being changed. Pasting therefore works even after the originals were moved or
        // deleted.
        foreach (var piece in pieces.Where(p => p.IsListEntry && Exists(source, p)))
        {
            var index = Count(level, piece.Kind);
            var i = piece.Index;
            // The level is reassigned on each turn, so FreshId sees the copies already added and
            // two copied lasers can't get the same id. If the original was deleted meanwhile, its
            // id is free and the copy takes it unchanged.
            level = piece.Kind switch
            {
                PieceKind.FinishZone => level with { FinishZones = [.. level.FinishZones, source.FinishZones[i] with { Id = null }] },
                PieceKind.Wall => level with { Walls = [.. level.Walls, source.Walls[i] with { Id = null }] },
                PieceKind.Guard => level with { Guards = [.. level.Guards, source.Guards[i] with { Id = null }] },
                PieceKind.RotatingDetector => level with { RotatingDetectors = [.. level.RotatingDetectors, source.RotatingDetectors[i] with { Id = null }] },
                PieceKind.SlidingDetector => level with { SlidingDetectors = [.. level.SlidingDetectors, source.SlidingDetectors[i] with { Id = null }] },
                // A copied laser freezes nothing: its links were the original's.
                PieceKind.Laser => level with { Lasers = [.. level.Lasers, source.Lasers[i] with { Id = FreshId(level, source.Lasers[i].Id), Links = [] }] },
                PieceKind.Coin => level with { Coins = [.. level.Coins, source.Coins[i] with { Id = null }] },
                PieceKind.Prop => level with { Props = [.. level.Props, source.Props[i] with { Id = null }] },
                _ => level,
            };
            var copy = new PieceRef(piece.Kind, index);
            // The copy is appended in the original's place and shifted afterwards, which lets Move
            // handle the differences between kinds.
            level = Move(level, copy, offset);
            added.Add(copy);
        }

        return (level, added);
    }

    /// <summary>A chain with a point added after <paramref name="after"/>, half way to the next one (or a step beyond the last).</summary>
    public static LevelDefinition AddChainPoint(LevelDefinition level, PieceRef piece, int after)
    {
        ArgumentNullException.ThrowIfNull(level);
        IReadOnlyList<FloorPoint> Grow(IReadOnlyList<FloorPoint> points)
        {
            // The clamp lets a caller pass -1 or a number past the end, but it throws on an empty
            // chain, whose upper limit would be -1.
            var k = Math.Clamp(after, 0, points.Count - 1);
            // In the chain (0, 0), (4, 0), adding after 0 gives (2, 0), and adding after 1 repeats
            // the last step and gives (8, 0). A chain of one point has no step to repeat, so the
            // new point goes 1 unit along X.
            var point = k + 1 < points.Count ? FloorPoint.Lerp(points[k], points[k + 1], 0.5f)
                : points[k] + (points.Count > 1 ? points[k] - points[k - 1] : new FloorPoint(1f, 0f));
            var list = points.ToList();
            list.Insert(k + 1, point);
            return list;
        }

        return Chain(level, piece, Grow);
    }

    /// <summary>A chain without one point; a chain keeps at least two.</summary>
    public static LevelDefinition RemoveChainPoint(LevelDefinition level, PieceRef piece, int point)
    {
        ArgumentNullException.ThrowIfNull(level);
        return Chain(level, piece, points =>
        {
            // A request that can't be met returns the points as they are and does not throw. Two
            // points are the fewest that Distance measures as a line; a single one would be picked
            // as a disc.
            if (points.Count <= 2 || point < 0 || point >= points.Count)
            {
                return points;
            }

            var list = points.ToList();
            list.RemoveAt(point);
            return list;
        });
    }

    /// <summary>An id no piece of the level has: the stem itself, else the stem and the first free number.</summary>
    public static string FreshId(LevelDefinition level, string stem)
    {
        ArgumentNullException.ThrowIfNull(level);
        // Ids are compared across all kinds, so a laser does not take the id of a wall either.
        // With "laser" and "laser-2" in use, the stem "laser" gives "laser-3", while the stem
        // "laser-2" gives "laser-2-2".
        var used = Ids(level).ToHashSet(StringComparer.Ordinal);
        if (!used.Contains(stem))
        {
            return stem;
        }

        for (var n = 2; ; n++)
        {
            var id = $"{stem}-{n}";
            if (!used.Contains(id))
            {
                return id;
            }
        }
    }

    /// <summary>
    /// Copies the list before changing one entry, which is what keeps the levels on the undo stack
    /// intact. An index outside the list throws.
    /// </summary>
    public static IReadOnlyList<T> Replace<T>(IReadOnlyList<T> items, int index, Func<T, T> change)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(change);
        var list = items.ToList();
        list[index] = change(list[index]);
        return list;
    }

    /// <summary>
    /// Most placed pieces have a null id, and OfType drops those. A new kind of piece with an id
    /// must be added here, or FreshId could hand out an id that is already taken.
    /// </summary>
    private static IEnumerable<string> Ids(LevelDefinition level) =>
        new[] { level.Start.Id }
            .Concat(level.FinishZones.Select(static z => z.Id)).Concat(level.Walls.Select(static w => w.Id))
            .Concat(level.Guards.Select(static g => g.Id)).Concat(level.RotatingDetectors.Select(static d => d.Id))
            .Concat(level.SlidingDetectors.Select(static d => d.Id)).Concat(level.Lasers.Select(static l => l.Id))
            .Concat(level.Coins.Select(static c => c.Id)).Concat(level.Props.Select(static p => p.Id))
            .OfType<string>();

    /// <summary>
    /// The one place that decides which kinds are chains. The index matters only for guards, as
    /// there is one hint and one route; other kinds return the level unchanged.
    /// </summary>
    private static LevelDefinition Chain(LevelDefinition level, PieceRef piece, Func<IReadOnlyList<FloorPoint>, IReadOnlyList<FloorPoint>> change) => piece.Kind switch
    {
        PieceKind.Guard => level with
        {
            Guards = Replace(level.Guards, piece.Index, g => g with { Patrol = g.Patrol with { Points = change(g.Patrol.Points) } }),
        },
        PieceKind.Hint => level with { Hint = change(level.Hint) },
        PieceKind.Route => level with { Solution = level.Solution with { Route = change(level.Solution.Route) } },
        _ => level,
    };

    // Handles of an area: its centre moves it, its top-right corner resizes it (the opposite corner stays).
    private static FloorPoint[] RectHandles(FloorRect r) => [r.Center, new FloorPoint(r.MaxX, r.MaxZ)];

    private static FloorRect DragRect(FloorRect r, int handle, FloorPoint to)
    {
        if (handle == 0)
        {
            return r with { Center = to };
        }

        const float smallest = 0.2f;
        // The lower-left corner stays put and the size can't fall below 0.2, so dragging past that
        // corner does not flip the area. With the corner at (-1.2, 5.7), a drag to (2, 7.7) gives
        // 3.2 by 2.0 centred on (0.4, 6.7), and a drag to (-3, 5) gives 0.2 by 0.2.
        var maxX = MathF.Max(to.X, r.MinX + smallest);
        var maxZ = MathF.Max(to.Z, r.MinZ + smallest);
        return new FloorRect(new FloorPoint((r.MinX + maxX) / 2, (r.MinZ + maxZ) / 2), maxX - r.MinX, maxZ - r.MinZ);
    }

    /// <summary>
    /// Position, from-arm, to-arm: SetHandle relies on this order for handles 0, 1 and 2.
    /// </summary>
    private static FloorPoint[] RotatingHandles(RotatingDetectorDefinition d) =>
        [d.Position, Arm(d.Position, d.FromAngle, ArmLength), Arm(d.Position, d.ToAngle, ArmLength)];

    private static FloorPoint Arm(FloorPoint from, float heading, float length)
    {
        // Headings are in degrees from the +Z axis towards +X, hence sine for X and cosine for Z:
        // 0 points to +Z and 90 to +X. SetHandle turns a handle's place back into a heading, so
        // both must count the same way or an arm would jump when grabbed.
        var radians = heading * MathF.PI / 180f;
        return new FloorPoint(from.X + (MathF.Sin(radians) * length), from.Z + (MathF.Cos(radians) * length));
    }

    // A heading turned to point at the handle, kept within half a turn of where it was, so a sweep
    // written as 95 to 140 does not jump to -265 when its arm is dragged.
    private static float Turned(float old, float heading)
    {
        var turned = heading;
        // Whole turns are added or taken off until the heading is at most 180 from the old one.
        // From 350, a pointer at heading 10 gives 370; from -170, a heading of 170 gives -190. The
        // result may thus lie outside 0 to 360, and it is rounded to whole degrees.
        while (turned - old > 180f)
        {
            turned -= 360f;
        }

        while (old - turned > 180f)
        {
            turned += 360f;
        }

        return MathF.Round(turned);
    }

    private static float SegmentDistance(FloorPoint p, FloorPoint a, FloorPoint b)
    {
        var ab = b - a;
        var lengthSquared = (ab.X * ab.X) + (ab.Z * ab.Z);
        // t is how far along the segment the nearest point lies, clamped so that a point past an
        // end is measured to that end: from (0, 0) to (4, 0), the point (5, 1) gives 1.25, cut to
        // 1, and a distance of about 1.41. A segment of no length would divide by zero, so it is
        // treated as the point a.
        var t = lengthSquared <= 0 ? 0 : Math.Clamp((((p.X - a.X) * ab.X) + ((p.Z - a.Z) * ab.Z)) / lengthSquared, 0f, 1f);
        return FloorPoint.Distance(p, FloorPoint.Lerp(a, b, t));
    }
}
