/*
 * Tests how SystemNetworkReachability turns an availability probe and a list of active interface
 * types into a Reachability value. Both probes and the clock are injected, so the mapping, the
 * handling of failures and the two-second cache can be checked without touching a network. One
 * test runs the real probes, and another covers the settable FixedReachability.
 */
using System.Net.NetworkInformation;
using Chalkline.Engine.Platform;

namespace Chalkline.Tests.Engine.Platform;

public class ReachabilityTests
{
    /// <summary>
    /// Unavailable wins even with Ethernet listed. Carrier needs a mobile interface and no local
    /// one, so Wwanpp with Ethernet counts as local area, and so does an empty list.
    /// </summary>
    public static TheoryData<bool, NetworkInterfaceType[], Reachability> Cases => new()
    {
        { false, [NetworkInterfaceType.Ethernet], Reachability.NotReachable },
        { true, [NetworkInterfaceType.Ethernet], Reachability.ReachableViaLocalArea },
        { true, [NetworkInterfaceType.Wireless80211], Reachability.ReachableViaLocalArea },
        { true, [NetworkInterfaceType.Wwanpp], Reachability.ReachableViaCarrier },
        { true, [NetworkInterfaceType.Wwanpp2, NetworkInterfaceType.Ppp], Reachability.ReachableViaCarrier },
        { true, [NetworkInterfaceType.Wwanpp, NetworkInterfaceType.Ethernet], Reachability.ReachableViaLocalArea },
        { true, [], Reachability.ReachableViaLocalArea },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Maps_what_the_system_reports(bool available, NetworkInterfaceType[] active, Reachability expected)
    {
        var reachability = new SystemNetworkReachability(new ManualClock(0), () => available, () => active);

        Assert.Equal(expected, reachability.Current);
    }

    [Fact]
    public void A_failing_probe_means_not_reachable()
    {
        var throwsOnAvailable = new SystemNetworkReachability(new ManualClock(0), () => throw new NetworkInformationException(5), () => []);
        // Here availability succeeds and the interface list throws, so a failure in the second
        // step must be caught as well.
        var throwsOnInterfaces = new SystemNetworkReachability(new ManualClock(0), () => true, () => throw new PlatformNotSupportedException());

        Assert.Equal(Reachability.NotReachable, throwsOnAvailable.Current);
        Assert.Equal(Reachability.NotReachable, throwsOnInterfaces.Current);
    }

    [Fact]
    public void The_answer_is_cached_for_two_seconds()
    {
        // Starts a full day in, so the later step back of one hour still leaves a positive time.
        var clock = new ManualClock(TimeSpan.TicksPerDay);
        var probes = 0;
        var up = true;
        var reachability = new SystemNetworkReachability(clock, () =>
        {
            probes++;
            return up;
        }, () => [NetworkInterfaceType.Ethernet]);

        Assert.Equal(Reachability.ReachableViaLocalArea, reachability.Current);
        // The network goes down at once, but the cached answer must hold at 1.9 seconds with no
        // second probe.
        up = false;
        clock.Advance(TimeSpan.FromSeconds(1.9));
        Assert.Equal(Reachability.ReachableViaLocalArea, reachability.Current);
        Assert.Equal(1, probes);

        // 1.9 + 0.1 is exactly two seconds, so an answer of that age is already stale.
        clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.Equal(Reachability.NotReachable, reachability.Current);
        Assert.Equal(2, probes);

        // A clock stepped backwards must not freeze the cache.
        up = true;
        // The time is now earlier than the last probe. Counting the negative age as fresh would
        // keep the old answer for about an hour, so a third probe is required.
        clock.Advance(TimeSpan.FromHours(-1));
        Assert.Equal(Reachability.ReachableViaLocalArea, reachability.Current);
        Assert.Equal(3, probes);
    }

    [Fact]
    public void The_real_probe_answers_without_throwing()
    {
        var current = new SystemNetworkReachability().Current;

        // The answer depends on the machine running the test, so only its being a defined value
        // can be checked.
        Assert.True(Enum.IsDefined(current));
    }

    [Fact]
    public void Fixed_reachability_can_be_switched_by_a_test()
    {
        var fixedReachability = new FixedReachability(Reachability.ReachableViaCarrier);
        Assert.Equal(Reachability.ReachableViaCarrier, fixedReachability.Current);

        fixedReachability.Current = Reachability.NotReachable;
        Assert.Equal(Reachability.NotReachable, fixedReachability.Current);
    }
}
