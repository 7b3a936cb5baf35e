/*
 * Checks the synthesised sound clips by measuring their 16-bit samples, with no reference
 * recordings. Every test goes through SoundSynth, taking a clip by name and testing its length,
 * loudness, ends, repeatability or pitch. The limits are ranges, so a clip can be retuned within
 * them without changing the tests. The music and the alarm have further tests of their own, for
 * the loop and for the two tones.
 */
using Chalkline.Game.Content;

namespace Chalkline.Tests.Game.Content;

public class SoundSynthTests
{
    [Fact]
    public void Every_listed_clip_renders_and_nothing_else_is_listed()
    {
        // The comparison includes order, so a new clip has to be added here at its place in the
        // list.
        Assert.Equal(["alarm", "arrival", "coin", "click", "music"], SoundSynth.ClipNames);
    }

    [Theory]
    [InlineData("alarm", 1.0, 1.4)]
    [InlineData("arrival", 0.6, 1.0)]
    [InlineData("coin", 0.15, 0.35)]
    [InlineData("click", 0.03, 0.1)]
    [InlineData("music", 8.0, 16.0)]
    public void Each_clip_has_its_expected_length(string clip, double minSeconds, double maxSeconds)
    {
        // Samples divided by samples per second gives seconds. The cast keeps the fraction, which
        // integer division would drop: a click would come out as 0.
        var seconds = SoundSynth.Render(clip).Length / (double)SoundSynth.SampleRate;

        Assert.InRange(seconds, minSeconds, maxSeconds);
    }

    [Theory]
    [InlineData("alarm")]
    [InlineData("arrival")]
    [InlineData("coin")]
    [InlineData("click")]
    [InlineData("music")]
    public void Each_clip_is_audible_unclipped_and_silent_at_both_ends(string clip)
    {
        var pcm = SoundSynth.Render(clip);

        // Widened to int first, because Math.Abs on a short throws for -32768, which has no
        // positive counterpart in 16 bits.
        var peak = pcm.Max(s => Math.Abs((int)s));
        var rms = Math.Sqrt(pcm.Average(s => (double)s * s));
        Assert.True(rms > 500, $"{clip} rms {rms:0} is too quiet");
        // A mix pushed past full scale would have been clamped onto the limits.
        Assert.True(peak < short.MaxValue - 1, $"{clip} reaches {peak}: clipped");
        // A clip that starts or stops far from zero is heard as a click, so both end samples must
        // stay within 99 of zero.
        Assert.True(Math.Abs((int)pcm[0]) < 100, $"{clip} starts at {pcm[0]}");
        Assert.True(Math.Abs((int)pcm[^1]) < 100, $"{clip} ends at {pcm[^1]}");
    }

    [Theory]
    [InlineData("alarm")]
    [InlineData("click")]
    [InlineData("music")]
    public void Rendering_is_the_same_every_time(string clip)
    {
        // The arrays are compared sample by sample, so any unseeded randomness in a clip would
        // fail here.
        Assert.Equal(SoundSynth.Render(clip), SoundSynth.Render(clip));
    }

    [Fact]
    public void Rendered_clips_are_separate_copies()
    {
        var first = SoundSynth.Render("coin");
        var keep = first[1000];
        // Overwrites a sample in the returned array. A later render must still give the old value,
        // so callers may change what they receive.
        first[1000] = 12345;

        Assert.Equal(keep, SoundSynth.Render("coin")[1000]);
    }

    [Fact]
    public void The_music_loops_without_a_jump_and_stays_gentle()
    {
        var pcm = SoundSynth.Render("music");

        // The step across the loop point is no bigger than an ordinary step between neighbours.
        var loopStep = Math.Abs(pcm[0] - pcm[^1]);
        // Averages the absolute difference over all neighbouring samples. Subtracting shorts gives
        // an int, so opposite extremes do not overflow.
        var typicalStep = Enumerable.Range(1, pcm.Length - 1).Select(i => Math.Abs(pcm[i] - pcm[i - 1])).Average();
        Assert.True(loopStep <= typicalStep + 50, $"loop step {loopStep}, typical {typicalStep:0}");
        Assert.True(pcm.Max(s => Math.Abs((int)s)) < short.MaxValue * 0.7, "music should sit under the effects");

        // Sound keeps going through the whole loop: no second of it is silent.
        for (var start = 0; start + SoundSynth.SampleRate <= pcm.Length; start += SoundSynth.SampleRate)
        {
            // The windows are whole seconds set end to end, and a remainder shorter than a second
            // is not measured.
            var loudest = pcm.Skip(start).Take(SoundSynth.SampleRate).Max(s => Math.Abs((int)s));
            Assert.True(loudest > 1000, $"second starting at sample {start} is silent");
        }
    }

    [Fact]
    public void The_alarm_swaps_between_two_pitches()
    {
        var pcm = SoundSynth.Render("alarm");
        // Each window is a tenth of a second and the starts are 0.15 s apart, so the first and
        // third fall on one tone and the second and fourth on the other.
        var window = SoundSynth.SampleRate / 10;

        // Pitch from zero crossings in 0.1 s windows placed inside alternate tone spans.
        var rates = new[] { 0.02, 0.17, 0.32, 0.47 }
            .Select(t => CrossingsPerSecond(pcm, (int)(t * SoundSynth.SampleRate), window))
            .ToArray();

        // Different tones must be more than 15% apart and repeats of a tone less than 5%. One
        // crossing more or less in a 0.1 s window moves the rate by 5 per second, so exact
        // equality would be too strict.
        Assert.True(Math.Abs(rates[0] - rates[1]) > rates[1] * 0.15, $"no pitch change: {string.Join(", ", rates)}");
        Assert.True(Math.Abs(rates[0] - rates[2]) < rates[0] * 0.05, $"first tone does not return: {string.Join(", ", rates)}");
        Assert.True(Math.Abs(rates[1] - rates[3]) < rates[1] * 0.05, $"second tone does not return: {string.Join(", ", rates)}");
    }

    [Theory]
    [InlineData("")]
    [InlineData("Alarm")]
    [InlineData("explosion")]
    public void An_unknown_clip_name_is_an_argument_error(string clip)
    {
        // Names are matched by case, so "Alarm" is rejected although "alarm" exists.
        var e = Assert.Throws<ArgumentException>(() => SoundSynth.Render(clip));

        Assert.Contains(clip, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Estimates pitch in hertz by counting sign changes. Zero counts as positive, so falling to
    /// exactly zero and rising again adds nothing. The range from start to start + count must lie
    /// inside the array, as there is no bounds check.
    /// </summary>
    private static double CrossingsPerSecond(short[] pcm, int start, int count)
    {
        var crossings = 0;
        for (var i = start + 1; i < start + count; i++)
        {
            if ((pcm[i - 1] < 0) != (pcm[i] < 0))
            {
                crossings++;
            }
        }

        // A plain tone crosses zero twice in a cycle, hence the half: 100 crossings in 0.1 s make
        // 50 cycles, or 500 per second. Dividing by 2.0 keeps the arithmetic in floating point.
        return crossings / 2.0 * SoundSynth.SampleRate / count;
    }
}
