using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.UI;

namespace Chalkline.Game.Boosting;

/// <summary>Writes the five stored booster counts into the shop's labels.</summary>
public sealed class updatebay : Behaviour
{
    // One label per booster, in the order Magnet, Acceleration, Invisibility, Hack, Stun.
    public Text?[] Text = new Text?[5];

    public void UpdateBay()
    {
        for (var i = 0; i < GenerateRandomBonus.Names.Length && i < Text.Length; i++)
        {
            if (Text[i] is { } label)
            {
                label.Value = GetBonus.Count(GenerateRandomBonus.Names[i]).ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
