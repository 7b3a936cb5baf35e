using Chalkline.Game.Content;

namespace Chalkline.Game.Economy;

/// <summary>
/// The link from the shop to a level: each booster's duration in seconds is its upgrade level (1-4)
/// plus the chosen character's bonus. The powers the boosters apply themselves as they run
/// (Krystal's hack, Jack's stun) are left out here, so they are not counted twice.
/// </summary>
public static class BoosterDurations
{
    /// <summary>Writes every booster's duration of the catalog (the shipped one unless given).</summary>
    public static void Recompute(GameCatalog? catalog = null)
    {
        catalog ??= GameCatalog.Shipped;
        var chosen = catalog.Chosen();
        foreach (var booster in catalog.Boosters)
        {
            booster.Durations.Set(BoosterSeconds.Stored(booster, chosen));
        }
    }
}
