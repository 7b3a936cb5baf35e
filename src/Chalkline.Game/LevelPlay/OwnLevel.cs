using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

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

    // The difficulty the map's levels were played on before, put back on the way out (null: none was stored).
    [ThreadStatic]
    private static string? shippedDifficulty;

    public static PlayerLevelEntry? Playing
    {
        get => playing;
        set
        {
            playing = value;
            if (value is null)
            {
                shippedDifficulty = null;
            }
        }
    }

    /// <summary>Plays a level of one's own on a difficulty (1 to 3), keeping the difficulty the map's levels were played on.</summary>
    public static void Play(PlayerLevelEntry level, int difficulty)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (playing is null)
        {
            shippedDifficulty = PlayerPrefs.HasKey(PrefKeys.Complexity.Name) ? PrefKeys.Complexity.Get() : null;
        }

        playing = level;
        PrefKeys.Complexity.Set(difficulty.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Back from one's own levels: the map's levels go on at the difficulty they were played on. True when one was being played.</summary>
    public static bool Leave()
    {
        if (playing is null)
        {
            return false;
        }

        if (shippedDifficulty is { } kept)
        {
            PrefKeys.Complexity.Set(kept);
        }
        else
        {
            PlayerPrefs.DeleteKey(PrefKeys.Complexity.Name);
        }

        Playing = null;
        return true;
    }

    /// <summary>Names the level on a label built for "Level N": its title, which no table translates, fitted to the label's box.</summary>
    public static void ShowTitle(Text label, PlayerLevelEntry level)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(level);
        if (label.GameObject.GetComponent<TextKey>() is { } numbered)
        {
            label.GameObject.World.Destroy(numbered);
        }

        label.Value = level.Title;
        FitTitle(label);
    }

    /// <summary>
    /// Sizes a title (up to 60 characters, from the player's file) to at most two lines of its label's
    /// box, never larger than the label was built: a long one is drawn smaller rather than past the box.
    /// </summary>
    public static void FitTitle(Text label)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (label.GameObject.GetComponent<RectTransform>() is not { } box || label.Value.Length == 0)
        {
            return;
        }

        const float lineHeight = 1.15f;
        var rect = box.Rect;
        var oneLine = rect.Width / (label.Value.Length * NumberFit.DigitAdvance);
        var twoLines = MathF.Min(2 * oneLine, rect.Height / (2 * lineHeight));
        // Two lines only where they let the title be larger; one line otherwise.
        label.Wrap = twoLines > oneLine && oneLine < label.FontSize;
        label.FontSize = MathF.Min(label.FontSize, MathF.Max(oneLine, twoLines));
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
