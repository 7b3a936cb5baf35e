/*
 * Pins down a laser's timing: its blink cycle, the moment it catches, and how a hack interrupts
 * it. Each test starts a fixture level with a beam at z = 6 and advances the host to times just
 * beside a switch, never exactly on one. The logical state, BeamsOn, is expected to agree with the
 * collider and the renderer of the beam object.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Tests.Game.LevelPlay;

public class LaserTests
{
    private static Laser TheLaser(Chalkline.Engine.Hosting.HeadlessHost host) => host.World.FindActive(FixtureLevel.Laser)!.GetComponent<Laser>()!;

    /// <summary>
    /// The cycle is 3 s long: on from 0 to 1.5, off to 3, on again to 4.5. So 3.1 is 0.1 s into the
    /// second cycle, and 4.6 falls in its off half.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(1.4f, true)]
    [InlineData(1.6f, false)]
    [InlineData(2.9f, false)]
    [InlineData(3.1f, true)]
    [InlineData(4.6f, false)]
    public void Beams_are_on_for_one_and_a_half_seconds_then_off_for_as_long(float at, bool on)
    {
        var host = new FixtureLevel().WithLaser(6f).Start();
        host.Advance(at);
        var laser = TheLaser(host);
        Assert.Equal(on, laser.BeamsOn);
        Assert.Equal(on, laser.l!.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Equal(on, laser.l!.GetComponent<MeshRenderer>()!.Enabled);
    }

    /// <summary>
    /// The prisoner is put in at 1.6 s with the beam off, is still free at 2.8 s, and is caught by
    /// 3.1 s without having moved.
    /// </summary>
    [Fact]
    public void A_prisoner_inside_an_off_beam_is_caught_when_it_comes_on()
    {
        var host = new FixtureLevel().WithLaser(6f).Start(difficulty: "1");
        host.Advance(1.6f);
        host.Prisoner(0).Transform.Position = new Vector3(0, 0, 6);
        host.Advance(1.2f);
        Assert.False(GameManager.instance!.isGameEnd);
        host.Advance(0.3f);
        Assert.True(GameManager.instance!.isGameEnd);
    }

    /// <summary>
    /// The hack at 2 s lasts until 5 s, overriding the switch-on due at 3 s. The beam is off at 4.9
    /// and on at 5.1, and a full on half follows: still on at 6.3, off at 6.6.
    /// </summary>
    [Fact]
    public void A_hack_switches_off_now_and_the_cycle_restarts_on_after_its_duration()
    {
        var host = new FixtureLevel().WithLaser(6f).Start();
        host.Advance(2f);
        var laser = TheLaser(host);
        laser.lasershok(3);
        host.Advance(2.9f);
        Assert.False(laser.BeamsOn);
        host.Advance(0.2f);
        Assert.True(laser.BeamsOn);
        host.Advance(1.2f);
        Assert.True(laser.BeamsOn);
        host.Advance(0.3f);
        Assert.False(laser.BeamsOn);
    }

    [Fact]
    public void Linked_lasers_freeze_as_they_are_when_this_one_is_hacked()
    {
        var host = new FixtureLevel().WithLaser(6f).WithLaser(8f, "2").Start();
        var laser = TheLaser(host);
        var other = host.World.FindActive("Laser 2")!.GetComponent<Laser>()!;
        // The link has to be in place before lasershok, which is called on the first laser only.
        laser.l4 = other.GameObject;
        host.Advance(0.5f);
        laser.lasershok(1);
        host.Advance(6f);
        Assert.True(other.BeamsOn);
        Assert.True(other.l!.GetComponent<CapsuleCollider>()!.Enabled);
    }
}
