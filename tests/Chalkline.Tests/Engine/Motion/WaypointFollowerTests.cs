/*
 * These tests check how a WaypointFollower walks a WaypointPath: distance covered, stopping,
 * patrols, pausing, changing paths and turning to face the way. Most of them call Walker, which
 * builds a world with a path and a follower and starts the walk, then run the host and compare the
 * position with speed times time measured along the route. The shared route Hook goes from (0, 0,
 * 0) to (4, 0, 0), (4, 0, 3) and (0, 0, 3), 11 units in all, and the expected positions depend on
 * it. The follower is also tested with an InitialPath that it has to pick up by itself when the
 * scene starts.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Motion;
using static Chalkline.Tests.Engine.Motion.MotionFixtures;

namespace Chalkline.Tests.Engine.Motion;

public class WaypointFollowerTests
{
    /// <summary>
    /// Without a start the walker stands at the origin, which is also the first waypoint of Hook,
    /// so the distance walked counts from zero whether or not it has to move to the path.
    /// </summary>
    private static (HeadlessHost Host, WaypointFollower Follower, WaypointPath Path) Walker(
        float speed, float frameTime = 0.125f, LoopMode mode = LoopMode.Once, bool moveToPath = false, Vector3? start = null)
    {
        var host = TestWorld.WithScene(_ => { }, frameTime: frameTime);
        var path = WaypointPath.Create(host.World, "Route", Hook);
        var walker = host.World.CreateObject("Walker");
        walker.Transform.Position = start ?? Vector3.Zero;
        var follower = walker.AddComponent<WaypointFollower>();
        follower.Speed = speed;
        follower.Mode = mode;
        follower.MoveToPath = moveToPath;
        // Called last, so that speed, mode and MoveToPath are in place when the walk begins.
        follower.SetPath(path);
        return (host, follower, path);
    }

    /// <summary>
    /// The distance is laid along the segments of 4, 3 and 4 units. 2 · 2.5 = 5 units is the whole
    /// first segment and 1 of the second, giving (4, 1). 10 units are 4 + 3 and 3 of the last,
    /// giving (1, 3). What a frame has left at a corner must be spent on the next segment, or the
    /// long-frame rows fall short.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0.125f, 2f, 0f)]
    [InlineData(2f, 2.5f, 0.125f, 4f, 1f)] // round the first corner
    [InlineData(2f, 4f, 0.125f, 3f, 3f)] // round both corners
    [InlineData(3f, 1.5f, 1f / 60f, 4f, 0.5f)]
    [InlineData(10f, 0.5f, 0.25f, 4f, 1f)] // the second frame crosses the corner
    [InlineData(10f, 1f, 0.25f, 1f, 3f)] // a frame that crosses a corner and the next one too
    public void It_covers_speed_times_time_along_the_polyline(float speed, float seconds, float frameTime, float x, float z)
    {
        var (host, follower, _) = Walker(speed, frameTime);

        host.Run(seconds);

        Near(new Vector3(x, 0, z), follower.Transform.Position);
        Assert.True(follower.IsMoving);
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(1f / 60f)]
    public void Once_it_stops_exactly_on_the_last_waypoint_without_overshooting(float frameTime)
    {
        // 11 units at 3 per second end between frames: the last frame has distance to spare.
        var (host, follower, _) = Walker(3f, frameTime);
        host.Advance(3.5f);
        // 3.5 s at 3 units a second is 10.5 units, half a unit before the end. The tolerance of
        // 0.06 leaves room for being one 1/60 s frame off, which is 0.05 units.
        Near(new Vector3(0.5f, 0, 3), follower.Transform.Position, 0.06f);
        Assert.False(follower.Finished);

        host.Advance(0.25f);

        // Another 0.25 s is worth 0.75 units with only 0.5 left. The surplus is dropped and the
        // position is compared exactly, so it must be set to the waypoint and not just come near
        // it.
        Assert.Equal(new Vector3(0, 0, 3), follower.Transform.Position);
        Assert.True(follower.Finished);
        Assert.False(follower.IsMoving);
        // The index stays on the last of the four waypoints and does not run past it.
        Assert.Equal(3, follower.CurrentIndex);

        host.Run(1f);
        Assert.Equal(new Vector3(0, 0, 3), follower.Transform.Position);
    }

    /// <summary>
    /// Both parts add up along the route: 2 · 1 + 4 · 1 = 6 units is (4, 2), and 4 · 0.5 + 0.5 · 2
    /// = 3 units is (3, 0). A change of speed that began the segment again would lose the first
    /// part.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 4f, 1f, 4f, 2f)]
    [InlineData(1f, 2f, 3f, 1f, 4f, 1f)]
    [InlineData(4f, 0.5f, 0.5f, 2f, 3f, 0f)]
    [InlineData(2f, 1f, 0f, 3f, 2f, 0f)] // speed 0 stands still
    public void ChangeSpeed_mid_segment_goes_on_from_there_at_the_new_speed(float v1, float t1, float v2, float t2, float x, float z)
    {
        var (host, follower, _) = Walker(v1);
        host.Run(t1);

        follower.ChangeSpeed(v2);
        host.Run(t2);

        Assert.Equal(v2, follower.Speed);
        Near(new Vector3(x, 0, z), follower.Transform.Position);
    }

    [Fact]
    public void Pause_holds_it_exactly_where_it_is_and_Resume_goes_on_from_there()
    {
        var (host, follower, _) = Walker(2f);
        host.Run(1.25f);
        var held = follower.Transform.Position;

        follower.Pause();
        host.Run(2f);

        Assert.Equal(held, follower.Transform.Position);
        Assert.True(follower.IsPaused);
        // A paused walker does not count as moving, though its walk is not over.
        Assert.False(follower.IsMoving);

        follower.Resume();
        host.Run(1f);

        Assert.False(follower.IsPaused);
        Assert.True(follower.IsMoving);
        // 2.5 units before the pause and 2 after it make 4.5, which is half a unit past the first
        // corner.
        Near(new Vector3(4, 0, 0.5f), follower.Transform.Position);
    }

    [Fact]
    public void Stop_ends_the_movement_where_it_stands_and_forgets_the_progress()
    {
        var (host, follower, path) = Walker(2f);
        host.Run(2.5f);

        follower.Stop();
        host.Run(1f);
        // Stop is not a pause: there is nothing left to resume, so the second run must not move it
        // from (4, 0, 1).
        follower.Resume();
        host.Run(1f);

        Near(new Vector3(4, 0, 1), follower.Transform.Position);
        Assert.False(follower.IsMoving);
        Assert.False(follower.IsPaused);
        Assert.Equal(0, follower.CurrentIndex);
        Assert.Same(path, follower.Path);

        // Started again, it walks back to the first waypoint, not on from the corner.
        follower.MoveToPath = true;
        follower.SetPath(path);
        host.Run(1f);
        // The first waypoint is √17, about 4.12 units, away, so after 1 s the walker is still on
        // the straight line towards it, 2 units from where it stopped.
        Near(new Vector3(4, 0, 1) + (Vector3.Normalize(new Vector3(-4, 0, -1)) * 2f), follower.Transform.Position);
    }

    /// <summary>
    /// Take the distance modulo the round. Loop at 16.5 s: 33 units are two rounds of 14 and 5
    /// more, giving (4, 1). PingPong at 8 s: 16 units are 11 out and 5 back, 4 to the corner (4, 3)
    /// and 1 beyond it, giving (4, 2). In the long-frame rows a single step has to pass many
    /// waypoints and still keep the remainder.
    /// </summary>
    [Theory]
    // Loop: 4 + 3 + 4, then 3 back to the start; 14 units a round.
    [InlineData(LoopMode.Loop, 2f, 0.125f, 6.5f, 0f, 1f)]
    [InlineData(LoopMode.Loop, 2f, 0.125f, 7f, 0f, 0f)]
    [InlineData(LoopMode.Loop, 2f, 0.125f, 8f, 2f, 0f)]
    [InlineData(LoopMode.Loop, 2f, 0.125f, 16.5f, 4f, 1f)]
    // PingPong: 11 units out, 11 back.
    [InlineData(LoopMode.PingPong, 2f, 0.125f, 6f, 1f, 3f)]
    [InlineData(LoopMode.PingPong, 2f, 0.125f, 8f, 4f, 2f)]
    [InlineData(LoopMode.PingPong, 2f, 0.125f, 11f, 0f, 0f)]
    [InlineData(LoopMode.PingPong, 2f, 0.125f, 12f, 2f, 0f)]
    // Long frames that take the patrol round once or several times.
    [InlineData(LoopMode.Loop, 58f, 0.25f, 0.25f, 0.5f, 0f)] // 14.5 units in a frame
    [InlineData(LoopMode.Loop, 58f, 0.25f, 1f, 2f, 0f)] // 58 units: four rounds and 2
    [InlineData(LoopMode.Loop, 200f, 0.25f, 0.25f, 3f, 3f)] // 50 units in a frame: three rounds and 8
    [InlineData(LoopMode.Loop, 200f, 0.25f, 0.5f, 2f, 0f)] // 100 units: seven rounds and 2
    [InlineData(LoopMode.PingPong, 58f, 0.25f, 0.25f, 3.5f, 3f)] // out and 3.5 back
    [InlineData(LoopMode.PingPong, 200f, 0.25f, 0.25f, 4f, 2f)] // 50 units: two rounds and 6
    public void Patrols_go_round_or_back_and_forth(LoopMode mode, float speed, float frameTime, float seconds, float x, float z)
    {
        var (host, follower, _) = Walker(speed, frameTime, mode);

        host.Run(seconds);

        Near(new Vector3(x, 0, z), follower.Transform.Position);
        Assert.True(follower.IsMoving);
        Assert.False(follower.Finished);
    }

    /// <summary>
    /// The round is 0 units long, so no amount of walking uses up a frame's distance. A step that
    /// went on until the distance was spent would hang here instead of failing.
    /// </summary>
    [Fact]
    public void A_patrol_whose_waypoints_all_coincide_stands_on_them()
    {
        var host = TestWorld.WithScene(_ => { }, frameTime: 0.125f);
        var spot = new Vector3(1, 0, 1);
        var path = WaypointPath.Create(host.World, "Post", [spot, spot, spot]);
        var follower = host.World.CreateObject("Guard").AddComponent<WaypointFollower>();
        follower.Mode = LoopMode.Loop;
        follower.SetPath(path);

        host.Run(1f);

        Assert.Equal(spot, follower.Transform.Position);
        // The patrol stays in progress even though the position cannot change.
        Assert.True(follower.IsMoving);
    }

    /// <summary>
    /// The walker starts 4 units before the path. Walking there takes 2 s, and at 3 s it is 2 units
    /// into the first segment; without MoveToPath it stands on the first waypoint at 0 s.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f, -4f)]
    [InlineData(true, 1f, 0f, -2f)]
    [InlineData(true, 2f, 0f, 0f)]
    [InlineData(true, 3f, 2f, 0f)]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 1f, 2f, 0f)]
    public void SetPath_walks_to_the_first_waypoint_or_appears_on_it(bool moveToPath, float seconds, float x, float z)
    {
        var (host, follower, _) = Walker(2f, moveToPath: moveToPath, start: new Vector3(0, 0, -4));

        host.Run(seconds);

        Near(new Vector3(x, 0, z), follower.Transform.Position);
    }

    /// <summary>
    /// CurrentIndex names the waypoint being headed for. After 1 s, 2 of the 4 units to the path
    /// are done and it is 0; after 2.5 s the walker is 1 unit past the first waypoint and it is 1.
    /// </summary>
    [Fact]
    public void On_the_way_to_the_path_it_heads_for_the_first_waypoint()
    {
        var (host, follower, _) = Walker(2f, moveToPath: true, start: new Vector3(0, 0, -4));

        host.Run(1f);
        Assert.Equal(0, follower.CurrentIndex);
        host.Run(1.5f);
        Assert.Equal(1, follower.CurrentIndex);
    }

    [Fact]
    public void SetPath_on_a_moving_follower_starts_the_new_path_from_its_first_waypoint()
    {
        var (host, follower, _) = Walker(2f);
        host.Run(1f);
        var other = WaypointPath.Create(host.World, "Other", [new Vector3(2, 0, 2), new Vector3(2, 0, 10)]);

        // MoveToPath is off here, so the follower goes from (2, 0, 0) straight to (2, 0, 2) and
        // then walks 1.5 · 2 = 3 units, to z = 5.
        follower.SetPath(other);
        host.Run(1.5f);

        Assert.Same(other, follower.Path);
        Assert.Equal(2, follower.WaypointCount);
        Near(new Vector3(2, 0, 5), follower.Transform.Position);
    }

    [Fact]
    public void A_path_without_waypoints_is_taken_but_not_walked()
    {
        var (host, follower, _) = Walker(2f);
        host.Run(1f);
        // A path keeps no waypoints when given fewer than two, so this single point leaves it
        // empty. Taking it ends the walk in progress, and the follower neither continues on the
        // old route nor goes to (9, 0, 9).
        var empty = WaypointPath.Create(host.World, "Empty", [new Vector3(9, 0, 9)]);

        follower.SetPath(empty);
        host.Run(1f);

        Assert.Same(empty, follower.Path);
        Assert.Equal(0, follower.WaypointCount);
        Assert.False(follower.IsMoving);
        Near(new Vector3(2, 0, 0), follower.Transform.Position);
    }

    [Theory]
    [InlineData(true, 2f, 0f)]
    [InlineData(false, 0f, 0f)]
    public void A_patrol_set_up_before_the_scene_starts_begins_on_start(bool playOnStart, float x, float z)
    {
        WaypointFollower? follower = null;
        var host = TestWorld.WithScene(w =>
        {
            var path = WaypointPath.Create(w, "Patrol", Hook);
            follower = w.CreateObject("Guard").AddComponent<WaypointFollower>();
            follower.Transform.Position = Vector3.Zero;
            // SetPath is not called here: the follower has to start on this path by itself, and
            // only when PlayOnStart is set.
            follower.InitialPath = path;
            follower.PlayOnStart = playOnStart;
            follower.Mode = LoopMode.Loop;
            follower.Speed = 2f;
        }, frameTime: 0.125f);

        host.Run(1f);

        Near(new Vector3(x, 0, z), follower!.Transform.Position);
        Assert.Equal(playOnStart, follower.IsMoving);
    }

    [Fact]
    public void It_turns_smoothly_to_face_the_way_it_walks()
    {
        // At 2.1 units a second the corner, 4 units on, is passed within frame 115.
        var (host, follower, _) = Walker(2.1f, frameTime: 1f / 60f);
        // Long enough to finish the first turn, from facing +z to facing +x: 90° at 12° a frame
        // takes 8 frames.
        host.Frames(60);
        NearAngle(90f, Heading(follower.Transform.Forward));

        // 720° a second is 12° a frame.
        host.Frames(55);
        // The frame that passes the corner already turns towards the new segment, so after frame
        // 115 the heading is 90 − 12 = 78°.
        NearAngle(78f, Heading(follower.Transform.Forward));
        host.Frames(1);
        NearAngle(66f, Heading(follower.Transform.Forward));

        // Ten more frames could turn 120° with only 66° left, so this checks that the turn ends on
        // the new heading and does not swing past it.
        host.Frames(10);
        NearAngle(0f, Heading(follower.Transform.Forward));
    }

    /// <summary>
    /// After 115 frames the corner has just been passed. Snapping gives the new heading of 0° at
    /// once, smooth turning has made one step of 12° from 90°, and without FaceDirection the 45° it
    /// was built with remains.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0f)]
    [InlineData(true, false, 78f)]
    [InlineData(false, false, 45f)] // never turned: still as built
    public void Facing_can_snap_or_be_left_alone(bool faceDirection, bool snap, float heading)
    {
        var host = TestWorld.WithScene(_ => { }, frameTime: 1f / 60f);
        var path = WaypointPath.Create(host.World, "Route", Hook);
        var walker = host.World.CreateObject("Walker");
        walker.Transform.Rotation = MathUtil.FromEuler(0, 45, 0);
        var follower = walker.AddComponent<WaypointFollower>();
        follower.FaceDirection = faceDirection;
        follower.SnapRotation = snap;
        follower.Speed = 2.1f;
        follower.MoveToPath = false;
        follower.SetPath(path);

        host.Frames(115);

        // Checks the setting first: short of the corner, the expected headings would mean nothing.
        Assert.True(follower.Transform.Position.Z > 0f, "past the corner");
        NearAngle(heading, Heading(follower.Transform.Forward), 0.05f);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_speed_that_is_no_speed_is_refused(float speed)
    {
        var (_, follower, _) = Walker(2f);

        Assert.Throws<ArgumentOutOfRangeException>(() => follower.ChangeSpeed(speed));
        // A refused value must leave the old speed in force. Zero is not among the refused values,
        // since it makes the walker stand still.
        Assert.Equal(2f, follower.Speed);
    }

    [Fact]
    public void A_destroyed_path_stops_its_follower()
    {
        var (host, follower, path) = Walker(2f);
        host.Run(1f);

        // Only the path's object is destroyed and the follower is not told, so it has to notice by
        // itself and stay at the 2 units walked so far.
        host.World.Destroy(path.GameObject);
        host.Run(1f);

        Assert.False(follower.IsMoving);
        Near(new Vector3(2, 0, 0), follower.Transform.Position);
    }
}
