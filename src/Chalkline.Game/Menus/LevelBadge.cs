using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;

namespace Chalkline.Game.Menus;

/// <summary>The level number on the difficulty panel: the clicked cell's in the menu, the level just won on the reward screen.</summary>
public sealed class LevelBadge : Behaviour
{
    public Text? Label;

    /// <summary>Set in the menu: the number is the last clicked cell's; otherwise the stored level just won.</summary>
    public bool FromClickedCell;

    protected override void OnEnable()
    {
        if (Label is null)
        {
            return;
        }

        Label.Value = FromClickedCell
            ? PrefKeys.LevelClick.Get()
            : PrefKeys.Level.Get().ToString(CultureInfo.InvariantCulture);
    }
}
