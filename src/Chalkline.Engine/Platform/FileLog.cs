using System.Globalization;
using System.Text;

namespace Chalkline.Engine.Platform;

/// <summary>
/// Writes each entry as one line to standard error and to &lt;data folder&gt;/chalkline.log.
/// Opening moves the previous run's log to chalkline.log.1, so at most two runs are kept, and a
/// single run's file stops growing past a cap. Writing never throws: a full disk or closed
/// stream only loses log lines.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "chalkline.log";
    public const string PreviousFileName = "chalkline.log.1";
    public const long DefaultMaxFileBytes = 4 * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // Console.Error is off limits in engine code; one writer over the raw stream serves every log.
    private static readonly Lazy<TextWriter> SharedStandardError = new(() =>
        TextWriter.Synchronized(new StreamWriter(Console.OpenStandardError(), Utf8) { AutoFlush = true }));

    private readonly Lock gate = new();
    private readonly IClock clock;
    private readonly TextWriter? standardError;
    private readonly long maxFileBytes;
    private Stream? file;
    private long fileBytes;
    private bool disposed;

    public FileLog(string dataDirectory, bool echoToStandardError = true)
        : this(dataDirectory, echoToStandardError, SystemClock.Instance)
    {
    }

    public FileLog(string dataDirectory, bool echoToStandardError, IClock clock)
        : this(dataDirectory, echoToStandardError ? SharedStandardError.Value : null, clock, DefaultMaxFileBytes)
    {
    }

    /// <summary>A log in the folder that echoes to <paramref name="terminal"/> (null: to nothing).</summary>
    public FileLog(string dataDirectory, TextWriter? terminal)
        : this(dataDirectory, terminal, SystemClock.Instance, DefaultMaxFileBytes)
    {
    }

    internal FileLog(string dataDirectory, TextWriter? standardError, IClock clock, long maxFileBytes)
        : this((Stream?)null, standardError, clock, maxFileBytes)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        FilePath = Path.Combine(dataDirectory, FileName);
        file = OpenRotated(dataDirectory, FilePath);
    }

    internal FileLog(Stream? file, TextWriter? standardError, IClock clock, long maxFileBytes)
    {
        ArgumentNullException.ThrowIfNull(clock);
        this.file = file;
        this.standardError = standardError;
        this.clock = clock;
        this.maxFileBytes = maxFileBytes;
    }

    /// <summary>The log file of this run; null when the log was given a stream directly.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// The least level echoed to standard error; every entry reaches the file whatever it is.
    /// A player's run sets <see cref="LogLevel.Warning"/> so the terminal stays quiet.
    /// </summary>
    public LogLevel TerminalLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            // The line is laid out in buffers kept for the purpose: a constant message costs no garbage.
            var line = Format(clock.UtcNowTicks, level, message);
            if (level >= TerminalLevel)
            {
                WriteToStandardError(line);
            }

            WriteToFile(line);
        }
    }

    private char[] chars = new char[256];
    private byte[] bytes = new byte[Utf8.GetMaxByteCount(256)];

    // The same text as FormatLine, in the kept character buffer.
    private ReadOnlySpan<char> Format(long utcTicks, LogLevel level, string? message)
    {
        message ??= string.Empty;
        var name = LevelName(level);
        // Time (24), " [", the level, "] ", the message with each break as two characters, "\n".
        var most = 24 + 2 + name.Length + 2 + (2 * message.Length) + 1;
        if (chars.Length < most)
        {
            chars = new char[Math.Max(most, chars.Length * 2)];
        }

        var span = chars.AsSpan();
        new DateTime(utcTicks, DateTimeKind.Utc).TryFormat(span, out var n, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        span[n++] = ' ';
        span[n++] = '[';
        name.CopyTo(span[n..]);
        n += name.Length;
        span[n++] = ']';
        span[n++] = ' ';
        for (var i = 0; i < message.Length; i++)
        {
            var c = message[i];
            if (c is '\r' or '\n')
            {
                if (c == '\r' && i + 1 < message.Length && message[i + 1] == '\n')
                {
                    i++;
                }

                span[n++] = '\\';
                span[n++] = 'n';
            }
            else
            {
                span[n++] = c;
            }
        }

        span[n++] = '\n';
        return span[..n];
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => nameof(LogLevel.Info),
        LogLevel.Warning => nameof(LogLevel.Warning),
        LogLevel.Error => nameof(LogLevel.Error),
        _ => level.ToString(),
    };

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            CloseFile();
        }
    }

    internal static string FormatLine(long utcTicks, LogLevel level, string? message)
    {
        var time = new DateTime(utcTicks, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        // One entry, one line: embedded line breaks are shown as \n.
        var text = (message ?? string.Empty).Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Replace("\n", "\\n", StringComparison.Ordinal);
        return $"{time} [{level}] {text}\n";
    }

    private Stream? OpenRotated(string dataDirectory, string path)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            if (File.Exists(path))
            {
                File.Move(path, Path.Combine(dataDirectory, PreviousFileName), overwrite: true);
            }
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            WriteToStandardError(FormatLine(clock.UtcNowTicks, LogLevel.Warning, $"Could not open log file '{path}': {e.Message}").AsSpan());
            return null;
        }
    }

    private void WriteToStandardError(ReadOnlySpan<char> line)
    {
        if (standardError is null)
        {
            return;
        }
        try
        {
            standardError.Write(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Nowhere left to report it.
        }
    }

    private void WriteToFile(ReadOnlySpan<char> line)
    {
        if (file is null)
        {
            return;
        }
        var most = Utf8.GetMaxByteCount(line.Length);
        if (bytes.Length < most)
        {
            bytes = new byte[Math.Max(most, bytes.Length * 2)];
        }
        var encoded = bytes.AsSpan(0, Utf8.GetBytes(line, bytes));
        if (fileBytes + encoded.Length > maxFileBytes)
        {
            var notice = Utf8.GetBytes(FormatLine(clock.UtcNowTicks, LogLevel.Warning, "Log file size limit reached; further lines go to standard error only."));
            TryWrite(notice);
            CloseFile();
            return;
        }
        if (TryWrite(encoded))
        {
            fileBytes += encoded.Length;
        }
    }

    private bool TryWrite(ReadOnlySpan<byte> bytes)
    {
        try
        {
            file!.Write(bytes);
            file.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException)
        {
            // A full disk loses log lines, never the game. Stop trying so each line does not pay for a failure.
            CloseFile();
            return false;
        }
    }

    private void CloseFile()
    {
        var closing = file;
        file = null;
        if (closing is null)
        {
            return;
        }
        try
        {
            closing.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // Buffered bytes that cannot reach the disk are already lost.
        }
    }
}
