/*
 * Checks a finished LevelDefinition as a whole and throws a LevelFormatException at the first rule
 * it breaks; it changes nothing and returns nothing. Validate runs the size limits first, then the
 * positions of objects, and last the rules that tie objects together: ids, laser links, routes and
 * the coin count. OnFloor does the position tests for single points and builds their message, also
 * for CheckRoute. The order decides which problem is reported when a level has several.
 */
using System.Globalization;

namespace Chalkline.Game.Content;

/// <summary>
/// The checks that need the whole level: nothing is past the limits of <see cref="LevelLimits"/>, everything lies on the floor, the prisoners stand on the
/// start object, ids are unique, laser links point at lasers, and the solution starts on the start
/// object and ends in a finish zone.
/// </summary>
public static class LevelValidator
{
    /// <summary>How far walls, posts and props may reach past the floor's edge (a border wall sits on it).</summary>
    public const float EdgeMargin = 0.5f;

    /// <summary>How far inside the start object a prisoner must stand, so its body is on the cell floor.</summary>
    public const float PrisonerInset = 0.2f;

    /// <exception cref="LevelFormatException">The first inconsistency found.</exception>
    public static void Validate(LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(level);
        // Sizes first: the checks below walk every list.
        LevelLimits.Check(level);
        var file = level.FileName;
        var floor = level.Floor;

        if (!floor.Contains(level.Start.Area))
        {
            throw new LevelFormatException(file, "start", "the start object must lie on the floor");
        }

        // Takes the inset off both sides and keeps the centre: a 2 by 1.5 start object leaves 1.6
        // by 1.1 for the prisoners to stand in.
        var inset = level.Start.Area with
        {
            Width = level.Start.Area.Width - (2 * PrisonerInset),
            Depth = level.Start.Area.Depth - (2 * PrisonerInset),
        };
        for (var i = 0; i < level.Prisoners.Positions.Count; i++)
        {
            if (!inset.Contains(level.Prisoners.Positions[i]))
            {
                throw new LevelFormatException(file, $"prisoners.positions[{i}]", $"a prisoner must stand on the start object '{level.Start.Name}'");
            }
        }

        // Without this test a level with no zones would still fail, but in CheckRoute, which would
        // blame the last point of the hint.
        if (level.FinishZones.Count == 0)
        {
            throw new LevelFormatException(file, "finishZones", "a level needs at least one finish zone");
        }

        for (var i = 0; i < level.FinishZones.Count; i++)
        {
            if (!floor.Contains(level.FinishZones[i].Area))
            {
                throw new LevelFormatException(file, $"finishZones[{i}]", "a finish zone must lie on the floor");
            }
        }

        for (var i = 0; i < level.Walls.Count; i++)
        {
            // Tests the end points alone, without the wall's thickness. On a floor 10 wide, an end
            // at x 5.4 passes and one at 5.6 fails.
            OnFloor(level, $"walls[{i}].from", level.Walls[i].From, EdgeMargin);
            OnFloor(level, $"walls[{i}].to", level.Walls[i].To, EdgeMargin);
        }

        for (var i = 0; i < level.Guards.Count; i++)
        {
            var points = level.Guards[i].Patrol.Points;
            for (var p = 0; p < points.Count; p++)
            {
                // No margin here, unlike for walls and posts: guards walk to these points. The
                // floor is a rectangle, so a straight line between two points on it stays on it as
                // well.
                OnFloor(level, $"guards[{i}].patrol.points[{p}]", points[p], 0f);
            }
        }

        for (var i = 0; i < level.RotatingDetectors.Count; i++)
        {
            OnFloor(level, $"rotatingDetectors[{i}].position", level.RotatingDetectors[i].Position, EdgeMargin);
        }

        for (var i = 0; i < level.SlidingDetectors.Count; i++)
        {
            OnFloor(level, $"slidingDetectors[{i}].from", level.SlidingDetectors[i].From, EdgeMargin);
            OnFloor(level, $"slidingDetectors[{i}].to", level.SlidingDetectors[i].To, EdgeMargin);
        }

        for (var i = 0; i < level.Lasers.Count; i++)
        {
            OnFloor(level, $"lasers[{i}].from", level.Lasers[i].From, EdgeMargin);
            OnFloor(level, $"lasers[{i}].to", level.Lasers[i].To, EdgeMargin);
        }

        for (var i = 0; i < level.Coins.Count; i++)
        {
            // No margin either, since the routes that could reach a coin are held to the floor
            // itself.
            OnFloor(level, $"coins[{i}].at", level.Coins[i].At, 0f);
        }

        for (var i = 0; i < level.Props.Count; i++)
        {
            OnFloor(level, $"props[{i}].at", level.Props[i].At, EdgeMargin);
            // Only painted lines have a second point, as LevelReader makes sure; other props skip
            // this.
            if (level.Props[i].To is { } to)
            {
                OnFloor(level, $"props[{i}].to", to, EdgeMargin);
            }
        }

        // Ids come before links, so that by the time a link is looked up its id can belong to one
        // laser only.
        CheckIds(level);
        CheckLinks(level);
        CheckRoute(level, "hint", level.Hint, mustFinish: true);
        CheckRoute(level, "solution.route", level.Solution.Route, mustFinish: true);
        // Compares numbers only: in a level with 3 coins, a solution may claim 0 to 3.
        if (level.Solution.Coins > level.Coins.Count)
        {
            throw new LevelFormatException(file, "solution.coins",
                $"the solution cannot pick up {level.Solution.Coins} coins: the level has {level.Coins.Count}");
        }
    }

    private static void OnFloor(LevelDefinition level, string field, FloorPoint p, float margin)
    {
        if (!level.Floor.Contains(p, margin))
        {
            // The span in the message is the floor without the margin: for a width of 10 it says
            // ±5, even where a wall may reach 5.5.
            throw new LevelFormatException(level.FileName, field,
                $"({Format(p.X)}, {Format(p.Z)}) is off the floor, which spans x ±{Format(level.FloorWidth / 2)} and z ±{Format(level.FloorDepth / 2)}");
        }
    }

    private static void CheckRoute(LevelDefinition level, string field, IReadOnlyList<FloorPoint> route, bool mustFinish)
    {
        // Guards the first and last element reads below. The reader has already refused a short
        // solution route, but a short hint is caught only here.
        if (route.Count < 2)
        {
            throw new LevelFormatException(level.FileName, field, "a route needs at least two points");
        }

        // Uses the full start area, not the smaller one that the prisoners' positions must keep
        // to.
        if (!level.Start.Area.Contains(route[0]))
        {
            throw new LevelFormatException(level.FileName, field + "[0]", $"a route must begin on the start object '{level.Start.Name}'");
        }

        for (var i = 0; i < route.Count; i++)
        {
            OnFloor(level, $"{field}[{i}]", route[i], 0f);
        }

        // Looks at the last point alone; any one of the zones will do.
        if (mustFinish && !level.FinishZones.Any(z => z.Area.Contains(route[^1])))
        {
            throw new LevelFormatException(level.FileName, $"{field}[{route.Count - 1}]", "the solution must end in a finish zone");
        }
    }

    private static void CheckIds(LevelDefinition level)
    {
        // Maps each id to the place that used it first, so the message can name both. One
        // dictionary serves all kinds of object, so a wall and a coin cannot share an id. The
        // comparison is ordinal: 'a' and 'A' are different ids.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        void Add(string? id, string field)
        {
            // Objects without an id are allowed, in any number, and never clash.
            if (id is null)
            {
                return;
            }

            if (seen.TryGetValue(id, out var first))
            {
                // If walls[2] and coins[0] are both called 'a', the error is at coins[0].id and
                // says walls[2] has it already. The order of the calls below decides which of the
                // two counts as first.
                throw new LevelFormatException(level.FileName, field + ".id", $"the id '{id}' is already used by {first}");
            }

            seen[id] = field;
        }

        Add(level.Start.Id, "start");
        AddAll(level.FinishZones, "finishZones", static z => z.Id, Add);
        AddAll(level.Walls, "walls", static w => w.Id, Add);
        AddAll(level.Guards, "guards", static g => g.Id, Add);
        AddAll(level.RotatingDetectors, "rotatingDetectors", static d => d.Id, Add);
        AddAll(level.SlidingDetectors, "slidingDetectors", static d => d.Id, Add);
        AddAll(level.Lasers, "lasers", static l => l.Id, Add);
        AddAll(level.Coins, "coins", static c => c.Id, Add);
        AddAll(level.Props, "props", static p => p.Id, Add);
    }

    /// <summary>
    /// The selector lets one loop serve lists of different types; the index becomes part of the
    /// place that is remembered.
    /// </summary>
    private static void AddAll<T>(IReadOnlyList<T> items, string field, Func<T, string?> id, Action<string?, string> add)
    {
        for (var i = 0; i < items.Count; i++)
        {
            add(id(items[i]), $"{field}[{i}]");
        }
    }

    private static void CheckLinks(LevelDefinition level)
    {
        // All ids are collected before any link is tested, so a laser may link to one that comes
        // later in the file.
        var lasers = level.Lasers.Select(static l => l.Id).ToHashSet(StringComparer.Ordinal);
        for (var i = 0; i < level.Lasers.Count; i++)
        {
            var laser = level.Lasers[i];
            for (var k = 0; k < laser.Links.Count; k++)
            {
                var field = $"lasers[{i}].links[{k}]";
                var link = laser.Links[k];
                // Tested before the lookup, which would accept the laser's own id as an existing
                // one.
                if (string.Equals(link, laser.Id, StringComparison.Ordinal))
                {
                    throw new LevelFormatException(level.FileName, field, "a laser cannot link to itself");
                }

                if (!lasers.Contains(link))
                {
                    throw new LevelFormatException(level.FileName, field, $"no laser has the id '{link}'");
                }

                // Compares with the earlier links only, so the second of a pair is reported: "b",
                // "b" fails at links[1]. The reader allows at most MaxLinks entries, which keeps
                // this loop tiny.
                for (var j = 0; j < k; j++)
                {
                    if (string.Equals(laser.Links[j], link, StringComparison.Ordinal))
                    {
                        throw new LevelFormatException(level.FileName, field, $"the laser '{link}' is linked twice");
                    }
                }
            }
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine. Two decimals are
    /// shown, so 5.004 appears as 5.
    /// </summary>
    private static string Format(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
