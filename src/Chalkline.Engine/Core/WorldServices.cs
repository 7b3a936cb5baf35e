using Chalkline.Engine.Platform;

namespace Chalkline.Engine;

/// <summary>What the world knows of the outside, each behind an interface so tests can swap it.</summary>
public sealed class WorldServices
{
    public ILog Log { get; set; } = new MemoryLog();
    public IClock Clock { get; set; } = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks);
    public IRandomSource Random { get; set; } = new SeededRandom(1);
    public ISystemLanguage Language { get; set; } = new FixedLanguage("en");
    public INetworkReachability Network { get; set; } = new FixedReachability(Reachability.ReachableViaLocalArea);
    public IDeviceId DeviceId { get; set; } = new FixedDeviceId("00000000000000000000000000000000");
    public ILinkOpener Links { get; set; } = new RecordingLinkOpener();
}
