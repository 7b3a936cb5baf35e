/*
 * Checks that GameStatics.Reset clears the static state a started level leaves behind, which the
 * next world would otherwise inherit.
 */
using Chalkline.Game;
using Chalkline.Game.Boosting;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Tests.Game;

public class GameStaticsTests
{
    [Fact]
    public void A_reset_clears_what_outlives_scenes_and_worlds()
    {
        var game = new GameWorld().StartLevel(1, 1);
        game.Host.Frames(2);
        Boosters.waitTarget = true;
        Boosters.waitTargetAlive = true;
        // Without these checks, the null assertions after the reset could pass on statics never
        // set.
        Assert.NotNull(GameManager.instance);
        Assert.NotNull(HazardLists.Current);

        GameStatics.Reset();

        Assert.False(Boosters.waitTarget || Boosters.waitTargetAlive);
        Assert.Null(GameManager.instance);
        Assert.Null(PathCreator.instance);
        Assert.Null(HazardLists.Current);
    }
}
