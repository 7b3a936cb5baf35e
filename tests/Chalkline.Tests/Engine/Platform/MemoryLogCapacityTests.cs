/*
 * Checks that MemoryLog stays within its capacity, and that a preallocated one, like
 * StandardErrorLog, takes constant lines without allocating. The allocation tests write one line
 * first, then compare the current thread's allocated bytes before and after a loop.
 */
using Chalkline.Engine.Platform;

namespace Chalkline.Tests.Engine.Platform;

public class MemoryLogCapacityTests
{
    [Fact]
    public void Past_its_capacity_the_oldest_entries_go()
    {
        var log = new Chalkline.Engine.Platform.MemoryLog(capacity: 10);
        for (var i = 0; i < 25; i++)
        {
            log.Write(Chalkline.Engine.Platform.LogLevel.Info, $"line {i}");
        }

        // An upper bound and not an exact count, so the log may drop several old entries at once.
        Assert.True(log.Entries.Count <= 10);
        Assert.True(log.Contains("line 24"));
        Assert.False(log.Contains("line 0"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_preallocated_log_takes_constant_lines_without_allocating(bool preallocate, bool allocates)
    {
        var log = new Chalkline.Engine.Platform.MemoryLog(capacity: 64, preallocate);
        log.Write(Chalkline.Engine.Platform.LogLevel.Info, "warm");
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 200 writes into 64 places, so dropping old entries is measured as well as adding them.
        for (var i = 0; i < 200; i++)
        {
            log.Write(Chalkline.Engine.Platform.LogLevel.Info, "HandleRewardedAdLoaded event received");
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The case without preallocation must allocate, which shows that the measurement can
        // detect it.
        Assert.Equal(allocates, allocated > 0);
        Assert.True(log.Entries.Count <= 64);
    }

    [Fact]
    public void The_headless_log_takes_an_info_line_without_allocating()
    {
        var log = new Chalkline.Desktop.Modes.StandardErrorLog(TextWriter.Null);
        log.Write(Chalkline.Engine.Platform.LogLevel.Info, "warm");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            log.Write(Chalkline.Engine.Platform.LogLevel.Info, "HandleRewardedAdLoaded event received");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(log.Memory.Contains("HandleRewardedAdLoaded"));
    }
}
