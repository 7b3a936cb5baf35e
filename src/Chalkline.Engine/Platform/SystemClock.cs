/*
 * Reads the machine's UTC time afresh on each call, so ticks can step backwards when the system
 * clock is adjusted; it holds no state, so one instance can be shared.
 */
namespace Chalkline.Engine.Platform;

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

#pragma warning disable RS0030 // The one sanctioned read of the wall clock; everything else asks IClock.
    public long UtcNowTicks => DateTime.UtcNow.Ticks;
#pragma warning restore RS0030
}
