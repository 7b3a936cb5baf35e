using System.Numerics;
using Chalkline.Engine;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// Presentation the scene renderer draws with a world's scene: it reads the world, never writes it,
/// so nothing it shows can change play.
/// </summary>
public interface ISceneEffects
{
    /// <summary>How far the picture is pushed this frame, in view space (a shake); zero for none.</summary>
    Vector3 CameraShake(World world);

    /// <summary>
    /// How much of the world's motion the picture follows this frame: 1 all of it; below 1 the drawn
    /// objects trail where they really are and at 0 the picture holds still (the world goes on).
    /// </summary>
    float MotionScale(World world);

    /// <summary>Adds this frame's glows and sparks through the renderer's effect calls.</summary>
    void Submit(World world, SceneRenderer renderer);
}

/// <summary>A burst of sparks an effect draws: where, which pattern (seed), how many, and how old.</summary>
public readonly record struct SparkBurst(Vector3 Origin, int Seed, int Count, float Speed, float Lifetime, float Size, Color Start, Color End, float Age);
