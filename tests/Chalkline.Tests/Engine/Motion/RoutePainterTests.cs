/*
 * Drives a RoutePainter with simulated drags and checks the ink lines it leaves. A drag given in
 * world points becomes pointer positions through the camera; the painter casts rays back from them
 * and adds a point where a ray meets a surface on its layers. BuildBoard sets up the camera, floor
 * and painter, and Board wraps them in a host. The steady-frame test reuses BuildBoard, so changes
 * to it also affect the allocation check there.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using static Chalkline.Tests.Engine.Motion.MotionFixtures;

namespace Chalkline.Tests.Engine.Motion;

public class RoutePainterTests
{
    // A layer of the game's own, as a game would name it.
    private const int WallLayer = Layers.FirstFree + 4;

    // The floor's top face is at y = 0.1.
    private const float FloorTop = 0.1f;

    /// <summary>A camera looking straight down on a 20 × 20 floor, and a painter.</summary>
    internal static void BuildBoard(World w)
    {
        var camera = w.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 20, 0);
        // The view direction is parallel to the usual up axis, y, so z has to serve as the up
        // direction.
        camera.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var floor = w.CreateObject("Floor");
        // Centred on the origin, a height of 0.2 puts the top face at 0.1, which FloorTop must
        // match, and a width of 20 puts the edges at 10 and -10.
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 0.2f, 20);
        w.CreateObject("Painter").AddComponent<RoutePainter>();
    }

    private static (HeadlessHost Host, RoutePainter Painter) Board()
    {
        var host = TestWorld.WithScene(BuildBoard);
        return (host, host.World.FindComponent<RoutePainter>()!);
    }

    private static Vector2 OnFloor(HeadlessHost host, float x, float z) => host.FromWorld(new Vector3(x, FloorTop, z));

    private static Vector3[] Straight(float fromX, float toX, float step, float z = 0f)
    {
        // Both ends are included: from -3 to 3 in steps of 0.5 gives 12 + 1 = 13 points. Rounding
        // keeps the last point when the float quotient falls just short of a whole number.
        var count = (int)Math.Round((toX - fromX) / step) + 1;
        return Enumerable.Range(0, count).Select(i => new Vector3(fromX + (i * step), FloorTop, z)).ToArray();
    }

    [Fact]
    public void A_drag_leaves_ink_points_just_above_the_floor_where_it_went()
    {
        var (host, painter) = Board();
        var drag = Straight(-3f, 3f, 0.5f, z: 1.5f);

        host.Drag(drag);

        var stroke = Assert.Single(painter.Strokes);
        Assert.Equal(drag.Length, stroke.PositionCount);
        for (var i = 0; i < drag.Length; i++)
        {
            Near(drag[i] + new Vector3(0, painter.InkLift, 0), stroke.Points[i]);
        }
    }

    [Fact]
    public void A_stroke_is_a_chalk_white_unlit_line_on_its_own_root_object()
    {
        var (host, painter) = Board();

        host.Drag(Straight(0f, 1f, 0.5f));

        var stroke = Assert.Single(painter.Strokes);
        Assert.Equal("Ink", stroke.GameObject.Name);
        Assert.Null(stroke.Transform.Parent);
        Assert.Equal(0.28f, stroke.Width);
        Assert.Same(Shader.Unlit, stroke.Material.Shader);
        Assert.Equal(new Color(0.96f, 0.96f, 0.92f, 1f), stroke.Material.Color);
        Assert.Equal("chalk", stroke.Material.Texture);
    }

    /// <summary>
    /// Distance is measured from the last point kept, not from the last move. With spacing 0.15 and
    /// step 0.1, the points at 0, 0.2, 0.4 and so on to 1 stay, which makes 6; with spacing 0.45
    /// those at 0, 0.5 and 1 stay.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0.1f, 6)] // every second move is too close to the last point
    [InlineData(0.15f, 0.2f, 6)]
    [InlineData(0.45f, 0.1f, 3)]
    [InlineData(0f, 0.1f, 11)]
    public void Points_closer_than_the_spacing_to_the_last_one_are_left_out(float spacing, float step, int points)
    {
        var (host, painter) = Board();
        painter.Spacing = spacing;

        host.Drag(Straight(0f, 1f, step));

        var stroke = Assert.Single(painter.Strokes);
        Assert.Equal(points, stroke.PositionCount);
        for (var i = 1; i < stroke.PositionCount; i++)
        {
            Assert.True(Vector3.Distance(stroke.Points[i - 1], stroke.Points[i]) >= spacing);
        }
    }

    [Fact]
    public void Holding_the_pointer_still_adds_nothing_more()
    {
        var (host, painter) = Board();
        host.PointerDown(OnFloor(host, 1, 1));

        host.Frames(30);

        // The press itself adds the one point. The frames after it find the pointer at no distance
        // from that point, yet the stroke stays open.
        Assert.Equal(1, Assert.Single(painter.Strokes).PositionCount);
        Assert.True(painter.IsDrawing);
    }

    [Fact]
    public void Each_stroke_becomes_its_own_ink_line()
    {
        var (host, painter) = Board();

        host.Drag(Straight(-2f, 2f, 0.5f));
        host.Drag(Straight(-2f, 2f, 0.5f, z: 3f));

        Assert.Equal(2, painter.Strokes.Count);
        Assert.NotSame(painter.Strokes[0].GameObject, painter.Strokes[1].GameObject);
        // From -2 to 2 in steps of 0.5 is nine points, so neither stroke has taken points from the
        // other.
        Assert.All(painter.Strokes, s => Assert.Equal(9, s.PositionCount));
        Assert.Equal(2, host.World.Objects.Count(o => o.Name == "Ink"));
        Assert.False(painter.IsDrawing);
    }

    [Fact]
    public void A_stroke_stays_visible_after_the_painter_is_hidden()
    {
        var (host, painter) = Board();
        host.Drag(Straight(-2f, 2f, 0.5f));

        // Ink lies on root objects and not under the painter, so switching the painter off does
        // not hide it.
        painter.GameObject.SetActive(false);
        host.Frames(10);

        var stroke = Assert.Single(painter.Strokes);
        Assert.True(stroke.IsVisible);
        Assert.Equal(9, stroke.PositionCount);
    }

    [Fact]
    public void Nothing_is_painted_while_the_painter_is_hidden()
    {
        var (host, painter) = Board();
        painter.GameObject.SetActive(false);

        host.Drag(Straight(-2f, 2f, 0.5f));

        Assert.Empty(painter.Strokes);
        Assert.DoesNotContain(host.World.Objects, o => o.Name == "Ink");

        painter.GameObject.SetActive(true);
        host.Drag(Straight(-2f, 2f, 0.5f));
        Assert.Single(painter.Strokes);
    }

    /// <summary>
    /// The pointer stays down throughout. Points at x = 0 and 1 form the first stroke, the move to
    /// 2 is lost while the painter is hidden, and showing it again opens a second stroke at x = 3
    /// instead of joining the two.
    /// </summary>
    [Fact]
    public void Hiding_the_painter_mid_drag_ends_the_stroke()
    {
        var (host, painter) = Board();
        host.PointerDown(OnFloor(host, 0, 0));
        host.Frame();
        host.PointerMove(OnFloor(host, 1, 0));
        host.Frame();

        painter.GameObject.SetActive(false);
        host.PointerMove(OnFloor(host, 2, 0));
        host.Frame();
        painter.GameObject.SetActive(true);
        host.PointerMove(OnFloor(host, 3, 0));
        host.Frame();

        Assert.Equal(2, painter.Strokes.Count);
        Assert.Equal(2, painter.Strokes[0].PositionCount);
        Assert.Equal(1, painter.Strokes[1].PositionCount);
        Near(new Vector3(3, FloorTop + painter.InkLift, 0), painter.Strokes[1].Points[0]);
    }

    /// <summary>
    /// The floor is moved to WallLayer, so a mask takes ink if it has that layer's bit: the default
    /// raycast mask and the layer's own bit do, the Default layer's bit alone does not.
    /// </summary>
    [Theory]
    [InlineData(Layers.DefaultRaycastMask, 1)]
    [InlineData(1 << WallLayer, 1)]
    [InlineData(1 << Layers.Default, 0)]
    public void Only_surfaces_on_the_painted_layers_take_ink(int layerMask, int strokes)
    {
        var (host, painter) = Board();
        host.World.FindActive("Floor")!.Layer = WallLayer;
        painter.LayerMask = layerMask;

        host.Drag(Straight(-2f, 2f, 0.5f));

        Assert.Equal(strokes, painter.Strokes.Count);
    }

    [Fact]
    public void A_drag_off_the_floor_paints_only_the_part_on_it()
    {
        var (host, painter) = Board();

        // The floor ends at z = 10; the camera sees up to about z = 11.5.
        host.Drag([new(0, FloorTop, 8.5f), new(0, FloorTop, 9.5f), new(0, FloorTop, 10.5f), new(0, FloorTop, 11f)]);

        // The points at z = 8.5 and 9.5 lie on the floor and are kept; those at 10.5 and 11 are
        // past its edge, where the ray finds no surface.
        var stroke = Assert.Single(painter.Strokes);
        Assert.Equal(2, stroke.PositionCount);
        Near(new Vector3(0, FloorTop + painter.InkLift, 9.5f), stroke.Points[1]);
    }

    [Fact]
    public void Without_a_camera_nothing_is_painted()
    {
        var (host, painter) = Board();
        // The screen positions are worked out while the camera still exists, because the presses
        // below happen after it is gone.
        var from = OnFloor(host, 0, 0);
        var to = OnFloor(host, 2, 0);
        host.World.Destroy(host.World.FindActive("Main Camera"));
        host.Frame();

        host.PointerDown(from);
        host.Frame();
        host.PointerMove(to);
        host.Frame();

        Assert.Empty(painter.Strokes);
    }

    [Fact]
    public void ClearStrokes_removes_the_ink()
    {
        var (host, painter) = Board();
        host.Drag(Straight(-2f, 2f, 0.5f));
        // Taken beforehand, since clearing empties the list through which the ink could be
        // reached.
        var ink = painter.Strokes[0].GameObject;

        painter.ClearStrokes();
        // Lets the destruction finish, as objects leave the world at the end of a frame.
        host.Frame();

        Assert.Empty(painter.Strokes);
        Assert.True(ink.IsDestroyed);
    }
}
