using System.Numerics;
using Raylib_cs;
using EngineColor = Chalkline.Engine.Color;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// Simple figures (<see cref="Chalkline.Engine.Rendering.SkinnedMeshRenderer.Simple"/>) lit on the
/// CPU, face by face as the lit shader lights them, and drawn together in one batch: a background
/// figure then costs one share of a draw instead of a draw per limb.
/// </summary>
public sealed class ImmediateFigures
{
    public const int MaxParts = 96;

    private readonly Shape[] shapes = new Shape[(int)UnitMesh.Wedge];
    private readonly Part[] parts = new Part[MaxParts];
    private int count;

    public ImmediateFigures()
    {
        shapes[(int)UnitMesh.Cube] = Shape.Of(MeshData.Cube());
        shapes[(int)UnitMesh.Sphere] = Shape.Of(MeshData.Sphere(6, 8));
        shapes[(int)UnitMesh.Cylinder] = Shape.Of(MeshData.Cylinder(10));
        shapes[(int)UnitMesh.Cone] = Shape.Of(MeshData.Cone(10));
        shapes[(int)UnitMesh.Plane] = Shape.Of(MeshData.Plane());
    }

    public int PartCount => count;

    /// <summary>Queues a part; false when the queue is full or the mesh is not one of the kept shapes.</summary>
    public bool Add(UnitMesh mesh, in Matrix4x4 world, EngineColor color)
    {
        if (count >= MaxParts || mesh == UnitMesh.Wedge)
        {
            return false;
        }

        parts[count++] = new Part(mesh, world, color);
        return true;
    }

    /// <summary>Draws the queued parts into rlgl's batch (flushed by the caller) and empties the queue.</summary>
    public void Draw(Vector3 lightDirection, Vector3 lightColor, float ambient, Vector3 eye, uint whiteTexture)
    {
        if (count == 0)
        {
            return;
        }

        Rlgl.SetTexture(whiteTexture);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < count; i++)
        {
            ref readonly var part = ref parts[i];
            var shape = shapes[(int)part.Mesh];
            var world = part.World;
            for (var t = 0; t < shape.Normals.Length; t++)
            {
                var a = Vector3.Transform(shape.Corners[3 * t], world);
                var b = Vector3.Transform(shape.Corners[(3 * t) + 1], world);
                var c = Vector3.Transform(shape.Corners[(3 * t) + 2], world);
                var n = Vector3.TransformNormal(shape.Normals[t], world);
                var length = n.Length();
                n = length > 1e-6f ? n / length : Vector3.UnitY;
                if (Vector3.Dot(n, eye - a) < 0f)
                {
                    n = -n;
                }

                var diffuse = MathF.Max(Vector3.Dot(n, -lightDirection), 0f);
                var sky = 0.12f * (0.5f + (0.5f * n.Y));
                var light = new Vector3(ambient + sky) + ((1f - ambient) * diffuse * lightColor);
                Rlgl.CheckRenderBatchLimit(3);
                Rlgl.Color4ub(Channel(part.Color.R * light.X), Channel(part.Color.G * light.Y), Channel(part.Color.B * light.Z), 255);
                Vertex(a);
                Vertex(b);
                Vertex(c);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        count = 0;
    }

    /// <summary>Forgets the queued parts (a frame that did not draw them).</summary>
    public void Clear() => count = 0;

    private static byte Channel(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);

    private static void Vertex(Vector3 p)
    {
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private readonly record struct Part(UnitMesh Mesh, Matrix4x4 World, EngineColor Color);

    /// <summary>A mesh as loose triangles: three corners and one face normal each.</summary>
    private sealed class Shape(Vector3[] corners, Vector3[] normals)
    {
        public Vector3[] Corners { get; } = corners;
        public Vector3[] Normals { get; } = normals;

        public static Shape Of(MeshData mesh)
        {
            var indices = mesh.Indices;
            var triangles = indices.Count / 3;
            var corners = new Vector3[triangles * 3];
            var normals = new Vector3[triangles];
            for (var t = 0; t < triangles; t++)
            {
                for (var k = 0; k < 3; k++)
                {
                    corners[(3 * t) + k] = mesh.Positions[indices[(3 * t) + k]];
                }

                normals[t] = mesh.Normals[indices[3 * t]];
            }

            return new Shape(corners, normals);
        }
    }
}
