namespace Chalkline.Desktop.Audio;

/// <summary>
/// Hands out a clip's samples in order for as long as asked, starting again at its first sample
/// right after its last: a streamed loop with no gap and no jump at the seam.
/// </summary>
public sealed class LoopFeed
{
    private readonly short[] samples;
    private readonly int length;
    private int position;

    /// <param name="samples">The clip in its first <paramref name="length"/> entries; kept, not copied.</param>
    public LoopFeed(short[] samples, int length)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, samples.Length);
        this.samples = samples;
        this.length = length;
    }

    /// <summary>The sample that <see cref="Fill"/> gives next.</summary>
    public int Position => position;

    /// <summary>Goes back to the clip's first sample.</summary>
    public void Restart() => position = 0;

    /// <summary>Fills <paramref name="destination"/> with the next samples, going round the loop as often as it takes.</summary>
    public void Fill(Span<short> destination)
    {
        var clip = samples.AsSpan(0, length);
        while (!destination.IsEmpty)
        {
            var run = Math.Min(destination.Length, length - position);
            clip.Slice(position, run).CopyTo(destination);
            destination = destination[run..];
            position += run;
            if (position == length)
            {
                position = 0;
            }
        }
    }
}
