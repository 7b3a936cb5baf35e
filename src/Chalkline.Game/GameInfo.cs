/*
 * Holds the game's title as a public compile-time constant.
 */
namespace Chalkline.Game;

public static class GameInfo
{
    public const string Title = "Chalkline";
}
