/*
 * Covers the magnet, coin counting and invisibility with real levels that hold coins, a guard or a
 * laser. Coins are followed from the pull to the money total, where each may count only once.
 * Invisibility is checked through both its look (shader and alpha) and its effect: the guard
 * ignores the prisoner, while the laser still ends the game.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Tests.Game.Boosting;

public class MagnetAndInvisibilityTests
{
    [Fact]
    public void A_magnet_pulls_far_coins_at_one_unit_per_second_and_skips_collected_ones()
    {
        // The far coin lies off the route near its end, so the magnet's longest run (level 4 and
        // Tobin's second) brings it in.
        var host = new FixtureLevel().WithCoin(new Vector3(4.5f, 0, 9)).WithCoin(new Vector3(0, 0, 4)).Start(beforeLoad: w =>
        {
            w.Prefs.SetInt("Magnet", 1);
            w.Prefs.SetInt("MagnetUp", 4);
        });
        host.SendFirst();
        var coins = GameObject.FindGameObjectsWithTag("Money");
        // The other coin lies at x = 0, so x above 4 picks out the one only the magnet can bring
        // in.
        var far = coins.First(c => c.Transform.Position.X > 4);
        host.Press("Magnet");
        host.Frame();
        var start = far.Transform.Position;
        host.Advance(1f);
        var moved = Vector3.Distance(far.Transform.Position, start);
        Assert.InRange(moved, 0.95f, 1.05f);
        Assert.True(host.RunUntil(() => !far.Exists(), 10f));
        Assert.Equal(2, GameManager.instance!.money);
        // A few more frames would show a collected coin being counted a second time.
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
        // Two prisoners walk over the single coin, so it must add 1 to the rest of the total, not
        // 2.
        Assert.Equal(32 + 1, PlayerPrefs.GetInt("Money"));
    }

    [Fact]
    public void Invisible_prisoners_pass_a_guard_but_not_an_active_laser()
    {
        var host = new FixtureLevel().WithGuard(new Vector3(3, 0, 5)).WithLaser(8f).Start(difficulty: "1", beforeLoad: w =>
        {
            w.Prefs.SetInt("Invisibility", 1);
            w.Prefs.SetInt("InvisibilityUp", 4);
        });
        // The route is drawn but not released, so the test places the prisoner by hand below.
        host.DrawStraightRoute();
        host.Press("Invisibility");
        host.Frame();
        var prisoner = host.Prisoner(0);
        var figure = prisoner.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Equal(Shader.TransparentDiffuseName, figure.Material.Shader.Name);
        Assert.Equal(0.15f, figure.Material.Color.A, 3);

        // Puts the prisoner on the guard's own spot, the surest way to be seen, and leaves it
        // there for a second.
        prisoner.Transform.Position = new Vector3(3, 0, 5);
        host.Advance(1f);
        Assert.False(GameManager.instance!.isGameEnd);

        var laser = host.World.FindActive(FixtureLevel.Laser)!.GetComponent<Laser>()!;
        Assert.True(host.RunUntil(() => laser.BeamsOn, 3f));
        // The wait for the beams uses up part of the 4 seconds of invisibility. If it had run out,
        // being caught by the laser would prove nothing.
        Assert.False(host.BoostersOf(0).isVisible);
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
        // Only prisoner 0 has been sent off, but the effect must cover the one still waiting as
        // well.
        Assert.All(new[] { 0, 1 }, i => Assert.False(host.BoostersOf(i).isVisible));
        host.Advance(1.1f);
        Assert.All(new[] { 0, 1 }, i => Assert.True(host.BoostersOf(i).isVisible));
        var figure = host.Prisoner(1).GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Equal(1f, figure.Material.Color.A);
        // Invisibility swaps the shader as well as the alpha, so both have to be put back.
        Assert.Equal(Shader.LitName, figure.Material.Shader.Name);
        // The hidden third prisoner was passed over.
        Assert.Equal(Shader.LitName, host.Prisoner(2).GetComponentInChildren<SkinnedMeshRenderer>(true)!.Material.Shader.Name);
    }
}
