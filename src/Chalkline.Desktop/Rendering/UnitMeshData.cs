namespace Chalkline.Desktop.Rendering;

/// <summary>The unit meshes' vertices on the CPU side, made once, for meshes merged before drawing.</summary>
public static class UnitMeshData
{
    // The renderer's thread is the only one that merges meshes.
    [ThreadStatic]
    private static Dictionary<(UnitMesh, int), MeshData>? made;

    private static (UnitMesh, int) Key(UnitMesh mesh, float wedgeHalfAngle) =>
        (mesh, mesh == UnitMesh.Wedge ? (int)MathF.Round(WedgeMeshBuilder.ClampHalfAngle(wedgeHalfAngle) * 100f) : 0);

    /// <summary>The mesh the library uploads for this shape (a wedge by its half-angle, in hundredths of a degree).</summary>
    public static MeshData Of(UnitMesh mesh, float wedgeHalfAngle)
    {
        made ??= new Dictionary<(UnitMesh, int), MeshData>();
        var key = Key(mesh, wedgeHalfAngle);
        if (!made.TryGetValue(key, out var data))
        {
            data = mesh == UnitMesh.Wedge ? MeshData.Wedge(key.Item2 / 100f) : MeshLibrary.Data(mesh);
            made[key] = data;
        }

        return data;
    }
}

