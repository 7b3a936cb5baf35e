using Chalkline.Engine;

namespace Chalkline.Game.Economy;

/// <summary>
/// The link from the shop to a level: each booster's duration in seconds is its upgrade level (1-4)
/// plus the chosen character's bonus. What the boosters already add themselves from "Skin"
/// (Krystal's hack, Jack's stun, Johny's walk) is left out here, so it is not counted twice.
/// </summary>
public static class BoosterDurations
{
    public static readonly string[] Boosters = ["Magnet", "Acceleration", "Invisibility", "Hack", "Stun"];

    /// <summary>The upgrade level of a booster, read clamped to 1-4.</summary>
    public static int Level(string booster) => Math.Clamp(PlayerPrefs.GetInt(booster + "Up", 1), 1, Prices.HighestLevel);

    /// <summary>The character's own bonus seconds on a booster, beyond what the boosters apply.</summary>
    public static int Bonus(int skin, string booster) => (Skin.Index(skin), booster) switch
    {
        (Skin.TobinIndex, "Magnet") => 1,
        (Skin.LucyIndex, "Invisibility") => 1,
        (Skin.ChanIndex, "Acceleration" or "Invisibility") => 1,
        (Skin.JohnyIndex, "Acceleration") => 1,
        _ => 0,
    };

    public static void Recompute()
    {
        var skin = PlayerPrefs.GetInt("Skin");
        foreach (var booster in Boosters)
        {
            PlayerPrefs.SetInt(booster + "Durations", Level(booster) + Bonus(skin, booster));
        }
    }
}
