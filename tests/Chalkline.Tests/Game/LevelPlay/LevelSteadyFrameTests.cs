/*
 * Guards against garbage in the frame loop: a busy level, warmed up past its first-run
 * allocations, must then run 600 frames with zero bytes allocated.
 */
using System.Numerics;

namespace Chalkline.Tests.Game.LevelPlay;

public class LevelSteadyFrameTests
{
    [Fact]
    public void A_level_with_blinking_lasers_a_patrol_and_sweeps_allocates_nothing_per_frame()
    {
        var host = new FixtureLevel().WithLaser(6f).WithLaser(8f, "2").WithGuard(new Vector3(3, 0, 4), radius: 0.6f, patrol: true)
            .WithRotatingDetector(new Vector3(-4, 0, 8)).WithSlidingDetector(new Vector3(4, 0, 11), new Vector3(4, 0, 13))
            .Start(level: 1, levelCount: 2);
        host.DrawStraightRoute(toZ: 3f);
        host.Frames(400); // several laser cycles: every routine path has run once

        // The counter covers only the current thread, so the test measures work the host does on
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
