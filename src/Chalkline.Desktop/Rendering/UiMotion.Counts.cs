using System.Globalization;
using Chalkline.Engine.UI;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// Numbers that count: a label marked <see cref="Text.Counting"/> whose number changes is drawn
/// easing from the number it showed to the new one, while its text already holds the new one (so
/// scripts and tests read the truth at once). A label that comes into view shows its number at once;
/// a change of one jumps; "Reduce motion" makes every change jump. The balance counts up as a broken
/// piggy bank's coins land, and a bought booster's count changes as its icon lands in the badge.
/// </summary>
public sealed partial class UiMotion
{
    public const float CountSeconds = 0.5f;

    /// <summary>A count ticks at most this often, however many labels count at once.</summary>
    public const float TickGapSeconds = 0.06f;

    // A change seen this soon after a break is the piggy bank's coins going to the balance.
    private const double SpillChangeSeconds = 0.25;

    private readonly Dictionary<Text, LabelCount> counts = new(32);
    private readonly List<Text> goneCounts = new(64);
    private double lastTick = double.NegativeInfinity;
    private int countsRunning;

    /// <summary>Ticks of the counts drawn in the last frame recorded (at most one a frame).</summary>
    public int CountTicksLastFrame { get; private set; }

    /// <summary>Whether, in the last frame recorded, a number was still on its way or a purchase or refusal still moving.</summary>
    public bool Busy => countsRunning > 0 || slotMotionCount > 0 || shakeCount > 0;

    /// <summary>
    /// The number a counting label shows this frame: false when it shows its own text (not a
    /// number, not counting, or the count has landed), true with the number it shows on its way.
    /// Called once a frame for each counting label drawn.
    /// </summary>
    public bool Counted(Text label, out int shown)
    {
        ArgumentNullException.ThrowIfNull(label);
        shown = 0;
        if (!int.TryParse(label.Value.AsSpan(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            counts.Remove(label);
            return false;
        }

        if (!counts.TryGetValue(label, out var count) || count.LastFrame < frame - 1)
        {
            // New in view: its number as it is.
            counts[label] = new LabelCount { From = value, To = value, Shown = value, LastFrame = frame };
            return false;
        }

        if (count.LastFrame == frame)
        {
            shown = count.Shown;
            return shown != value;
        }

        if (value != count.To)
        {
            (count.Start, count.Length) = CountTiming(label, count.Shown, value);
            count.From = count.Shown;
            count.To = value;
        }

        var next = CountedValue(count.From, count.To, now - count.Start, count.Length);
        if (next != count.Shown && next != count.To && now - lastTick >= TickGapSeconds)
        {
            lastTick = now;
            CountTicksLastFrame = 1;
        }

        count.Shown = next;
        count.LastFrame = frame;
        counts[label] = count;
        if (next == value)
        {
            return false;
        }

        countsRunning++;
        shown = next;
        return true;
    }

    /// <summary>
    /// The number shown <paramref name="seconds"/> into a count from <paramref name="from"/> to
    /// <paramref name="to"/> lasting <paramref name="length"/>: quick at first, slowing as it nears
    /// the new number; it never passes it, only moves towards it, and lands on it exactly at the end.
    /// </summary>
    public static int CountedValue(int from, int to, double seconds, float length)
    {
        if (seconds < 0)
        {
            return from;
        }

        if (length <= 0f || seconds >= length)
        {
            return to;
        }

        var t = seconds / length;
        var eased = 1.0 - ((1.0 - t) * (1.0 - t) * (1.0 - t));

        // Whole steps short of the way (truncated towards the old number), in long so no change overflows.
        var distance = (long)to - from;
        return (int)(from + (long)(distance * eased));
    }

    /// <summary>When a label's new count starts and how long it runs.</summary>
    private (double Start, float Length) CountTiming(Text label, int from, int to)
    {
        // The balance takes the piggy bank's coins as they land, from the first to the last.
        if (to > from && SinceBreak is >= 0 and < SpillChangeSeconds && label.Transform.Parent is { } holder &&
            string.Equals(holder.GameObject.Name, MoneyBarName, StringComparison.Ordinal))
        {
            var first = brokenAt + SpillLanding(0, reduced);
            var last = brokenAt + SpillLanding(SpillCoins - 1, reduced);
            return reduced ? (last, 0f) : (first, (float)(last - first));
        }

        // A bought count changes as its icon lands in the badge.
        if (LandingIn(label.Transform.Parent) is { } landing)
        {
            return (landing, 0f);
        }

        var jump = reduced || Math.Abs((long)to - from) <= 1;
        return (now, jump ? 0f : CountSeconds);
    }

    /// <summary>Seconds after the break that spilled coin <paramref name="index"/> lands in the balance.</summary>
    public static double SpillLanding(int index, bool reduced) =>
        (index * (reduced ? SpillGapSeconds / 2f : SpillGapSeconds)) + (reduced ? ReducedSpillSeconds : SpillSeconds);

    /// <summary>Forgets the counts of labels that are gone (called now and then).</summary>
    public void PruneCounts() => DestroyedKeys.Remove(counts, goneCounts);

    private struct LabelCount
    {
        public int From;
        public int To;
        public int Shown;
        public double Start;
        public float Length;
        public long LastFrame;
    }
}
