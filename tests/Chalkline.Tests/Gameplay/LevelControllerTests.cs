/*
 * Checks the course of a level in the headless host, from drawing a route and releasing prisoners
 * to the win, the loss or a dead end. A test starts a FixtureLevel with a level index, difficulty
 * and seeded prefs, moves time on by frames or seconds, and reads the GameManager and PathCreator
 * singletons, the prefs and the active scene. A win needs a finished route and as many arrivals as
 * there are prisoners in play; a capture leads to the GameOver scene two seconds later. Starting
 * another fixture replaces the singletons, so they are read after Start.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Gameplay;

/// <summary>
/// Covers the controller's bookkeeping: award, balance, piggy bank, progress and the change of
/// scene. Level indexes count from 0, while the label and the stored progress use the index plus
/// one.
/// </summary>
public class LevelControllerTests
{
    /// <summary>
    /// The rows fit 30 plus 2 for each level number: index 9 is level 10 and gives 30 + 20 = 50,
    /// and index 49 gives 30 + 100 = 130.
    /// </summary>
    [Theory]
    [InlineData(0, 32)]
    [InlineData(9, 50)]
    [InlineData(49, 130)]
    public void The_award_counts_the_index_just_played_plus_one(int index, int expected) =>
        Assert.Equal(expected, EarnedMoney.Earn(index, 1));

    [Fact]
    public void Winning_index_9_at_difficulty_3_with_3_coins_stores_the_progress()
    {
        var host = new FixtureLevel().Start(level: 9, difficulty: "3", levelCount: 10, beforeLoad: w =>
        {
            w.Prefs.SetInt("Money", 7);
            w.Prefs.SetFloat("ThriftBox", 1f);
            w.Prefs.SetInt("LastLevel", 10);
        });
        var manager = GameManager.instance!;
        Assert.Equal("Level 10", manager.LevelText!.Value);
        // Meets the win conditions by hand, a finished route and three arrivals at difficulty 3,
        // so the next frame decides the level without anyone walking.
        manager.money = 3;
        PathCreator.instance!.Ready = true;
        manager.PCount = 3;

        host.Frame();

        // The 3 coins and the award of 50 make 53. The balance becomes 7 + 53 = 60, and the piggy
        // bank gets a quarter of the 53, which is 13.25 on top of its 1.
        Assert.Equal(53, manager.money);
        Assert.Equal(60, PlayerPrefs.GetInt("Money"));
        Assert.Equal(14.25f, PlayerPrefs.GetFloat("ThriftBox"), 4);
        Assert.Equal(10, PlayerPrefs.GetInt("Level"));
        Assert.Equal(10, PlayerPrefs.GetInt("LastLevel"));
        Assert.True(manager.isGameEnd);
        Assert.Equal("GameWin", host.ActiveScene);
    }

    [Theory]
    // Stored balance, coins picked up, then the balance and piggy bank a win leaves.
    [InlineData(int.MaxValue, 0, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 5, int.MaxValue)]
    [InlineData(int.MaxValue - 40, 0, int.MaxValue - 4)]
    public void A_win_holds_the_balance_at_the_largest_count_instead_of_wrapping(int stored, int coins, int expected)
    {
        // Index 2 earns 36. From 40 below the limit that ends 4 below it; from 10 below, with 5
        // coins, the sum would pass the limit and must stop there.
        new FixtureLevel().Start(level: 2, levelCount: 3, beforeLoad: w =>
        {
            w.Prefs.SetInt("Money", stored);
            w.Prefs.SetFloat("ThriftBox", float.MaxValue);
        });
        var manager = GameManager.instance!;
        for (var i = 0; i < coins; i++)
        {
            manager.UpdateMoney();
        }

        manager.LevelCompleted();

        Assert.Equal(expected, PlayerPrefs.GetInt("Money"));
        // The piggy bank starts at the largest float, and adding a quarter of the earnings must
        // leave it there and not turn it into infinity.
        Assert.Equal(float.MaxValue, PlayerPrefs.GetFloat("ThriftBox"));
    }

    [Fact]
    public void The_coins_of_a_level_stop_at_the_largest_count()
    {
        new FixtureLevel().Start(level: 0);
        var manager = GameManager.instance!;
        // One below the limit, the first coin reaches it and the second must change nothing. The
        // award then comes on top, and a wrapped total would show up as a negative balance or a
        // negative piggy bank share.
        manager.money = int.MaxValue - 1;

        manager.UpdateMoney();
        manager.UpdateMoney();
        manager.LevelCompleted();

        Assert.Equal(int.MaxValue, manager.money);
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("Money"));
        Assert.True(PlayerPrefs.GetFloat("ThriftBox") > 0);
    }

    /// <summary>
    /// Index 2 earns 36 whatever the difficulty, and a quarter of it, 9, goes to the piggy bank.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    public void Every_difficulty_pays_the_same_award(string difficulty)
    {
        new FixtureLevel().Start(level: 2, difficulty: difficulty, levelCount: 3);
        GameManager.instance!.LevelCompleted();
        Assert.Equal(36, PlayerPrefs.GetInt("Money"));
        Assert.Equal(9f, PlayerPrefs.GetFloat("ThriftBox"), 4);
    }

    /// <summary>
    /// The stored level becomes index + 1, while LastLevel keeps the larger of its old value and
    /// that number. Replaying index 2 with LastLevel 10 therefore stores 3 and 10.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 3, 10)]
    [InlineData(2, 2, 3, 3)]
    [InlineData(0, 0, 1, 1)]
    public void Last_level_only_moves_forward(int index, int lastLevel, int expectedLevel, int expectedLast)
    {
        new FixtureLevel().Start(level: index, levelCount: 10, beforeLoad: w => w.Prefs.SetInt("LastLevel", lastLevel));
        GameManager.instance!.LevelCompleted();
        Assert.Equal(expectedLevel, PlayerPrefs.GetInt("Level"));
        Assert.Equal(expectedLast, PlayerPrefs.GetInt("LastLevel"));
    }

    /// <summary>
    /// The level is decided once. A second win must not pay again, and a win reported after a loss
    /// must pay nothing.
    /// </summary>
    [Fact]
    public void A_won_level_is_not_won_again_and_a_lost_one_cannot_be_won()
    {
        new FixtureLevel().Start();
        var manager = GameManager.instance!;
        manager.LevelCompleted();
        var money = PlayerPrefs.GetInt("Money");
        manager.LevelCompleted();
        Assert.Equal(money, PlayerPrefs.GetInt("Money"));

        // A fresh fixture starts with new prefs, so a balance of 0 at the end means the lost level
        // paid nothing.
        var lost = new FixtureLevel().Start();
        GameManager.instance!.GameOver();
        GameManager.instance!.LevelCompleted();
        Assert.Equal(0, PlayerPrefs.GetInt("Money"));
        // The GameOver scene follows two seconds after the loss: still in the level at 1.9,
        // changed at 2.05.
        lost.Advance(1.9f);
        Assert.Equal("Game", lost.ActiveScene);
        lost.Advance(0.15f);
        Assert.Equal("GameOver", lost.ActiveScene);
    }

    /// <summary>
    /// The arrival count alone is enough for difficulty 1, but the route is not ready, so ten
    /// frames must pass without a win.
    /// </summary>
    [Fact]
    public void All_arrived_without_a_finished_route_is_no_win()
    {
        var host = new FixtureLevel().Start(difficulty: "1");
        GameManager.instance!.PCount = 1;
        host.Frames(10);
        Assert.Equal("Game", host.ActiveScene);
    }

    /// <summary>
    /// The checks at 5.9 and 6.1 seconds enclose the six-second limit. At index 4 the tutorial must
    /// be hidden right from the start.
    /// </summary>
    [Fact]
    public void The_tutorial_shows_for_six_seconds_on_the_first_level_only()
    {
        var first = new FixtureLevel().Start(level: 0);
        var tutorial = GameManager.instance!.Tutorial!;
        Assert.True(tutorial.ActiveSelf);
        first.Advance(5.9f);
        Assert.True(tutorial.ActiveSelf);
        first.Advance(0.2f);
        Assert.False(tutorial.ActiveSelf);

        new FixtureLevel().Start(level: 4, levelCount: 5);
        Assert.False(GameManager.instance!.Tutorial!.ActiveSelf);
        Assert.Equal("Level 5", GameManager.instance!.LevelText!.Value);
    }

    /// <summary>
    /// One layout exists and index 7 is asked for, so the controller has to leave for the menu
    /// within a frame instead of running an empty level.
    /// </summary>
    [Fact]
    public void A_level_index_without_a_layout_returns_to_the_menu()
    {
        var host = new FixtureLevel().Start(level: 7, levelCount: 1);
        host.Frame();
        Assert.Equal("Menu", host.ActiveScene);
    }

    /// <summary>
    /// The bonus is stored after OnExit has been added, so the cleared value at the end cannot stem
    /// from adding the component.
    /// </summary>
    [Fact]
    public void Quitting_forgets_the_drawn_bonus()
    {
        var host = new FixtureLevel().Start();
        host.World.CreateObject("OnExit").AddComponent<OnExit>();
        PlayerPrefs.SetString("Bonus", "Hack");
        host.Frame();
        host.World.Quit();
        Assert.Equal("", PlayerPrefs.GetString("Bonus", "unset"));
    }

    /// <summary>
    /// The checks follow AddComponent without a frame in between: the extra controller must give
    /// way while it is being added, before it could take over the shared instance.
    /// </summary>
    [Fact]
    public void A_second_controller_removes_its_own_object_and_the_first_stays()
    {
        var host = new FixtureLevel().Start();
        var first = GameManager.instance!;
        var extra = host.World.CreateObject("Second");
        extra.AddComponent<GameManager>();
        Assert.Same(first, GameManager.instance);
        Assert.False(extra.Exists());
    }
}

/// <summary>
/// Follows the route from finger positions to waypoints, then the touches that send prisoners along
/// it. While no route exists a touch can draw; afterwards each touch releases the next prisoner.
/// </summary>
public class RouteAndReleaseTests
{
    [Fact]
    public void A_drawing_from_the_start_object_becomes_a_named_path_of_sampled_waypoints()
    {
        var host = new FixtureLevel().Start();
        host.DrawStraightRoute();

        var path = host.World.FindActive("CellPath")!;
        var waypoints = path.GetComponent<WaypointPath>()!;
        Assert.True(PathCreator.instance!.Ready);
        Assert.True(waypoints.Count >= 15);
        // Each waypoint is named by its index, is a child of the path, and lies farther than the
        // minimum spacing from the one before. The rising Z shows that the order of drawing is
        // kept.
        for (var i = 0; i < waypoints.Count; i++)
        {
            Assert.Equal($"Waypoint {i}", waypoints.Waypoints[i].GameObject.Name);
            Assert.Equal(path.Transform, waypoints.Waypoints[i].Parent);
            if (i > 0)
            {
                Assert.True(Vector3.Distance(waypoints.PositionOf(i), waypoints.PositionOf(i - 1)) > PathCreator.MinimumSpacing);
                Assert.True(waypoints.PositionOf(i).Z > waypoints.PositionOf(i - 1).Z);
            }
        }
    }

    /// <summary>
    /// The limit itself counts as too close: a second point at exactly 0.5 is dropped, and one at
    /// 0.51 is kept.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.51f, 2)]
    public void Points_at_half_a_unit_or_closer_are_skipped(float step, int expectedPoints)
    {
        var host = new FixtureLevel().Start();
        host.Drag(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, step) });
        Assert.Equal(expectedPoints, PathCreator.instance!.points.Count);
    }

    /// <summary>
    /// The finger starts away from the start object, so the drag is ignored as a drawing. The
    /// release after it finds no route, and the first prisoner gets no waypoints.
    /// </summary>
    [Fact]
    public void A_drawing_that_begins_off_the_start_object_draws_nothing_and_releases_nobody()
    {
        var host = new FixtureLevel().Start();
        host.Drag(new[] { new Vector3(4, 0, 4), new Vector3(4, 0, 8) });
        host.Release();
        Assert.False(PathCreator.instance!.Ready);
        Assert.Null(host.World.FindActive("CellPath"));
        Assert.Equal(0, host.Prisoner(0).GetComponent<WaypointFollower>()!.WaypointCount);
    }

    /// <summary>
    /// Each row keeps a single point. In the last one 0.2 is dropped, and 0.45 is still measured
    /// from the kept point at 0, so it is dropped as well.
    /// </summary>
    public static TheoryData<float[]> StrayTouches => new()
    {
        new[] { 0f },
        new[] { 0f, 0.3f },
        new[] { 0f, 0.2f, 0.45f },
    };

    [Theory]
    [MemberData(nameof(StrayTouches))]
    public void A_touch_on_the_start_object_that_draws_under_two_points_makes_no_route_and_the_next_drawing_does(float[] zs)
    {
        var host = new FixtureLevel().Start(difficulty: "1");
        host.Drag(zs.Select(static z => new Vector3(0, 0, z)).ToList());

        // A failed drawing has to put the creator back to rest, with drawing ended and the brush
        // hidden, or the proper drawing further down could not start cleanly.
        Assert.False(PathCreator.instance!.Ready);
        Assert.False(PathCreator.instance!.candraw);
        Assert.False(PathCreator.instance!.Paint!.ActiveSelf);
        Assert.Null(host.World.FindActive("CellPath"));
        host.Release();
        Assert.Equal(0, host.Prisoner(0).GetComponent<WaypointFollower>()!.WaypointCount);

        host.DrawStraightRoute();
        Assert.True(PathCreator.instance!.Ready);
        host.Release();
        Assert.True(host.RunUntil(() => host.ActiveScene != "Game", 10f));
        Assert.Equal("GameWin", host.ActiveScene);
    }

    [Fact]
    public void Once_the_route_exists_a_drawing_releases_but_paints_nothing_and_makes_no_second_path()
    {
        var host = new FixtureLevel().Start();
        // The painter is added before the first drawing so that it records those strokes. Their
        // number is the baseline that the second drawing must not raise.
        var painter = PathCreator.instance!.Paint!.AddComponent<RoutePainter>();
        host.DrawStraightRoute(toZ: 10f);
        var strokes = painter.Strokes.Count;

        // The pointer is moved step by step instead of with Drag, so the brush can be checked
        // while the finger is still down.
        host.PointerDown(host.FromFloor(0, 0));
        host.Frame();
        host.PointerMove(host.FromFloor(3, 3));
        host.Frame();
        Assert.False(PathCreator.instance!.Paint!.ActiveSelf);
        host.PointerMove(host.FromFloor(5, 6));
        host.Frame();
        host.PointerUp();
        host.Frame();

        Assert.Null(host.World.FindActive("CellPath (1)"));
        Assert.Equal(strokes, painter.Strokes.Count);
        // The second drawing still counts as a touch and releases the first prisoner, who must
        // follow the original path ending at z = 10 and not the newly drawn line.
        var follower = host.Prisoner(0).GetComponent<WaypointFollower>()!;
        Assert.Equal("CellPath", follower.Path!.GameObject.Name);
        Assert.Equal(10f, follower.Path!.PositionOf(follower.Path.Count - 1).Z, 2);
    }

    [Theory]
    // Finger positions along the corridor, then where the route's last waypoint must be and how many it has.
    [InlineData(new[] { 0f, 0.6f, 1.2f, 1.8f, 2.1f }, 2.1f, 4)]
    [InlineData(new[] { 0f, 0.6f, 1.2f, 1.8f, 2.5f }, 2.5f, 5)]
    [InlineData(new[] { 0f, 0.6f, 1.2f, 1.8f, 2.1f, 2.25f }, 2.25f, 4)]
    public void The_route_ends_where_the_finger_lifted(float[] zs, float lastZ, int count)
    {
        // The points at 0, 0.6, 1.2 and 1.8 are kept. Lifting at 2.1 is just 0.3 farther, so the
        // last waypoint moves there and the count stays 4; lifting at 2.5 is 0.7 farther and adds
        // a fifth. In the third row both late positions are within half a unit of 1.8, and the
        // final one, 2.25, wins.
        var host = new FixtureLevel().Start();
        host.Drag(zs.Select(static z => new Vector3(0, 0, z)).ToList());

        var path = host.World.FindActive("CellPath")!.GetComponent<WaypointPath>()!;
        Assert.Equal(count, path.Count);
        Assert.Equal(lastZ, path.PositionOf(path.Count - 1).Z, 3);
    }

    [Fact]
    public void Each_touch_after_the_route_releases_the_next_prisoner_in_child_order()
    {
        var host = new FixtureLevel().Start(difficulty: "3");
        host.DrawStraightRoute();
        var followers = Enumerable.Range(0, 3).Select(i => host.Prisoner(i).GetComponent<WaypointFollower>()!).ToArray();
        // Drawing the route releases nobody by itself; the first prisoner waits for the next
        // touch.
        Assert.All(followers, f => Assert.Equal(0, f.WaypointCount));

        host.Release();
        Assert.True(followers[0].WaypointCount > 0);
        Assert.Equal(0, followers[1].WaypointCount);
        host.Release();
        host.Release();
        Assert.All(followers, f => Assert.True(f.WaypointCount > 0));
        // There are three prisoners, so the fourth touch has nobody left to send. It must do no
        // harm, yet the counter still goes up to 4.
        host.Release();
        Assert.Equal(4, host.Prisoner(0).Transform.Parent!.GameObject.GetComponent<PrisonerControl>()!.count);
    }

    /// <summary>
    /// The difficulty number is both how many prisoners stay active, taken from the front of the
    /// child order, and how many must arrive for a win.
    /// </summary>
    [Theory]
    [InlineData("1", 1, new[] { true, false, false })]
    [InlineData("2", 2, new[] { true, true, false })]
    [InlineData("3", 3, new[] { true, true, true })]
    public void The_difficulty_keeps_the_first_prisoners_and_reports_how_many_must_arrive(string difficulty, int total, bool[] shown)
    {
        var host = new FixtureLevel().Start(difficulty: difficulty);
        Assert.Equal(total, GameManager.instance!.TotalPrisoner);
        Assert.Equal(shown, Enumerable.Range(0, 3).Select(i => host.Prisoner(i).ActiveSelf).ToArray());
    }

    [Fact]
    public void Prisoners_walk_the_route_and_the_level_is_won_when_all_in_play_have_arrived()
    {
        var host = new FixtureLevel().Start(difficulty: "2");
        host.DrawStraightRoute();
        host.Release();
        // The half-second gap puts the two prisoners at different places on the route, so the
        // first one arrives while the second is still walking.
        host.Advance(0.5f);
        host.Release();

        Assert.True(host.RunUntil(() => host.ActiveScene != "Game", 20f));
        Assert.Equal("GameWin", host.ActiveScene);
        Assert.Equal(32, PlayerPrefs.GetInt("Money"));
    }

    [Fact]
    public void The_outside_report_loses_even_a_decided_level_and_the_inside_one_does_nothing()
    {
        var host = new FixtureLevel().Start();
        PathCreator.instance!.CarStopped(true);
        Assert.False(GameManager.instance!.isGameEnd);
        // The level is marked as decided by hand. The outside report must raise the alarm and lead
        // to GameOver all the same, unlike a capture, which does nothing once the level has ended.
        GameManager.instance!.isGameEnd = true;
        PathCreator.instance!.CarStopped(false);
        Assert.True(GameManager.instance!.RedAlert!.ActiveSelf);
        host.Advance(2.05f);
        Assert.Equal("GameOver", host.ActiveScene);
    }
}

/// <summary>
/// Covers how a prisoner's sensor decides between arrival and capture. Arrival needs more than one
/// second in total inside the finish zone, while a guard or a wall loses the level on contact.
/// </summary>
public class CaptureAndArrivalTests
{
    /// <summary>
    /// The time must exceed one second, not just reach it. With steps of 0.25, four make exactly 1
    /// and the fifth counts; with 0.02, fifty make 1 and the fifty-first counts.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 5)]
    [InlineData(0.02f, 51)]
    public void A_prisoner_counts_once_it_has_stayed_longer_than_the_necessary_time(float step, int expectedSteps)
    {
        var host = new FixtureLevel().Start(difficulty: "1");
        // Physics step and frame time are set to the same value, so one frame runs one physics
        // step and the loop below counts steps exactly.
        host.World.Time.FixedDeltaTime = step;
        host.FrameTime = step;
        var prisoner = host.Prisoner(0);
        prisoner.Transform.Position = FixtureLevel.FinishCenter;
        var sensor = prisoner.GetComponent<parked>()!;

        var steps = 0;
        // The cap of 200 turns a prisoner that does not get counted into a failed comparison
        // instead of an endless loop.
        while (!sensor.isParked && steps < 200)
        {
            host.Frame();
            steps++;
        }

        Assert.Equal(expectedSteps, steps);
        Assert.Equal(1, GameManager.instance!.PCount);
        host.Frames(20);
        Assert.Equal(1, GameManager.instance!.PCount);
    }

    /// <summary>
    /// The two stays of 0.6 and 0.5 seconds are each too short but add up to 1.1. The second spent
    /// outside must neither count nor reset the sum.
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
        // The prefab's callback just counts, so the test can tell one blast from none or several.
        host.Prisoner(0).GetComponent<parked>()!.blast = new Prefab("Blast", _ => blastSpawned++);
        host.DrawStraightRoute();
        host.Release();

        Assert.True(host.RunUntil(() => GameManager.instance!.isGameEnd, 10f));
        Assert.True(GameManager.instance!.RedAlert!.ActiveSelf);
        Assert.Equal(1, blastSpawned);
        Assert.Equal(1, host.World.FindActive("AudioManager")!.GetComponent<Chalkline.Engine.Audio.AudioSource>()!.PlayCount);
        host.Advance(2.05f);
        Assert.Equal("GameOver", host.ActiveScene);
    }

    /// <summary>
    /// A stored Audio value of 1 means sound off. The guard still ends the level, but the play
    /// count must stay 0.
    /// </summary>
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
        // The second prisoner starts 0.3 seconds later and is still behind the first when that one
        // meets the wall. It must stop as well, with its animation speed at 0, without touching
        // the wall itself.
        host.Advance(0.3f);
        host.Release();

        Assert.True(host.RunUntil(() => GameManager.instance!.isGameEnd, 10f));
        for (var i = 0; i < 2; i++)
        {
            var follower = host.Prisoner(i).GetComponent<WaypointFollower>()!;
            Assert.False(follower.IsMoving);
            Assert.Equal(0f, host.Prisoner(i).GetComponentInChildren<Animator>()!.Speed);
        }

        // One more second shows that the group really stands still and has not just been flagged
        // as stopped.
        var stoppedAt = host.Prisoner(1).Transform.Position;
        host.Advance(1f);
        Assert.Equal(stoppedAt, host.Prisoner(1).Transform.Position);
    }

    [Fact]
    public void A_capture_after_the_level_was_decided_spawns_no_blast()
    {
        var host = new FixtureLevel().Start(difficulty: "1");
        var blasts = 0;
        var sensor = host.Prisoner(0).GetComponent<parked>()!;
        sensor.blast = new Prefab("Blast", _ => blasts++);
        // The level counts as ended before the sensor reports a capture, so the report must be
        // ignored: no blast and no alarm.
        GameManager.instance!.isGameEnd = true;
        sensor.GameOver();
        Assert.Equal(0, blasts);
        Assert.False(GameManager.instance!.RedAlert!.ActiveSelf);
        _ = host;
    }
}

/// <summary>
/// Covers the beam cycle of three seconds, 1.5 on and 1.5 off, beginning with on when the level
/// starts, and how a hack interrupts it.
/// </summary>
public class LaserTests
{
    private static Laser TheLaser(Chalkline.Engine.Hosting.HeadlessHost host) => host.World.FindActive("Laser")!.GetComponent<Laser>()!;

    /// <summary>
    /// The times lie just inside the phases: on up to 1.5, off up to 3, on up to 4.5, so 3.1 is on
    /// and 4.6 is off again.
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
        // The collider and the renderer must change together with the flag, or a beam could catch
        // while unseen or be seen without catching.
        Assert.Equal(on, laser.l!.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Equal(on, laser.l!.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void A_prisoner_inside_an_off_beam_is_caught_when_it_comes_on()
    {
        var host = new FixtureLevel().WithLaser(6f).Start(difficulty: "1");
        host.Advance(1.6f);
        // The prisoner is placed at 1.6 seconds, in the off phase. At 2.8 nothing has happened; at
        // 3.1 the beam is on and must catch someone who was already inside and did not walk in.
        host.Prisoner(0).Transform.Position = new Vector3(0, 0, 6);
        host.Advance(1.2f);
        Assert.False(GameManager.instance!.isGameEnd);
        host.Advance(0.3f);
        Assert.True(GameManager.instance!.isGameEnd);
    }

    [Fact]
    public void A_hack_switches_off_now_and_the_cycle_restarts_on_after_its_duration()
    {
        var host = new FixtureLevel().WithLaser(6f).Start();
        host.Advance(2f);
        var laser = TheLaser(host);
        // The hack comes at 2 seconds, when the beams are off anyway and due back at 3. They must
        // stay off until 5, then run a full on phase: on at 3.1 and 4.3 seconds after the hack,
        // off at 4.6.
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
        var host = new FixtureLevel().WithLaser(6f).WithLaser(8f, "Other").Start();
        var laser = TheLaser(host);
        var other = host.World.FindActive("Other")!.GetComponent<Laser>()!;
        // Linking the second laser means that a hack on the first stops its cycle too. It was on
        // at 0.5 seconds, and after six seconds, two whole cycles, it must still be on with its
        // collider active.
        laser.l4 = other.GameObject;
        host.Advance(0.5f);
        laser.lasershok(1);
        host.Advance(6f);
        Assert.True(other.BeamsOn);
        Assert.True(other.l!.GetComponent<CapsuleCollider>()!.Enabled);
    }
}

public class PropTests
{
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    public void A_coin_turns_thirty_degrees_per_second_whatever_the_step(float step)
    {
        var host = new FixtureLevel().WithCoin(new Vector3(3, 0, 3)).Start();
        host.World.Time.FixedDeltaTime = step;
        var coin = host.World.FindActive("Coin")!;
        var before = coin.Transform.EulerAngles.Y;
        host.Advance(1f);
        // The difference is wrapped into one turn, so a coin whose angle passes 360 during the
        // second still gives about 30.
        var turned = MathUtil.Wrap360(coin.Transform.EulerAngles.Y - before);
        Assert.InRange(turned, 29f, 31.1f);
    }

    [Fact]
    public void A_line_scrolls_its_texture_four_units_per_second_and_tiles_by_its_length()
    {
        var host = new FixtureLevel().Start();
        var line = host.World.CreateObject("Line");
        line.AddComponent<LineRenderer>();
        var maker = line.AddComponent<LineMaker>();
        maker.newPosition = new Vector2(3, 4);
        // Subtracting the time already spent in the level brings the clock to 2 seconds since
        // load, where four units per second make an offset of 8. The tiling is the length of (3,
        // 4), which is 5.
        host.Advance(2f - host.World.Time.TimeSinceLevelLoad);
        var material = line.GetComponent<LineRenderer>()!.Material;
        Assert.Equal(8f, material.MainTextureOffset.X, 1);
        Assert.Equal(new Vector2(5, 1), material.MainTextureScale);
    }

    /// <summary>
    /// The parameter is 100 times the change in distance from the origin since the last frame. The
    /// first frame goes from 0 to 5 and gives 500; moving out to 5.05 gives 5; standing still gives
    /// 0.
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
    /// The prop stands at x = 5 and the start object at the origin, so facing it means a forward
    /// direction of -1 along X.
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

/// <summary>
/// The stored text is limited to the range 1 to 3, and text that is not a number plays as 1. That
/// played value, not the stored one, decides the prisoner count and what a win reports.
/// </summary>
public class PlayedDifficultyTests
{
    [Theory]
    [InlineData("1", 1)]
    [InlineData("2", 2)]
    [InlineData("3", 3)]
    [InlineData("0", 1)]
    [InlineData("-4", 1)]
    [InlineData("7", 3)]
    [InlineData("2147483647", 3)]
    [InlineData("hard", 1)]
    [InlineData("", 1)]
    public void A_stored_difficulty_plays_as_the_nearest_of_one_to_three_and_the_win_records_that(string stored, int played)
    {
        new FixtureLevel().Start(level: 2, difficulty: stored, levelCount: 3);
        var recorded = new List<(string Id, int Level)>();
        GameManager.instance!.AddIdComplexity = (id, level) => recorded.Add((id, level));
        Assert.Equal(played, GameManager.instance!.TotalPrisoner);

        GameManager.instance!.LevelCompleted();

        // Comparing the whole list also proves that the win reported once. The 3 beside the
        // difficulty is the level number, index 2 plus one.
        Assert.Equal([(played.ToString(System.Globalization.CultureInfo.InvariantCulture), 3)], recorded);
    }
}

/// <summary>
/// Covers the hint shown when the released prisoners have stopped short of the exit. It offers a
/// retry but must not decide the level.
/// </summary>
public class DeadEndTests
{
    private static (HeadlessHost Host, DeadEndHint Hint, GameObject Retry) Level(string difficulty)
    {
        var host = new FixtureLevel().Start(difficulty: difficulty);
        var line = host.World.CreateObject("Line");
        var retry = host.World.CreateObject("Retry");
        retry.AddComponent<Image>().Color = new Color(0.8f, 0.4f, 0.2f);
        var hint = host.World.CreateObject("DeadEndHint").AddComponent<DeadEndHint>();
        hint.Line = line;
        hint.Retry = retry;
        // The hint needs this frame to hide the line, which is active when created; the tests rely
        // on it being hidden before anyone walks.
        host.Frame();
        return (host, hint, retry);
    }

    /// <summary>
    /// In the last row one of three prisoners is released. Those still waiting at the start must
    /// not hold the hint back.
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
        // The setup gives the retry object an Image but no pulse, so finding one here means that
        // the hint added it.
        var pulse = retry.GetComponent<ButtonPulse>();
        Assert.NotNull(pulse);
        var before = retry.GetComponent<Image>()!.Color;
        host.Advance(0.3f);
        Assert.NotEqual(before, retry.GetComponent<Image>()!.Color);

        // Three seconds is longer than the two-second delay before GameOver, so a loss started by
        // the hint would show by now.
        host.Advance(3f);
        Assert.False(GameManager.instance!.isGameEnd);
        Assert.Equal("Game", host.ActiveScene);
        Assert.False(GameManager.instance!.RedAlert!.ActiveSelf);
    }

    [Fact]
    public void A_prisoner_still_walking_or_one_in_the_exit_brings_no_line()
    {
        var (host, hint, _) = Level("2");
        host.DrawStraightRoute(toZ: 9f);
        host.Release();
        host.Advance(0.5f);
        host.Release();
        // The wait ends on either outcome, so a hint shown too early, while the second prisoner is
        // still walking or the first is waiting in the exit, is caught by the checks below.
        Assert.True(host.RunUntil(() => host.ActiveScene != "Game" || hint.Shown, 20f));
        Assert.Equal("GameWin", host.ActiveScene);
        Assert.False(hint.Shown);
    }

    [Fact]
    public void The_line_waits_for_the_time_a_finish_zone_needs()
    {
        var (host, hint, _) = Level("1");
        host.DrawStraightRoute(toZ: 2f);
        host.Release();
        var follower = host.Prisoner(0).GetComponent<WaypointFollower>()!;
        Assert.True(host.RunUntil(() => follower.Finished, 5f));
        // A prisoner standing in a finish zone might still be about to count, so the hint must
        // stay hidden for that whole time after the walk ends and appear once the grace period has
        // passed too.
        host.Advance(host.Prisoner(0).GetComponent<parked>()!.necessaryTime);
        Assert.False(hint.Shown);
        host.Advance(DeadEndHint.Grace + 0.1f);
        Assert.True(hint.Shown);
    }
}
