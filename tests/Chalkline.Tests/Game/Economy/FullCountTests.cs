/*
 * Loads the Menu scene and works the shop through its named controls while a stored count sits at,
 * or one below, int.MaxValue. ShopOpen stores the starting counts through a callback, loads the
 * scene and opens the shop; Press then works one control and runs a frame. The tests compare the
 * stored preferences and the visible labels before and after. The callback has to run ahead of the
 * scene load, so that the menu starts from those counts.
 */
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.Economy;

/// <summary>A purchase or a free claim that could add nothing is refused like one without coins: a line by its control, nothing written.</summary>
public class FullCountTests
{
    private static GameWorld ShopOpen(Action<World> prefs, bool characters = false)
    {
        var game = new GameWorld();
        prefs(game.World);
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        Press(game, "Shop");
        if (characters)
        {
            Press(game, "SkinHeader");
        }

        return game;
    }

    private static void Press(GameWorld game, string control)
    {
        // The control name doubles as the failure message, so a broken theory row tells which
        // press did not go through.
        Assert.True(game.Host.Press(control), control);
        game.Host.Frame();
    }

    public static TheoryData<string, string, string, bool> Refusals => new()
    {
        // the count that is full ("bonus": the pending free booster), the control pressed, on the character page
        { "Magnet", "int", "BuyMagnet", false },
        { "Stun", "int", "BuyStun", false },
        { "Hack", "bonus", "GetFreeBooster", false },
        { "Money", "int", "GetFreeCoins", true },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_full_count_refuses_and_writes_nothing(string full, string kind, string control, bool characters)
    {
        var game = ShopOpen(w =>
        {
            // With 1000 coins in the other rows, a refusal cannot come from a lack of coins. In
            // the Money row the balance is itself the full count, and the next line stores the
            // same value again.
            w.Prefs.SetInt("Money", full == "Money" ? int.MaxValue : 1000);
            w.Prefs.SetInt(full, int.MaxValue);
            if (kind == "bonus")
            {
                w.Prefs.SetString("Bonus", full);
            }
        }, characters);
        var prefs = game.World.Prefs;
        // Read only after the shop is open, so that anything written while the menu loads is left
        // out of the comparison.
        var changes = prefs.ChangeCount;

        Press(game, control);

        Assert.Equal(changes, prefs.ChangeCount);
        Assert.Equal(int.MaxValue, prefs.GetInt(full));
        Assert.Equal(full == "Money" ? int.MaxValue : 1000, prefs.GetInt("Money"));
        if (kind == "bonus")
        {
            Assert.Equal(full, prefs.GetString("Bonus"));
        }

        Assert.False(prefs.HasKey("BonusTimeBooster"));
        Assert.False(prefs.HasKey("BonusTimeMoney"));

        // The player is told, by the control, in the shop's language; the coins line stays hidden.
        var line = game.World.FindIncludingInactive(control)!.Transform.Parent!.Find("CountFull")!.GameObject;
        Assert.True(line.ActiveInHierarchy);
        Assert.Equal("Can't hold any more", game.Host.Label(line.Name));
        Assert.Null(game.Host.Label("NotEnoughCoins"));
    }

    [Fact]
    public void One_short_of_full_the_purchase_goes_through_and_the_next_is_refused()
    {
        var game = ShopOpen(static w =>
        {
            // One purchase costs 50, so 120 coins leave 70. That would pay for a second one, which
            // means the second refusal can come only from the full count.
            w.Prefs.SetInt("Money", 120);
            w.Prefs.SetInt("Magnet", int.MaxValue - 1);
        });

        Press(game, "BuyMagnet");
        Assert.Equal(int.MaxValue, game.World.Prefs.GetInt("Magnet"));
        Assert.Equal(70, game.World.Prefs.GetInt("Money"));
        Assert.Null(game.Host.Label("CountFull"));

        Press(game, "BuyMagnet");
        Assert.Equal(70, game.World.Prefs.GetInt("Money"));
        Assert.NotNull(game.Host.Label("CountFull"));

        // The full count stays on one line in the row's small badge.
        var count = game.World.FindActive("Magnet")!.Transform.Find("Badge")!.Find("Count")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("2147483647", count.Value);
        // Estimated text width is digits times advance times font size, here for ten digits; the
        // 0.01 absorbs float rounding.
        Assert.True(count.Value.Length * NumberFit.DigitAdvance * count.FontSize <= count.GetComponent<RectTransform>()!.Rect.Width + 0.01f);

        // The line goes at the next press, as the coins line does.
        Press(game, "BuyAcceleration");
        Assert.Null(game.Host.Label("CountFull"));
        Assert.Equal(1, game.World.Prefs.GetInt("Acceleration"));
    }

    [Fact]
    public void A_free_booster_refused_at_a_full_count_stays_to_be_claimed_later()
    {
        var game = ShopOpen(static w =>
        {
            w.Prefs.SetInt("Stun", int.MaxValue);
            w.Prefs.SetString("Bonus", "Stun");
        });
        Press(game, "GetFreeBooster");
        Assert.Null(game.World.FindActive("AlreadyGetBooster"));

        // Room is made without touching the pending bonus. The same claim then adds two boosters,
        // 7 to 9, clears the bonus and stores the claim time key.
        game.World.Prefs.SetInt("Stun", 7);
        Press(game, "GetFreeBooster");
        Assert.Equal(9, game.World.Prefs.GetInt("Stun"));
        Assert.Equal("", game.World.Prefs.GetString("Bonus"));
        Assert.True(game.World.Prefs.HasKey("BonusTimeBooster"));
    }
}
