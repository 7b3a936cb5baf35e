using System.Numerics;
using Raylib_cs;

namespace Chalkline.Desktop.Rendering;

/// <summary>A mesh on the GPU: its vertex array and how many indices to draw.</summary>
public readonly record struct GpuMesh(uint VertexArray, int IndexCount);

/// <summary>
/// The unit meshes, generated once and kept on the GPU, indexed, with flat normals; wedges are made
/// on first use, one per half-angle. Low slice counts on purpose: the game's look is faceted.
/// </summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    /// <summary>
    /// With 14 slices, ten rings give 28 pole triangles and 112 quads: 532 vertices and 252
    /// triangles, far below MeshData's 65535-vertex limit.
    /// </summary>
    public const int SphereRings = 10;
    public const int SphereSlices = 14;
    public const int RoundSlices = 16;

    // The steps of MeshDetail: at the largest size each is used for, its outline is within about
    // half a pixel of the full mesh's.
    public const int MediumSphereRings = 7;
    public const int MediumSphereSlices = 12;
    public const int CoarseSphereRings = 5;
    public const int CoarseSphereSlices = 6;
    public const int SmallSphereRings = 5;
    public const int SmallSphereSlices = 10;
    public const int TinySphereRings = 3;
    public const int TinySphereSlices = 6;
    public const int MediumRoundSlices = 8;
    public const int CoarseRoundSlices = 6;

    /// <summary>
    /// Wedge's enum value is the array length, so a fixed shape must have a smaller value or Load
    /// would index past the end.
    /// </summary>
    private readonly Mesh[] uploaded = new Mesh[(int)UnitMesh.Wedge];
    private readonly GpuMesh[] shapes = new GpuMesh[(int)UnitMesh.Wedge];
    private readonly Dictionary<int, (Mesh Mesh, GpuMesh Gpu)> wedges = new();
    private bool disposed;

    public MeshLibrary()
    {
        for (var which = UnitMesh.Cube; which < UnitMesh.Wedge; which++)
        {
            Load(which, Data(which));
        }
    }

    /// <summary>The vertices and triangles of a unit mesh (not a wedge: <see cref="MeshData.Wedge"/> makes those).</summary>
    public static MeshData Data(UnitMesh which) => which switch
    {
        UnitMesh.Cube => MeshData.Cube(),
        UnitMesh.Sphere => MeshData.Sphere(SphereRings, SphereSlices),
        UnitMesh.Cylinder => MeshData.Cylinder(RoundSlices),
        UnitMesh.Cone => MeshData.Cone(RoundSlices),
        UnitMesh.Plane => MeshData.Plane(),
        UnitMesh.SphereMedium => MeshData.Sphere(MediumSphereRings, MediumSphereSlices),
        UnitMesh.SphereCoarse => MeshData.Sphere(CoarseSphereRings, CoarseSphereSlices),
        UnitMesh.CylinderMedium => MeshData.Cylinder(MediumRoundSlices),
        UnitMesh.CylinderCoarse => MeshData.Cylinder(CoarseRoundSlices),
        UnitMesh.CoarseSphere => MeshData.Sphere(6, 8),
        UnitMesh.CoarseCylinder => MeshData.Cylinder(8),
        UnitMesh.SphereSmall => MeshData.Sphere(SmallSphereRings, SmallSphereSlices),
        UnitMesh.SphereTiny => MeshData.Sphere(TinySphereRings, TinySphereSlices),
        _ => throw new ArgumentOutOfRangeException(nameof(which), which, "a wedge's mesh depends on its angle"),
    };

    public int WedgeCount => wedges.Count;

    public GpuMesh Get(UnitMesh mesh, float wedgeHalfAngle = 30f) =>
        mesh == UnitMesh.Wedge ? Wedge(wedgeHalfAngle) : shapes[(int)mesh];

    public GpuMesh Wedge(float halfAngleDegrees)
    {
        // Hundredths of a degree: a cone whose angle is animated still reuses a few meshes.
        var key = (int)MathF.Round(WedgeMeshBuilder.ClampHalfAngle(halfAngleDegrees) * 100f);
        if (wedges.TryGetValue(key, out var entry))
        {
            return entry.Gpu;
        }

        // Built from the rounded key, not the argument, so the mesh doesn't depend on which angle
        // came first: 30.004 and 29.996 both give key 3000 and share a 30 degree wedge.
        var mesh = Upload(MeshData.Wedge(key / 100f));
        entry = (mesh, new GpuMesh(mesh.VaoId, mesh.TriangleCount * 3));
        wedges[key] = entry;
        return entry.Gpu;
    }

    private void Load(UnitMesh which, MeshData data)
    {
        var mesh = Upload(data);
        uploaded[(int)which] = mesh;
        shapes[(int)which] = new GpuMesh(mesh.VaoId, data.IndexCount);
    }

    private static Mesh Upload(MeshData data) =>
        Upload([.. data.Positions], [.. data.Normals], [.. data.TexCoords], [.. data.Indices]);

    /// <summary>Uploads an indexed mesh (positions, normals and texture coordinates per vertex) and keeps no copy of it on the CPU side.</summary>
    internal static Mesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> texCoords, ReadOnlySpan<ushort> indices)
    {
        var mesh = new Mesh(positions.Length, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        positions.CopyTo(new Span<Vector3>(mesh.Vertices, positions.Length));
        normals.CopyTo(new Span<Vector3>(mesh.Normals, normals.Length));
        texCoords.CopyTo(new Span<Vector2>(mesh.TexCoords, texCoords.Length));
        indices.CopyTo(new Span<ushort>(mesh.Indices, indices.Length));
        Raylib.UploadMesh(ref mesh, false);

        // Drawn from its buffers alone: the arrays go as soon as the driver has its copy.
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Indices);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Indices = null;
        return mesh;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var mesh in uploaded)
        {
            Raylib.UnloadMesh(mesh);
        }

        foreach (var entry in wedges.Values)
        {
            // Frees the vertex arrays allocated in Upload as well as the GPU buffers.
            Raylib.UnloadMesh(entry.Mesh);
        }

        wedges.Clear();
    }
}
