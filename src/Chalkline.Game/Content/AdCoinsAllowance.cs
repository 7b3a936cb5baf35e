using System.Globalization;

namespace Chalkline.Game.Content;

/// <summary>
/// How many times a day the shop pays coins for a video. Like the hints' allowance it ends a day
/// after the last paid video, on the same clock-safe reading of the stored deadline: a deadline
/// more than a day ahead (the clock was put back) counts from now.
/// </summary>
public static class AdCoinsAllowance
{
    public const int DefaultPerDay = 5;

    /// <summary>The most a settings file may allow.</summary>
    public const int MostPerDay = 100;

    /// <summary>Videos still paid today; a passed deadline starts the day's count again.</summary>
    public static int Left(long now, int perDay)
    {
        Expire(now);
        return Math.Clamp(perDay - PrefKeys.AdCoinsUsed.Get(), 0, Math.Max(0, perDay));
    }

    /// <summary>Counts one paid video if any is left and stamps the deadline a day ahead; false when none is left.</summary>
    public static bool TryUse(long now, int perDay)
    {
        if (Left(now, perDay) <= 0)
        {
            return false;
        }

        // A count below 0 (a hand-edited store) reads as none used.
        PrefKeys.AdCoinsUsed.Set(Math.Max(0, PrefKeys.AdCoinsUsed.Get()) + 1);
        PrefKeys.TimeAdCoins.Set(DayDeadline.Stamp(now));
        return true;
    }

    private static void Expire(long now)
    {
        var deadline = DayDeadline.Read(PrefKeys.TimeAdCoins.Get(now.ToString(CultureInfo.InvariantCulture)), now);
        if (deadline.Rewrite)
        {
            PrefKeys.TimeAdCoins.Set(deadline.Ticks.ToString(CultureInfo.InvariantCulture));
        }

        if (now >= deadline.Ticks && PrefKeys.AdCoinsUsed.Get() != 0)
        {
            PrefKeys.AdCoinsUsed.Set(0);
        }
    }
}
