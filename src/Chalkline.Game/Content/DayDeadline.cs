using System.Globalization;

namespace Chalkline.Game.Content;

/// <summary>
/// A stored daily deadline, as the hints' allowance and the shop's coins for a video read theirs:
/// text that is no decimal number counts as now; a deadline more than a day ahead (the clock was
/// put back) becomes a day from now and is to be stored again.
/// </summary>
public static class DayDeadline
{
    /// <summary>One day in ticks (100-nanosecond intervals).</summary>
    public const long Day = 864_000_000_000L;

    public static (long Ticks, bool Rewrite) Read(string stored, long now)
    {
        if (!long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var deadline))
        {
            return (now, false);
        }

        var latest = DayAfter(now);
        return deadline > latest ? (latest, true) : (deadline, false);
    }

    /// <summary>A day after <paramref name="now"/>, as text to store.</summary>
    public static string Stamp(long now) => DayAfter(now).ToString(CultureInfo.InvariantCulture);

    private static long DayAfter(long now) => now > long.MaxValue - Day ? long.MaxValue : now + Day;
}
