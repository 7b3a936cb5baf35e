using System.Globalization;
using System.Runtime.CompilerServices;
using Chalkline.Engine;
using Chalkline.Game.Content;

namespace Chalkline.Game.LevelPlay;

/// <summary>
/// The one owner of the coins: the balance ("Money"), the piggy bank ("ThriftBox") and what the last
/// win paid. Every write of the two keys goes through here: credits saturate at the largest balance
/// instead of wrapping, a spend is all or nothing, and the piggy bank rounds in one place.
/// </summary>
public static class Wallet
{
    /// <summary>The share of a win's coins that also goes into the piggy bank.</summary>
    public const float PiggyShare = 0.25f;

    // What each world's last win paid, for its reward screen; worlds on other threads never meet.
    private static readonly ConditionalWeakTable<World, StrongBox<int>> LastWin = [];

    /// <summary>The balance, a negative one (a damaged store) read as 0.</summary>
    public static int Balance => Math.Max(0, PrefKeys.Money.Get());

    /// <summary>Whether a credit could add anything: false at the largest balance.</summary>
    public static bool CanCredit => Balance < int.MaxValue;

    /// <summary>Adds coins, held at the largest balance; a negative amount adds nothing. Returns the new balance.</summary>
    public static int Credit(int coins)
    {
        var balance = MathUtil.AddSaturating(Balance, Math.Max(0, coins));
        PrefKeys.Money.Set(balance);
        return balance;
    }

    /// <summary>Pays a price: false, and nothing written, when the balance is smaller.</summary>
    public static bool Spend(int price)
    {
        var balance = Balance;
        if (price < 0 || balance < price)
        {
            return false;
        }

        PrefKeys.Money.Set(balance - price);
        return true;
    }

    /// <summary>What the piggy bank holds, fraction included.</summary>
    public static float PiggyContent => PrefKeys.ThriftBox.Get();

    /// <summary>What the piggy bank offers and pays out: its content rounded up, as every display shows it.</summary>
    public static int PiggyCoins => Rounded(PiggyContent);

    /// <summary>The piggy bank as its labels show it.</summary>
    public static string PiggyText => PiggyCoins.ToString(CultureInfo.InvariantCulture);

    /// <summary>A content rounded up; nothing for an empty or unreadable one.</summary>
    public static int Rounded(float content) =>
        content > 0f ? (int)Math.Min(int.MaxValue, Math.Ceiling((double)content)) : 0;

    /// <summary>
    /// Breaks the piggy bank: its coins go to the balance and it is empty, except for what a balance
    /// at the largest one cannot take, which stays in it rather than being lost. Returns the new balance.
    /// </summary>
    public static int BreakPiggy()
    {
        var coins = PiggyCoins;
        var taken = Math.Min(coins, int.MaxValue - Balance);
        var balance = Credit(taken);
        PrefKeys.ThriftBox.Set(taken == coins ? 0f : coins - taken);
        return balance;
    }

    /// <summary>Pays a won level's coins: a share into the piggy bank, all of them to the balance, remembered for the reward screen.</summary>
    public static void PayWin(World world, int coins)
    {
        coins = Math.Max(0, coins);
        PrefKeys.ThriftBox.Set(MathUtil.AddSaturating(PiggyContent, coins * PiggyShare));
        Credit(coins);
        RememberWin(world, coins);
    }

    /// <summary>Keeps what a win paid for the world's reward screen.</summary>
    public static void RememberWin(World world, int coins)
    {
        ArgumentNullException.ThrowIfNull(world);
        LastWin.AddOrUpdate(world, new StrongBox<int>(coins));
    }

    /// <summary>What the world's last win paid, forgotten once read; null when there was none.</summary>
    public static int? TakeLastWin(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!LastWin.TryGetValue(world, out var box))
        {
            return null;
        }

        LastWin.Remove(world);
        return box.Value;
    }
}
