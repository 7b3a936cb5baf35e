namespace Chalkline.Engine.Platform;

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(long ticks)
    {
        UtcNowTicks = ticks;
    }

    public long UtcNowTicks { get; set; }

    public void Advance(TimeSpan t) => UtcNowTicks += t.Ticks;
}
