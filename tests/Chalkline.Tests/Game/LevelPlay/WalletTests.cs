/*
 * Exercises the coin balance and the piggy bank, kept in the world's prefs as "Money" and
 * "ThriftBox", close to the largest int and at the small edges. One theory runs each action of the
 * Writers table in a fresh game and compares the stored balance with the one the table expects.
 * The facts call Wallet directly or read the menu's labels. Wallet.Spend, Credit and BreakPiggy
 * are given no world, so those tests make one current first, and where two worlds exist the order
 * of the MakeCurrent calls matters.
 */
using Chalkline.Engine;
using Chalkline.Game.Economy;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Tests.Game.LevelPlay;

/// <summary>Every way the game adds or takes coins, at a balance a few coins short of the largest one.</summary>
public class WalletTests
{
    /// <summary>
    /// Leaves room for 5 coins, so a credit of 6 or more would turn negative in plain int
    /// arithmetic.
    /// </summary>
    private const int NearlyFull = int.MaxValue - 5;

    /// <summary>
    /// Pairs each action with the balance it must leave when it starts from NearlyFull. The credits
    /// stop at int.MaxValue; the purchase goes the other way, by the magnet's 50 coins.
    /// </summary>
    private static readonly Dictionary<string, (Action<GameWorld> Act, int Balance)> Writers = new()
    {
        ["a won level"] = (static g => Win(g, pickedUp: 3), int.MaxValue),
        ["coins picked up in a level"] = (static g => Win(g, pickedUp: NearlyFull), int.MaxValue),
        ["the doubled reward"] = (static g =>
        {
            // No level is played here, so the win has to be remembered before GameWin loads for
            // the doubling to have an amount.
            Wallet.RememberWin(g.World, 53);
            g.Host.LoadScene("GameWin");
            g.Host.Frame();
            g.World.FindComponent<GameWin>()!.WatchAd();
        }, int.MaxValue),
        ["breaking the piggy bank"] = (static g => Menu(g).FindIncludingInactive("Kopilka")!.GetComponent<Kopilka>()!.Get(), int.MaxValue),
        ["the free coins"] = (static g =>
        {
            Menu(g);
            Press(g, "Shop");
            Press(g, "SkinHeader");
            Press(g, "GetFreeCoins");
        }, int.MaxValue),
        ["coins granted in the shop"] = (static g => Menu(g).FindIncludingInactive("AdCoins")!.GetComponent<Buy>()!.PlusMoney(100), int.MaxValue),
        ["a purchase"] = (static g =>
        {
            Menu(g);
            Press(g, "Shop");
            Press(g, "BuyMagnet");
        }, NearlyFull - 50),
    };

    /// <summary>
    /// Hands over the names alone: xUnit can serialise and display strings, not delegates, so the
    /// test looks its action up again by name.
    /// </summary>
    public static TheoryData<string> Names() => new(Writers.Keys);

    private static World Menu(GameWorld game)
    {
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        return game.World;
    }

    /// <summary>
    /// Fails with the control's name if the press is refused, then runs a frame so that the next
    /// press meets the panel this one opened.
    /// </summary>
    private static void Press(GameWorld game, string control)
    {
        Assert.True(game.Host.Press(control), control);
        game.Host.Frame();
    }

    private static void Win(GameWorld game, int pickedUp)
    {
        game.StartLevel(1, 1);
        game.Host.Frame();
        var manager = GameManager.instance!;
        manager.money = pickedUp;
        // Ten calls are more than the 5 coins of room NearlyFull leaves, so a counter that rises
        // by even one a call has to stop at the limit.
        for (var i = 0; i < 10; i++)
        {
            manager.UpdateMoney();
        }

        manager.LevelCompleted();
        game.Host.Frame();
        // A wrapped sum would be negative and so below the amount set at the start.
        Assert.True(manager.money >= pickedUp, "the level's coins wrapped");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void No_writer_wraps_the_balance(string writer)
    {
        var game = new GameWorld();
        game.World.Prefs.SetInt("Money", NearlyFull);
        // Far more than the 5 coins of room, so breaking the bank also hits the limit.
        game.World.Prefs.SetFloat("ThriftBox", 100f);
        var (act, balance) = Writers[writer];

        act(game);
        game.Host.Frames(2);

        Assert.Equal(balance, game.World.Prefs.GetInt("Money"));
        // The actions leave different amounts in the bank, so only a finite, non-negative value is
        // asked for.
        Assert.True(float.IsFinite(game.World.Prefs.GetFloat("ThriftBox")) && game.World.Prefs.GetFloat("ThriftBox") >= 0f);

        // Whatever shows the balance shows it whole.
        foreach (var label in new[] { "Money", "Coins", "EarnedMoney" })
        {
            // A label that yields null is skipped, since the actions end in different scenes.
            if (game.Host.Label(label) is { } shown)
            {
                Assert.False(shown.StartsWith('-'), $"{label} shows {shown}");
            }
        }
    }

    [Fact]
    public void A_spend_is_all_or_nothing_and_the_piggy_bank_rounds_once()
    {
        var world = new World().MakeCurrent();
        world.Prefs.SetInt("Money", 40);

        // One coin too many takes nothing, a negative price is refused, and the exact balance may
        // be spent down to 0.
        Assert.False(Wallet.Spend(41));
        Assert.Equal(40, Wallet.Balance);
        Assert.False(Wallet.Spend(-1));
        Assert.True(Wallet.Spend(40));
        Assert.Equal(0, Wallet.Balance);

        // A damaged store's negative balance pays nothing and credits from 0.
        world.Prefs.SetInt("Money", -7);
        Assert.False(Wallet.Spend(1));
        Assert.Equal(5, Wallet.Credit(5));

        // The fraction counts up to a whole coin: 12.25 shows as 13, and with the 5 credited above
        // the balance becomes 18.
        world.Prefs.SetFloat("ThriftBox", 12.25f);
        Assert.Equal("13", Wallet.PiggyText);
        Assert.Equal(18, Wallet.BreakPiggy());
        Assert.Equal(0f, world.Prefs.GetFloat("ThriftBox"));
    }

    [Fact]
    public void Breaking_the_piggy_bank_at_a_nearly_full_balance_keeps_what_the_balance_cannot_take()
    {
        var world = new World().MakeCurrent();
        world.Prefs.SetInt("Money", NearlyFull);
        world.Prefs.SetFloat("ThriftBox", 12f);

        // Of the 12 coins 5 fit, so 7 stay in the bank.
        Assert.Equal(int.MaxValue, Wallet.BreakPiggy());
        Assert.Equal(7, Wallet.PiggyCoins);

        // Once there is room again the rest comes out too.
        Assert.True(Wallet.Spend(100));
        // The spend leaves int.MaxValue - 100, and the 7 kept coins bring it to int.MaxValue - 93.
        Assert.Equal(int.MaxValue - 93, Wallet.BreakPiggy());
        Assert.Equal(0, Wallet.PiggyCoins);
    }

    [Fact]
    public void A_win_pays_a_quarter_into_the_piggy_bank_and_is_remembered_by_its_own_world_only()
    {
        var first = new World().MakeCurrent();
        Wallet.PayWin(first, 40);
        var second = new World().MakeCurrent();

        // The second world is current and has won nothing, so a memory shared between worlds would
        // show up here as 40.
        Assert.Null(Wallet.TakeLastWin(second));
        first.MakeCurrent();
        Assert.Equal(40, first.Prefs.GetInt("Money"));
        Assert.Equal(10f, first.Prefs.GetFloat("ThriftBox"));
        Assert.Equal(40, Wallet.TakeLastWin(first));
        // Taking the win also clears it, so it can be taken once.
        Assert.Null(Wallet.TakeLastWin(first));
    }

    [Fact]
    public void The_menus_coin_labels_follow_the_store_whoever_writes_it()
    {
        var game = new GameWorld();
        game.World.Prefs.SetInt("Money", 100);
        // Half a coin shows as a whole one, so 2.5 reads "3" below, just as 40.1 later reads "41".
        game.World.Prefs.SetFloat("ThriftBox", 2.5f);
        Menu(game);
        Assert.Equal("100", game.Host.Label("Money"));
        Assert.Equal("3", game.Host.Label("ThriftBox"));

        // A purchase in the shop, then the shop closed: the bar behind it shows the new balance.
        Press(game, "Shop");
        Press(game, "BuyMagnet");
        Assert.Equal("50", game.Host.Label("Coins"));
        Press(game, "Back");
        Assert.Equal("50", game.Host.Label("Money"));

        // A write from anywhere else shows on the next frame.
        game.World.Prefs.SetFloat("ThriftBox", 40.1f);
        game.Host.Frame();
        Assert.Equal("41", game.Host.Label("ThriftBox"));
    }
}
