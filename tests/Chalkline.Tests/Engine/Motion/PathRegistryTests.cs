/*
 * Checks how waypoint paths are registered by name in their world: a taken name gets a numbered
 * suffix, and a name becomes free again when its path goes. Paths are created through
 * WaypointPath.Create and looked up through World.Paths. Removal is tried by loading another
 * scene, by destroying the path's object and by destroying the component alone.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Motion;

namespace Chalkline.Tests.Engine.Motion;

public class PathRegistryTests
{
    private static readonly Vector3[] Line = [Vector3.Zero, Vector3.UnitX];

    /// <summary>
    /// The suffix counts up until a free name is found. In the last case the third path asks for
    /// "Route", finds both "Route" and "Route (1)" taken, and becomes "Route (2)".
    /// </summary>
    [Theory]
    [InlineData(new[] { "Route" }, new[] { "Route" })]
    [InlineData(new[] { "Route", "Route" }, new[] { "Route", "Route (1)" })]
    [InlineData(new[] { "Route", "Route", "Route" }, new[] { "Route", "Route (1)", "Route (2)" })]
    [InlineData(new[] { "Route", "Patrol", "Route" }, new[] { "Route", "Patrol", "Route (1)" })]
    // A name that looks like a renamed one is taken like any other.
    [InlineData(new[] { "Route (1)", "Route", "Route" }, new[] { "Route (1)", "Route", "Route (2)" })]
    public void The_first_path_keeps_its_name_and_later_ones_get_a_new_unique_name_their_object_bears(string[] names, string[] registered)
    {
        var host = TestWorld.WithScene(_ => { });
        // ToArray creates the paths once and in order. Left lazy, the query would create a new set
        // each time an assertion enumerated it.
        var paths = names.Select(n => WaypointPath.Create(host.World, n, Line)).ToArray();

        Assert.Equal(registered, paths.Select(p => p.RegisteredName));
        Assert.Equal(registered, paths.Select(p => p.GameObject.Name));
        Assert.Equal(names.Length, host.World.Paths.Count);
        foreach (var p in paths)
        {
            Assert.Same(p, host.World.Paths.Get(p.RegisteredName));
        }
    }

    [Fact]
    public void Paths_of_an_unloaded_scene_drop_out_and_free_their_names()
    {
        var world = new World();
        world.Scenes.Register("First", w => WaypointPath.Create(w, "Route", Line));
        world.Scenes.Register("Empty", _ => { });
        world.Scenes.Register("Second", w => WaypointPath.Create(w, "Route", Line));
        var host = new Chalkline.Engine.Hosting.HeadlessHost(world);
        host.LoadScene("First");
        var first = world.Paths.Get("Route");
        Assert.NotNull(first);

        host.LoadScene("Empty");
        Assert.Null(world.Paths.Get("Route"));
        Assert.Equal(0, world.Paths.Count);

        host.LoadScene("Second");
        var second = world.Paths.Get("Route");
        Assert.NotNull(second);
        // The name is the same, but it must lead to the new scene's path and not to a leftover of
        // the first.
        Assert.NotSame(first, second);
        Assert.Equal("Route", second.GameObject.Name);
    }

    /// <summary>
    /// Without a frame in between, the new path is created while the old object still awaits its
    /// removal at the end of the frame; with one, that removal is already over.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_path_drops_out_at_once_and_frees_its_name(bool frameBetween)
    {
        var host = TestWorld.WithScene(_ => { });
        var w = host.World;
        var old = WaypointPath.Create(w, "Route", Line);

        w.Destroy(old.GameObject);
        if (frameBetween)
        {
            host.Frame();
        }

        Assert.False(w.Paths.Contains("Route"));
        var fresh = WaypointPath.Create(w, "Route", Line);
        Assert.Equal("Route", fresh.RegisteredName);
        Assert.Same(fresh, w.Paths.Get("Route"));

        // The old path's late removal must not take the new one with it.
        host.Frame();
        Assert.Same(fresh, w.Paths.Get("Route"));
    }

    [Fact]
    public void Destroying_the_path_component_alone_drops_it_out()
    {
        var host = TestWorld.WithScene(_ => { });
        var path = WaypointPath.Create(host.World, "Route", Line);

        // The path's object stays in the world here, so the entry has to go with the component and
        // not with its object.
        host.World.Destroy(path);
        host.Frame();

        Assert.Null(host.World.Paths.Get("Route"));
        Assert.Equal(0, host.World.Paths.Count);
    }
}
