/*
 * Separates no connection from two kinds of connection; NotReachable is zero, so an unset value
 * means offline.
 */
namespace Chalkline.Engine.Platform;

public enum Reachability
{
    NotReachable,
    ReachableViaCarrier,
    ReachableViaLocalArea,
}
