using System.Globalization;
using System.Text.RegularExpressions;
using Chalkline.Engine;
using Chalkline.Engine.Platform;

namespace Chalkline.Game.Content;

/// <summary>One level slot: the file it came from and either its definition or why it was refused.</summary>
public sealed record LevelEntry(int Index, string FileName, LevelDefinition? Definition, string? Problem);

/// <summary>
/// The levels of a folder: files named level01.json, level02.json, … become level indexes 0, 1, ….
/// A refused or missing file leaves its slot without a definition, so starting it cannot crash.
/// </summary>
public sealed partial class LevelCatalog
{
    public const int MaxLevels = 50;

    private readonly LevelEntry[] entries;

    private LevelCatalog(LevelEntry[] entries) => this.entries = entries;

    public IReadOnlyList<LevelEntry> Entries => entries;

    public int Count => entries.Length;

    /// <summary>The definitions by level index; a refused level is a null entry.</summary>
    public IReadOnlyList<LevelDefinition?> Definitions => entries.Select(static e => e.Definition).ToArray();

    public static string FileNameOf(int index) => "level" + (index + 1).ToString("00", CultureInfo.InvariantCulture) + ".json";

    public LevelDefinition? Definition(int index) => index >= 0 && index < entries.Length ? entries[index].Definition : null;

    /// <summary>Why a level index cannot be played; null when it can.</summary>
    public string? Problem(int index)
    {
        if (index < 0 || index >= entries.Length)
        {
            return $"level index {index} has no level file ({FileNameOf(index)})";
        }

        return entries[index].Problem;
    }

    /// <summary>Reads every level file of the folder; refused files are logged, one line each.</summary>
    public static LevelCatalog Load(string folder, ILog log, int maxLevels = MaxLevels)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        var found = new SortedDictionary<int, string>();
        if (Directory.Exists(folder))
        {
            // Sorted, so the lines about unused files come in a stable order.
            // Folders and special files too: one at a level's name is refused by name, not taken for a missing file.
            foreach (var path in Directory.EnumerateFileSystemEntries(folder).Order(StringComparer.Ordinal))
            {
                var name = System.IO.Path.GetFileName(path);
                var match = FileNamePattern().Match(name);
                if (match.Success && int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) &&
                    number >= 1 && number <= maxLevels)
                {
                    found[number - 1] = path;
                }
                else
                {
                    // A file that looks like a level but is skipped would otherwise vanish without a word.
                    log.Write(LogLevel.Warning, $"level file not used: {name}: {WhyUnused(name, maxLevels)}");
                }
            }
        }
        else
        {
            log.Write(LogLevel.Error, $"the level folder '{folder}' does not exist: no level can be played");
        }

        var count = found.Count == 0 ? 0 : found.Keys.Max() + 1;
        var slots = new LevelEntry[count];
        for (var index = 0; index < count; index++)
        {
            var fileName = FileNameOf(index);
            if (!found.TryGetValue(index, out var path))
            {
                slots[index] = new LevelEntry(index, fileName, null, $"{fileName}: (file): missing");
                log.Write(LogLevel.Error, $"level refused: {slots[index].Problem}");
                continue;
            }

            try
            {
                slots[index] = Accept(index, LevelReader.ReadFile(path));
            }
            catch (LevelFormatException e)
            {
                slots[index] = new LevelEntry(index, fileName, null, e.Message);
                log.Write(LogLevel.Error, $"level refused: {e.Message}");
            }
        }

        return new LevelCatalog(slots);
    }

    /// <summary>A catalog of levels already read, index 0 first.</summary>
    public static LevelCatalog FromDefinitions(IEnumerable<LevelDefinition> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        return new LevelCatalog(levels.Select(static (level, index) => Accept(index, level)).ToArray());
    }

    /// <summary>This catalog with <paramref name="level"/> in the slot <paramref name="index"/> (slots between the last and it stay empty).</summary>
    public LevelCatalog With(int index, LevelDefinition level)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentNullException.ThrowIfNull(level);
        var slots = new LevelEntry[Math.Max(entries.Length, index + 1)];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = i == index ? Accept(i, level)
                : i < entries.Length ? entries[i]
                : new LevelEntry(i, FileNameOf(i), null, $"{FileNameOf(i)}: (file): missing");
        }

        return new LevelCatalog(slots);
    }

    private static LevelEntry Accept(int index, LevelDefinition level) => new(index, level.FileName, level, null);

    [GeneratedRegex("^level([0-9]{2})\\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex FileNamePattern();

    [GeneratedRegex("^level([0-9]+)\\.json$", RegexOptions.CultureInvariant | RegexOptions.IgnoreCase)]
    private static partial Regex LookAlikePattern();

    private static string WhyUnused(string name, int maxLevels)
    {
        var last = FileNameOf(maxLevels - 1);
        var match = LookAlikePattern().Match(name);
        if (!match.Success)
        {
            return $"not a level file (levels are named level01.json to {last})";
        }
        if (int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number >= 1 && number <= maxLevels)
        {
            return $"a level file is named with two digits and a lower-case .json: {FileNameOf(number - 1)}";
        }
        return $"level numbers go from 01 to {maxLevels.ToString("00", CultureInfo.InvariantCulture)} ({last})";
    }
}
