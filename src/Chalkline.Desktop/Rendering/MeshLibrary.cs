using Raylib_cs;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// The unit meshes, generated once and kept on the GPU; wedges are made on first use, one per
/// half-angle. Low slice counts on purpose: the game's look is faceted.
/// </summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] shapes = new Mesh[(int)UnitMesh.Wedge];
    private readonly Dictionary<int, Mesh> wedges = new();
    private bool disposed;

    public MeshLibrary()
    {
        shapes[(int)UnitMesh.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        shapes[(int)UnitMesh.Sphere] = Raylib.GenMeshSphere(0.5f, 10, 14);
        shapes[(int)UnitMesh.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 16);
        shapes[(int)UnitMesh.Cone] = Raylib.GenMeshCone(0.5f, 1f, 16);
        shapes[(int)UnitMesh.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
    }

    public int WedgeCount => wedges.Count;

    public Mesh Get(UnitMesh mesh, float wedgeHalfAngle = 30f) =>
        mesh == UnitMesh.Wedge ? Wedge(wedgeHalfAngle) : shapes[(int)mesh];

    public Mesh Wedge(float halfAngleDegrees)
    {
        // Hundredths of a degree: a cone whose angle is animated still reuses a few meshes.
        var key = (int)MathF.Round(WedgeMeshBuilder.ClampHalfAngle(halfAngleDegrees) * 100f);
        if (wedges.TryGetValue(key, out var mesh))
        {
            return mesh;
        }

        mesh = BuildWedge(key / 100f);
        wedges[key] = mesh;
        return mesh;
    }

    private static Mesh BuildWedge(float halfAngle)
    {
        var triangles = WedgeMeshBuilder.TriangleCount(halfAngle);
        var mesh = new Mesh(triangles * 3, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        WedgeMeshBuilder.Build(
            halfAngle,
            new Span<float>(mesh.Vertices, mesh.VertexCount * 3),
            new Span<float>(mesh.Normals, mesh.VertexCount * 3),
            new Span<float>(mesh.TexCoords, mesh.VertexCount * 2));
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
        foreach (var mesh in shapes)
        {
            Raylib.UnloadMesh(mesh);
        }

        foreach (var mesh in wedges.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        wedges.Clear();
    }
}
