/*
 * Converts preference values to JSON bytes and back, keeping no state between calls. `Write` emits
 * the version and then one typed object per key. `Read` empties the target dictionary and passes
 * the bytes to `ReadInto`, which checks the version, then the top-level fields, then each entry
 * through `TryReadEntry`. The outcome tells the caller which kind of failure occurred, and
 * `problem` carries a phrase describing it, empty on success.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Chalkline.Engine.Storage;

internal enum PreferenceFileOutcome
{
    Good,
    Missing,
    Corrupt,
    /// <summary>
    /// Kept apart from `Corrupt` so that a file with another format number can be told from a
    /// damaged one.
    /// </summary>
    UnknownVersion,
}

/// <summary>
/// Reads and writes the preferences file:
/// {"version":1,"values":{"Money":{"type":"int","value":53}, ...}}.
/// Reading is strict: one malformed entry makes the whole file count as corrupt, so nothing is
/// dropped without the file being kept aside.
/// </summary>
internal static class PreferenceFileFormat
{
    /// <summary>
    /// `Write` stores this number and `ReadInto` demands exactly the same one. Raising it makes
    /// files already written come back as `UnknownVersion` unless the reader also learns to accept
    /// the older number.
    /// </summary>
    public const int Version = 1;

    /// <summary>Anything bigger is not a preferences file we wrote; refuse it rather than stall loading.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Longest text a single value may hold; keeps a written file well inside <see cref="MaxFileBytes"/>.</summary>
    public const int MaxTextLength = 1024 * 1024;

    // The format nests three levels (file, values, entry); a little slack, but no deep recursion.
    private const int MaxDepth = 8;

    /// <summary>
    /// JSON numbers cannot express these three values, so they are stored as strings. `WriteFloat`
    /// and `TryReadFloat` share the constants; changing one makes files that hold the old spelling
    /// unreadable.
    /// </summary>
    private const string NotANumber = "NaN";
    private const string PositiveInfinity = "Infinity";
    private const string NegativeInfinity = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // The file never ends up in a web page; keep non-Latin text readable instead of \u-escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>
    /// A comment, a trailing comma or nesting beyond the limit makes the parser throw
    /// `JsonException`, which `ReadInto` reports as `Corrupt`.
    /// </summary>
    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        MaxDepth = MaxDepth,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    public static void Write(IReadOnlyDictionary<string, PrefValue> values, IBufferWriter<byte> output)
    {
        var keys = values.Keys.ToArray();
        // A stable order keeps the file easy to compare by eye.
        Array.Sort(keys, StringComparer.Ordinal);

        using var writer = new Utf8JsonWriter(output, WriterOptions);
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteStartObject("values");
        foreach (var key in keys)
        {
            var value = values[key];
            // An int 53 under "Money" becomes "Money":{"type":"int","value":53}. The type is
            // stored because a float 53 would also be written as plain 53.
            writer.WriteStartObject(key);
            switch (value.Type)
            {
                case PrefType.Int:
                    writer.WriteString("type", "int");
                    writer.WriteNumber("value", value.Int);
                    break;
                case PrefType.Float:
                    writer.WriteString("type", "float");
                    WriteFloat(writer, value.Float);
                    break;
                default:
                    writer.WriteString("type", "text");
                    writer.WriteString("value", value.Text);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>Parses a whole file into <paramref name="into"/>; on anything but Good, <paramref name="into"/> is left empty.</summary>
    public static PreferenceFileOutcome Read(ReadOnlyMemory<byte> bytes, Dictionary<string, PrefValue> into, out string problem)
    {
        into.Clear();
        var outcome = ReadInto(bytes, into, out problem);
        if (outcome != PreferenceFileOutcome.Good)
        {
            // Entries are added as they are read, so if the third one is bad the first two are
            // already in the dictionary and must be removed.
            into.Clear();
        }
        return outcome;
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsNaN(value))
        {
            writer.WriteString("value", NotANumber);
        }
        else if (float.IsPositiveInfinity(value))
        {
            writer.WriteString("value", PositiveInfinity);
        }
        else if (float.IsNegativeInfinity(value))
        {
            writer.WriteString("value", NegativeInfinity);
        }
        else
        {
            writer.WritePropertyName("value");
            // "R" yields text that parses back to the same float, and the invariant culture keeps
            // the decimal point a dot, as JSON requires. The text goes in raw so that it stays a
            // number instead of a quoted string.
            writer.WriteRawValue(value.ToString("R", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// May leave `into` partly filled when it fails; `Read` clears it afterwards.
    /// </summary>
    private static PreferenceFileOutcome ReadInto(ReadOnlyMemory<byte> bytes, Dictionary<string, PrefValue> into, out string problem)
    {
        // Tolerate a byte-order mark left by a hand edit in a text editor.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            // The JSON parser does not accept these three bytes, so they are cut off first. A file
            // holding nothing else then counts as empty.
            bytes = bytes[3..];
        }
        if (bytes.IsEmpty)
        {
            problem = "is empty";
            return PreferenceFileOutcome.Corrupt;
        }

        try
        {
            // Elements are views into this document and must not be used after it is disposed.
            // Only numbers and newly made strings go into `into`.
            using var document = JsonDocument.Parse(bytes, ReaderOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "does not hold a JSON object";
                return PreferenceFileOutcome.Corrupt;
            }

            // The version decides how to read everything else, so look at it before judging other fields.
            if (!root.TryGetProperty("version", out var version))
            {
                problem = "has no version";
                return PreferenceFileOutcome.Corrupt;
            }
            // `TryGetInt32` throws on an element that is not a number, so the kind is tested
            // before it is called.
            if (version.ValueKind != JsonValueKind.Number)
            {
                problem = "has a version that is not a number";
                return PreferenceFileOutcome.Corrupt;
            }
            // Versions 2, 1.5 and 99999999999 all end here: the first differs, the others do not
            // fit an int. The raw text is reported because `number` is not meaningful in the
            // latter cases.
            if (!version.TryGetInt32(out var number) || number != Version)
            {
                problem = $"has format version {version.GetRawText()}, this build reads version {Version}";
                return PreferenceFileOutcome.UnknownVersion;
            }

            JsonElement? values = null;
            var versionSeen = false;
            // `TryGetProperty` says nothing about repeated names, so this pass looks for them. A
            // second "version" fails its `when` guard and falls to the default case, just like an
            // unknown field.
            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "version" when !versionSeen:
                        versionSeen = true;
                        break;
                    case "values" when values is null:
                        values = property.Value;
                        break;
                    default:
                        problem = $"has an unexpected or repeated field '{property.Name}'";
                        return PreferenceFileOutcome.Corrupt;
                }
            }
            // Rejects both a missing field and one of another kind, such as an array or null.
            if (values is not { ValueKind: JsonValueKind.Object } entries)
            {
                problem = "has no \"values\" object";
                return PreferenceFileOutcome.Corrupt;
            }

            foreach (var entry in entries.EnumerateObject())
            {
                // JSON text may repeat a name and the enumeration yields both. Without this test
                // `Add` would throw an `ArgumentException`, which neither catch below handles.
                if (into.ContainsKey(entry.Name))
                {
                    problem = $"lists key '{entry.Name}' twice";
                    return PreferenceFileOutcome.Corrupt;
                }
                if (!TryReadEntry(entry.Value, out var value, out var why))
                {
                    problem = $"has a bad entry '{entry.Name}': {why}";
                    return PreferenceFileOutcome.Corrupt;
                }
                into.Add(entry.Name, value);
            }
            problem = string.Empty;
            return PreferenceFileOutcome.Good;
        }
        catch (JsonException e)
        {
            problem = $"is not valid JSON ({e.Message})";
            return PreferenceFileOutcome.Corrupt;
        }
        catch (InvalidOperationException e)
        {
            // Text that cannot be turned into a string, such as invalid UTF-8 or a lone surrogate escape.
            problem = $"holds unreadable text ({e.Message})";
            return PreferenceFileOutcome.Corrupt;
        }
    }

    /// <summary>
    /// Succeeds only for an object with exactly one "type" and one "value", in either order. On
    /// failure `value` stays at its default and `why` names the reason, which the caller puts after
    /// the key.
    /// </summary>
    private static bool TryReadEntry(JsonElement entry, out PrefValue value, out string why)
    {
        value = default;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            why = "not an object";
            return false;
        }

        // Null here means "not seen yet". A JSON null in the file is still an element, so
        // "value":null counts as present and is turned down later by the check for its type.
        JsonElement? type = null;
        JsonElement? raw = null;
        foreach (var property in entry.EnumerateObject())
        {
            switch (property.Name)
            {
                case "type" when type is null:
                    type = property.Value;
                    break;
                case "value" when raw is null:
                    raw = property.Value;
                    break;
                default:
                    why = $"unexpected or repeated field '{property.Name}'";
                    return false;
            }
        }
        if (type is not { ValueKind: JsonValueKind.String } typeElement)
        {
            why = "missing or non-text \"type\"";
            return false;
        }
        if (raw is not { } valueElement)
        {
            why = "missing \"value\"";
            return false;
        }

        var typeName = typeElement.GetString();
        switch (typeName)
        {
            case "int":
                // Both 1.5 and 2147483648 fail, since the number must be whole and fit 32 bits. A
                // quoted "53" fails on its kind.
                if (valueElement.ValueKind == JsonValueKind.Number && valueElement.TryGetInt32(out var intValue))
                {
                    value = PrefValue.OfInt(intValue);
                    why = string.Empty;
                    return true;
                }
                why = "value is not a 32-bit integer";
                return false;

            case "float":
                if (TryReadFloat(valueElement, out var floatValue))
                {
                    value = PrefValue.OfFloat(floatValue);
                    why = string.Empty;
                    return true;
                }
                why = "value is not a 32-bit float";
                return false;

            case "text":
                if (valueElement.ValueKind != JsonValueKind.String)
                {
                    why = "value is not text";
                    return false;
                }
                var text = valueElement.GetString()!;
                // `Length` counts UTF-16 units, so a character outside the basic plane counts as
                // two. Text of exactly the limit is accepted.
                if (text.Length > MaxTextLength)
                {
                    why = $"text longer than {MaxTextLength} characters";
                    return false;
                }
                value = PrefValue.OfText(text);
                why = string.Empty;
                return true;

            default:
                why = $"unknown type '{typeName}'";
                return false;
        }
    }

    /// <summary>
    /// Accepts a finite JSON number or one of the three special strings, matched exactly. A quoted
    /// "1.5" or a lower-case "nan" is refused.
    /// </summary>
    private static bool TryReadFloat(JsonElement element, out float value)
    {
        if (element.ValueKind == JsonValueKind.Number)
        {
            // The parser turns out-of-range numbers into infinity; that is not what was written.
            return element.TryGetSingle(out value) && float.IsFinite(value);
        }
        if (element.ValueKind == JsonValueKind.String)
        {
            switch (element.GetString())
            {
                case NotANumber:
                    value = float.NaN;
                    return true;
                case PositiveInfinity:
                    value = float.PositiveInfinity;
                    return true;
                case NegativeInfinity:
                    value = float.NegativeInfinity;
                    return true;
            }
        }
        // Reached by other strings and by kinds such as true, null, arrays and objects.
        value = 0f;
        return false;
    }
}
