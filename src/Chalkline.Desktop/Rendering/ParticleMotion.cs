using System.Numerics;
using Chalkline.Engine;

namespace Chalkline.Desktop.Rendering;

/// <summary>One particle of a burst at some age: offset from the burst's origin, colour and size.</summary>
public readonly record struct ParticleSample(Vector3 Offset, Color Color, float Size);

/// <summary>
/// Where the particles of a burst are, from its seed alone: each particle has a fixed direction and
/// speed, slows as it flies, falls a little, and fades and shrinks from the start colour to the end one.
/// </summary>
public static class ParticleMotion
{
    public const float Gravity = 3f;
    public const float Drag = 1.6f;

    public static ParticleSample Sample(int seed, int index, float speed, float lifetime, float size, Color start, Color end, float age)
    {
        var life = MathF.Max(lifetime, 1e-3f);
        var t = Math.Clamp(age / life, 0f, 1f);
        var direction = Direction(seed, index);
        var particleSpeed = speed * (0.55f + (0.45f * Unit(seed, index, 3)));

        // Distance under linear drag: v0 (1 - e^(-k t)) / k, and a gentle fall.
        var a = MathF.Max(age, 0f);
        var travelled = particleSpeed * (1f - MathF.Exp(-Drag * a)) / Drag;
        var offset = (direction * travelled) - new Vector3(0f, 0.125f * Gravity * a * a, 0f);
        var color = new Color(
            start.R + ((end.R - start.R) * t),
            start.G + ((end.G - start.G) * t),
            start.B + ((end.B - start.B) * t),
            start.A + ((end.A - start.A) * t));
        var particleSize = size * (0.7f + (0.6f * Unit(seed, index, 4))) * (1f - (0.6f * t));
        return new ParticleSample(offset, color, particleSize);
    }

    /// <summary>A unit direction, biased upwards so a burst on the floor sprays up and out.</summary>
    public static Vector3 Direction(int seed, int index)
    {
        var angle = Unit(seed, index, 1) * 2f * MathF.PI;
        var up = 0.15f + (0.85f * Unit(seed, index, 2));
        var flat = MathF.Sqrt(MathF.Max(0f, 1f - (up * up)));
        var (s, c) = MathF.SinCos(angle);
        return new Vector3(flat * c, up, flat * s);
    }

    // 0..1 from (seed, particle, channel), the same everywhere.
    private static float Unit(int seed, int index, int channel)
    {
        unchecked
        {
            var z = ((ulong)(uint)seed << 32) ^ ((ulong)(uint)index * 0x9E3779B97F4A7C15UL) ^ ((ulong)(uint)channel * 0xBF58476D1CE4E5B9UL);
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (z >> 40) / (float)(1UL << 24);
        }
    }
}
