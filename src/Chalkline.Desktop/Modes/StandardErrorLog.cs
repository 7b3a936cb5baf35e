using Chalkline.Engine.Platform;

namespace Chalkline.Desktop.Modes;

/// <summary>
/// The log of a run that keeps nothing on disk: every entry stays in memory, warnings and errors are
/// also written to the run's error stream (every entry with <c>--verbose</c>), so a problem is seen
/// without touching the player's log file.
/// </summary>
public sealed class StandardErrorLog : ILog
{
    private readonly TextWriter error;
    private readonly LogLevel terminalLevel;
    private readonly Lock gate = new();

    public StandardErrorLog(TextWriter error, bool verbose = false)
    {
        this.error = error ?? throw new ArgumentNullException(nameof(error));
        terminalLevel = verbose ? LogLevel.Info : LogLevel.Warning;
    }

    // Room for every entry up front: an info line in the middle of a measured run allocates nothing.
    public MemoryLog Memory { get; } = new(MemoryLog.DefaultCapacity, preallocate: true);

    public void Write(LogLevel level, string message)
    {
        Memory.Write(level, message);
        if (level < terminalLevel)
        {
            return;
        }

        lock (gate)
        {
            try
            {
                error.WriteLine($"[{level}] {message}");
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // Nowhere left to report it; the entry is still in memory.
            }
        }
    }
}
