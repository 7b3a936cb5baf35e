using System.Numerics;
using BenchmarkDotNet.Attributes;
using Chalkline.Engine;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;

namespace Chalkline.Benchmarks.Motion;

/// <summary>
/// Frames of a busy level's moving parts: 50 guards patrolling (half round, half back and forth),
/// 50 turning and 50 sliding detectors, and the route painter with the finger held on the floor.
/// Each benchmark is one frame; none should allocate.
/// </summary>
[MemoryDiagnoser]
public class MotionBenchmarks
{
    private const float FrameTime = 1f / 60f;
    private const int Count = 50;

    private static readonly Vector3[] Patrol =
    [
        new(0, 0, 0),
        new(4, 0, 0),
        new(4, 0, 3),
        new(1, 0, 5),
        new(0, 0, 3),
    ];

    private World patrols = null!;
    private World painting = null!;
    private World longFrame = null!;

    [GlobalSetup]
    public void Setup()
    {
        patrols = NewWorld(BuildPatrols);
        painting = NewWorld(BuildBoard);
        painting.Input.FeedPointerDown(new Vector2(540, 960));
        longFrame = NewWorld(BuildRunner);

        // Past the first frames: components started, lists grown.
        for (var i = 0; i < 120; i++)
        {
            patrols.Step(FrameTime);
            painting.Step(FrameTime);
            longFrame.Step(TimeState.MaximumDeltaTime);
        }
    }

    /// <summary>One frame of 50 guards and 100 detectors.</summary>
    [Benchmark]
    public void PatrolsAndSweeps() => patrols.Step(FrameTime);

    /// <summary>One frame of the painter casting its ray with the finger held still.</summary>
    [Benchmark]
    public void PainterHeld() => painting.Step(FrameTime);

    /// <summary>A long frame on a tiny, fast patrol: hundreds of rounds, skipped rather than walked.</summary>
    [Benchmark]
    public void FastPatrolLongFrame() => longFrame.Step(TimeState.MaximumDeltaTime);

    private static World NewWorld(Action<World> build)
    {
        var world = new World();
        world.Scenes.Register("Bench", build);
        world.MakeCurrent();
        world.LoadSceneNow("Bench");
        return world;
    }

    private static void BuildPatrols(World w)
    {
        for (var i = 0; i < Count; i++)
        {
            var offset = new Vector3((i % 10) * 5f, 0, (i / 10) * 6f);
            var path = WaypointPath.Create(w, "Patrol", Patrol.Select(p => p + offset).ToArray());
            var guard = w.CreateObject("Guard").AddComponent<WaypointFollower>();
            guard.InitialPath = path;
            guard.Mode = i % 2 == 0 ? LoopMode.Loop : LoopMode.PingPong;
            guard.Speed = 1.5f + (i * 0.02f);

            var turning = w.CreateObject("Camera Detector").AddComponent<RotationTransition>();
            turning.FromAngle = -60f;
            turning.ToAngle = 60f;
            turning.StartPhase = i / (float)Count;

            var sliding = w.CreateObject("Sliding Detector").AddComponent<MovementTransition>();
            sliding.From = offset;
            sliding.To = offset + new Vector3(3, 0, 0);
            sliding.Ease = TransitionEase.SineInOut;
        }
    }

    private static void BuildBoard(World w)
    {
        var camera = w.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 20, 0);
        camera.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        w.CreateObject("Floor").AddComponent<BoxCollider>().Size = new Vector3(20, 0.2f, 20);
        for (var i = 0; i < 40; i++)
        {
            var wall = w.CreateObject("Wall").AddComponent<BoxCollider>();
            wall.Size = new Vector3(2, 3, 0.2f);
            wall.Transform.Position = new Vector3((i % 8) * 2.5f - 9, 1.5f, (i / 8) * 4f - 9);
        }

        w.CreateObject("Painter").AddComponent<RoutePainter>();
    }

    private static void BuildRunner(World w)
    {
        var path = WaypointPath.Create(w, "Ring", [new(0, 0, 0), new(0.1f, 0, 0), new(0.1f, 0, 0.1f)]);
        var runner = w.CreateObject("Runner").AddComponent<WaypointFollower>();
        runner.InitialPath = path;
        runner.Mode = LoopMode.Loop;
        runner.Speed = 400f;
    }
}
