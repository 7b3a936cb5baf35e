using System.Numerics;

namespace Chalkline.Engine.Physics;

/// <summary>A half-line from <see cref="Origin"/>; the caller normalises <see cref="Direction"/> so that t is a distance.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 PointAt(float distance) => Origin + (Direction * distance);
}
