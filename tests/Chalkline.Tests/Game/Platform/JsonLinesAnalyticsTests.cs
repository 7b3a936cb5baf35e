/*
 * Checks the analytics sink that appends one JSON line per event to a file, covering the line
 * format, visit counting, rotation by size, damaged files, failing disks and a full queue. Each
 * test case gets its own folder, manual clock and memory log, so times are exact and warnings can
 * be counted. Events are queued and written behind the caller, so a test flushes or disposes the
 * sink before it reads the lines. Two tests pass an open function that replaces the file with a
 * stream that fails or stalls.
 */
using System.Text;
using Chalkline.Engine.Platform;
using Chalkline.Game.Platform;

namespace Chalkline.Tests.Game.Platform;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    /// <summary>
    /// The UTC kind and the fixed time matter, because the expected lines contain this moment as
    /// text with a Z.
    /// </summary>
    private static readonly long Start = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc).Ticks;
    private readonly string folder = Directory.CreateTempSubdirectory("chalkline-analytics-").FullName;
    private readonly ManualClock clock = new(Start);
    private readonly MemoryLog log = new();

    /// <summary>
    /// xUnit calls this after the test method has returned, when its using declarations have
    /// already closed the sinks. A sink still holding its file could make the delete fail.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, JsonLinesAnalytics.FileName);

    private string[] FileLines() => File.ReadAllLines(FilePath);

    [Fact]
    public void An_event_is_one_line_with_time_user_visit_and_integer_parameters()
    {
        using var sink = new JsonLinesAnalytics(folder, enabled: true, clock, log);
        sink.LogEvent("before_user", "n", 1);
        // The id applies from here on, so the event logged before it is written with no user field
        // at all.
        sink.SetUserId("ab12");
        clock.Advance(TimeSpan.FromSeconds(1.5));
        sink.LogEvent("level_5", "level_5", 4);
        sink.Flush(TimeSpan.FromSeconds(5));
        Assert.Equal(
        [
            """{"time":"2026-03-01T12:00:00.000Z","visit":1,"event":"before_user","params":{"n":1}}""",
            """{"time":"2026-03-01T12:00:01.500Z","user":"ab12","visit":1,"event":"level_5","params":{"level_5":4}}""",
        ], FileLines());
    }

    [Fact]
    public void Mixed_parameters_keep_their_kinds_and_the_widened_single_precision_value()
    {
        // Each parameter keeps its kind: the level is a bare number and the character a quoted
        // string. A float cannot hold 3.14 exactly, and widening it to double shows the
        // difference, hence 3.140000104904175.
        var line = JsonLinesAnalytics.Format(Start, "u", 2, AnalyticsNames.EventLevelUp,
        [
            AnalyticsParameter.Of(AnalyticsNames.ParameterLevel, 5),
            AnalyticsParameter.Of(AnalyticsNames.ParameterCharacter, "mrspoon"),
            AnalyticsParameter.Of("hit_accuracy", (double)3.14f),
        ]);
        Assert.EndsWith("""{"level":5,"character":"mrspoon","hit_accuracy":3.140000104904175}}""", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The timeout is 30 minutes: after 29 the event still belongs to visit 1, after 31 it opens
    /// visit 2.
    /// </summary>
    [Theory]
    [InlineData(29, 1)]
    [InlineData(31, 2)]
    public void A_new_visit_starts_after_the_inactivity_timeout_and_goes_on_across_runs(int minutes, int visitAfter)
    {
        // The block closes the first sink before the second opens, so its line is in the file for
        // the second to carry on from.
        using (var first = new JsonLinesAnalytics(folder, enabled: true, clock, log))
        {
            first.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
            first.LogEvent("a", "x", 1);
        }

        clock.Advance(TimeSpan.FromMinutes(minutes));
        using (var second = new JsonLinesAnalytics(folder, enabled: true, clock, log))
        {
            // This sink is not told the timeout, yet it must split 29 from 31 minutes as the first
            // one would.
            second.LogEvent("b", "x", 2);
        }

        Assert.Contains($"\"visit\":{visitAfter},\"event\":\"b\"", FileLines()[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_file_moves_aside_near_its_size_limit()
    {
        // One of these lines takes 76 bytes with a one-byte line break. Three make 228 and fit
        // within 300, while a fourth would make 304, so six events force the file to move aside.
        using (var sink = new JsonLinesAnalytics(folder, enabled: true, clock, log, maxFileBytes: 300))
        {
            for (var i = 0; i < 6; i++)
            {
                sink.LogEvent("e" + i, "i", i);
            }
        }

        var previous = File.ReadAllLines(Path.Combine(folder, JsonLinesAnalytics.PreviousFileName));
        var current = FileLines();
        Assert.All(current.Concat(previous), l => Assert.StartsWith("{\"time\"", l, StringComparison.Ordinal));
        Assert.True(new FileInfo(FilePath).Length <= 300);
        Assert.Contains("\"e5\"", current[^1], StringComparison.Ordinal);
        Assert.True(current.Length + previous.Length >= 5, "at most the oldest file's first lines are gone");
    }

    [Fact]
    public void A_folder_in_place_of_the_rotated_file_is_named_once_and_the_file_is_kept()
    {
        var previous = Path.Combine(folder, JsonLinesAnalytics.PreviousFileName);
        // A folder under the name of the rotated file stands in the way, so the move cannot
        // succeed.
        Directory.CreateDirectory(previous);
        using (var sink = new JsonLinesAnalytics(folder, enabled: true, clock, log, maxFileBytes: 300))
        {
            for (var i = 0; i < 6; i++)
            {
                sink.LogEvent("e" + i, "i", i);
            }
        }

        // The limit is the same as in the rotation test, so six events run into the blocked move,
        // but only one warning may be logged. The current file must stay where it is, still
        // starting with e0.
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning).Message;
        Assert.StartsWith($"analytics: events are being lost ({FilePath}):", line, StringComparison.Ordinal);
        Assert.True(Directory.Exists(previous));
        Assert.Contains("\"e0\"", FileLines()[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_partial_last_line_is_closed_before_the_next()
    {
        // The second line breaks off in the middle and has no line break after it. The next event
        // must start on a line of its own with the broken text left as it is, which makes three
        // lines.
        File.WriteAllText(FilePath, "{\"time\":\"2026-03-01T11:00:00.000Z\",\"visit\":3,\"event\":\"whole\",\"params\":{}}\n{\"time\":\"2026-03-01T11:5");
        using (var sink = new JsonLinesAnalytics(folder, enabled: true, clock, log))
        {
            sink.LogEvent("next", "x", 1);
        }

        var lines = FileLines();
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"time\":\"2026-03-01T11:5", lines[1]);
        // An hour after the last whole line: a new visit after visit 3.
        Assert.Contains("\"visit\":4,\"event\":\"next\"", lines[2], StringComparison.Ordinal);
    }

    /// <summary>
    /// Only the span overload throws, so the test depends on the sink writing through that one.
    /// </summary>
    private sealed class BrokenStream : MemoryStream
    {
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_failing_disk_loses_lines_with_one_warning()
    {
        using (var sink = new JsonLinesAnalytics(folder, enabled: true, clock, log, open: _ => new BrokenStream()))
        {
            sink.LogEvent("a", "x", 1);
            sink.LogEvent("b", "x", 2);
            sink.Flush(TimeSpan.FromSeconds(5));
            // Both events count as lost although just one warning is logged. The flush comes
            // first, as the count is complete only after the writes have been tried.
            Assert.Equal(2, sink.Lost);
        }

        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains("No space left", warnings[0].Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Switched_off_it_keeps_nothing_even_after_collection_is_enabled()
    {
        using (var sink = new JsonLinesAnalytics(folder, enabled: false, clock, log))
        {
            Assert.Equal(AnalyticsStatus.Disabled, await sink.CheckAndFixDependenciesAsync());
            // Enabling collection later must not override the enabled: false given at
            // construction, so no file may appear.
            sink.SetAnalyticsCollectionEnabled(true);
            sink.LogEvent("a", "x", 1);
        }

        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public async Task Without_a_folder_the_lines_stay_in_memory()
    {
        // With a null folder there is no file to read, so the lines are taken from MemoryLines
        // after the flush.
        using var sink = new JsonLinesAnalytics(null, enabled: true, clock, log);
        Assert.Equal(AnalyticsStatus.Available, await sink.CheckAndFixDependenciesAsync());
        sink.LogEvent("a", "x", 7);
        sink.Flush(TimeSpan.FromSeconds(5));
        Assert.Contains("\"params\":{\"x\":7}", Assert.Single(sink.MemoryLines), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_folder_that_cannot_be_written_fails_the_check()
    {
        // No folder can be created below a plain file, so the check fails even for a user who may
        // write anywhere.
        var blocked = Path.Combine(folder, "file-not-folder");
        File.WriteAllText(blocked, "");
        using var sink = new JsonLinesAnalytics(Path.Combine(blocked, "sub"), enabled: true, clock, log);
        Assert.Equal(AnalyticsStatus.NotWritable, await sink.CheckAndFixDependenciesAsync());
    }

    /// <summary>A stream that holds every write until told, as a stalled disk would.</summary>
    private sealed class GateStream : MemoryStream
    {
        public readonly ManualResetEventSlim Open = new(false);

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // The wait ends after ten seconds even if the gate stays shut, so a test that fails
            // early does not hold the writer for good.
            Open.Wait(TimeSpan.FromSeconds(10));
            base.Write(buffer);
        }
    }

    [Fact]
    public void A_full_queue_drops_lines_and_counts_them_without_blocking()
    {
        var gate = new GateStream();
        using var sink = new JsonLinesAnalytics(folder, enabled: true, clock, log, open: _ => gate, capacity: 4);
        for (var i = 0; i < 50; i++)
        {
            sink.LogEvent("e", "i", i);
        }

        // At most 4 events wait in the queue and at most one more is held by the writer in the
        // stalled stream. Of 50 events, 45 or 46 are therefore dropped, depending on whether the
        // writer took one before the queue filled.
        Assert.InRange(sink.Dropped, 50 - 4 - 1, 50 - 4);
        // The gate opens only after the drops are checked; opened earlier, the writer would make
        // room in the queue and the count would vary.
        gate.Open.Set();
        sink.Flush(TimeSpan.FromSeconds(5));
        var written = Encoding.UTF8.GetString(gate.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // What was not dropped must all be written: with 46 dropped, 4 lines remain. The split
        // removes the empty piece after the last line break, which would otherwise count as a
        // line.
        Assert.Equal(50 - sink.Dropped, written.Length);
    }
}
