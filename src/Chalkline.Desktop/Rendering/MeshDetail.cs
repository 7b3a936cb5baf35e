using System.Numerics;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// Picks how many facets a round unit mesh gets from its size on screen: a ball a few pixels
/// across looks the same with a tenth of the triangles, and on a software renderer each triangle
/// costs. Each coarser step keeps its outline within about half a pixel of the full mesh's at the
/// largest size it is used for, so the picture does not change.
/// </summary>
public readonly struct MeshDetail
{
    /// <summary>Below this many pixels across, the medium mesh.</summary>
    public const float MediumBelowPixels = 16f;

    /// <summary>Below this many pixels across, a sphere gets the small mesh.</summary>
    public const float SmallBelowPixels = 11f;

    /// <summary>Below this many pixels across, the coarse mesh.</summary>
    public const float CoarseBelowPixels = 6f;

    /// <summary>Below this many pixels across, a sphere gets the tiny mesh (the joints and eyes of a far figure).</summary>
    public const float TinyBelowPixels = 4f;

    private readonly Matrix4x4 view;
    private readonly float pixelsAtUnitDepth;

    /// <param name="view">The camera's view matrix.</param>
    /// <param name="projection">Its projection (perspective: the vertical focal factor is M22).</param>
    /// <param name="heightPixels">The framebuffer's height.</param>
    public MeshDetail(in Matrix4x4 view, in Matrix4x4 projection, float heightPixels)
    {
        this.view = view;
        pixelsAtUnitDepth = MathF.Abs(projection.M22) * heightPixels * 0.5f;
    }

    /// <summary>The mesh to draw for <paramref name="mesh"/> placed by <paramref name="world"/> (row-vector matrix).</summary>
    public UnitMesh Choose(UnitMesh mesh, in Matrix4x4 world)
    {
        if (pixelsAtUnitDepth <= 0f || mesh is not (UnitMesh.Sphere or UnitMesh.Cylinder))
        {
            return mesh;
        }

        // A sphere's outline is round along every axis, a cylinder's across its x and z only.
        var x = new Vector3(world.M11, world.M12, world.M13).Length();
        var y = new Vector3(world.M21, world.M22, world.M23).Length();
        var z = new Vector3(world.M31, world.M32, world.M33).Length();
        var across = mesh == UnitMesh.Sphere ? MathF.Max(x, MathF.Max(y, z)) : MathF.Max(x, z);
        var depth = RenderMath.ViewDepth(view, world.Translation);
        if (depth <= 1e-3f)
        {
            return mesh;
        }

        var pixels = across * pixelsAtUnitDepth / depth;
        if (pixels >= MediumBelowPixels)
        {
            return mesh;
        }

        var coarse = pixels < CoarseBelowPixels;
        return mesh == UnitMesh.Sphere
            ? pixels < TinyBelowPixels ? UnitMesh.SphereTiny : coarse ? UnitMesh.SphereCoarse : pixels < SmallBelowPixels ? UnitMesh.SphereSmall : UnitMesh.SphereMedium
            : coarse ? UnitMesh.CylinderCoarse : UnitMesh.CylinderMedium;
    }
}
