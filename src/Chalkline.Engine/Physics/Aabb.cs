using System.Numerics;
using System.Runtime.CompilerServices;

namespace Chalkline.Engine.Physics;

/// <summary>World axis-aligned bounds, used to reject pairs and rays before the exact tests.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    /// <summary>Touching boxes count as overlapping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X &&
        Min.Y <= other.Max.Y && other.Min.Y <= Max.Y &&
        Min.Z <= other.Max.Z && other.Min.Z <= Max.Z;

    /// <summary>Slab test along the whole ray; <paramref name="tEnter"/> is 0 when the origin is inside.</summary>
    public bool IntersectsRay(in Ray ray, out float tEnter)
    {
        float tMin = 0f;
        float tMax = float.PositiveInfinity;
        if (ClipSlab(ray.Origin.X, ray.Direction.X, Min.X, Max.X, ref tMin, ref tMax) &&
            ClipSlab(ray.Origin.Y, ray.Direction.Y, Min.Y, Max.Y, ref tMin, ref tMax) &&
            ClipSlab(ray.Origin.Z, ray.Direction.Z, Min.Z, Max.Z, ref tMin, ref tMax))
        {
            tEnter = tMin;
            return true;
        }

        tEnter = 0f;
        return false;
    }

    /// <summary>Narrows [tMin, tMax] to the part of the ray between two parallel planes; false once it is empty.</summary>
    internal static bool ClipSlab(float origin, float direction, float min, float max, ref float tMin, ref float tMax)
    {
        // A (near) parallel ray never crosses the planes: it is inside for all t or for none.
        if (MathF.Abs(direction) < 1e-12f)
        {
            return origin >= min && origin <= max;
        }

        float inverse = 1f / direction;
        float t1 = (min - origin) * inverse;
        float t2 = (max - origin) * inverse;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }
}
