using Chalkline.Desktop.Rendering;

namespace Chalkline.Tests.Desktop.Rendering;

public class UiMotionTests
{
    [Theory]
    [InlineData(false, 0.0, UiMotion.PanelSlide, 0f)]
    [InlineData(false, UiMotion.PanelSeconds, 0f, 1f)]
    [InlineData(false, 5.0, 0f, 1f)]
    [InlineData(true, 0.0, 0f, 0f)]
    [InlineData(true, UiMotion.ReducedPanelSeconds, 0f, 1f)]
    public void A_panel_fades_in_and_slides_up_into_place_or_only_fades_without_motion(bool reduced, double seconds, float slide, float alpha)
    {
        var (s, a) = UiMotion.PanelIn(seconds, reduced);

        Assert.Equal(slide, s, 3);
        Assert.Equal(alpha, a, 3);
    }

    [Fact]
    public void Halfway_a_panel_is_part_faded_and_part_slid_and_further_in_than_out()
    {
        var (slide, alpha) = UiMotion.PanelIn(UiMotion.PanelSeconds / 2f, reduced: false);

        Assert.InRange(alpha, 0.5f, 0.99f);
        Assert.InRange(slide, 0.01f, UiMotion.PanelSlide / 2f);
    }

    [Theory]
    [InlineData(-0.1, false, 0f, 0f)]
    [InlineData(UiMotion.StarPopSeconds * 0.6, false, 1.01f, 1.6f)]
    [InlineData(UiMotion.StarPopSeconds, false, 0.999f, 1.001f)]
    [InlineData(-0.1, true, 0f, 0f)]
    [InlineData(0.0, true, 1f, 1f)]
    public void A_won_star_waits_for_its_turn_then_pops_past_its_size_and_settles(double seconds, bool reduced, float least, float most)
    {
        Assert.InRange(UiMotion.StarScale(seconds, reduced), least, most);
    }

    [Fact]
    public void The_next_levels_ring_breathes_a_little_and_never_vanishes()
    {
        var samples = Enumerable.Range(0, 200).Select(static i => UiMotion.RingPulse(i * 0.01)).ToArray();

        Assert.All(samples, s => Assert.InRange(s.Scale, 1f, 1.05f));
        Assert.All(samples, s => Assert.InRange(s.Alpha, 0.7f, 1f));
        Assert.True(samples.Max(static s => s.Scale) - samples.Min(static s => s.Scale) > 0.03f, "the ring does not breathe");
    }
}
