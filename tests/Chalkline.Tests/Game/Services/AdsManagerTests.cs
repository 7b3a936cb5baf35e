/*
 * Drives the advertisement manager through the game's scenes and checks what a player would
 * notice: the unavailable markers, the pacing of interstitials, the double reward, and the log.
 * Each test builds an AdsWorld, enters a scene through Win or Level, then raises events on the
 * fake advertisements by hand. A frame or more is run between raising an event and checking its
 * effect. Counts and balances are read from the stored preferences, such as "int" and "Money",
 * which outlive a change of scene.
 */
using Chalkline.Engine.Platform;
using Chalkline.Engine.UI;
using Chalkline.Game.Economy;
using Chalkline.Game.Services;

namespace Chalkline.Tests.Game.Services;

public class AdsManagerTests
{
    // slot list, event, markers before (close, close2), expected after, log line
    public static TheoryData<string, string, bool, bool, bool, bool, string> HandlerRows => new()
    {
        { "pods", "loaded", true, true, false, false, "HandleRewardedAdLoaded event received" },
        { "pods", "failed", false, false, true, true, "HandleRewardedAdFailedToLoad event received with message: No fill" },
        { "pods", "failed to show", false, false, true, true, "HandleRewardedAdFailedToShow event received with message: No fill" },
        { "pods", "closed", false, false, true, true, "HandleRewardedAdClosed event received" },
        { "pods", "opening", false, true, false, true, "HandleRewardedAdOpening event received" },
        { "rew", "loaded", true, true, false, true, "HandleRewardedAdLoaded event received" },
        { "rew", "failed", false, false, true, false, "HandleRewardedAdFailedToLoad event received with message: No fill" },
        { "rew", "failed to show", false, false, true, true, "HandleRewardedAdFailedToShow event received with message: No fill" },
        { "rew", "closed", false, false, true, false, "HandleRewardedAdClosed event received" },
    };

    /// <summary>
    /// Rows that leave a marker as it was matter as much as those that change it: "opening" on pods
    /// starts at (false, true) and must end there, so a handler that touched either marker would
    /// fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandlerRows))]
    public void Each_event_sets_the_markers_and_logs_its_line(string slot, string evt, bool close, bool close2, bool closeAfter, bool close2After, string line)
    {
        var w = new AdsWorld().Win(3, 0);
        // Lets the load events of the start-up arrive first; otherwise they could overwrite the
        // markers set by hand below.
        w.Host.Frames(2);
        var m = w.Manager;
        // The reward screen has no second marker: lend it one to watch.
        m.close2 ??= w.World.CreateObject("Close2");
        m.close!.SetActive(close);
        m.close2.SetActive(close2);
        var ad = w.Ads.Latest(slot);
        switch (evt)
        {
            // Finish marks the advertisement ready and raises the loaded event, the same path a
            // load at once takes.
            case "loaded": ad.Finish(); break;
            case "failed": ad.RaiseFailedToLoad("No fill"); break;
            case "failed to show": ad.RaiseFailedToShow("No fill"); break;
            case "closed": ad.RaiseClosed(); break;
            default: ad.RaiseOpening(); break;
        }

        w.Host.Frame();
        Assert.Equal(closeAfter, m.close.ActiveSelf);
        Assert.Equal(close2After, m.close2.ActiveSelf);
        // Only the newest entry is compared, so the handler's line must be the last thing logged
        // in that frame.
        Assert.Equal(line, w.Log.Entries[^1].Message);
    }

    // level won, "int" before, the interstitial loads, "int" after, shows, `can` at 0.2 s, `can2` at 6.1 s, `win` at 7.1 s
    public static TheoryData<int, int, bool, int, int, bool, bool, bool> PacingRows => new()
    {
        { 5, 5, true, 6, 0, false, false, true },
        { 6, 1, true, 0, 1, false, true, false },
        { 6, 1, false, 2, 0, true, true, false },
        { 6, 0, true, 1, 0, false, false, true },
    };

    /// <summary>
    /// From level 6 a count that reaches 2 makes an interstitial due. Starting at 1, a loaded one
    /// is shown and the count returns to 0; one that did not load leaves the count at 2 and turns
    /// `can` on instead. Starting at 0 the count only becomes 1, and at level 5 it grows from 5 to
    /// 6 with nothing shown.
    /// </summary>
    [Theory]
    [MemberData(nameof(PacingRows))]
    public void Interstitials_come_on_every_second_reward_screen_from_level_6(int level, int before, bool loads, int after, int shows,
        bool canEarly, bool can2Late, bool winLate)
    {
        var w = new AdsWorld();
        // Must be set before Win, because the fake reads this flag at the moment the scene's
        // start-up calls Load.
        w.Ads.InterstitialsLoad = loads;
        w.Win(level, before);
        var m = w.Manager;
        w.Host.Advance(0.2f);
        Assert.Equal(after, w.Pref("int"));
        Assert.Equal(shows, w.Ads.Interstitials.Single().Shows);
        Assert.Equal(canEarly, m.can!.ActiveSelf);
        Assert.False(m.can2!.ActiveSelf);
        // 0.2 s and 5.9 s make 6.1 s, when `can2` is on in the rows where an interstitial was due,
        // while `win` still holds in all of them.
        w.Host.Advance(5.9f);
        Assert.Equal(can2Late, m.can2.ActiveSelf);
        Assert.True(m.win);
        // At 7.1 s `win` has dropped in the two rows where an interstitial was due and stays true
        // in the others.
        w.Host.Advance(1f);
        Assert.Equal(winLate, m.win);
        Assert.False(m.can.ActiveSelf);
        // Read again at the end, because one visit to the reward screen may move the count only
        // once.
        Assert.Equal(after, w.Pref("int"));
    }

    [Fact]
    public void AdComing_blocks_the_reward_screen_until_its_close()
    {
        var w = new AdsWorld();
        // A due interstitial that has not loaded is what brings up AdComing: level 6 with a count
        // of 1 is the third pacing row.
        w.Ads.InterstitialsLoad = false;
        w.Win(6, 1);
        w.Host.Advance(0.5f);
        var money = w.Pref("Money");
        Assert.True(w.Shown("AdComing"));
        // The same point is tapped again at the end, where it leads to the next level. That second
        // tap proves that the first one hit a working button and was held back by AdComing.
        w.Host.Tap(w.Host.FromReference(new System.Numerics.Vector2(540, 1340)));
        w.Host.Frames(2);
        Assert.Equal("GameWin", w.Host.ActiveScene);
        Assert.False(w.Shown("AdComingClose"));
        // With the 0.5 s above this passes 6 s, so the close button, still hidden a moment ago,
        // can now be pressed.
        w.Host.Advance(5.8f);
        Assert.True(w.Host.Press("AdComingClose"));
        w.Host.Advance(1f);
        Assert.False(w.Shown("AdComing"));
        Assert.Equal(money, w.Pref("Money"));
        w.Host.Tap(w.Host.FromReference(new System.Numerics.Vector2(540, 1340)));
        w.Host.Frames(2);
        Assert.Equal("Game", w.Host.ActiveScene);
    }

    [Theory]
    [InlineData(true, "DoubleReward", "AdUnavailable")]
    [InlineData(false, "HintWatch", "AdUnavailable2")]
    public void With_no_advertisement_an_offer_reads_as_one_dimmed_unavailable_button(bool win, string offer, string marker)
    {
        var w = new AdsWorld();
        // Set before the scene is entered, so its rewarded requests stay pending and neither a
        // load nor a failure event arrives.
        w.Ads.LoadAtOnce = false;
        _ = win ? w.Win(3, 1) : w.Level(3);
        w.Host.Advance(1.5f);

        // Searched with inactive objects included, so that a hidden cover fails on its own
        // assertion with a message and not on a null reference.
        var button = w.World.FindIncludingInactive(offer)!;
        var cover = w.World.FindIncludingInactive(marker)!;
        Assert.True(cover.ActiveSelf, "nothing has loaded");
        Assert.Same(button.Transform, cover.Transform.Parent);
        var image = cover.GetComponent<Image>()!;
        // Opaque and over the whole button, so the offer's own label cannot show through.
        Assert.Equal(1f, image.Color.A);
        Assert.Equal(button.GetComponent<RectTransform>()!.Rect.Width, cover.GetComponent<RectTransform>()!.Rect.Width);
        // A cover in the button's own colour would look like an offer that can be pressed.
        Assert.NotEqual(button.GetComponent<Image>()!.Color, image.Color);
        Assert.Equal("No video available", cover.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The first row presses at 1.2 s on a level without pacing; the second waits 7.5 + 1.2 = 8.7
    /// s, past the 7.1 s at which `win` drops. The offer has to pay in both states.
    /// </summary>
    [Theory]
    [InlineData(3, 0f)]
    [InlineData(6, 7.5f)]
    public void A_double_reward_is_paid_once_even_after_the_pacing_ended(int level, float wait)
    {
        var w = new AdsWorld();
        w.Ads.InterstitialsLoad = false;
        w.Win(level, 1);
        w.Host.Advance(wait + 1.2f);
        Assert.Equal(wait > 0, !w.Manager.win);
        // Taken before the press, since both are the base for the sums checked after the reward.
        var earned = w.World.FindComponent<GameWin>()!.Earned;
        var money = w.Pref("Money");
        Assert.True(w.Shown("DoubleReward"));
        Assert.False(w.Shown("AdUnavailable"), "the double reward has loaded");
        Assert.True(w.Host.Press("DoubleReward"));
        // Single also proves that the press showed exactly one rewarded advertisement; the others
        // still have zero shows.
        var shown = w.Ads.Rewarded.Single(a => a.Shows == 1);
        shown.Watch();
        w.Host.Advance(1.5f);
        // The balance grows by one further share while the label shows the doubled sum: with 50
        // earned, the money rises by 50 and the label reads 100.
        Assert.Equal(money + earned, w.Pref("Money"));
        Assert.Equal((2 * earned).ToString(System.Globalization.CultureInfo.InvariantCulture), w.Host.Label("EarnedMoney"));
        Assert.False(w.Shown("DoubleReward"));

        // The reload's reward, or the same one again, pays nothing more.
        w.Ads.Latest("rew").Watch();
        shown.Watch();
        w.Host.Advance(1.5f);
        Assert.Equal(money + earned, w.Pref("Money"));
        Assert.Contains(w.Log.Entries, e => e.Message == "HandleRewardedAdRewarded event received for 1 reward");
    }

    [Fact]
    public void An_index_past_the_lists_uses_the_nearest_unit_with_one_warning_and_the_start_up_goes_on()
    {
        var w = new AdsWorld().Win(70, 0);
        // Level index 70 falls back to the entry numbered 50 in each list, and the order shows
        // that "pods" is requested before "rew".
        Assert.Equal(["pods-50", "rew-50"], w.Ads.Rewarded.Select(a => a.UnitId));
        Assert.Equal("inss-50", w.Ads.Interstitials.Single().UnitId);
        // The count moved from 0 to 1, so the start-up carried on to the pacing step after the
        // fallback.
        Assert.Equal(1, w.Pref("int"));
        // Three lists are read with the same index, yet one warning has to cover them.
        Assert.Single(w.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("level index 70", StringComparison.Ordinal));
    }

    [Fact]
    public void Events_of_a_scene_that_was_left_are_dropped()
    {
        var w = new AdsWorld().Win(3, 0);
        // Fetched before the scene changes, because the test needs the very object whose listeners
        // belong to the screen being left.
        var ad = w.Ads.Latest("rew");
        var money = w.Pref("Money");
        w.Host.LoadScene("Menu");
        ad.Watch();
        w.Host.Frames(3);
        // Both the payment and its log line must be absent, which shows that the handler did not
        // run at all.
        Assert.Equal(money, w.Pref("Money"));
        Assert.DoesNotContain(w.Log.Entries, e => e.Message.StartsWith("HandleRewardedAdRewarded", StringComparison.Ordinal));
    }
}
