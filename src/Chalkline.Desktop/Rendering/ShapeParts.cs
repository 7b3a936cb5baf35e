using System.Numerics;
using Chalkline.Engine.Rendering;

namespace Chalkline.Desktop.Rendering;

/// <summary>The unit meshes the renderer keeps on the GPU.</summary>
public enum UnitMesh
{
    /// <summary>Edges 1, centred.</summary>
    Cube,

    /// <summary>Diameter 1, centred.</summary>
    Sphere,

    /// <summary>Diameter 1, from y = 0 to y = 1 (as generated).</summary>
    Cylinder,

    /// <summary>Base diameter 1 at y = 0, apex at y = 1.</summary>
    Cone,

    /// <summary>1 × 1 in the xz plane at y = 0.</summary>
    Plane,

    /// <summary>The sphere with fewer facets, for one small on screen (<see cref="MeshDetail"/>).</summary>
    SphereMedium,

    /// <summary>The sphere with fewest facets, for one a few pixels across.</summary>
    SphereCoarse,

    /// <summary>The cylinder with fewer sides, for one small on screen.</summary>
    CylinderMedium,

    /// <summary>The cylinder with fewest sides, for one a few pixels across.</summary>
    CylinderCoarse,

    /// <summary>As <see cref="Sphere"/> with a third of its facets: a simple figure's parts.</summary>
    CoarseSphere,

    /// <summary>As <see cref="Cylinder"/> with half its sides: a simple figure's parts.</summary>
    CoarseCylinder,

    /// <summary>The sphere between medium and coarse, for one about ten pixels across (a far figure's head).</summary>
    SphereSmall,

    /// <summary>The sphere with the fewest facets of all, for one a pixel or three across.</summary>
    SphereTiny,

    /// <summary>Radius 1, height 1 centred on the apex, opening along +z; one mesh per half-angle. Last: the others index arrays.</summary>
    Wedge,
}

/// <summary>One mesh draw: which unit mesh and where it goes in the world (row-vector matrix).</summary>
public readonly record struct ShapePart(UnitMesh Mesh, float WedgeHalfAngle, Matrix4x4 World);

/// <summary>Breaks a <see cref="MeshRenderer"/> into unit-mesh draws.</summary>
public static class ShapeParts
{
    public const int MaxParts = 3;

    /// <summary>Writes the parts of the renderer's shape; returns how many (at most <see cref="MaxParts"/>).</summary>
    public static int Build(MeshRenderer renderer, Span<ShapePart> parts)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var size = renderer.Size;
        switch (renderer.Shape)
        {
            case MeshShape.Box:
                parts[0] = new ShapePart(UnitMesh.Cube, 0f, RenderMath.SizedToWorld(renderer, size, Vector3.Zero));
                return 1;
            case MeshShape.Sphere:
                parts[0] = new ShapePart(UnitMesh.Sphere, 0f, RenderMath.SizedToWorld(renderer, size, Vector3.Zero));
                return 1;
            case MeshShape.Cylinder:
                parts[0] = new ShapePart(UnitMesh.Cylinder, 0f, RenderMath.SizedToWorld(renderer, size, new Vector3(0f, -size.Y * 0.5f, 0f)));
                return 1;
            case MeshShape.Cone:
                parts[0] = new ShapePart(UnitMesh.Cone, 0f, RenderMath.SizedToWorld(renderer, size, new Vector3(0f, -size.Y * 0.5f, 0f)));
                return 1;
            case MeshShape.Plane:
                parts[0] = new ShapePart(UnitMesh.Plane, 0f, RenderMath.SizedToWorld(renderer, new Vector3(size.X, 1f, size.Z), Vector3.Zero));
                return 1;
            case MeshShape.Capsule:
                return Capsule(renderer, size, parts);
            case MeshShape.Wedge:
                parts[0] = new ShapePart(UnitMesh.Wedge, WedgeMeshBuilder.ClampHalfAngle(renderer.WedgeHalfAngle), RenderMath.WedgeToWorld(renderer));
                return 1;
            default:
                return 0;
        }
    }

    // A cylinder with a ball at each end; the height includes the balls, as for a capsule collider.
    private static int Capsule(MeshRenderer renderer, Vector3 size, Span<ShapePart> parts)
    {
        var diameter = size.X;
        var body = MathF.Max(0f, size.Y - diameter);
        var ball = new Vector3(diameter, diameter, size.Z);
        var count = 0;
        if (body > 1e-5f)
        {
            parts[count++] = new ShapePart(UnitMesh.Cylinder, 0f, RenderMath.SizedToWorld(renderer, new Vector3(size.X, body, size.Z), new Vector3(0f, -body * 0.5f, 0f)));
        }

        parts[count++] = new ShapePart(UnitMesh.Sphere, 0f, RenderMath.SizedToWorld(renderer, ball, new Vector3(0f, body * 0.5f, 0f)));
        if (body > 1e-5f)
        {
            parts[count++] = new ShapePart(UnitMesh.Sphere, 0f, RenderMath.SizedToWorld(renderer, ball, new Vector3(0f, -body * 0.5f, 0f)));
        }

        return count;
    }
}
