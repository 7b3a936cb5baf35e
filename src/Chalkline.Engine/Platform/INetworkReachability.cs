/*
 * Exposes reachability as a current value; it can differ between reads, as FixedReachability's
 * setter shows.
 */
namespace Chalkline.Engine.Platform;

public interface INetworkReachability
{
    Reachability Current { get; }
}
