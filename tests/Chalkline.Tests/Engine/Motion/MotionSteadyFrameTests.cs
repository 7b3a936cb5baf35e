/*
 * Guards against garbage in steady play: a board full of moving objects is run past its start-up
 * costs, then 600 frames must allocate no managed memory at all. The same scene is measured with
 * the pointer up and with it held still on the floor.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Motion;

namespace Chalkline.Tests.Engine.Motion;

public class MotionSteadyFrameTests
{
    private static void BuildPatrols(World w)
    {
        RoutePainterTests.BuildBoard(w);
        // The index varies the twenty sets: paths shift along z, loop modes alternate, speeds run
        // from 1.5 to 3.4 and sweep phases from 0 to 0.95, so the objects do not move in step.
        for (var i = 0; i < 20; i++)
        {
            var path = WaypointPath.Create(w, "Patrol", MotionFixtures.Hook.Select(p => p + new Vector3(0, 0, i)).ToArray());
            var guard = w.CreateObject("Guard").AddComponent<WaypointFollower>();
            guard.InitialPath = path;
            guard.Mode = i % 2 == 0 ? LoopMode.Loop : LoopMode.PingPong;
            guard.Speed = 1.5f + (i * 0.1f);

            var detector = w.CreateObject("Camera Detector").AddComponent<RotationTransition>();
            detector.FromAngle = -60f;
            detector.ToAngle = 60f;
            detector.StartPhase = i / 20f;

            var slider = w.CreateObject("Sliding Detector").AddComponent<MovementTransition>();
            slider.To = new Vector3(3, 0, 0);
            slider.Period = 1.5f;
            slider.Ease = TransitionEase.SineInOut;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // held still: the painter casts its ray but adds nothing
    public void Patrols_sweeps_and_an_idle_painter_allocate_nothing_per_frame(bool pointerHeld)
    {
        var host = TestWorld.WithScene(BuildPatrols);
        if (pointerHeld)
        {
            host.PointerDown(host.FromFloor(1, 1));
        }

        host.Frames(300); // warm up: starts, first stroke, jit

        // The counter covers the current thread alone, so work done on another thread would not
        // show up here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards the zero above: followers that had come to a stop would allocate nothing and
        // prove little.
        Assert.All(host.World.FindComponents<WaypointFollower>(), f => Assert.True(f.IsMoving));
    }
}
