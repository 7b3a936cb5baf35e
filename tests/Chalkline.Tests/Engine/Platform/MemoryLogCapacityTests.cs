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

        Assert.True(log.Entries.Count <= 10);
        Assert.True(log.Contains("line 24"));
        Assert.False(log.Contains("line 0"));
    }
}
