using System.Globalization;

namespace Chalkline.Game.Autoplay;

/// <summary>How an autoplayed level ended.</summary>
public sealed record AutoplayResult(int LevelNumber, int Difficulty, bool Won, float GameSeconds, int CoinsPicked, string EndScene)
{
    /// <summary>"level N difficulty D won|lost T s", T with one decimal.</summary>
    public string Line =>
        string.Create(CultureInfo.InvariantCulture, $"level {LevelNumber} difficulty {Difficulty} {(Won ? "won" : "lost")} {GameSeconds:0.0} s");

    public override string ToString() => Line;
}
