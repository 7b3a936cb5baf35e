using System.Text.Json;
using Chalkline.Engine.Platform;

namespace Chalkline.Game.Content;

/// <summary>
/// A language's table of texts: a JSON file of one flat object, text key to text
/// (content/lang/en.json, copied to a "lang" folder beside the program).
/// </summary>
public static class TextTable
{
    /// <summary>The file of a language's table in a folder: "en" is en.json.</summary>
    public static string PathOf(string folder, string language) => Path.Combine(folder, language + ".json");

    /// <summary>Reads a table; an unreadable or malformed file is logged and gives an empty table, so every label shows its key.</summary>
    public static IReadOnlyDictionary<string, string> Load(string path, ILog log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            log.Write(LogLevel.Error, $"text table refused: {Path.GetFileName(path)}: {e.Message}");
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
