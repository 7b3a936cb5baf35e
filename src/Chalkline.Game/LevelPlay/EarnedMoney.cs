namespace Chalkline.Game.LevelPlay;

/// <summary>The coin award of a won level.</summary>
public sealed class EarnedMoney
{
    public const int BASE_AWARD = 30;

    public static int Earn(int level, int complexity) => ((level + complexity) * 2) + BASE_AWARD;
}
