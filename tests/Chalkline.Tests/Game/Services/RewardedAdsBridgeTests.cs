/*
 * Walks through the shop's coin offer from the menu to the payment, using a fake advertisement
 * whose events can be repeated, to show that one viewing pays once.
 */
using Chalkline.Game.Economy;

namespace Chalkline.Tests.Game.Services;

public class RewardedAdsBridgeTests
{
    [Fact]
    public void The_shops_coin_offer_pays_once_per_watched_advertisement()
    {
        var w = new AdsWorld();
        w.World.Prefs.SetInt("Money", 10);
        w.Host.LoadScene("Menu");
        w.Host.Frames(3);
        Assert.True(w.Host.Press("Shop"));
        w.Host.Frames(3);
        // Found by its placement, since the menu and shop may request others; Single fails if the
        // shop asked twice.
        var offer = w.Ads.Rewarded.Single(a => a.UnitId == AdCoinsShow.Placement);
        Assert.True(offer.IsLoaded);

        Assert.True(w.Host.Press("AdCoins"));
        w.Host.Frame();
        Assert.Equal(1, offer.Shows);
        offer.Watch();
        w.Host.Frames(2);
        Assert.Equal(10 + AdCoinsShow.Coins, w.Pref("Money"));

        // The same advertisement's events again, or a reward after the screen was left, pay nothing.
        offer.Watch();
        // The test still holds the advertisement after its screen has gone, so the next Watch
        // reaches it with no shop to pay for.
        w.Host.LoadScene("Menu");
        offer.Watch();
        w.Host.Frames(2);
        Assert.Equal(10 + AdCoinsShow.Coins, w.Pref("Money"));
    }
}
