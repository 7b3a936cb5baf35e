using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Chalkline.Engine.Platform;

namespace Chalkline.Game.Platform;

/// <summary>
/// Keeps analytics events as one JSON object a line in analytics.jsonl of the data folder, written
/// by a background writer fed through a bounded queue, so logging never blocks a frame (a full
/// queue drops lines and counts them). Near 1 MiB the file moves to analytics.jsonl.1. Without a
/// folder the lines stay in memory; switched off, nothing is kept at all.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string PreviousFileName = "analytics.jsonl.1";
    public const long DefaultMaxFileBytes = 1024 * 1024;
    public const int DefaultCapacity = 1024;

    /// <summary>
    /// Invalid bytes decode to replacement characters instead of throwing, so a tail that starts
    /// inside a character can still be read.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Channel<Item> queue;
    private readonly IClock clock;
    private readonly ILog log;
    private readonly Func<string, Stream> open;
    private readonly long maxFileBytes;
    private readonly List<string> memory = [];
    private readonly Lock memoryGate = new();
    private readonly Task writer;
    private bool collecting = true;

    // Why the event file was refused (a folder, a FIFO, a link...): then nothing more is kept this run.
    private string? refusal;
    private string? user;
    private long timeoutTicks = TimeSpan.FromMinutes(30).Ticks;
    private long lastEventTicks = long.MinValue;
    private int visit;
    private long dropped;
    private long lost;

    // The writer's own state.
    private Stream? file;
    /// <summary>
    /// A running count, so that Keep can test the limit without asking the stream.
    /// </summary>
    private long fileBytes;
    private bool warned;

    /// <param name="folder">The data folder; null keeps the lines in memory.</param>
    /// <param name="enabled">False when the player switched analytics off: nothing is kept.</param>
    /// <param name="open">Opens the file for appending (tests hand in failing streams).</param>
    public JsonLinesAnalytics(string? folder, bool enabled, IClock clock, ILog log, Func<string, Stream>? open = null,
        long maxFileBytes = DefaultMaxFileBytes, int capacity = DefaultCapacity)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Path = folder is null ? null : System.IO.Path.Combine(folder, FileName);
        Enabled = enabled;
        this.open = open ?? OpenFile;
        this.maxFileBytes = maxFileBytes;
        // Wait mode makes TryWrite return false on a full queue, which is how LogEvent notices a
        // drop, while WriteAsync in Flush waits for room. The dropping modes would accept the
        // write and discard an item, and the count would stay at zero.
        queue = Channel.CreateBounded<Item>(new BoundedChannelOptions(capacity)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        if (Path is not null && enabled)
        {
            ResumeVisit(Path);
        }

        // Started last, because the writer uses the fields set above.
        writer = Task.Run(WriteAllAsync);
    }

    /// <summary>The event file, or null when the lines stay in memory.</summary>
    public string? Path { get; }

    public bool Enabled { get; }

    /// <summary>Lines the full queue refused.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    /// <summary>Lines a failing disk lost.</summary>
    public long Lost => Interlocked.Read(ref lost);

    /// <summary>The lines kept in memory (only without a folder).</summary>
    public IReadOnlyList<string> MemoryLines
    {
        get
        {
            // The writer task may be adding a line, so the caller gets a copy taken under the
            // lock.
            lock (memoryGate)
            {
                return memory.ToArray();
            }
        }
    }

    public Task<AnalyticsStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        if (!Enabled)
        {
            return AnalyticsStatus.Disabled;
        }

        if (Path is null)
        {
            return AnalyticsStatus.Available;
        }

        if (Volatile.Read(ref refusal) is not null)
        {
            return AnalyticsStatus.NotWritable;
        }

        try
        {
            using var probe = OpenFile(Path);
            return AnalyticsStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TurnOff(Why(e));
            return AnalyticsStatus.NotWritable;
        }
    });

    public void SetAnalyticsCollectionEnabled(bool enabled) => collecting = enabled;

    public void SetUserId(string id) => user = id;

    /// <summary>
    /// A negative timeout counts as zero, and with zero any later tick starts a new visit.
    /// </summary>
    public void SetSessionTimeoutDuration(TimeSpan timeout) => timeoutTicks = Math.Max(0, timeout.Ticks);

    public void LogEvent(string name, string parameterName, long parameterValue) =>
        LogEvent(name, AnalyticsParameter.Of(parameterName, parameterValue));

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Enabled || !collecting || Volatile.Read(ref refusal) is not null)
        {
            return;
        }

        var now = clock.UtcNowTicks;
        // A visit ends after the inactivity timeout; compared without subtracting, so no clock overflows it.
        if (visit == 0 || lastEventTicks > long.MaxValue - timeoutTicks || now > lastEventTicks + timeoutTicks)
        {
            visit++;
        }

        lastEventTicks = Math.Max(lastEventTicks, now);
        var line = Format(now, user, visit, name, parameters ?? []);
        if (!queue.Writer.TryWrite(new Item(line, null)))
        {
            Interlocked.Increment(ref dropped);
        }
    }

    /// <summary>One event as its line (without the line end).</summary>
    public static string Format(long ticks, string? user, int visit, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            // Clamped because DateTime throws on ticks outside its range. The text keeps
            // milliseconds only, so a resumed visit continues from a time cut to the millisecond.
            json.WriteString("time", new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc)
                .ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            if (user is not null)
            {
                json.WriteString("user", user);
            }

            json.WriteNumber("visit", visit);
            json.WriteString("event", name);
            json.WriteStartObject("params");
            foreach (var p in parameters)
            {
                if (p.Integer is { } integer)
                {
                    json.WriteNumber(p.Name, integer);
                }
                else if (p.Number is { } number)
                {
                    json.WriteNumber(p.Name, number);
                }
                else
                {
                    // A null text is written as an empty string, so the parameter still appears in
                    // the line.
                    json.WriteString(p.Name, p.Text ?? "");
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        // The JSON writer has been disposed by now, which pushed its last bytes into the buffer.
        return Utf8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Blocks the caller. The marker goes in behind the lines already queued, so the writer reaches
    /// it only after handling them. One deadline covers both waits: for room in the queue and for
    /// the marker to be answered.
    /// </summary>
    public void Flush(TimeSpan limit)
    {
        // Asynchronous continuations keep the waiter's code from running inside the writer's loop
        // when the marker is completed.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var deadline = Task.Delay(limit);
        var queued = queue.Writer.WriteAsync(new Item(null, done)).AsTask();
        if (Task.WhenAny(queued, deadline).GetAwaiter().GetResult() == deadline)
        {
            return;
        }

        Task.WhenAny(done.Task, deadline).GetAwaiter().GetResult();
    }

    /// <summary>Quit: what is queued is kept for at most a second, then the file closes.</summary>
    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(1));
        // Lets the writer's loop end once the queue is empty; without it the wait below would run
        // out its second.
        queue.Writer.TryComplete();
        if (writer.Wait(TimeSpan.FromSeconds(1)))
        {
            // Closed only after the writer has ended, since until then the stream is the writer's
            // to use.
            file?.Dispose();
        }
    }

    private async Task WriteAllAsync()
    {
        await foreach (var item in queue.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            if (item.Line is { } line)
            {
                Keep(line);
            }

            if (item.Flushed is { } flushed)
            {
                try
                {
                    file?.Flush();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
                {
                    Lose(e);
                }

                // Completed after a failed flush too, so a broken disk does not make Flush wait
                // out its limit.
                flushed.TrySetResult();
            }
        }
    }

    private void Keep(string line)
    {
        if (Path is null)
        {
            lock (memoryGate)
            {
                memory.Add(line);
            }

            return;
        }

        if (Volatile.Read(ref refusal) is not null)
        {
            return;
        }

        var bytes = Utf8.GetBytes(line + "\n");
        try
        {
            if (file is not null && fileBytes > 0 && fileBytes + bytes.Length > maxFileBytes)
            {
                Rotate();
            }

            file ??= OpenAppending();
            file.Write(bytes);
            fileBytes += bytes.Length;
        }
        catch (RefusedFileException e)
        {
            Interlocked.Increment(ref lost);
            TurnOff(e.Reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            Interlocked.Increment(ref lost);
            Lose(e);
        }
    }

    /// <summary>
    /// Also sets fileBytes for the newly opened stream. One that cannot seek starts at 0, so the
    /// limit then counts only what is written from here on.
    /// </summary>
    private Stream OpenAppending()
    {
        var stream = open(Path!);
        fileBytes = stream.CanSeek ? stream.Length : 0;
        if (fileBytes > 0 && stream.CanSeek && stream.CanRead)
        {
            // A line cut short by a kill is closed first, so the next line stays whole.
            stream.Seek(-1, SeekOrigin.End);
            var last = stream.ReadByte();
            stream.Seek(0, SeekOrigin.End);
            if (last != '\n')
            {
                stream.WriteByte((byte)'\n');
                fileBytes++;
            }
        }

        return stream;
    }

    private void Rotate()
    {
        // Closed before the move, because OpenFile does not share deletion and Windows refuses to
        // rename a file held that way.
        file?.Dispose();
        file = null;
        // Replaces the earlier previous file, so at most one older file is kept.
        File.Move(Path!, System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path!)!, PreviousFileName), overwrite: true);
    }

    private void Lose(Exception e)
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception again) when (again is IOException or ObjectDisposedException)
        {
            // Already broken: the line is lost either way.
        }

        file = null;
        if (!warned)
        {
            warned = true;
            log.Write(LogLevel.Warning, $"analytics: events are being lost ({Path}): {e.Message}");
        }
    }

    /// <summary>The event file cannot be used at all: one line says which and why, and nothing more is kept this run.</summary>
    private void TurnOff(string why)
    {
        if (Interlocked.CompareExchange(ref refusal, why, null) is null)
        {
            log.Write(LogLevel.Warning, $"analytics: '{Path}' {why}; analytics is off for this run");
        }
    }

    private static string Why(Exception e) => e switch
    {
        RefusedFileException refused => refused.Reason,
        UnauthorizedAccessException => "cannot be written (access denied)",
        _ => $"cannot be written ({e.Message})",
    };

    // Only a regular file at the name, never a link, and never a blocking open: a FIFO there would hang the writer.
    private static Stream OpenFile(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        return RegularFiles.OpenOrCreateForUpdate(path);
    }

    // The visit goes on across runs: the last whole line tells its number and time.
    private void ResumeVisit(string path)
    {
        try
        {
            // Not a plain open: a FIFO at the name would block start-up until something wrote to it.
            using var stream = RegularFiles.OpenRead(path);
            var length = Math.Min(stream.Length, 16 * 1024);
            stream.Seek(-length, SeekOrigin.End);
            var tail = new byte[length];
            stream.ReadExactly(tail);
            var lines = Utf8.GetString(tail).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            for (var i = lines.Length - 1; i >= 0; i--)
            {
                if (TryRead(lines[i], out var lastVisit, out var lastTicks))
                {
                    visit = lastVisit;
                    lastEventTicks = lastTicks;
                    return;
                }
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // The first run: the next event starts visit 1.
        }
        catch (RefusedFileException e)
        {
            TurnOff(e.Reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable now: the next event starts visit 1, and the writer's own open tells whether it can be written.
        }
    }

    private static bool TryRead(string line, out int lastVisit, out long lastTicks)
    {
        lastVisit = 0;
        lastTicks = 0;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("visit", out var v) || !v.TryGetInt32(out lastVisit) || lastVisit < 1
                || !root.TryGetProperty("time", out var t) || t.ValueKind != JsonValueKind.String
                || !DateTime.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time))
            {
                return false;
            }

            // The parse styles yield UTC, so these ticks compare directly with the clock's.
            lastTicks = time.Ticks;
            return true;
        }
        catch (JsonException)
        {
            // A line cut short ends up here, and ResumeVisit goes on to the line before it.
            return false;
        }
    }

    /// <summary>
    /// Holds either a line to store or a flush marker; sharing one queue keeps the two in order.
    /// </summary>
    private readonly record struct Item(string? Line, TaskCompletionSource? Flushed);
}
