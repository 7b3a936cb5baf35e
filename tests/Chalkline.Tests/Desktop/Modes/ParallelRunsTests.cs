/*
 * Checks ParallelRuns with more items than threads: the delegate notes what ran and on which
 * thread, the test collects results by index, and then compares order, run counts and thread ids.
 */
using System.Collections.Concurrent;
using Chalkline.Desktop.Modes;

namespace Chalkline.Tests.Desktop.Modes;

/// <summary>Items run on threads of their own and are handed back in their order.</summary>
public sealed class ParallelRunsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void Every_item_runs_once_and_results_come_back_by_index_whatever_order_they_finish_in(int threads)
    {
        const int count = 20;
        var runs = new ConcurrentBag<int>();
        var threadIds = new ConcurrentDictionary<int, bool>();

        // Early items take longest, so later ones finish first when there is more than one thread.
        using var parallel = new ParallelRuns<string>(count, i =>
        {
            runs.Add(i);
            threadIds[Environment.CurrentManagedThreadId] = true;
            Thread.Sleep(count - i);
            return "item " + i;
        }, threads);

        var results = Enumerable.Range(0, count).Select(parallel.Result).ToArray();

        Assert.Equal(Enumerable.Range(0, count).Select(i => "item " + i), results);
        // The bag keeps duplicates, so an item left out or run twice breaks the equality with 0 to
        // 19.
        Assert.Equal(Enumerable.Range(0, count), runs.Order());
        Assert.InRange(threadIds.Count, 1, threads);
        // No item may run on the thread that asks for the results, even with one worker.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threadIds.Keys);
    }

    [Fact]
    public void An_items_exception_is_thrown_when_its_result_is_asked_for_and_the_items_before_it_still_come_back()
    {
        // Item 2 throws on a worker; the exception has to wait for Result(2), and item 3 must
        // still give 3 * 10 = 30.
        using var parallel = new ParallelRuns<int>(4, i => i == 2 ? throw new InvalidDataException("item 2 broke") : i * 10, 2);

        Assert.Equal(0, parallel.Result(0));
        Assert.Equal(10, parallel.Result(1));
        var thrown = Assert.Throws<InvalidDataException>(() => parallel.Result(2));
        Assert.Equal("item 2 broke", thrown.Message);
        Assert.Equal(30, parallel.Result(3));
    }
}
