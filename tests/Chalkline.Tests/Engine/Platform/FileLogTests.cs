/*
 * Tests FileLog, which writes each entry as one timestamped line to a file and, if asked, to
 * standard error. Tests that care about content inject a fixed clock and a StringWriter, so whole
 * lines can be compared; others pass a stream directly, to count allocations or to imitate a full
 * disk. The rest cover rotation on opening, the size cap, a failed open and use after disposal.
 * Trouble with the file must not throw out of the log or silence standard error.
 */
using System.Text;
using Chalkline.Engine.Platform;

namespace Chalkline.Tests.Engine.Platform;

public class FileLogTests
{
    // 2025-01-02 03:04:05.678 UTC
    private static readonly ManualClock Clock = new(new DateTime(2025, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc).Ticks);

    [Fact]
    public void Each_entry_is_one_line_in_the_file_and_on_standard_error()
    {
        using var temp = new TempFolder();
        var standardError = new StringWriter();
        // The inner block disposes the log before the file is read back, so the assertions see a
        // closed file.
        using (var log = new FileLog(temp.Path, standardError, Clock, FileLog.DefaultMaxFileBytes))
        {
            log.Write(LogLevel.Info, "started");
            // Both "\n" and "\r\n" turn into a backslash and an n, which keeps an entry with line
            // breaks on one physical line.
            log.Write(LogLevel.Warning, "two\nlines\r\nhere");
            log.Write(LogLevel.Error, "Привет");
        }

        string[] expected =
        [
            "2025-01-02T03:04:05.678Z [Info] started",
            "2025-01-02T03:04:05.678Z [Warning] two\\nlines\\nhere",
            "2025-01-02T03:04:05.678Z [Error] Привет",
        ];
        Assert.Equal(expected, File.ReadAllLines(temp.File(FileLog.FileName), Encoding.UTF8));
        // Splitting on '\n' alone would leave a '\r' in the text, so this also requires plain "\n"
        // endings on each platform.
        Assert.Equal(expected, standardError.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_constant_line_is_written_without_allocating()
    {
        // Sized up front so the stream never grows during the measurement: one 37-byte line and
        // 100 lines of 70 bytes make 7037 bytes, well below 65536.
        var stream = new MemoryStream(64 * 1024);
        using var log = new FileLog(stream, null, Clock, FileLog.DefaultMaxFileBytes);
        // The first write happens before counting starts, so one-time setup costs don't show up as
        // allocations.
        log.Write(LogLevel.Info, "warm");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            log.Write(LogLevel.Info, "HandleRewardedAdLoaded event received");
        }

        // The counter covers the current thread only, so work done by other test threads can't
        // disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var text = Encoding.UTF8.GetString(stream.ToArray());
        Assert.EndsWith("2025-01-02T03:04:05.678Z [Info] HandleRewardedAdLoaded event received\n", text, StringComparison.Ordinal);
        // One warm-up line plus the 100 measured ones.
        Assert.Equal(101, text.Count(c => c == '\n'));
    }

    [Fact]
    public void A_long_line_grows_the_kept_buffers_and_is_written_whole()
    {
        var stream = new MemoryStream();
        using var log = new FileLog(stream, null, Clock, FileLog.DefaultMaxFileBytes);
        // 1200 characters with a two-byte letter in each group. Once line breaks are escaped, each
        // group takes 4 bytes, so the message alone is 1600 bytes.
        var message = string.Concat(Enumerable.Repeat("я\r\n", 400));
        log.Write(LogLevel.Error, message);

        // FormatLine supplies the expected text, so this also holds the streaming path and the
        // string path to the same output.
        Assert.Equal(FileLog.FormatLine(Clock.UtcNowTicks, LogLevel.Error, message), Encoding.UTF8.GetString(stream.ToArray()));
    }

    [Fact]
    public void Lines_reach_the_file_before_dispose()
    {
        using var temp = new TempFolder();
        using var log = new FileLog(temp.Path, echoToStandardError: false);

        log.Write(LogLevel.Info, "visible while running");

        // The log still has the file open for writing, so the reader must share write access or
        // Windows would refuse the open.
        using var reader = new StreamReader(new FileStream(temp.File(FileLog.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        Assert.Contains("visible while running", reader.ReadToEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void Opening_keeps_only_the_previous_run_as_dot_one()
    {
        using var temp = new TempFolder();
        // Two older runs are set up: opening must drop this one and move "last run" into its
        // place.
        File.WriteAllText(temp.File(FileLog.PreviousFileName), "run before last\n");
        File.WriteAllText(temp.File(FileLog.FileName), "last run\n");

        using (var log = new FileLog(temp.Path, echoToStandardError: false))
        {
            log.Write(LogLevel.Info, "this run");
        }

        Assert.Equal(new[] { FileLog.FileName, FileLog.PreviousFileName }, temp.FileNames());
        Assert.Equal("last run\n", File.ReadAllText(temp.File(FileLog.PreviousFileName)));
        Assert.EndsWith("[Info] this run\n", File.ReadAllText(temp.File(FileLog.FileName)), StringComparison.Ordinal);

        // And once more: this run becomes .1, "last run" is gone.
        using (new FileLog(temp.Path, echoToStandardError: false))
        {
        }
        Assert.EndsWith("[Info] this run\n", File.ReadAllText(temp.File(FileLog.PreviousFileName)), StringComparison.Ordinal);
        // Opening alone rotates the files and writes nothing to the new one.
        Assert.Equal(string.Empty, File.ReadAllText(temp.File(FileLog.FileName)));
    }

    [Fact]
    public void A_run_stops_writing_the_file_at_the_cap_but_keeps_standard_error()
    {
        using var temp = new TempFolder();
        var standardError = new StringWriter();
        const long cap = 1024;
        using (var log = new FileLog(temp.Path, standardError, Clock, cap))
        {
            for (var i = 0; i < 100; i++)
            {
                // Each line is 82 bytes, so 100 of them come to 8200, about eight times the cap.
                log.Write(LogLevel.Info, $"line {i:D3} " + new string('.', 40));
            }
        }

        var fileLines = File.ReadAllLines(temp.File(FileLog.FileName));
        var bytes = new FileInfo(temp.File(FileLog.FileName)).Length;
        // The upper bound leaves 200 bytes beyond the cap for the closing notice, and the lower
        // one catches a log that gives up far too early.
        Assert.InRange(bytes, cap / 2, cap + 200);
        // The notice must be the last line, so nothing follows it into the file.
        Assert.Contains("size limit", fileLines[^1], StringComparison.Ordinal);
        Assert.DoesNotContain(fileLines, line => line.Contains("line 099", StringComparison.Ordinal));
        Assert.Contains("line 099", standardError.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_disk_loses_lines_silently_and_standard_error_goes_on()
    {
        var standardError = new StringWriter();
        // A whole line here is 43 bytes, so 60 bytes have room for the first entry but not the
        // second.
        var disk = new FullDiskStream(acceptBytes: 60);
        using var log = new FileLog(disk, standardError, Clock, FileLog.DefaultMaxFileBytes);

        for (var i = 0; i < 5; i++)
        {
            log.Write(LogLevel.Warning, $"entry {i}");
        }

        // One failure over five entries means the log stops using the stream after the first error
        // and does not retry.
        Assert.Equal(1, disk.FailedWrites);
        Assert.Equal(5, standardError.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_log_does_not_throw()
    {
        using var temp = new TempFolder();
        // A directory where the log file should be makes the open fail.
        Directory.CreateDirectory(temp.File(FileLog.FileName));
        var standardError = new StringWriter();

        // The constructor has to survive the failed open, and the log must then work with standard
        // error alone.
        using (var log = new FileLog(temp.Path, standardError, Clock, FileLog.DefaultMaxFileBytes))
        {
            log.Write(LogLevel.Error, "still reported");
        }

        Assert.Contains("Could not open log file", standardError.ToString(), StringComparison.Ordinal);
        Assert.Contains("still reported", standardError.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Writing_after_dispose_does_not_throw_or_reach_the_file()
    {
        using var temp = new TempFolder();
        var log = new FileLog(temp.Path, echoToStandardError: false);
        log.Dispose();

        log.Write(LogLevel.Info, "late");
        // A second Dispose, after a late write, must be harmless too.
        log.Dispose();

        Assert.Equal(string.Empty, File.ReadAllText(temp.File(FileLog.FileName)));
    }

    /// <summary>Accepts a few bytes, then fails every write the way a full disk does.</summary>
    private sealed class FullDiskStream(int acceptBytes) : Stream
    {
        private int written;

        public int FailedWrites { get; private set; }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => written;

        public override long Position { get => written; set => throw new NotSupportedException(); }

        /// <summary>
        /// Forwards to the span overload, so the byte limit and the failure count apply whichever
        /// overload the log calls.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // All or nothing: a write that would pass the limit stores no bytes and leaves the
            // total unchanged, so a smaller one could still succeed later.
            if (written + buffer.Length > acceptBytes)
            {
                FailedWrites++;
                throw new IOException("No space left on device");
            }
            written += buffer.Length;
        }

        /// <summary>
        /// Never fails, so the simulated disk reports its trouble through Write alone.
        /// </summary>
        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
