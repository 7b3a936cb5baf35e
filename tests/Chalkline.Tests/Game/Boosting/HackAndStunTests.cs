/*
 * Covers the two boosters that need a target, hack and stun. A press arms a targeting mode held in
 * static flags on Boosters, and the next touch ends that mode, either striking a hazard, which
 * spends one and pauses it, or missing, which spends nothing. That touch must not also release a
 * prisoner or draw a route. Outside targeting the hazards sit on the IgnoreRaycast layer, so that
 * route drawing reaches the floor through them, and several tests check that they go back there.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Boosting;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Tests.Game.Boosting;

public class HackAndStunTests
{
    /// <summary>
    /// Builds the level shared by these tests, with one hazard of each kind: a laser across z = 6,
    /// a patrolling guard near (3, 0, 6), a turning detector and one sliding between z = 11 and 13.
    /// With no prefs given, no booster is owned.
    /// </summary>
    private static HeadlessHost Level(Action<World>? prefs = null) =>
        new FixtureLevel().WithLaser(6f).WithGuard(new Vector3(3, 0, 6), radius: 0.6f, patrol: true)
            .WithRotatingDetector(new Vector3(-4, 0, 8)).WithSlidingDetector(new Vector3(4, 0, 11), new Vector3(4, 0, 13))
            .Start(beforeLoad: prefs);

    [Fact]
    public void Hack_on_a_laser_switches_its_beams_off_for_the_duration_then_its_cycle_goes_on()
    {
        var host = Level(w => w.Prefs.SetInt("Hack", 2));
        host.SendFirst();
        var laser = host.World.FindActive(FixtureLevel.Laser)!.GetComponent<Laser>()!;
        host.Press("Hack");
        // The press itself arms the mode, before any frame has run.
        Assert.True(Boosters.waitTarget);
        host.Frame();
        // The laser crosses at z = 6, so this point lies on its line.
        host.TapWorld(new Vector3(-2, 0, 6));

        Assert.False(Boosters.waitTarget);
        Assert.False(laser.BeamsOn);
        Assert.Equal(1, PlayerPrefs.GetInt("Hack"));
        // After the hit the laser must be back on this layer, or it would block the next route
        // drawn across it.
        Assert.Equal(Layers.IgnoreRaycast, laser.GameObject.Layer);
        host.Advance(0.9f);
        Assert.False(laser.BeamsOn);
        host.Advance(0.2f);
        Assert.True(laser.BeamsOn);
        Assert.Equal(0f, host.Fill("Hack"));
        // The hack is over by now, so beams that are off again show that the laser's own cycle is
        // running.
        host.Advance(1.5f);
        Assert.False(laser.BeamsOn);
    }

    [Theory]
    [InlineData(FixtureLevel.Detector, -4f, 9f)]
    [InlineData(FixtureLevel.Slider, 4f, 11.6f)]
    public void Hack_on_a_detector_pauses_its_motion_then_resumes_it(string name, float x, float z)
    {
        var host = Level(w =>
        {
            w.Prefs.SetInt("Hack", 1);
            w.Prefs.SetInt("HackUp", 2);
        });
        host.SendFirst();
        var detector = host.World.FindActive(name)!;
        host.Press("Hack");
        host.Frame();
        // The detector has been moving since the level began, so the aim is worked out from its
        // present pose, 0.8 ahead of it and then raised to 0.5 above the floor.
        var aim = detector.Transform.Position + (detector.Transform.Forward * 0.8f);
        host.TapWorld(new Vector3(aim.X, 0.5f, aim.Z));
        Assert.Equal(0, PlayerPrefs.GetInt("Hack"));

        // The pose is stored after the hit, so a detector that is held must match it exactly. Hack
        // level 2 lasts 2 seconds: at 1.5 it is still held, at 2.5 it has moved.
        var frozenRotation = detector.Transform.Rotation;
        var frozenPosition = detector.Transform.Position;
        host.Advance(1.5f);
        Assert.Equal(frozenRotation, detector.Transform.Rotation);
        Assert.Equal(frozenPosition, detector.Transform.Position);
        host.Advance(1f);
        // One detector turns and the other slides, so a change in either rotation or position
        // proves that motion has resumed.
        Assert.True(detector.Transform.Rotation != frozenRotation || detector.Transform.Position != frozenPosition);
        _ = x;
        _ = z;
    }

    [Fact]
    public void Stun_pauses_the_guard_sets_its_parameter_then_clears_it_and_resumes()
    {
        var host = Level(w =>
        {
            w.Prefs.SetInt("Stun", 1);
            w.Prefs.SetInt("StunUp", 2);
        });
        host.SendFirst();
        var guard = host.World.FindActive(FixtureLevel.Guard)!;
        var follower = guard.GetComponent<WaypointFollower>()!;
        var animator = guard.GetComponent<Animator>()!;
        host.Press("Stun");
        host.Frame();
        // Aims one unit above the guard's origin, at the body rather than the floor beneath it.
        host.TapWorld(guard.Transform.Position + new Vector3(0, 1, 0));

        Assert.True(animator.GetBool("Stun"));
        Assert.True(follower.IsPaused);
        Assert.Equal(Layers.IgnoreRaycast, guard.Layer);
        var held = guard.Transform.Position;
        // Stun level 2 lasts 2 seconds, so the guard is still held at 1.9 and freed at 2.1.
        host.Advance(1.9f);
        Assert.Equal(held, guard.Transform.Position);
        host.Advance(0.2f);
        Assert.False(animator.GetBool("Stun"));
        Assert.False(follower.IsPaused);
        host.Advance(0.5f);
        Assert.NotEqual(held, guard.Transform.Position);
    }

    [Fact]
    public void A_targeting_touch_that_misses_spends_nothing_ends_the_mode_and_releases_nobody()
    {
        var host = Level(w =>
        {
            w.Prefs.SetInt("Hack", 1);
            w.Prefs.SetInt("Stun", 1);
        });
        host.SendFirst();
        host.Press("Hack");
        host.Frame();
        // This spot is bare floor, well away from the hazards, so the touch has nothing to hit.
        host.TapWorld(new Vector3(0, 0, 2));
        host.Press("Stun");
        host.Frame();
        host.TapWorld(new Vector3(0, 0, 2));

        Assert.False(Boosters.waitTarget);
        Assert.False(Boosters.waitTargetAlive);
        Assert.Equal(1, PlayerPrefs.GetInt("Hack"));
        Assert.Equal(1, PlayerPrefs.GetInt("Stun"));
        // Prisoner 1 is next in line; no waypoints means that neither missing touch was also taken
        // as a release.
        Assert.Equal(0, host.Follower(1).WaypointCount);
    }

    [Theory]
    [InlineData("Hack")]
    [InlineData("Stun")]
    public void After_a_targeting_touch_that_misses_the_hazards_hide_again_and_a_route_runs_on_the_floor_through_a_cone(string booster)
    {
        var host = Level(w => w.Prefs.SetInt(booster, 1));
        host.Press(booster);
        host.Frame();
        host.TapWorld(new Vector3(0, 0, 2));
        Assert.False(Boosters.waitTarget || Boosters.waitTargetAlive);
        // If the miss left the hazards open to raycasts, the drag below would put route points on
        // the detector's cone instead of the floor.
        Assert.All(GameObject.FindGameObjectsWithTag("Obstacle"), o => Assert.Equal(Layers.IgnoreRaycast, o.Layer));

        // Through the rotating detector's cone: the route's points lie on the floor (or the cell), not on the cone.
        var detector = host.World.FindActive(FixtureLevel.Detector)!.Transform;
        var cone = detector.Position + (detector.Forward * 0.8f);
        var route = new List<Vector3>();
        // Steps of 0.05 give 21 points; the limit of 1.001 keeps rounding in the repeated sum from
        // dropping the last one, at the cone itself.
        for (var t = 0f; t <= 1.001f; t += 0.05f)
        {
            route.Add(Vector3.Lerp(new Vector3(0, 0, 0.5f), new Vector3(cone.X, 0, cone.Z), t));
        }

        host.Drag(route);
        var drawn = PathCreator.instance!.points;
        // Checked first because Assert.All passes on an empty list, which would hide a drag that
        // drew nothing.
        Assert.NotEmpty(drawn);
        Assert.All(drawn, p => Assert.True(p.Y < 0.1f, $"route point {p} is off the floor"));
    }

    [Fact]
    public void The_touch_that_picks_a_target_does_not_also_release_a_prisoner()
    {
        var host = Level(w => w.Prefs.SetInt("Hack", 1));
        host.SendFirst();
        host.Press("Hack");
        host.Frame();
        host.TapWorld(new Vector3(-2, 0, 6));
        Assert.Equal(0, PlayerPrefs.GetInt("Hack"));
        // The touch was spent on the laser, so the next prisoner must still be without a route.
        Assert.Equal(0, host.Follower(1).WaypointCount);
    }

    [Fact]
    public void An_armed_mode_survives_into_the_next_level_and_takes_its_first_touch()
    {
        var host = Level(w => w.Prefs.SetInt("Hack", 1));
        host.Press("Hack");
        host.Frame();
        // Loading the scene again doesn't reset the flag, because it is static and belongs to no
        // scene object.
        SceneManager.LoadScene("Game");
        host.Frame();
        host.Frame();
        Assert.True(Boosters.waitTarget);

        // This drag would normally draw a route from the cell. While the mode is armed it is taken
        // as the targeting touch instead, so the mode ends and no route is ready.
        host.Drag(new[] { Vector3.Zero, new Vector3(0, 0, 3) });
        Assert.False(Boosters.waitTarget);
        Assert.False(PathCreator.instance!.Ready);
    }

    [Fact]
    public void A_hack_armed_with_no_hacks_only_clears_the_mode()
    {
        var host = Level();
        host.SendFirst();
        var laser = host.World.FindActive(FixtureLevel.Laser)!;
        host.Press("Hack");
        host.Frame();
        host.TapWorld(new Vector3(-2, 0, 6));
        Assert.False(Boosters.waitTarget);
        Assert.Equal(Layers.IgnoreRaycast, laser.Layer);
        // The fill is what shows that no hack is running, since the laser is on the same layer
        // after a successful hack too.
        Assert.Equal(0f, host.Fill("Hack"));
    }

    [Theory]
    [InlineData("Hack")]
    [InlineData("Stun")]
    [InlineData("Acceleration")]
    public void With_none_owned_the_press_shows_no_hint_and_the_next_tap_sends_the_next_prisoner(string booster)
    {
        var host = Level();
        host.SendFirst();
        host.Press(booster);
        host.Frame();

        Assert.False(Boosters.waitTarget || Boosters.waitTargetAlive);
        Assert.False(host.World.FindActive("TargetHint")!.GetComponent<Image>()!.Enabled);
        // The same kind of floor tap releases nobody while a mode is armed. Here nothing was
        // armed, so it must send prisoner 1 with a route.
        host.TapWorld(new Vector3(0, 0, 2));
        Assert.NotEqual(0, host.Follower(1).WaypointCount);
        Assert.Equal(0, PlayerPrefs.GetInt(booster));
    }

    [Fact]
    public void Every_prisoner_sees_the_same_hazard_lists_and_hazards_are_parked()
    {
        var host = Level();
        var lists = Enumerable.Range(0, 3).Select(i => host.BoostersOf(i).Hazards).ToArray();
        // Three nulls would also count as the same object, so the first list is checked before the
        // comparison by reference.
        Assert.NotNull(lists[0]);
        Assert.All(lists, l => Assert.Same(lists[0], l));
        Assert.Single(lists[0]!.Laser);
        Assert.Single(lists[0]!.Detector);
        Assert.Single(lists[0]!.Detector2);
        Assert.Single(lists[0]!.Policeman);
        // Hazards must already be on this layer once the level has started, before any booster is
        // used.
        Assert.All(GameObject.FindGameObjectsWithTag("Obstacle"), o => Assert.Equal(Layers.IgnoreRaycast, o.Layer));
    }
}
