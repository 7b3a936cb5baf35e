/*
 * Forwards static ray casts to the current world's physics, so callers need no world reference.
 */
using Chalkline.Engine.Physics;

namespace Chalkline.Engine;

/// <summary>Ray casts in the current world.</summary>
public static class PhysicsQueries
{
    /// <summary>
    /// A miss returns false with hit at default; a hit exactly at maxDistance still counts.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        World.RequireCurrent().Physics.Raycast(ray, out hit, maxDistance, layerMask);
}
