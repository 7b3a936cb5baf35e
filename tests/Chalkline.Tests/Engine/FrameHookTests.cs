/*
 * Checks that frame hooks run for a component that only inherits them and for one that overrides
 * FixedUpdate alone. Both sit on one object, so their physics step counts must match.
 */
using Chalkline.Engine;

namespace Chalkline.Tests.Engine;

public class FrameHookTests
{
    private class Counting : Behaviour
    {
        public int Updates;
        public int FixedUpdates;

        protected override void Update() => Updates++;

        protected override void FixedUpdate() => FixedUpdates++;
    }

    // Inherits both hooks without overriding them again: they must still run.
    private sealed class Inheriting : Counting
    {
    }

    private sealed class OnlyFixed : Behaviour
    {
        public int FixedUpdates;

        protected override void FixedUpdate() => FixedUpdates++;
    }

    [Fact]
    public void Inherited_and_own_frame_hooks_run_every_frame_and_every_physics_step()
    {
        Inheriting? inheriting = null;
        OnlyFixed? onlyFixed = null;
        var host = TestWorld.WithScene(w =>
        {
            var obj = w.CreateObject("Hooks");
            inheriting = obj.AddComponent<Inheriting>();
            onlyFixed = obj.AddComponent<OnlyFixed>();
        });

        host.Frames(30);

        // 30 frames make 0.5 s, so a fixed step of 0.02 s, for example, would give 25. The ranges
        // below leave room for a frame without Update and for steps falling just outside the
        // stretch.
        var steps = (int)Math.Round(30 * (1f / 60f) / host.World.Time.FixedDeltaTime);
        Assert.InRange(inheriting!.Updates, 29, 30);
        Assert.InRange(inheriting.FixedUpdates, steps - 2, steps + 1);
        Assert.Equal(inheriting.FixedUpdates, onlyFixed!.FixedUpdates);
    }
}
