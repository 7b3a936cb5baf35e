/*
 * Tests buying in the shop without the full menu: boosters, upgrades, coin packs and booster sets.
 * Items builds the least a purchase needs, a ShopController window and a Buy item linked to it,
 * and runs one frame; the tests then call the item's methods directly, as a button would. Results
 * are read from the stored preferences, which hold balance, counts and levels, and from the labels
 * that mirror them. The window and its items share the refusal line's life: a later press, a tab
 * change or closing the shop hides it.
 */
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Economy;

namespace Chalkline.Tests.Game.Economy;

/// <summary>Shop items on their own: a window, and an item with its price, count and refusal line.</summary>
internal static class Items
{
    public static HeadlessHost Scene(Action<World> before, Action<World> build)
    {
        var world = new World();
        // Preferences go in before the scene is loaded, so that items read the prepared balance
        // and levels from the start.
        before(world);
        world.Scenes.Register("Test", build);
        var host = new HeadlessHost(world);
        host.LoadScene("Test");
        host.Frame();
        return host;
    }

    public static ShopController Window(World w)
    {
        var window = w.CreateObject("ShopControl").AddComponent<ShopController>();
        window.Shop = w.CreateObject("ShopWindow");
        window.Money = w.CreateObject("Coins").AddComponent<Text>();
        return window;
    }

    public static Buy Item(World w, ShopController window, string name, Action<Buy> configure)
    {
        var obj = w.CreateObject(name);
        obj.AddComponent<Button>();
        var item = obj.AddComponent<Buy>();
        item.Window = window;
        item.Price = w.CreateObject(name + "Price", obj.Transform).AddComponent<Text>();
        var refusal = w.CreateObject("NotEnough", obj.Transform);
        // Hidden to begin with, so a visible line later proves that a press was refused.
        refusal.SetActive(false);
        item.Refusal = refusal;
        // Runs last, when the object, price and refusal line exist, so the callback can attach
        // further children such as a count label.
        configure(item);
        return item;
    }
}

public class PurchaseTests
{
    [Theory]
    [InlineData(50, true, 0)]
    [InlineData(49, false, 49)]
    [InlineData(0, false, 0)]
    [InlineData(-20, false, -20)]
    [InlineData(int.MaxValue, true, int.MaxValue - 50)]
    public void A_booster_is_bought_only_with_enough_coins(int balance, bool bought, int after)
    {
        Buy? item = null;
        ShopController? window = null;
        var host = Items.Scene(w =>
        {
            w.Prefs.SetInt("Money", balance);
            w.Prefs.SetInt("Stun", 2);
        }, w =>
        {
            window = Items.Window(w);
            item = Items.Item(w, window, "Stun", b =>
            {
                b.NameAbility = "Stun";
                b.CountAbility = w.CreateObject("Count", b.Transform).AddComponent<Text>();
            });
        });

        // The price is 50, so a balance of exactly 50 buys and 49 does not. A refused press leaves
        // even a negative balance as it was.
        Assert.Equal("50", item!.Price!.Value);
        item.GetAbility();
        Assert.Equal(bought ? 3 : 2, host.World.Prefs.GetInt("Stun"));
        Assert.Equal(after, host.World.Prefs.GetInt("Money"));
        Assert.Equal(bought ? "3" : "2", item.CountAbility!.Value);
        Assert.Equal(!bought, item.Refusal!.ActiveSelf);

        // The line goes at the next press, here one that succeeds.
        host.World.Prefs.SetInt("Money", 50);
        // For the rows that were refused, this press has to hide the old line as well as buy; the
        // 50 coins are spent to the last one.
        item.GetAbility();
        Assert.False(item.Refusal.ActiveSelf);
        Assert.Equal(0, host.World.Prefs.GetInt("Money"));
    }

    [Fact]
    public void A_refusal_goes_when_the_shop_closes_or_the_tab_changes()
    {
        Buy? item = null;
        ShopController? window = null;
        Items.Scene(_ => { }, w =>
        {
            window = Items.Window(w);
            item = Items.Item(w, window, "Magnet", b => b.NameAbility = "Magnet");
        });

        // No coins are stored, so this press is refused and brings up the line that the tab change
        // has to hide.
        item!.GetAbility();
        Assert.True(item.Refusal!.ActiveSelf);
        window!.PageSkinsEnabled();
        Assert.False(item.Refusal.ActiveSelf);
        item.GetAbility();
        window.ShopDisable();
        // ActiveSelf looks at the line's own switch, so hiding only a parent would not pass.
        Assert.False(item.Refusal.ActiveSelf);
    }

    [Fact]
    public void Three_upgrades_cost_150_300_and_600_then_a_fourth_press_takes_nothing()
    {
        Buy? item = null;
        var host = Items.Scene(w => w.Prefs.SetInt("Money", 1100), w =>
        {
            var window = Items.Window(w);
            item = Items.Item(w, window, "UpgradeHack", b =>
            {
                b.NameAbilit = "HackUp";
                var strip = w.CreateObject("Upgrade", b.Transform);
                for (var i = 0; i < 4; i++)
                {
                    var mark = w.CreateObject($"{i + 1}s", strip.Transform);
                    w.CreateObject("Lit", mark.Transform);
                }

                b.ScaleUpgrade = strip.Transform;
            });
        });

        var prefs = host.World.Prefs;
        // One entry per mark, 1 when its first child, the lit picture, is on. The strip shows the
        // level: with nothing stored, level 1 lights one mark.
        int[] Lit() => item!.ScaleUpgrade!.Children.Select(m => m.GetChild(0).GameObject.ActiveSelf ? 1 : 0).ToArray();
        Assert.Equal([1, 0, 0, 0], Lit());
        Assert.Equal("150", item!.Price!.Value);
        // 1100 - 150 = 950, then - 300 = 650, then - 600 = 50.
        int[] balances = [950, 650, 50];
        for (var i = 0; i < 3; i++)
        {
            item.GetUpgrade();
            Assert.Equal(balances[i], prefs.GetInt("Money"));
            Assert.Equal(i + 2, prefs.GetInt("HackUp"));
            // The next price is stored beside the level and doubles each time: 300, 600, then 1200
            // after the last upgrade, which is not for sale.
            Assert.Equal(150 << (i + 1), prefs.GetInt("HackUpU"));
            Assert.Equal(i + 2, prefs.GetInt("HackDurations"));
        }

        Assert.Equal([1, 1, 1, 1], Lit());
        Assert.False(item.GetComponent<Button>()!.Interactable);
        // The disabled button does not stop a direct call, so GetUpgrade itself has to refuse at
        // level 4. It must do so without the refusal line, because the level is at its top and
        // coins are not the reason.
        item.GetUpgrade();
        Assert.Equal(50, prefs.GetInt("Money"));
        Assert.Equal(4, prefs.GetInt("HackUp"));
        Assert.False(item.Refusal!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1, 150)]
    [InlineData(-3, 1, 150)]
    [InlineData(9, 4, 0)]
    [InlineData(4, 4, 0)]
    [InlineData(2, 2, 300)]
    public void Stored_levels_read_clamped_to_one_to_four(int stored, int level, int price)
    {
        Buy? item = null;
        var host = Items.Scene(w =>
        {
            w.Prefs.SetInt("Money", 1000);
            w.Prefs.SetInt("MagnetUp", stored);
        }, w => item = Items.Item(w, Items.Window(w), "UpgradeMagnet", b => b.NameAbilit = "MagnetUp"));

        Assert.Equal(level, GameCatalog.Magnet.Level());
        item!.GetUpgrade();
        // The price follows the clamped level: a stored -3 reads as 1 and costs 150, while 9 reads
        // as 4 and costs nothing.
        Assert.Equal(1000 - price, host.World.Prefs.GetInt("Money"));
        // The stored value is clamped before comparing, so a 9 that was left in place still counts
        // as level 4.
        Assert.Equal(Math.Min(level + 1, 4), Math.Clamp(host.World.Prefs.GetInt("MagnetUp"), 1, 4));
    }

    [Fact]
    public void Coins_and_booster_sets_are_added_saturating_and_closing_writes_nothing_back()
    {
        Buy? item = null;
        ShopController? window = null;
        var host = Items.Scene(w => w.Prefs.SetInt("Money", 10), w =>
        {
            window = Items.Window(w);
            item = Items.Item(w, window, "Coins100", _ => { });
        });
        var prefs = host.World.Prefs;
        window!.ShopEnable();
        item!.PlusMoney(100);
        Assert.Equal(110, prefs.GetInt("Money"));
        // The label follows at once, with no frame run since the coins were added.
        Assert.Equal("110", window.Money!.Value);
        // 110 plus int.MaxValue would overflow to a negative balance; the sum has to stop at
        // int.MaxValue.
        item.PlusMoney(int.MaxValue);
        Assert.Equal(int.MaxValue, prefs.GetInt("Money"));

        prefs.SetInt("Hack", -5);
        prefs.SetInt("Stun", int.MaxValue - 1);
        // Three starting points in one call: a missing Magnet count gives 2, a negative Hack count
        // is taken as zero and gives 2, and Stun, one below the limit, stops there.
        item.BAY(2);
        Assert.Equal(2, prefs.GetInt("Magnet"));
        Assert.Equal(2, prefs.GetInt("Hack"));
        Assert.Equal(int.MaxValue, prefs.GetInt("Stun"));

        // A coin change made after the last frame survives the close.
        prefs.SetInt("Money", 7);
        // The window's label still shows the old, larger balance here. Closing must not store that
        // figure over the 7, and the label catches up in the next frame.
        window.ShopDisable();
        Assert.Equal(7, prefs.GetInt("Money"));
        host.Frame();
        Assert.Equal("7", window.Money.Value);
    }
}
