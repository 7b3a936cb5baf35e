namespace Chalkline.Desktop.Rendering;

/// <summary>
/// Triangles of a unit wedge: a slice of a cylinder of radius 1 and height 1, its apex edge on the
/// y axis (y from -0.5 to 0.5), opening by ±half-angle about +z. A half-angle of 180 gives a whole disc.
/// </summary>
public static class WedgeMeshBuilder
{
    // Arc steps of at most this many degrees keep a wide cone round and a narrow one cheap.
    private const float MaxStepDegrees = 6f;

    public static float ClampHalfAngle(float halfAngleDegrees) =>
        float.IsFinite(halfAngleDegrees) ? Math.Clamp(halfAngleDegrees, 0.5f, 180f) : 30f;

    public static int ArcSegments(float halfAngleDegrees) =>
        Math.Max(2, (int)MathF.Ceiling(2f * ClampHalfAngle(halfAngleDegrees) / MaxStepDegrees));

    /// <summary>Triangles the mesh has: top and bottom fans, the curved wall, and the two flat sides.</summary>
    public static int TriangleCount(float halfAngleDegrees)
    {
        var n = ArcSegments(halfAngleDegrees);
        var sides = ClampHalfAngle(halfAngleDegrees) >= 180f ? 0 : 4;
        return (4 * n) + sides;
    }

    /// <summary>
    /// Fills non-indexed triangles, each counter-clockwise seen from outside: 3 floats per vertex position, 3 per normal, 2 per texture coordinate
    /// (u across the opening, v from apex to rim). The spans must hold <see cref="TriangleCount"/> × 3 vertices.
    /// </summary>
    public static void Build(float halfAngleDegrees, Span<float> positions, Span<float> normals, Span<float> texCoords)
    {
        var half = ClampHalfAngle(halfAngleDegrees);
        var n = ArcSegments(half);
        var halfRad = half * (MathF.PI / 180f);
        var writer = new Writer(positions, normals, texCoords);
        for (var i = 0; i < n; i++)
        {
            var a0 = -halfRad + (2f * halfRad * i / n);
            var a1 = -halfRad + (2f * halfRad * (i + 1) / n);
            var (s0, c0) = MathF.SinCos(a0);
            var (s1, c1) = MathF.SinCos(a1);
            if (i == n - 1 && half < 180f)
            {
                (s1, c1) = MathF.SinCos(halfRad);
            }

            var u0 = (float)i / n;
            var u1 = (float)(i + 1) / n;

            // Top and bottom fans from the apex.
            writer.Triangle(0, 0.5f, 0, 0.5f, 0f, s0, 0.5f, c0, u0, 1f, s1, 0.5f, c1, u1, 1f, 0f, 1f, 0f);
            writer.Triangle(0, -0.5f, 0, 0.5f, 0f, s1, -0.5f, c1, u1, 1f, s0, -0.5f, c0, u0, 1f, 0f, -1f, 0f);

            // The curved wall, facing out along the middle of the step.
            var (sm, cm) = MathF.SinCos((a0 + a1) * 0.5f);
            writer.Triangle(s0, -0.5f, c0, u0, 0f, s1, -0.5f, c1, u1, 0f, s1, 0.5f, c1, u1, 1f, sm, 0f, cm);
            writer.Triangle(s0, -0.5f, c0, u0, 0f, s1, 0.5f, c1, u1, 1f, s0, 0.5f, c0, u0, 1f, sm, 0f, cm);
        }

        if (half < 180f)
        {
            var (s, c) = MathF.SinCos(halfRad);

            // Right side (+x), its outward normal a quarter turn past the edge.
            writer.Triangle(0, -0.5f, 0, 0f, 0f, s, 0.5f, c, 1f, 1f, s, -0.5f, c, 1f, 0f, c, 0f, -s);
            writer.Triangle(0, -0.5f, 0, 0f, 0f, 0, 0.5f, 0, 0f, 1f, s, 0.5f, c, 1f, 1f, c, 0f, -s);

            // Left side (-x).
            writer.Triangle(0, -0.5f, 0, 0f, 0f, -s, -0.5f, c, 1f, 0f, -s, 0.5f, c, 1f, 1f, -c, 0f, -s);
            writer.Triangle(0, -0.5f, 0, 0f, 0f, -s, 0.5f, c, 1f, 1f, 0, 0.5f, 0, 0f, 1f, -c, 0f, -s);
        }
    }

    private ref struct Writer
    {
        private readonly Span<float> positions;
        private readonly Span<float> normals;
        private readonly Span<float> texCoords;
        private int vertex;

        public Writer(Span<float> positions, Span<float> normals, Span<float> texCoords)
        {
            this.positions = positions;
            this.normals = normals;
            this.texCoords = texCoords;
            vertex = 0;
        }

        public void Triangle(
            float x0, float y0, float z0, float u0, float v0,
            float x1, float y1, float z1, float u1, float v1,
            float x2, float y2, float z2, float u2, float v2,
            float nx, float ny, float nz)
        {
            Vertex(x0, y0, z0, u0, v0, nx, ny, nz);
            Vertex(x1, y1, z1, u1, v1, nx, ny, nz);
            Vertex(x2, y2, z2, u2, v2, nx, ny, nz);
        }

        private void Vertex(float x, float y, float z, float u, float v, float nx, float ny, float nz)
        {
            positions[(vertex * 3) + 0] = x;
            positions[(vertex * 3) + 1] = y;
            positions[(vertex * 3) + 2] = z;
            normals[(vertex * 3) + 0] = nx;
            normals[(vertex * 3) + 1] = ny;
            normals[(vertex * 3) + 2] = nz;
            texCoords[(vertex * 2) + 0] = u;
            texCoords[(vertex * 2) + 1] = v;
            vertex++;
        }
    }
}
