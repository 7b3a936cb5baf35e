using Chalkline.Engine;
using Chalkline.Game.Content;

namespace Chalkline.Game.Economy;

/// <summary>
/// The link from the shop to a level: each booster's duration in seconds is its upgrade level (1-4)
/// plus the chosen character's bonus. What the boosters already add themselves from "Skin"
/// (Krystal's hack, Jack's stun, Johny's walk) is left out here, so it is not counted twice.
/// </summary>
public static class BoosterDurations
{
    public static readonly string[] Boosters = [.. PrefKeys.BoosterNames];

    /// <summary>The upgrade level of a booster, read clamped to 1-4.</summary>
    public static int Level(string booster) => Math.Clamp(PrefKeys.UpgradeLevel(booster).Get(), 1, Prices.HighestLevel);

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
        var skin = PrefKeys.Skin.Get();
        foreach (var booster in Boosters)
        {
            PrefKeys.Durations(booster).Set(Level(booster) + Bonus(skin, booster));
        }
    }
}
