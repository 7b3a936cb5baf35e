/*
 * Follows the hint allowance through its stored counters: "AdInt" for the stock, "AdIntP" for
 * hints used and "AdIntB" for the block, with "TimeAd" as the deadline. Each test sets up an
 * AdsWorld with chosen counters, presses the hint button or finishes a fake video, lets time run,
 * then reads the counters, the visible panels and the label. Slot 1 is the video that grants a
 * hint, while slot 3 is the one offered when the stock is empty.
 */
using System.Globalization;
using Chalkline.Game.Services;

namespace Chalkline.Tests.Game.Services;

public class HintAllowanceTests
{
    // stock, used, block, action, then: "stock used block", what is shown (route, end, ins), slot 3 shown
    public static TheoryData<int, int, int, string, string, string, int> Rows => new()
    {
        { 0, 0, 0, "press, yes", "0 0 0", "", 1 },
        { 0, 0, 0, "press, no", "0 0 0", "", 0 },
        { 1, 0, 0, "press", "0 1 0", "route", 0 },
        { 0, 3, 0, "press", "0 3 1", "end", 0 },
        { 2, 3, 0, "press", "1 4 1", "route", 0 },
        { 0, 1, 1, "press", "0 1 1", "end", 0 },
        { 0, 0, 0, "reward", "1 0 0", "", 0 },
        { 2, 1, 0, "reward", "3 1 0", "", 0 },
        { 3, 0, 0, "reward", "3 0 1", "end ins", 0 },
        { 1, 2, 1, "reward", "1 2 1", "end ins", 0 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_press_or_a_reward_moves_the_allowance(int stock, int used, int block, string action, string after, string shown, int slot3Shows)
    {
        var w = new AdsWorld().Level(3, stock, used, block);
        var slot3 = (FakeAds.FakeRewarded)w.Manager.Slot3!;
        if (action.StartsWith("press", StringComparison.Ordinal))
        {
            Assert.True(w.Host.Press("Hint"));
            // A comma in the action marks a press that is expected to raise the question, with the
            // answer after it.
            if (action.Contains(',', StringComparison.Ordinal))
            {
                // An empty stock asks before any advertisement starts.
                w.Host.Frame();
                Assert.Equal(0, slot3.Shows);
                Assert.True(w.Host.Press(action.EndsWith("yes", StringComparison.Ordinal) ? "HintAskYes" : "HintAskNo"));
                w.Host.Frame();
                Assert.False(w.Shown("HintAsk"));
            }
        }
        else
        {
            ((FakeAds.FakeRewarded)w.Manager.Slot1!).Watch();
        }

        w.Host.Advance(0.3f);
        Assert.Equal(after, $"{w.Pref("AdInt")} {w.Pref("AdIntP")} {w.Pref("AdIntB")}");
        // The order route, end, ins is fixed, so the joined text matches the column. The last is
        // looked up even when inactive and judged by its own active flag.
        var seen = string.Join(' ', new[] { ("route", w.Shown("HintRoute")), ("end", w.Shown("HintLimit")), ("ins", w.World.FindIncludingInactive("HintLimitShop")!.ActiveSelf) }
            .Where(static p => p.Item2).Select(static p => p.Item1));
        Assert.Equal(shown, seen);
        Assert.Equal(slot3Shows, slot3.Shows);
        // The first character of the expected counters is the stock, which works because the
        // stocks in the rows are single digits.
        Assert.Equal(after[..1], w.Host.Label("HintCount"));
    }

    [Fact]
    public void A_reward_stamps_a_day_and_asks_slot_1_again()
    {
        var w = new AdsWorld().Level(2, timeAd: null);
        Assert.Equal(0, w.Pref("AdInt"));
        // Counted before the video is watched, so that the one extra entry afterwards is the new
        // request.
        var slots = w.Ads.Rewarded.Count;
        ((FakeAds.FakeRewarded)w.Manager.Slot1!).Watch();
        w.Host.Advance(0.3f);
        Assert.Equal(1, w.Pref("AdInt"));
        Assert.Equal((AdsWorld.Now + AdsManager.Day).ToString(CultureInfo.InvariantCulture), w.World.Prefs.GetString("TimeAd", ""));
        Assert.Equal(slots + 1, w.Ads.Rewarded.Count);
        Assert.Equal("1", w.Manager.bay!.CountAbility!.Value);
    }

    [Fact]
    public void A_hint_reward_on_the_reward_screen_grants_nothing()
    {
        var w = new AdsWorld().Win(3, 0);
        // A deadline still ahead is stored, so the zero below cannot be put down to an expired
        // allowance.
        w.World.Prefs.SetString("TimeAd", (AdsWorld.Now + AdsManager.Day).ToString(CultureInfo.InvariantCulture));
        w.Ads.Latest("pods").Watch();
        w.Host.Advance(0.3f);
        Assert.Equal(0, w.Pref("AdInt"));
    }

    // stored "TimeAd" (null: missing), hours after "now" the stock is checked, stock kept, "TimeAd" after (null: unchanged)
    public static TheoryData<string?, bool, string?> Expiry => new()
    {
        { null, false, null },
        { (AdsWorld.Now - 1).ToString(CultureInfo.InvariantCulture), false, null },
        { AdsWorld.Now.ToString(CultureInfo.InvariantCulture), false, null },
        { (AdsWorld.Now + (AdsManager.Day / 3)).ToString(CultureInfo.InvariantCulture), true, null },
        { (AdsWorld.Now + (30 * AdsManager.Day)).ToString(CultureInfo.InvariantCulture), true, (AdsWorld.Now + AdsManager.Day).ToString(CultureInfo.InvariantCulture) },
        { "abc", false, null },
        { long.MinValue.ToString(CultureInfo.InvariantCulture), false, null },
        { long.MaxValue.ToString(CultureInfo.InvariantCulture), true, (AdsWorld.Now + AdsManager.Day).ToString(CultureInfo.InvariantCulture) },
    };

    [Theory]
    [MemberData(nameof(Expiry))]
    public void The_allowance_expires_at_its_deadline(string? stored, bool kept, string? rewritten)
    {
        var w = new AdsWorld().Level(4, stock: 2, used: 1, block: 1, timeAd: stored);
        // The three counters are kept or cleared together, never one alone.
        Assert.Equal(kept ? (2, 1, 1) : (0, 0, 0), (w.Pref("AdInt"), w.Pref("AdIntP"), w.Pref("AdIntB")));
        // A null in the last column means the stored text must be unchanged, and a missing key is
        // read as null so that it can match a null input.
        Assert.Equal(rewritten ?? stored, w.World.Prefs.HasKey("TimeAd") ? w.World.Prefs.GetString("TimeAd", "") : null);
        Assert.Equal(kept ? "2" : "0", w.Host.Label("HintCount"));
    }

    [Fact]
    public void The_drawn_hint_is_the_levels_route_and_a_second_press_is_free()
    {
        var w = new AdsWorld().Level(5, stock: 2);
        Assert.True(w.Host.Press("Hint"));
        w.Host.Frame();
        var route = w.World.FindComponent<HintRoute>()!;
        var hint = w.Game.Catalog.Definitions[4]!.Hint;
        // The points must match the level's hint in order, each raised to the height at which the
        // route is drawn.
        Assert.Equal(hint.Select(p => p.At(HintRoute.Height)), route.Points);
        Assert.True(w.Host.Press("Hint"));
        w.Host.Advance(2f);
        // From a stock of 2 the first press leaves 1 and counts 1 used. The same pair after the
        // second press shows that it cost nothing.
        Assert.Equal((1, 1), (w.Pref("AdInt"), w.Pref("AdIntP")));
        Assert.True(w.Shown("HintRoute"));
    }

    /// <summary>
    /// The button hides at a stock of 3 or with the block set, the two states in which a reward
    /// adds nothing to the stock.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 0, true)]
    [InlineData(3, 0, false)]
    [InlineData(1, 1, false)]
    public void HintWatch_shows_only_while_a_reward_can_be_granted(int stock, int block, bool shown)
    {
        var w = new AdsWorld().Level(2, stock, 0, block);
        Assert.Equal(shown, w.World.FindIncludingInactive("HintWatch")!.ActiveSelf);
    }

    [Fact]
    public void The_markers_never_block_a_stocked_hint()
    {
        var w = new AdsWorld();
        // Set before the level opens, so that its videos are requested but stay unloaded.
        w.Ads.LoadAtOnce = false;
        w.Level(3, stock: 1);
        w.Host.Frames(2);
        Assert.True(w.Shown("AdUnavailable"), "nothing has loaded");
        var hint = w.World.FindActive("Hint")!.GetComponent<Chalkline.Engine.UI.RectTransform>()!.Rect;
        // Taps a point just inside the button's corner instead of pressing it by name, so a marker
        // lying over that point could take the tap.
        w.Host.Tap(w.Host.FromReference(new System.Numerics.Vector2(hint.X + 20, hint.Y + 10)));
        w.Host.Frames(2);
        Assert.True(w.Shown("HintRoute"));
        Assert.Equal(0, w.Pref("AdInt"));
    }

    [Fact]
    public void Without_a_loaded_video_the_question_says_so_and_offers_only_OK()
    {
        var w = new AdsWorld();
        w.Ads.LoadAtOnce = false;
        w.Level(3);
        w.Host.Frames(2);
        var slot3 = (FakeAds.FakeRewarded)w.Manager.Slot3!;

        Assert.True(w.Host.Press("Hint"));
        w.Host.Frame();

        Assert.True(w.Shown("HintAskNoVideo"));
        Assert.False(w.Shown("HintAskYes"));
        Assert.True(w.Host.Press("HintAskOk"));
        w.Host.Frame();
        Assert.False(w.Shown("HintAsk"));
        // Neither the press nor OK may have started the video.
        Assert.Equal(0, slot3.Shows);

        // Once a video has loaded, the next press asks the question instead.
        slot3.Finish();
        Assert.True(w.Host.Press("Hint"));
        w.Host.Frame();
        Assert.True(w.Shown("HintAskYes"));
        Assert.False(w.Shown("HintAskNoVideo"));
    }
}
