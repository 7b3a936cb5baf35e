/*
 * Checks when a level tells the player that a route ends short of the exit. Level builds a fixture
 * level holding a DeadEndHint wired to its own Line and Retry objects, and the tests draw a route,
 * release prisoners and step the headless host until the hint shows or the scene changes. The hint
 * must stay apart from winning and losing, so scene and GameManager state are checked beside it.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.LevelPlay;

public class DeadEndTests
{
    /// <summary>
    /// Line and Retry are assigned before the frame runs, so the hint's first update already sees
    /// both. Retry needs the Image because the pulse is observed through its colour.
    /// </summary>
    private static (HeadlessHost Host, DeadEndHint Hint, GameObject Retry) Level(string difficulty)
    {
        var host = new FixtureLevel().Start(difficulty: difficulty);
        var line = host.World.CreateObject("Line");
        var retry = host.World.CreateObject("Retry");
        retry.AddComponent<Image>().Color = new Color(0.8f, 0.4f, 0.2f);
        var hint = host.World.CreateObject("DeadEndHint").AddComponent<DeadEndHint>();
        hint.Line = line;
        hint.Retry = retry;
        host.Frame();
        return (host, hint, retry);
    }

    /// <summary>
    /// The last case releases one prisoner of three: those not yet released must not hold the hint
    /// back.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("3", 3)]
    [InlineData("3", 1)]
    public void Prisoners_stopped_at_a_route_end_outside_the_exit_bring_the_line_and_a_pulsing_retry_and_nothing_else(string difficulty, int released)
    {
        var (host, hint, retry) = Level(difficulty);
        Assert.False(hint.Line!.ActiveSelf);
        host.DrawStraightRoute(toZ: 5f);
        for (var i = 0; i < released; i++)
        {
            host.Release();
            host.Advance(0.4f);
        }

        Assert.True(host.RunUntil(() => hint.Shown, 10f));
        Assert.True(hint.Line!.ActiveSelf);
        var pulse = retry.GetComponent<ButtonPulse>();
        Assert.NotNull(pulse);
        var before = retry.GetComponent<Image>()!.Color;
        host.Advance(0.3f);
        Assert.NotEqual(before, retry.GetComponent<Image>()!.Color);

        // A dead end is not a loss: three more seconds leave the scene, the game-end flag and the
        // red alert untouched.
        host.Advance(3f);
        Assert.False(GameManager.instance!.isGameEnd);
        Assert.Equal("Game", host.ActiveScene);
        Assert.False(GameManager.instance!.RedAlert!.ActiveSelf);
    }

    /// <summary>
    /// Releases are 0.5 s apart, so the second prisoner is still on the route when the first
    /// reaches its end. RunUntil also stops on the hint, which makes a premature one fail the scene
    /// check.
    /// </summary>
    [Fact]
    public void A_prisoner_still_walking_or_one_in_the_exit_brings_no_line()
    {
        var (host, hint, _) = Level("2");
        host.DrawStraightRoute(toZ: 9f);
        host.Release();
        host.Advance(0.5f);
        host.Release();
        Assert.True(host.RunUntil(() => host.ActiveScene != "Game" || hint.Shown, 20f));
        Assert.Equal("GameWin", host.ActiveScene);
        Assert.False(hint.Shown);
    }

    /// <summary>
    /// The hint is due after necessaryTime plus Grace, counted from the follower finishing: still
    /// hidden at necessaryTime alone, shown 0.1 s past the sum.
    /// </summary>
    [Fact]
    public void The_line_waits_for_the_time_a_finish_zone_needs()
    {
        var (host, hint, _) = Level("1");
        host.DrawStraightRoute(toZ: 2f);
        host.Release();
        var follower = host.Prisoner(0).GetComponent<WaypointFollower>()!;
        Assert.True(host.RunUntil(() => follower.Finished, 5f));
        host.Advance(host.Prisoner(0).GetComponent<parked>()!.necessaryTime);
        Assert.False(hint.Shown);
        host.Advance(DeadEndHint.Grace + 0.1f);
        Assert.True(hint.Shown);
    }
}
