using Chalkline.Engine;
using Chalkline.Game.Content;

namespace Chalkline.Game.LevelPlay;

/// <summary>
/// What the game forgets when it closes: the drawn free booster, so a new one is drawn next time, and
/// the difficulty a level of the player's own was played on, so the map's levels go on at theirs.
/// </summary>
public sealed class OnExit : Behaviour
{
    protected override void OnApplicationQuit()
    {
        PrefKeys.Bonus.Set("");
        OwnLevel.Leave();
    }
}
