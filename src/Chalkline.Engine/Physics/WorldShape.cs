using System.Numerics;

namespace Chalkline.Engine.Physics;

public enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
    Wedge,
}

/// <summary>
/// A collider's shape placed in the world. Built through the factory methods, which normalise the
/// rotation and compute <see cref="Bounds"/> once, so the per-step tests do no setup work.
/// </summary>
public readonly struct WorldShape
{
    private WorldShape(
        ShapeKind kind,
        Vector3 center,
        Quaternion rotation,
        Vector3 halfExtents,
        float radius,
        Vector3 segmentA,
        Vector3 segmentB,
        float halfAngleDegrees,
        float halfHeight,
        Aabb bounds)
    {
        Kind = kind;
        Center = center;
        Rotation = rotation;
        HalfExtents = halfExtents;
        Radius = radius;
        SegmentA = segmentA;
        SegmentB = segmentB;
        HalfAngleDegrees = halfAngleDegrees;
        HalfHeight = halfHeight;
        Bounds = bounds;
        (CosHalfAngle, SinHalfAngle) = kind == ShapeKind.Wedge ? HalfAngleCosSin(halfAngleDegrees) : (1f, 0f);
    }

    public ShapeKind Kind { get; }

    /// <summary>Box centre; sphere centre; capsule: segment midpoint; wedge: apex, at the middle of its height.</summary>
    public Vector3 Center { get; }

    /// <summary>Box and wedge orientation; identity for spheres and capsules.</summary>
    public Quaternion Rotation { get; }

    /// <summary>Box half sizes, already scaled.</summary>
    public Vector3 HalfExtents { get; }

    /// <summary>Sphere, capsule and wedge radius.</summary>
    public float Radius { get; }

    /// <summary>Capsule: centre of one end sphere.</summary>
    public Vector3 SegmentA { get; }

    /// <summary>Capsule: centre of the other end sphere.</summary>
    public Vector3 SegmentB { get; }

    /// <summary>Wedge: half the opening angle, measured from its local +Z, in (0, 180].</summary>
    public float HalfAngleDegrees { get; }

    /// <summary>Wedge: half its height along its local Y.</summary>
    public float HalfHeight { get; }

    public Aabb Bounds { get; }

    internal float CosHalfAngle { get; }

    internal float SinHalfAngle { get; }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        if (!(halfExtents.X >= 0f && halfExtents.Y >= 0f && halfExtents.Z >= 0f) || !float.IsFinite(halfExtents.X + halfExtents.Y + halfExtents.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(halfExtents), halfExtents, "Box half extents must be finite and not negative.");
        }

        rotation = Normalised(rotation);
        var bounds = OrientedBounds(center, rotation, halfExtents);
        return new WorldShape(ShapeKind.Box, center, rotation, halfExtents, 0f, center, center, 0f, 0f, bounds);
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        CheckRadius(radius);
        var r = new Vector3(radius);
        return new WorldShape(ShapeKind.Sphere, center, Quaternion.Identity, Vector3.Zero, radius, center, center, 0f, 0f, new Aabb(center - r, center + r));
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        CheckRadius(radius);
        var r = new Vector3(radius);
        var bounds = new Aabb(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
        return new WorldShape(ShapeKind.Capsule, (a + b) * 0.5f, Quaternion.Identity, Vector3.Zero, radius, a, b, 0f, 0f, bounds);
    }

    public static WorldShape Wedge(Vector3 apex, Quaternion rotation, float radius, float halfAngleDegrees, float halfHeight)
    {
        CheckRadius(radius);
        if (!(halfAngleDegrees > 0f && halfAngleDegrees <= 180f))
        {
            throw new ArgumentOutOfRangeException(nameof(halfAngleDegrees), halfAngleDegrees, "A wedge's half angle must be in (0, 180] degrees.");
        }

        if (!(halfHeight >= 0f) || !float.IsFinite(halfHeight))
        {
            throw new ArgumentOutOfRangeException(nameof(halfHeight), halfHeight, "A wedge's half height must be finite and not negative.");
        }

        rotation = Normalised(rotation);

        // Local bounds of the sector: apex, both edge tips, and the arc's extreme points that lie within the angle.
        var (cos, sin) = HalfAngleCosSin(halfAngleDegrees);
        float maxX = halfAngleDegrees >= 90f ? radius : radius * sin;
        float minZ = halfAngleDegrees >= 180f ? -radius : MathF.Min(0f, radius * cos);
        var localCenter = new Vector3(0f, 0f, (minZ + radius) * 0.5f);
        var localHalf = new Vector3(maxX, halfHeight, (radius - minZ) * 0.5f);
        var bounds = OrientedBounds(apex + Vector3.Transform(localCenter, rotation), rotation, localHalf);
        return new WorldShape(ShapeKind.Wedge, apex, rotation, Vector3.Zero, radius, apex, apex, halfAngleDegrees, halfHeight, bounds);
    }

    private static void CheckRadius(float radius)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A radius must be finite and not negative.");
        }
    }

    private static (float Cos, float Sin) HalfAngleCosSin(float halfAngleDegrees)
    {
        // Snap the angles the game uses as boundaries, so a half-disc has exactly straight edges.
        if (halfAngleDegrees >= 180f)
        {
            return (-1f, 0f);
        }

        if (halfAngleDegrees == 90f)
        {
            return (0f, 1f);
        }

        float radians = halfAngleDegrees * (MathF.PI / 180f);
        return (MathF.Cos(radians), MathF.Sin(radians));
    }

    private static Quaternion Normalised(Quaternion rotation)
    {
        float lengthSquared = rotation.LengthSquared();
        if (!(lengthSquared > 1e-12f) || !float.IsFinite(lengthSquared))
        {
            return Quaternion.Identity;
        }

        return MathF.Abs(lengthSquared - 1f) < 1e-6f ? rotation : Quaternion.Normalize(rotation);
    }

    private static Aabb OrientedBounds(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        Geometry.RotationAxes(rotation, out var x, out var y, out var z);
        var extent = (Vector3.Abs(x) * halfExtents.X) + (Vector3.Abs(y) * halfExtents.Y) + (Vector3.Abs(z) * halfExtents.Z);
        return new Aabb(center - extent, center + extent);
    }
}
