using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Economy;
using Chalkline.Game.Platform;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Services;

/// <summary>
/// The advertisement pieces of the level screen and the reward screen: the hint control, the
/// shop's hint item, the limit notice, the "No video available" markers and the shade of an
/// interstitial that is coming.
/// </summary>
public static class AdPanels
{
    public const float HintSize = 130f;

    /// <summary>The shop's row of the hint counter.</summary>
    public const string ShopHintsRow = "Hints";

    /// <summary>Sort order of the shade over the reward screen (the advertisement itself draws above every canvas).</summary>
    public const int ComingSortOrder = 50;

    /// <summary>
    /// The level screen's advertisements: the hint control between the level caption and Retry, the
    /// hint route of the level, the hint item in the in-level shop and the limit notice under the top bar.
    /// </summary>
    public static AdsManager BuildLevel(World world, Texts texts, Transform canvas, GameServices services, IReadOnlyList<FloorPoint> hint)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(hint);
        var ads = world.CreateObject("AdsManager").AddComponent<AdsManager>();

        // The level caption gives up room for the hint control next to Retry.
        var bar = world.FindIncludingInactive("TopBar")?.Transform ?? canvas;
        var caption = world.FindIncludingInactive("LevelText")?.GetComponent<RectTransform>();
        const float side = ScreenLayout.TopBarButtonWidth + 30;
        caption?.SetRect(side, 0, ScreenLayout.TopBarWidth - (2 * side) - HintSize, ScreenLayout.TopBarHeight);
        var control = UiKit.Panel(world, bar, "Hint", ScreenLayout.TopBarWidth - side - HintSize, 10, HintSize, HintSize, Palette.ButtonCalm, HintSize * 0.28f);
        control.Outline = Palette.Outline;
        var button = control.GameObject.AddComponent<Button>();
        UiKit.Icon(world, control.Transform, "Icon", "hint", 25, 22, 80, Palette.TextLight);
        var badge = UiKit.Panel(world, control.Transform, "HintBadge", HintSize - 58, HintSize - 52, 64, 56, Palette.BoosterBadge, 28f);
        var count = UiKit.Value(world, badge.Transform, "HintCount", "0", 0, 0, 64, 56, 38f, Palette.BoosterBadgeText);
        count.Counting = true;
        var marker = Marker(world, control.Transform, "AdUnavailable");

        var route = HintRoute.Build(world, hint, Palette.HintRoute);
        var wave = new GameObject?[AdUnits.Count + 1];
        var index = PrefKeys.Level.Get(world.Prefs) + 1;
        if (index >= 0 && index < wave.Length)
        {
            wave[index] = route.GameObject;
        }

        var limit = LimitCard(world, texts, canvas);
        var idealwave = control.GameObject.AddComponent<Idealwave>();
        idealwave.Bind(wave, ads, limit, count);
        AskCard(world, texts, canvas, idealwave);
        button.AddListener(idealwave.Get);

        var offer = world.FindIncludingInactive(ShopHintsRow) is { } row ? HintItem(world, texts, row, ads) : null;
        ads.Bind(services.Ads, services.AdUnits, marker, limit, offer);
        return ads;
    }

    /// <summary>
    /// The reward screen's advertisements: "DoubleReward" with its marker, and "AdComing" with its
    /// Close over the whole screen while an interstitial is on its way.
    /// </summary>
    public static AdsManager BuildWin(World world, Texts texts, GameServices services, GameWin? gameWin, Button? doubleReward)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(services);
        var ads = world.CreateObject("AdsManager").AddComponent<AdsManager>();
        GameObject? cover = null;
        if (doubleReward is not null)
        {
            var rect = doubleReward.GetComponent<RectTransform>();
            var size = rect is null ? new System.Numerics.Vector2(400, 140) : new System.Numerics.Vector2(rect.Rect.Width, rect.Rect.Height);
            doubleReward.RemoveAllListeners();
            doubleReward.AddListener(ads.UserChoseToWatchAd3);
            doubleReward.GameObject.SetActive(true);
            cover = Cover(world, texts, doubleReward.Transform, "AdUnavailable", size.X, size.Y, UiKit.ButtonRadius, 44f, blocks: true);
        }

        var canvas = UiKit.Canvas(world, "AdComingCanvas", ComingSortOrder);
        var shade = UiKit.Fill(world, canvas.Transform, "AdComing", Palette.AdComingShade);
        shade.BlocksPointer = true;
        UiKit.Label(world, texts, shade.Transform, "AdComingTitle", TextKeys.AdTitle, 90, 760, ScreenLayout.Width - 180, 150, 90f, Palette.TextLight);
        var spinner = UiKit.Panel(world, shade.Transform, "AdSpinner", (ScreenLayout.Width - 160) / 2f, 960, 160, 160, Palette.ButtonWarm, 80f);
        spinner.FillMethod = FillMethod.Radial360;
        spinner.GameObject.AddComponent<Spinner>().Image = spinner;
        var closeComing = UiKit.Button(world, texts, shade.Transform, "AdComingClose", TextKeys.Close, ScreenLayout.Width - 380, 120, 300, 130, Palette.ButtonQuiet,
            () => shade.GameObject.SetActive(false), 56f);
        closeComing.GameObject.SetActive(false);
        shade.GameObject.SetActive(false);
        ads.Bind(services.Ads, services.AdUnits, gameWin, doubleReward?.GameObject, cover, shade.GameObject, closeComing.GameObject,
            world.FindIncludingInactive(ShopHintsRow)?.GetComponent<Buy>());
        return ads;
    }

    /// <summary>
    /// "No video available" over the whole of a button that only offers an advertisement: opaque and
    /// dim, so the button's own label does not show through and one text reads.
    /// </summary>
    private static GameObject Cover(World world, Texts texts, Transform button, string name, float width, float height, float radius, float fontSize, bool blocks)
    {
        var cover = UiKit.Panel(world, button, name, 0, 0, width, height, Palette.AdUnavailableCover, radius);
        cover.Outline = Palette.Outline;
        cover.BlocksPointer = blocks;
        UiKit.Label(world, texts, cover.Transform, "Text", TextKeys.AdUnavailable, 8, 0, width - 16, height, fontSize, Palette.TextMuted);
        return cover.GameObject;
    }

    /// <summary>
    /// "No video" on the hint control: the control dims under a slash until an advertisement loads; a
    /// press still goes through, and the question card then says that no video is available.
    /// </summary>
    private static GameObject Marker(World world, Transform control, string name)
    {
        var marker = UiKit.Panel(world, control, name, 0, 0, HintSize, HintSize, Palette.AdUnavailableCover.WithAlpha(0.7f), HintSize * 0.28f);
        UiKit.Icon(world, marker.Transform, "Slash", "slash", 20, 20, HintSize - 40, Palette.TextMuted);
        return marker.GameObject;
    }

    /// <summary>
    /// The question before a hint advertisement, under the top bar: Yes and No while a video is ready,
    /// otherwise the "no video" line and OK. Built hidden; it takes only its own touches.
    /// </summary>
    private static void AskCard(World world, Texts texts, Transform canvas, Idealwave hint)
    {
        const float width = ScreenLayout.Width - 120;
        const float button = 300f;
        var card = UiKit.Panel(world, canvas, "HintAsk", 60, ScreenLayout.TopBarBottom + 24, width, 330, Palette.HintCard, 36f);
        card.BlocksPointer = true;
        card.Outline = Palette.Outline;
        var question = UiKit.Area(world, card.Transform, "HintAskQuestion", 0, 0, width, 330);
        UiKit.Label(world, texts, question.Transform, "HintAskText", TextKeys.HintAsk, 40, 20, width - 80, 170, 50f, Palette.TextLight).Wrap = true;
        UiKit.Button(world, texts, question.Transform, "HintAskYes", TextKeys.Yes, (width / 2f) - button - 30, 200, button, 110, Palette.ButtonGo, hint.Watch, 52f);
        UiKit.Button(world, texts, question.Transform, "HintAskNo", TextKeys.No, (width / 2f) + 30, 200, button, 110, Palette.ButtonQuiet, hint.Decline, 52f);
        var unavailable = UiKit.Area(world, card.Transform, "HintAskUnavailable", 0, 0, width, 330);
        UiKit.Label(world, texts, unavailable.Transform, "HintAskNoVideo", TextKeys.AdUnavailable, 40, 20, width - 80, 170, 50f, Palette.TextLight).Wrap = true;
        UiKit.Button(world, texts, unavailable.Transform, "HintAskOk", TextKeys.HintOk, (width - button) / 2f, 200, button, 110, Palette.ButtonGo, hint.Decline, 52f);
        card.GameObject.SetActive(false);
        hint.Ask = card.GameObject;
        hint.AskQuestion = question;
        hint.AskUnavailable = unavailable;
    }

    /// <summary>The limit notice under the top bar; its OK closes it and it takes only its own touches.</summary>
    private static GameObject LimitCard(World world, Texts texts, Transform canvas)
    {
        var card = UiKit.Panel(world, canvas, "HintLimit", 60, ScreenLayout.TopBarBottom + 24, ScreenLayout.Width - 120, 330, Palette.HintCard, 36f);
        card.BlocksPointer = true;
        UiKit.Label(world, texts, card.Transform, "HintLimitText", TextKeys.HintsLimit, 40, 20, ScreenLayout.Width - 200, 170, 44f, Palette.TextLight);
        UiKit.Button(world, texts, card.Transform, "HintLimitOk", TextKeys.HintOk, (ScreenLayout.Width - 120 - 260) / 2f, 200, 260, 110, Palette.ButtonGo,
            () => card.GameObject.SetActive(false), 52f);
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>
    /// The shop's hint item (its "Hints" row): the stock it already shows, "Watch a video: +1 hint" with
    /// its marker, and the limit line over the row while no reward can be granted.
    /// </summary>
    private static HintOffer HintItem(World world, Texts texts, GameObject row, AdsManager ads)
    {
        var width = row.GetComponent<RectTransform>()?.Rect.Width ?? 960f;
        var height = row.GetComponent<RectTransform>()?.Rect.Height ?? 150f;

        // The offer runs the width of the row under its caption and count.
        const float top = 140f;
        var watch = UiKit.Button(world, texts, row.Transform, "HintWatch", TextKeys.HintWatch, 40, top, width - 80, height - top - 24, Palette.ButtonWarm,
            ads.UserChoseToWatchAd, 44f);
        // The offer is nothing but an advertisement: without one it reads as a dimmed button, and
        // the cover lets a press through as the level's badges do.
        var unavailable = Cover(world, texts, watch.Transform, "AdUnavailable2", width - 80, height - top - 24, UiKit.ButtonRadius, 44f, blocks: false);
        var limit = UiKit.Panel(world, row.Transform, "HintLimitShop", 0, 0, width, height, Palette.HintCard, 40f);
        UiKit.Label(world, texts, limit.Transform, "Text", TextKeys.HintsLimit, 30, 0, width - 60, height, 44f, Palette.TextLight).Wrap = true;
        limit.GameObject.SetActive(false);
        return new HintOffer(row.GetComponent<Buy>(), watch.GameObject, unavailable, limit.GameObject);
    }
}

/// <summary>A waiting spinner: its ring fills and empties on real time, so it turns while the world stands still.</summary>
public sealed class Spinner : Behaviour
{
    public Image? Image;
    private float t;

    protected override void Update()
    {
        t = (t + Time.unscaledDeltaTime) % 1.2f;
        if (Image is not null)
        {
            Image.FillAmount = t < 0.6f ? t / 0.6f : 1f - ((t - 0.6f) / 0.6f);
        }
    }
}
