namespace Chalkline.Engine.Platform;

/// <summary>
/// Keeps the latest entries in memory: a test double, and a sink for headless runs. Past its
/// capacity the oldest entries go, so a long run cannot grow it without bound.
/// </summary>
public sealed class MemoryLog : ILog
{
    public const int DefaultCapacity = 10_000;

    private readonly List<(LogLevel Level, string Message)> entries;
    private readonly Lock gate = new();
    private readonly int capacity;

    /// <param name="capacity">How many entries are kept.</param>
    /// <param name="preallocate">
    /// Reserve room for all of them now, so no write ever allocates: the log of a measured run,
    /// where a line in the middle of play must not show up as garbage. A test double grows on demand.
    /// </param>
    public MemoryLog(int capacity = DefaultCapacity, bool preallocate = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.capacity = capacity;
        entries = new(preallocate ? capacity : 0);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (entries.Count >= capacity)
            {
                entries.RemoveRange(0, Math.Max(1, capacity / 10));
            }

            entries.Add((level, message ?? string.Empty));
        }
    }

    /// <summary>True when any entry's message contains <paramref name="fragment"/> (ordinal).</summary>
    public bool Contains(string fragment)
    {
        ArgumentNullException.ThrowIfNull(fragment);
        lock (gate)
        {
            foreach (var entry in entries)
            {
                if (entry.Message.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }
}
