using System.Collections;
using System.Globalization;
using Chalkline.Engine;
using Chalkline.Game.Content;
using Chalkline.Game.Economy;
using Chalkline.Game.Platform;

namespace Chalkline.Game.Services;

/// <summary>
/// Talks to the advertisement service in the level scene and on the reward screen: three rewarded
/// slots (1 and 3 grant a hint, 2 doubles the win's coins) and the interstitial, requested at scene
/// start and shown when a control asks. On the reward screen it also paces interstitials: from the
/// sixth level on, one on every second reward screen. It keeps the daily hint allowance too.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public const long Day = 864_000_000_000L;
    public const int HintStock = 3;
    public const float GrantDelay = 0.1f;

    // Set in the scene.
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

    /// <summary>The reward screen's "DoubleReward": hidden once a doubled reward was paid.</summary>
    public GameObject? DoubleReward;

    /// <summary>"HintWatch": shown only while a watched advertisement can still grant a hint.</summary>
    public GameObject? HintWatch;

    /// <summary>The advertisement service; without one nothing is requested.</summary>
    public IAdProvider? Ads;

    private RewardedAd? rewardedAd;
    private RewardedAd? rewardedAd2;
    private RewardedAd? rewardedAd3;
    private InterstitialAd? interstitial;
    private int lvl;
    private bool rewardScreen;
    private bool doubled;
    private bool pacingStarted;
    private bool warnedIndex;
    private int watchShown = -1;

    /// <summary>The value of "int" after this screen's increment; 0 once an interstitial was shown.</summary>
    public int Lvl => lvl;

    public RewardedAd? Slot1 => rewardedAd;
    public RewardedAd? Slot2 => rewardedAd2;
    public RewardedAd? Slot3 => rewardedAd3;
    public InterstitialAd? Interstitial => interstitial;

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

    public void St()
    {
        Ads?.Initialize(Started);
        rewardedAd = Rewarded(pods, first: true);
    }

    public void posk()
    {
        Ads?.Initialize(Started);
        rewardedAd3 = Rewarded(pods, first: true);
    }

    public void Awake2()
    {
        Ads?.Initialize(Started);
        rewardedAd2 = Rewarded(rew, first: false);
    }

    /// <summary>Slot 1 again after a hint reward, with all six handlers so a failed reload shows the markers.</summary>
    public void CreateAndLoadRewardedAd() => rewardedAd = Rewarded(pods, first: true);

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

    private RewardedAd? Rewarded(string[] units, bool first)
    {
        if (Ads is null)
        {
            return null;
        }

        var ad = Ads.CreateRewarded(UnitId(units));
        if (first)
        {
            ad.Loaded += HandleRewardedAdLoaded;
            ad.FailedToLoad += HandleRewardedAdFailedToLoad;
            ad.Opening += HandleRewardedAdOpening;
            ad.FailedToShow += HandleRewardedAdFailedToShow;
            ad.EarnedReward += HandleUserEarnedReward;
            ad.Closed += HandleRewardedAdClosed;
        }
        else
        {
            ad.Loaded += HandleRewardedAdLoaded2;
            ad.FailedToLoad += HandleRewardedAdFailedToLoad2;
            ad.Opening += HandleRewardedAdOpening2;
            ad.FailedToShow += HandleRewardedAdFailedToShow2;
            ad.EarnedReward += HandleUserEarnedReward2;
            ad.Closed += HandleRewardedAdClosed2;
        }

        ad.Load();
        return ad;
    }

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

    public void UserChoseToWatchAd() => ShowIfLoaded(rewardedAd);

    public void UserChoseToWatchAd2() => ShowIfLoaded(rewardedAd2);

    public void UserChoseToWatchAd3()
    {
        if (ShowIfLoaded(rewardedAd2))
        {
            Awake2();
        }
    }

    public void UserChoseToWatchAd4()
    {
        // Slot 3 is requested anew after a show, so the hint control offers more than one per level.
        if (ShowIfLoaded(rewardedAd3))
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

    private static bool ShowIfLoaded(RewardedAd? ad)
    {
        if (ad is not { IsLoaded: true })
        {
            return false;
        }

        ad.Show();
        return true;
    }

    // ----- pacing -----

    public IEnumerator CanS()
    {
        yield return new WaitForSeconds(0.1f);
        can?.SetActive(false);
    }

    public IEnumerator CanS2()
    {
        yield return new WaitForSeconds(7f);
        win = false;
        can?.SetActive(false);
    }

    public IEnumerator CanS3()
    {
        yield return new WaitForSeconds(6f);
        can2?.SetActive(true);
    }

    // ----- slots 1 and 3 -----

    public void HandleRewardedAdLoaded()
    {
        Debug.Log("HandleRewardedAdLoaded event received");
        close?.SetActive(false);
        close2?.SetActive(false);
    }

    public void HandleRewardedAdFailedToLoad(string message)
    {
        Debug.Log("HandleRewardedAdFailedToLoad event received with message: " + message);
        ShowMarkers();
    }

    public void HandleRewardedAdOpening() => Debug.Log("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(string message)
    {
        Debug.Log("HandleRewardedAdFailedToShow event received with message: " + message);
        ShowMarkers();
    }

    public void HandleUserEarnedReward(AdReward reward)
    {
        Debug.Log("HandleRewardedAdRewarded event received for " + Amount(reward) + " " + reward.Type);
        StartCoroutine(SpeedAnim());
    }

    public void HandleRewardedAdClosed()
    {
        Debug.Log("HandleRewardedAdClosed event received");
        ShowMarkers();
    }

    // ----- slot 2 -----

    public void HandleRewardedAdLoaded2()
    {
        Debug.Log("HandleRewardedAdLoaded event received");
        close?.SetActive(false);
    }

    public void HandleRewardedAdFailedToLoad2(string message)
    {
        Debug.Log("HandleRewardedAdFailedToLoad event received with message: " + message);
        close?.SetActive(true);
        UserChoseToWatchAd2();
    }

    public void HandleRewardedAdOpening2() => Debug.Log("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow2(string message)
    {
        Debug.Log("HandleRewardedAdFailedToShow event received with message: " + message);
        ShowMarkers();
    }

    public void HandleUserEarnedReward2(AdReward reward)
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

        Debug.Log("HandleRewardedAdRewarded event received for " + Amount(reward) + " " + reward.Type);
    }

    public void HandleRewardedAdClosed2()
    {
        Debug.Log("HandleRewardedAdClosed event received");
        close?.SetActive(true);
    }

    public void HandleOnAdFailedToLoad4(string message)
    {
        _ = message;
        can?.SetActive(false);
    }

    /// <summary>True once this screen paid a doubled reward.</summary>
    public bool Doubled => doubled;

    private void ShowMarkers()
    {
        close?.SetActive(true);
        close2?.SetActive(true);
    }

    private static string Amount(AdReward reward) => reward.Amount.ToString(CultureInfo.InvariantCulture);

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

    /// <summary>
    /// The stored deadline: text that is no decimal number counts as now; one more than a day ahead
    /// (the clock went back) becomes a day from now and is stored again.
    /// </summary>
    public static (long Ticks, bool Rewrite) Deadline(string stored, long now)
    {
        if (!long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var deadline))
        {
            return (now, false);
        }

        var latest = now > long.MaxValue - Day ? long.MaxValue : now + Day;
        return deadline > latest ? (latest, true) : (deadline, false);
    }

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
