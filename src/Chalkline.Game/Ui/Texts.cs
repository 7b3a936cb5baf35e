using System.Globalization;

namespace Chalkline.Game.Ui;

/// <summary>
/// The visible texts of one language, looked up by key. A key the table lacks shows as itself, so
/// a missing text is seen on the screen instead of leaving a blank.
/// </summary>
public sealed class Texts
{
    /// <summary>Where a text takes the number shown with it; a text without it gets the number appended.</summary>
    public const string NumberPlace = "{0}";

    private readonly IReadOnlyDictionary<string, string> table;

    public Texts(string language, IReadOnlyDictionary<string, string> table)
    {
        Language = language ?? throw new ArgumentNullException(nameof(language));
        this.table = table ?? throw new ArgumentNullException(nameof(table));
    }

    /// <summary>No table: every label shows its key (tests of layout and logic).</summary>
    public static Texts KeysOnly { get; } = new("", new Dictionary<string, string>());

    public string Language { get; }

    public IEnumerable<string> Keys => table.Keys;

    public bool Contains(string key) => table.ContainsKey(key);

    public string this[string key] => table.TryGetValue(key, out var text) ? text : key;

    /// <summary>The text of <paramref name="key"/> with a number in its place, or after it ("Level " and 3 is "Level 3").</summary>
    public string Format(string key, int number)
    {
        var text = this[key];
        var shown = number.ToString(CultureInfo.InvariantCulture);
        return text.Contains(NumberPlace, StringComparison.Ordinal) ? text.Replace(NumberPlace, shown, StringComparison.Ordinal) : text + shown;
    }
}
