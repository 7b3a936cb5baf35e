/*
 * Checks the contact messages that physics steps produce and the volumes that rays hit, using
 * small scenes run in a headless host. The contact tests hand a list to a Journal component, move
 * objects by setting their transforms, run frames, and compare the contact lines with an exact,
 * ordered list. The ray tests share RayScene and query the world's physics through the camera
 * without calling Frame themselves. Each test builds its own scene, so nothing carries over
 * between them.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;

namespace Chalkline.Tests.Engine.Physics;

public class PhysicsWorldTests
{
    // A layer of the game's own, as a game would name it.
    private const int GuardLayer = Layers.FirstFree + 3;

    /// <summary>
    /// The returned list is the same instance the mover's Journal writes to, so a test can clear it
    /// between phases. The mover, radius 0.5, starts at x = -5, well away from the zone, which
    /// spans -1 to 1 on each axis.
    /// </summary>
    private static (Chalkline.Engine.Hosting.HeadlessHost Host, List<string> Log) Scene(bool zoneIsTrigger)
    {
        var log = new List<string>();
        var host = TestWorld.WithScene(w =>
        {
            var mover = w.CreateObject("Mover");
            mover.AddComponent<Rigidbody>();
            mover.AddComponent<SphereCollider>().Radius = 0.5f;
            mover.AddComponent<Journal>().Lines = log;
            mover.Transform.Position = new Vector3(-5, 0, 0);
            var zone = w.CreateObject("Zone");
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = zoneIsTrigger;
            box.Size = new Vector3(2, 2, 2);
        }, frameTime: 0.02f);
        // Run one frame with the pair apart and then drop its lines, so the log a test receives
        // holds only what its own moves cause.
        host.Frame();
        log.Clear();
        return (host, log);
    }

    /// <summary>
    /// Matches on substrings and keeps the order, so an unexpected stay or exit line would also
    /// reach the assertion and fail it.
    /// </summary>
    private static List<string> Contacts(List<string> log) =>
        log.Where(l => l.Contains("Trigger", StringComparison.Ordinal) || l.Contains("Collision", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_trigger_reports_enter_then_stay_each_step_then_exit_once()
    {
        var (host, log) = Scene(zoneIsTrigger: true);
        var mover = host.World.FindActive("Mover")!;

        mover.Transform.Position = Vector3.Zero;
        // Three frames inside give one enter and three stays: the step that reports the enter also
        // reports a stay. The step that finds the mover gone reports the exit with no further
        // stay.
        host.Frames(3);
        mover.Transform.Position = new Vector3(5, 0, 0);
        host.Frames(2);

        Assert.Equal(
            new[]
            {
                "Mover.TriggerEnter(Zone)", "Mover.TriggerStay(Zone)", "Mover.TriggerStay(Zone)", "Mover.TriggerStay(Zone)",
                "Mover.TriggerExit(Zone)",
            },
            Contacts(log));
    }

    [Fact]
    public void A_solid_pair_reports_collision_enter_once_per_contact()
    {
        var (host, log) = Scene(zoneIsTrigger: false);
        var mover = host.World.FindActive("Mover")!;

        // At x = 1.4 the sphere reaches down to 0.9, which is 0.1 inside the box face at x = 1.
        // Three frames there must give one enter only, and parting for a single frame is enough
        // for the next touch to count as new.
        mover.Transform.Position = new Vector3(1.4f, 0, 0);
        host.Frames(3);
        mover.Transform.Position = new Vector3(5, 0, 0);
        host.Frame();
        mover.Transform.Position = new Vector3(1.4f, 0, 0);
        host.Frame();

        Assert.Equal(new[] { "Mover.CollisionEnter(Zone)", "Mover.CollisionEnter(Zone)" }, Contacts(log));
    }

    [Fact]
    public void A_disabled_volume_reports_nothing_not_even_its_exit()
    {
        var (host, log) = Scene(zoneIsTrigger: true);
        var mover = host.World.FindActive("Mover")!;
        var zone = host.World.FindActive("Zone")!.GetComponent<BoxCollider>()!;

        mover.Transform.Position = Vector3.Zero;
        host.Frame();
        zone.Enabled = false;
        // Drops the enter and stay of the first overlapping frame, so the empty check covers only
        // the steps taken while the zone is disabled.
        log.Clear();
        host.Frames(3);
        Assert.Empty(Contacts(log));

        zone.Enabled = true;
        host.Frame();
        // Back on, the overlap is new again.
        Assert.Equal(new[] { "Mover.TriggerEnter(Zone)", "Mover.TriggerStay(Zone)" }, Contacts(log));
    }

    /// <summary>
    /// Each case changes what the mover meets by a different route: the collider's own size, a
    /// parent's transform, or another collider leaving. All three must lead to the same enter and
    /// stay.
    /// </summary>
    [Theory]
    [InlineData("grows")]
    [InlineData("is carried by its parent")]
    [InlineData("moves up a place in the list")]
    public void A_volume_that_stood_still_for_some_steps_is_met_where_it_is_after_it_changes(string change)
    {
        var log = new List<string>();
        var host = TestWorld.WithScene(w =>
        {
            // Created before the zone and placed 40 units off, so it touches nothing. Its only
            // part is to be disabled in the last case.
            var spacer = w.CreateObject("Spacer");
            spacer.AddComponent<BoxCollider>();
            spacer.Transform.Position = new Vector3(0, 0, 40);
            var holder = w.CreateObject("Holder");
            var zone = w.CreateObject("Zone", holder.Transform);
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2, 2, 2);
            var mover = w.CreateObject("Mover");
            mover.AddComponent<Rigidbody>();
            mover.AddComponent<SphereCollider>().Radius = 0.5f;
            mover.AddComponent<Journal>().Lines = log;
            mover.Transform.Position = new Vector3(3, 0, 0);
        }, frameTime: 0.02f);
        // The mover spans x = 2.5 to 3.5 and the zone ends at 1, so these steps pass without
        // contact. Bounds kept from them and reused after the change would make the test fail.
        host.Frames(3);
        Assert.Empty(Contacts(log));

        switch (change)
        {
            case "grows":
                // A width of 6 moves the zone's face from x = 1 to x = 3, past the mover's near
                // side at 2.5.
                host.World.FindActive("Zone")!.GetComponent<BoxCollider>()!.Size = new Vector3(6, 2, 2);
                break;
            case "is carried by its parent":
                // Only the parent moves. The zone's local position is unchanged, yet in the world
                // it now spans x = 1.5 to 3.5.
                host.World.FindActive("Holder")!.Transform.Position = new Vector3(2.5f, 0, 0);
                break;
            case "moves up a place in the list":
                host.World.FindActive("Spacer")!.GetComponent<BoxCollider>()!.Enabled = false;
                // Disabling the spacer creates no overlap by itself, so the mover is also put
                // inside the zone.
                host.World.FindActive("Mover")!.Transform.Position = Vector3.Zero;
                break;
        }

        // A single frame, because the change has to be noticed in the very next step.
        host.Frame();

        Assert.Equal(new[] { "Mover.TriggerEnter(Zone)", "Mover.TriggerStay(Zone)" }, Contacts(log));
    }

    /// <summary>
    /// Both objects stay at the origin and B is a trigger, so the missing Rigidbody is what keeps
    /// the pair silent.
    /// </summary>
    [Fact]
    public void Two_volumes_without_a_body_report_nothing()
    {
        var log = new List<string>();
        var host = TestWorld.WithScene(w =>
        {
            var a = w.CreateObject("A");
            a.AddComponent<SphereCollider>();
            a.AddComponent<Journal>().Lines = log;
            w.CreateObject("B").AddComponent<BoxCollider>().IsTrigger = true;
        }, frameTime: 0.02f);
        host.Frames(3);
        Assert.Empty(Contacts(log));
    }

    private static World RayScene()
    {
        var host = TestWorld.WithScene(w =>
        {
            var cam = w.CreateObject("Camera");
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 20, 0);
            // The view direction is straight down, so world up would be parallel to it and could
            // not fix the roll. Passing +z as up settles which way the screen faces.
            cam.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            var floor = w.CreateObject("Floor");
            floor.AddComponent<BoxCollider>().Size = new Vector3(20, 0.2f, 20);
            // Half the 0.2 thickness below zero puts the top face at y = 0, the height of the
            // points the ray tests aim at.
            floor.Transform.Position = new Vector3(0, -0.1f, 0);
            var guard = w.CreateObject("Guard");
            guard.Layer = GuardLayer;
            guard.AddComponent<SphereCollider>().Radius = 1f;
            guard.Transform.Position = new Vector3(0, 1, 0);
            var cone = w.CreateObject("Cone");
            cone.Layer = Layers.IgnoreRaycast;
            cone.AddComponent<WedgeCollider>().IsTrigger = true;
            cone.Transform.Position = new Vector3(5, 0.5f, 0);
            cone.Transform.Rotation = MathUtil.FromEuler(0, 90, 0); // opens towards +x
        });
        return host.World;
    }

    public static TheoryData<float, int, string?> RayCases => new()
    {
        // x on the floor, layer mask, expected first hit
        { 0f, Layers.DefaultRaycastMask, "Guard" },
        { 0f, ~(1 << GuardLayer) & Layers.DefaultRaycastMask, "Floor" },
        { 0f, 1 << GuardLayer, "Guard" },
        { 6f, Layers.DefaultRaycastMask, "Floor" },
        { 6f, ~0, "Cone" },
        { 30f, ~0, null },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void A_camera_ray_hits_the_nearest_volume_on_the_masked_layers(float x, int mask, string? expected)
    {
        var world = RayScene();
        var camera = world.MainCamera!;
        var screen = camera.WorldToScreenPoint(new Vector3(x, 0, 0));

        var hitSomething = world.Physics.Raycast(camera.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out var hit, float.PositiveInfinity, mask);

        Assert.Equal(expected, hitSomething ? hit.GameObject.Name : null);
        if (hitSomething)
        {
            if (expected == "Floor")
            {
                // Only a floor hit lies at the aimed height. A slanted ray meets the cone higher
                // up, at a smaller x.
                Assert.Equal(x, hit.Point.X, 2);
            }

            // Holds only if the distance is measured from the camera's position and not from a
            // near plane.
            Assert.Equal(Vector3.Distance(camera.Transform.Position, hit.Point), hit.Distance, 3);
        }
    }

    [Fact]
    public void Moving_an_object_to_another_layer_takes_effect_for_the_next_ray()
    {
        var world = RayScene();
        var camera = world.MainCamera!;
        var ray = camera.ScreenPointToRay(new Vector2(camera.WorldToScreenPoint(Vector3.Zero).X, camera.WorldToScreenPoint(Vector3.Zero).Y));
        // No frame runs between this change and the ray, so the query has to read the current
        // layer. The call below passes no mask and so also pins the default one.
        world.FindActive("Guard")!.Layer = Layers.IgnoreRaycast;

        Assert.True(world.Physics.Raycast(ray, out var hit));
        Assert.Equal("Floor", hit.GameObject.Name);
    }

    [Fact]
    public void Screen_points_and_rays_use_one_projection()
    {
        var world = RayScene();
        // A portrait size with unequal sides, so mixing up width and height or ignoring the aspect
        // ratio would break the round trip. Its centre is (270, 480), which the last two checks
        // use.
        world.ScreenSize = new Vector2(540, 960);
        var camera = world.MainCamera!;
        foreach (var p in new[] { new Vector3(3, 0, 4), new Vector3(-2, 0, -6), new Vector3(0, 0, 0) })
        {
            var screen = camera.WorldToScreenPoint(p);
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            Assert.True(PhysicsWorld.IntersectPlane(ray, 0f, out var back));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Z, back.Z, 3);
        }

        // Looking down with +z up the screen: +x is to the right and +z towards the top.
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 0));
        var top = camera.WorldToScreenPoint(new Vector3(0, 0, 1));
        Assert.True(right.X > 270);
        // Screen y grows downwards, so nearer the top means a value below 480.
        Assert.True(top.Y < 480);
    }
}
