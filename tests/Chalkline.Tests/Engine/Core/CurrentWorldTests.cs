/*
 * Makes worlds current on one or two threads and checks what World.Current returns and which
 * worlds still run. Replacing a world on its own thread retires it, destroys its objects and makes
 * Step throw, while another thread's world leaves it untouched.
 */
using Chalkline.Engine;

namespace Chalkline.Tests.Engine.Core;

/// <summary>Which world the static facades use: one per thread, and a replaced one is retired.</summary>
public sealed class CurrentWorldTests
{
    [Fact]
    public void Making_a_world_current_retires_the_one_it_replaces_on_the_same_thread()
    {
        var first = new World().MakeCurrent();
        var kept = first.CreateObject("kept");

        var second = new World().MakeCurrent();

        Assert.Same(second, World.Current);
        Assert.True(first.IsRetired);
        Assert.False(kept.Exists());
        Assert.False(second.IsRetired);
        Assert.Throws<InvalidOperationException>(() => first.Step(1f / 60f));
    }

    [Fact]
    public void A_world_made_current_on_another_thread_leaves_this_threads_world_current_and_running()
    {
        var mine = new World().MakeCurrent();
        var kept = mine.CreateObject("kept");
        World? seenThere = null;
        World? theirs = null;

        var other = new Thread(() =>
        {
            theirs = new World().MakeCurrent();
            theirs.Step(1f / 60f);
            seenThere = World.Current;
        });
        other.Start();
        // Join ends the other thread before the asserts, so the values it stored in the captured
        // locals are complete and visible here.
        other.Join();

        Assert.Same(theirs, seenThere);
        Assert.Same(mine, World.Current);
        Assert.False(mine.IsRetired);
        Assert.True(kept.Exists());
        mine.Step(1f / 60f);
        // Time reads this thread's world, which has taken one step; the step taken on the other
        // thread must not count.
        Assert.Equal(1, Time.frameCount);
    }

    [Fact]
    public void A_thread_that_never_made_a_world_current_sees_the_one_made_current_last()
    {
        var world = new World().MakeCurrent();
        World? seen = null;

        // This thread only reads, so it has no world of its own to find.
        var reader = new Thread(() => seen = World.Current);
        reader.Start();
        reader.Join();

        Assert.Same(world, seen);
    }
}
