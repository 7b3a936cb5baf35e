/*
 * Exercises PreferenceStore against real files: what it writes, what it reads back, and how it
 * behaves when the file is missing, unchanged or cannot be saved. Most tests set values on one
 * store, flush it, then build a second store on the same path, so the values checked must have
 * travelled through the disk and not just through memory. The store and the assertions share one
 * temporary folder and one in-memory log. xUnit creates a new instance of the class for each test
 * case, so neither files nor log entries carry over between cases.
 */
using System.Globalization;
using System.Text;
using Chalkline.Engine.Platform;
using Chalkline.Engine.Storage;
using Chalkline.Tests.Platform;

namespace Chalkline.Tests.Storage;

public class PreferenceStoreFileTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly MemoryLog log = new();

    private string PrefsPath => temp.File("prefs.json");

    public void Dispose() => temp.Dispose();

    private PreferenceStore Open() => new(PrefsPath, log);

    /// <summary>
    /// Saves the store and loads a second one from the same path. The IsDirty check makes a failed
    /// save show up here, before it can look like a loading error in the calling test.
    /// </summary>
    private PreferenceStore Reopen(PreferenceStore store)
    {
        store.Flush();
        Assert.False(store.IsDirty);
        return Open();
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("back\bspace")]
    [InlineData("\u0000\u0001\u001f\u007f")]
    [InlineData("Привет, мир — ёлка")]
    [InlineData("\"quoted\" and 'single' and \\backslash\\")]
    [InlineData("line one\nline two\r\nline three\ttabbed")]
    [InlineData("emoji 😀 and 汉字 and \u2028\u2029")]
    [InlineData("</script><!-- & -->")]
    [InlineData("{\"version\":2}")]
    public void Any_text_round_trips_through_the_file(string text)
    {
        var store = Open();
        store.SetString("Text", text);
        // The same text also serves as a key, so escaping has to work for property names as well
        // as for values.
        store.SetString(text, "as a key");

        var reopened = Reopen(store);

        Assert.Equal(text, reopened.GetString("Text", "missing"));
        Assert.Equal("as a key", reopened.GetString(text));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(638_712_345_678_901_234L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void A_tick_count_stored_as_text_comes_back_exactly(long ticks)
    {
        var store = Open();
        // Ticks go through text because a float has only 24 bits of precision and could not hold a
        // value such as 638712345678901234 exactly.
        store.SetString("LastSeen", ticks.ToString(CultureInfo.InvariantCulture));

        var reopened = Reopen(store);

        Assert.Equal(ticks, long.Parse(reopened.GetString("LastSeen"), CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(0x3DCCCCCD)] // 0.1
    [InlineData(0x3EAAAAAB)] // 1/3
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x00000001)] // smallest subnormal
    [InlineData(0x7F7FFFFF)] // MaxValue
    [InlineData(unchecked((int)0xFF7FFFFF))] // MinValue
    [InlineData(0x41540000)] // 13.25
    [InlineData(0x4B7FFFFF)] // 16777215
    [InlineData(0x7F800000)] // +infinity
    [InlineData(unchecked((int)0xFF800000))] // -infinity
    public void Floats_round_trip_bit_for_bit(int bits)
    {
        var value = BitConverter.Int32BitsToSingle(bits);
        var store = Open();
        store.SetFloat("F", value);

        var reopened = Reopen(store);

        // Bits are compared because -0 and 0 are equal as floats, so a lost sign would pass an
        // ordinary comparison. The 99 fallback matches none of the cases, so a missing key cannot
        // pass either.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(reopened.GetFloat("F", 99f)));
    }

    [Fact]
    public void NaN_and_extreme_ints_round_trip()
    {
        var store = Open();
        store.SetFloat("NaN", float.NaN);
        store.SetInt("Min", int.MinValue);
        store.SetInt("Max", int.MaxValue);

        var reopened = Reopen(store);

        // NaN never equals itself under ==, so it is checked with IsNaN; the fallback of 1 would
        // fail that check if the key were lost.
        Assert.True(float.IsNaN(reopened.GetFloat("NaN", 1f)));
        Assert.Equal(int.MinValue, reopened.GetInt("Min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Max"));
    }

    [Fact]
    public void The_file_has_the_documented_format()
    {
        var store = Open();
        store.SetInt("Money", 53);
        store.SetFloat("ThriftBox", 13.25f);
        store.SetString("Complexity", "3");

        store.Flush();

        // Pins the exact text. The keys were set as Money, ThriftBox, Complexity but are expected
        // in sorted order, without whitespace, and the text "3" keeps its quotes while the int 53
        // has none.
        Assert.Equal(
            """{"version":1,"values":{"Complexity":{"type":"text","value":"3"},"Money":{"type":"int","value":53},"ThriftBox":{"type":"float","value":13.25}}}""",
            File.ReadAllText(PrefsPath, Encoding.UTF8));
    }

    [Fact]
    public void A_hand_written_file_in_the_documented_format_loads()
    {
        // Differs from the store's own output on purpose: indentation, a byte order mark, "value"
        // ahead of "type", and a float written as 2. In a raw string literal the escapes stay as
        // typed, so the JSON reader has to decode them.
        File.WriteAllText(PrefsPath, """
            {
              "version": 1,
              "values": {
                "Money": { "value": 53, "type": "int" },
                "ThriftBox": { "type": "float", "value": 13.25 },
                "Whole": { "type": "float", "value": 2 },
                "Complexity": { "type": "text", "value": "3" },
                "Escaped": { "type": "text", "value": "\u0444\b" }
              }
            }
            """, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var store = Open();

        Assert.Equal(53, store.GetInt("Money"));
        Assert.Equal(13.25f, store.GetFloat("ThriftBox"));
        Assert.Equal(2f, store.GetFloat("Whole"));
        Assert.Equal("3", store.GetString("Complexity"));
        Assert.Equal("ф\b", store.GetString("Escaped"));
        Assert.False(store.IsDirty);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Flush_writes_the_file_and_keeps_the_previous_one_as_backup()
    {
        var store = Open();
        store.SetInt("Counter", 1);
        store.Flush();
        var first = File.ReadAllBytes(PrefsPath);
        // The first save has nothing to back up, so only the main file may exist, with no leftover
        // working file.
        Assert.Equal(new[] { "prefs.json" }, temp.FileNames());

        store.SetInt("Counter", 2);
        store.Flush();

        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, temp.FileNames());
        // The backup must be byte for byte the file from the first flush, so it holds Counter 1
        // while the main file holds 2.
        Assert.Equal(first, File.ReadAllBytes(PrefsPath + ".bak"));
        Assert.Equal(2, Open().GetInt("Counter"));
    }

    [Fact]
    public void Flush_does_nothing_when_clean()
    {
        var store = Open();
        store.Flush();
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("A", 1);
        store.Flush();
        // Deleting the file behind the store's back makes a needless write visible: the second
        // flush would recreate it.
        File.Delete(PrefsPath);
        store.Flush();

        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void Flush_creates_the_data_folder_when_needed()
    {
        var nested = Path.Combine(temp.Path, "new", "folder", "prefs.json");
        var store = new PreferenceStore(nested, log);
        store.SetInt("A", 1);

        store.Flush();

        Assert.Equal(1, new PreferenceStore(nested, log).GetInt("A"));
    }

    [Fact]
    public void An_in_memory_store_writes_nothing()
    {
        var store = PreferenceStore.InMemory(log);
        store.SetInt("A", 1);

        store.Flush();

        Assert.Null(store.FilePath);
        // Flushing clears the dirty flag even though there is no path to write to.
        Assert.False(store.IsDirty);
        Assert.Equal(1, store.GetInt("A"));
        Assert.Empty(temp.FileNames());
    }

    [Fact]
    public void A_failing_save_stays_dirty_logs_once_and_succeeds_when_the_disk_recovers()
    {
        // A plain file where the data folder should be makes every save fail.
        var blocker = temp.File("data");
        File.WriteAllText(blocker, "in the way");
        var path = Path.Combine(blocker, "prefs.json");
        var store = new PreferenceStore(path, log);
        store.SetInt("Money", 53);

        // Three flushes fail, with a changed value before the last, yet only one error may be
        // logged. The newest value, 54, stays readable in memory.
        store.Flush();
        store.Flush();
        store.SetInt("Money", 54);
        store.Flush();

        Assert.True(store.IsDirty);
        Assert.Equal(54, store.GetInt("Money"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);

        // With the blocker gone, the same store can create the folder and write its pending value
        // without another Set call.
        File.Delete(blocker);
        store.Flush();

        Assert.False(store.IsDirty);
        // The check reads through a separate log, so the "saved to" entry looked for next can only
        // come from the store that recovered.
        Assert.Equal(54, new PreferenceStore(path, new MemoryLog()).GetInt("Money"));
        Assert.True(log.Contains("saved to"));
    }

    [Fact]
    public void A_missing_file_with_a_good_backup_is_restored()
    {
        var store = Open();
        store.SetInt("Counter", 1);
        store.Flush();
        store.SetInt("Counter", 2);
        store.Flush();
        // After two saves the main file held 2 and the backup 1, so losing the main file should
        // bring back 1.
        File.Delete(PrefsPath);

        var restored = Open();

        Assert.Equal(1, restored.GetInt("Counter"));
        // A restored store starts dirty, so the next flush writes the main file again.
        Assert.True(restored.IsDirty);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("restored from backup", StringComparison.Ordinal));

        restored.Flush();
        Assert.Equal(1, Open().GetInt("Counter"));
    }

    [Fact]
    public void No_file_and_no_backup_is_a_quiet_empty_start()
    {
        var store = Open();

        Assert.Empty(store.Keys);
        Assert.False(store.IsDirty);
        Assert.Empty(log.Entries);
        // Opening a store must not create a file; only a flush with changes does.
        Assert.Empty(temp.FileNames());
    }
}
