/*
 * Checks the summary of a run's frame times: count, mean, median, 99th percentile and longest.
 */
using System.Text.RegularExpressions;
using Chalkline.Desktop.Modes;

namespace Chalkline.Tests.Desktop.Modes;

public class FrameStatisticsTests
{
    [Fact]
    public void Percentiles_are_by_nearest_rank_of_the_sorted_times()
    {
        var hundred = Enumerable.Range(1, 100).Select(i => (double)(101 - i)).ToArray();

        Assert.Equal(new FrameStatistics(100, 50.5, 50, 99, 100), FrameStatistics.From(hundred));
        // Unsorted input: the median is rank 2 of 1, 3, 5, and the 99th percentile rounds up to
        // rank 3, giving 5.
        Assert.Equal(new FrameStatistics(3, 3, 3, 5, 5), FrameStatistics.From([5, 1, 3]));
        Assert.Equal(new FrameStatistics(1, 7, 7, 7, 7), FrameStatistics.From([7]));
    }
}
