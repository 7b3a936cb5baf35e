namespace Chalkline.Engine.Platform;

/// <summary>The wall clock, behind an interface so time-dependent code can be tested.</summary>
public interface IClock
{
    /// <summary>100-ns ticks since 0001-01-01 00:00 UTC.</summary>
    long UtcNowTicks { get; }
}
