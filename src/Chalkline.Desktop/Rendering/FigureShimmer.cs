namespace Chalkline.Desktop.Rendering;

/// <summary>
/// How an invisible (see-through) figure shimmers: its alpha breathes and its width trembles a
/// little, on the real clock so it keeps shimmering while the level stands still.
/// </summary>
public readonly record struct FigureShimmer(float Alpha, float ScaleX)
{
    /// <summary>The animator flag a figure cheers by (set when a prisoner reaches an exit).</summary>
    public const string CheerParameter = "Cheer";

    public static FigureShimmer None { get; } = new(1f, 1f);

    /// <param name="seconds">Real seconds (presentation time).</param>
    /// <param name="figure">Which figure, so two invisible prisoners do not shimmer in step.</param>
    public static FigureShimmer At(float seconds, int figure)
    {
        var t = seconds + (figure * 0.37f);
        var wave = (0.6f * MathF.Sin(t * 7.3f)) + (0.4f * MathF.Sin(t * 13.1f));
        return new FigureShimmer(0.7f + (0.3f * wave), 1f + (0.035f * MathF.Sin(t * 17f)));
    }
}
