using System.Text.Json;
using Chalkline.Engine.Platform;

namespace Chalkline.Game.Content;

/// <summary>
/// A language's table of texts: a JSON file of one flat object, text key to text
/// (content/lang/en.json, copied to a "lang" folder beside the program).
/// </summary>
public static class TextTable
{
    /// <summary>The largest table read at all; the English one is about 10 KB.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>The file of a language's table in a folder: "en" is en.json.</summary>
    public static string PathOf(string folder, string language) => Path.Combine(folder, language + ".json");

    /// <summary>Reads a table; an unreadable or malformed file is logged and gives an empty table, so every label shows its key.</summary>
    public static IReadOnlyDictionary<string, string> Load(string path, ILog log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            // Only a regular file of bounded size: a FIFO would hang start-up, a device never ends.
            return Parse(RegularFiles.ReadAllText(path, MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            var why = e switch
            {
                RefusedFileException refused => refused.Reason,
                FileNotFoundException or DirectoryNotFoundException => "missing",
                UnauthorizedAccessException => "could not be read (access denied)",
                _ => e.Message,
            };
            log.Write(LogLevel.Error, $"text table refused: {Path.GetFileName(path)}: {why} ({path})");
            return new Dictionary<string, string>();
        }
    }

    /// <exception cref="FormatException">Not one object of texts, or a key given twice.</exception>
    public static IReadOnlyDictionary<string, string> Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not JSON: {e.Message}", e);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("must be one object of key to text");
            }

            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                {
                    throw new FormatException($"{entry.Name}: must be a text");
                }

                if (!table.TryAdd(entry.Name, entry.Value.GetString()!))
                {
                    throw new FormatException($"{entry.Name}: given twice");
                }
            }

            return table;
        }
    }
}
