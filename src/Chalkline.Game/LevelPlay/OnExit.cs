using Chalkline.Engine;
using Chalkline.Game.Content;

namespace Chalkline.Game.LevelPlay;

/// <summary>Forgets the drawn free booster when the game closes, so a new one is drawn next time.</summary>
public sealed class OnExit : Behaviour
{
    protected override void OnApplicationQuit() => PrefKeys.Bonus.Set("");
}
