/*
 * Guards the frame loop against garbage: a scene with physics bodies, triggers, routines, UI and
 * ray casts must run 600 frames without a single managed allocation. BuildBusyScene makes the
 * load, Wanderer keeps part of it moving, and the test compares the allocation counter of its own
 * thread before and after. Whatever a frame does on that thread, Wanderer's hooks included,
 * therefore has to reuse its memory.
 */
using System.Collections;
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;

namespace Chalkline.Tests.Engine.Core;

public class SteadyFrameTests
{
    /// <summary>A busy scene like a level: moving bodies, triggers, routines, a UI bar and ray casts.</summary>
    internal static void BuildBusyScene(World w)
    {
        var cam = w.CreateObject("Camera");
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 25, -4);
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, -1, 0.15f), Vector3.UnitZ);
        var floor = w.CreateObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(30, 0.2f, 40);
        for (var i = 0; i < 100; i++)
        {
            var o = w.CreateObject($"Body {i}");
            // Lays the bodies out in ten columns and ten rows; i / 10 is an integer division. Body
            // 37 gets X = 7 * 2.5 - 12 = 5.5 and Z = 3 * 3 - 15 = -6.
            o.Transform.Position = new Vector3((i % 10) * 2.5f - 12, 0.5f, (i / 10) * 3f - 15);
            if (i % 4 == 0)
            {
                o.AddComponent<Rigidbody>();
                o.AddComponent<Wanderer>();
            }

            Collider c = (i % 3) switch
            {
                0 => o.AddComponent<SphereCollider>(),
                1 => o.AddComponent<CapsuleCollider>(),
                _ => o.AddComponent<BoxCollider>(),
            };
            // Multiples of four are even, so every body with a Rigidbody is a trigger, while the
            // solid, odd ones have no Rigidbody.
            c.IsTrigger = i % 2 == 0;
            o.AddComponent<MeshRenderer>();
        }

        for (var i = 0; i < 98; i++)
        {
            w.CreateObject($"Prop {i}").Transform.Position = new Vector3(i * 0.1f, 0, 0);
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
            StartCoroutine(Blink());
            // Starts the sine at the body's X, so that different columns do not sway in step.
            phase = Transform.Position.X;
        }

        protected override void Update()
        {
            phase += Time.deltaTime;
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X + (MathF.Sin(phase) * 0.02f), p.Y, p.Z);
            var cam = World.MainCamera!;
            World.Physics.Raycast(cam.ScreenPointToRay(new Vector2(540, 960)), out _);
        }

        private IEnumerator Blink()
        {
            // One wait object serves every round, since a new one each time would allocate.
            var wait = new WaitForSeconds(0.5f);
            while (true)
            {
                yield return wait;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_steady_frame_of_a_busy_scene_allocates_nothing()
    {
        var host = TestWorld.WithScene(BuildBusyScene);
        host.World.Input.FeedPointerDown(new Vector2(500, 500));
        host.Frames(300); // warm up: first frames start components, grow pools, jit

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Ten seconds of frames, enough for each Blink to pass its half-second wait many times
        // within the measured stretch.
        host.Frames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
