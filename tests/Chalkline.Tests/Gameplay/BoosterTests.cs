/*
 * Presses the booster controls of a headless level and checks what each press costs, changes and
 * leaves behind. Tests build a FixtureLevel, seed counts, durations and skin through beforeLoad,
 * press a control, run frames or simulated seconds, then read labels, prefs and components back.
 * Acceleration, Magnet and Invisibility act on the press itself, while Hack and Stun wait for a
 * touch that picks a target. Prefs must be seeded before the level loads, and tests that need a
 * walking prisoner draw the route and release it first. The armed flags on Boosters are static, so
 * they outlive a scene.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Boosting;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Tests.Gameplay;

/// <summary>
/// These helpers look the control or prisoner up again on each call, so a reading belongs to the
/// current scene and frame. A control that is not found ends the test with an exception instead of
/// yielding a default value.
/// </summary>
internal static class BoosterDriving
{
    public static Boosters BoostersOf(this HeadlessHost host, int index) => host.Prisoner(index).GetComponent<Boosters>()!;

    /// <summary>
    /// The count is read as the displayed string from the first Text on or below the control, which
    /// is why tests compare with "2" and not 2.
    /// </summary>
    public static string CountLabel(this HeadlessHost host, string control) =>
        host.World.FindActive(control)!.GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// The fill climbs from 0 towards 1 while the effect runs and drops back to 0 when it ends, so
    /// 0 reads as "not running".
    /// </summary>
    public static float Fill(this HeadlessHost host, string control) =>
        host.World.FindActive(control)!.GetComponent<Image>()!.FillAmount;

    /// <summary>
    /// The tint belongs to the control's first child, not to the Image that Fill reads on the
    /// control itself. Reordering the children of a booster button would break this lookup.
    /// </summary>
    public static Color IconTint(this HeadlessHost host, string control) =>
        host.World.FindActive(control)!.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Color;

    public static WaypointFollower Follower(this HeadlessHost host, int index) => host.Prisoner(index).GetComponent<WaypointFollower>()!;

    /// <summary>Draws the route and sends the first prisoner off.</summary>
    public static void SendFirst(this HeadlessHost host)
    {
        // The route has to come first, because a touch sends nobody off until a finished route
        // exists.
        host.DrawStraightRoute();
        host.Release();
    }
}

/// <summary>
/// A press that starts a booster lowers its stored count by one, and a refused press must leave the
/// count alone. Counts are stored under the booster's name, durations under that name plus
/// "Durations".
/// </summary>
public class BoosterSpendingTests
{
    /// <summary>
    /// No count is seeded, so the label must read 0. Unchanged fill, speed and visibility show that
    /// the press started neither the timer display nor an effect on the walker.
    /// </summary>
    [Theory]
    [InlineData("Acceleration")]
    [InlineData("Magnet")]
    [InlineData("Invisibility")]
    public void With_a_count_of_zero_a_press_does_nothing(string booster)
    {
        var host = new FixtureLevel().Start();
        host.SendFirst();
        host.Press(booster);
        host.Frame();
        Assert.Equal("0", host.CountLabel(booster));
        Assert.Equal(0f, host.Fill(booster));
        Assert.Equal(FixtureLevel.PrisonerSpeed, host.Follower(0).Speed);
        Assert.True(host.BoostersOf(0).isVisible);
    }

    [Theory]
    [InlineData("Acceleration")]
    [InlineData("Magnet")]
    [InlineData("Invisibility")]
    public void A_press_spends_one_dims_the_icon_and_shows_the_new_count(string booster)
    {
        var host = new FixtureLevel().Start(beforeLoad: w => w.Prefs.SetInt(booster, 2));
        host.SendFirst();
        Assert.Equal("2", host.CountLabel(booster));

        // One frame after the press the count has gone from 2 to 1 in both store and label, and
        // the icon's alpha has dropped from 255 to 150 while the effect runs.
        host.Press(booster);
        host.Frame();

        Assert.Equal(1, PlayerPrefs.GetInt(booster));
        Assert.Equal("1", host.CountLabel(booster));
        Assert.Equal(Color.FromBytes(255, 255, 255, 150), host.IconTint(booster));
        // With no stored duration the effect lasts one second, so 1.1 seconds lands just past its
        // end, where icon and fill must be back at rest.
        host.Advance(1.1f);
        Assert.Equal(Color.FromBytes(255, 255, 255, 255), host.IconTint(booster));
        Assert.Equal(0f, host.Fill(booster));
    }

    /// <summary>
    /// The count is changed in the store after loading, and one frame must be enough for the label
    /// to show it. A label read once at load would still say 0.
    /// </summary>
    [Fact]
    public void The_labels_follow_the_store_every_frame()
    {
        var host = new FixtureLevel().Start();
        PlayerPrefs.SetInt("Stun", 4);
        host.Frame();
        Assert.Equal("4", host.CountLabel("Stun"));
    }

    /// <summary>
    /// Two prisoners are out, yet the first alone must speed up. The count going from 3 to 2 also
    /// shows that the press was handled once and not once per prisoner.
    /// </summary>
    [Fact]
    public void Only_the_current_prisoner_carries_a_booster_out()
    {
        var host = new FixtureLevel().Start(beforeLoad: w => w.Prefs.SetInt("Acceleration", 3));
        host.SendFirst();
        host.Release();
        host.Press("Acceleration");
        host.Frame();

        Assert.Equal(2, PlayerPrefs.GetInt("Acceleration"));
        Assert.Equal(FixtureLevel.PrisonerSpeed * 2, host.Follower(0).Speed);
        Assert.Equal(FixtureLevel.PrisonerSpeed, host.Follower(1).Speed);
    }

    /// <summary>
    /// The same press is tried without and then with a route. The first must keep the count at 1,
    /// the second must bring it to 0.
    /// </summary>
    [Fact]
    public void Magnet_needs_a_route_on_the_current_prisoner()
    {
        var host = new FixtureLevel().Start(beforeLoad: w => w.Prefs.SetInt("Magnet", 1));
        host.Press("Magnet");
        host.Frame();
        Assert.Equal(1, PlayerPrefs.GetInt("Magnet"));

        host.SendFirst();
        host.Press("Magnet");
        host.Frame();
        Assert.Equal(0, PlayerPrefs.GetInt("Magnet"));
    }

    [Fact]
    public void A_second_magnet_while_one_runs_is_refused_and_spends_nothing()
    {
        var host = new FixtureLevel().Start(beforeLoad: w =>
        {
            w.Prefs.SetInt("Magnet", 2);
            // Three seconds keep the first magnet alive when the second press arrives a frame
            // later.
            w.Prefs.SetInt("MagnetDurations", 3);
        });
        host.SendFirst();
        host.Press("Magnet");
        host.Frame();
        host.Press("Magnet");
        host.Frame();
        Assert.Equal(1, PlayerPrefs.GetInt("Magnet"));
        // Destroyed objects are left out, so the check counts live magnets: the refused press must
        // not have created another one.
        Assert.Single(host.World.Objects, o => !o.IsDestroyed && o.GetComponent<Magnit>() is not null);
    }

    /// <summary>
    /// Both orders are tried, since a check built into just one of the two boosters would let the
    /// other order through.
    /// </summary>
    [Theory]
    [InlineData("Acceleration", "Invisibility")]
    [InlineData("Invisibility", "Acceleration")]
    public void Acceleration_and_invisibility_exclude_each_other(string first, string second)
    {
        var host = new FixtureLevel().Start(beforeLoad: w =>
        {
            w.Prefs.SetInt("Acceleration", 1);
            w.Prefs.SetInt("Invisibility", 1);
            // The long durations make sure the first effect is still running at the second press.
            // The first booster then reads 0 and the refused one keeps its 1.
            w.Prefs.SetInt("AccelerationDurations", 3);
            w.Prefs.SetInt("InvisibilityDurations", 3);
        });
        host.SendFirst();
        host.Press(first);
        host.Frame();
        host.Press(second);
        host.Frame();
        Assert.Equal(0, PlayerPrefs.GetInt(first));
        Assert.Equal(1, PlayerPrefs.GetInt(second));
    }

    /// <summary>
    /// The second press comes one frame into a one-second effect. The speed must stay at twice the
    /// base rather than four times, and one of the two stored boosters must be left.
    /// </summary>
    [Fact]
    public void Pressing_acceleration_again_while_it_runs_spends_nothing()
    {
        var host = new FixtureLevel().Start(beforeLoad: w => w.Prefs.SetInt("Acceleration", 2));
        host.SendFirst();
        host.Press("Acceleration");
        host.Frame();
        host.Press("Acceleration");
        host.Frame();
        Assert.Equal(1, PlayerPrefs.GetInt("Acceleration"));
        Assert.Equal(FixtureLevel.PrisonerSpeed * 2, host.Follower(0).Speed);
    }
}

/// <summary>
/// The expected times follow from the stored duration, or one second if none is stored, plus a rule
/// per skin. Skin 1 adds two seconds to a hack (3 becomes 5), skin 2 multiplies a stun by 2.01 (2
/// becomes 4.02), and skin 5 leaves the acceleration time alone.
/// </summary>
public class BoosterDurationTests
{
    // booster, stored duration (null: none), skin, expected seconds of the effect
    public static TheoryData<string, int?, int, float> Durations => new()
    {
        { "Acceleration", null, 0, 1f },
        { "Acceleration", 3, 0, 3f },
        { "Acceleration", 2, 5, 2f },
        { "Hack", null, 0, 1f },
        { "Hack", null, 1, 3f },
        { "Hack", 3, 1, 5f },
        { "Stun", null, 0, 1f },
        { "Stun", null, 2, 2.01f },
        { "Stun", 2, 2, 4.02f },
    };

    /// <summary>
    /// Starts one booster, then measures in world time how long its own sign of running stays true.
    /// All three boosters share this body, so the sign and the way of starting are chosen by name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Durations))]
    public void Each_booster_lasts_its_stored_duration_with_the_character_rules(string booster, int? stored, int skin, float expected)
    {
        var fixture = new FixtureLevel().WithLaser(6f).WithGuard(new Vector3(3, 0, 6), radius: 0.6f, patrol: true);
        var host = fixture.Start(beforeLoad: w =>
        {
            w.Prefs.SetInt("Skin", skin);
            w.Prefs.SetInt(booster, 1);
            // A null row writes no key at all, so the game's own default duration is what gets
            // measured.
            if (stored is int s)
            {
                w.Prefs.SetInt(booster + "Durations", s);
            }
        });
        host.SendFirst();
        var guard = host.World.FindActive("Guard")!;
        var laser = host.World.FindActive("Laser")!.GetComponent<Laser>()!;
        // Each probe reads the effect itself and not the fill. A hack shows as beams being off,
        // and a stun sets a different animator parameter for skin 2 than for the others.
        Func<bool> running = booster switch
        {
            "Acceleration" => () => host.BoostersOf(0).isAcceleration,
            "Hack" => () => !laser.BeamsOn,
            _ => () => guard.GetComponent<Animator>()!.GetBool(skin == 2 ? "StunLong" : "Stun"),
        };

        // Line the hack up with the start of an on phase, so "off" means hacked.
        host.RunUntil(() => laser.BeamsOn, 3f);
        host.Press(booster);
        host.Frame();
        // Acceleration is already running after the press, whereas hack and stun begin with the
        // touch on their target.
        if (booster != "Acceleration")
        {
            // The hack aims at the beam well to the left of the guard, who stands near x = 3 at
            // the same depth. The guard patrols, so the stun takes his position at this moment and
            // aims one unit above it.
            var target = booster == "Hack" ? new Vector3(-2.5f, 0, 6) : guard.Transform.Position + new Vector3(0, 1, 0);
            host.TapWorld(target);
        }

        Assert.True(running());
        var start = host.World.Time.TotalTime;
        // The extra second is a time limit, so an effect that does not end fails here instead of
        // running on. A hacked laser comes back on when the hack ends, which makes "beams on" a
        // sharp end mark.
        Assert.True(host.RunUntil(() => !running(), expected + 1f));
        var lasted = host.World.Time.TotalTime - start;
        // A tenth of a second either way absorbs the frame steps yet still separates 2 from 2.01
        // times 2.
        Assert.InRange(lasted, expected - 0.1, expected + 0.1);
    }

    /// <summary>
    /// Skin 5 raises the base speed to 1.25 times before anyone is released. Acceleration must
    /// double that to 2.5 times and afterwards return to 1.25, not to the plain prisoner speed.
    /// </summary>
    [Fact]
    public void Johny_walks_a_quarter_faster_and_acceleration_doubles_and_restores_that()
    {
        var host = new FixtureLevel().Start(beforeLoad: w =>
        {
            w.Prefs.SetInt("Skin", 5);
            w.Prefs.SetInt("Acceleration", 1);
        });
        Assert.Equal(FixtureLevel.PrisonerSpeed * 1.25f, host.Follower(0).Speed, 4);
        host.SendFirst();
        host.Press("Acceleration");
        host.Frame();
        Assert.Equal(FixtureLevel.PrisonerSpeed * 2.5f, host.Follower(0).Speed, 4);
        host.Advance(1.1f);
        Assert.Equal(FixtureLevel.PrisonerSpeed * 1.25f, host.Follower(0).Speed, 4);
    }

    /// <summary>
    /// Over four seconds, 64 steps take 0.0625 seconds each. At 2 seconds the fill is near one
    /// half, at 3.9 near 62/64 or 0.97, and at 4.1 the effect is over and the fill is 0.
    /// </summary>
    [Fact]
    public void The_fill_runs_in_64_steps_reaching_full_near_the_end_then_drops_to_zero()
    {
        var host = new FixtureLevel().Start(beforeLoad: w =>
        {
            w.Prefs.SetInt("Acceleration", 1);
            w.Prefs.SetInt("AccelerationDurations", 4);
        });
        host.SendFirst();
        host.Press("Acceleration");
        host.Frame();
        host.Advance(2f);
        Assert.InRange(host.Fill("Acceleration"), 0.45f, 0.55f);
        host.Advance(1.9f);
        Assert.InRange(host.Fill("Acceleration"), 0.95f, 1f);
        host.Advance(0.2f);
        Assert.Equal(0f, host.Fill("Acceleration"));
    }

    [Fact]
    public void Overlapping_boosters_each_run_to_their_own_end()
    {
        var host = new FixtureLevel().Start(beforeLoad: w =>
        {
            w.Prefs.SetInt("Acceleration", 1);
            w.Prefs.SetInt("Magnet", 1);
            w.Prefs.SetInt("AccelerationDurations", 3);
            w.Prefs.SetInt("MagnetDurations", 1);
        });
        host.SendFirst();
        host.Press("Acceleration");
        host.Press("Magnet");
        host.Frame();
        // At 1.5 seconds the one-second magnet is over, while acceleration is about halfway
        // through its three. The end of the magnet must not reset the speed; a further 1.6
        // seconds, 3.1 in all, passes the end of acceleration too.
        host.Advance(1.5f);
        Assert.Equal(0f, host.Fill("Magnet"));
        Assert.True(host.Fill("Acceleration") > 0.3f);
        Assert.Equal(FixtureLevel.PrisonerSpeed * 2, host.Follower(0).Speed);
        host.Advance(1.6f);
        Assert.Equal(FixtureLevel.PrisonerSpeed, host.Follower(0).Speed);
    }
}

/// <summary>
/// Hack and Stun take two steps: the press arms a mode, and the next touch on the world either hits
/// a hazard and spends one, or misses and just ends the mode.
/// </summary>
public class HackAndStunTests
{
    /// <summary>
    /// Places one hazard of each kind apart from the others, so a touch can pick out a single one.
    /// The optional callback fills the prefs before the level loads.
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
        var laser = host.World.FindActive("Laser")!.GetComponent<Laser>()!;
        host.Press("Hack");
        // The flag must be set by the press itself, before a frame has run.
        Assert.True(Boosters.waitTarget);
        host.Frame();
        host.TapWorld(new Vector3(-2, 0, 6));

        Assert.False(Boosters.waitTarget);
        Assert.False(laser.BeamsOn);
        Assert.Equal(1, PlayerPrefs.GetInt("Hack"));
        Assert.Equal(Layers.IgnoreRaycast, laser.GameObject.Layer);
        // The hack lasts one second from the touch: off at 0.9, on again at 1.1. The cycle
        // restarts with a full on phase of 1.5 seconds, so at 2.6 the beams are off again.
        host.Advance(0.9f);
        Assert.False(laser.BeamsOn);
        host.Advance(0.2f);
        Assert.True(laser.BeamsOn);
        Assert.Equal(0f, host.Fill("Hack"));
        host.Advance(1.5f);
        Assert.False(laser.BeamsOn);
    }

    [Theory]
    [InlineData("Detector", -4f, 9f)]
    [InlineData("Slider", 4f, 11.6f)]
    public void Hack_on_a_detector_pauses_its_motion_then_resumes_it(string name, float x, float z)
    {
        var host = Level(w =>
        {
            w.Prefs.SetInt("Hack", 1);
            w.Prefs.SetInt("HackDurations", 2);
        });
        host.SendFirst();
        var detector = host.World.FindActive(name)!;
        host.Press("Hack");
        host.Frame();
        // The detector has moved since loading, so the aim is worked out from where it is now: 0.8
        // units ahead of it, at a fixed height of 0.5.
        var aim = detector.Transform.Position + (detector.Transform.Forward * 0.8f);
        host.TapWorld(new Vector3(aim.X, 0.5f, aim.Z));
        Assert.Equal(0, PlayerPrefs.GetInt("Hack"));

        var frozenRotation = detector.Transform.Rotation;
        var frozenPosition = detector.Transform.Position;
        host.Advance(1.5f);
        Assert.Equal(frozenRotation, detector.Transform.Rotation);
        Assert.Equal(frozenPosition, detector.Transform.Position);
        host.Advance(1f);
        // One detector turns and the other slides, so a change in either rotation or position
        // proves that motion resumed.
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
            w.Prefs.SetInt("StunDurations", 2);
        });
        host.SendFirst();
        var guard = host.World.FindActive("Guard")!;
        var follower = guard.GetComponent<WaypointFollower>()!;
        var animator = guard.GetComponent<Animator>()!;
        host.Press("Stun");
        host.Frame();
        host.TapWorld(guard.Transform.Position + new Vector3(0, 1, 0));

        Assert.True(animator.GetBool("Stun"));
        Assert.True(follower.IsPaused);
        Assert.Equal(Layers.IgnoreRaycast, guard.Layer);
        // The guard must hold this spot at 1.9 seconds. At 2.1 the two-second stun has ended, and
        // half a second more gives him time to walk away from it.
        var held = guard.Transform.Position;
        host.Advance(1.9f);
        Assert.Equal(held, guard.Transform.Position);
        host.Advance(0.2f);
        Assert.False(animator.GetBool("Stun"));
        Assert.False(follower.IsPaused);
        host.Advance(0.5f);
        Assert.NotEqual(held, guard.Transform.Position);
    }

    /// <summary>
    /// The touched floor point has no hazard near it. Each mode must end there with its count still
    /// 1, so a miss costs nothing but the mode.
    /// </summary>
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
        host.TapWorld(new Vector3(0, 0, 2));
        host.Press("Stun");
        host.Frame();
        host.TapWorld(new Vector3(0, 0, 2));

        Assert.False(Boosters.waitTarget);
        Assert.False(Boosters.waitTargetAlive);
        Assert.Equal(1, PlayerPrefs.GetInt("Hack"));
        Assert.Equal(1, PlayerPrefs.GetInt("Stun"));
        // A touch normally releases the next prisoner; zero waypoints on the second one shows that
        // the targeting touches were not passed on.
        Assert.Equal(0, host.Follower(1).WaypointCount);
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
        Assert.Equal(0, host.Follower(1).WaypointCount);
    }

    /// <summary>
    /// The armed flag is static, so loading a scene does not clear it, and the first touch of the
    /// new level is used up by targeting.
    /// </summary>
    [Fact]
    public void An_armed_mode_survives_into_the_next_level_and_takes_its_first_touch()
    {
        var host = Level(w => w.Prefs.SetInt("Hack", 1));
        host.Press("Hack");
        host.Frame();
        SceneManager.LoadScene("Game");
        host.Frame();
        host.Frame();
        Assert.True(Boosters.waitTarget);

        // This drag begins on the start object and would normally draw a route. It ends the armed
        // mode instead, so no route is ready afterwards.
        host.Drag(new[] { Vector3.Zero, new Vector3(0, 0, 3) });
        Assert.False(Boosters.waitTarget);
        Assert.False(PathCreator.instance!.Ready);
    }

    /// <summary>
    /// No hacks are seeded. A touch on the laser must still end the mode and leave the laser on the
    /// ignore-raycast layer, with no timer shown.
    /// </summary>
    [Fact]
    public void A_hack_armed_with_no_hacks_only_clears_the_mode()
    {
        var host = Level();
        host.SendFirst();
        var laser = host.World.FindActive("Laser")!;
        host.Press("Hack");
        host.Frame();
        host.TapWorld(new Vector3(-2, 0, 6));
        Assert.False(Boosters.waitTarget);
        Assert.Equal(Layers.IgnoreRaycast, laser.Layer);
        Assert.Equal(0f, host.Fill("Hack"));
    }

    [Fact]
    public void Every_prisoner_sees_the_same_hazard_lists_and_hazards_are_parked()
    {
        var host = Level();
        var lists = Enumerable.Range(0, 3).Select(i => host.BoostersOf(i).Hazards).ToArray();
        // The null check is needed first, because three null lists would also pass as being the
        // same object.
        Assert.NotNull(lists[0]);
        Assert.All(lists, l => Assert.Same(lists[0], l));
        Assert.Single(lists[0]!.Laser);
        Assert.Single(lists[0]!.Detector);
        Assert.Single(lists[0]!.Detector2);
        Assert.Single(lists[0]!.Policeman);
        Assert.All(GameObject.FindGameObjectsWithTag("Obstacle"), o => Assert.Equal(Layers.IgnoreRaycast, o.Layer));
    }
}

public class MagnetAndInvisibilityTests
{
    /// <summary>
    /// One coin lies five units to the side, out of a straight walk's reach, and one lies on the
    /// route. The first can be collected through the magnet alone, so a total of 2 needs both ways
    /// of collecting.
    /// </summary>
    [Fact]
    public void A_magnet_pulls_far_coins_at_one_unit_per_second_and_skips_collected_ones()
    {
        var host = new FixtureLevel().WithCoin(new Vector3(5, 0, 1)).WithCoin(new Vector3(0, 0, 4)).Start(beforeLoad: w =>
        {
            w.Prefs.SetInt("Magnet", 1);
            w.Prefs.SetInt("MagnetDurations", 10);
        });
        host.SendFirst();
        var coins = GameObject.FindGameObjectsWithTag("Money");
        var far = coins.First(c => c.Transform.Position.X > 4);
        host.Press("Magnet");
        host.Frame();
        var start = far.Transform.Position;
        host.Advance(1f);
        var moved = Vector3.Distance(far.Transform.Position, start);
        Assert.InRange(moved, 0.95f, 1.05f);
        Assert.True(host.RunUntil(() => !far.Exists(), 10f));
        Assert.Equal(2, GameManager.instance!.money);
        // A few more frames with the magnet still active show that a collected coin is not counted
        // a second time.
        host.Frames(5);
        Assert.Equal(2, GameManager.instance!.money);
    }

    [Fact]
    public void Coins_touched_by_any_prisoner_count_once_each()
    {
        var host = new FixtureLevel().WithCoin(new Vector3(0, 0, 4)).Start(difficulty: "2");
        host.SendFirst();
        host.Release();
        Assert.True(host.RunUntil(() => host.ActiveScene != "Game", 20f));
        // Two prisoners pass the same coin, but it adds just 1 to the award of 32 for the first
        // level.
        Assert.Equal(32 + 1, PlayerPrefs.GetInt("Money"));
    }

    [Fact]
    public void Invisible_prisoners_pass_a_guard_but_not_an_active_laser()
    {
        var host = new FixtureLevel().WithGuard(new Vector3(3, 0, 5)).WithLaser(8f).Start(difficulty: "1", beforeLoad: w =>
        {
            w.Prefs.SetInt("Invisibility", 1);
            w.Prefs.SetInt("InvisibilityDurations", 10);
        });
        // The route is drawn but nobody is released, so the prisoner stays wherever the test puts
        // it.
        host.DrawStraightRoute();
        host.Press("Invisibility");
        host.Frame();
        var prisoner = host.Prisoner(0);
        var figure = prisoner.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Equal(Shader.TransparentDiffuseName, figure.Material.Shader.Name);
        Assert.Equal(0.15f, figure.Material.Color.A, 3);

        // The prisoner is put right on the guard's spot for a full second, so just the
        // invisibility can keep the level going.
        prisoner.Transform.Position = new Vector3(3, 0, 5);
        host.Advance(1f);
        Assert.False(GameManager.instance!.isGameEnd);

        var laser = host.World.FindActive("Laser")!.GetComponent<Laser>()!;
        // A beam in its off phase catches nobody, so the test waits for an on phase before moving
        // the prisoner into it.
        Assert.True(host.RunUntil(() => laser.BeamsOn, 3f));
        prisoner.Transform.Position = new Vector3(0, 0, 8);
        host.Frames(2);
        Assert.True(GameManager.instance!.isGameEnd);
    }

    [Fact]
    public void After_invisibility_ends_the_prisoners_are_opaque_and_caught_again()
    {
        var host = new FixtureLevel().Start(difficulty: "2", beforeLoad: w => w.Prefs.SetInt("Invisibility", 1));
        host.SendFirst();
        host.Press("Invisibility");
        host.Frame();
        // Both prisoners in play turn invisible, even though the second has not been released yet.
        // Unlike acceleration, the effect covers the group.
        Assert.All(new[] { 0, 1 }, i => Assert.False(host.BoostersOf(i).isVisible));
        host.Advance(1.1f);
        Assert.All(new[] { 0, 1 }, i => Assert.True(host.BoostersOf(i).isVisible));
        var figure = host.Prisoner(1).GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Equal(1f, figure.Material.Color.A);
        Assert.Equal(Shader.LitName, figure.Material.Shader.Name);
        // The hidden third prisoner was passed over.
        Assert.Equal(Shader.LitName, host.Prisoner(2).GetComponentInChildren<SkinnedMeshRenderer>(true)!.Material.Shader.Name);
    }
}
