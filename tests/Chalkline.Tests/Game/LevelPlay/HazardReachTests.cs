/*
 * Compares what hazards look like with what they do. HazardReachTests puts a prisoner a few
 * hundredths of a unit either side of a guard's cone or a laser's beam, then reads the game-end
 * flag, and follows a guard through a stun. HackTargetTests loads a shipped level and aims at
 * single parts of its laser and detector through Part and Aim. The same aim points serve two
 * opposite demands: a targeting tap must find the hazard, while the ray used for drawing a route
 * must go past it.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Game.Boosting;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Scenes;

namespace Chalkline.Tests.Game.LevelPlay;

/// <summary>What a hazard shows is what it does: where it catches, and where a targeting tap finds it.</summary>
public class HazardReachTests
{
    [Theory]
    // The gap between the body and the hazard's volume: only a body that touches is caught.
    [InlineData(0.03f, false)]
    [InlineData(-0.03f, true)]
    public void A_guard_cone_catches_the_body_not_the_coin_sphere(float gap, bool caught)
    {
        const float reach = 1f;
        var guardAt = new Vector3(3, 0, 6);
        var host = new FixtureLevel().WithGuard(guardAt, radius: reach).Start(difficulty: "1");
        var prisoner = host.Prisoner(0);
        // Centre distance is cone reach plus body radius plus gap. With a gap of 0.03 the two
        // volumes stay 0.03 apart; with -0.03 they overlap by as much and the prisoner is caught.
        prisoner.Transform.Position = guardAt + new Vector3(reach + LevelPrefabBuilder.PrisonerRadius + gap, 0, 0);
        host.Advance(0.3f);
        Assert.Equal(caught, GameManager.instance!.isGameEnd);
    }

    [Theory]
    [InlineData(0.03f, false)]
    [InlineData(-0.03f, true)]
    public void A_laser_beam_catches_the_body_not_the_coin_sphere(float gap, bool caught)
    {
        const float beamZ = 6f;
        const float beamRadius = LevelPrefabBuilder.BeamRadius;
        var host = new FixtureLevel().WithLaser(beamZ).Start(difficulty: "1");
        var prisoner = host.Prisoner(0);
        // The prisoner stands on the low-Z side of the beam, so the gap is subtracted: a positive
        // one moves him away, a negative one pushes him into it.
        prisoner.Transform.Position = new Vector3(0, 0, beamZ - beamRadius - LevelPrefabBuilder.PrisonerRadius - gap);
        host.Advance(0.3f);
        Assert.Equal(caught, GameManager.instance!.isGameEnd);
    }

    /// <summary>
    /// Follows one stun through both ends. The prefs are written before the level loads, giving one
    /// stun at upgrade level 2, which lasts longer than 1.5 s and is over by 2.1 s.
    /// </summary>
    [Fact]
    public void A_stunned_guard_neither_shows_nor_catches_and_both_come_back_with_his_patrol()
    {
        var guardAt = new Vector3(3, 0, 6);
        var host = new FixtureLevel().WithGuard(guardAt, radius: 1.5f, patrol: true).Start(beforeLoad: w =>
        {
            w.Prefs.SetInt("Stun", 1);
            w.Prefs.SetInt("StunUp", 2);
        });
        var guard = host.World.FindActive(FixtureLevel.Guard)!;
        var drawn = guard.GetComponent<MeshRenderer>()!; // the drawn cone
        host.SendFirst();
        host.Press("Stun");
        host.Frame();
        host.TapWorld(guard.Transform.Position + new Vector3(0, 1, 0));
        Assert.True(guard.GetComponent<WaypointFollower>()!.IsPaused);

        Assert.False(guard.GetComponent<WedgeCollider>()!.Enabled);
        Assert.False(drawn.Enabled);
        // At 0.8 the prisoner is well inside the 1.5 radius, so only the disabled cone keeps him
        // from being caught.
        host.Prisoner(1).Transform.Position = guard.Transform.Position + new Vector3(0.8f, 0, 0);
        host.Advance(1.5f);
        Assert.False(GameManager.instance!.isGameEnd);

        // Brings the wait to 2.1 s. The prisoner has not been moved since, so the returning cone
        // catches him where he stands.
        host.Advance(0.6f);
        Assert.True(guard.GetComponent<WedgeCollider>()!.Enabled);
        Assert.True(drawn.Enabled);
        Assert.True(GameManager.instance!.isGameEnd);
    }
}

/// <summary>Hack taps on the shipped level with a laser, a detector and a guard.</summary>
public class HackTargetTests
{
    /// <summary>
    /// Must name a level that contains both "Laser L1" and "Detector 1", since the part lookups go
    /// by those names.
    /// </summary>
    private const int LevelWithEverything = 10;

    /// <summary>
    /// One hack is stocked, so a tap that finds its target leaves a count of 0. Both prefs have to
    /// be set before StartLevel, where the durations are worked out.
    /// </summary>
    private static GameWorld Level()
    {
        var game = new GameWorld();
        game.World.Prefs.SetInt("Hack", 1);

        // A hack of 2 s: the level's prisoners (Tobin) set the durations from the upgrade level.
        game.World.Prefs.SetInt("HackUp", 2);
        game.StartLevel(LevelWithEverything, 1);
        game.Host.Frames(3);
        return game;
    }

    /// <summary>
    /// An empty part name means the hazard object itself. Otherwise only direct children are
    /// searched, and First throws if none has the name, so a renamed part fails the test at once.
    /// </summary>
    private static GameObject Part(GameWorld game, string hazard, string part) =>
        part.Length == 0
            ? game.World.FindActive(hazard)!
            : game.World.FindActive(hazard)!.Transform.Children.First(c => c.GameObject.Name == part).GameObject;

    // The top middle of the part's own volume, which a wall beside it cannot hide (for the detector
    // itself, a point inside its cone).
    private static Vector3 Aim(GameObject part)
    {
        if (part.GetComponent<WedgeCollider>() is { } cone)
        {
            // A point 60 % of the way out along the cone's axis and half a unit up: for a radius
            // of 5 that is 3 units ahead of the part.
            return part.Transform.Position + (part.Transform.Forward * cone.Radius * 0.6f) + new Vector3(0, 0.5f, 0);
        }

        var bounds = part.GetComponent<Collider>()!.WorldShape.Bounds;
        var middle = (bounds.Min + bounds.Max) / 2;
        // Stays 0.02 below the top face so that the point lies within the bounds rather than on
        // their edge.
        return middle with { Y = bounds.Max.Y - 0.02f };
    }

    public static TheoryData<string, string> Parts => new()
    {
        { "Laser L1", "Beam 1" },
        { "Laser L1", "Beam 3" },
        { "Laser L1", "Post A" },
        { "Laser L1", "Post B" },
        { "Detector 1", "Head" },
        { "Detector 1", "Post" },
        { "Detector 1", "" },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_tap_on_a_drawn_part_hacks_its_hazard(string hazard, string part)
    {
        var game = Level();
        var target = Part(game, hazard, part);
        var root = game.World.FindActive(hazard)!;
        game.Host.Press("Hack");
        game.Host.Frame();
        game.Host.TapWorld(Aim(target));

        // The spent hack proves that the tap was taken as a hit on a target.
        Assert.Equal(0, PlayerPrefs.GetInt("Hack"));
        // A laser shows the hack by its beams going off. A detector shows it by standing still, so
        // its rotation is compared across 1 s, which fits inside the 2 s hack.
        if (root.GetComponent<Laser>() is { } laser)
        {
            Assert.False(laser.BeamsOn);
        }
        else
        {
            var turned = root.Transform.Rotation;
            game.Host.Advance(1f);
            Assert.Equal(turned, root.Transform.Rotation);
        }
    }

    /// <summary>
    /// A part that stopped this ray would stop the player from drawing a route behind it. The ray
    /// must still hit something, and that object may be neither the hazard's root nor any
    /// descendant of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parts))]
    public void The_route_ray_passes_through_every_part(string hazard, string part)
    {
        var game = Level();
        var target = Part(game, hazard, part);
        var root = game.World.FindActive(hazard)!;
        var camera = game.World.MainCamera!;
        var screen = game.Host.FromWorld(Aim(target));

        Assert.True(game.World.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit));
        Assert.False(hit.GameObject == root || hit.GameObject.Transform.IsChildOf(root.Transform), $"the ray stopped on {hit.GameObject.Name}");
    }
}
