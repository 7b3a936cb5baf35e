/*
 * Reports how the machine is connected, from a probe whose result is reused for two seconds.
 * `Current` decides whether the cached answer still holds and otherwise calls `Probe`, which asks
 * for availability first and looks at interface types only when a network is up. Failures are
 * cached like other answers, so a failed probe also stands until the next one is due.
 */
using System.Net.NetworkInformation;

namespace Chalkline.Engine.Platform;

/// <summary>
/// Asks the operating system whether any network is up. A desktop cannot tell much more, so a
/// mobile-broadband-only connection counts as carrier and anything else as local area.
/// The answer is cached briefly because scanning interfaces is slow and games ask every frame.
/// </summary>
public sealed class SystemNetworkReachability : INetworkReachability
{
    private static readonly long CacheTicks = TimeSpan.FromSeconds(2).Ticks;

    private readonly IClock clock;
    private readonly Func<bool> isNetworkAvailable;
    private readonly Func<IReadOnlyList<NetworkInterfaceType>> activeInterfaceTypes;
    private Reachability cached;
    private long cachedAtTicks;
    /// <summary>
    /// Marks the cache as filled, since the other two cache fields hold plain defaults before the
    /// first probe.
    /// </summary>
    private bool hasCached;

    public SystemNetworkReachability()
        : this(SystemClock.Instance)
    {
    }

    public SystemNetworkReachability(IClock clock)
        : this(clock, NetworkInterface.GetIsNetworkAvailable, ActiveInterfaceTypes)
    {
    }

    internal SystemNetworkReachability(IClock clock, Func<bool> isNetworkAvailable, Func<IReadOnlyList<NetworkInterfaceType>> activeInterfaceTypes)
    {
        ArgumentNullException.ThrowIfNull(clock);
        this.clock = clock;
        this.isNetworkAvailable = isNetworkAvailable;
        this.activeInterfaceTypes = activeInterfaceTypes;
    }

    public Reachability Current
    {
        get
        {
            var now = clock.UtcNowTicks;
            // The last test handles a clock that was set back. After a jump of one hour the
            // difference is negative, so without it the old answer would stay for over an hour.
            if (!hasCached || now - cachedAtTicks >= CacheTicks || now < cachedAtTicks)
            {
                cached = Probe();
                cachedAtTicks = now;
                hasCached = true;
            }
            return cached;
        }
    }

    private Reachability Probe()
    {
        try
        {
            if (!isNetworkAvailable())
            {
                return Reachability.NotReachable;
            }
            var types = activeInterfaceTypes();
            // `All` is true for an empty list, so the count test keeps "no interfaces listed" from
            // counting as carrier. Wwanpp alone gives carrier; Wwanpp with Ethernet gives local
            // area.
            if (types.Count > 0 && types.All(IsCarrier))
            {
                return Reachability.ReachableViaCarrier;
            }
            return Reachability.ReachableViaLocalArea;
        }
#pragma warning disable CA1031 // Reachability is advisory: any platform failure means "not reachable".
        catch (Exception)
#pragma warning restore CA1031
        {
            return Reachability.NotReachable;
        }
    }

    private static bool IsCarrier(NetworkInterfaceType type) =>
        type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp;

    private static List<NetworkInterfaceType> ActiveInterfaceTypes()
    {
        var types = new List<NetworkInterfaceType>();
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            // Loopback and tunnel entries are not carrier types, so one left in the list would
            // turn a mobile-only connection into local area.
            if (nic.OperationalStatus == OperationalStatus.Up
                && nic.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel))
            {
                types.Add(nic.NetworkInterfaceType);
            }
        }
        return types;
    }
}
