/*
 * Turns one object of a level's JSON into typed, checked values. Open comes first: it checks the
 * kind of the element and the names of all its fields before any value is looked at, and the
 * reading methods then fetch single fields by name. Nested objects go back through Open, by way of
 * Object or of the callback given to List, and take the longer path with them. The first problem
 * ends the reading with a LevelFormatException, which LevelCatalog.Load catches to refuse that one
 * level and go on with the rest.
 */
using System.Globalization;
using System.Text.Json;

namespace Chalkline.Game.Content;

/// <summary>
/// One JSON object of a level file, read field by field. Every field must be one the reader
/// expects, appear once and have the right type; numbers must be finite. Problems are thrown as
/// <see cref="LevelFormatException"/> naming the file and the field's path. A number's or a
/// point's path is put into words only for a problem; an object's, which its fields' messages
/// start from, is made as it is opened.
/// </summary>
internal readonly struct JsonFields
{
    /// <summary>
    /// A JsonElement is a view into its JsonDocument, so the fields must be read before that
    /// document is disposed.
    /// </summary>
    private readonly JsonElement element;

    private JsonFields(string fileName, string path, JsonElement element)
    {
        FileName = fileName;
        Path = path;
        this.element = element;
    }

    public string FileName { get; }

    /// <summary>Path of this object in the file; empty for the top level.</summary>
    public string Path { get; }

    /// <summary>Opens an object whose fields must all be among <paramref name="known"/>.</summary>
    public static JsonFields Open(string fileName, string path, JsonElement element, params ReadOnlySpan<string> known)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new LevelFormatException(fileName, Display(path), $"expected an object, found {Describe(element)}");
        }

        // The fields met so far are kept as one bit each in a ulong. C# takes a shift count modulo
        // 64, so a name at index 64 would share the bit of index 0 and look like a duplicate. Too
        // many names is a mistake of the calling code, not of the level file, hence the different
        // exception.
        ArgumentOutOfRangeException.ThrowIfGreaterThan(known.Length, 64);
        var seen = 0UL;
        foreach (var property in element.EnumerateObject())
        {
            var index = IndexOf(property, known);
            if (index < 0)
            {
                throw new LevelFormatException(fileName, Join(path, property.Name), $"unknown field (known here: {string.Join(", ", known)})");
            }

            // With the known names a, b, c, the field "c" has index 2 and sets bit 4; a second "c"
            // finds that bit set. Without this check TryGetProperty would silently return the last
            // of the two.
            if ((seen & (1UL << index)) != 0)
            {
                throw new LevelFormatException(fileName, Join(path, property.Name), "the field appears twice");
            }

            seen |= 1UL << index;
        }

        return new JsonFields(fileName, path, element);
    }

    /// <summary>
    /// Compares exactly, case included, so "Width" is unknown where "width" is expected. Returns -1
    /// for a name that is not in the list.
    /// </summary>
    private static int IndexOf(JsonProperty property, ReadOnlySpan<string> known)
    {
        for (var i = 0; i < known.Length; i++)
        {
            if (property.NameEquals(known[i]))
            {
                return i;
            }
        }

        return -1;
    }

    public string PathOf(string field) => Join(Path, field);

    /// <summary>
    /// Builds the exception without throwing it; callers write "throw Error(...)", which lets the
    /// compiler see that the path ends there.
    /// </summary>
    public LevelFormatException Error(string field, string problem) => new(FileName, PathOf(field), problem);

    /// <summary>
    /// A field written as null counts as present. The optional readers therefore refuse an explicit
    /// null instead of falling back to their default.
    /// </summary>
    public bool Has(string field) => element.TryGetProperty(field, out _);

    /// <summary>
    /// TryGetProperty throws on anything but an object, so this relies on Open having checked the
    /// kind.
    /// </summary>
    public JsonElement Required(string field)
    {
        if (!element.TryGetProperty(field, out var value))
        {
            throw new LevelFormatException(FileName, PathOf(field), "missing");
        }

        return value;
    }

    public JsonFields Object(string field, params ReadOnlySpan<string> known) => Open(FileName, PathOf(field), Required(field), known);

    public float Number(string field) => ReadNumber(FileName, new At(Path, field), Required(field));

    public float Number(string field, float defaultValue) =>
        element.TryGetProperty(field, out var value) ? ReadNumber(FileName, new At(Path, field), value) : defaultValue;

    public float Positive(string field) => CheckPositive(field, Number(field));

    /// <summary>
    /// The default goes through the same check, so a default of 0 throws when the field is absent.
    /// </summary>
    public float Positive(string field, float defaultValue) => CheckPositive(field, Number(field, defaultValue));

    public int Integer(string field, int min, int max)
    {
        var value = Required(field);
        // The kind is tested first because TryGetInt32 throws on a value that is no number. It
        // returns false for 2.5 and for 3000000000, which does not fit an int, so both are
        // reported as not whole.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var n))
        {
            throw Error(field, $"expected a whole number, found {Describe(value)}");
        }

        // Both limits are allowed values.
        if (n < min || n > max)
        {
            throw Error(field, $"must be from {min} to {max} (is {n})");
        }

        return n;
    }

    /// <summary>
    /// The default is returned as given, without the range check.
    /// </summary>
    public int Integer(string field, int min, int max, int defaultValue) => Has(field) ? Integer(field, min, max) : defaultValue;

    public string Text(string field)
    {
        var value = Required(field);
        if (value.ValueKind != JsonValueKind.String)
        {
            throw Error(field, $"expected a text, found {Describe(value)}");
        }

        var text = value.GetString() ?? "";
        // Trimming serves only this test; the text is returned with its outer spaces intact.
        if (text.Trim().Length == 0)
        {
            throw Error(field, "must not be empty");
        }

        return text;
    }

    public string? OptionalText(string field) => Has(field) ? Text(field) : null;

    public FloorPoint Point(string field) => ReadPoint(FileName, new At(Path, field), Required(field));

    public FloorPoint? OptionalPoint(string field) => Has(field) ? Point(field) : null;

    /// <summary>A size given as [width, depth], both above zero.</summary>
    public (float Width, float Depth) Size(string field)
    {
        var pair = ReadPair(FileName, new At(Path, field), Required(field));
        if (pair.A <= 0 || pair.B <= 0)
        {
            throw new LevelFormatException(FileName, PathOf(field), $"a size must be above zero in both directions (is [{Format(pair.A)}, {Format(pair.B)}])");
        }

        return pair;
    }

    public IReadOnlyList<FloorPoint> Points(string field)
    {
        // The field is required, but an empty list passes and gives no points; a caller that needs
        // a minimum has to check the count.
        var array = ArrayOf(field);
        var points = new List<FloorPoint>(array.GetArrayLength());
        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            points.Add(ReadPoint(FileName, new At(Path, field, i), item));
            i++;
        }

        return points;
    }

    public IReadOnlyList<float> Numbers(string field)
    {
        var array = ArrayOf(field);
        var numbers = new List<float>(array.GetArrayLength());
        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            numbers.Add(ReadNumber(FileName, new At(Path, field, i), item));
            i++;
        }

        return numbers;
    }

    /// <summary>
    /// Unlike Points and Numbers, an absent field is allowed here and reads as an empty list.
    /// </summary>
    public IReadOnlyList<string> Texts(string field)
    {
        if (!Has(field))
        {
            return [];
        }

        var array = ArrayOf(field);
        var texts = new List<string>(array.GetArrayLength());
        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
            {
                throw new LevelFormatException(FileName, new At(Path, field, i).ToString(), $"expected a non-empty text, found {Describe(item)}");
            }

            texts.Add(item.GetString()!);
            i++;
        }

        return texts;
    }

    /// <summary>Each object of an optional array, read by <paramref name="read"/> with its path; an absent array is empty.</summary>
    public IReadOnlyList<T> List<T>(string field, Func<JsonElement, string, T> read)
    {
        if (!Has(field))
        {
            return [];
        }

        var path = PathOf(field);
        var array = ArrayOf(field);
        var items = new List<T>(array.GetArrayLength());
        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            // The callback gets a finished path such as "doors[2]", which it can hand to Open so
            // that problems inside the item are reported from there.
            items.Add(read(item, $"{path}[{i}]"));
            i++;
        }

        return items;
    }

    /// <summary>A text that must be one of <paramref name="names"/>.</summary>
    public T Choice<T>(string field, params (string Name, T Value)[] names)
    {
        var text = Text(field);
        foreach (var (name, value) in names)
        {
            // The match is exact: other capitals or a space at either end lead to the error below,
            // which lists the accepted names.
            if (string.Equals(name, text, StringComparison.Ordinal))
            {
                return value;
            }
        }

        throw Error(field, $"'{text}' is not one of: {string.Join(", ", names.Select(static n => n.Name))}");
    }

    private JsonElement ArrayOf(string field)
    {
        var value = Required(field);
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Error(field, $"expected a list, found {Describe(value)}");
        }

        return value;
    }

    private float CheckPositive(string field, float value)
    {
        if (value <= 0)
        {
            throw Error(field, $"must be above zero (is {Format(value)})");
        }

        return value;
    }

    private static float ReadNumber(string fileName, At at, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d))
        {
            throw new LevelFormatException(fileName, at.ToString(), $"expected a number, found {Describe(value)}");
        }

        var f = (float)d;
        // The float is checked as well as the double: 1e300 is a finite double but becomes
        // infinity as a float. At the other end 1e-60 becomes 0, which passes here and is then
        // refused by CheckPositive or Size.
        if (!double.IsFinite(d) || !float.IsFinite(f))
        {
            throw new LevelFormatException(fileName, at.ToString(), "the number is not finite");
        }

        return f;
    }

    private static (float A, float B) ReadPair(string fileName, At at, JsonElement value)
    {
        // The kind comes first because GetArrayLength throws on a value that is no array.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
        {
            throw new LevelFormatException(fileName, at.ToString(), $"expected two numbers [x, z], found {Describe(value)}");
        }

        // Each copy of the position keeps the list index and adds which of the two numbers is
        // meant, so a bad z is reported at [1].
        return (ReadNumber(fileName, at with { Element = 0 }, value[0]), ReadNumber(fileName, at with { Element = 1 }, value[1]));
    }

    private static FloorPoint ReadPoint(string fileName, At at, JsonElement value)
    {
        var (x, z) = ReadPair(fileName, at, value);
        return new FloorPoint(x, z);
    }

    // Where a value sits, put into words only for a problem: a field of the object at Parent, an
    // item of that field's list, and one of a pair's two numbers.
    private readonly record struct At(string Parent, string Field, int Index = -1, int Element = -1)
    {
        /// <summary>
        /// An index of -1 means that part is absent. Parent "doors[1]", Field "path", Index 2 and
        /// Element 0 give "doors[1].path[2][0]"; without Index and Element it is "doors[1].path".
        /// </summary>
        public override string ToString()
        {
            var path = Join(Parent, Field);
            if (Index >= 0)
            {
                path += "[" + Index.ToString(CultureInfo.InvariantCulture) + "]";
            }

            if (Element >= 0)
            {
                path += "[" + Element.ToString(CultureInfo.InvariantCulture) + "]";
            }

            return path;
        }
    }

    /// <summary>
    /// The top level has an empty path, so its fields are named without a leading dot.
    /// </summary>
    private static string Join(string path, string field) => path.Length == 0 ? field : path + "." + field;

    private static string Display(string path) => path.Length == 0 ? "(file)" : path;

    /// <summary>
    /// The invariant culture keeps 0.5 from showing as "0,5" on some systems, which would be
    /// confusing inside a printed pair.
    /// </summary>
    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Numbers are shown by their raw text, as the file spells them, not as rounded by a
    /// conversion.
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"a list of {value.GetArrayLength()}",
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
