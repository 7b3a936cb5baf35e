using System.Globalization;
using Chalkline.Engine.Platform;

namespace Chalkline.Game.Ui;

/// <summary>
/// The visible texts of one language, looked up by key. A key this table lacks comes from the
/// fallback table (Russian falls back to English); one that no table has shows as "[key]", so a
/// missing text is seen on the screen instead of leaving a blank. Each missing key is logged once.
/// </summary>
public sealed class Texts
{
    /// <summary>Where a text takes the number shown with it; a text without it gets the number appended.</summary>
    public const string NumberPlace = "{0}";

    private readonly IReadOnlyDictionary<string, string> table;
    private readonly Texts? fallback;
    private readonly ILog? log;
    private readonly bool keysOnly;
    // Shared along the fallback chain: one line per key per run, whichever table was asked.
    private readonly HashSet<string> reported;

    public Texts(string language, IReadOnlyDictionary<string, string> table, Texts? fallback = null, ILog? log = null)
        : this(language, table, fallback, log, keysOnly: false)
    {
    }

    private Texts(string language, IReadOnlyDictionary<string, string> table, Texts? fallback, ILog? log, bool keysOnly)
    {
        Language = language ?? throw new ArgumentNullException(nameof(language));
        this.table = table ?? throw new ArgumentNullException(nameof(table));
        this.fallback = fallback;
        this.log = log;
        this.keysOnly = keysOnly;
        reported = fallback?.reported ?? new HashSet<string>(StringComparer.Ordinal);
    }

    /// <summary>No table: every label shows its bare key (tests of layout and logic).</summary>
    public static Texts KeysOnly { get; } = new("", new Dictionary<string, string>(), null, null, keysOnly: true);

    public string Language { get; }

    public IEnumerable<string> Keys => table.Keys;

    /// <summary>Whether this table itself has the key (not its fallback).</summary>
    public bool Contains(string key) => table.ContainsKey(key);

    public string this[string key]
    {
        get
        {
            if (table.TryGetValue(key, out var text))
            {
                return text;
            }

            if (keysOnly)
            {
                return key;
            }

            if (fallback is not null && fallback.Contains(key))
            {
                Report(key, $"text '{key}' is missing in {Language}; the {fallback.Language} text is shown");
                return fallback[key];
            }

            Report(key, $"text '{key}' is missing in every table");
            return "[" + key + "]";
        }
    }

    /// <summary>The text of <paramref name="key"/> with a number in its place, or after it ("Level " and 3 is "Level 3").</summary>
    public string Format(string key, int number) => Format(key, number.ToString(CultureInfo.InvariantCulture));

    /// <summary>The text of <paramref name="key"/> with a number already written out in its place, or after it.</summary>
    public string Format(string key, string shown)
    {
        ArgumentNullException.ThrowIfNull(shown);
        var text = this[key];
        return text.Contains(NumberPlace, StringComparison.Ordinal) ? text.Replace(NumberPlace, shown, StringComparison.Ordinal) : text + shown;
    }

    private void Report(string key, string line)
    {
        lock (reported)
        {
            if (!reported.Add(key))
            {
                return;
            }
        }

        log?.Write(LogLevel.Warning, line);
    }
}
