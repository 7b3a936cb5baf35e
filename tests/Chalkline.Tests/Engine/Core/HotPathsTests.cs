/*
 * Takes a world with one object and one stored value, primes twice, and checks that world, object
 * and store are unchanged.
 */
using Chalkline.Engine;

namespace Chalkline.Tests.Engine.Core;

/// <summary>Priming the frame's hot code at start leaves the engine as it found it.</summary>
public sealed class HotPathsTests
{
    [Fact]
    public void Priming_leaves_the_current_world_its_objects_and_its_store_alone_and_gives_the_same_value_each_time()
    {
        var world = new World().MakeCurrent();
        var kept = world.CreateObject("kept");
        world.Prefs.SetInt("Coins", 3);
        var changes = world.Prefs.ChangeCount;

        var first = HotPaths.Prime();
        var second = HotPaths.Prime();

        Assert.Same(world, World.Current);
        Assert.False(world.IsRetired);
        Assert.True(kept.Exists());
        Assert.Equal(changes, world.Prefs.ChangeCount);
        Assert.Equal(3, world.Prefs.GetInt("Coins"));
        // Needed beside the equality check: two NaN results count as equal in Assert.Equal and
        // would pass it.
        Assert.True(float.IsFinite(first));
        Assert.Equal(first, second);
    }
}
