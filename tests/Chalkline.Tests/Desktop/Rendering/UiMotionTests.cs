/*
 * Checks the timing curves of the UI's animations: panels, won stars, the next level's ring, the
 * piggy bank's shake and its spilled coins. Each curve is computed from the seconds passed in, so
 * the tests sample it at chosen times without a clock or a window. Most curves also take a reduced
 * flag, which must remove movement but still reach the same end state.
 */
using Chalkline.Desktop.Rendering;

namespace Chalkline.Tests.Desktop.Rendering;

public class UiMotionTests
{
    /// <summary>
    /// The row at 5 seconds checks that a panel stays in place once the time has run out.
    /// </summary>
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

        // Halfway through the time at least half of the fade is done and at most half of the slide
        // is left, yet neither has finished.
        Assert.InRange(alpha, 0.5f, 0.99f);
        Assert.InRange(slide, 0.01f, UiMotion.PanelSlide / 2f);
    }

    /// <summary>
    /// A negative time is a star whose turn has not come, which has no size. At 0.6 of the pop it
    /// must be larger than full size; with reduced motion it is full size at once.
    /// </summary>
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
        // A ring that stood still at scale 1 would pass both ranges above, so a visible spread is
        // required as well.
        Assert.True(samples.Max(static s => s.Scale) - samples.Min(static s => s.Scale) > 0.03f, "the ring does not breathe");
    }

    [Theory]
    // seconds since the break, reduced → the shake stays within its reach and stops
    [InlineData(double.NaN, false, true)]
    [InlineData(-0.1, false, true)]
    [InlineData(0.06, false, false)]
    [InlineData(UiMotion.ShakeSeconds * 0.45, false, false)]
    [InlineData(UiMotion.ShakeSeconds, false, true)]
    [InlineData(0.06, true, true)]
    public void A_broken_piggy_bank_shakes_a_moment_and_not_without_motion(double seconds, bool reduced, bool still)
    {
        var shake = UiMotion.PiggyShake(seconds, reduced);

        // A still row allows exactly zero. A moving one needs at least 0.5 to either side, so its
        // time must not fall where the swing crosses zero.
        Assert.InRange(MathF.Abs(shake), still ? 0f : 0.5f, still ? 0f : UiMotion.ShakeReach);
    }

    [Fact]
    public void The_piggy_banks_shake_dies_away()
    {
        // The peak over a span, in steps of 2 ms, because a single sample could hit a zero
        // crossing and say nothing about the strength.
        static float Largest(double from, double to)
        {
            var most = 0f;
            for (var t = from; t < to; t += 0.002)
            {
                most = MathF.Max(most, MathF.Abs(UiMotion.PiggyShake(t, false)));
            }

            return most;
        }

        Assert.True(Largest(0, 0.1) > 2f * Largest(0.3, UiMotion.ShakeSeconds));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Spilled_coins_leave_one_after_another_and_each_lands_on_the_balance(bool reduced)
    {
        var length = reduced ? UiMotion.ReducedSpillSeconds : UiMotion.SpillSeconds;
        Assert.Null(UiMotion.SpillCoin(0, double.NaN, reduced));
        Assert.Null(UiMotion.SpillCoin(0, -0.01, reduced));
        // Valid coins run from 0 to SpillCoins - 1, so this index is one past the last.
        Assert.Null(UiMotion.SpillCoin(UiMotion.SpillCoins, 0.1, reduced));
        Assert.NotNull(UiMotion.SpillCoin(0, 0.0, reduced));
        // The last coin has not left when the first does.
        Assert.Null(UiMotion.SpillCoin(UiMotion.SpillCoins - 1, 0.0, reduced));

        // Follows each coin for 2 seconds in steps of 10 ms. Null means not in the air, both
        // before it leaves and after it lands.
        for (var i = 0; i < UiMotion.SpillCoins; i++)
        {
            (float Along, float Drop)? last = null;
            var landed = false;
            var flew = 0;
            for (var t = 0.0; t < 2.0; t += 0.01)
            {
                if (UiMotion.SpillCoin(i, t, reduced) is { } now)
                {
                    Assert.False(landed, $"coin {i} flies again at {t}");
                    // The last position is the lower limit, so a coin may never move back along
                    // its path or go beyond 1.
                    Assert.InRange(now.Along, last?.Along ?? 0f, 1f);
                    Assert.True(now.Drop >= 0f && (!reduced || now.Drop == 0f), $"coin {i} at {t}: drop {now.Drop}");
                    last = now;
                    flew++;
                }
                else
                {
                    // Null counts as landed only once the coin has been seen flying; before that
                    // it is still waiting.
                    landed = last is not null;
                }
            }

            Assert.NotNull(last);
            Assert.True(last.Value.Along > 0.99f, $"coin {i} ends at {last.Value.Along}");
            // Every coin flies for the same length however late it leaves. Two samples either way
            // allow for the rounding at both ends.
            Assert.InRange(flew, (int)(length / 0.01) - 2, (int)(length / 0.01) + 2);
        }

        Assert.True(UiMotion.SpillCoin(3, 0.3, reduced: false)!.Value.Drop > 50f);
    }
}
