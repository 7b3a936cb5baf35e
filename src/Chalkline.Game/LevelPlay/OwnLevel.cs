using Chalkline.Game.Content;

namespace Chalkline.Game.LevelPlay;

/// <summary>
/// The level of the player's own being played, if one is: the level screen builds it instead of
/// the shipped level "Level" points at, and a win records its stars by file, leaving the shipped
/// levels' progress as it was. Kept per thread, like the current world.
/// </summary>
public static class OwnLevel
{
    [ThreadStatic]
    private static PlayerLevelEntry? playing;

    public static PlayerLevelEntry? Playing
    {
        get => playing;
        set => playing = value;
    }

    /// <summary>Records a win on <paramref name="difficulty"/> when it beats the file's best.</summary>
    public static void RecordWin(PlayerLevelEntry level, int difficulty)
    {
        ArgumentNullException.ThrowIfNull(level);
        var best = PrefKeys.OwnBest(level.FileName);
        if (best.Get() < difficulty)
        {
            best.Set(difficulty);
        }
    }
}
