/*
 * Measures the clips that SoundSynth renders as 16-bit samples: which exist, how long and loud
 * they are, how loops join, how busy moments mix, and whether each clip still hashes to its
 * recorded value. Most tests render by name into a new array; the buffer tests use the overload
 * that fills the caller's arrays and returns the number of samples. The tests share nothing but
 * the table of hashes, which they only read. A deliberate change to a sound needs a new hash
 * there, and a new clip needs an entry.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Chalkline.Game.Content;

namespace Chalkline.Tests.Game.Content;

public class SoundSynthTests
{
    [Fact]
    public void Every_listed_clip_renders_and_nothing_else_is_listed()
    {
        // The order of these five matters, because EventClips skips them by position.
        Assert.Equal(["alarm", "arrival", "coin", "click", "music"], SoundSynth.ClipNames.Take(5));
        Assert.Equal(SoundSynth.ClipNames.Count, SoundSynth.ClipNames.Distinct().Count());
        Assert.All(SoundSynth.ClipNames, name => Assert.NotEmpty(SoundSynth.Render(name)));
    }

    /// <summary>
    /// Everything after the first five except the loops, so a newly listed one-shot is tested
    /// without being named here. Loops are left out because they have to join end to start rather
    /// than fade to silence.
    /// </summary>
    public static TheoryData<string> EventClips() => new(SoundSynth.ClipNames.Skip(5).Except(SoundSynth.LoopClips));

    [Theory]
    [MemberData(nameof(EventClips))]
    public void Each_event_sound_is_short_audible_unclipped_and_silent_at_both_ends(string clip)
    {
        var pcm = SoundSynth.Render(clip);
        // The cast keeps the fraction; integer division would give 0 for a clip shorter than a
        // second.
        var seconds = pcm.Length / (double)SoundSynth.SampleRate;

        Assert.InRange(seconds, 0.03, 1.5);
        // Widened to int first, because Math.Abs on the short -32768 throws an OverflowException.
        var peak = pcm.Max(s => Math.Abs((int)s));
        Assert.True(peak > 1500, $"{clip} peaks at {peak}: too quiet to hear");
        // The limit is 32767 x 0.85, so a peak of 27851 passes and 27852 does not.
        Assert.True(peak < short.MaxValue * 0.85, $"{clip} peaks at {peak}: no headroom for the mix");
        // 100 is about 0.3 % of full scale; a clip that started or ended much further from zero
        // would click.
        Assert.True(Math.Abs((int)pcm[0]) < 100, $"{clip} starts at {pcm[0]}");
        Assert.True(Math.Abs((int)pcm[^1]) < 100, $"{clip} ends at {pcm[^1]}");
    }

    [Fact]
    public void Every_booster_of_the_catalog_has_a_start_and_an_end_sound()
    {
        // Walks the catalog rather than the clip list, so a booster added there fails until it has
        // both sounds.
        foreach (var booster in GameCatalog.Shipped.Boosters.Select(static b => b.Name))
        {
            Assert.Contains(SoundSynth.BoosterStart(booster), SoundSynth.ClipNames);
            Assert.Contains(SoundSynth.BoosterEnd(booster), SoundSynth.ClipNames);
            Assert.NotEqual(SoundSynth.BoosterStart(booster), SoundSynth.BoosterEnd(booster));
        }
    }

    [Theory]
    [InlineData("laser-hum")]
    [InlineData("scan")]
    [InlineData("scratch")]
    public void Each_hazard_loop_repeats_without_a_jump_and_stays_under_the_effects(string clip)
    {
        var pcm = SoundSynth.Render(clip);

        // Across the loop point the wave moves no more than it does anywhere inside.
        var loopStep = Math.Abs(pcm[0] - pcm[^1]);
        // The largest step inside the clip is the yardstick here, with 20 units of slack; the
        // music test further down uses the average step, which is stricter.
        var largestStep = Enumerable.Range(1, pcm.Length - 1).Max(i => Math.Abs(pcm[i] - pcm[i - 1]));
        Assert.True(loopStep <= largestStep + 20, $"{clip}: loop step {loopStep}, largest inside {largestStep}");
        Assert.True(pcm.Max(s => Math.Abs((int)s)) < short.MaxValue * 0.35, $"{clip} should sit under the effects");
    }

    /// <summary>What can sound at once, each at the volume it is played at (the mixer adds each clip's level).</summary>
    public static TheoryData<string, (string Clip, float Volume)[]> BusyMoments() => new()
    {
        {
            "a catch by a laser near a scanner while drawing",
            [("music", 1f), ("alarm", 1f), ("zap", 1f), ("laser-hum", 0.5f), ("laser-hum", 0.5f), ("scan", 0.6f), ("scan", 0.6f), ("step", 0.5f), ("scratch", 0.6f)]
        },
        {
            "a three-star win",
            [("music", 1f), ("arrival", 1f), ("fanfare", 1f), ("star3", 1f), ("confetti", 1f), ("tick", 1f), ("coin", 1f)]
        },
        {
            "boosters at once with a pickup",
            [("music", 1f), ("acceleration-on", 1f), ("magnet-on", 1f), ("hack", 1f), ("coin", 1f), ("release", 1f), ("laser-hum", 0.5f)]
        },
        {
            "buying in the shop",
            [("music", 1f), ("purchase", 1f), ("panel-close", 1f), ("click", 1f), ("refused", 1f)]
        },
    };

    /// <summary>
    /// A clip counts with the volume of its row times its MixLevel. A clip listed twice, such as
    /// laser-hum, is added twice, as two sources playing together would be.
    /// </summary>
    [Theory]
    [MemberData(nameof(BusyMoments))]
    public void The_busiest_moments_mix_without_clipping(string moment, (string Clip, float Volume)[] sounds)
    {
        // Every sound started together, the worst alignment for one-shots that start in one frame.
        var clips = sounds.Select(s => (Pcm: SoundSynth.Render(s.Clip), Volume: s.Volume * SoundSynth.MixLevel(s.Clip))).ToArray();
        // The longest clip sets the range, and the shorter ones add nothing once they have ended.
        var length = clips.Max(c => c.Pcm.Length);
        var peak = 0.0;
        for (var i = 0; i < length; i++)
        {
            // Summed as a double, so the total can pass the 16-bit range and be seen: two sounds
            // at 20000 make 40000, which must fail against 32767 rather than wrap.
            var sum = 0.0;
            foreach (var (pcm, volume) in clips)
            {
                sum += i < pcm.Length ? pcm[i] * volume : 0;
            }

            peak = Math.Max(peak, Math.Abs(sum));
        }

        Assert.True(peak < short.MaxValue, $"{moment}: the mix peaks at {peak / short.MaxValue:0.00} of full scale");
    }

    [Theory]
    [InlineData("alarm", 1.0, 1.4)]
    [InlineData("arrival", 0.6, 1.0)]
    [InlineData("coin", 0.15, 0.35)]
    [InlineData("click", 0.03, 0.1)]
    [InlineData("music", 8.0, 16.0)]
    public void Each_clip_has_its_expected_length(string clip, double minSeconds, double maxSeconds)
    {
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

        var peak = pcm.Max(s => Math.Abs((int)s));
        // The root mean square covers the whole clip, where a peak could come from a single loud
        // sample in near silence.
        var rms = Math.Sqrt(pcm.Average(s => (double)s * s));
        Assert.True(rms > 500, $"{clip} rms {rms:0} is too quiet");
        // A mix pushed past full scale would have been clamped onto the limits.
        Assert.True(peak < short.MaxValue - 1, $"{clip} reaches {peak}: clipped");
        Assert.True(Math.Abs((int)pcm[0]) < 100, $"{clip} starts at {pcm[0]}");
        Assert.True(Math.Abs((int)pcm[^1]) < 100, $"{clip} ends at {pcm[^1]}");
    }

    [Theory]
    [InlineData("alarm")]
    [InlineData("click")]
    [InlineData("music")]
    public void Rendering_is_the_same_every_time(string clip)
    {
        // Compares two separate renders sample by sample, so an unseeded random source or state
        // left over from the first render would show.
        Assert.Equal(SoundSynth.Render(clip), SoundSynth.Render(clip));
    }

    [Fact]
    public void Rendered_clips_are_separate_copies()
    {
        var first = SoundSynth.Render("coin");
        var keep = first[1000];
        // If Render handed out a cached array, this write would turn up in the next render.
        first[1000] = 12345;

        Assert.Equal(keep, SoundSynth.Render("coin")[1000]);
    }

    // The first 16 hex digits of each clip's SHA-256 as the synthesiser made it when each clip had
    // arrays of its own: rendering into reused buffers must not change a single sample.
    private static readonly Dictionary<string, string> ClipHashes = new(StringComparer.Ordinal)
    {
        ["alarm"] = "D4EA756C7AB165EA",
        ["arrival"] = "906087C987B55D27",
        ["coin"] = "8AB18375E8D294C4",
        ["click"] = "16E6669326DC321E",
        ["music"] = "D47575B106FD09C8",
        ["release"] = "E8764637A8054E9E",
        ["step"] = "1A5DF4C4A5F19322",
        ["zap"] = "033B35CC12061919",
        ["bump"] = "54AD890F1152EAD4",
        ["fanfare"] = "B2EE975BF5503E7C",
        ["star1"] = "EB9FC30889F1D5D8",
        ["star2"] = "3091178D0D90C1CD",
        ["star3"] = "71B75A4B68CEDB55",
        ["purchase"] = "075111F2FBF3716E",
        ["refused"] = "3C87A94CD04D629A",
        ["panel-open"] = "528E6AB065F62753",
        ["panel-close"] = "7DF6C1C6B9A17275",
        ["tick"] = "AFCF79E494C1403B",
        ["piggy"] = "B06913D0A250BB68",
        ["confetti"] = "AE3609C151CB9574",
        ["acceleration-on"] = "80B9F6B983EA41D7",
        ["acceleration-off"] = "755925420427642C",
        ["magnet-on"] = "CB26997C76740854",
        ["magnet-off"] = "3FD961A48D7DB412",
        ["invisibility-on"] = "51F73B35B5C01B75",
        ["invisibility-off"] = "AD42C48A89D09A94",
        ["hack"] = "FB847CFCE93EFC3C",
        ["hack-off"] = "4579ABA9041604AA",
        ["stun"] = "1A3C4176DB6542A7",
        ["stun-off"] = "4DCEAAAF84719657",
        ["laser-hum"] = "38A7DC0B7E83BC80",
        ["scan"] = "E4D463A388103C2E",
        ["scratch"] = "BAD6F957D8F22B0B",
    };

    [Fact]
    public void Every_clip_renders_bit_identical_to_its_recorded_samples()
    {
        // Sorted on both sides because only membership counts. A clip without a hash is reported
        // here, before the lookup below could throw, and so is a hash without a clip.
        Assert.Equal(ClipHashes.Keys.Order(StringComparer.Ordinal), SoundSynth.ClipNames.Order(StringComparer.Ordinal));
        Assert.All(SoundSynth.ClipNames, clip => Assert.Equal(ClipHashes[clip], Hash(SoundSynth.Render(clip))));
    }

    [Fact]
    public void Clips_rendered_one_after_another_into_the_same_buffers_match_fresh_renders()
    {
        // One pair of buffers serves all the clips, so LongestClipSamples must be no smaller than
        // the longest of them; Render throws on a buffer that is too short.
        var scratch = new float[SoundSynth.LongestClipSamples];
        var pcm = new short[SoundSynth.LongestClipSamples];

        // Longest first and leftovers everywhere, so a clip that mixed onto what was there would show it.
        scratch.AsSpan().Fill(0.75f);
        pcm.AsSpan().Fill(-1234);
        foreach (var clip in SoundSynth.ClipNames.OrderByDescending(c => SoundSynth.Render(c).Length))
        {
            var length = SoundSynth.Render(clip, scratch, pcm);

            // Only the first "length" samples belong to this clip; the rest of pcm still holds
            // what was there before.
            Assert.Equal(SoundSynth.Render(clip), pcm.AsSpan(0, length).ToArray());
        }
    }

    /// <summary>
    /// The spare numbers are added to the exact need: 0 fits exactly and -1 is one element short.
    /// Each buffer is made short in turn, so a check on just one of them would not pass.
    /// </summary>
    [Theory]
    [InlineData("music", 0, 0, true)]
    [InlineData("music", -1, 0, false)]
    [InlineData("music", 0, -1, false)]
    [InlineData("coin", 0, 0, true)]
    [InlineData("coin", -1, 0, false)]
    [InlineData("coin", 0, -1, false)]
    public void Buffers_must_hold_the_whole_clip(string clip, int scratchSpare, int pcmSpare, bool fits)
    {
        var needed = SoundSynth.Render(clip).Length;
        var scratch = new float[needed + scratchSpare];
        var pcm = new short[needed + pcmSpare];

        if (fits)
        {
            Assert.Equal(needed, SoundSynth.Render(clip, scratch, pcm));
            Assert.Equal(SoundSynth.Render(clip), pcm);
        }
        else
        {
            Assert.Throws<ArgumentException>(() => SoundSynth.Render(clip, scratch, pcm));
        }
    }

    /// <summary>
    /// Hashes the samples as they lie in memory, two bytes each, so the recorded values depend on
    /// the machine's byte order. Sixteen hex digits are the first 8 bytes of the hash, in capitals
    /// as ToHexString writes them.
    /// </summary>
    private static string Hash(short[] pcm) => Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(pcm.AsSpan())))[..16];

    [Fact]
    public void The_music_loops_without_a_jump_and_stays_gentle()
    {
        var pcm = SoundSynth.Render("music");

        // The step across the loop point is no bigger than an ordinary step between neighbours.
        var loopStep = Math.Abs(pcm[0] - pcm[^1]);
        // The average step is small in smooth music, so a jump at the loop point stands out
        // against it even with 50 units of slack.
        var typicalStep = Enumerable.Range(1, pcm.Length - 1).Select(i => Math.Abs(pcm[i] - pcm[i - 1])).Average();
        Assert.True(loopStep <= typicalStep + 50, $"loop step {loopStep}, typical {typicalStep:0}");
        Assert.True(pcm.Max(s => Math.Abs((int)s)) < short.MaxValue * 0.7, "music should sit under the effects");

        // Sound keeps going through the whole loop: no second of it is silent.
        for (var start = 0; start + SoundSynth.SampleRate <= pcm.Length; start += SoundSynth.SampleRate)
        {
            // The windows are whole seconds laid end to end: a loop of 8.5 s is checked in 8 of
            // them.
            var loudest = pcm.Skip(start).Take(SoundSynth.SampleRate).Max(s => Math.Abs((int)s));
            Assert.True(loudest > 1000, $"second starting at sample {start} is silent");
        }
    }

    [Fact]
    public void The_alarm_swaps_between_two_pitches()
    {
        var pcm = SoundSynth.Render("alarm");
        // A tenth of a second, counted in samples.
        var window = SoundSynth.SampleRate / 10;

        // Pitch from zero crossings in 0.1 s windows placed inside alternate tone spans.
        var rates = new[] { 0.02, 0.17, 0.32, 0.47 }
            .Select(t => CrossingsPerSecond(pcm, (int)(t * SoundSynth.SampleRate), window))
            .ToArray();

        // The windows start 0.15 s apart, so the first and third fall in one tone and the second
        // and fourth in the other. The tones must differ by more than 15 %, and a returning tone
        // must stay within 5 %. With 1000 and 800 per second, the gap of 200 exceeds the 120
        // needed, and a third window may stray from 1000 by less than 50.
        Assert.True(Math.Abs(rates[0] - rates[1]) > rates[1] * 0.15, $"no pitch change: {string.Join(", ", rates)}");
        Assert.True(Math.Abs(rates[0] - rates[2]) < rates[0] * 0.05, $"first tone does not return: {string.Join(", ", rates)}");
        Assert.True(Math.Abs(rates[1] - rates[3]) < rates[1] * 0.05, $"second tone does not return: {string.Join(", ", rates)}");
    }

    /// <summary>
    /// "Alarm" is here because names are matched with their case: "alarm" is a clip and this is
    /// not.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Alarm")]
    [InlineData("explosion")]
    public void An_unknown_clip_name_is_an_argument_error(string clip)
    {
        var e = Assert.Throws<ArgumentException>(() => SoundSynth.Render(clip));

        Assert.Contains(clip, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Estimates the pitch in cycles per second. A wave changes sign twice per cycle, hence the
    /// division by two: 80 crossings in a 0.1 s window are 40 cycles, or 400 per second. Zero
    /// counts as positive. The window from start to start + count must lie inside pcm.
    /// </summary>
    private static double CrossingsPerSecond(short[] pcm, int start, int count)
    {
        var crossings = 0;
        // Starts one sample in, because each step looks back at its neighbour.
        for (var i = start + 1; i < start + count; i++)
        {
            if ((pcm[i - 1] < 0) != (pcm[i] < 0))
            {
                crossings++;
            }
        }

        return crossings / 2.0 * SoundSynth.SampleRate / count;
    }
}
