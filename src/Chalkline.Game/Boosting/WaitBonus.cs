using System.Globalization;
using Chalkline.Engine;
using Chalkline.Game.Content;

namespace Chalkline.Game.Boosting;

/// <summary>
/// The once-a-day timing of the two free bonuses: each key holds the tick count from which its
/// bonus can be claimed again. It needs only the clock and the store, so it works unattached.
/// </summary>
public sealed class WaitBonus : Behaviour
{
    public const long Day = 864_000_000_000L;
    public static readonly TextPref MoneyKey = PrefKeys.BonusTimeMoney;
    public static readonly TextPref BoosterKey = PrefKeys.BonusTimeBooster;

    public bool CheckMoney() => Check(MoneyKey);

    public bool CheckBooster() => Check(BoosterKey);

    public void GetMoney() => StartWait(MoneyKey);

    public void GetBooster() => StartWait(BoosterKey);

    private static long Now => World.RequireCurrent().Services.Clock.UtcNowTicks;

    /// <summary>
    /// Available when the clock has reached the stored time. A missing or unreadable time reads as
    /// available; a time more than a day ahead means the clock went back, so it is pulled in to a day.
    /// </summary>
    public static bool Check(TextPref key)
    {
        var now = Now;
        ArgumentNullException.ThrowIfNull(key);
        var text = key.Get();
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var next))
        {
            return true;
        }

        if (next > now && next - now > Day)
        {
            next = now + Day;
            key.Set(next.ToString(CultureInfo.InvariantCulture));
        }

        return now >= next;
    }

    private static void StartWait(TextPref key)
    {
        var now = Now;
        var next = now > long.MaxValue - Day ? long.MaxValue : now + Day;
        key.Set(next.ToString(CultureInfo.InvariantCulture));
    }
}
