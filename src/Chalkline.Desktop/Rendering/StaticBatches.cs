using System.Numerics;
using Chalkline.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Chalkline.Desktop.Rendering;

/// <summary>What a merged mesh is drawn with: shader, texture, texture placement and colour.</summary>
public readonly record struct StillMaterial(bool Lit, uint Texture, Vector2 UvOffset, Vector2 UvScale, uint Rgba)
{
    public static StillMaterial Of(bool lit, uint texture, Vector2 uvOffset, Vector2 uvScale, RlColor color) =>
        new(lit, texture, uvOffset, uvScale, ((uint)color.R << 24) | ((uint)color.G << 16) | ((uint)color.B << 8) | color.A);

    public RlColor Color => new((byte)(Rgba >> 24), (byte)(Rgba >> 16), (byte)(Rgba >> 8), (byte)Rgba);
}

/// <summary>
/// The scene's still opaque meshes (<see cref="MeshRenderer.Static"/>: floor, walls, props, the
/// cell) merged into one mesh per material, already in world space, so a level's hundreds of
/// them cost a few draws. Each frame every still renderer is checked against what was merged; one
/// that moved, changed its material or was hidden is drawn alone from then on, and the merged
/// meshes are made again only on such a change or when renderers come or go.
/// </summary>
public sealed class StaticBatches : IDisposable
{
    /// <summary>Vertices one merged mesh may hold (its indices are 16-bit).</summary>
    public const int MaxVertices = ushort.MaxValue;

    private readonly Dictionary<MeshRenderer, Entry> entries = new();
    private readonly HashSet<MeshRenderer> drawnAlone = new();
    private readonly List<Batch> batches = new();
    private int frame;
    private int seen;
    private bool dirty;
    private bool disposed;

    /// <summary>Merged meshes drawn each frame.</summary>
    public int BatchCount => batches.Count;

    /// <summary>Renderers merged into them.</summary>
    public int MergedCount => entries.Count;

    /// <summary>Goes up each time the merged meshes are made again, so a kept picture of them knows it is out of date.</summary>
    public int Generation { get; private set; }

    public void BeginFrame()
    {
        frame++;
        seen = 0;
    }

    /// <summary>
    /// True when the renderer's parts are drawn merged this frame, so the caller submits nothing
    /// for them; false when it must draw them itself (not still, see-through, or changed).
    /// </summary>
    public bool Take(MeshRenderer renderer, ReadOnlySpan<ShapePart> parts, in StillMaterial material, bool transparent)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (!renderer.Static || transparent || parts.Length == 0 || drawnAlone.Contains(renderer))
        {
            return false;
        }

        if (entries.TryGetValue(renderer, out var entry))
        {
            if (entry.Material == material && entry.Matches(parts))
            {
                entry.LastSeen = frame;
                seen++;
                return true;
            }

            // It changed after all: alone from now on, and the merged meshes are made without it.
            entries.Remove(renderer);
            drawnAlone.Add(renderer);
            dirty = true;
            return false;
        }

        entries.Add(renderer, new Entry(parts.ToArray(), material, frame));
        seen++;
        dirty = true;
        return true;
    }

    /// <summary>After every renderer was offered: forgets those not seen and makes the meshes again if anything changed.</summary>
    public void EndFrame()
    {
        if (seen != entries.Count)
        {
            foreach (var (renderer, entry) in entries)
            {
                if (entry.LastSeen != frame)
                {
                    entries.Remove(renderer);

                    // Hidden rather than gone: it may come back, and is drawn alone when it does.
                    if (!renderer.IsDestroyed)
                    {
                        drawnAlone.Add(renderer);
                    }
                }
            }

            dirty = true;
        }

        if (dirty)
        {
            dirty = false;
            drawnAlone.RemoveWhere(static r => r.IsDestroyed);
            Rebuild();
        }
    }

    /// <summary>Draws the merged meshes through the drawer's open run.</summary>
    public void Draw(MeshDrawer drawer, float alphaCutoff)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var m = b.Material;
            drawer.Draw(b.Gpu, Matrix4x4.Identity, m.Color, m.Lit, m.Texture, m.UvOffset, m.UvScale, alphaCutoff, cull: true);
        }
    }

    private void Rebuild()
    {
        Generation++;
        Unload();
        var groups = new Dictionary<StillMaterial, List<Entry>>();
        var order = new List<StillMaterial>();
        foreach (var entry in entries.Values)
        {
            if (!groups.TryGetValue(entry.Material, out var list))
            {
                list = [];
                groups[entry.Material] = list;
                order.Add(entry.Material);
            }

            list.Add(entry);
        }

        var builder = new MergedMesh();
        foreach (var material in order)
        {
            foreach (var entry in groups[material])
            {
                foreach (var part in entry.Parts)
                {
                    var data = UnitMeshData.Of(part.Mesh, part.WedgeHalfAngle);
                    if (builder.VertexCount + data.VertexCount > MaxVertices)
                    {
                        batches.Add(builder.Upload(material));
                    }

                    builder.Append(data, part.World);
                }
            }

            if (builder.VertexCount > 0)
            {
                batches.Add(builder.Upload(material));
            }
        }
    }

    private void Unload()
    {
        foreach (var batch in batches)
        {
            Raylib.UnloadMesh(batch.Mesh);
        }

        batches.Clear();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Unload();
        entries.Clear();
        drawnAlone.Clear();
    }

    private sealed class Entry(ShapePart[] parts, StillMaterial material, int lastSeen)
    {
        public ShapePart[] Parts { get; } = parts;
        public StillMaterial Material { get; } = material;
        public int LastSeen { get; set; } = lastSeen;

        public bool Matches(ReadOnlySpan<ShapePart> now)
        {
            if (now.Length != Parts.Length)
            {
                return false;
            }

            for (var i = 0; i < now.Length; i++)
            {
                ref readonly var a = ref now[i];
                ref readonly var b = ref Parts[i];
                if (a.Mesh != b.Mesh || a.WedgeHalfAngle != b.WedgeHalfAngle || a.World != b.World)
                {
                    return false;
                }
            }

            return true;
        }
    }

    private readonly record struct Batch(Mesh Mesh, GpuMesh Gpu, StillMaterial Material);

    /// <summary>Unit meshes placed in the world, gathered into one vertex list.</summary>
    private sealed class MergedMesh
    {
        private readonly List<Vector3> positions = new(4096);
        private readonly List<Vector3> normals = new(4096);
        private readonly List<Vector2> texCoords = new(4096);
        private readonly List<ushort> indices = new(6144);

        public int VertexCount => positions.Count;

        // The same placement the lit shader gives a mesh drawn alone: positions by the world matrix,
        // normals by its inverse transpose; a mirroring matrix turns the faces round, so their
        // order is turned back for the culled pass.
        public void Append(MeshData data, in Matrix4x4 world)
        {
            var first = positions.Count;
            var normalMatrix = MeshDrawer.NormalMatrix(world);
            for (var i = 0; i < data.VertexCount; i++)
            {
                positions.Add(Vector3.Transform(data.Positions[i], world));
                normals.Add(Vector3.TransformNormal(data.Normals[i], normalMatrix));
                texCoords.Add(data.TexCoords[i]);
            }

            var mirrored = MeshDrawer.Mirrors(world);
            var source = data.Indices;
            for (var i = 0; i + 2 < source.Count; i += 3)
            {
                indices.Add((ushort)(first + source[i]));
                indices.Add((ushort)(first + source[mirrored ? i + 2 : i + 1]));
                indices.Add((ushort)(first + source[mirrored ? i + 1 : i + 2]));
            }
        }

        public Batch Upload(StillMaterial material)
        {
            var mesh = MeshLibrary.Upload(
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(texCoords),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices));
            var batch = new Batch(mesh, new GpuMesh(mesh.VaoId, indices.Count), material);
            positions.Clear();
            normals.Clear();
            texCoords.Clear();
            indices.Clear();
            return batch;
        }
    }
}
