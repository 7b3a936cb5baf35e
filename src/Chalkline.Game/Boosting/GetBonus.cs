using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Game.Boosting;

/// <summary>
/// The claims of the two free bonuses: 100 coins, and 2 of the pending booster. Each claim checks
/// the bonus is available, grants it, starts the day's wait and shows the cover, all at once, so a
/// quick second press finds it taken. A grant that could add nothing (the count or the balance at
/// its limit) is refused and keeps the bonus for later.
/// </summary>
public sealed class GetBonus : Behaviour
{
    public const int FreeCoins = 100;
    public const int FreeBoosters = 2;

    // Set in the scene.
    public GameObject? AlreadyGet;
    public Text? Money;
    public GameObject[] BonusInShop = [];

    /// <summary>The shop's row list, whose rows are named after their boosters.</summary>
    public Transform? Rows;

    /// <summary>Rewrites every booster count of the shop after a claim.</summary>
    public updatebay? Counts;

    public WaitBonus Wait { get; set; } = new();

    /// <summary>Told when a claim is refused because its count cannot go higher (the shop shows its line).</summary>
    public Action? Refused;

    /// <summary>The boosters a claim can grant.</summary>
    public GameCatalog Catalog = GameCatalog.Shipped;

    /// <summary>A stored count, a negative one read as 0.</summary>
    public static int Count(IntPref key) => Math.Max(0, (key ?? throw new ArgumentNullException(nameof(key))).Get());

    /// <summary>The free coins; false (and nothing changes) while the bonus is not available.</summary>
    public bool GetMoney()
    {
        if (!Wait.CheckMoney())
        {
            return false;
        }

        if (!Wallet.CanCredit)
        {
            Refused?.Invoke();
            return false;
        }

        var coins = Wallet.Credit(FreeCoins);
        Wait.GetMoney();
        if (Money is not null)
        {
            Money.Value = coins.ToString(CultureInfo.InvariantCulture);
        }

        AlreadyGet?.SetActive(true);
        return true;
    }

    /// <summary>Two of the pending booster; false (and nothing changes) while unavailable or with none pending.</summary>
    public bool GetBooster()
    {
        if (!Wait.CheckBooster())
        {
            return false;
        }

        if (GenerateRandomBonus.Pending(Catalog) is not { } booster)
        {
            return false;
        }

        if (Count(booster.Count) == int.MaxValue)
        {
            Refused?.Invoke();
            return false;
        }

        booster.Count.Set(MathUtil.AddSaturating(Count(booster.Count), FreeBoosters));
        PrefKeys.Bonus.Set("");
        Wait.GetBooster();
        AlreadyGet?.SetActive(true);
        if (Rows is not null)
        {
            AllChildren(Rows, booster);
        }

        ShopBonus(booster);
        Counts?.UpdateBay();
        return true;
    }

    /// <summary>The count label ("Count") of each row whose name the booster's holds.</summary>
    public static void AllChildren(Transform parent, BoosterKind booster)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(booster);
        foreach (var child in parent.Children)
        {
            if (booster.Name.Contains(child.GameObject.Name, StringComparison.Ordinal) && FindLabel(child, "Count") is { } label)
            {
                label.Value = Count(booster.Count).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public void ShopBonus(BoosterKind booster)
    {
        ArgumentNullException.ThrowIfNull(booster);
        foreach (var item in BonusInShop)
        {
            if (item.Exists() && item.Name.Contains(booster.Name, StringComparison.Ordinal) && item.GetComponentInChildren<Text>(true) is { } label)
            {
                label.Value = Count(booster.Count).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private static Text? FindLabel(Transform root, string name)
    {
        if (root.GameObject.Name == name && root.GameObject.GetComponent<Text>() is { } own)
        {
            return own;
        }

        foreach (var child in root.Children)
        {
            if (FindLabel(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
