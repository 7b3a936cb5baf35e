/*
 * Covers how a level is decided and what a decision stores. The tests seed the prefs before the
 * level loads, drive GameManager either through a frame or by calling LevelCompleted and GameOver
 * directly, then read back PlayerPrefs and the active scene. GameManager.instance and PlayerPrefs
 * are static, so they speak for the level started last. The rest deals with start-up and shutdown:
 * the tutorial, an index with no layout, a duplicate controller and quitting.
 */
using Chalkline.Engine;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Tests.Game.LevelPlay;

public class LevelControllerTests
{
    /// <summary>
    /// The award is 30 plus 2 for each level number, where the number is index + 1: index 9 gives
    /// 30 + 2 * 10 = 50.
    /// </summary>
    [Theory]
    [InlineData(0, 32)]
    [InlineData(9, 50)]
    [InlineData(49, 130)]
    public void The_award_counts_the_index_just_played_plus_one(int index, int expected) =>
        Assert.Equal(expected, EarnedMoney.Earn(index, 1));

    /// <summary>
    /// The 3 coins and the award of 50 make 53, which joins the stored 7 to give 60. The piggy bank
    /// gains a quarter of 53, going from 1 to 14.25. Level becomes 10, and LastLevel is already
    /// there.
    /// </summary>
    [Fact]
    public void Winning_index_9_at_difficulty_3_with_3_coins_stores_the_progress()
    {
        var host = new FixtureLevel().Start(level: 9, difficulty: "3", levelCount: 10, beforeLoad: w =>
        {
            w.Prefs.SetInt("Money", 7);
            w.Prefs.SetFloat("ThriftBox", 1f);
            w.Prefs.SetInt("LastLevel", 10);
        });
        var manager = GameManager.instance!;
        Assert.Equal("Level 10", manager.LevelText!.Value);
        manager.money = 3;
        // A finished route and as many arrivals as prisoners in play are what the next frame needs
        // to declare the win; no one has to walk.
        PathCreator.instance!.Ready = true;
        manager.PCount = 3;

        host.Frame();

        Assert.Equal(53, manager.money);
        Assert.Equal(60, PlayerPrefs.GetInt("Money"));
        Assert.Equal(14.25f, PlayerPrefs.GetFloat("ThriftBox"), 4);
        Assert.Equal(10, PlayerPrefs.GetInt("Level"));
        Assert.Equal(10, PlayerPrefs.GetInt("LastLevel"));
        Assert.True(manager.isGameEnd);
        Assert.Equal("GameWin", host.ActiveScene);
    }

    /// <summary>
    /// Index 2 pays 36. In the last row that still fits, MaxValue - 40 + 36 = MaxValue - 4; in the
    /// second, 5 coins and 36 overshoot a headroom of 10 and the balance is capped.
    /// </summary>
    [Theory]
    // Stored balance, coins picked up, then the balance and piggy bank a win leaves.
    [InlineData(int.MaxValue, 0, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 5, int.MaxValue)]
    [InlineData(int.MaxValue - 40, 0, int.MaxValue - 4)]
    public void A_win_holds_the_balance_at_the_largest_count_instead_of_wrapping(int stored, int coins, int expected)
    {
        new FixtureLevel().Start(level: 2, levelCount: 3, beforeLoad: w =>
        {
            w.Prefs.SetInt("Money", stored);
            w.Prefs.SetFloat("ThriftBox", float.MaxValue);
        });
        var manager = GameManager.instance!;
        for (var i = 0; i < coins; i++)
        {
            manager.UpdateMoney();
        }

        manager.LevelCompleted();

        Assert.Equal(expected, PlayerPrefs.GetInt("Money"));
        Assert.Equal(float.MaxValue, PlayerPrefs.GetFloat("ThriftBox"));
    }

    /// <summary>
    /// The first pickup reaches the largest count and the second must leave it there, as must the
    /// award. A wrapped total would be negative and would drag the piggy bank below zero.
    /// </summary>
    [Fact]
    public void The_coins_of_a_level_stop_at_the_largest_count()
    {
        new FixtureLevel().Start(level: 0);
        var manager = GameManager.instance!;
        manager.money = int.MaxValue - 1;

        manager.UpdateMoney();
        manager.UpdateMoney();
        manager.LevelCompleted();

        Assert.Equal(int.MaxValue, manager.money);
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("Money"));
        Assert.True(PlayerPrefs.GetFloat("ThriftBox") > 0);
    }

    /// <summary>
    /// Index 2 is level 3, so the award is 30 + 2 * 3 = 36, and a quarter of it, 9, goes to the
    /// piggy bank.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    public void Every_difficulty_pays_the_same_award(string difficulty)
    {
        new FixtureLevel().Start(level: 2, difficulty: difficulty, levelCount: 3);
        GameManager.instance!.LevelCompleted();
        Assert.Equal(36, PlayerPrefs.GetInt("Money"));
        Assert.Equal(9f, PlayerPrefs.GetFloat("ThriftBox"), 4);
    }

    /// <summary>
    /// Level is set to index + 1 in each case, while LastLevel keeps the larger of its stored value
    /// and that number: replaying index 2 with 10 stored leaves 10.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 3, 10)]
    [InlineData(2, 2, 3, 3)]
    [InlineData(0, 0, 1, 1)]
    public void Last_level_only_moves_forward(int index, int lastLevel, int expectedLevel, int expectedLast)
    {
        new FixtureLevel().Start(level: index, levelCount: 10, beforeLoad: w => w.Prefs.SetInt("LastLevel", lastLevel));
        GameManager.instance!.LevelCompleted();
        Assert.Equal(expectedLevel, PlayerPrefs.GetInt("Level"));
        Assert.Equal(expectedLast, PlayerPrefs.GetInt("LastLevel"));
    }

    [Fact]
    public void A_won_level_is_not_won_again_and_a_lost_one_cannot_be_won()
    {
        new FixtureLevel().Start();
        var manager = GameManager.instance!;
        manager.LevelCompleted();
        var money = PlayerPrefs.GetInt("Money");
        manager.LevelCompleted();
        Assert.Equal(money, PlayerPrefs.GetInt("Money"));

        var lost = new FixtureLevel().Start();
        // The instance is read again because manager belongs to the level started earlier.
        GameManager.instance!.GameOver();
        GameManager.instance!.LevelCompleted();
        Assert.Equal(0, PlayerPrefs.GetInt("Money"));
        // The lost scene comes 2 s after GameOver: not yet at 1.9 s, loaded by 2.05 s.
        lost.Advance(1.9f);
        Assert.Equal("Game", lost.ActiveScene);
        lost.Advance(0.15f);
        Assert.Equal("GameOver", lost.ActiveScene);
    }

    /// <summary>
    /// PCount matches the single prisoner in play, but Ready was never set, so ten frames pass
    /// without a win.
    /// </summary>
    [Fact]
    public void All_arrived_without_a_finished_route_is_no_win()
    {
        var host = new FixtureLevel().Start(difficulty: "1");
        GameManager.instance!.PCount = 1;
        host.Frames(10);
        Assert.Equal("Game", host.ActiveScene);
    }

    [Fact]
    public void The_tutorial_shows_for_six_seconds_on_the_first_level_only()
    {
        var first = new FixtureLevel().Start(level: 0);
        var tutorial = GameManager.instance!.Tutorial!;
        Assert.True(tutorial.ActiveSelf);
        first.Advance(5.9f);
        Assert.True(tutorial.ActiveSelf);
        first.Advance(0.2f);
        Assert.False(tutorial.ActiveSelf);

        new FixtureLevel().Start(level: 4, levelCount: 5);
        Assert.False(GameManager.instance!.Tutorial!.ActiveSelf);
        Assert.Equal("Level 5", GameManager.instance!.LevelText!.Value);
    }

    /// <summary>
    /// With one layout, only index 0 can be played; index 7 has to lead to the menu instead of an
    /// empty level.
    /// </summary>
    [Fact]
    public void A_level_index_without_a_layout_returns_to_the_menu()
    {
        var host = new FixtureLevel().Start(level: 7, levelCount: 1);
        host.Frame();
        Assert.Equal("Menu", host.ActiveScene);
    }

    /// <summary>
    /// OnExit gets a frame before the world quits, and the bonus is stored after the component is
    /// added.
    /// </summary>
    [Fact]
    public void Quitting_forgets_the_drawn_bonus()
    {
        var host = new FixtureLevel().Start();
        host.World.CreateObject("OnExit").AddComponent<OnExit>();
        PlayerPrefs.SetString("Bonus", "Hack");
        host.Frame();
        host.World.Quit();
        Assert.Equal("", PlayerPrefs.GetString("Bonus", "unset"));
    }

    /// <summary>
    /// The duplicate goes during AddComponent itself: no frame runs before its object is found
    /// gone.
    /// </summary>
    [Fact]
    public void A_second_controller_removes_its_own_object_and_the_first_stays()
    {
        var host = new FixtureLevel().Start();
        var first = GameManager.instance!;
        var extra = host.World.CreateObject("Second");
        extra.AddComponent<GameManager>();
        Assert.Same(first, GameManager.instance);
        Assert.False(extra.Exists());
    }
}
