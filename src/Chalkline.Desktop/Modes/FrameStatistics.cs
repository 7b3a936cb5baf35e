namespace Chalkline.Desktop.Modes;

/// <summary>Mean, median, 99th percentile and longest of a run of frame times, in milliseconds.</summary>
public readonly record struct FrameStatistics(int Frames, double MeanMs, double P50Ms, double P99Ms, double MaxMs)
{
    /// <summary>
    /// The figures of <paramref name="milliseconds"/>; percentiles by nearest rank (the p-th percentile is
    /// the smallest time that at least p % of the frames do not exceed).
    /// </summary>
    public static FrameStatistics From(ReadOnlySpan<double> milliseconds)
    {
        if (milliseconds.IsEmpty)
        {
            return new FrameStatistics(0, double.NaN, double.NaN, double.NaN, double.NaN);
        }

        var sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        var sum = 0.0;
        foreach (var ms in sorted)
        {
            sum += ms;
        }

        return new FrameStatistics(sorted.Length, sum / sorted.Length, Rank(sorted, 0.50), Rank(sorted, 0.99), sorted[^1]);
    }

    private static double Rank(double[] sorted, double fraction)
    {
        var rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank, 1, sorted.Length) - 1];
    }
}
