/*
 * Follows a route from the finger to the end of the level. PathCreator samples a drag that begins
 * on the start object into points, turns them into the "CellPath" waypoints and sets Ready; from
 * then on each touch lets PrisonerControl send the next prisoner along that path. The tests drag
 * over floor positions, then inspect the points, the path and the followers, or run on to the win.
 * The route has to exist before a release has any effect, and the first one stays for the whole
 * level.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Motion;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Tests.Game.LevelPlay;

public class RouteAndReleaseTests
{
    /// <summary>
    /// Every waypoint must be a child of the path, be named by its index, lie further than
    /// MinimumSpacing from the one before and advance along the corridor.
    /// </summary>
    [Fact]
    public void A_drawing_from_the_start_object_becomes_a_named_path_of_sampled_waypoints()
    {
        var host = new FixtureLevel().Start();
        host.DrawStraightRoute();

        var path = host.World.FindActive("CellPath")!;
        var waypoints = path.GetComponent<WaypointPath>()!;
        Assert.True(PathCreator.instance!.Ready);
        Assert.True(waypoints.Count >= 15);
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
    /// One count stays just inside the reserve and the other needs 20 waypoints more, which must be
    /// named into the same path, in order, like the reserved ones.
    /// </summary>
    [Theory]
    [InlineData(PathCreator.ReservedWaypoints - 1)]
    [InlineData(PathCreator.ReservedWaypoints + 20)]
    public void A_route_within_or_beyond_the_reserved_waypoints_keeps_every_point_in_order(int count)
    {
        // A zigzag across the corridor: each point a unit from the last, so none is skipped.
        var host = new FixtureLevel().Start();
        var drag = new List<Vector3>();
        for (var i = 0; i < count; i++)
        {
            // Side steps of one unit exceed the spacing however small the Z step gets. The drag
            // opens at (-1, 0, 0), which still has to touch the start object for drawing to begin.
            drag.Add(new Vector3(i % 2 == 0 ? -1f : 0f, 0, 10f * i / count));
        }

        host.Drag(drag);

        var path = host.World.FindActive("CellPath")!.GetComponent<WaypointPath>()!;
        var sampled = PathCreator.instance!.points;
        Assert.Equal(count, sampled.Count);
        Assert.Equal(count, path.Count);
        for (var i = 0; i < count; i++)
        {
            Assert.True(Vector3.Distance(sampled[i], path.PositionOf(i)) < 1e-4f, $"waypoint {i}");
            Assert.Equal(path.Transform, path.Waypoints[i].Parent);
        }
    }

    /// <summary>
    /// The second drag ends at z = 4, so a replaced or extended route would show in its last
    /// position. The prisoner must also be walking the very same path object.
    /// </summary>
    [Fact]
    public void A_second_drawing_leaves_the_first_route_in_use()
    {
        var host = new FixtureLevel().Start();
        host.DrawStraightRoute();
        var first = host.World.FindActive("CellPath")!.GetComponent<WaypointPath>()!;
        var firstEnd = first.PositionOf(first.Count - 1);
        host.DrawStraightRoute(toZ: 4f);

        Assert.Same(first, host.World.FindActive("CellPath")!.GetComponent<WaypointPath>());
        Assert.Equal(firstEnd, first.PositionOf(first.Count - 1));
        host.Release();
        host.Frames(5);
        Assert.Same(first, host.Prisoner(0).GetComponent<WaypointFollower>()!.Path);
    }

    /// <summary>
    /// The limit itself is excluded: a point exactly 0.5 away is dropped and leaves only the first,
    /// while 0.51 is kept.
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
    /// Distance is measured from the last point kept, not from the last finger position. In the
    /// third row 0.2 and 0.45 are both within 0.5 of 0, so one point remains.
    /// </summary>
    public static TheoryData<float[]> StrayTouches => new()
    {
        new[] { 0f },
        new[] { 0f, 0.3f },
        new[] { 0f, 0.2f, 0.45f },
    };

    /// <summary>
    /// A failed touch has to reset the drawing state completely: drawing off, paint hidden, no
    /// path. The second half shows that nothing was left behind, as a normal route and one release
    /// win the level.
    /// </summary>
    [Theory]
    [MemberData(nameof(StrayTouches))]
    public void A_touch_on_the_start_object_that_draws_under_two_points_makes_no_route_and_the_next_drawing_does(float[] zs)
    {
        var host = new FixtureLevel().Start(difficulty: "1");
        host.Drag(zs.Select(static z => new Vector3(0, 0, z)).ToList());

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
        // The painter is attached ahead of the first drawing, so its stroke count afterwards is
        // the baseline for the second gesture.
        var painter = PathCreator.instance!.Paint!.AddComponent<RoutePainter>();
        host.DrawStraightRoute(toZ: 10f);
        var strokes = painter.Strokes.Count;

        // The pointer is moved by hand, a frame at a time, so that the paint object can be checked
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
        // The gesture itself released the first prisoner, and he got the original route, ending at
        // z = 10.
        var follower = host.Prisoner(0).GetComponent<WaypointFollower>()!;
        Assert.Equal("CellPath", follower.Path!.GameObject.Name);
        Assert.Equal(10f, follower.Path!.PositionOf(follower.Path.Count - 1).Z, 2);
    }

    /// <summary>
    /// Points are kept at 0, 0.6, 1.2 and 1.8. Lifting at 2.1, only 0.3 further, moves the last
    /// waypoint from 1.8 to 2.1 and the count stays 4. Lifting at 2.5 is 0.7 further and adds a
    /// fifth. In the third row 2.1 and 2.25 are both too close, so the last waypoint ends at 2.25.
    /// </summary>
    [Theory]
    // Finger positions along the corridor, then where the route's last waypoint must be and how many it has.
    [InlineData(new[] { 0f, 0.6f, 1.2f, 1.8f, 2.1f }, 2.1f, 4)]
    [InlineData(new[] { 0f, 0.6f, 1.2f, 1.8f, 2.5f }, 2.5f, 5)]
    [InlineData(new[] { 0f, 0.6f, 1.2f, 1.8f, 2.1f, 2.25f }, 2.25f, 4)]
    public void The_route_ends_where_the_finger_lifted(float[] zs, float lastZ, int count)
    {
        var host = new FixtureLevel().Start();
        host.Drag(zs.Select(static z => new Vector3(0, 0, z)).ToList());

        var path = host.World.FindActive("CellPath")!.GetComponent<WaypointPath>()!;
        Assert.Equal(count, path.Count);
        Assert.Equal(lastZ, path.PositionOf(path.Count - 1).Z, 3);
    }

    /// <summary>
    /// A follower with no waypoints has not been released. The fourth touch finds no prisoner left
    /// but still raises count to 4, so count tells touches, not prisoners sent.
    /// </summary>
    [Fact]
    public void Each_touch_after_the_route_releases_the_next_prisoner_in_child_order()
    {
        var host = new FixtureLevel().Start(difficulty: "3");
        host.DrawStraightRoute();
        var followers = Enumerable.Range(0, 3).Select(i => host.Prisoner(i).GetComponent<WaypointFollower>()!).ToArray();
        Assert.All(followers, f => Assert.Equal(0, f.WaypointCount));

        host.Release();
        Assert.True(followers[0].WaypointCount > 0);
        Assert.Equal(0, followers[1].WaypointCount);
        host.Release();
        host.Release();
        Assert.All(followers, f => Assert.True(f.WaypointCount > 0));
        host.Release();
        Assert.Equal(4, host.Prisoner(0).Transform.Parent!.GameObject.GetComponent<PrisonerControl>()!.count);
    }

    /// <summary>
    /// All three prisoner objects exist at each difficulty; those beyond the total are inactive and
    /// are not waited for.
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

    /// <summary>
    /// Both prisoners in play must arrive before the scene changes. The 32 stored is the award for
    /// index 0 with no coins picked up.
    /// </summary>
    [Fact]
    public void Prisoners_walk_the_route_and_the_level_is_won_when_all_in_play_have_arrived()
    {
        var host = new FixtureLevel().Start(difficulty: "2");
        host.DrawStraightRoute();
        host.Release();
        host.Advance(0.5f);
        host.Release();

        Assert.True(host.RunUntil(() => host.ActiveScene != "Game", 20f));
        Assert.Equal("GameWin", host.ActiveScene);
        Assert.Equal(32, PlayerPrefs.GetInt("Money"));
    }

    /// <summary>
    /// CarStopped(true) leaves the level undecided. The flag is then set by hand to stand for a
    /// decided level, and CarStopped(false) must still raise the red alert and load the lost scene
    /// about 2 s later.
    /// </summary>
    [Fact]
    public void The_outside_report_loses_even_a_decided_level_and_the_inside_one_does_nothing()
    {
        var host = new FixtureLevel().Start();
        PathCreator.instance!.CarStopped(true);
        Assert.False(GameManager.instance!.isGameEnd);
        GameManager.instance!.isGameEnd = true;
        PathCreator.instance!.CarStopped(false);
        Assert.True(GameManager.instance!.RedAlert!.ActiveSelf);
        host.Advance(2.05f);
        Assert.Equal("GameOver", host.ActiveScene);
    }
}
