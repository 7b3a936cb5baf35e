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
}
