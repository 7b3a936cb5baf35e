/*
 * Checks both directions of the bare window figures: a line of text parsed into a first-frame time
 * and a peak memory figure, and those figures written as a report line. Parsing is all or nothing,
 * with the two fields accepted in either order.
 */
using Chalkline.Desktop.Modes;

namespace Chalkline.Tests.Desktop.Modes;

/// <summary>The bare window program's one line, read back into the benchmark's report.</summary>
public sealed class BareWindowFiguresTests
{
    [Theory]
    [InlineData("first_frame_ms=131 peak_rss_mb=100.1", 131.0, 100.1)]
    [InlineData("peak_rss_mb=96 first_frame_ms=0", 0.0, 96.0)]
    [InlineData("first_frame_ms=131", null, null)]
    [InlineData("first_frame_ms=131 peak_rss_mb=lots", null, null)]
    [InlineData("first_frame_ms=-4 peak_rss_mb=100", null, null)]
    [InlineData("first_frame_ms=131 peak_rss_mb=100 extra=1", null, null)]
    [InlineData("bare window: the window could not be created", null, null)]
    [InlineData("", null, null)]
    public void Only_a_whole_line_of_both_figures_is_read(string line, double? firstFrameMs, double? peakRssMb)
    {
        var figures = BareWindowFigures.Parse(line);

        // A refused line gives null figures, and the null-conditional access turns that into the
        // two nulls the refusal rows expect.
        Assert.Equal(firstFrameMs, figures?.FirstFrameMs);
        Assert.Equal(peakRssMb, figures?.PeakRssMb);
    }

    [Fact]
    public void The_report_line_rounds_as_the_benchmark_line_does()
    {
        // 130.6 rounds to the whole number 131, and 100.06 to one decimal, 100.1.
        Assert.Equal("bare_window first_frame_ms=131 peak_rss_mb=100.1", new BareWindowFigures(130.6, 100.06).Line());
    }
}
