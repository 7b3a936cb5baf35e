/*
 * Checks that LoopFeed hands out a clip as an endless loop, whatever sizes of buffer it is asked
 * to fill. The tests pull samples through Fill and compare them, and Position, with the loop
 * worked out separately; a length the array cannot hold must already fail in the constructor.
 */
using Chalkline.Desktop.Audio;

namespace Chalkline.Tests.Desktop.Audio;

public class LoopFeedTests
{
    // A clip of `length` samples numbered from 100, in an array with spare entries after it that must never be fed.
    private static short[] Clip(int length, int spare = 3)
    {
        var samples = new short[length + spare];
        for (var i = 0; i < samples.Length; i++)
        {
            // Clip(5) holds 100 to 104 and then -1 three times, so a read past the clip's length
            // shows up as -1.
            samples[i] = (short)(i < length ? 100 + i : -1);
        }

        return samples;
    }

    [Theory]
    // clip length, then the sizes of the buffers asked for one after another
    [InlineData(5, new[] { 5, 5, 5 })]
    [InlineData(5, new[] { 3, 3, 3, 3, 3 })]
    [InlineData(5, new[] { 4, 0, 1, 7 })]
    [InlineData(5, new[] { 23 })]
    [InlineData(1, new[] { 1, 2, 3 })]
    [InlineData(7, new[] { 6, 1, 6, 1, 12, 2 })]
    public void The_feed_is_the_clip_over_and_over_with_nothing_between(int length, int[] asks)
    {
        var samples = Clip(length);
        var feed = new LoopFeed(samples, length);
        var fed = new List<short>();

        foreach (var ask in asks)
        {
            var buffer = new short[ask];
            // No sample has this value, so an entry that Fill leaves unwritten fails the
            // comparison.
            buffer.AsSpan().Fill(short.MinValue);
            feed.Fill(buffer);
            fed.AddRange(buffer);
        }

        var expected = Enumerable.Range(0, fed.Count).Select(i => samples[i % length]).ToArray();
        Assert.Equal(expected, fed);
        // Position is the index of the next sample: asks of 4, 0, 1 and 7 feed 12 samples, and 12
        // % 5 is 2.
        Assert.Equal(fed.Count % length, feed.Position);
    }

    [Fact]
    public void Restarting_goes_back_to_the_first_sample_from_anywhere_in_the_loop()
    {
        var samples = Clip(6);
        var feed = new LoopFeed(samples, 6);
        var buffer = new short[4];
        feed.Fill(buffer);
        feed.Fill(buffer);
        // Eight samples from a clip of six wrap once and stop before index 2.
        Assert.Equal(2, feed.Position);

        feed.Restart();
        var again = new short[8];
        feed.Fill(again);

        Assert.Equal(new short[] { 100, 101, 102, 103, 104, 105, 100, 101 }, again);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(-1, 4)]
    [InlineData(5, 4)]
    public void A_length_outside_the_samples_is_refused(int length, int arrayLength) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new LoopFeed(new short[arrayLength], length));
}
