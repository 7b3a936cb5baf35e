/*
 * Checks how see-through draws are reordered so that draws of one state run together without
 * changing what shows through what. SeeThroughOrder.Arrange takes a key and a screen rectangle per
 * draw and fills an array that names, for each place, the draw to make there. The table, the reach
 * test and the random test go through the local Arrange helper. The remaining tests cover where
 * such rectangles come from: the local boxes of the unit meshes, and ScreenBounds, which projects
 * a box to pixels.
 */
using System.Numerics;
using Chalkline.Desktop.Rendering;

namespace Chalkline.Tests.Desktop.Rendering;

public class SeeThroughOrderTests
{
    /// <summary>
    /// A square as (left, top, right, bottom), the form Overlap reads. Box(95, 0) is (95, 0, 105,
    /// 10) and so shares x 100 to 105 with Box(100, 0).
    /// </summary>
    private static Vector4 Box(float x, float y, float size = 10f) => new(x, y, x + size, y + size);

    private static int[] Arrange(long[] keys, Vector4[] bounds)
    {
        var order = new int[keys.Length];
        SeeThroughOrder.Arrange(keys, bounds, order);
        return order;
    }

    /// <summary>
    /// Each row holds a name, the keys, the rectangles and the expected order, which lists draw
    /// indices by place. In the nearest-run row draw 2 first joins draw 0, giving 0, 2, 1, 3; draw
    /// 4 then passes 3 and 1 and stops behind 2, giving 0, 2, 4, 1, 3.
    /// </summary>
    public static TheoryData<string, long[], Vector4[], int[]> Cases => new()
    {
        // Two of one state with an apart draw between: the later one moves up to join the first.
        { "joins past what it does not touch", [1, 2, 1], [Box(0, 0), Box(50, 0), Box(100, 0)], [0, 2, 1] },
        // The draw between covers the later one's pixels: it stays behind it.
        { "stays behind what it overlaps", [1, 2, 1], [Box(0, 0), Box(95, 0), Box(100, 0)], [0, 1, 2] },
        // Touching edges count as sharing a pixel.
        { "touching edges block", [1, 2, 1], [Box(0, 0), Box(90, 0), Box(100, 0)], [0, 1, 2] },
        // It passes the apart draws and stops at the nearest of its state, not the first.
        { "joins the nearest run", [1, 2, 1, 3, 1], [Box(0, 0), Box(0, 50), Box(50, 50), Box(100, 100), Box(200, 0)], [0, 2, 4, 1, 3] },
        // A figure's parts never move and never take a draw in among them.
        { "fixed draws stay", [SeeThroughOrder.Fixed, 2, SeeThroughOrder.Fixed], [Box(0, 0), Box(50, 0), Box(100, 0)], [0, 1, 2] },
        { "a run forms past a fixed draw it does not touch", [1, SeeThroughOrder.Fixed, 1], [Box(0, 0), Box(50, 0), Box(100, 0)], [0, 2, 1] },
        // A rectangle that is not a number counts as covering everything.
        { "not a number blocks", [1, 2, 1], [Box(0, 0), new Vector4(float.NaN), Box(100, 0)], [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Draws_move_up_into_a_run_only_past_draws_whose_pixels_they_do_not_share(string what, long[] keys, Vector4[] bounds, int[] expected)
    {
        // Compared inside Assert.True so that a failure names the row.
        Assert.True(expected.SequenceEqual(Arrange(keys, bounds)), what);
    }

    [Fact]
    public void A_draw_looks_back_no_further_than_the_reach()
    {
        // With two more draws than the reach, the first and the last are Reach + 1 places apart,
        // one too many to join.
        var count = SeeThroughOrder.Reach + 2;
        var keys = new long[count];
        var bounds = new Vector4[count];
        for (var i = 0; i < count; i++)
        {
            // Only the two ends share a key, and the boxes are 10 wide at steps of 20, so neither
            // state nor overlap can decide the result, only distance.
            keys[i] = i == 0 || i == count - 1 ? 1 : 2 + i;
            bounds[i] = Box(i * 20f, 0f);
        }

        Assert.Equal(Enumerable.Range(0, count), Arrange(keys, bounds));
        // Because count is Reach + 2, this is the key of draw 1, exactly Reach places back. The
        // last draw may now join it and lands at place 2, which is count - Reach.
        keys[count - 1] = keys[count - 1 - SeeThroughOrder.Reach];
        Assert.Equal(count - 1, Arrange(keys, bounds)[count - SeeThroughOrder.Reach]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_draw_is_made_once_and_overlapping_draws_keep_their_order(int seed)
    {
        var random = new Random(seed);
        const int count = 300;
        var keys = new long[count];
        var bounds = new Vector4[count];
        for (var i = 0; i < count; i++)
        {
            // About one draw in ten is fixed and the others share four keys, so runs can form
            // often while fixed draws still stand in the way.
            keys[i] = random.Next(10) == 0 ? SeeThroughOrder.Fixed : random.Next(4);
            bounds[i] = Box(random.Next(500), random.Next(900), random.Next(2, 60));
        }

        var order = Arrange(keys, bounds);
        // Sorted, the order must give 0 to count - 1, so no draw is lost or made twice.
        Assert.Equal(Enumerable.Range(0, count), order.Order());
        // The inverse of the order: place[d] is where draw d is made. The order 0, 2, 4, 1, 3
        // gives the places 0, 3, 1, 4, 2.
        var place = new int[count];
        for (var at = 0; at < count; at++)
        {
            place[order[at]] = at;
        }

        // A draw continues a run when its key equals the one before it; a fixed draw counts as a
        // run of its own.
        var runs = 1;
        for (var at = 1; at < count; at++)
        {
            runs += keys[order[at]] == keys[order[at - 1]] && keys[order[at]] != SeeThroughOrder.Fixed ? 0 : 1;
        }

        // Pairs that share pixels, and pairs of fixed draws, must keep their order. A fixed and a
        // free draw apart from each other may swap.
        for (var a = 0; a < count; a++)
        {
            for (var b = a + 1; b < count; b++)
            {
                if (SeeThroughOrder.Overlap(bounds[a], bounds[b]) || (keys[a] == SeeThroughOrder.Fixed && keys[b] == SeeThroughOrder.Fixed))
                {
                    Assert.True(place[a] < place[b], $"draw {a} must stay before draw {b}");
                }
            }
        }

        // The same count over the untouched input. Without this comparison an Arrange that moved
        // nothing would pass the checks above.
        var inputRuns = 1;
        for (var i = 1; i < count; i++)
        {
            inputRuns += keys[i] == keys[i - 1] && keys[i] != SeeThroughOrder.Fixed ? 0 : 1;
        }

        Assert.True(runs < inputRuns, $"{runs} runs arranged, {inputRuns} as sorted");
    }

    /// <summary>
    /// The wedge is left out because its box depends on a half angle; it has its own test below.
    /// </summary>
    public static TheoryData<UnitMesh> Meshes
    {
        get
        {
            var data = new TheoryData<UnitMesh>();
            foreach (var mesh in Enum.GetValues<UnitMesh>().Where(m => m != UnitMesh.Wedge))
            {
                data.Add(mesh);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void A_unit_meshs_box_holds_every_vertex(UnitMesh mesh)
    {
        AssertHolds(MeshLibrary.Data(mesh).Positions, SceneRenderer.LocalBounds(mesh, 0f));
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(20f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(120f)]
    [InlineData(180f)]
    [InlineData(400f)]
    public void A_wedges_box_holds_every_vertex_and_stays_in_front_of_its_apex_up_to_a_quarter_turn(float halfAngle)
    {
        // The box and the vertices are worked out separately from the same raw angle, so both must
        // treat out-of-range angles alike.
        var box = SceneRenderer.LocalBounds(UnitMesh.Wedge, halfAngle);
        AssertHolds(MeshData.Wedge(halfAngle).Positions, box);
        // Judged by the clamped angle, since 400 is not the angle that gets built. Past 90 degrees
        // a wedge reaches behind its apex, so a negative Z is allowed there.
        Assert.True(box.Min.Z >= 0f || WedgeMeshBuilder.ClampHalfAngle(halfAngle) > 90f);
    }

    private static void AssertHolds(IReadOnlyList<Vector3> positions, (Vector3 Min, Vector3 Max) box)
    {
        const float slack = 1e-5f;
        foreach (var p in positions)
        {
            Assert.True(
                p.X >= box.Min.X - slack && p.Y >= box.Min.Y - slack && p.Z >= box.Min.Z - slack &&
                p.X <= box.Max.X + slack && p.Y <= box.Max.Y + slack && p.Z <= box.Max.Z + slack,
                $"{p} outside {box.Min}..{box.Max}");
        }
    }

    [Fact]
    public void A_box_on_screen_covers_its_projected_corners_with_a_pixel_to_spare_and_one_behind_the_eye_covers_all()
    {
        var view = Matrix4x4.CreateLookAt(new Vector3(0f, 10f, 10f), Vector3.Zero, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 540f / 960f, 0.1f, 100f);
        var world = Matrix4x4.CreateScale(2f, 1f, 3f) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(1f, 0f, -2f);
        // System.Numerics multiplies row vectors from the left, so the world matrix comes first
        // and the projection last.
        var mvp = world * view * projection;
        var rect = SeeThroughOrder.ScreenBounds(new Vector3(-0.5f), new Vector3(0.5f), mvp, 540, 960);
        var data = MeshLibrary.Data(UnitMesh.Cube);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var p in data.Positions)
        {
            var clip = Vector4.Transform(new Vector4(p, 1f), mvp);
            // Dividing by W gives -1 to 1, which is halved, shifted and scaled to pixels. Y is
            // subtracted because screen rows grow downwards: 1 becomes row 0 and -1 becomes row
            // 960.
            var screen = new Vector2(((clip.X / clip.W * 0.5f) + 0.5f) * 540f, (0.5f - (clip.Y / clip.W * 0.5f)) * 960f);
            lo = Vector2.Min(lo, screen);
            hi = Vector2.Max(hi, screen);
        }

        // One pixel is added on each side. The comparison has no tolerance, so rounding
        // differently on either side can break it.
        Assert.Equal(new Vector4(lo.X - 1f, lo.Y - 1f, hi.X + 1f, hi.Y + 1f), rect);
        Assert.InRange(hi.X - lo.X, 20f, 540f);

        // The eye at (0, 10, 10) looks towards the origin, so a cube at Z 14 lies behind it, where
        // dividing by W gives no usable rectangle. The result must then reach boxes a million
        // pixels away both ways.
        var behind = Matrix4x4.CreateTranslation(0f, 10f, 14f) * view * projection;
        var all = SeeThroughOrder.ScreenBounds(new Vector3(-0.5f), new Vector3(0.5f), behind, 540, 960);
        Assert.True(SeeThroughOrder.Overlap(all, Box(-1e6f, -1e6f)) && SeeThroughOrder.Overlap(all, Box(1e6f, 1e6f)));
    }
}
