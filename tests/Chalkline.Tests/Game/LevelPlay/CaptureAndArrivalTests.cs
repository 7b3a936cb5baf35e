/*
 * Checks how a level ends for the prisoners: counted in the finish zone, caught by a guard or
 * stopped by a wall. Each test builds a FixtureLevel, then either places a prisoner by hand or
 * draws a route and releases him, and runs frames until the parked sensor or GameManager.instance
 * shows the outcome. The manager is static and is replaced with each level, so it must be read
 * after Start.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Rendering;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.LevelPlay;

public class CaptureAndArrivalTests
{
    /// <summary>
    /// The rows fit a limit of one second that must be exceeded, not just reached: four steps of
    /// 0.25 make exactly 1, so the fifth counts; fifty of 0.02 make 1, so the 51st does.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 5)]
    [InlineData(0.02f, 51)]
    public void A_prisoner_counts_once_it_has_stayed_longer_than_the_necessary_time(float step, int expectedSteps)
    {
        var host = new FixtureLevel().Start(difficulty: "1");
        // Frame and fixed step get the same length, so one counted frame is one physics step.
        host.World.Time.FixedDeltaTime = step;
        host.FrameTime = step;
        var prisoner = host.Prisoner(0);
        prisoner.Transform.Position = FixtureLevel.FinishCenter;
        var sensor = prisoner.GetComponent<parked>()!;

        var steps = 0;
        while (!sensor.isParked && steps < 200)
        {
            host.Frame();
            steps++;
        }

        Assert.Equal(expectedSteps, steps);
        Assert.Equal(1, GameManager.instance!.PCount);
        // Staying in the zone must not count the same prisoner twice.
        host.Frames(20);
        Assert.Equal(1, GameManager.instance!.PCount);
    }

    /// <summary>
    /// Neither visit is long enough alone, but 0.6 + 0.5 = 1.1 s is. The second spent outside must
    /// add nothing, or he would already be parked at the first check.
    /// </summary>
    [Fact]
    public void Time_in_finish_zones_accumulates_across_visits()
    {
        var host = new FixtureLevel().Start(difficulty: "1");
        var prisoner = host.Prisoner(0);
        var sensor = prisoner.GetComponent<parked>()!;
        prisoner.Transform.Position = FixtureLevel.FinishCenter;
        host.Advance(0.6f);
        prisoner.Transform.Position = new Vector3(0, 0, 5);
        host.Advance(1f);
        Assert.False(sensor.isParked);
        prisoner.Transform.Position = FixtureLevel.FinishCenter;
        host.Advance(0.5f);
        Assert.True(sensor.isParked);
    }

    [Fact]
    public void Walking_into_a_guard_loses_with_a_blast_and_the_alarm()
    {
        var host = new FixtureLevel().WithGuard(new Vector3(0, 0, 5)).Start(difficulty: "1");
        var blastSpawned = 0;
        // Swaps in a prefab that only counts its spawns; this has to happen before the capture.
        host.Prisoner(0).GetComponent<parked>()!.blast = new Prefab("Blast", _ => blastSpawned++);
        host.DrawStraightRoute();
        host.Release();

        Assert.True(host.RunUntil(() => GameManager.instance!.isGameEnd, 10f));
        Assert.True(GameManager.instance!.RedAlert!.ActiveSelf);
        Assert.Equal(1, blastSpawned);
        Assert.Equal(1, host.World.FindActive("AudioManager")!.GetComponent<Chalkline.Engine.Audio.AudioSource>()!.PlayCount);
        // The scene changes about two seconds after the loss, so the wait runs slightly past that.
        host.Advance(2.05f);
        Assert.Equal("GameOver", host.ActiveScene);
    }

    [Fact]
    public void Sound_off_plays_neither_sound()
    {
        var host = new FixtureLevel().WithGuard(new Vector3(0, 0, 5)).Start(difficulty: "1", beforeLoad: w => w.Prefs.SetInt("Audio", 1));
        host.DrawStraightRoute();
        host.Release();
        Assert.True(host.RunUntil(() => GameManager.instance!.isGameEnd, 10f));
        Assert.Equal(0, host.World.FindActive("AudioManager")!.GetComponent<Chalkline.Engine.Audio.AudioSource>()!.PlayCount);
    }

    [Fact]
    public void A_wall_stops_every_prisoner_of_the_group_and_loses()
    {
        var host = new FixtureLevel().WithWall(new Vector3(0, 0.5f, 4), new Vector3(6, 1, 0.4f)).Start(difficulty: "2");
        host.DrawStraightRoute();
        host.Release();
        // At speed 4 this puts the second prisoner about 1.2 behind, so he is stopped by the
        // group's loss and not by touching the wall himself.
        host.Advance(0.3f);
        host.Release();

        Assert.True(host.RunUntil(() => GameManager.instance!.isGameEnd, 10f));
        for (var i = 0; i < 2; i++)
        {
            var follower = host.Prisoner(i).GetComponent<WaypointFollower>()!;
            Assert.False(follower.IsMoving);
            Assert.Equal(0f, host.Prisoner(i).GetComponentInChildren<Animator>()!.Speed);
        }

        var stoppedAt = host.Prisoner(1).Transform.Position;
        host.Advance(1f);
        Assert.Equal(stoppedAt, host.Prisoner(1).Transform.Position);
    }

    [Theory]
    [InlineData(false, "caught")]
    [InlineData(true, "wall")]
    public void The_game_over_line_names_a_wall_only_when_a_wall_lost_the_level(bool wall, string expected)
    {
        var fixture = new FixtureLevel();
        var host = (wall ? fixture.WithWall(new Vector3(0, 0.5f, 4), new Vector3(6, 1, 0.4f)) : fixture.WithGuard(new Vector3(0, 0, 5))).Start(difficulty: "1");
        host.DrawStraightRoute();
        host.Release();
        Assert.True(host.RunUntil(() => GameManager.instance!.isGameEnd, 10f));
        host.Advance(2.05f);
        Assert.Equal("GameOver", host.ActiveScene);

        var texts = new Texts("en", new Dictionary<string, string> { [TextKeys.LoseResult] = "caught", [TextKeys.LoseWall] = "wall" });
        // The fixture's "GameOver" scene holds only a bare object, so the test builds the result
        // panel itself, with two texts that cannot be confused.
        ResultPanels.BuildGameOver(host.World, texts, host.World.CreateObject("Canvas").Transform);
        Assert.Equal(expected, host.Label("Result"));
        // Read once: the next game-over screen of the world starts from a catch again.
        Assert.Equal(LossCause.Caught, GameManager.TakeLoss(host.World));
    }

    [Fact]
    public void A_capture_after_the_level_was_decided_spawns_no_blast()
    {
        var host = new FixtureLevel().Start(difficulty: "1");
        var blasts = 0;
        var sensor = host.Prisoner(0).GetComponent<parked>()!;
        sensor.blast = new Prefab("Blast", _ => blasts++);
        // Marks the level as decided by hand, so the capture that follows must raise neither blast
        // nor alarm.
        GameManager.instance!.isGameEnd = true;
        sensor.GameOver();
        Assert.Equal(0, blasts);
        Assert.False(GameManager.instance!.RedAlert!.ActiveSelf);
        _ = host;
    }
}
