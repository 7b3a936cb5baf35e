/*
 * Checks that MemoryLog keeps entries in writing order, searches them by fragment and hands out
 * snapshots that later writes leave alone.
 */
using Chalkline.Engine.Platform;

namespace Chalkline.Tests.Engine.Platform;

public class MemoryLogTests
{
    [Fact]
    public void Keeps_entries_in_order_and_finds_fragments()
    {
        var log = new MemoryLog();
        log.Write(LogLevel.Info, "first line");
        log.Write(LogLevel.Error, "Disk is FULL");

        Assert.Equal(new[] { (LogLevel.Info, "first line"), (LogLevel.Error, "Disk is FULL") }, log.Entries);
        Assert.True(log.Contains("is FULL"));
        // The search is case-sensitive, so the text a test looks for must match the logged case
        // exactly.
        Assert.False(log.Contains("is full"));
        Assert.False(log.Contains("third"));
    }

    [Fact]
    public void Entries_is_a_snapshot_that_later_writes_do_not_change()
    {
        var log = new MemoryLog();
        log.Write(LogLevel.Info, "a");
        // Taken between the two writes; a live view would show two entries below instead of one.
        var snapshot = log.Entries;

        log.Write(LogLevel.Info, "b");

        Assert.Single(snapshot);
        Assert.Equal(2, log.Entries.Count);
    }
}
