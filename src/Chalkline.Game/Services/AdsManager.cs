using System.Collections;
using System.Globalization;
using Chalkline.Engine;
using Chalkline.Game.Content;
using Chalkline.Game.Economy;
using Chalkline.Game.Platform;

namespace Chalkline.Game.Services;

/// <summary>The shop's hint item and what the level's advertisements show on it.</summary>
public sealed record HintOffer(Buy? Item, GameObject Watch, GameObject Unavailable, GameObject Limit);

/// <summary>
/// Talks to the advertisement service in the level scene and on the reward screen: three rewarded
/// slots (1 and 3 grant a hint, 2 doubles the win's coins) and the interstitial, requested at scene
/// start and shown when a control asks. On the reward screen it also paces interstitials: from the
/// sixth level on, one on every second reward screen. It keeps the daily hint allowance too.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public const long Day = DayDeadline.Day;
    public const int HintStock = 3;
    public const float GrantDelay = 0.1f;

    // Set in the scene, through Bind.
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public string[] pods = [];
    public string[] rew = [];
    public string[] inss = [];
    public GameWin? GameWin;
    public GameObject? close;
    public GameObject? close2;
    public GameObject? can;
    public GameObject? can2;
    public GameObject? end;
    public GameObject? ins;
    public Buy? bay;
    public bool win;
    public bool raw;
#pragma warning restore IDE1006

    /// <summary>The reward screen's "DoubleReward": hidden once a doubled reward was paid.</summary>
    public GameObject? DoubleReward;

    /// <summary>"HintWatch": shown only while a watched advertisement can still grant a hint.</summary>
    public GameObject? HintWatch;

    /// <summary>The advertisement service; without one nothing is requested.</summary>
    public IAdProvider? Ads;

    // Slots 1 and 3 grant a hint and share their handlers; slot 2 doubles the win's coins.
    private readonly RewardedHandlers hintHandlers;
    private readonly RewardedHandlers doubleHandlers;
    private readonly RewardedSlot rewardedAd;
    private readonly RewardedSlot rewardedAd2;
    private readonly RewardedSlot rewardedAd3;
    private InterstitialAd? interstitial;
    private int lvl;
    private bool rewardScreen;
    private bool doubled;
    private bool pacingStarted;
    private bool warnedIndex;
    private int watchShown = -1;

    public RewardedAd? Slot1 => rewardedAd.Ad;
    public RewardedAd? Slot2 => rewardedAd2.Ad;
    public RewardedAd? Slot3 => rewardedAd3.Ad;
    public InterstitialAd? Interstitial => interstitial;

    /// <summary>The level screen's slots: the hint control's marker and limit card, and the shop's hint offer when the level has a shop.</summary>
    public void Bind(IAdProvider? provider, AdUnits units, GameObject unavailableMarker, GameObject limitCard, HintOffer? shopOffer)
    {
        Bind(provider, units);
        raw = true;
        close = unavailableMarker;
        end = limitCard;
        if (shopOffer is not null)
        {
            bay = shopOffer.Item;
            HintWatch = shopOffer.Watch;
            close2 = shopOffer.Unavailable;
            ins = shopOffer.Limit;
        }
    }

    /// <summary>
    /// The reward screen's slots: the screen whose coins the double reward credits, its button and
    /// the cover over it, the "AdComing" shade with its Close, and the shop's hint counter if any.
    /// </summary>
    public void Bind(IAdProvider? provider, AdUnits units, GameWin? rewardScreen, GameObject? doubleReward, GameObject? doubleRewardCover,
        GameObject adComing, GameObject adComingClose, Buy? hints)
    {
        Bind(provider, units);
        win = true;
        GameWin = rewardScreen;
        DoubleReward = doubleReward;
        close = doubleRewardCover;
        can = adComing;
        can2 = adComingClose;
        bay = hints;
    }

    private void Bind(IAdProvider? provider, AdUnits units)
    {
        ArgumentNullException.ThrowIfNull(units);
        Ads = provider;
        pods = [.. units.Pods];
        rew = [.. units.Rew];
        inss = [.. units.Inss];
    }

    public AdsManager()
    {
        hintHandlers = new(this, loaded: HideMarkers, failedToLoad: ShowMarkers, failedToShow: ShowMarkers,
            earned: _ => StartCoroutine(SpeedAnim()), closed: ShowMarkers);
        doubleHandlers = new(this, loaded: () => close?.SetActive(false), failedToLoad: RetryDoubleReward, failedToShow: ShowMarkers,
            earned: _ => PayDoubleReward(), closed: () => close?.SetActive(true));
        rewardedAd = new(hintHandlers);
        rewardedAd2 = new(doubleHandlers);
        rewardedAd3 = new(hintHandlers);
    }

    protected override void Start()
    {
        rewardScreen = win;
        CheckAds();
        if (raw)
        {
            St();
        }

        posk();
        if (win)
        {
            lvl = PrefKeys.InterstitialCount.Get() + 1;
            Awake2();
            RequestInterstitial();
            PrefKeys.InterstitialCount.Set(lvl);
        }

        ShowHintWatch();
    }

    protected override void Update()
    {
        ShowHintWatch();
        if (!win || PrefKeys.Level.Get() < 6 || lvl < 2)
        {
            return;
        }

        GameOver();

        // The pair of timed routines starts at the first attempt only: the first one is what ends the
        // attempts, and starting more each frame would only repeat its steps later.
        var reachable = World.Services.Network.Current != Engine.Platform.Reachability.NotReachable;
        can?.SetActive(reachable);
        if (!pacingStarted)
        {
            pacingStarted = true;
            StartCoroutine(CanS3());
            StartCoroutine(CanS2());
        }
    }

    // ----- set-up -----

    /// <summary>Starts the service and sets up slot 1 (a hint).</summary>
    public void St()
    {
        Ads?.Initialize(Started);
        rewardedAd.Hold(Rewarded(pods));
    }

    /// <summary>Starts the service and sets up slot 3 (the hint control's).</summary>
#pragma warning disable IDE1006 // the design's name (docs/kept-names.md)
    public void posk()
#pragma warning restore IDE1006
    {
        Ads?.Initialize(Started);
        rewardedAd3.Hold(Rewarded(pods));
    }

    /// <summary>Starts the service and sets up slot 2 (the double reward).</summary>
    public void Awake2()
    {
        Ads?.Initialize(Started);
        rewardedAd2.Hold(Rewarded(rew));
    }

    /// <summary>Slot 1 again after a hint reward, with all six handlers so a failed reload shows the markers.</summary>
    public void CreateAndLoadRewardedAd() => rewardedAd.Hold(Rewarded(pods));

    public void RequestInterstitial()
    {
        if (Ads is null)
        {
            return;
        }

        interstitial = Ads.CreateInterstitial(UnitId(inss));
        interstitial.FailedToLoad += HandleOnAdFailedToLoad4;
        interstitial.Load();
    }

    private static void Started()
    {
        // Nothing waits for the service's start.
    }

    private RewardedAd? Rewarded(string[] units) => Ads?.CreateRewarded(UnitId(units));

    /// <summary>The unit at index "Level"; past either end the nearest entry, with one warning.</summary>
    private string UnitId(string[] units)
    {
        var level = PrefKeys.Level.Get();
        if (units.Length == 0)
        {
            Warn("no advertisement unit ids are configured");
            return "";
        }

        if (level >= 0 && level < units.Length)
        {
            return units[level];
        }

        Warn($"no advertisement unit id for level index {level.ToString(CultureInfo.InvariantCulture)}; using the nearest");
        return units[Math.Clamp(level, 0, units.Length - 1)];
    }

    private void Warn(string message)
    {
        if (!warnedIndex)
        {
            warnedIndex = true;
            Debug.LogWarning(message);
        }
    }

    // ----- showing -----

    public void UserChoseToWatchAd() => rewardedAd.ShowIfLoaded();

    public void UserChoseToWatchAd2() => rewardedAd2.ShowIfLoaded();

    public void UserChoseToWatchAd3()
    {
        if (rewardedAd2.ShowIfLoaded())
        {
            Awake2();
        }
    }

    public void UserChoseToWatchAd4()
    {
        // Slot 3 is requested anew after a show, so the hint control offers more than one per level.
        if (rewardedAd3.ShowIfLoaded())
        {
            posk();
        }
    }

    public void GameOver()
    {
        if (interstitial is { IsLoaded: true })
        {
            interstitial.Show();
            lvl = 0;
            PrefKeys.InterstitialCount.Set(0);
            StartCoroutine(CanS());
        }
        else
        {
            can?.SetActive(false);
        }
    }

    // ----- pacing -----

    /// <summary>Pacing: hides the "AdComing" shade a moment after an interstitial was shown.</summary>
    public IEnumerator CanS()
    {
        yield return new WaitForSeconds(0.1f);
        can?.SetActive(false);
    }

    /// <summary>Pacing: after 7 s the screen stops trying to show an interstitial and hides the shade.</summary>
    public IEnumerator CanS2()
    {
        yield return new WaitForSeconds(7f);
        win = false;
        can?.SetActive(false);
    }

    /// <summary>Pacing: after 6 s the shade offers its Close.</summary>
    public IEnumerator CanS3()
    {
        yield return new WaitForSeconds(6f);
        can2?.SetActive(true);
    }

    // ----- the handlers, by the names the design gives them: slots 1 and 3, then slot 2 -----

    public void HandleRewardedAdLoaded() => hintHandlers.Loaded();

    public void HandleRewardedAdFailedToLoad(string message) => hintHandlers.FailedToLoad(message);

    public void HandleRewardedAdOpening() => hintHandlers.Opening();

    public void HandleRewardedAdFailedToShow(string message) => hintHandlers.FailedToShow(message);

    public void HandleUserEarnedReward(AdReward reward) => hintHandlers.EarnedReward(reward);

    public void HandleRewardedAdClosed() => hintHandlers.Closed();

    public void HandleRewardedAdLoaded2() => doubleHandlers.Loaded();

    public void HandleRewardedAdFailedToLoad2(string message) => doubleHandlers.FailedToLoad(message);

    public void HandleRewardedAdOpening2() => doubleHandlers.Opening();

    public void HandleRewardedAdFailedToShow2(string message) => doubleHandlers.FailedToShow(message);

    public void HandleUserEarnedReward2(AdReward reward) => doubleHandlers.EarnedReward(reward);

    public void HandleRewardedAdClosed2() => doubleHandlers.Closed();

    private void RetryDoubleReward()
    {
        close?.SetActive(true);
        UserChoseToWatchAd2();
    }

    private void PayDoubleReward()
    {
        // A reward watched to the end on the reward screen is paid once, even after the pacing
        // cleared `win`; the offer goes for the rest of the screen.
        if (rewardScreen && !doubled)
        {
            doubled = true;
            GameWin?.WatchAd();
            DoubleReward?.SetActive(false);
            close?.SetActive(true);
        }
    }

    public void HandleOnAdFailedToLoad4(string message)
    {
        _ = message;
        can?.SetActive(false);
    }

    private void ShowMarkers()
    {
        close?.SetActive(true);
        close2?.SetActive(true);
    }

    private void HideMarkers()
    {
        close?.SetActive(false);
        close2?.SetActive(false);
    }

    // ----- the hint allowance -----

    /// <summary>Grants one hint a moment after a watched advertisement, within the daily allowance.</summary>
    public IEnumerator SpeedAnim()
    {
        yield return new WaitForSeconds(GrantDelay);
        if (win)
        {
            yield break;
        }

        if (PrefKeys.AdIntB.Get() == 0)
        {
            var stock = PrefKeys.AdInt.Get();
            if (stock == HintStock)
            {
                PrefKeys.AdIntB.Set(1);
            }

            if (stock <= HintStock - 1)
            {
                PrefKeys.AdInt.Set(stock + 1);
                if (bay?.CountAbility is { } label)
                {
                    label.Value = (stock + 1).ToString(CultureInfo.InvariantCulture);
                }

                CreateAndLoadRewardedAd();
                SaveData();
                yield break;
            }
        }

        end?.SetActive(true);
        ins?.SetActive(true);
    }

    /// <summary>The allowance ends a day after the last hint reward.</summary>
    public void SaveData() => PrefKeys.TimeAd.Set((World.Services.Clock.UtcNowTicks + Day).ToString(CultureInfo.InvariantCulture));

    /// <summary>At scene start: past the deadline, stock, block and used count are all 0 again.</summary>
    public void CheckAds()
    {
        var now = World.Services.Clock.UtcNowTicks;
        var deadline = Deadline(PrefKeys.TimeAd.Get(now.ToString(CultureInfo.InvariantCulture)), now);
        if (deadline.Rewrite)
        {
            PrefKeys.TimeAd.Set(deadline.Ticks.ToString(CultureInfo.InvariantCulture));
        }

        if (now < deadline.Ticks)
        {
            return;
        }

        PrefKeys.AdInt.Set(0);
        PrefKeys.AdIntB.Set(0);
        PrefKeys.AdIntP.Set(0);
        bay?.GetZeroAbility();
    }

    /// <summary>The stored deadline, read by the shared daily rule (<see cref="DayDeadline"/>).</summary>
    public static (long Ticks, bool Rewrite) Deadline(string stored, long now) => DayDeadline.Read(stored, now);

    /// <summary>Whether a watched advertisement can grant a hint now.</summary>
    public static bool CanGrantHint() => PrefKeys.AdIntB.Get() == 0 && PrefKeys.AdInt.Get() < HintStock;

    private void ShowHintWatch()
    {
        if (HintWatch is null)
        {
            return;
        }

        var shown = CanGrantHint() ? 1 : 0;
        if (shown != watchShown)
        {
            watchShown = shown;
            HintWatch.SetActive(shown == 1);
        }
    }
}
