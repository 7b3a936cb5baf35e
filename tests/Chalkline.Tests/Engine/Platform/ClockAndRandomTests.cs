/*
 * Pins down the manual clock and the seeded random source. The clock must change only through
 * Advance or a direct set, while the random source must repeat for a seed and keep its ranges
 * half-open, even for empty or huge ones.
 */
using Chalkline.Engine.Platform;

namespace Chalkline.Tests.Engine.Platform;

public class ClockAndRandomTests
{
    [Fact]
    public void Manual_clock_moves_only_when_told()
    {
        var start = new DateTime(2024, 2, 28, 23, 59, 59, DateTimeKind.Utc).Ticks;
        var clock = new ManualClock(start);
        Assert.Equal(start, clock.UtcNowTicks);

        clock.Advance(TimeSpan.FromSeconds(1.5));
        // A tick is 100 ns, so 1.5 s is 15,000,000 ticks, which here crosses midnight into 29
        // February.
        Assert.Equal(start + 15_000_000, clock.UtcNowTicks);

        clock.Advance(TimeSpan.FromDays(-1));
        Assert.Equal(start + 15_000_000 - TimeSpan.TicksPerDay, clock.UtcNowTicks);

        clock.UtcNowTicks = 42;
        Assert.Equal(42, clock.UtcNowTicks);
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        static string Draw(int seed)
        {
            var random = new SeededRandom(seed);
            // Mixes all three kinds of draw on one generator. The R format round-trips floats, so
            // even a last-bit difference shows.
            return string.Join(",", Enumerable.Range(0, 50).Select(_ => $"{random.Value():R}/{random.Range(-100, 100)}/{random.Range(0f, 10f):R}"));
        }

        Assert.Equal(Draw(1234), Draw(1234));
        Assert.NotEqual(Draw(1234), Draw(1235));
    }

    [Fact]
    public void Values_stay_in_range_and_cover_it()
    {
        // The fixed seed makes the coverage checks below repeatable.
        var random = new SeededRandom(7);
        var seenInts = new HashSet<int>();
        float lowest = 1f, highest = 0f;
        for (var i = 0; i < 20_000; i++)
        {
            var value = random.Value();
            Assert.InRange(value, 0f, 1f);
            // InRange accepts both ends, so exactly 1 has to be ruled out separately.
            Assert.NotEqual(1f, value);
            lowest = MathF.Min(lowest, value);
            highest = MathF.Max(highest, value);

            var whole = random.Range(3, 7);
            Assert.InRange(whole, 3, 6);
            seenInts.Add(whole);

            var ranged = random.Range(-2.5f, 2.5f);
            Assert.True(ranged is >= -2.5f and < 2.5f, $"{ranged} outside [-2.5, 2.5)");
        }

        // A set has no promised order, hence the sort. The upper bound 7 is exclusive.
        Assert.Equal(new[] { 3, 4, 5, 6 }, seenInts.Order());
        Assert.True(lowest < 0.01f && highest > 0.99f, $"values only spanned [{lowest}, {highest}]");
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(int.MinValue, int.MinValue)]
    public void An_empty_int_range_gives_its_minimum(int min, int max)
    {
        Assert.Equal(min, new SeededRandom(1).Range(min, max));
    }

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(2f, 1f)]
    [InlineData(2f, float.NaN)]
    public void An_empty_float_range_gives_its_minimum(float min, float max)
    {
        Assert.Equal(min, new SeededRandom(1).Range(min, max));
    }

    [Fact]
    public void A_huge_float_range_never_reaches_its_maximum()
    {
        var random = new SeededRandom(99);
        for (var i = 0; i < 10_000; i++)
        {
            // The width equals float.MaxValue, still finite, but neighbouring floats near the top
            // are about 1e31 apart, so rounding could land on the maximum.
            var value = random.Range(-float.MaxValue / 2, float.MaxValue / 2);
            Assert.True(float.IsFinite(value) && value < float.MaxValue / 2, $"{value}");
        }
    }
}
