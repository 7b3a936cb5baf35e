using System.Numerics;
using Chalkline.Desktop.Rendering;

namespace Chalkline.Tests.Desktop.Rendering;

public class MeshDetailTests
{
    private const float Height = 960f;

    // A camera 10 units above the origin looking down: at that depth one unit is about 83 pixels.
    private static readonly Matrix4x4 View = Matrix4x4.CreateLookAt(new Vector3(0f, 10f, 0f), Vector3.Zero, -Vector3.UnitZ);
    private static readonly Matrix4x4 Projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 540f / Height, 0.1f, 100f);
    private static readonly float PixelsPerUnit = Projection.M22 * Height * 0.5f / 10f;

    public static TheoryData<UnitMesh, float, float, float, UnitMesh> Cases => new()
    {
        { UnitMesh.Sphere, 0.5f, 0.5f, 0.5f, UnitMesh.Sphere },
        { UnitMesh.Sphere, 0.16f, 0.16f, 0.16f, UnitMesh.SphereMedium },
        { UnitMesh.Sphere, 0.1f, 0.1f, 0.1f, UnitMesh.SphereSmall },
        { UnitMesh.Sphere, 0.05f, 0.05f, 0.05f, UnitMesh.SphereCoarse },
        { UnitMesh.Sphere, 0.03f, 0.03f, 0.03f, UnitMesh.SphereTiny },

        // A flat ball is as wide as its widest axis.
        { UnitMesh.Sphere, 0.05f, 0.3f, 0.05f, UnitMesh.Sphere },

        // A cylinder is round across x and z only: a long thin beam is coarse, a wide flat coin is not.
        { UnitMesh.Cylinder, 0.03f, 6f, 0.03f, UnitMesh.CylinderCoarse },
        { UnitMesh.Cylinder, 0.12f, 0.02f, 0.12f, UnitMesh.CylinderMedium },
        { UnitMesh.Cylinder, 0.4f, 0.02f, 0.4f, UnitMesh.Cylinder },

        // Shapes without a round outline keep their mesh however small.
        { UnitMesh.Cube, 0.01f, 0.01f, 0.01f, UnitMesh.Cube },
        { UnitMesh.Cone, 0.01f, 0.01f, 0.01f, UnitMesh.Cone },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_round_mesh_gets_the_facets_its_size_on_screen_needs(UnitMesh mesh, float x, float y, float z, UnitMesh expected)
    {
        var detail = new MeshDetail(View, Projection, Height);
        var world = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateRotationY(0.7f);

        Assert.Equal(expected, detail.Choose(mesh, world));
    }

    [Fact]
    public void The_size_follows_the_distance_and_a_mesh_behind_the_camera_keeps_its_facets()
    {
        var detail = new MeshDetail(View, Projection, Height);
        var ball = Matrix4x4.CreateScale(0.5f);

        Assert.Equal(UnitMesh.Sphere, detail.Choose(UnitMesh.Sphere, ball));
        Assert.Equal(UnitMesh.SphereCoarse, detail.Choose(UnitMesh.Sphere, ball * Matrix4x4.CreateTranslation(0f, -90f, 0f)));
        Assert.Equal(UnitMesh.Sphere, detail.Choose(UnitMesh.Sphere, Matrix4x4.CreateScale(0.01f) * Matrix4x4.CreateTranslation(0f, 20f, 0f)));
        Assert.Equal(UnitMesh.Sphere, new MeshDetail(View, default, Height).Choose(UnitMesh.Sphere, Matrix4x4.CreateScale(0.01f)));
    }

    public static TheoryData<UnitMesh, float> Steps => new()
    {
        { UnitMesh.SphereMedium, MeshDetail.MediumBelowPixels },
        { UnitMesh.SphereSmall, MeshDetail.SmallBelowPixels },
        { UnitMesh.SphereCoarse, MeshDetail.CoarseBelowPixels },
        { UnitMesh.SphereTiny, MeshDetail.TinyBelowPixels },
        { UnitMesh.CylinderMedium, MeshDetail.MediumBelowPixels },
        { UnitMesh.CylinderCoarse, MeshDetail.CoarseBelowPixels },
    };

    // The promise the steps are chosen by: at the largest size a coarser mesh is drawn at, its
    // outline lies within half a pixel of the full mesh's in every direction it is round in.
    [Theory]
    [MemberData(nameof(Steps))]
    public void A_coarser_mesh_keeps_its_outline_within_half_a_pixel_of_the_full_one(UnitMesh step, float pixelsAcross)
    {
        var sphere = step is UnitMesh.SphereMedium or UnitMesh.SphereSmall or UnitMesh.SphereCoarse or UnitMesh.SphereTiny;
        var full = MeshLibrary.Data(sphere ? UnitMesh.Sphere : UnitMesh.Cylinder);
        var coarse = MeshLibrary.Data(step);
        var centre = sphere ? Vector3.Zero : new Vector3(0f, 0.5f, 0f);
        var worst = 0f;
        for (var a = 0; a < 72; a++)
        {
            for (var b = 0; b < (sphere ? 36 : 1); b++)
            {
                var polar = sphere ? (b + 0.5f) / 36f * MathF.PI : MathF.PI / 2f;
                var azimuth = a / 72f * 2f * MathF.PI;
                var direction = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                worst = MathF.Max(worst, MathF.Abs(Reach(full, centre, direction) - Reach(coarse, centre, direction)));
            }
        }

        Assert.True(worst * pixelsAcross <= 0.5f, $"{step}: {worst * pixelsAcross:F2} pixels off at {pixelsAcross} pixels across");
        Assert.True(coarse.IndexCount < full.IndexCount, $"{step}: {coarse.IndexCount / 3} triangles against {full.IndexCount / 3}");
    }

    // How far a convex mesh's outline reaches from its centre along a direction seen side on: its
    // farthest vertex that way.
    private static float Reach(MeshData mesh, Vector3 centre, Vector3 direction)
    {
        var farthest = float.MinValue;
        foreach (var vertex in mesh.Positions)
        {
            farthest = MathF.Max(farthest, Vector3.Dot(vertex - centre, direction));
        }

        return farthest;
    }
}
