using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Game;
using Chalkline.Game.Boosting;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Scenes;

namespace Chalkline.Tests.Game;

/// <summary>
/// A tiny level built in code: a straight corridor along +z from the cell (z = 0) to a finish zone
/// (z = 10), three prisoners, and whatever hazards a test adds.
/// </summary>
internal sealed class FixtureLevel
{
    public const float PrisonerSpeed = 4f;
    public static readonly Vector3 CellCenter = new(0, 0, 0);
    public static readonly Vector3 FinishCenter = new(0, 0, 10);

    public List<Action<GameObject>> Extras { get; } = new();

    public Prefab Template => new("Fixture", Build);

    /// <summary>The "Game" scene around the level, as the game builds it, with plain screens for the others.</summary>
    public HeadlessHost Start(int level = 0, string difficulty = "3", Action<World>? beforeLoad = null, int levelCount = 1)
    {
        GameStatics.Reset();
        var world = new World();
        var template = Template;
        // The real level screen around the fixture's template; the camera fits the corridor's floor.
        var screen = new LevelScreen(Enumerable.Repeat<Prefab?>(template, levelCount).ToList(), 12f, 40f, []);
        world.Scenes.Register("Game", w =>
        {
            GameScene.BuildAround(w, GameWorld.ShippedTexts, screen);

            // The fixture looks straight down the corridor, so a tap on a floor point hits the floor there.
            var camera = w.MainCamera!;
            w.Destroy(camera.GameObject.GetComponent<FloorCameraFit>());
            camera.Transform.Position = new Vector3(0, 22, 5);
            camera.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        });
        world.Scenes.Register("GameWin", w => w.CreateObject("WinScreen"));
        world.Scenes.Register("GameOver", w => w.CreateObject("LoseScreen"));
        world.Scenes.Register("Menu", w => w.CreateObject("MenuScreen"));
        var host = new HeadlessHost(world, 0.02f);
        world.Prefs.SetInt("Level", level);
        world.Prefs.SetString("Complexity", difficulty);
        beforeLoad?.Invoke(world);
        host.LoadScene("Game");
        host.Frame();
        return host;
    }

    private void Build(GameObject root)
    {
        var w = root.World;
        var floor = w.CreateObject("Floor", root.Transform);
        floor.AddComponent<BoxCollider>().Size = new Vector3(12, 0.2f, 30);
        floor.Transform.Position = new Vector3(0, -0.1f, 5);

        var cell = w.CreateObject("Cell", root.Transform);
        cell.Tag = "Stay";
        cell.AddComponent<BoxCollider>().Size = new Vector3(3, 0.2f, 2);
        cell.Transform.Position = new Vector3(0, -0.05f, 0);

        var finish = w.CreateObject("Finish", root.Transform);
        finish.Tag = "park";
        finish.Layer = Layers.IgnoreRaycast; // the route is drawn on the floor under it
        var zone = finish.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(4, 2, 3);
        finish.Transform.Position = FinishCenter;

        var group = w.CreateObject("PrisonerControl", root.Transform);
        for (var i = 0; i < 3; i++)
        {
            var p = w.CreateObject($"Prisoner {i}", group.Transform);
            p.Tag = "Player";
            p.Transform.Position = new Vector3(-0.8f + (i * 0.8f), 0, -0.4f);
            var follower = p.AddComponent<WaypointFollower>();
            follower.Speed = PrisonerSpeed;
            p.AddComponent<parked>();
            p.AddComponent<Boosters>();
            p.AddComponent<Rigidbody>();
            var body = p.AddComponent<CapsuleCollider>();
            body.Radius = 0.3f;
            body.Height = 1.4f;
            body.Center = new Vector3(0, 0.8f, 0);
            var figure = w.CreateObject("Figure", p.Transform);
            figure.AddComponent<SkinnedMeshRenderer>();
            figure.AddComponent<Animator>();
        }

        group.AddComponent<PrisonerControl>();
        foreach (var extra in Extras)
        {
            extra(root);
        }
    }

    // ----- hazards a test can add -----

    public FixtureLevel WithGuard(Vector3 at, float radius = 1.5f, bool patrol = false)
    {
        Extras.Add(root =>
        {
            var w = root.World;
            var guard = w.CreateObject("Guard", root.Transform);
            guard.Tag = "Obstacle";
            guard.Layer = GameLayers.Policeman;
            guard.Transform.Position = at;
            guard.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
            var cone = guard.AddComponent<WedgeCollider>();
            cone.IsTrigger = true;
            cone.Radius = radius;
            cone.HalfAngleDegrees = 180f;
            cone.Height = 2f;
            cone.Center = new Vector3(0, 1f, 0);
            var animator = guard.AddComponent<Animator>();
            animator.DeclareBool("Stun");
            animator.DeclareBool("StunLong");
            var follower = guard.AddComponent<WaypointFollower>();
            follower.Speed = 1f;
            if (patrol)
            {
                var pathObject = w.CreateObject("GuardPatrol", root.Transform);
                var path = pathObject.AddComponent<WaypointPath>();
                var a = w.CreateObject("Waypoint 0");
                a.Transform.Position = at;
                var b = w.CreateObject("Waypoint 1");
                b.Transform.Position = at + new Vector3(4, 0, 0);
                path.SetWaypoints(new[] { a.Transform, b.Transform });
                follower.Mode = LoopMode.PingPong;
                follower.InitialPath = path;
                follower.PlayOnStart = true;
            }
        });
        return this;
    }

    public FixtureLevel WithWall(Vector3 at, Vector3 size)
    {
        Extras.Add(root =>
        {
            var wall = root.World.CreateObject("Wall", root.Transform);
            wall.Tag = "Wall";
            wall.AddComponent<BoxCollider>().Size = size;
            wall.Transform.Position = at;
        });
        return this;
    }

    /// <summary>A laser across the corridor at depth z, its beam a capsule along x.</summary>
    public FixtureLevel WithLaser(float z, string name = "Laser")
    {
        Extras.Add(root =>
        {
            var w = root.World;
            var laserObject = w.CreateObject(name, root.Transform);
            laserObject.Tag = "Obstacle";
            laserObject.Layer = GameLayers.Laser;
            laserObject.Transform.Position = new Vector3(0, 0, z);
            laserObject.AddComponent<BoxCollider>().Size = new Vector3(8, 0.3f, 0.6f);
            var beam = w.CreateObject(name + " Beam", laserObject.Transform);
            beam.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
            var capsule = beam.AddComponent<CapsuleCollider>();
            capsule.IsTrigger = true;
            capsule.Direction = CapsuleAxis.X;
            capsule.Radius = 0.1f;
            capsule.Height = 8f;
            beam.AddComponent<MeshRenderer>();
            var laser = laserObject.AddComponent<Laser>();
            laser.l = beam;
        });
        return this;
    }

    public FixtureLevel WithCoin(Vector3 at)
    {
        Extras.Add(root =>
        {
            var coin = root.World.CreateObject("Coin", root.Transform);
            coin.Tag = "Money";
            coin.Layer = Layers.IgnoreRaycast;
            coin.Transform.Position = at;
            var volume = coin.AddComponent<SphereCollider>();
            volume.IsTrigger = true;
            volume.Radius = 0.3f;
            volume.Center = new Vector3(0, 0.5f, 0);
            coin.AddComponent<CoinRotate>();
        });
        return this;
    }

    public FixtureLevel WithRotatingDetector(Vector3 at)
    {
        Extras.Add(root =>
        {
            var sweep = Detector(root, "Detector", GameLayers.Detector, at, 1.5f).AddComponent<RotationTransition>();
            sweep.FromAngle = 0;
            sweep.ToAngle = 180;
            sweep.Period = 2f;
        });
        return this;
    }

    public FixtureLevel WithSlidingDetector(Vector3 from, Vector3 to)
    {
        Extras.Add(root =>
        {
            var slide = Detector(root, "Slider", GameLayers.Detector2, from, 1f).AddComponent<MovementTransition>();
            slide.From = from;
            slide.To = to;
            slide.Period = 2f;
        });
        return this;
    }

    /// <summary>A hazard with a vision cone on its detector layer; the caller adds its motion.</summary>
    private static GameObject Detector(GameObject root, string name, int layer, Vector3 at, float radius)
    {
        var d = root.World.CreateObject(name, root.Transform);
        d.Tag = "Obstacle";
        d.Layer = layer;
        d.Transform.Position = at;
        var cone = d.AddComponent<WedgeCollider>();
        cone.IsTrigger = true;
        cone.Radius = radius;
        cone.Center = new Vector3(0, 0.5f, 0);
        return d;
    }
}
