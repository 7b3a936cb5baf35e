/*
 * These tests check how a WaypointPath takes, keeps and measures its waypoints, whether they come
 * as points through Create or as transforms through SetWaypoints. Fewer than two leave the path
 * empty, since one point makes no segment to walk.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Motion;

namespace Chalkline.Tests.Engine.Motion;

public class WaypointPathTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    public void A_path_keeps_its_waypoints_only_when_given_at_least_two(int given, int kept)
    {
        var host = TestWorld.WithScene(_ => { });
        // Take gives the first points of Hook in order, so the same array serves as the expected
        // result.
        var points = MotionFixtures.Hook.Take(given).ToArray();

        var path = WaypointPath.Create(host.World, "Route", points);

        Assert.Equal(kept, path.Count);
        for (var i = 0; i < kept; i++)
        {
            Assert.Equal(points[i], path.PositionOf(i));
        }
    }

    [Fact]
    public void Waypoints_become_children_of_the_path_in_order_and_move_with_it()
    {
        var host = TestWorld.WithScene(_ => { });
        var w = host.World;
        var pathObject = w.CreateObject("Route");
        pathObject.Transform.Position = new Vector3(1, 0, 1);
        var path = pathObject.AddComponent<WaypointPath>();
        var a = w.CreateObject("A").Transform;
        var b = w.CreateObject("B").Transform;
        a.Position = new Vector3(2, 0, 0);
        b.Position = new Vector3(2, 0, 5);

        // Given in the order B, A to show that the list decides and not the order of creation.
        // Becoming children keeps their world positions, although the path stands at (1, 0, 1);
        // the length is the 5 units between them.
        path.SetWaypoints([b, a]);

        Assert.Same(pathObject.Transform, a.Parent);
        Assert.Equal(new[] { "B", "A" }, path.Waypoints.Select(t => t.GameObject.Name));
        Assert.Equal(new Vector3(2, 0, 5), path.PositionOf(0));
        Assert.Equal(5f, path.Length, 4);

        // The path moves 10 units in x and its children go with it, from 2 to 12.
        pathObject.Transform.Position = new Vector3(11, 0, 1);

        Assert.Equal(new Vector3(12, 0, 5), path.PositionOf(0));
    }

    [Fact]
    public void Giving_a_path_too_few_waypoints_empties_it()
    {
        var host = TestWorld.WithScene(_ => { });
        var path = WaypointPath.Create(host.World, "Route", MotionFixtures.Hook);

        // Replaces the waypoints of Hook; the refused list must not leave the old ones in place.
        path.SetWaypoints([host.World.CreateObject("Lonely").Transform]);

        Assert.Equal(0, path.Count);
        Assert.Equal(0f, path.Length);
    }
}
