namespace Chalkline.Game.Services;

/// <summary>The two outside links of the end panel: the store page to rate the game and the maker's other games; empty for none.</summary>
public sealed record MenuLinks(string Rate, string MoreGames)
{
    public static readonly MenuLinks None = new("", "");
}
