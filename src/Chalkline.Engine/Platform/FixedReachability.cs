/*
 * Holds a settable value and probes no network, so it changes only by assignment.
 */
namespace Chalkline.Engine.Platform;

public sealed class FixedReachability : INetworkReachability
{
    public FixedReachability(Reachability r)
    {
        Current = r;
    }

    public Reachability Current { get; set; }
}
