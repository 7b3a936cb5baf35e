/*
 * Checks that the wedge drawn on screen has the same shape as the wedge collider it stands for. A
 * collider and a renderer with matching sizes sit on one moved, turned and scaled object. The unit
 * mesh is then taken to world space with the renderer's matrix, and its points are tested against
 * the collider's world shape with a tiny probe sphere. Points on the mesh must touch the shape and
 * points slightly past it must not, so a mesh that is too small or too large fails.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Chalkline.Desktop.Rendering;
using Chalkline.Engine;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;

namespace Chalkline.Tests.Desktop.Rendering;

public class WedgeMeshTests
{
    [Theory]
    [InlineData(15f, 1f, 1f)]
    [InlineData(28f, 1f, 1f)]
    [InlineData(60f, 2f, 1.3f)]
    [InlineData(90f, 1f, 1f)]
    [InlineData(135f, 0.5f, 0.8f)]
    [InlineData(180f, 1.2f, 1f)]
    public void A_wedge_mesh_with_the_colliders_sizes_covers_exactly_the_colliders_shape(float halfAngle, float scaleX, float scaleZ)
    {
        var world = new World();
        var obj = world.CreateObject("Vision");
        // Position, rotation, scale and centre all differ from their neutral values, so a factor
        // dropped on either side moves mesh and collider apart.
        obj.Transform.Position = new Vector3(1.5f, 0.2f, -2f);
        obj.Transform.Rotation = MathUtil.FromEuler(0f, 37f, 0f);
        obj.Transform.LocalScale = new Vector3(scaleX, 1.5f, scaleZ);
        var collider = obj.AddComponent<WedgeCollider>();
        collider.Radius = 2.5f;
        collider.HalfAngleDegrees = halfAngle;
        collider.Height = 0.6f;
        collider.Center = new Vector3(0.1f, 0.05f, 0.3f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = MeshShape.Wedge;
        renderer.WedgeHalfAngle = halfAngle;
        // Size is the full extent, so a radius of 2.5 becomes 5 in x and z, while the height is
        // used as it is.
        renderer.Size = new Vector3(2f * collider.Radius, collider.Height, 2f * collider.Radius);
        renderer.Offset = collider.Center;
        var shape = collider.WorldShape;
        Span<ShapePart> parts = stackalloc ShapePart[ShapeParts.MaxParts];
        Assert.Equal(1, ShapeParts.Build(renderer, parts));
        var toWorld = parts[0].World;
        Assert.Equal(UnitMesh.Wedge, parts[0].Mesh);

        // Triangles share no vertices here: each has three of its own, with 3 floats for the
        // position, 3 in the second array and 2 in the third. The last two arrays are filled but
        // not looked at.
        var vertices = WedgeMeshBuilder.TriangleCount(halfAngle) * 3;
        var positions = new float[vertices * 3];
        WedgeMeshBuilder.Build(halfAngle, positions, new float[vertices * 3], new float[vertices * 2]);
        var rimVertices = 0;
        for (var i = 0; i < vertices; i++)
        {
            var local = new Vector3(positions[i * 3], positions[(i * 3) + 1], positions[(i * 3) + 2]);
            Assert.True(Inside(Vector3.Transform(local, toWorld), shape), $"vertex {local} lies outside the collider");
            // Stretching y by 1.2 leaves the shape only if the vertex is off the middle plane, so
            // this also shows that no vertex has y 0.
            Assert.False(Inside(Vector3.Transform(local with { Y = local.Y * 1.2f }, toWorld), shape), $"above/below {local} is still inside");
            var flat = new Vector2(local.X, local.Z).Length();
            // The unit mesh has radius 1, so a flat distance above 0.999 picks out the rim; the
            // apex and its neighbours on the axis are passed over.
            if (flat > 0.999f)
            {
                rimVertices++;
                // The probe is put at y 0 and 3% further out, so only the radius can be what
                // excludes it.
                Assert.False(Inside(Vector3.Transform(new Vector3(local.X * 1.03f, 0f, local.Z * 1.03f), toWorld), shape), $"past the rim at {local} is still inside");
            }
        }

        // Without a rim vertex the check inside the loop would never have run.
        Assert.True(rimVertices > 0);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.Zero, toWorld), shape.Center) < 1e-4f, "the apex is not at the collider's centre");
        // At 180 degrees the wedge is a whole disc with no opening, and 182 degrees would be
        // inside again.
        if (halfAngle < 180f)
        {
            // Just inside and just outside the opening, on both sides.
            foreach (var side in new[] { -1f, 1f })
            {
                // For a half angle of 28 the probes lie at 26 and 30 degrees from +Z. The factor
                // 0.8 keeps them well within the rim, so the angle alone decides.
                var inAngle = (halfAngle - 2f) * MathUtil.Deg2Rad * side;
                var outAngle = (halfAngle + 2f) * MathUtil.Deg2Rad * side;
                Assert.True(Inside(Vector3.Transform(new Vector3(MathF.Sin(inAngle), 0f, MathF.Cos(inAngle)) * 0.8f, toWorld), shape));
                Assert.False(Inside(Vector3.Transform(new Vector3(MathF.Sin(outAngle), 0f, MathF.Cos(outAngle)) * 0.8f, toWorld), shape));
            }
        }
    }

    [Fact]
    public void Each_half_angle_gets_its_own_closed_mesh_and_wide_cones_get_more_steps()
    {
        Assert.True(WedgeMeshBuilder.ArcSegments(120f) > WedgeMeshBuilder.ArcSegments(20f));

        // A whole disc has no flat sides.
        Assert.Equal(4 * WedgeMeshBuilder.ArcSegments(180f), WedgeMeshBuilder.TriangleCount(180f));
        // Four triangles go to each arc step. The extra 4 close the two flat sides, two triangles
        // each, which the whole disc does without.
        Assert.Equal((4 * WedgeMeshBuilder.ArcSegments(30f)) + 4, WedgeMeshBuilder.TriangleCount(30f));
    }

    /// <summary>
    /// Treats the point as a sphere of radius 0.0001, so vertices lying right on the collider's
    /// surface are not lost to rounding.
    /// </summary>
    private static bool Inside(Vector3 point, in WorldShape shape) => Geometry.Overlaps(WorldShape.Sphere(point, 1e-4f), shape);
}
