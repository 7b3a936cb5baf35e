/*
 * Builds a crowded scene in code and times two things against it: a whole engine step and a single
 * ray cast. Setup registers Build as a scene, loads it into one shared World, runs that world
 * forward and fixes the ray, so both benchmarks depend on it having run first. Frame keeps
 * stepping the same world, so each call starts from where the last one left it. Wanderer gives the
 * moving bodies per-frame and coroutine work, so the step has scripts to run as well as physics.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Chalkline.Engine;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;

namespace Chalkline.Benchmarks.Core;

/// <summary>
/// A frame of a busy level-sized scene: 200 objects, 100 volumes (a quarter of them moving bodies
/// with a routine each), a 40-element UI bar, and one physics step per frame.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private World world = null!;
    private Ray ray;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        world.Scenes.Register("Busy", Build);
        world.MakeCurrent();
        world.LoadSceneNow("Busy");
        // These steps let component starts and first-time work happen here, not inside the
        // measured frames.
        for (var i = 0; i < 120; i++)
        {
            world.Step(world.Time.FixedDeltaTime);
        }

        // Relies on Build having created an object with a Camera; without one the next line would
        // fail.
        var camera = world.MainCamera!;
        ray = camera.ScreenPointToRay(new Vector2(540, 960));
    }

    /// <summary>One frame: starts, one physics step with all contacts, frame hooks, routines.</summary>
    [Benchmark]
    public void Frame() => world.Step(world.Time.FixedDeltaTime);

    /// <summary>One ray from the camera against the 100 volumes.</summary>
    [Benchmark]
    public bool Raycast() => world.Physics.Raycast(ray, out _);

    private static void Build(World w)
    {
        var cam = w.CreateObject("Camera");
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 25, -4);
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, -1, 0.15f), Vector3.UnitZ);
        w.CreateObject("Floor").AddComponent<BoxCollider>().Size = new Vector3(30, 0.2f, 40);
        for (var i = 0; i < 99; i++)
        {
            var o = w.CreateObject($"Body {i}");
            // Ten bodies to a row, with integer division picking the row: i = 37 gives column 7
            // and row 3, so x = 5.5 and z = -6.
            o.Transform.Position = new Vector3(((i % 10) * 2.5f) - 12, 0.5f, ((i / 10) * 3f) - 15);
            if (i % 4 == 0)
            {
                o.AddComponent<Rigidbody>();
                o.AddComponent<Wanderer>();
            }

            Collider c = (i % 4) switch
            {
                0 => o.AddComponent<SphereCollider>(),
                1 => o.AddComponent<CapsuleCollider>(),
                2 => o.AddComponent<WedgeCollider>(),
                _ => o.AddComponent<BoxCollider>(),
            };
            // Even numbers are triggers, so the spheres (the moving bodies) and the wedges are
            // triggers, while the capsules and boxes are solid.
            c.IsTrigger = i % 2 == 0;
            o.AddComponent<MeshRenderer>();
        }

        for (var i = 0; i < 59; i++)
        {
            w.CreateObject($"Prop {i}");
        }

        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        for (var i = 0; i < 20; i++)
        {
            var b = w.CreateObject($"Button {i}", canvas.Transform);
            b.AddComponent<RectTransform>().SetRect(i * 50, 1800, 48, 48);
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            var label = w.CreateObject($"Label {i}", b.Transform);
            label.AddComponent<RectTransform>().Stretch();
            label.AddComponent<Text>().Value = "0";
        }
    }

    private sealed class Wanderer : Behaviour
    {
        private float phase;

        protected override void Start()
        {
            // Starting from the x position puts bodies in different columns out of step with each
            // other.
            phase = Transform.Position.X;
            StartCoroutine(Tick());
        }

        protected override void Update()
        {
            phase += Time.deltaTime;
            var p = Transform.Position;
            // The sine is added to the current position, not to a fixed centre, so one frame moves
            // a body by at most 0.02.
            Transform.Position = new Vector3(p.X + (MathF.Sin(phase) * 0.02f), p.Y, p.Z);
        }

        private static IEnumerator Tick()
        {
            // One wait object is reused on each pass, so the endless loop creates no new one per
            // wait.
            var wait = new WaitForSeconds(0.5f);
            while (true)
            {
                yield return wait;
            }
        }
    }
}
