using System.Globalization;

namespace Chalkline.Game.Content;

/// <summary>
/// How big, fast and slow a level may be. The limits sit far above what a hand-made level uses
/// (the shipped ones have a 10 × 15 floor, at most 16 walls, 2 guards, 2 lasers and 3 coins), so
/// they only refuse files that would make every frame crawl: 250,000 coins, 50,000 walls, a floor
/// a kilometre wide, a detector sweeping in a microsecond.
/// </summary>
public static class LevelLimits
{
    /// <summary>The largest level file read at all; a shipped one is under 3 KB.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public const float MaxFloorSize = 100f;
    public const int MaxFinishZones = 10;
    public const int MaxWalls = 200;
    public const int MaxGuards = 20;
    public const int MaxRotatingDetectors = 20;
    public const int MaxSlidingDetectors = 20;
    public const int MaxLasers = 20;
    public const int MaxCoins = 200;
    public const int MaxProps = 100;
    public const int MaxPatrolPoints = 100;
    public const int MaxRoutePoints = 1000;

    /// <summary>Floor units a second, for prisoners and guards.</summary>
    public const float MaxSpeed = 20f;

    public const float MaxWallSize = 20f;
    public const float MaxVisionRadius = 100f;

    /// <summary>Degrees either way from straight ahead that a detector's sweep may reach.</summary>
    public const float MaxAngle = 720f;

    /// <summary>A detector's sweep or slide, in seconds: quicker is a blur, slower never moves.</summary>
    public const float MinPeriod = 0.1f;

    public const float MaxPeriod = 600f;

    /// <summary>Seconds, for the time a prisoner waits in a finish zone and for the solution's release touches.</summary>
    public const float MaxTime = 600f;

    /// <summary>Characters of the title: it is one line on the menu card.</summary>
    public const int MaxTitleLength = 60;

    /// <summary>Characters of an id, a laser's link or the start's name: names, not text to show.</summary>
    public const int MaxIdLength = 40;

    /// <exception cref="LevelFormatException">The first value past its limit, naming the field and the limit.</exception>
    public static void Check(LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var file = level.FileName;
        CheckTexts(level);
        AtMost(file, "floor.width", level.FloorWidth, MaxFloorSize);
        AtMost(file, "floor.depth", level.FloorDepth, MaxFloorSize);
        AtMost(file, "prisoners.speed", level.Prisoners.Speed, MaxSpeed);
        AtMost(file, "prisoners.necessaryTime", level.Prisoners.NecessaryTime, MaxTime);

        CountAtMost(file, "finishZones", level.FinishZones.Count, MaxFinishZones);
        CountAtMost(file, "walls", level.Walls.Count, MaxWalls);
        CountAtMost(file, "guards", level.Guards.Count, MaxGuards);
        CountAtMost(file, "rotatingDetectors", level.RotatingDetectors.Count, MaxRotatingDetectors);
        CountAtMost(file, "slidingDetectors", level.SlidingDetectors.Count, MaxSlidingDetectors);
        CountAtMost(file, "lasers", level.Lasers.Count, MaxLasers);
        CountAtMost(file, "coins", level.Coins.Count, MaxCoins);
        CountAtMost(file, "props", level.Props.Count, MaxProps);
        CountAtMost(file, "hint", level.Hint.Count, MaxRoutePoints);
        CountAtMost(file, "solution.route", level.Solution.Route.Count, MaxRoutePoints);

        for (var i = 0; i < level.Walls.Count; i++)
        {
            AtMost(file, $"walls[{i}].thickness", level.Walls[i].Thickness, MaxWallSize);
            AtMost(file, $"walls[{i}].height", level.Walls[i].Height, MaxWallSize);
        }

        for (var i = 0; i < level.Guards.Count; i++)
        {
            var guard = level.Guards[i];
            CountAtMost(file, $"guards[{i}].patrol.points", guard.Patrol.Points.Count, MaxPatrolPoints);
            AtMost(file, $"guards[{i}].patrol.speed", guard.Patrol.Speed, MaxSpeed);
            AtMost(file, $"guards[{i}].vision.radius", guard.Vision.Radius, MaxVisionRadius);
        }

        for (var i = 0; i < level.RotatingDetectors.Count; i++)
        {
            var detector = level.RotatingDetectors[i];
            Within(file, $"rotatingDetectors[{i}].fromAngle", detector.FromAngle, -MaxAngle, MaxAngle);
            Within(file, $"rotatingDetectors[{i}].toAngle", detector.ToAngle, -MaxAngle, MaxAngle);
            Within(file, $"rotatingDetectors[{i}].period", detector.Period, MinPeriod, MaxPeriod);
            AtMost(file, $"rotatingDetectors[{i}].vision.radius", detector.Vision.Radius, MaxVisionRadius);
        }

        for (var i = 0; i < level.SlidingDetectors.Count; i++)
        {
            var detector = level.SlidingDetectors[i];
            Within(file, $"slidingDetectors[{i}].period", detector.Period, MinPeriod, MaxPeriod);
            AtMost(file, $"slidingDetectors[{i}].vision.radius", detector.Vision.Radius, MaxVisionRadius);
        }

        var releases = level.Solution.Releases;
        for (var i = 0; i < releases.Count; i++)
        {
            AtMost(file, $"solution.releases[{i}]", releases[i], MaxTime);
        }
    }

    private static void CheckTexts(LevelDefinition level)
    {
        var file = level.FileName;
        TextAtMost(file, "title", level.Title, MaxTitleLength);
        TextAtMost(file, "start.name", level.Start.Name, MaxIdLength);
        TextAtMost(file, "start.id", level.Start.Id, MaxIdLength);
        IdsAtMost(file, "finishZones", level.FinishZones, static z => z.Id);
        IdsAtMost(file, "walls", level.Walls, static w => w.Id);
        IdsAtMost(file, "guards", level.Guards, static g => g.Id);
        IdsAtMost(file, "rotatingDetectors", level.RotatingDetectors, static d => d.Id);
        IdsAtMost(file, "slidingDetectors", level.SlidingDetectors, static d => d.Id);
        IdsAtMost(file, "lasers", level.Lasers, static l => l.Id);
        IdsAtMost(file, "coins", level.Coins, static c => c.Id);
        IdsAtMost(file, "props", level.Props, static p => p.Id);
        for (var i = 0; i < level.Lasers.Count; i++)
        {
            var links = level.Lasers[i].Links;
            for (var k = 0; k < links.Count; k++)
            {
                TextAtMost(file, $"lasers[{i}].links[{k}]", links[k], MaxIdLength);
            }
        }
    }

    private static void IdsAtMost<T>(string file, string field, IReadOnlyList<T> items, Func<T, string?> id)
    {
        for (var i = 0; i < items.Count; i++)
        {
            TextAtMost(file, $"{field}[{i}].id", id(items[i]), MaxIdLength);
        }
    }

    // Counted in code points: a letter outside the basic plane counts once, each combining mark counts.
    private static void TextAtMost(string file, string field, string? text, int limit)
    {
        if (text is null || text.Length <= limit)
        {
            return;
        }

        var characters = text.EnumerateRunes().Count();
        if (characters > limit)
        {
            throw new LevelFormatException(file, field, $"at most {limit} characters (found {characters})");
        }
    }

    private static void CountAtMost(string file, string field, int count, int limit)
    {
        if (count > limit)
        {
            throw new LevelFormatException(file, field, $"at most {limit} (found {count})");
        }
    }

    private static void AtMost(string file, string field, float value, float limit)
    {
        if (value > limit)
        {
            throw new LevelFormatException(file, field, $"at most {Format(limit)} (found {Format(value)})");
        }
    }

    private static void Within(string file, string field, float value, float min, float max)
    {
        if (value < min || value > max)
        {
            throw new LevelFormatException(file, field, $"between {Format(min)} and {Format(max)} (found {Format(value)})");
        }
    }

    private static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
