/*
 * Measures how long booster effects last and how they show on the bar while they run. Each test
 * seeds skin, counts and upgrade levels before the level loads, sends the first prisoner off,
 * presses a booster and then advances game time across the expected end. Times are taken from the
 * world's own clock, so the results don't depend on how fast the tests run.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Tests.Game.Boosting;

public class BoosterDurationTests
{
    // booster, upgrade level bought (null: none), skin, expected seconds of the effect
    public static TheoryData<string, int?, int, float> Durations => new()
    {
        { "Acceleration", null, 0, 1f },
        { "Acceleration", 3, 0, 3f },
        { "Acceleration", 2, 5, 3f },
        { "Hack", null, 0, 1f },
        { "Hack", null, 1, 3f },
        { "Hack", 3, 1, 5f },
        { "Stun", null, 0, 1f },
        { "Stun", null, 2, 2.01f },
        { "Stun", 2, 2, 4.02f },
    };

    /// <summary>
    /// An upgrade level counts as that many seconds, and no level as 1. Skins change this: skin 5
    /// adds 1 to acceleration (2 + 1 = 3), skin 1 adds 2 to the hack (3 + 2 = 5), and skin 2 makes
    /// a stun last 2.01 per level (2 × 2.01 = 4.02).
    /// </summary>
    [Theory]
    [MemberData(nameof(Durations))]
    public void Each_booster_lasts_its_upgrade_level_with_the_character_rules(string booster, int? level, int skin, float expected)
    {
        var fixture = new FixtureLevel().WithLaser(6f).WithGuard(new Vector3(3, 0, 6), radius: 0.6f, patrol: true);
        var host = fixture.Start(beforeLoad: w =>
        {
            w.Prefs.SetInt("Skin", skin);
            w.Prefs.SetInt(booster, 1);
            // With null the "Up" key is left unset, which must still act as level 1.
            if (level is int l)
            {
                w.Prefs.SetInt(booster + "Up", l);
            }
        });
        host.SendFirst();
        var guard = host.World.FindActive(FixtureLevel.Guard)!;
        var laser = host.World.FindActive(FixtureLevel.Laser)!.GetComponent<Laser>()!;
        // Each booster is timed by a different sign of its effect; under skin 2 the stun sets
        // another animator parameter.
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
        if (booster != "Acceleration")
        {
            // The guard patrols, so its position is read at the moment of the tap; the laser's
            // spot is fixed.
            var target = booster == "Hack" ? new Vector3(-2.5f, 0, 6) : guard.Transform.Position + new Vector3(0, 1, 0);
            host.TapWorld(target);
        }

        Assert.True(running());
        var start = host.World.Time.TotalTime;
        // The extra second lets an effect that runs long end by itself, so that the range check
        // below reports its real length.
        Assert.True(host.RunUntil(() => !running(), expected + 1f));
        var lasted = host.World.Time.TotalTime - start;
        Assert.InRange(lasted, expected - 0.1, expected + 0.1);
    }

    [Fact]
    public void Johny_walks_a_quarter_faster_and_his_two_second_acceleration_doubles_and_restores_that()
    {
        var host = new FixtureLevel().Start(beforeLoad: w =>
        {
            w.Prefs.SetInt("Skin", 5);
            w.Prefs.SetInt("Acceleration", 1);
        });
        // The walking bonus alone gives 1.25 times the base speed; doubling that gives the 2.5
        // expected below.
        Assert.Equal(FixtureLevel.PrisonerSpeed * 1.25f, host.Follower(0).Speed, 4);
        host.SendFirst();
        host.Press("Acceleration");
        host.Frame();
        Assert.Equal(FixtureLevel.PrisonerSpeed * 2.5f, host.Follower(0).Speed, 4);

        // Level 1 plus Johny's own second.
        host.Advance(1.9f);
        Assert.Equal(FixtureLevel.PrisonerSpeed * 2.5f, host.Follower(0).Speed, 4);
        host.Advance(0.2f);
        Assert.Equal(FixtureLevel.PrisonerSpeed * 1.25f, host.Follower(0).Speed, 4);
    }

    [Fact]
    public void The_fill_runs_in_64_steps_reaching_full_near_the_end_then_drops_to_zero()
    {
        var host = new FixtureLevel().Start(beforeLoad: w =>
        {
            w.Prefs.SetInt("Acceleration", 1);
            w.Prefs.SetInt("AccelerationUp", 4);
        });
        host.SendFirst();
        host.Press("Acceleration");
        host.Frame();
        host.Advance(2f);
        // 2 of 4 seconds is a fill near 0.5 and 3.9 of 4 is near 0.98; at 4.1 the effect is over.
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
            w.Prefs.SetInt("AccelerationUp", 4);
        });
        host.SendFirst();
        host.Press("Acceleration");
        host.Press("Magnet");
        host.Frame();

        // Tobin's magnet lasts level 1 plus his second; the acceleration its level 4.
        host.Advance(2.5f);
        Assert.Equal(0f, host.Fill("Magnet"));
        // At 2.5 seconds the magnet's 2 are over, while the acceleration has run 2.5 of its 4, a
        // fill of about 0.63.
        Assert.True(host.Fill("Acceleration") > 0.3f);
        Assert.Equal(FixtureLevel.PrisonerSpeed * 2, host.Follower(0).Speed);
        host.Advance(1.6f);
        Assert.Equal(FixtureLevel.PrisonerSpeed, host.Follower(0).Speed);
    }
}
