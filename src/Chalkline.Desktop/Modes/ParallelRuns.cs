using System.Globalization;
using System.Runtime.ExceptionServices;

namespace Chalkline.Desktop.Modes;

/// <summary>
/// Runs work items 0..count-1 on threads of their own, taking them in order, and keeps each result
/// until it is asked for, so a caller can print results in the items' order while later ones are
/// still running. Each item must be independent of the others (a world of its own).
/// </summary>
public sealed class ParallelRuns<T> : IDisposable
{
    // As much stack as the main thread has: an item is what the main thread would otherwise run.
    private const int StackBytes = 8 * 1024 * 1024;

    private readonly Func<int, T> work;
    private readonly T[] results;
    private readonly Exception?[] failures;
    private readonly bool[] finished;
    private readonly object gate = new();
    private int next = -1;
    private volatile bool stopping;

    public ParallelRuns(int count, Func<int, T> work, int threads)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        this.work = work ?? throw new ArgumentNullException(nameof(work));
        results = new T[count];
        failures = new Exception?[count];
        finished = new bool[count];
        for (var t = 0; t < Math.Min(threads, count); t++)
        {
            new Thread(Work, StackBytes) { IsBackground = true, Name = "run " + t.ToString(CultureInfo.InvariantCulture) }.Start();
        }
    }

    public int Count => results.Length;

    /// <summary>The result of item <paramref name="index"/>, waiting for it if need be; an exception the item threw is thrown here.</summary>
    public T Result(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, results.Length);
        lock (gate)
        {
            while (!finished[index])
            {
                Monitor.Wait(gate);
            }

            if (failures[index] is { } failure)
            {
                ExceptionDispatchInfo.Throw(failure);
            }

            return results[index];
        }
    }

    /// <summary>Items not yet started are not started; those running finish on their background threads.</summary>
    public void Dispose() => stopping = true;

    private void Work()
    {
        while (!stopping)
        {
            var index = Interlocked.Increment(ref next);
            if (index >= results.Length)
            {
                return;
            }

            T result = default!;
            Exception? failure = null;
            try
            {
                result = work(index);
            }
            catch (Exception e)
            {
                // Kept for the caller, who meets it in the items' order.
                failure = e;
            }

            lock (gate)
            {
                results[index] = result;
                failures[index] = failure;
                finished[index] = true;
                Monitor.PulseAll(gate);
            }
        }
    }
}
