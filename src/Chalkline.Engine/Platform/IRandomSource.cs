namespace Chalkline.Engine.Platform;

public interface IRandomSource
{
    /// <summary>A value in [0, 1).</summary>
    float Value();

    /// <summary>A value in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A value in [min, max); min when max is not above min.</summary>
    float Range(float min, float max);
}
