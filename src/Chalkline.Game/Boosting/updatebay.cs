using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;

namespace Chalkline.Game.Boosting;

/// <summary>Writes the stored booster counts into the shop's labels.</summary>
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
public sealed class updatebay : Behaviour
#pragma warning restore IDE1006
{
    // One label per booster, in the catalog's order (Magnet, Acceleration, Invisibility, Hack, Stun as shipped).
    public Text?[] Text = new Text?[GameCatalog.Shipped.Boosters.Count];

    public GameCatalog Catalog = GameCatalog.Shipped;

    /// <summary>The catalog whose boosters it counts, and their count labels in its order (filled in as the rows are built).</summary>
    public void Bind(GameCatalog catalog, Text?[] labels)
    {
        Catalog = catalog;
        Text = labels;
    }

    public void UpdateBay()
    {
        var boosters = Catalog.Boosters;
        for (var i = 0; i < boosters.Count && i < Text.Length; i++)
        {
            if (Text[i] is { } label)
            {
                label.Value = GetBonus.Count(boosters[i].Count).ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
