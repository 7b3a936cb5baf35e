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
    public const int SphereRings = 10;
    public const int SphereSlices = 14;
    public const int RoundSlices = 16;

    private readonly Mesh[] uploaded = new Mesh[(int)UnitMesh.Wedge];
    private readonly GpuMesh[] shapes = new GpuMesh[(int)UnitMesh.Wedge];
    private readonly Dictionary<int, (Mesh Mesh, GpuMesh Gpu)> wedges = new();
    private bool disposed;

    public MeshLibrary()
    {
        Load(UnitMesh.Cube, MeshData.Cube());
        Load(UnitMesh.Sphere, MeshData.Sphere(SphereRings, SphereSlices));
        Load(UnitMesh.Cylinder, MeshData.Cylinder(RoundSlices));
        Load(UnitMesh.Cone, MeshData.Cone(RoundSlices));
        Load(UnitMesh.Plane, MeshData.Plane());
        Load(UnitMesh.CoarseSphere, MeshData.Sphere(6, 8));
        Load(UnitMesh.CoarseCylinder, MeshData.Cylinder(8));
    }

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

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.IndexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = new Span<float>(mesh.Vertices, data.VertexCount * 3);
        var normals = new Span<float>(mesh.Normals, data.VertexCount * 3);
        var texCoords = new Span<float>(mesh.TexCoords, data.VertexCount * 2);
        for (var i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            var uv = data.TexCoords[i];
            (positions[i * 3], positions[(i * 3) + 1], positions[(i * 3) + 2]) = (p.X, p.Y, p.Z);
            (normals[i * 3], normals[(i * 3) + 1], normals[(i * 3) + 2]) = (n.X, n.Y, n.Z);
            (texCoords[i * 2], texCoords[(i * 2) + 1]) = (uv.X, uv.Y);
        }

        var indices = new Span<ushort>(mesh.Indices, data.IndexCount);
        for (var i = 0; i < data.IndexCount; i++)
        {
            indices[i] = data.Indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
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
            Raylib.UnloadMesh(entry.Mesh);
        }

        wedges.Clear();
    }
}
