using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.Platform;
using Chalkline.Engine.UI;
using Chalkline.Game.Localisation;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Platform;

/// <summary>
/// Advertisements made up on the spot, with no network: a request loads after about a second of
/// real time, a show opens the full-window "Advertisement" overlay with its countdown. The world
/// under the overlay stands still (time scale 0) and gets no pointer.
/// </summary>
public sealed class SimulatedAdProvider : IAdProvider
{
    public const float LoadSeconds = 1f;
    public const float CountdownSeconds = 5f;
    public const string NoNetwork = "No network connection";
    public const string NoFill = "No fill";
    public const string RewardType = "reward";

    /// <summary>Above every canvas the scenes make.</summary>
    public const int OverlaySortOrder = 10_000;

    private bool started;

    public SimulatedAdProvider(AdsMode mode = AdsMode.On)
    {
        Mode = mode;
    }

    public AdsMode Mode { get; }

    public void Initialize(Action completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var world = World.RequireCurrent();
        if (!started)
        {
            started = true;
            world.Services.Log.Write(LogLevel.Info, "advertisements started (simulated, " + Mode.ToString().ToLowerInvariant() + ")");
        }

        world.Post(completed.Target as EngineObject, completed);
    }

    public RewardedAd CreateRewarded(string unitId) => new SimulatedRewarded(this, unitId, World.RequireCurrent());

    public InterstitialAd CreateInterstitial(string unitId) => new SimulatedInterstitial(this, unitId, World.RequireCurrent());

    /// <summary>Starts the load's wait on the world's ad clock, or fails it at once in the next frame.</summary>
    internal void Request(Advertisement ad, Action loaded, Action<string> failed)
    {
        var runner = AdRunner.In(ad.World);
        runner.Add(LoadSeconds, () =>
        {
            // Reachability is read when the request would reach the network.
            if (ad.World.Services.Network.Current == Reachability.NotReachable)
            {
                failed(NoNetwork);
            }
            else if (Mode == AdsMode.Fail)
            {
                failed(NoFill);
            }
            else
            {
                loaded();
            }
        });
    }

    /// <summary>One advertisement's request: only the latest one counts, and a show uses it up.</summary>
    private sealed class Loading(SimulatedAdProvider provider, Advertisement ad)
    {
        private int request;

        public bool Loaded { get; private set; }

        public void Start(Action? loaded)
        {
            Loaded = false;
            var mine = ++request;
            provider.Request(ad, () =>
            {
                if (mine == request)
                {
                    Loaded = true;
                    loaded?.Invoke();
                }
            }, message =>
            {
                if (mine == request)
                {
                    ad.RaiseFailedToLoad(message);
                }
            });
        }

        public bool UseUp()
        {
            var was = Loaded;
            Loaded = false;
            return was;
        }
    }

    private sealed class SimulatedRewarded : RewardedAd
    {
        private readonly Loading loading;

        public SimulatedRewarded(SimulatedAdProvider provider, string unitId, World world)
            : base(unitId, world)
        {
            loading = new Loading(provider, this);
        }

        public override bool IsLoaded => loading.Loaded;

        public override void Load() => loading.Start(RaiseLoaded);

        public override void Show()
        {
            if (!loading.UseUp())
            {
                RaiseFailedToShow("Ad not loaded");
                return;
            }

            RaiseOpening();
            AdOverlay.Open(World, UnitId, rewarded: true, earned: () => RaiseEarnedReward(new AdReward(1, RewardType)), closed: RaiseClosed);
        }
    }

    private sealed class SimulatedInterstitial : InterstitialAd
    {
        private readonly Loading loading;

        public SimulatedInterstitial(SimulatedAdProvider provider, string unitId, World world)
            : base(unitId, world)
        {
            loading = new Loading(provider, this);
        }

        public override bool IsLoaded => loading.Loaded;

        public override void Load() => loading.Start(null);

        public override void Show()
        {
            if (loading.UseUp())
            {
                AdOverlay.Open(World, UnitId, rewarded: false, earned: null, closed: null);
            }
        }
    }
}

/// <summary>Counts the pending requests of a scene on real time, so they load while the world stands still too.</summary>
public sealed class AdRunner : Behaviour
{
    private readonly List<(float Left, Action Done)> pending = [];

    public int Pending => pending.Count;

    /// <summary>The scene's runner, made on first use; it leaves with the scene and its requests with it.</summary>
    public static AdRunner In(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var runner = world.FindComponent<AdRunner>();
        return runner is not null && runner.Exists() ? runner : world.CreateObject("AdRunner").AddComponent<AdRunner>();
    }

    public void Add(float seconds, Action done) => pending.Add((seconds, done));

    protected override void Update()
    {
        var dt = Time.unscaledDeltaTime;
        for (var i = 0; i < pending.Count; i++)
        {
            var (left, done) = pending[i];
            left -= dt;
            if (left > 0f)
            {
                pending[i] = (left, done);
                continue;
            }

            pending.RemoveAt(i--);
            done();
        }
    }
}

/// <summary>
/// The full-window "Advertisement" with a countdown; its unit id goes to the log, not to the player. A rewarded one can
/// be closed from the start (early: no reward) and at 0 earns its reward and waits for Close; an
/// interstitial offers Close only after its countdown.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const string ObjectName = "Advertisement";

    // Set when opened.
    public Text? Countdown;
    public GameObject? CloseButton;
    public GameObject? RewardLine;
    public bool Rewarded;

    private Action? earned;
    private Action? closed;
    private float left = SimulatedAdProvider.CountdownSeconds;
    private float scaleBefore = 1f;
    private int shownSeconds = -1;
    private bool done;
    private bool open;

    public bool RewardGiven { get; private set; }

    public static AdOverlay Open(World world, string unitId, bool rewarded, Action? earned, Action? closed)
    {
        ArgumentNullException.ThrowIfNull(world);
        var texts = world.FindComponent<locomanager>()?.Current ?? Texts.KeysOnly;
        world.Services.Log.Write(LogLevel.Info, $"advertisement shown: {(rewarded ? "rewarded" : "interstitial")} unit {unitId}");
        var canvas = UiKit.Canvas(world, ObjectName, SimulatedAdProvider.OverlaySortOrder);
        var shade = UiKit.Fill(world, canvas.Transform, "AdShade", Palette.AdShade);
        shade.BlocksPointer = true;
        UiKit.Label(world, texts, canvas.Transform, "AdTitle", TextKeys.AdTitle, 90, 700, ScreenLayout.Width - 180, 160, 96f, Palette.TextLight);
        var countdown = UiKit.Value(world, canvas.Transform, "AdCountdown", "", 340, 960, ScreenLayout.Width - 680, 220, 150f, Palette.ButtonWarm);
        var reward = UiKit.Label(world, texts, canvas.Transform, "AdRewardEarned", TextKeys.AdRewardEarned, 90, 1200, ScreenLayout.Width - 180, 110, 64f, Palette.Escaped);
        reward.GameObject.SetActive(false);
        var overlay = canvas.AddComponent<AdOverlay>();
        var close = UiKit.Button(world, texts, canvas.Transform, "AdClose", TextKeys.Close, ScreenLayout.Width - 380, 120, 300, 130, Palette.ButtonQuiet, overlay.Close, 56f);
        close.GameObject.SetActive(rewarded);
        // In a landscape window the overlay's texts and button are shown larger together, as the dialogs are.
        canvas.AddComponent<LandscapePlacer>().AddDialog(canvas.Transform);
        overlay.Countdown = countdown;
        overlay.CloseButton = close.GameObject;
        overlay.RewardLine = reward.GameObject;
        overlay.Rewarded = rewarded;
        overlay.earned = earned;
        overlay.closed = closed;
        overlay.Begin();
        return overlay;
    }

    // The scene under the advertisement stands still, as a phone app does while one plays.
    private void Begin()
    {
        open = true;
        scaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        ShowSeconds();
    }

    protected override void Update()
    {
        if (done)
        {
            return;
        }

        left = MathF.Max(0f, left - Time.unscaledDeltaTime);
        ShowSeconds();
        if (left > 0f)
        {
            return;
        }

        done = true;
        if (Rewarded)
        {
            RewardGiven = true;
            RewardLine?.SetActive(true);
            earned?.Invoke();
        }
        else
        {
            CloseButton?.SetActive(true);
        }
    }

    /// <summary>Leaves the advertisement: the world moves again and the closed event follows.</summary>
    public void Close()
    {
        if (!open)
        {
            return;
        }

        open = false;
        Time.timeScale = scaleBefore;
        closed?.Invoke();
        World.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        // Gone with its scene while still up: the next scene must not stand still.
        if (open)
        {
            open = false;
            Time.timeScale = scaleBefore;
        }
    }

    private void ShowSeconds()
    {
        var seconds = (int)MathF.Ceiling(left);
        if (seconds == shownSeconds || Countdown is null)
        {
            return;
        }

        shownSeconds = seconds;
        Countdown.Value = seconds.ToString(CultureInfo.InvariantCulture);
    }
}
