using System.Globalization;
using System.Text.RegularExpressions;
using Chalkline.Game.Content;

namespace Chalkline.Game.Editing;

/// <summary>
/// Every problem of a level the validator can find, each with its piece. The validator stops at the
/// first problem; a list entry at fault is set aside and the rest checked again, so a level with two
/// bad walls lists both. A problem with a part that cannot be set aside (the cell, a route, a limit
/// on a count) ends the list.
/// </summary>
public static partial class LevelProblems
{
    /// <summary>The most problems listed at once; a level with more shows these first.</summary>
    public const int MaxListed = 16;

    private static readonly (string Field, PieceKind Kind)[] Lists =
    [
        ("finishZones", PieceKind.FinishZone), ("walls", PieceKind.Wall), ("guards", PieceKind.Guard),
        ("rotatingDetectors", PieceKind.RotatingDetector), ("slidingDetectors", PieceKind.SlidingDetector),
        ("lasers", PieceKind.Laser), ("coins", PieceKind.Coin), ("props", PieceKind.Prop),
        ("prisoners.positions", PieceKind.Prisoner), ("solution.route", PieceKind.Route), ("hint", PieceKind.Hint),
    ];

    public static IReadOnlyList<LevelProblem> Find(LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var problems = new List<LevelProblem>();
        var work = level;
        // Where each entry of the working copy was in the level, per kind, as entries are set aside.
        var original = new Dictionary<PieceKind, List<int>>();
        foreach (var (_, kind) in Lists)
        {
            original[kind] = Enumerable.Range(0, LevelPieces.Count(level, kind)).ToList();
        }

        while (problems.Count < MaxListed)
        {
            try
            {
                LevelValidator.Validate(work);
                break;
            }
            catch (LevelFormatException e)
            {
                var (piece, field) = PieceOf(e.Field, original);
                problems.Add(new LevelProblem(piece, field, e.Problem));
                var working = WorkingPiece(e.Field);
                if (working is not { IsListEntry: true } entry)
                {
                    break;
                }

                work = LevelPieces.Remove(work, [entry]);
                original[entry.Kind].RemoveAt(entry.Index);
            }
        }

        return problems;
    }

    /// <summary>The piece a field path names in the level as written ("walls[3].from" is wall 3).</summary>
    public static PieceRef? PieceOfField(string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        return WorkingPiece(field);
    }

    private static PieceRef? WorkingPiece(string field)
    {
        if (field == "start" || field.StartsWith("start.", StringComparison.Ordinal))
        {
            return new PieceRef(PieceKind.Start, 0);
        }

        foreach (var (name, kind) in Lists)
        {
            if (!field.StartsWith(name, StringComparison.Ordinal))
            {
                continue;
            }

            if (kind is PieceKind.Route or PieceKind.Hint)
            {
                return new PieceRef(kind, 0);
            }

            var match = Indexed().Match(field, name.Length);
            return match.Success ? new PieceRef(kind, int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture)) : PieceRef.Level;
        }

        return PieceRef.Level;
    }

    private static (PieceRef? Piece, string Field) PieceOf(string field, Dictionary<PieceKind, List<int>> original)
    {
        var working = WorkingPiece(field);
        if (working is not { IsListEntry: true } entry)
        {
            return (working, field);
        }

        var index = original[entry.Kind][entry.Index];
        var name = Lists.First(l => l.Kind == entry.Kind).Field;
        var rest = field[(name.Length + $"[{entry.Index}]".Length)..];
        return (entry with { Index = index }, $"{name}[{index}]{rest}");
    }

    [GeneratedRegex(@"\G\[(\d+)\]")]
    private static partial Regex Indexed();
}
