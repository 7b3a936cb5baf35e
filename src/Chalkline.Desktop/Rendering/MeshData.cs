using System.Numerics;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// An indexed triangle mesh on the CPU side, ready to upload: per-vertex positions, flat face
/// normals (each face has vertices of its own, so the facets stay sharp without any derivative
/// work in the shader) and texture coordinates.
/// </summary>
/// <remarks>
/// Faces are given outward and counter-clockwise by the right-hand rule, and stored the other way
/// round: the game's world is left-handed, and its camera mirrors what it sees once more, so a face
/// stored clockwise reaches the screen counter-clockwise, GL's front, and back faces can be culled.
/// </remarks>
public sealed class MeshData
{
    private readonly List<Vector3> positions = new(64);
    private readonly List<Vector3> normals = new(64);
    private readonly List<Vector2> texCoords = new(64);
    private readonly List<ushort> indices = new(96);

    public int VertexCount => positions.Count;
    public int IndexCount => indices.Count;
    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<Vector2> TexCoords => texCoords;

    /// <summary>Three indices a triangle, in the stored (screen front) order.</summary>
    public IReadOnlyList<ushort> Indices => indices;

    /// <summary>A triangle a, b, c counter-clockwise seen from outside (right-hand rule), with its own three vertices.</summary>
    public void Triangle(Vector3 a, Vector2 ua, Vector3 b, Vector2 ub, Vector3 c, Vector2 uc)
    {
        var normal = FaceNormal(a, b, c);
        var first = Add(a, normal, ua);
        Add(b, normal, ub);
        Add(c, normal, uc);
        Store(first, first + 1, first + 2);
    }

    /// <summary>A flat quad a, b, c, d counter-clockwise seen from outside: four vertices, two triangles.</summary>
    public void Quad(Vector3 a, Vector2 ua, Vector3 b, Vector2 ub, Vector3 c, Vector2 uc, Vector3 d, Vector2 ud)
    {
        // A quad whose first three corners fall on a line (a pole) takes its normal from the other three.
        var normal = FaceNormal(a, b, c);
        if (normal == Vector3.Zero)
        {
            normal = FaceNormal(a, c, d);
        }

        var first = Add(a, normal, ua);
        Add(b, normal, ub);
        Add(c, normal, uc);
        Add(d, normal, ud);
        Store(first, first + 1, first + 2);
        Store(first, first + 2, first + 3);
    }

    /// <summary>Triangles given as a flat vertex list with normals of their own (three vertices each, counter-clockwise from outside).</summary>
    public void TriangleList(ReadOnlySpan<float> xyz, ReadOnlySpan<float> normalXyz, ReadOnlySpan<float> uv)
    {
        var count = xyz.Length / 3;
        for (var i = 0; i + 2 < count; i += 3)
        {
            var first = VertexCount;
            for (var k = 0; k < 3; k++)
            {
                var v = i + k;
                Add(new Vector3(xyz[v * 3], xyz[(v * 3) + 1], xyz[(v * 3) + 2]),
                    new Vector3(normalXyz[v * 3], normalXyz[(v * 3) + 1], normalXyz[(v * 3) + 2]),
                    new Vector2(uv[v * 2], uv[(v * 2) + 1]));
            }

            Store(first, first + 1, first + 2);
        }
    }

    private int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (positions.Count >= ushort.MaxValue)
        {
            throw new InvalidOperationException("a unit mesh has more vertices than 16-bit indices can reach");
        }

        positions.Add(position);
        normals.Add(normal);
        texCoords.Add(uv);
        return positions.Count - 1;
    }

    // Reversed on the way in: see the remarks on the class.
    private void Store(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)c);
        indices.Add((ushort)b);
    }

    private static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var length = n.Length();
        return length > 1e-9f ? n / length : Vector3.Zero;
    }

    // ----- the unit shapes -----

    /// <summary>Edges 1, centred; each face's texture runs 0..1.</summary>
    public static MeshData Cube()
    {
        var m = new MeshData();
        const float h = 0.5f;
        Vector2 uv00 = new(0, 0), uv10 = new(1, 0), uv11 = new(1, 1), uv01 = new(0, 1);

        // Front (+z), back (-z), top (+y), bottom (-y), right (+x), left (-x).
        m.Quad(new(-h, -h, h), uv00, new(h, -h, h), uv10, new(h, h, h), uv11, new(-h, h, h), uv01);
        m.Quad(new(-h, -h, -h), uv10, new(-h, h, -h), uv11, new(h, h, -h), uv01, new(h, -h, -h), uv00);
        m.Quad(new(-h, h, -h), uv01, new(-h, h, h), uv00, new(h, h, h), uv10, new(h, h, -h), uv11);
        m.Quad(new(-h, -h, -h), uv11, new(h, -h, -h), uv01, new(h, -h, h), uv00, new(-h, -h, h), uv10);
        m.Quad(new(h, -h, -h), uv10, new(h, h, -h), uv11, new(h, h, h), uv01, new(h, -h, h), uv00);
        m.Quad(new(-h, -h, -h), uv00, new(-h, -h, h), uv10, new(-h, h, h), uv11, new(-h, h, -h), uv01);
        return m;
    }

    /// <summary>Diameter 1, centred, poles on z: <paramref name="rings"/> bands of <paramref name="slices"/> flat facets.</summary>
    public static MeshData Sphere(int rings, int slices)
    {
        var m = new MeshData();
        for (var r = 0; r < rings; r++)
        {
            var v0 = (float)r / rings;
            var v1 = (float)(r + 1) / rings;
            for (var s = 0; s < slices; s++)
            {
                var u0 = (float)s / slices;
                var u1 = (float)(s + 1) / slices;
                var a = SpherePoint(v0, u0);
                var b = SpherePoint(v1, u0);
                var c = SpherePoint(v1, u1);
                var d = SpherePoint(v0, u1);
                if (r == 0)
                {
                    m.Triangle(a, new(u0, v0), b, new(u0, v1), c, new(u1, v1));
                }
                else if (r == rings - 1)
                {
                    m.Triangle(a, new(u0, v0), b, new(u0, v1), d, new(u1, v0));
                }
                else
                {
                    m.Quad(a, new(u0, v0), b, new(u0, v1), c, new(u1, v1), d, new(u1, v0));
                }
            }
        }

        return m;
    }

    // v from the pole at +z (0) to the one at -z (1), u once round. The poles lie along z, so the
    // facets of a ball seen from above run the way the game's balls always have.
    private static Vector3 SpherePoint(float v, float u)
    {
        var (sinPolar, cosPolar) = MathF.SinCos(v * MathF.PI);
        var (sinAzimuth, cosAzimuth) = MathF.SinCos(u * 2f * MathF.PI);
        return new Vector3(0.5f * sinPolar * cosAzimuth, 0.5f * sinPolar * sinAzimuth, 0.5f * cosPolar);
    }

    /// <summary>Diameter 1 from y = 0 to y = 1, capped, <paramref name="slices"/> flat sides.</summary>
    public static MeshData Cylinder(int slices) => Frustum(slices, 0.5f);

    /// <summary>Base diameter 1 at y = 0, apex at y = 1, with a base.</summary>
    public static MeshData Cone(int slices) => Frustum(slices, 0f);

    private static MeshData Frustum(int slices, float topRadius)
    {
        var m = new MeshData();
        var top = new Vector3(0f, 1f, 0f);
        var bottom = Vector3.Zero;
        for (var s = 0; s < slices; s++)
        {
            var u0 = (float)s / slices;
            var u1 = (float)(s + 1) / slices;
            var dir0 = RingDirection(u0);
            var dir1 = RingDirection(u1);
            var b0 = dir0 * 0.5f;
            var b1 = dir1 * 0.5f;
            if (topRadius > 0f)
            {
                var t0 = (dir0 * topRadius) + top;
                var t1 = (dir1 * topRadius) + top;
                m.Quad(b0, new(u0, 1f), b1, new(u1, 1f), t1, new(u1, 0f), t0, new(u0, 0f));
                m.Triangle(top, new(0.5f, 0.5f), t0, Disc(dir0), t1, Disc(dir1));
            }
            else
            {
                m.Triangle(b0, new(u0, 1f), b1, new(u1, 1f), top, new((u0 + u1) * 0.5f, 0f));
            }

            m.Triangle(bottom, new(0.5f, 0.5f), b1, Disc(dir1), b0, Disc(dir0));
        }

        return m;
    }

    // Round the y axis, counter-clockwise seen from above (+x towards -z).
    private static Vector3 RingDirection(float u)
    {
        var (sin, cos) = MathF.SinCos(u * 2f * MathF.PI);
        return new Vector3(cos, 0f, -sin);
    }

    private static Vector2 Disc(Vector3 direction) => new(0.5f + (0.5f * direction.X), 0.5f + (0.5f * direction.Z));

    /// <summary>1 × 1 in the xz plane at y = 0, facing up; u along x, v along z.</summary>
    public static MeshData Plane()
    {
        var m = new MeshData();
        const float h = 0.5f;
        m.Quad(new(-h, 0f, h), new(0, 1), new(h, 0f, h), new(1, 1), new(h, 0f, -h), new(1, 0), new(-h, 0f, -h), new(0, 0));
        return m;
    }

    /// <summary>A wedge from <see cref="WedgeMeshBuilder"/>, whose faces run counter-clockwise from outside.</summary>
    public static MeshData Wedge(float halfAngleDegrees)
    {
        var vertices = WedgeMeshBuilder.TriangleCount(halfAngleDegrees) * 3;
        var xyz = new float[vertices * 3];
        var normals = new float[vertices * 3];
        var uv = new float[vertices * 2];
        WedgeMeshBuilder.Build(halfAngleDegrees, xyz, normals, uv);
        var m = new MeshData();
        m.TriangleList(xyz, normals, uv);
        return m;
    }
}
