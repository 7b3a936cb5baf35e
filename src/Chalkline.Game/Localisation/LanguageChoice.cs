namespace Chalkline.Game.Localisation;

/// <summary>
/// How a scene start decides the language. "Lng" holds 1 for English and 0 for Russian; "LngS" is 1
/// once the player chose with the toggle, and then the system language no longer counts.
/// </summary>
public static class LanguageChoice
{
    public const int English = 1;
    public const int Russian = 0;

    /// <summary>
    /// What a system language stores under "Lng" while no choice was made by hand: Russian only
    /// for a Russian system, English for every other, the language a player of a third language
    /// is likelier to read.
    /// </summary>
    public static int FromSystem(string? twoLetterCode) =>
        string.Equals(twoLetterCode, "ru", StringComparison.OrdinalIgnoreCase) ? Russian : English;

    /// <summary>The current language from the stored value ("Lng" absent reads 0, Russian).</summary>
    public static bool IsRussian(int stored) => stored != English;
}
