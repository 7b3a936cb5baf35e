namespace Chalkline.Engine.Platform;

/// <summary>A repeatable random source: the same seed gives the same sequence on every run.</summary>
public sealed class SeededRandom : IRandomSource
{
    private const float TwoToMinus24 = 1f / (1 << 24);

    private readonly Random random;

    public SeededRandom(int seed)
    {
        random = new Random(seed);
    }

    // 24 random bits scaled by 2^-24 are exact in a float, so the result can never round up to 1.
    public float Value() => (random.Next() >> 7) * TwoToMinus24;

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max)
    {
        if (!(max > min))
        {
            return min;
        }
        var value = min + ((max - min) * Value());
        // Rounding can land exactly on max for wide ranges; keep the upper bound exclusive.
        return value < max ? value : MathF.BitDecrement(max);
    }
}
