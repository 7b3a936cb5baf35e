/*
 * Compares what each shipped level spawns with the definition it was built from. Spawn
 * instantiates the built template in a bare world without running a frame, and the tests then find
 * objects by tag and check their components, layers and sizes against that definition. The waiting
 * and floor-fit tests play the level through GameWorld instead, because they need a running game
 * and its camera. The last test needs no world and checks only the camera's fixed rotation.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Game.Boosting;
using Chalkline.Game.Content;
using Chalkline.Game.Economy;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Scenes;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.Scenes;

/// <summary>The spawned layouts of the shipped levels: what the level play components expect to find in them.</summary>
public class LevelLayoutTests
{
    /// <summary>
    /// Yields 1 up to ShippedFileCount, so a newly counted level file is covered by each test that
    /// uses this data.
    /// </summary>
    public static TheoryData<int> EveryLevel() => new(Enumerable.Range(1, GameWorld.ShippedFileCount));

    // The template spawned on its own, before any component has started (starting moves hazards between layers).
    private static (World World, LevelDefinition Level) Spawn(int levelNumber)
    {
        var catalog = GameWorld.ShippedLevels;
        var template = LevelPrefabBuilder.Build(catalog.Definition(levelNumber - 1)!, levelNumber - 1);
        // The world is made current before the scene loads, so that it is the current one while
        // the template is instantiated.
        var world = new World().MakeCurrent();
        // The template is wrapped in a scene of its own, which makes its objects the only ones the
        // tag searches can find.
        world.Scenes.Register("Template", w => w.Instantiate(template));
        world.LoadSceneNow("Template");
        return (world, catalog.Definition(levelNumber - 1)!);
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void The_cell_is_the_one_start_object_and_three_prisoners_stand_on_it_ready_to_walk(int levelNumber)
    {
        var (world, level) = Spawn(levelNumber);

        // Fails on none as well as on two or more, and hands back the one found.
        var start = Assert.Single(world.FindAllWithTag("Stay"));
        Assert.Equal(level.Start.Name, start.Name);
        Assert.False(start.GetComponent<BoxCollider>()!.IsTrigger);

        var group = world.FindActive(LevelPrefabBuilder.GroupName)!;
        Assert.NotNull(group.GetComponent<PrisonerControl>());
        Assert.Equal(3, group.Transform.ChildCount);
        foreach (var child in group.Transform.Children)
        {
            var prisoner = child.GameObject;
            Assert.Equal("Player", prisoner.Tag);
            var follower = prisoner.GetComponent<WaypointFollower>()!;
            Assert.Equal(level.Prisoners.Speed, follower.Speed);
            Assert.Equal(LoopMode.Once, follower.Mode);
            Assert.True(follower.MoveToPath && follower.FaceDirection);
            // The conditional access makes this fail both when the component is missing and when
            // its blast is not set.
            Assert.NotNull(prisoner.GetComponent<parked>()?.blast);
            Assert.NotNull(prisoner.GetComponent<Boosters>());
            // Each prisoner carries two volumes, a solid capsule and a trigger sphere, on a
            // kinematic body. Swapping the trigger flags would change which contacts are reported
            // as triggers.
            Assert.False(prisoner.GetComponent<CapsuleCollider>()!.IsTrigger);
            Assert.True(prisoner.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.True(prisoner.GetComponent<SphereCollider>()!.IsTrigger);
            var figure = prisoner.GetComponentInChildren<SkinnedMeshRenderer>()!;
            // A fresh game plays Tobin: the group has dressed each prisoner in his model.
            Assert.Same(GameCatalog.Tobin.Look, figure.Look);
            Assert.Equal(ConnectSkin.ModelName, figure.GameObject.Name);
            Assert.True(figure.GameObject.GetComponent<Animator>()!.HasParameter("MoveSpeed"));
            Assert.NotNull(figure.GameObject.GetComponent<SimpleCharacterController>());
            // The floor is the XZ plane, so world Z becomes the second floor coordinate and height
            // is ignored.
            Assert.True(level.Start.Area.Contains(new FloorPoint(prisoner.Transform.Position.X, prisoner.Transform.Position.Z)));
        }
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_hazard_carries_its_parts_and_its_cone_is_drawn_the_size_it_catches(int levelNumber)
    {
        var (world, level) = Spawn(levelNumber);
        // All hazards share one tag and are told apart below by a component: Animator for guards,
        // RotationTransition and MovementTransition for the two detectors, Laser for lasers.
        var obstacles = world.FindAllWithTag("Obstacle");

        var guards = obstacles.Where(static o => o.GetComponent<Animator>() is not null).ToList();
        Assert.Equal(level.Guards.Count, guards.Count);
        foreach (var guard in guards)
        {
            Assert.Equal(GameLayers.Policeman, guard.Layer);
            var follower = guard.GetComponent<WaypointFollower>()!;
            Assert.NotEqual(LoopMode.Once, follower.Mode);
            // A patrol that starts by itself needs at least two points to have anywhere to go.
            Assert.True(follower.PlayOnStart && follower.InitialPath!.Count >= 2);
            var animator = guard.GetComponent<Animator>()!;
            Assert.True(animator.HasParameter("Stun") && animator.HasParameter("StunLong"));
            Assert.Same(FigureLooks.Guard, guard.GetComponentInChildren<SkinnedMeshRenderer>()!.Look);
            AssertConeMatches(guard);
        }

        var turning = obstacles.Where(static o => o.GetComponent<RotationTransition>() is not null).ToList();
        Assert.Equal(level.RotatingDetectors.Count, turning.Count);
        Assert.All(turning, d => Assert.Equal(GameLayers.Detector, d.Layer));
        Assert.All(turning, AssertConeMatches);

        var sliding = obstacles.Where(static o => o.GetComponent<MovementTransition>() is not null).ToList();
        Assert.Equal(level.SlidingDetectors.Count, sliding.Count);
        Assert.All(sliding, d => Assert.Equal(GameLayers.Detector2, d.Layer));
        Assert.All(sliding, AssertConeMatches);

        var lasers = obstacles.Where(static o => o.GetComponent<Laser>() is not null).ToList();
        // The counts are compared before Zip, which stops at the shorter sequence and would
        // otherwise skip a missing laser silently.
        Assert.Equal(level.Lasers.Count, lasers.Count);
        // Pairs lasers with definitions by position, so the builder has to spawn them in the order
        // in which the definition lists them.
        foreach (var (root, def) in lasers.Zip(level.Lasers))
        {
            Assert.Equal(GameLayers.Laser, root.Layer);
            Assert.False(root.GetComponent<BoxCollider>()!.IsTrigger);
            var laser = root.GetComponent<Laser>()!;
            // Null fields are dropped before counting, so a definition with Beams of 2 needs
            // exactly two of these three to be set.
            var beams = new[] { laser.l, laser.l2, laser.l3 }.Where(static b => b is not null).ToList();
            Assert.Equal(def.Beams, beams.Count);
            foreach (var beam in beams)
            {
                var volume = beam!.GetComponent<CapsuleCollider>()!;
                Assert.True(volume.IsTrigger);
                var mesh = beam.GetComponent<MeshRenderer>()!;
                // Length and thickness of the drawn beam must equal those of its trigger, to four
                // decimals, so that what the player sees is what catches. A radius of 0.1 calls
                // for a mesh 0.2 wide.
                Assert.Equal(volume.Height, mesh.Size.Y, 4);
                Assert.Equal(2 * volume.Radius, mesh.Size.X, 4);
            }

            // Nulls are filtered out before the component lookup, not after it. A link that is set
            // but has no Laser therefore stays in the list as null and is caught by the last
            // assertion.
            var links = new[] { laser.l4, laser.l5 }.Where(static l => l is not null).Select(static l => l!.GetComponent<Laser>()).ToList();
            Assert.Equal(def.Links.Count, links.Count);
            Assert.All(links, Assert.NotNull);
        }

        // The four groups must add up to the number of tagged objects, so a stray obstacle that
        // fits no group, or one counted in two, makes the total differ.
        Assert.Equal(guards.Count + turning.Count + sliding.Count + lasers.Count, obstacles.Length);
    }

    /// <summary>
    /// Holds the drawn wedge to the trigger wedge in size, angle and position, so a change to one
    /// without the other fails. It serves guards and both kinds of detector.
    /// </summary>
    private static void AssertConeMatches(GameObject hazard)
    {
        var cone = hazard.GetComponent<WedgeCollider>()!;
        var mesh = hazard.GetComponent<MeshRenderer>()!;
        Assert.True(cone.IsTrigger);
        Assert.Equal(MeshShape.Wedge, mesh.Shape);
        // The mesh is sized by its full width and the collider by its radius, so a radius of 3
        // needs a mesh size of 6.
        Assert.Equal(2 * cone.Radius, mesh.Size.X, 4);
        Assert.Equal(cone.Height, mesh.Size.Y, 4);
        Assert.Equal(cone.HalfAngleDegrees, mesh.WedgeHalfAngle, 4);
        Assert.Equal(cone.Center, mesh.Offset);
        Assert.True(mesh.Material.Shader.IsTransparent);
        // The cone must be faint enough to see the floor through it, yet still visible.
        Assert.InRange(mesh.Material.Color.A, 0.2f, 0.4f);
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Coins_exits_and_walls_are_tagged_and_shaped_for_their_contacts(int levelNumber)
    {
        var (world, level) = Spawn(levelNumber);

        var coins = world.FindAllWithTag("Money");
        Assert.Equal(level.Coins.Count, coins.Length);
        Assert.All(coins, c => Assert.True(c.GetComponent<SphereCollider>()!.IsTrigger));
        // The look spins below the pickup sphere, which stays still.
        Assert.All(coins, c => Assert.Null(c.GetComponent<CoinRotate>()));
        // The check above rules out the root, so the component found here must sit on a child.
        Assert.All(coins, c => Assert.NotNull(c.GetComponentInChildren<CoinRotate>()));

        var exits = world.FindAllWithTag("park");
        Assert.Equal(level.FinishZones.Count, exits.Length);
        Assert.All(exits, e => Assert.True(e.GetComponent<BoxCollider>()!.IsTrigger));

        var walls = world.FindAllWithTag("Wall");
        // A lower bound, unlike the exact counts above: the layout may hold more tagged walls than
        // the definition lists.
        Assert.True(walls.Length >= level.Walls.Count);
        Assert.All(walls, w => Assert.False(w.GetComponent<BoxCollider>()!.IsTrigger));
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Prisoners_left_waiting_in_the_cell_are_never_caught(int levelNumber)
    {
        var game = new GameWorld().StartLevel(levelNumber, 3);

        // No route is drawn and no release is given, so the prisoners stay where they spawned
        // while the hazards run through their movements.
        game.Host.Advance(15f);

        Assert.Equal("Game", game.Host.ActiveScene);
        Assert.False(GameManager.instance!.isGameEnd);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(900, 1200)]
    [InlineData(600, 1300)]
    public void Every_floor_fits_the_play_band_between_the_labels_and_the_booster_bar(int width, int height)
    {
        // Each window size goes through all shipped levels, with a new game for each so that no
        // state carries over.
        foreach (var level in GameWorld.ShippedLevels.Entries.Select(static e => e.Definition!))
        {
            var game = new GameWorld();
            game.World.ScreenSize = new Vector2(width, height);
            // The level number is read from the characters at index 5 and 6 of the file name, so
            // "07" there gives 7. A file name of another shape would make the parse throw.
            game.StartLevel(int.Parse(level.FileName[5..7], System.Globalization.CultureInfo.InvariantCulture), 1);
            foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            {
                var screen = game.Host.FromFloor(x * level.FloorWidth / 2, z * level.FloorDepth / 2);
                // The band's limits are in reference units, so the height is converted before it
                // is compared, with one unit of tolerance. The horizontal check stays in pixels
                // because its limit is the window width.
                var reference = game.World.UI.ScreenToReference(screen);
                Assert.InRange(reference.Y, ScreenLayout.BandTop - 1, ScreenLayout.BandBottom + 1);
                Assert.InRange(screen.X, 0, width);
            }
        }
    }

    [Fact]
    public void The_camera_looks_down_with_a_slight_tilt_towards_the_top_of_the_screen()
    {
        var forward = Vector3.Transform(Vector3.UnitZ, CameraFit.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, CameraFit.Rotation);

        // The angle between the view and straight down: a forward Y of -1 gives 0 degrees, and
        // -0.94 gives about 20.
        var tilt = MathF.Acos(-forward.Y) * MathUtil.Rad2Deg;
        Assert.InRange(tilt, 10f, 30f);
        Assert.True(forward.Z > 0f, "the view should lean up the screen");
        // Without roll, up.Z is the cosine of the tilt, so a value above 0.9 keeps the tilt under
        // about 26 degrees, which is tighter than the upper limit of 30 above.
        Assert.True(up.Z > 0.9f, "up the screen should be +z");
    }
}
