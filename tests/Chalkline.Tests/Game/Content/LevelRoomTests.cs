/*
 * Checks the scene that a level's JSON turns into: theme colours, room props as obstacles, and the
 * cables between linked lasers. The tests start from one shared room text, and Spawn edits a
 * parsed copy of it, reads it as a level, builds a template and loads that into a new current
 * world. They then find objects by the names the builder gives them, so a change to that naming
 * breaks the lookups here. Expected colours and the cable width come from the game's own
 * constants, while footprints and cable points are written out as numbers.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Chalkline.Engine;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Game.Content;
using Chalkline.Game.Scenes;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.Content;

/// <summary>What a level's theme and its room props put in the scene.</summary>
public class LevelRoomTests
{
    /// <summary>
    /// It sets no theme and no lasers, so tests that need them add them through Spawn. The order of
    /// the props matters: the builder's object names end in the prop's place counted from one, so
    /// the hoop, second in the list, is found as "Hoop 2". Inserting or moving a prop renames those
    /// after it.
    /// </summary>
    private const string Room = """
        {
          "title": "Room",
          "floor": { "width": 10, "depth": 15 },
          "start": { "id": "cell", "name": "Cell", "center": [0, -6.2], "size": [3.4, 2.0] },
          "prisoners": { "speed": 2.5, "positions": [[-1, -6.5], [0, -6.5], [1, -6.5]] },
          "finishZones": [{ "id": "exit", "center": [0, 6.4], "size": [2.4, 1.4] }],
          "walls": [{ "id": "w", "from": [-4.8, 0], "to": [-2, 0] }],
          "props": [
            { "id": "table", "kind": "table", "at": [-3, -3] },
            { "id": "hoop", "kind": "hoop", "at": [3, -3], "yaw": 270 },
            { "id": "basket", "kind": "basket", "at": [-3, 3] },
            { "id": "washer", "kind": "washer", "at": [3, 3], "yaw": 90 },
            { "id": "desk", "kind": "desk", "at": [3, 5], "yaw": 180 }
          ],
          "hint": [[0, -5.7], [0, 6.4]],
          "solution": { "route": [[0, -5.7], [0, 6.4]], "releases": [0, 1, 2] }
        }
        """;

    /// <summary>
    /// Taken from the enum itself, so a newly added theme is tested without touching this list.
    /// </summary>
    public static TheoryData<LevelTheme> Themes() => new(Enum.GetValues<LevelTheme>());

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_theme_tints_the_floor_and_every_wall_and_leaves_the_cell_and_hazards_alone(LevelTheme theme)
    {
        // The level text is given the enum name in lower case, and the reader must map it back to
        // the same theme.
        var world = Spawn(json => json["theme"] = theme.ToString().ToLowerInvariant());
        var (floor, wall, texture) = LevelPrefabBuilder.RoomOf(theme);

        var floorMaterial = world.FindActive("Floor")!.GetComponent<MeshRenderer>()!.Material;
        Assert.Equal((floor, texture), (floorMaterial.Color, floorMaterial.Texture));
        Assert.Equal(wall, world.FindActive("Wall 1")!.GetComponent<MeshRenderer>()!.Material.Color);
        // The cell's colour is compared with a fixed palette entry rather than one from RoomOf, so
        // a theme that tinted the cell would fail here.
        Assert.Equal(Palette.CellFloor, world.FindActive("Cell")!.GetComponent<MeshRenderer>()!.Material.Color);
    }

    [Fact]
    public void Every_theme_is_a_room_of_its_own()
    {
        // GetValues returns the themes in ascending order of value, so rooms[0] is the lowest one.
        // That theme has to keep the plain palette colours for floor and wall.
        var rooms = Enum.GetValues<LevelTheme>().Select(LevelPrefabBuilder.RoomOf).ToArray();

        Assert.Equal(rooms.Length, rooms.Select(static r => r.Floor).Distinct().Count());
        Assert.Equal(rooms.Length, rooms.Select(static r => r.Wall).Distinct().Count());
        Assert.Equal((Palette.Floor, Palette.Wall), (rooms[0].Floor, rooms[0].Wall));
    }

    /// <summary>
    /// Sizes are in the prop's own frame, before turning: the desk stays 1.8 by 0.9 although it
    /// faces 180. A heading of 0 belongs to the props whose JSON has no yaw.
    /// </summary>
    public static TheoryData<string, float, float, float> SolidFootprints() => new()
    {
        // name, width across the heading, depth along it, the heading the room gave it
        { "Table 1", 2.0f, 0.9f, 0f },
        { "Hoop 2", 0.25f, 0.25f, 270f },
        { "Laundry Basket 3", 0.8f, 0.6f, 0f },
        { "Washer 4", 0.8f, 0.8f, 90f },
        { "Desk 5", 1.8f, 0.9f, 180f },
    };

    [Theory]
    [MemberData(nameof(SolidFootprints))]
    public void A_room_prop_blocks_the_way_like_a_wall_over_its_footprint_turned_to_its_heading(string name, float width, float depth, float yaw)
    {
        var world = Spawn(static _ => { });

        var prop = world.FindActive(name)!;
        var box = prop.GetComponent<BoxCollider>()!;
        // The tag, the layer and a non-trigger collider are compared together, because the prop
        // has to match a wall in all three.
        Assert.Equal(("Wall", GameLayers.Wall, false), (prop.Tag, prop.Layer, box.IsTrigger));
        Assert.Equal(width, box.Size.X, 3);
        Assert.Equal(depth, box.Size.Z, 3);
        var meshes = new List<MeshRenderer>();
        prop.GetComponentsInChildren(meshes);
        Assert.True(meshes.Count >= 2, "a room prop is more than one block");
        // The heading is checked by turning the X axis and comparing it with (cos yaw, -sin yaw)
        // on X and Z. A yaw of 90 gives (0, -1) and 270 gives (0, 1), so a turn in the wrong
        // direction is caught. The last argument of the comparisons allows for rounding at three
        // decimals.
        var across = Vector3.Transform(Vector3.UnitX, prop.Transform.Rotation);
        Assert.Equal(MathF.Cos(yaw * MathUtil.Deg2Rad), across.X, 3);
        Assert.Equal(-MathF.Sin(yaw * MathUtil.Deg2Rad), across.Z, 3);
    }

    [Fact]
    public void Linked_lasers_are_joined_by_one_cable_on_the_floor_between_their_nearest_posts()
    {
        // L1 and L2 name each other, which must still give one cable. L3 names L2 but not the
        // reverse, and one side is enough. L4 has no links and gets none.
        var world = Spawn(static json => json["lasers"] = JsonNode.Parse("""
            [
              { "id": "L1", "from": [-1, -2], "to": [1, -2], "links": ["L2"] },
              { "id": "L2", "from": [-1, 2], "to": [1, 2], "links": ["L1"] },
              { "id": "L3", "from": [2, 4], "to": [4, 4], "links": ["L2"] },
              { "id": "L4", "from": [-4, 4], "to": [-2, 4] }
            ]
            """));

        var cables = world.FindComponents<LineRenderer>().Where(static l => l.GameObject.Name.StartsWith("Cable", StringComparison.Ordinal)).ToArray();

        // The names are sorted before comparing, so the order in which the world returns
        // components does not matter. Within a name the ids are in order too: the link is declared
        // on L3, yet the cable is "Cable L2 L3".
        Assert.Equal(["Cable L1 L2", "Cable L2 L3"], cables.Select(static c => c.GameObject.Name).Order(StringComparer.Ordinal));
        var l2l3 = cables.Single(static c => c.GameObject.Name == "Cable L2 L3");
        // The posts of L2 at (1, 2) and L3 at (2, 4) are about 2.24 apart, and the next nearest
        // pair about 3.61. Points run in the order of the name, L2 first. L1 and L2 have two pairs
        // of posts equally near, 4 apart, so their end points are not compared.
        Assert.Equal([new Vector3(1, 0.01f, 2), new Vector3(2, 0.01f, 4)], l2l3.Points);
        Assert.All(cables, static c => Assert.Equal(LevelPrefabBuilder.CableWidth, c.Width));
    }

    /// <summary>
    /// Parses the room text anew on each call, so a change made by one test cannot reach another.
    /// The change runs on the JSON before the reader sees it, which sends added themes and lasers
    /// through the same parsing as the rest of the level.
    /// </summary>
    private static World Spawn(Action<JsonObject> change)
    {
        var json = JsonNode.Parse(Room)!.AsObject();
        change(json);
        var level = LevelReader.Parse("level01.json", json.ToJsonString());
        var template = LevelPrefabBuilder.Build(level, 0);
        var world = new World().MakeCurrent();
        // Registering only stores the callback under a name. The template is instantiated when the
        // scene of that name is loaded on the next line, so the order of the two calls matters.
        world.Scenes.Register("Template", w => w.Instantiate(template));
        world.LoadSceneNow("Template");
        return world;
    }
}
