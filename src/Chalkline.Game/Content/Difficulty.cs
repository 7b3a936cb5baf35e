using System.Globalization;

namespace Chalkline.Game.Content;

/// <summary>
/// The difficulty a level is played on, which is also the number of prisoners in play: stored as
/// the text "1" to "3" under "Complexity".
/// </summary>
public static class Difficulty
{
    public const int Easy = 1;
    public const int Hard = 3;

    /// <summary>
    /// A stored difficulty as a number: unreadable text is Easy, a number outside 1..3 the nearest
    /// of them (a damaged or hand-edited store must not unlock a difficulty that is not there).
    /// </summary>
    public static int Read(string? stored) =>
        int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? Math.Clamp(c, Easy, Hard) : Easy;

    /// <summary>The difficulty chosen last, as the level plays it.</summary>
    public static int Played() => Read(PrefKeys.Complexity.Get());
}
