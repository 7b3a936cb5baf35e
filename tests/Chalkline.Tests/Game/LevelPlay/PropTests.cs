/*
 * Checks the small moving parts of a level: coin spin, line texture, walk animation and a prop
 * that turns to the start object. Each test adds or finds one component, advances the host by a
 * known time or number of frames, and compares the result with a rate worked out by hand.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Tests.Game.LevelPlay;

public class PropTests
{
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    public void A_coin_turns_thirty_degrees_per_second_whatever_the_step(float step)
    {
        var host = new FixtureLevel().WithCoin(new Vector3(3, 0, 3)).Start();
        host.World.Time.FixedDeltaTime = step;
        var coin = host.World.FindActive(FixtureLevel.Coin)!;
        var spin = coin.GetComponentInChildren<CoinRotate>()!.Transform;
        var before = spin.EulerAngles.Y;
        var pickupAt = coin.GetComponent<SphereCollider>()!.WorldShape.Center;
        host.Advance(1f);
        // Wrap360 keeps the difference usable when the angle passes a full turn: from 350 to 20
        // counts as 30, not -330.
        var turned = MathUtil.Wrap360(spin.EulerAngles.Y - before);
        Assert.InRange(turned, 29f, 31.1f);

        // The pickup sphere does not turn with the look.
        Assert.Equal(pickupAt, coin.GetComponent<SphereCollider>()!.WorldShape.Center);
    }

    [Fact]
    public void A_line_scrolls_its_texture_four_units_per_second_and_tiles_by_its_length()
    {
        var host = new FixtureLevel().Start();
        var line = host.World.CreateObject("Line");
        line.AddComponent<LineRenderer>();
        var maker = line.AddComponent<LineMaker>();
        maker.newPosition = new Vector2(3, 4);
        // The scroll follows time since the level loaded, so the time already spent is taken off
        // to land on 2 s: 2 * 4 = 8 units. The tiling is the length of (3, 4), which is 5.
        host.Advance(2f - host.World.Time.TimeSinceLevelLoad);
        var material = line.GetComponent<LineRenderer>()!.Material;
        Assert.Equal(8f, material.MainTextureOffset.X, 1);
        Assert.Equal(new Vector2(5, 1), material.MainTextureScale);
    }

    /// <summary>
    /// The parameter is the change in distance times 100. The first frame counts from 0 to 5 and
    /// gives 500; moving out to 5.05 gives 5; standing still gives 0.
    /// </summary>
    [Fact]
    public void The_walk_parameter_follows_the_change_of_distance_from_the_origin()
    {
        var host = new FixtureLevel().Start();
        var figure = host.World.CreateObject("Walker");
        figure.Transform.Position = new Vector3(3, 0, 4);
        var animator = figure.AddComponent<Animator>();
        figure.AddComponent<SimpleCharacterController>();
        host.Frame();
        Assert.Equal(500f, animator.GetFloat("MoveSpeed"), 2);
        figure.Transform.Position = new Vector3(3.03f, 0, 4.04f);
        host.Frame();
        Assert.Equal(5f, animator.GetFloat("MoveSpeed"), 2);
        host.Frame();
        Assert.Equal(0f, animator.GetFloat("MoveSpeed"), 3);
    }

    /// <summary>
    /// Seen from (5, 0, 0) the start object lies along negative X, hence a forward X of -1.
    /// </summary>
    [Fact]
    public void A_prop_faces_the_start_object()
    {
        var host = new FixtureLevel().Start();
        var spy = host.World.CreateObject("Spy");
        spy.Transform.Position = new Vector3(5, 0, 0);
        spy.AddComponent<LookAtOther>();
        host.Frames(2);
        Assert.Equal(-1f, spy.Transform.Forward.X, 3);
    }
}
