/*
 * Writes good and bad values to an in-memory PreferenceStore and reads them back through
 * DisplaySettings, which has to answer with a usable setting or, for the window, with null. Each
 * test case makes its own store, so nothing carries over to the next. Stepping the frame caps and
 * parsing the colour words need no store and are called directly.
 */
using Chalkline.Engine.Storage;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.Content;

/// <summary>The desktop settings as read back from a store that may hold anything.</summary>
public class DisplaySettingsTests
{
    /// <summary>
    /// -1 comes back as it is, while another negative such as -7, or a rate outside the list such
    /// as 45, reads as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(30, 30)]
    [InlineData(120, 120)]
    [InlineData(-1, -1)]
    [InlineData(45, 0)]
    [InlineData(-7, 0)]
    public void A_frame_cap_the_panel_does_not_offer_reads_as_vertical_sync(int stored, int expected)
    {
        var prefs = PreferenceStore.InMemory();
        PrefKeys.FrameCap.Set(prefs, stored);
        Assert.Equal(expected, DisplaySettings.FrameCap(prefs));
    }

    [Fact]
    public void The_frame_caps_step_round_in_order()
    {
        var seen = new List<int>();
        var cap = DisplaySettings.VerticalSync;
        // One step more than there are caps, so the sixth value shows the wrap from vertical sync
        // back to 30.
        for (var i = 0; i < DisplaySettings.FrameCaps.Count + 1; i++)
        {
            cap = DisplaySettings.NextFrameCap(cap);
            seen.Add(cap);
        }

        Assert.Equal([30, 60, 120, DisplaySettings.Unlimited, DisplaySettings.VerticalSync, 30], seen);
        // A cap the list does not hold steps to its first.
        Assert.Equal(DisplaySettings.FrameCaps[0], DisplaySettings.NextFrameCap(77));
    }

    /// <summary>
    /// Values inside the range go to the nearest ten: 114 down to 110, and 115, half way, up to
    /// 120.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(90, 90)]
    [InlineData(150, 150)]
    [InlineData(10, 90)]
    [InlineData(400, 150)]
    [InlineData(114, 110)]
    [InlineData(115, 120)]
    public void The_text_size_is_kept_to_90_to_150_in_tens(int stored, int expected)
    {
        var prefs = PreferenceStore.InMemory();
        PrefKeys.UiScale.Set(prefs, stored);
        Assert.Equal(expected, DisplaySettings.UiScale(prefs));
    }

    /// <summary>
    /// NaN needs a rule of its own: every ordering comparison with it is false, so a plain clamp
    /// would let it through. Here it reads as full volume.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void A_volume_is_kept_between_silence_and_full(float stored, float expected)
    {
        var prefs = PreferenceStore.InMemory();
        PrefKeys.MusicVolume.Set(prefs, stored);
        Assert.Equal(expected, DisplaySettings.Volume(PrefKeys.MusicVolume, prefs));
    }

    [Fact]
    public void A_fresh_store_has_full_volumes_a_window_vertical_sync_and_no_remembered_place()
    {
        var prefs = PreferenceStore.InMemory();
        Assert.Equal(1f, DisplaySettings.Volume(PrefKeys.SoundVolume, prefs));
        Assert.False(DisplaySettings.IsFullScreen(prefs));
        Assert.Equal(DisplaySettings.VerticalSync, DisplaySettings.FrameCap(prefs));
        Assert.Equal(100, DisplaySettings.UiScale(prefs));
        Assert.Null(DisplaySettings.Window(prefs));
    }

    [Theory]
    [InlineData(640, 480, true)]
    [InlineData(100, 480, false)]
    [InlineData(640, 99999, false)]
    public void A_remembered_window_too_small_or_too_large_is_not_used(int width, int height, bool used)
    {
        var prefs = PreferenceStore.InMemory();
        // A negative left edge is kept. One side out of range is enough to drop the whole place,
        // position included.
        DisplaySettings.RememberWindow(prefs, -50, 30, width, height);
        Assert.Equal(used ? (-50, 30, width, height) : null, DisplaySettings.Window(prefs));
    }

    /// <summary>
    /// Case and surrounding spaces are ignored, and an unknown word gives null rather than a
    /// default scheme.
    /// </summary>
    [Theory]
    [InlineData("normal", ColourScheme.Normal)]
    [InlineData(" SAFE ", ColourScheme.Safe)]
    [InlineData("rainbow", null)]
    [InlineData("", null)]
    public void The_colours_setting_reads_two_words(string text, ColourScheme? expected) => Assert.Equal(expected, HazardColours.Parse(text));
}
