namespace Chalkline.Game.Economy;

/// <summary>Every price of the shop, in coins.</summary>
public static class Prices
{
    public const int Booster = 50;

    /// <summary>The first upgrade level; each further one costs twice the one before (150, 300, 600).</summary>
    public const int UpgradeBase = 150;

    public const int HighestLevel = 4;

    /// <summary>The characters' prices in "Skin" order; Tobin is owned from the start.</summary>
    private static readonly int[] Characters = [0, 500, 500, 750, 1000, 1500];

    public static int Character(int skin) => skin >= 0 && skin < Characters.Length ? Characters[skin] : 0;

    /// <summary>The price of the upgrade from <paramref name="level"/> to the next; levels read clamped to 1-4.</summary>
    public static int Upgrade(int level) => UpgradeBase << (Math.Clamp(level, 1, HighestLevel) - 1);
}
