using System.Numerics;

namespace Chalkline.Engine.Physics;

/// <summary>
/// Exact overlap and ray tests between world shapes. Everything here runs every physics step for every
/// candidate pair, so it allocates nothing: scratch buffers live on the stack.
/// </summary>
/// <remarks>
/// Touching counts as overlapping, within <see cref="Tolerance"/> so float rounding cannot split a contact.
/// Wedge vs wedge only compares bounds: no game rule asks whether two vision cones meet.
/// A capsule vs a wedge is exact when the capsule is upright (prisoners) or level (laser beams) in the
/// wedge's frame; any other slope converges on the answer by a golden-section search along the segment,
/// to 2e-6 m.
/// </remarks>
public static class Geometry
{
    /// <summary>Gap, in metres, that still counts as touching.</summary>
    public const float Tolerance = 1e-5f;

    private const float InverseGoldenRatio = 0.618034f;

    // Slab-clipped box corners and edge crossings: 8 corners + 12 edges x 2 planes.
    private const int MaxFootprintPoints = 32;

    private enum WedgePiece
    {
        Whole,
        Right,
        Left,
    }

    /// <summary>True when the shapes overlap or touch. Symmetric: the pair is put in a fixed order first.</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b) =>
        ComesFirst(in b, in a) ? OverlapsOrdered(in b, in a) : OverlapsOrdered(in a, in b);

    /// <summary>
    /// Nearest hit at a distance of at least 0 along the (unbounded) ray; a ray that starts inside the shape
    /// hits at 0.
    /// </summary>
    public static bool Raycast(in Ray ray, in WorldShape shape, out float distance) => shape.Kind switch
    {
        ShapeKind.Box => RaycastBox(in ray, in shape, out distance),
        ShapeKind.Sphere => RaycastSphere(ray.Origin, ray.Direction, shape.Center, shape.Radius, out distance),
        ShapeKind.Capsule => RaycastCapsule(in ray, in shape, out distance),
        _ => RaycastWedge(in ray, in shape, out distance),
    };

    public static float DistancePointSegment(Vector3 p, Vector3 a, Vector3 b) =>
        Vector3.Distance(p, ClosestPointOnSegment(p, a, b));

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-20f)
        {
            return a;
        }

        float t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }

    // ---- Overlap dispatch -------------------------------------------------------------------------

    private static bool ComesFirst(in WorldShape x, in WorldShape y)
    {
        if (x.Kind != y.Kind)
        {
            return x.Kind < y.Kind;
        }

        if (x.Center.X != y.Center.X)
        {
            return x.Center.X < y.Center.X;
        }

        if (x.Center.Y != y.Center.Y)
        {
            return x.Center.Y < y.Center.Y;
        }

        return x.Center.Z < y.Center.Z;
    }

    /// <summary>Expects <paramref name="a"/>.Kind &lt;= <paramref name="b"/>.Kind.</summary>
    private static bool OverlapsOrdered(in WorldShape a, in WorldShape b)
    {
        switch (a.Kind)
        {
            case ShapeKind.Box:
                return b.Kind switch
                {
                    ShapeKind.Box => BoxBox(in a, in b),
                    ShapeKind.Sphere => BoxSphere(in a, in b),
                    ShapeKind.Capsule => BoxCapsule(in a, in b),
                    _ => WedgeBox(in b, in a),
                };
            case ShapeKind.Sphere:
                return b.Kind switch
                {
                    ShapeKind.Sphere => WithinReach(Vector3.DistanceSquared(a.Center, b.Center), a.Radius + b.Radius),
                    ShapeKind.Capsule => WithinReach(PointSegmentDistanceSquared(a.Center, b.SegmentA, b.SegmentB), a.Radius + b.Radius),
                    _ => WedgeSphere(in b, in a),
                };
            case ShapeKind.Capsule:
                return b.Kind == ShapeKind.Capsule
                    ? WithinReach(SegmentSegmentDistanceSquared(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB), a.Radius + b.Radius)
                    : WedgeCapsule(in b, in a);
            default:
                // Two vision cones never need an exact answer: bounds are enough.
                return a.Bounds.Overlaps(b.Bounds);
        }
    }

    private static bool WithinReach(float distanceSquared, float reach)
    {
        float limit = reach + Tolerance;
        return distanceSquared <= limit * limit;
    }

    /// <summary>The rotated unit axes (the rotation matrix's columns) of a unit quaternion.</summary>
    internal static void RotationAxes(Quaternion q, out Vector3 x, out Vector3 y, out Vector3 z)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        x = new Vector3(1f - (2f * (yy + zz)), 2f * (xy + wz), 2f * (xz - wy));
        y = new Vector3(2f * (xy - wz), 1f - (2f * (xx + zz)), 2f * (yz + wx));
        z = new Vector3(2f * (xz + wy), 2f * (yz - wx), 1f - (2f * (xx + yy)));
    }

    private static Vector3 ToLocal(Vector3 worldPoint, in WorldShape shape) =>
        Vector3.Transform(worldPoint - shape.Center, Quaternion.Conjugate(shape.Rotation));

    // ---- Segments ---------------------------------------------------------------------------------

    private static float PointSegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(p, ClosestPointOnSegment(p, a, b));

    /// <summary>Squared distance between segments p1-q1 and p2-q2 (closest points, parallel and point cases included).</summary>
    private static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        const float degenerate = 1e-12f;
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= degenerate && e <= degenerate)
        {
            return r.LengthSquared();
        }

        if (a <= degenerate)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= degenerate)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = (a * e) - (b * b);

                // Parallel segments: any s works for the lines, so start from p1 and let the clamps below settle it.
                s = denominator > 1e-7f * a * e ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.DistanceSquared(p1 + (d1 * s), p2 + (d2 * t));
    }

    // ---- Boxes ------------------------------------------------------------------------------------

    /// <summary>Separating axis test over the 15 axes of two oriented boxes.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        var offset = b.Center - a.Center;
        float sphereReach = a.HalfExtents.Length() + b.HalfExtents.Length() + Tolerance;
        if (offset.LengthSquared() > sphereReach * sphereReach)
        {
            return false;
        }

        RotationAxes(a.Rotation, out var a0, out var a1, out var a2);
        RotationAxes(b.Rotation, out var b0, out var b1, out var b2);

        // B's axes in A's frame.
        float r00 = Vector3.Dot(a0, b0), r01 = Vector3.Dot(a0, b1), r02 = Vector3.Dot(a0, b2);
        float r10 = Vector3.Dot(a1, b0), r11 = Vector3.Dot(a1, b1), r12 = Vector3.Dot(a1, b2);
        float r20 = Vector3.Dot(a2, b0), r21 = Vector3.Dot(a2, b1), r22 = Vector3.Dot(a2, b2);

        // The padding keeps the cross axes of (nearly) parallel edges, which shrink to nothing, from
        // reporting a gap that is only rounding.
        const float pad = 1e-6f;
        float q00 = MathF.Abs(r00) + pad, q01 = MathF.Abs(r01) + pad, q02 = MathF.Abs(r02) + pad;
        float q10 = MathF.Abs(r10) + pad, q11 = MathF.Abs(r11) + pad, q12 = MathF.Abs(r12) + pad;
        float q20 = MathF.Abs(r20) + pad, q21 = MathF.Abs(r21) + pad, q22 = MathF.Abs(r22) + pad;

        float t0 = Vector3.Dot(offset, a0), t1 = Vector3.Dot(offset, a1), t2 = Vector3.Dot(offset, a2);
        float ea0 = a.HalfExtents.X, ea1 = a.HalfExtents.Y, ea2 = a.HalfExtents.Z;
        float eb0 = b.HalfExtents.X, eb1 = b.HalfExtents.Y, eb2 = b.HalfExtents.Z;
        const float slack = Tolerance;

        // A's faces.
        if (MathF.Abs(t0) > ea0 + (eb0 * q00) + (eb1 * q01) + (eb2 * q02) + slack ||
            MathF.Abs(t1) > ea1 + (eb0 * q10) + (eb1 * q11) + (eb2 * q12) + slack ||
            MathF.Abs(t2) > ea2 + (eb0 * q20) + (eb1 * q21) + (eb2 * q22) + slack)
        {
            return false;
        }

        // B's faces.
        if (MathF.Abs((t0 * r00) + (t1 * r10) + (t2 * r20)) > (ea0 * q00) + (ea1 * q10) + (ea2 * q20) + eb0 + slack ||
            MathF.Abs((t0 * r01) + (t1 * r11) + (t2 * r21)) > (ea0 * q01) + (ea1 * q11) + (ea2 * q21) + eb1 + slack ||
            MathF.Abs((t0 * r02) + (t1 * r12) + (t2 * r22)) > (ea0 * q02) + (ea1 * q12) + (ea2 * q22) + eb2 + slack)
        {
            return false;
        }

        // Edge pairs A_i x B_j.
        return !(
            MathF.Abs((t2 * r10) - (t1 * r20)) > (ea1 * q20) + (ea2 * q10) + (eb1 * q02) + (eb2 * q01) + slack ||
            MathF.Abs((t2 * r11) - (t1 * r21)) > (ea1 * q21) + (ea2 * q11) + (eb0 * q02) + (eb2 * q00) + slack ||
            MathF.Abs((t2 * r12) - (t1 * r22)) > (ea1 * q22) + (ea2 * q12) + (eb0 * q01) + (eb1 * q00) + slack ||
            MathF.Abs((t0 * r20) - (t2 * r00)) > (ea0 * q20) + (ea2 * q00) + (eb1 * q12) + (eb2 * q11) + slack ||
            MathF.Abs((t0 * r21) - (t2 * r01)) > (ea0 * q21) + (ea2 * q01) + (eb0 * q12) + (eb2 * q10) + slack ||
            MathF.Abs((t0 * r22) - (t2 * r02)) > (ea0 * q22) + (ea2 * q02) + (eb0 * q11) + (eb1 * q10) + slack ||
            MathF.Abs((t1 * r00) - (t0 * r10)) > (ea0 * q10) + (ea1 * q00) + (eb1 * q22) + (eb2 * q21) + slack ||
            MathF.Abs((t1 * r01) - (t0 * r11)) > (ea0 * q11) + (ea1 * q01) + (eb0 * q22) + (eb2 * q20) + slack ||
            MathF.Abs((t1 * r02) - (t0 * r12)) > (ea0 * q12) + (ea1 * q02) + (eb0 * q21) + (eb1 * q20) + slack);
    }

    private static bool BoxSphere(in WorldShape box, in WorldShape sphere) =>
        WithinReach(PointBoxDistanceSquared(ToLocal(sphere.Center, in box), box.HalfExtents), sphere.Radius);

    private static bool BoxCapsule(in WorldShape box, in WorldShape capsule)
    {
        float sphereReach = box.HalfExtents.Length() + capsule.Radius + Tolerance;
        if (PointSegmentDistanceSquared(box.Center, capsule.SegmentA, capsule.SegmentB) > sphereReach * sphereReach)
        {
            return false;
        }

        return WithinReach(
            SegmentBoxDistanceSquared(ToLocal(capsule.SegmentA, in box), ToLocal(capsule.SegmentB, in box), box.HalfExtents),
            capsule.Radius);
    }

    private static float PointBoxDistanceSquared(Vector3 local, Vector3 halfExtents) =>
        Vector3.DistanceSquared(local, Vector3.Clamp(local, -halfExtents, halfExtents));

    /// <summary>
    /// Exact squared distance from segment p0-p1 to the box [-h, h] (box space). Along the segment the squared
    /// distance is a quadratic between the points where it crosses a face plane, so minimising each piece
    /// in closed form and keeping the smallest is exact.
    /// </summary>
    private static float SegmentBoxDistanceSquared(Vector3 p0, Vector3 p1, Vector3 h)
    {
        var d = p1 - p0;
        Span<float> breaks = stackalloc float[8];
        int count = 0;
        breaks[count++] = 0f;
        breaks[count++] = 1f;
        AddFaceCrossings(p0.X, d.X, h.X, breaks, ref count);
        AddFaceCrossings(p0.Y, d.Y, h.Y, breaks, ref count);
        AddFaceCrossings(p0.Z, d.Z, h.Z, breaks, ref count);
        SortAscending(breaks[..count]);

        float best = float.PositiveInfinity;
        for (int i = 0; i + 1 < count; i++)
        {
            float lo = breaks[i];
            float hi = breaks[i + 1];
            var middle = p0 + (d * ((lo + hi) * 0.5f));

            // On this piece each axis is either inside its slab or beyond a fixed face.
            float quadratic = 0f;
            float linear = 0f;
            AccumulateOutside(middle.X, p0.X, d.X, h.X, ref quadratic, ref linear);
            AccumulateOutside(middle.Y, p0.Y, d.Y, h.Y, ref quadratic, ref linear);
            AccumulateOutside(middle.Z, p0.Z, d.Z, h.Z, ref quadratic, ref linear);
            float t = quadratic > 0f ? Math.Clamp(-linear / quadratic, lo, hi) : lo;
            best = MathF.Min(best, PointBoxDistanceSquared(p0 + (d * t), h));
            if (best == 0f)
            {
                return 0f;
            }
        }

        return best;
    }

    private static void AddFaceCrossings(float start, float delta, float half, Span<float> breaks, ref int count)
    {
        if (delta == 0f)
        {
            return;
        }

        float toPlus = (half - start) / delta;
        float toMinus = (-half - start) / delta;
        if (toPlus > 0f && toPlus < 1f)
        {
            breaks[count++] = toPlus;
        }

        if (toMinus > 0f && toMinus < 1f)
        {
            breaks[count++] = toMinus;
        }
    }

    private static void AccumulateOutside(float sample, float start, float delta, float half, ref float quadratic, ref float linear)
    {
        float face;
        if (sample > half)
        {
            face = half;
        }
        else if (sample < -half)
        {
            face = -half;
        }
        else
        {
            return;
        }

        quadratic += delta * delta;
        linear += delta * (start - face);
    }

    private static void SortAscending(Span<float> values)
    {
        for (int i = 1; i < values.Length; i++)
        {
            float value = values[i];
            int j = i - 1;
            while (j >= 0 && values[j] > value)
            {
                values[j + 1] = values[j];
                j--;
            }

            values[j + 1] = value;
        }
    }

    // ---- Wedges -----------------------------------------------------------------------------------
    // In the wedge's frame the solid is (2D sector in x-z) x [-halfHeight, halfHeight] in y. The distance
    // to such a product splits exactly into sqrt(planar^2 + vertical^2). Sectors wider than 90 degrees are
    // not convex; where convexity matters they are split along +Z into two halves of at most 180 degrees,
    // which are.

    private static bool WedgeSphere(in WorldShape wedge, in WorldShape sphere) =>
        PrismDistance(ToLocal(sphere.Center, in wedge), in wedge, WedgePiece.Whole) <= sphere.Radius + Tolerance;

    private static bool WedgeCapsule(in WorldShape wedge, in WorldShape capsule)
    {
        var inverse = Quaternion.Conjugate(wedge.Rotation);
        var p0 = Vector3.Transform(capsule.SegmentA - wedge.Center, inverse);
        var p1 = Vector3.Transform(capsule.SegmentB - wedge.Center, inverse);
        var d = p1 - p0;
        float reach = capsule.Radius + Tolerance;

        // Within this drift (rotation rounding on a long segment) a capsule still counts as upright or level;
        // the answer then errs by at most the drift, like the touching tolerance.
        const float drift = 1e-5f;
        if ((d.X * d.X) + (d.Z * d.Z) <= drift * drift)
        {
            // Upright in the wedge's frame (every prisoner): the nearest point pair is exact.
            var middle = (p0 + p1) * 0.5f;
            float planar = SectorDistance(new Vector2(middle.X, middle.Z), wedge.Radius, wedge.CosHalfAngle, wedge.SinHalfAngle);
            float low = MathF.Min(p0.Y, p1.Y);
            float high = MathF.Max(p0.Y, p1.Y);
            float vertical = MathF.Max(0f, MathF.Max(low - wedge.HalfHeight, -wedge.HalfHeight - high));
            return (planar * planar) + (vertical * vertical) <= reach * reach;
        }

        // Cheap rejects: the segment's height range misses the slab, or its plan misses the whole disc.
        float gapBelowOrAbove = MathF.Max(MathF.Min(p0.Y, p1.Y) - wedge.HalfHeight, -wedge.HalfHeight - MathF.Max(p0.Y, p1.Y));
        float planReach = wedge.Radius + reach;
        if (gapBelowOrAbove > reach ||
            SegmentOriginDistanceSquared(new Vector2(p0.X, p0.Z), new Vector2(p1.X, p1.Z)) > planReach * planReach)
        {
            return false;
        }

        if (MathF.Abs(d.Y) <= drift)
        {
            // Level in the wedge's frame (every laser beam): exact, the height gap is the same all along.
            float planar = SegmentSectorDistance(new Vector2(p0.X, p0.Z), new Vector2(p1.X, p1.Z), wedge.Radius, wedge.CosHalfAngle, wedge.SinHalfAngle);
            float vertical = MathF.Max(0f, gapBelowOrAbove);
            return (planar * planar) + (vertical * vertical) <= reach * reach;
        }

        float length = d.Length();
        if (wedge.HalfAngleDegrees <= 90f)
        {
            return SegmentReachesPiece(p0, d, length, in wedge, WedgePiece.Whole, reach);
        }

        return SegmentReachesPiece(p0, d, length, in wedge, WedgePiece.Right, reach) ||
            SegmentReachesPiece(p0, d, length, in wedge, WedgePiece.Left, reach);
    }

    /// <summary>
    /// Whether the segment p0 + t d (t in [0, 1], wedge space) comes within <paramref name="reach"/> of one convex
    /// piece. The distance to a convex set is convex along a segment, so a golden-section search converges on
    /// its minimum; the end points are checked exactly.
    /// </summary>
    private static bool SegmentReachesPiece(Vector3 p0, Vector3 d, float length, in WorldShape wedge, WedgePiece piece, float reach)
    {
        if (PrismDistance(p0, in wedge, piece) <= reach || PrismDistance(p0 + d, in wedge, piece) <= reach)
        {
            return true;
        }

        float lo = 0f;
        float hi = 1f;
        float c = hi - InverseGoldenRatio;
        float e = lo + InverseGoldenRatio;
        float fc = PrismDistance(p0 + (d * c), in wedge, piece);
        float fe = PrismDistance(p0 + (d * e), in wedge, piece);
        for (int i = 0; i < 48 && (hi - lo) * length > 2e-6f; i++)
        {
            if (fc <= reach || fe <= reach)
            {
                return true;
            }

            if (fc <= fe)
            {
                hi = e;
                e = c;
                fe = fc;
                c = hi - (InverseGoldenRatio * (hi - lo));
                fc = PrismDistance(p0 + (d * c), in wedge, piece);
            }
            else
            {
                lo = c;
                c = e;
                fc = fe;
                e = lo + (InverseGoldenRatio * (hi - lo));
                fe = PrismDistance(p0 + (d * e), in wedge, piece);
            }
        }

        return MathF.Min(fc, fe) <= reach;
    }

    private static float PrismDistance(Vector3 local, in WorldShape wedge, WedgePiece piece)
    {
        var q = new Vector2(local.X, local.Z);
        float planar = piece switch
        {
            WedgePiece.Whole => SectorDistance(q, wedge.Radius, wedge.CosHalfAngle, wedge.SinHalfAngle),
            WedgePiece.Right => HalfSectorDistance(q, wedge.Radius, wedge.CosHalfAngle, wedge.SinHalfAngle),
            _ => HalfSectorDistance(new Vector2(-q.X, q.Y), wedge.Radius, wedge.CosHalfAngle, wedge.SinHalfAngle),
        };
        float vertical = MathF.Max(0f, MathF.Abs(local.Y) - wedge.HalfHeight);
        return MathF.Sqrt((planar * planar) + (vertical * vertical));
    }

    /// <summary>
    /// Distance from q = (x, z) to the sector of the given radius and half angle around +Z (any angle up to 180).
    /// Within the angle the nearest point is radial; outside it, it lies on one of the two edges, because
    /// the arc's nearest point would be one of its ends, which are the edges' tips.
    /// </summary>
    private static float SectorDistance(Vector2 q, float radius, float cos, float sin)
    {
        float length = q.Length();
        if (q.Y >= length * cos)
        {
            return MathF.Max(0f, length - radius);
        }

        var tip = new Vector2(radius * sin, radius * cos);
        float right = OriginSegmentDistanceSquared(q, tip);
        float left = OriginSegmentDistanceSquared(q, new Vector2(-tip.X, tip.Y));
        return MathF.Sqrt(MathF.Min(right, left));
    }

    /// <summary>
    /// Exact distance from the 2D segment a-b to the sector. Apart, the nearest pair is an end of the segment
    /// against the sector, a corner of the sector (apex, tips) against the segment, or the segment's foot from
    /// the apex against the arc; otherwise the segment crosses an edge or the arc within the angle.
    /// </summary>
    private static float SegmentSectorDistance(Vector2 a, Vector2 b, float radius, float cos, float sin)
    {
        float best = MathF.Min(SectorDistance(a, radius, cos, sin), SectorDistance(b, radius, cos, sin));
        if (best == 0f)
        {
            return 0f;
        }

        var tip = new Vector2(radius * sin, radius * cos);
        var tipLeft = new Vector2(-tip.X, tip.Y);
        if (SegmentsCross(a, b, tip) || SegmentsCross(a, b, tipLeft))
        {
            return 0f;
        }

        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float cornerSquared = MathF.Min(
            SegmentOriginDistanceSquared(a, b),
            MathF.Min(SegmentOriginDistanceSquared(a - tip, b - tip), SegmentOriginDistanceSquared(a - tipLeft, b - tipLeft)));
        best = MathF.Min(best, MathF.Sqrt(cornerSquared));
        if (lengthSquared <= 0f)
        {
            return best;
        }

        float footAt = -Vector2.Dot(a, ab) / lengthSquared;
        var foot = a + (ab * footAt);
        float footLength = foot.Length();
        if (footLength >= radius)
        {
            if (footAt >= 0f && footAt <= 1f && foot.Y >= footLength * cos)
            {
                best = MathF.Min(best, footLength - radius);
            }

            return best;
        }

        // The line passes inside the circle: does the segment cross the arc within the angle?
        float halfChord = MathF.Sqrt(((radius * radius) - (footLength * footLength)) / lengthSquared);
        float arcLimit = (radius * cos) - Tolerance;
        float enter = footAt - halfChord;
        float leave = footAt + halfChord;
        if ((enter >= 0f && enter <= 1f && a.Y + (ab.Y * enter) >= arcLimit) ||
            (leave >= 0f && leave <= 1f && a.Y + (ab.Y * leave) >= arcLimit))
        {
            return 0f;
        }

        return best;
    }

    /// <summary>
    /// Whether segment a-b properly crosses the edge from the apex to <paramref name="tip"/>. Ends within
    /// <see cref="Tolerance"/> of the other line (touching, collinear runs) are left to the distance candidates,
    /// which measure them exactly, so rounding cannot invent a crossing.
    /// </summary>
    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 tip)
    {
        var ab = b - a;
        float tipLength = tip.Length();
        float abLength = ab.Length();
        if (tipLength <= 0f || abLength <= 0f)
        {
            return false;
        }

        return OnOppositeSides(Cross(tip, a) / tipLength, Cross(tip, b) / tipLength) &&
            OnOppositeSides(Cross(ab, -a) / abLength, Cross(ab, tip - a) / abLength);
    }

    private static bool OnOppositeSides(float p, float q) => (p > Tolerance && q < -Tolerance) || (p < -Tolerance && q > Tolerance);

    /// <summary>Distance to the half of the sector on the +x side of +Z: angles [0, halfAngle], convex.</summary>
    private static float HalfSectorDistance(Vector2 q, float radius, float cos, float sin)
    {
        float length = q.Length();
        if (q.X >= 0f && (-cos * q.X) + (sin * q.Y) >= 0f)
        {
            return MathF.Max(0f, length - radius);
        }

        float axis = OriginSegmentDistanceSquared(q, new Vector2(0f, radius));
        float edge = OriginSegmentDistanceSquared(q, new Vector2(radius * sin, radius * cos));
        return MathF.Sqrt(MathF.Min(axis, edge));
    }

    /// <summary>Squared distance from q to the segment from the origin to <paramref name="tip"/>.</summary>
    private static float OriginSegmentDistanceSquared(Vector2 q, Vector2 tip)
    {
        float lengthSquared = tip.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(q, tip) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(q, tip * t);
    }

    /// <summary>
    /// Box vs wedge: the part of the box inside the wedge's height slab, seen from above, is a convex polygon;
    /// the shapes meet exactly when that polygon meets the sector. Each convex piece of the sector is a cone
    /// (two half planes) cut by the disc: clip the polygon to the cone, then compare its distance from the apex
    /// with the radius.
    /// </summary>
    private static bool WedgeBox(in WorldShape wedge, in WorldShape box)
    {
        var inverse = Quaternion.Conjugate(wedge.Rotation);
        var center = Vector3.Transform(box.Center - wedge.Center, inverse);
        RotationAxes(Quaternion.Concatenate(box.Rotation, inverse), out var ux, out var uy, out var uz);
        var ax = ux * box.HalfExtents.X;
        var ay = uy * box.HalfExtents.Y;
        var az = uz * box.HalfExtents.Z;

        float top = wedge.HalfHeight + Tolerance;
        if (MathF.Abs(center.Y) > top + MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y))
        {
            return false;
        }

        float planarReach = wedge.Radius + box.HalfExtents.Length() + Tolerance;
        if ((center.X * center.X) + (center.Z * center.Z) > planarReach * planarReach)
        {
            return false;
        }

        // A box standing upright in the wedge's frame (every wall) has its plain rectangle as footprint,
        // and the height test above was already exact for it.
        Span<Vector2> hull = stackalloc Vector2[(2 * MaxFootprintPoints) + 1];
        int count;
        if (IsVertical(uy))
        {
            count = Rectangle(center, ax, az, hull);
        }
        else if (IsVertical(ux))
        {
            count = Rectangle(center, ay, az, hull);
        }
        else if (IsVertical(uz))
        {
            count = Rectangle(center, ax, ay, hull);
        }
        else
        {
            count = SlabFootprint(center, ax, ay, az, top, hull);
            if (count == 0)
            {
                return false;
            }
        }

        ReadOnlySpan<Vector2> footprint = hull[..count];

        float cos = wedge.CosHalfAngle;
        float sin = wedge.SinHalfAngle;
        var inwardRight = new Vector2(-cos, sin);
        var inwardLeft = new Vector2(cos, sin);
        if (wedge.HalfAngleDegrees <= 90f)
        {
            return PolygonMeetsConePiece(footprint, inwardRight, inwardLeft, wedge.Radius);
        }

        return PolygonMeetsConePiece(footprint, Vector2.UnitX, inwardRight, wedge.Radius) ||
            PolygonMeetsConePiece(footprint, -Vector2.UnitX, inwardLeft, wedge.Radius);
    }

    /// <summary>A unit axis within a microradian of vertical, so treating it as vertical errs by under 1e-6 of its length.</summary>
    private static bool IsVertical(Vector3 axis) => (axis.X * axis.X) + (axis.Z * axis.Z) <= 1e-12f;

    private static int Rectangle(Vector3 center, Vector3 u, Vector3 v, Span<Vector2> output)
    {
        var c = new Vector2(center.X, center.Z);
        var u2 = new Vector2(u.X, u.Z);
        var v2 = new Vector2(v.X, v.Z);
        output[0] = c + u2 + v2;
        output[1] = c - u2 + v2;
        output[2] = c - u2 - v2;
        output[3] = c + u2 - v2;
        return 4;
    }

    /// <summary>
    /// Plan view of a tilted box cut to |y| &lt;= top: the hull of its corners inside and its edges' crossings of
    /// both planes, written to <paramref name="hull"/>. Returns the vertex count, 0 when the box misses the slab.
    /// </summary>
    private static int SlabFootprint(Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, float top, Span<Vector2> hull)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            corners[i] = center + ((i & 1) != 0 ? ax : -ax) + ((i & 2) != 0 ? ay : -ay) + ((i & 4) != 0 ? az : -az);
        }

        Span<Vector2> points = stackalloc Vector2[MaxFootprintPoints];
        int count = 0;
        for (int i = 0; i < 8; i++)
        {
            if (MathF.Abs(corners[i].Y) <= top)
            {
                points[count++] = new Vector2(corners[i].X, corners[i].Z);
            }

            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                {
                    AddSlabCrossing(corners[i], corners[i | bit], top, points, ref count);
                    AddSlabCrossing(corners[i], corners[i | bit], -top, points, ref count);
                }
            }
        }

        return count == 0 ? 0 : ConvexHull(points[..count], hull);
    }

    private static void AddSlabCrossing(Vector3 p, Vector3 q, float level, Span<Vector2> points, ref int count)
    {
        float dp = p.Y - level;
        float dq = q.Y - level;
        if ((dp < 0f && dq > 0f) || (dp > 0f && dq < 0f))
        {
            float t = dp / (dp - dq);
            points[count++] = new Vector2(p.X + ((q.X - p.X) * t), p.Z + ((q.Z - p.Z) * t));
        }
    }

    /// <summary>Monotone chain hull into <paramref name="buffer"/>; collinear and repeated points are dropped. Returns the vertex count.</summary>
    private static int ConvexHull(Span<Vector2> points, Span<Vector2> buffer)
    {
        if (points.Length == 1)
        {
            buffer[0] = points[0];
            return 1;
        }

        for (int i = 1; i < points.Length; i++)
        {
            var value = points[i];
            int j = i - 1;
            while (j >= 0 && (points[j].X > value.X || (points[j].X == value.X && points[j].Y > value.Y)))
            {
                points[j + 1] = points[j];
                j--;
            }

            points[j + 1] = value;
        }

        int k = 0;
        for (int i = 0; i < points.Length; i++)
        {
            while (k >= 2 && Cross(buffer[k - 1] - buffer[k - 2], points[i] - buffer[k - 2]) <= 0f)
            {
                k--;
            }

            buffer[k++] = points[i];
        }

        for (int i = points.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(buffer[k - 1] - buffer[k - 2], points[i] - buffer[k - 2]) <= 0f)
            {
                k--;
            }

            buffer[k++] = points[i];
        }

        return k - 1;
    }

    private static bool PolygonMeetsConePiece(ReadOnlySpan<Vector2> polygon, Vector2 inwardA, Vector2 inwardB, float radius)
    {
        // Clipping a convex polygon adds at most two points; twice that leaves room for rounding slivers.
        Span<Vector2> once = stackalloc Vector2[(2 * polygon.Length) + 2];
        Span<Vector2> twice = stackalloc Vector2[(4 * polygon.Length) + 6];
        int onceCount = ClipToHalfPlane(polygon, once, inwardA);
        int twiceCount = ClipToHalfPlane(once[..onceCount], twice, inwardB);
        return twiceCount > 0 && OriginPolygonDistance(twice[..twiceCount]) <= radius + Tolerance;
    }

    /// <summary>Sutherland-Hodgman against dot(inward, p) >= -Tolerance; keeps degenerate (point or segment) results.</summary>
    private static int ClipToHalfPlane(ReadOnlySpan<Vector2> polygon, Span<Vector2> output, Vector2 inward)
    {
        int count = 0;
        if (polygon.Length == 1)
        {
            if (Vector2.Dot(inward, polygon[0]) + Tolerance >= 0f)
            {
                output[count++] = polygon[0];
            }

            return count;
        }

        for (int i = 0; i < polygon.Length; i++)
        {
            var current = polygon[i];
            var next = polygon[i + 1 == polygon.Length ? 0 : i + 1];
            float sideCurrent = Vector2.Dot(inward, current) + Tolerance;
            float sideNext = Vector2.Dot(inward, next) + Tolerance;
            if (sideCurrent >= 0f)
            {
                output[count++] = current;
            }

            if ((sideCurrent >= 0f) != (sideNext >= 0f))
            {
                output[count++] = current + ((next - current) * (sideCurrent / (sideCurrent - sideNext)));
            }
        }

        return count;
    }

    private static float OriginPolygonDistance(ReadOnlySpan<Vector2> polygon)
    {
        if (polygon.Length == 1)
        {
            return polygon[0].Length();
        }

        if (polygon.Length >= 3)
        {
            bool allLeft = true;
            bool allRight = true;
            for (int i = 0; i < polygon.Length; i++)
            {
                float side = Cross(polygon[i], polygon[i + 1 == polygon.Length ? 0 : i + 1]);
                allLeft &= side > 0f;
                allRight &= side < 0f;
            }

            if (allLeft || allRight)
            {
                return 0f;
            }
        }

        float best = float.PositiveInfinity;
        for (int i = 0; i < polygon.Length; i++)
        {
            best = MathF.Min(best, SegmentOriginDistanceSquared(polygon[i], polygon[i + 1 == polygon.Length ? 0 : i + 1]));
        }

        return MathF.Sqrt(best);
    }

    /// <summary>Squared distance from the origin to the segment a-b.</summary>
    private static float SegmentOriginDistanceSquared(Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(-Vector2.Dot(a, ab) / lengthSquared, 0f, 1f) : 0f;
        return (a + (ab * t)).LengthSquared();
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    // ---- Rays -------------------------------------------------------------------------------------

    private static bool RaycastSphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance)
    {
        var m = origin - center;
        float c = m.LengthSquared() - (radius * radius);
        if (c <= 0f)
        {
            distance = 0f;
            return true;
        }

        float b = Vector3.Dot(m, direction);
        float a = direction.LengthSquared();
        float discriminant = (b * b) - (a * c);
        if (b >= 0f || a <= 0f || discriminant < 0f)
        {
            distance = 0f;
            return false;
        }

        distance = (-b - MathF.Sqrt(discriminant)) / a;
        return true;
    }

    private static bool RaycastBox(in Ray ray, in WorldShape box, out float distance)
    {
        var inverse = Quaternion.Conjugate(box.Rotation);
        var o = Vector3.Transform(ray.Origin - box.Center, inverse);
        var d = Vector3.Transform(ray.Direction, inverse);
        var h = box.HalfExtents;
        float tMin = 0f;
        float tMax = float.PositiveInfinity;
        bool hit = Aabb.ClipSlab(o.X, d.X, -h.X, h.X, ref tMin, ref tMax) &&
            Aabb.ClipSlab(o.Y, d.Y, -h.Y, h.Y, ref tMin, ref tMax) &&
            Aabb.ClipSlab(o.Z, d.Z, -h.Z, h.Z, ref tMin, ref tMax);
        distance = hit ? tMin : 0f;
        return hit;
    }

    /// <summary>First entry into the union of the side cylinder and the two end spheres.</summary>
    private static bool RaycastCapsule(in Ray ray, in WorldShape capsule, out float distance)
    {
        var a = capsule.SegmentA;
        var b = capsule.SegmentB;
        float r = capsule.Radius;
        if (PointSegmentDistanceSquared(ray.Origin, a, b) <= r * r)
        {
            distance = 0f;
            return true;
        }

        float best = float.PositiveInfinity;
        var axis = b - a;
        float axisLength = axis.Length();
        if (axisLength > 1e-6f)
        {
            var u = axis / axisLength;
            var m = ray.Origin - a;
            float mAlong = Vector3.Dot(m, u);
            float dAlong = Vector3.Dot(ray.Direction, u);
            var mAcross = m - (u * mAlong);
            var dAcross = ray.Direction - (u * dAlong);
            float qa = dAcross.LengthSquared();
            float qb = Vector3.Dot(mAcross, dAcross);
            float qc = mAcross.LengthSquared() - (r * r);
            float discriminant = (qb * qb) - (qa * qc);
            if (qa > 1e-12f && discriminant >= 0f)
            {
                float t = (-qb - MathF.Sqrt(discriminant)) / qa;
                float along = mAlong + (t * dAlong);
                if (t >= 0f && along >= 0f && along <= axisLength)
                {
                    best = t;
                }
            }
        }

        if (RaycastSphere(ray.Origin, ray.Direction, a, r, out float toA))
        {
            best = MathF.Min(best, toA);
        }

        if (RaycastSphere(ray.Origin, ray.Direction, b, r, out float toB))
        {
            best = MathF.Min(best, toB);
        }

        distance = float.IsPositiveInfinity(best) ? 0f : best;
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>
    /// Clip the ray to the wedge's height slab, then find the first entry into the sector from above: at the
    /// slab entry itself, through one of the two edges, or through the arc within the angle.
    /// </summary>
    private static bool RaycastWedge(in Ray ray, in WorldShape wedge, out float distance)
    {
        var inverse = Quaternion.Conjugate(wedge.Rotation);
        var o = Vector3.Transform(ray.Origin - wedge.Center, inverse);
        var d = Vector3.Transform(ray.Direction, inverse);
        float t0 = 0f;
        float t1 = float.PositiveInfinity;
        distance = 0f;
        if (!Aabb.ClipSlab(o.Y, d.Y, -wedge.HalfHeight, wedge.HalfHeight, ref t0, ref t1))
        {
            return false;
        }

        float radius = wedge.Radius;
        float cos = wedge.CosHalfAngle;
        float sin = wedge.SinHalfAngle;
        var p = new Vector2(o.X, o.Z);
        var v = new Vector2(d.X, d.Z);
        if (SectorDistance(p + (v * t0), radius, cos, sin) <= Tolerance)
        {
            distance = t0;
            return true;
        }

        var tip = new Vector2(radius * sin, radius * cos);
        float best = float.PositiveInfinity;
        EdgeEntry(p, v, tip, t0, t1, ref best);
        EdgeEntry(p, v, new Vector2(-tip.X, tip.Y), t0, t1, ref best);

        // The arc is entered where the ray first comes inside the circle.
        float a = v.LengthSquared();
        float b = Vector2.Dot(p, v);
        float discriminant = (b * b) - (a * (p.LengthSquared() - (radius * radius)));
        if (a > 1e-12f && discriminant >= 0f)
        {
            float t = (-b - MathF.Sqrt(discriminant)) / a;
            if (t >= t0 && t <= t1 && t < best && (p.Y + (v.Y * t)) >= (radius * cos) - Tolerance)
            {
                best = t;
            }
        }

        if (float.IsPositiveInfinity(best))
        {
            return false;
        }

        distance = best;
        return true;
    }

    /// <summary>Where p + t v crosses the edge from the apex to <paramref name="tip"/>, if t is in [t0, t1].</summary>
    private static void EdgeEntry(Vector2 p, Vector2 v, Vector2 tip, float t0, float t1, ref float best)
    {
        float denominator = Cross(v, tip);
        if (MathF.Abs(denominator) < 1e-12f)
        {
            // Running along the edge: it is entered at the apex or the tip, found through the other edge or the arc.
            return;
        }

        float t = Cross(tip, p) / denominator;
        float s = Cross(p, v) / -denominator;
        float slack = Tolerance / MathF.Max(tip.Length(), Tolerance);
        if (t >= t0 && t <= t1 && s >= -slack && s <= 1f + slack && t < best)
        {
            best = t;
        }
    }
}
