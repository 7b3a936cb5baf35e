namespace Chalkline.Game.Content;

/// <summary>
/// The tags the level's objects carry, by what they mark. The values are the names the scenes were
/// tagged with, which the sensors, the boosters and the route compare against.
/// </summary>
public static class GameTags
{
    /// <summary>A coin to pick up.</summary>
    public const string Coin = "Money";

    /// <summary>The object a route must start on.</summary>
    public const string RouteStart = "Stay";

    /// <summary>A finish zone.</summary>
    public const string FinishZone = "park";

    public const string Wall = "Wall";

    /// <summary>What catches a prisoner: a guard's or detector's vision, a laser beam.</summary>
    public const string Obstacle = "Obstacle";

    public const string Prisoner = "Player";
}
