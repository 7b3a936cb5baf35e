using Chalkline.Game.Boosting;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Game;

/// <summary>
/// The game's state that outlives scenes and worlds by design (the targeting flags, the
/// single-instance references, the sorted hazards), kept per thread like the current world. A
/// fresh start, such as a new world in a test or a tool, resets it here.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        Boosters.waitTarget = false;
        Boosters.waitTargetAlive = false;
        HazardLists.Forget();
        GameManager.instance = null;
        PathCreator.instance = null;
        OwnLevel.Playing = null;
    }
}
