namespace Chalkline.Game.Ui;

/// <summary>
/// A level's title is its file's own, in English; the tables carry it under a key made from it, so
/// the menu can show it in the player's language and a new level shows its English title until
/// the tables know it.
/// </summary>
public static class LevelTitles
{
    public const string Prefix = "levelTitle.";

    public static string Key(string title)
    {
        ArgumentNullException.ThrowIfNull(title);
        return Prefix + title;
    }
}
