using Chalkline.Engine.Platform;

namespace Chalkline.Game.Content;

/// <summary>One level file of the player's own: its level, or why it cannot be played.</summary>
public sealed record PlayerLevelEntry(string FileName, LevelDefinition? Definition, string? Problem)
{
    /// <summary>What the list shows: the level's title, else its file's name.</summary>
    public string Title => Definition?.Title ?? FileName;
}

/// <summary>
/// The player's own levels: every `.json` file of the data folder's `levels/`, in name order, each
/// read and checked as a shipped level is. A file that is refused is listed with its problem and
/// the rest still play.
/// </summary>
public static class PlayerLevels
{
    public const string FolderName = "levels";

    /// <summary>The most files read; the rest are listed as not read, so a folder of thousands cannot stall the menu.</summary>
    public const int MaxFiles = 100;

    public static IReadOnlyList<PlayerLevelEntry> Load(string? folder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (folder is null || !Directory.Exists(folder))
        {
            return [];
        }

        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"levels of your own cannot be listed: {folder}: {e.Message}");
            return [];
        }

        var entries = new List<PlayerLevelEntry>(Math.Min(files.Length, MaxFiles + 1));
        foreach (var path in files)
        {
            var name = Path.GetFileName(path);
            if (entries.Count >= MaxFiles)
            {
                entries.Add(new PlayerLevelEntry(name, null, $"not read: at most {MaxFiles} levels of your own are listed"));
                continue;
            }

            try
            {
                entries.Add(new PlayerLevelEntry(name, LevelReader.ReadFile(path), null));
            }
            catch (LevelFormatException e)
            {
                log.Write(LogLevel.Warning, $"level of your own refused: {e.Message}");
                entries.Add(new PlayerLevelEntry(name, null, $"{e.Field}: {e.Problem}"));
            }
        }

        return entries;
    }
}
