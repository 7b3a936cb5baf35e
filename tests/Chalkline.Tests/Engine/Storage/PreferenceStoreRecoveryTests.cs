/*
 * Starts PreferenceStore on damaged, unknown-version or unreadable files and checks that the bad
 * file is kept under a new name while the store carries on from the backup or empty. CorruptFiles
 * maps a case name to a function that builds the bytes, and CorruptCases turns the names into
 * theory rows, once without a backup and once with one. The clock is fixed, so the names of the
 * kept files can be written out in advance through Stamp.
 */
using System.Text;
using Chalkline.Engine.Platform;
using Chalkline.Engine.Storage;

namespace Chalkline.Tests.Engine.Storage;

public class PreferenceStoreRecoveryTests : IDisposable
{
    /// <summary>
    /// Must agree with the time given to the clock field, because the store puts that time into the
    /// names of kept files.
    /// </summary>
    private const string Stamp = "20250102T030405Z";
    /// <summary>
    /// Counter and 7 do not occur in the bad files, so finding them in the store proves that the
    /// backup was read.
    /// </summary>
    private const string GoodBackup = """{"version":1,"values":{"Counter":{"type":"int","value":7}}}""";

    /// <summary>
    /// Holds functions rather than bytes, so the 20 MB text is built only when its case runs.
    /// Numeric cases sit just past a limit: 2147483648 is one above int.MaxValue, and 1e39 is
    /// beyond the largest float, about 3.4e38. Cases made with Entry hold a valid entry as well,
    /// which shows that one bad entry rejects the whole file.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> CorruptFiles = new()
    {
        ["truncated"] = () => Utf8("""{"version":1,"values":{"Money":{"type":"int","val"""),
        ["cut after the last entry"] = () => Utf8("""{"version":1,"values":{"Money":{"type":"int","value":53}}"""),
        ["int holding text"] = () => Entry("""{"type":"int","value":"abc"}"""),
        ["int holding a fraction"] = () => Entry("""{"type":"int","value":1.5}"""),
        ["int above 32 bits"] = () => Entry("""{"type":"int","value":2147483648}"""),
        ["int below 32 bits"] = () => Entry("""{"type":"int","value":-2147483649}"""),
        ["float out of range"] = () => Entry("""{"type":"float","value":1e39}"""),
        ["float holding junk text"] = () => Entry("""{"type":"float","value":"abc"}"""),
        ["text holding a number"] = () => Entry("""{"type":"text","value":3}"""),
        ["unknown type"] = () => Entry("""{"type":"long","value":3}"""),
        ["type not text"] = () => Entry("""{"type":1,"value":3}"""),
        ["missing type"] = () => Entry("""{"value":3}"""),
        ["missing value"] = () => Entry("""{"type":"int"}"""),
        ["null value"] = () => Entry("""{"type":"text","value":null}"""),
        ["entry not an object"] = () => Entry("53"),
        ["unexpected entry field"] = () => Entry("""{"type":"int","value":3,"note":"x"}"""),
        ["repeated entry field"] = () => Entry("""{"type":"int","value":3,"value":4}"""),
        ["repeated key"] = () => Utf8("""{"version":1,"values":{"A":{"type":"int","value":1},"A":{"type":"int","value":2}}}"""),
        ["no values"] = () => Utf8("""{"version":1}"""),
        ["values not an object"] = () => Utf8("""{"version":1,"values":[]}"""),
        ["unexpected top field"] = () => Utf8("""{"version":1,"values":{},"extra":true}"""),
        ["no version"] = () => Utf8("""{"values":{}}"""),
        ["version as text"] = () => Utf8("""{"version":"1","values":{}}"""),
        ["top level array"] = () => Utf8("[1,2,3]"),
        ["top level null"] = () => Utf8("null"),
        ["trailing garbage"] = () => Utf8("""{"version":1,"values":{}}x"""),
        ["comment"] = () => Utf8("""{"version":1,"values":{}} // hand edit"""),
        ["deep nesting"] = () => Utf8(new string('[', 10_000) + new string(']', 10_000)),
        ["deep nesting inside an entry"] = () => Entry(new string('[', 10_000) + new string(']', 10_000)),
        ["20 MB text"] = () => Entry("""{"type":"text","value":" """ + new string('x', 20 * 1024 * 1024) + "\"}"),
        ["text over the length limit"] = () => Entry("""{"type":"text","value":" """ + new string('x', (1024 * 1024) + 10) + "\"}"),
        ["invalid UTF-8 in text"] = () => [.. Utf8("""{"version":1,"values":{"T":{"type":"text","value":" """), 0xFF, 0xFE, .. Utf8("\"}}}")],
        ["lone surrogate escape"] = () => Entry("""{"type":"text","value":"\ud800"}"""),
        ["binary garbage"] = () =>
        {
            // The fixed seed gives the same bytes on every run, so a failure can be repeated.
            var bytes = new byte[4096];
            new Random(4242).NextBytes(bytes);
            return bytes;
        },
        ["empty file"] = () => [],
        ["only whitespace"] = () => Utf8(" \n\t "),
        ["byte-order mark only"] = () => [0xEF, 0xBB, 0xBF],
    };

    private readonly TempFolder temp = new();
    private readonly MemoryLog log = new();
    private readonly ManualClock clock = new(new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc).Ticks);

    private string PrefsPath => temp.File("prefs.json");

    /// <summary>
    /// Passes names instead of contents, which keeps the test names readable and the large inputs
    /// out of them. A new entry in CorruptFiles yields two rows without further work.
    /// </summary>
    public static TheoryData<string, bool> CorruptCases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in CorruptFiles.Keys)
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    public void Dispose() => temp.Dispose();

    [Theory]
    [MemberData(nameof(CorruptCases))]
    public void A_corrupt_file_is_kept_aside_and_the_store_goes_on_from_the_backup_or_empty(string name, bool withBackup)
    {
        var bytes = CorruptFiles[name]();
        File.WriteAllBytes(PrefsPath, bytes);
        if (withBackup)
        {
            File.WriteAllText(PrefsPath + ".bak", GoodBackup);
        }

        var store = new PreferenceStore(PrefsPath, log, clock);

        var keptAside = $"{PrefsPath}.corrupt-{Stamp}";
        // The bad file must be moved, not copied, so that its name is free for the next save.
        Assert.False(File.Exists(PrefsPath));
        Assert.True(File.Exists(keptAside), $"expected {keptAside}; found {string.Join(", ", temp.FileNames())}");
        Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(keptAside)), "the kept file differs from the original");
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("kept it aside", StringComparison.Ordinal));
        if (withBackup)
        {
            Assert.Equal(7, store.GetInt("Counter"));
            // Counter alone is expected: the valid "Good" entry that many of the corrupt files
            // contain must not be mixed into the backup's values.
            Assert.Equal(new[] { "Counter" }, store.Keys);
        }
        else
        {
            // Empty even when the bad file had a readable entry, since a file loads as a whole or
            // not at all.
            Assert.Empty(store.Keys);
        }

        // The next save makes a good file and leaves the kept one alone.
        store.SetInt("After", 1);
        store.Flush();
        Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(keptAside)));
        var reopened = new PreferenceStore(PrefsPath, new MemoryLog(), clock);
        Assert.Equal(1, reopened.GetInt("After"));
        // The values taken from the backup were saved along with the new one, so 7 survives in the
        // new main file.
        Assert.Equal(withBackup ? 7 : 0, reopened.GetInt("Counter"));
    }

    /// <summary>
    /// A version that is a number other than 1 counts as unknown, even a fraction or one too large
    /// for 32 bits; a missing version or one given as text is in the corrupt cases instead. The
    /// second row has no "values" and an extra field, yet is still unknown rather than corrupt, so
    /// the version outweighs the rest of the layout. The third row has the version last, so its
    /// position must not matter.
    /// </summary>
    [Theory]
    [InlineData("""{"version":2,"values":{"Money":{"type":"int","value":53}}}""")]
    [InlineData("""{"version":2,"layout":"something new"}""")]
    [InlineData("""{"values":{},"version":0}""")]
    [InlineData("""{"version":1.5,"values":{}}""")]
    [InlineData("""{"version":99999999999,"values":{}}""")]
    public void An_unknown_version_is_kept_aside_not_overwritten(string content)
    {
        File.WriteAllText(PrefsPath, content);
        File.WriteAllText(PrefsPath + ".bak", GoodBackup);

        var store = new PreferenceStore(PrefsPath, log, clock);
        store.SetInt("Money", 1);
        store.Flush();

        // The different suffix separates a file in another format from a damaged one, and the last
        // check makes sure that only this suffix is used.
        var keptAside = $"{PrefsPath}.unknown-version-{Stamp}";
        Assert.Equal(content, File.ReadAllText(keptAside));
        Assert.Equal(7, store.GetInt("Counter"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("format version", StringComparison.Ordinal));
        Assert.DoesNotContain(temp.FileNames(), n => n.Contains(".corrupt-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_backup_is_kept_aside_too_and_the_store_starts_empty()
    {
        // The two files are bad for different reasons, so the expected names show that the main
        // file and the backup are judged separately.
        File.WriteAllText(PrefsPath, "{ broken");
        File.WriteAllText(PrefsPath + ".bak", """{"version":3,"values":{}}""");

        var store = new PreferenceStore(PrefsPath, log, clock);

        Assert.Empty(store.Keys);
        Assert.Equal(
            new[] { $"prefs.json.bak.unknown-version-{Stamp}", $"prefs.json.corrupt-{Stamp}" },
            temp.FileNames());
        Assert.Equal("{ broken", File.ReadAllText($"{PrefsPath}.corrupt-{Stamp}"));
        Assert.True(log.Contains("Starting with empty preferences"));
    }

    [Fact]
    public void A_missing_file_with_a_corrupt_backup_keeps_the_backup_aside()
    {
        // With no main file the store goes straight to the backup, which gets the same treatment
        // when it is bad.
        File.WriteAllText(PrefsPath + ".bak", "garbage");

        var store = new PreferenceStore(PrefsPath, log, clock);

        Assert.Empty(store.Keys);
        Assert.Equal(new[] { $"prefs.json.bak.corrupt-{Stamp}" }, temp.FileNames());
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_its_own_name()
    {
        // Takes the name the store would choose first. The store must then add "-2" instead of
        // overwriting the earlier file.
        File.WriteAllText($"{PrefsPath}.corrupt-{Stamp}", "first");
        File.WriteAllText(PrefsPath, "second");

        // The constructor does the loading and the moving aside, so the instance itself is not
        // needed.
        _ = new PreferenceStore(PrefsPath, log, clock);

        Assert.Equal("first", File.ReadAllText($"{PrefsPath}.corrupt-{Stamp}"));
        Assert.Equal("second", File.ReadAllText($"{PrefsPath}.corrupt-{Stamp}-2"));
    }

    [Fact]
    public void The_kept_name_uses_the_clock_in_utc()
    {
        File.WriteAllText(PrefsPath, "bad");
        // Two seconds before the year ends in UTC, a conversion to local time would change the
        // hour, and east of UTC the date and year as well.
        var lateEvening = new ManualClock(new DateTime(2031, 12, 31, 23, 59, 58, DateTimeKind.Utc).Ticks);

        _ = new PreferenceStore(PrefsPath, log, lateEvening);

        Assert.True(File.Exists($"{PrefsPath}.corrupt-20311231T235958Z"));
    }

    [Fact]
    public void An_unreadable_file_is_survived_and_the_backup_used()
    {
        // A folder in place of the file cannot be opened for reading (nor replaced on save).
        Directory.CreateDirectory(PrefsPath);
        File.WriteAllText(PrefsPath + ".bak", GoodBackup);

        var store = new PreferenceStore(PrefsPath, log, clock);
        store.SetInt("Money", 1);
        store.Flush();

        // Both the backup's value and the new one stay readable in memory although nothing could
        // be saved.
        Assert.Equal(7, store.GetInt("Counter"));
        Assert.Equal(1, store.GetInt("Money"));
        // A single entry must report both troubles: the read failed, and so did moving the folder
        // aside.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be read", StringComparison.Ordinal) && e.Message.Contains("could not be moved aside", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Could not save preferences", StringComparison.Ordinal));
        Assert.True(store.IsDirty);
        // The backup is the only good copy on disk here, so a failed save must leave it as it was.
        Assert.Equal(GoodBackup, File.ReadAllText(PrefsPath + ".bak"));
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Puts the given JSON in as the entry "Bad" after a valid "Good" one; the final braces close
    /// "values" and the top level. Entry("53") therefore ends in "Bad":53}}.
    /// </summary>
    private static byte[] Entry(string entryJson) => Utf8("""{"version":1,"values":{"Good":{"type":"int","value":1},"Bad":""" + entryJson + "}}");
}
