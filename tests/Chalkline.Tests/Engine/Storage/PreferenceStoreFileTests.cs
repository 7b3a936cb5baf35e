/*
 * Checks what PreferenceStore leaves on disk and what it reads back: format, backups, retry
 * timing, links and fifos. Most tests set values on one store, flush it, and then open a second
 * store on the same path, so the second can know the values only through the files. xUnit builds a
 * new instance of the class for each test case, which gives a case its own temp folder and log.
 * Tests about failing saves also pass a ManualClock, because the waits between retries must not
 * depend on real time.
 */
using System.Globalization;
using System.Text;
using Chalkline.Engine.Platform;
using Chalkline.Engine.Storage;

namespace Chalkline.Tests.Engine.Storage;

public class PreferenceStoreFileTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly MemoryLog log = new();

    /// <summary>
    /// Names the file without creating it, so a test begins with no store on disk unless it writes
    /// one itself.
    /// </summary>
    private string PrefsPath => temp.File("prefs.json");

    public void Dispose() => temp.Dispose();

    private PreferenceStore Open() => new(PrefsPath, log);

    /// <summary>
    /// Flushes and checks the dirty flag before opening the second store, so a save that failed
    /// shows up here rather than later as a puzzling wrong value.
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
        // The same text also serves as a key, since names in the JSON need escaping just as values
        // do.
        store.SetString(text, "as a key");

        var reopened = Reopen(store);

        // The default differs from the theory texts, so a lost entry cannot pass for a match.
        Assert.Equal(text, reopened.GetString("Text", "missing"));
        Assert.Equal("as a key", reopened.GetString(text));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// SetInt holds 32 bits and a float has 24 bits of precision, so a 64-bit tick count travels as
    /// text. The invariant culture on both sides keeps the minus sign of long.MinValue independent
    /// of the machine's settings.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(638_712_345_678_901_234L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void A_tick_count_stored_as_text_comes_back_exactly(long ticks)
    {
        var store = Open();
        store.SetString("LastSeen", ticks.ToString(CultureInfo.InvariantCulture));

        var reopened = Reopen(store);

        Assert.Equal(ticks, long.Parse(reopened.GetString("LastSeen"), CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Cases are given as bit patterns because comparing floats would miss a lost sign: -0 equals 0
    /// as a number, but 0x80000000 differs from 0x00000000. Patterns above 0x7FFFFFFF are uint
    /// literals, hence the unchecked casts to int.
    /// </summary>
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

        // 99 is not among the cases, so an entry that went missing on the way fails the
        // comparison.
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

        // Only the fact of being NaN is checked, not its bit pattern, which is why NaN is kept out
        // of the bit-for-bit theory.
        Assert.True(float.IsNaN(reopened.GetFloat("NaN", 1f)));
        Assert.Equal(int.MinValue, reopened.GetInt("Min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Max"));
    }

    [Fact]
    public void The_file_has_the_documented_format()
    {
        // The keys are set as Money, ThriftBox, Complexity but expected as Complexity, Money,
        // ThriftBox: the file is sorted by key and has no whitespace. Any change to the written
        // layout breaks this exact comparison. File.ReadAllText drops a byte-order mark, so this
        // test would not notice one.
        var store = Open();
        store.SetInt("Money", 53);
        store.SetFloat("ThriftBox", 13.25f);
        store.SetString("Complexity", "3");

        store.Flush();

        Assert.Equal(
            """{"version":1,"values":{"Complexity":{"type":"text","value":"3"},"Money":{"type":"int","value":53},"ThriftBox":{"type":"float","value":13.25}}}""",
            File.ReadAllText(PrefsPath, Encoding.UTF8));
    }

    [Fact]
    public void A_hand_written_file_in_the_documented_format_loads()
    {
        // Covers what the store accepts but does not write itself: a byte-order mark, indentation,
        // "value" before "type", and a whole number for a float. In a raw string literal the
        // backslashes stay as they are, so the JSON reader is what turns the escapes into
        // characters.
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
        // Loading alone must not count as a change, or merely starting up would cause a save.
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
        // The first save has no earlier file to keep, so no backup appears yet.
        Assert.Equal(new[] { "prefs.json" }, temp.FileNames());

        store.SetInt("Counter", 2);
        store.Flush();

        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, temp.FileNames());
        // The backup must be the earlier file byte for byte. After the second save the main file
        // holds 2 and the backup still holds 1.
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
        // The file is removed behind the store's back. The store has no unsaved change, so the
        // next Flush must not write, and the absent file proves that it did not.
        File.Delete(PrefsPath);
        store.Flush();

        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void Flush_creates_the_data_folder_when_needed()
    {
        // Neither "new" nor "new/folder" exists yet, so the save has to create both levels.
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
        // Flush clears the dirty flag even though there is no file to write, so callers can treat
        // both kinds of store alike.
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
        // This clock moves only through Advance, so the three flushes below happen at the same
        // instant.
        var clock = new ManualClock(0);
        var store = new PreferenceStore(path, log, clock);
        store.SetInt("Money", 53);

        store.Flush();
        store.Flush();
        store.SetInt("Money", 54);
        store.Flush();

        Assert.True(store.IsDirty);
        Assert.Equal(54, store.GetInt("Money"));
        // Three flushes and a changed value in between still give one error entry, so a caller
        // that flushes every frame does not flood the log.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);

        File.Delete(blocker);
        // Four seconds is the longest wait between retries, so this is enough however many
        // failures were counted. With the blocker gone, the save must also create the "data"
        // folder.
        clock.Advance(TimeSpan.FromSeconds(4));
        store.Flush();

        Assert.False(store.IsDirty);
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
        // At this point the main file held 2 and the backup holds 1, so reading 1 below shows that
        // the value came from the backup.
        File.Delete(PrefsPath);

        var restored = Open();

        Assert.Equal(1, restored.GetInt("Counter"));
        // The restored values are not in the main file yet. Being dirty is what makes the next
        // Flush write them there.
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
        Assert.Empty(temp.FileNames());
    }

    /// <summary>A folder where the store's file goes: every attempt fails until it is removed.</summary>
    private (PreferenceStore Store, ManualClock Clock) FailingStore()
    {
        // The folder sits at the store's own path. The first failed save happens at clock time 0,
        // so callers measure the first wait from there.
        Directory.CreateDirectory(PrefsPath);
        var clock = new ManualClock(0);
        var store = new PreferenceStore(PrefsPath, log, clock);
        store.SetInt("Money", 53);
        store.Flush();
        Assert.True(store.IsDirty);
        return (store, clock);
    }

    [Theory]
    // Seconds waited before the disk recovers, then how long until the retry that finds it well.
    [InlineData(new[] { 0.0 }, 0.25)]
    [InlineData(new[] { 0.25 }, 0.5)]
    [InlineData(new[] { 0.25, 0.5 }, 1.0)]
    [InlineData(new[] { 0.25, 0.5, 1.0, 2.0, 4.0, 4.0 }, 4.0)]
    public void A_failing_save_waits_longer_after_each_failure_up_to_four_seconds(double[] failedRetries, double nextWait)
    {
        // FailingStore has already failed once, which sets a wait of 0.25 s; failures at the end
        // of a wait then lead to 0.5, 1, 2, 4 and again 4 s. In the 0.0 case the extra Flush comes
        // too early to be a try, so it does not lengthen the wait.
        var (store, clock) = FailingStore();
        foreach (var wait in failedRetries)
        {
            clock.Advance(TimeSpan.FromSeconds(wait));
            store.Flush();
        }
        // From here on a try would succeed, so a store that is still dirty has not tried.
        Directory.Delete(PrefsPath);

        // Every frame until the wait is over leaves the store untouched.
        var step = TimeSpan.FromSeconds(nextWait / 10);
        // Nine tenths of the wait pass here and the last tenth after the loop. For a wait of 0.25
        // s the step is 0.025 s, so the ninth frame is at 0.225 s and the retry comes at 0.25 s.
        for (var frame = 0; frame < 9; frame++)
        {
            clock.Advance(step);
            store.Flush();
            Assert.True(store.IsDirty, $"retried after {(frame + 1) * step.TotalSeconds} s of a {nextWait} s wait");
            Assert.False(File.Exists(PrefsPath));
        }
        clock.Advance(step);
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal(53, Open().GetInt("Money"));
        Assert.Single(log.Entries, e => e.Message.StartsWith("Could not save", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_save_keeps_every_change_in_memory_and_quit_tries_at_once()
    {
        var (store, _) = FailingStore();
        store.SetInt("Money", 54);
        store.SetString("Complexity", "2");
        store.Flush();
        Directory.Delete(PrefsPath);

        // The disk is well again but the clock has not moved, so Flush still holds back. FlushNow
        // saves without waiting for the retry time.
        store.Flush();
        Assert.True(store.IsDirty);
        store.FlushNow();

        Assert.False(store.IsDirty);
        var reopened = Open();
        Assert.Equal(54, reopened.GetInt("Money"));
        Assert.Equal("2", reopened.GetString("Complexity"));
        // The failed attempts leave no temporary file behind.
        Assert.Equal(new[] { "prefs.json" }, temp.FileNames());
    }

    [Fact]
    public void The_backup_is_replaced_by_a_rename_never_rewritten_in_place()
    {
        var store = Open();
        store.SetInt("Counter", 1);
        store.Flush();
        store.SetInt("Counter", 2);
        store.Flush();
        // A second name for today's backup shows whether a save writes into that file.
        var watch = temp.File("watch");
        Assert.True(RegularFiles.TryHardLink(PrefsPath + ".bak", watch));
        var before = File.ReadAllBytes(watch);
        var current = File.ReadAllBytes(PrefsPath);

        store.SetInt("Counter", 3);
        store.Flush();

        // The linked file still holds the save with 1 while the backup's name now leads to the
        // save with 2. Writing into the old backup would have changed both names at once.
        Assert.Equal(before, File.ReadAllBytes(watch));
        Assert.Equal(current, File.ReadAllBytes(PrefsPath + ".bak"));
        Assert.Equal(3, Open().GetInt("Counter"));
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak", "watch" }, temp.FileNames());
    }

    /// <summary>
    /// The suffixes are names beside the store that a save may write to or replace. Where the
    /// target does not exist, writing through the link would create it, so those cases check that
    /// the other folder stays empty.
    /// </summary>
    [Theory]
    [InlineData(".tmp", true)]
    [InlineData(".bak", true)]
    [InlineData(".bak.tmp", true)]
    [InlineData(".tmp", false)]
    [InlineData(".bak", false)]
    public void A_link_planted_beside_the_store_is_replaced_and_its_target_left_alone(string suffix, bool targetExists)
    {
        var store = Open();
        // One save only: a second would already have made a backup, and the link could not take
        // that name.
        store.SetInt("Counter", 1);
        store.Flush();
        using var elsewhere = new TempFolder();
        var target = elsewhere.File("precious");
        if (targetExists)
        {
            File.WriteAllText(target, "not yours");
        }
        File.CreateSymbolicLink(PrefsPath + suffix, target);
        var previous = File.ReadAllBytes(PrefsPath);

        store.SetInt("Counter", 2);
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal(targetExists ? new[] { "precious" } : [], elsewhere.FileNames());
        if (targetExists)
        {
            Assert.Equal("not yours", File.ReadAllText(target));
        }
        Assert.Equal(2, Open().GetInt("Counter"));
        // A null LinkTarget means the backup is now a file of its own and no longer the link.
        Assert.Null(new FileInfo(PrefsPath + ".bak").LinkTarget);
        Assert.Equal(previous, File.ReadAllBytes(PrefsPath + ".bak"));
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, temp.FileNames());
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("prefs.json.bak")]
    public void A_fifo_in_place_of_the_store_or_its_backup_does_not_block_loading(string fifoName)
    {
        // With the fifo as the main file, a good backup supplies 7. With the fifo as the backup
        // there is no main file, so nothing can be loaded and Money reads as 0.
        if (fifoName == "prefs.json")
        {
            File.WriteAllText(PrefsPath + ".bak", """{"version":1,"values":{"Money":{"type":"int","value":7}}}""");
        }
        Fifo.Make(temp.File(fifoName));

        // Opening a fifo for reading normally blocks until something opens it for writing, so a
        // plain open here could hang the load.
        var store = Fifo.Within(Open);

        Assert.Equal(fifoName == "prefs.json" ? 7 : 0, store.GetInt("Money"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("is not a regular file", StringComparison.Ordinal));
        // Kept aside like any damaged file; nothing is left at its name.
        Assert.False(File.Exists(temp.File(fifoName)));
        Assert.Contains(temp.FileNames(), n => n.StartsWith(fifoName + ".corrupt-", StringComparison.Ordinal));
    }
}
