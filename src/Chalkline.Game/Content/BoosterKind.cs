namespace Chalkline.Game.Content;

/// <summary>
/// One kind of booster: the keys it is stored under, its icon and texts, what it costs and where it
/// stands in the level's bar. The stored names follow one rule from the booster's name, which saved
/// games rely on: "Magnet" counts under "Magnet", lasts "MagnetDurations" seconds, is upgraded to
/// "MagnetUp" and so on.
/// </summary>
public sealed class BoosterKind
{
    /// <summary>What one booster costs unless its row says otherwise.</summary>
    public const int DefaultPrice = 50;

    /// <summary>The first upgrade's price unless the row says otherwise; each further one costs twice the one before.</summary>
    public const int DefaultUpgradeBase = 150;

    /// <summary>The highest upgrade level.</summary>
    public const int HighestLevel = 4;

    public BoosterKind(string name, string icon, int barOrder, string? nameKey = null, string? lineKey = null, int price = DefaultPrice,
        int upgradeBase = DefaultUpgradeBase)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(icon);
        ArgumentOutOfRangeException.ThrowIfNegative(price);
        ArgumentOutOfRangeException.ThrowIfNegative(upgradeBase);
        Name = name;
        Icon = icon;
        BarOrder = barOrder;
        NameKey = nameKey ?? "booster." + name.ToLowerInvariant();
        LineKey = lineKey ?? NameKey + ".about";
        Price = price;
        UpgradeBase = upgradeBase;
        Count = new IntPref(name, 0);
        Durations = new IntPref(name + "Durations", 1);
        UpgradeLevel = new IntPref(name + "Up", 1);
        UpgradePrice = new IntPref(name + "UpU", 0);
        CharacterDuration = new IntPref(name + "Duration", 1);
    }

    /// <summary>The booster's name: its count key, the name of its bar control and shop row, and what "Bonus" stores.</summary>
    public string Name { get; }

    /// <summary>The icon drawn on its bar control, its shop row and the free bonus's picture.</summary>
    public string Icon { get; }

    /// <summary>Its place in the level's bar, left to right.</summary>
    public int BarOrder { get; }

    /// <summary>Its name on the shop row ("Magnet", "Barrier hack", …).</summary>
    public string NameKey { get; }

    /// <summary>Its line on the shop row ("Stuns a guard for …", …).</summary>
    public string LineKey { get; }

    public int Price { get; }

    public int UpgradeBase { get; }

    /// <summary>How many the player owns.</summary>
    public IntPref Count { get; }

    /// <summary>The seconds it lasts in a level: its upgrade level plus the chosen character's bonus.</summary>
    public IntPref Durations { get; }

    /// <summary>The upgrade level bought in the shop (1 to 4).</summary>
    public IntPref UpgradeLevel { get; }

    /// <summary>The price of the next upgrade level, written after each upgrade.</summary>
    public IntPref UpgradePrice { get; }

    /// <summary>The chosen character's duration of it, as the character record keeps it.</summary>
    public IntPref CharacterDuration { get; }

    /// <summary>The stored upgrade level, read clamped to 1-4.</summary>
    public int Level() => Math.Clamp(UpgradeLevel.Get(), 1, HighestLevel);

    /// <summary>The price of the upgrade from <paramref name="level"/> to the next; levels read clamped to 1-4.</summary>
    public int PriceOfUpgrade(int level) => UpgradeBase << (Math.Clamp(level, 1, HighestLevel) - 1);

    public override string ToString() => Name;
}
