using System.Numerics;

namespace Chalkline.Desktop.Rendering;

/// <summary>A ribbon cross-section: its left and right edge and the texture coordinate along it.</summary>
public readonly record struct RibbonPoint(Vector3 Left, Vector3 Right, float U);

/// <summary>
/// Lays a flat ribbon (facing up) through a polyline: mitred joins, capped so sharp turns do not
/// spike, and u running from 0 at the start to 1 at the end (then tiled and scrolled by the material).
/// </summary>
public static class RibbonBuilder
{
    // A join never grows past this many half-widths, however sharp the turn.
    private const float MaxMiter = 2.5f;

    /// <summary>Writes one cross-section per point; returns how many (0 for fewer than two points).</summary>
    public static int Build(IReadOnlyList<Vector3> points, float width, float lift, Span<RibbonPoint> output)
    {
        ArgumentNullException.ThrowIfNull(points);
        var count = Math.Min(points.Count, output.Length);
        if (count < 2)
        {
            return 0;
        }

        var total = 0f;
        for (var i = 1; i < count; i++)
        {
            total += Flat(points[i] - points[i - 1]).Length();
        }

        var half = MathF.Max(width, 0f) * 0.5f;
        var along = 0f;
        var lastSide = Vector3.UnitX;
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                along += Flat(points[i] - points[i - 1]).Length();
            }

            var incoming = i > 0 ? Direction(points[i] - points[i - 1]) : Vector3.Zero;
            var outgoing = i < count - 1 ? Direction(points[i + 1] - points[i]) : Vector3.Zero;
            var tangent = incoming + outgoing;
            Vector3 side;
            var scale = 1f;
            if (tangent.LengthSquared() < 1e-10f)
            {
                // A point on top of its neighbours, or a full turn back: keep the last side.
                side = lastSide;
            }
            else
            {
                tangent = Vector3.Normalize(tangent);
                side = Vector3.Cross(Vector3.UnitY, tangent);
                var reference = outgoing.LengthSquared() > 0f ? outgoing : incoming;
                var cos = Vector3.Dot(side, Vector3.Cross(Vector3.UnitY, reference));
                scale = MathF.Min(MaxMiter, 1f / MathF.Max(cos, 1f / MaxMiter));
                lastSide = side;
            }

            var center = points[i] + new Vector3(0f, lift, 0f);
            var offset = side * (half * scale);
            var u = total > 1e-6f ? along / total : 0f;
            output[i] = new RibbonPoint(center - offset, center + offset, u);
        }

        return count;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Direction(Vector3 v)
    {
        var flat = Flat(v);
        var length = flat.Length();
        return length > 1e-6f ? flat / length : Vector3.Zero;
    }
}
