/*
 * Plays simulated rewarded and interstitial advertisements in a headless world and checks which
 * events arrive, in which frame, and how the scene below behaves meanwhile. Scene builds a world
 * with a Listener that writes events down and a button as large as the screen; LoadedRewarded
 * takes an advertisement through its request so that a test can start at Show. The tests move time
 * by running host frames, and the events are handed to components in those frames. Time.timeScale
 * is shared by the whole world, so several tests check that it is back at 1 once the overlay has
 * gone.
 */
using System.Collections;
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Platform;
using Chalkline.Engine.UI;
using Chalkline.Game.Platform;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.Platform;

public class SimulatedAdsTests
{
    /// <summary>Records every event of the advertisements it subscribes to, as a scene component would.</summary>
    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Holds the events in order of arrival, so that one comparison checks the order, the
        /// number and the absence of others.
        /// </summary>
        public readonly List<string> Events = [];
        /// <summary>
        /// Grows by Time.deltaTime with each step of the coroutine, so a value that does not change
        /// shows that the scene stands still under an advertisement.
        /// </summary>
        public float RoutineTime;

        public void Watch(RewardedAd ad)
        {
            ad.Loaded += OnLoaded;
            ad.FailedToLoad += OnFailed;
            ad.Opening += OnOpening;
            ad.FailedToShow += OnFailedToShow;
            ad.EarnedReward += OnEarned;
            ad.Closed += OnClosed;
        }

        /// <summary>
        /// Just the failure is watched here, so a listener of an interstitial that loads and closes
        /// well keeps an empty list.
        /// </summary>
        public void Watch(InterstitialAd ad) => ad.FailedToLoad += OnFailed;

        private void OnLoaded() => Events.Add("loaded");
        private void OnFailed(string message) => Events.Add("failed: " + message);
        private void OnOpening() => Events.Add("opening");
        private void OnFailedToShow(string message) => Events.Add("failed to show: " + message);
        private void OnEarned(AdReward reward) => Events.Add($"earned {reward.Amount} {reward.Type}");
        private void OnClosed() => Events.Add("closed");

        protected override void Start() => StartCoroutine(Tick());

        private IEnumerator Tick()
        {
            // The loop has no end of its own; the yield hands control back until the next step,
            // and without it the first step would never return.
            while (true)
            {
                RoutineTime += Time.deltaTime;
                yield return null;
            }
        }
    }

    /// <summary>
    /// The button covers all 1080 by 1920 units, so a tap that slips through the overlay is bound
    /// to press it.
    /// </summary>
    private static (HeadlessHost Host, Listener Listener, Button Below) Scene(Reachability network = Reachability.ReachableViaLocalArea)
    {
        var world = new World(services: new WorldServices { Network = new FixedReachability(network) });
        Listener? listener = null;
        Button? below = null;
        // The builder fills both variables when the scene is loaded, so they are null until
        // LoadScene has run. Loading "Test" again builds new objects, while the caller still holds
        // the first ones.
        world.Scenes.Register("Test", w =>
        {
            listener = w.CreateObject("Listener").AddComponent<Listener>();
            var canvas = UiKit.Canvas(w, "Canvas");
            below = UiKit.Button(w, Texts.KeysOnly, canvas.Transform, "Below", "k", 0, 0, 1080, 1920, Palette.ButtonGo, static () => { });
        });
        var host = new HeadlessHost(world.MakeCurrent());
        host.LoadScene("Test");
        host.Frame();
        return (host, listener!, below!);
    }

    private static RewardedAd LoadedRewarded(HeadlessHost host, Listener listener, SimulatedAdProvider provider)
    {
        var ad = provider.CreateRewarded("rewarded-unit-3");
        // Watching must come before Load, so that "loaded" is the first entry in the lists that
        // the tests compare.
        listener.Watch(ad);
        ad.Load();
        host.Advance(SimulatedAdProvider.LoadSeconds + 0.1f);
        Assert.True(ad.IsLoaded);
        return ad;
    }

    /// <summary>
    /// The last row shows which cause wins: without a network the answer is the network failure,
    /// even in the mode that would otherwise fail with "No fill".
    /// </summary>
    [Theory]
    [InlineData(AdsMode.On, Reachability.ReachableViaLocalArea, "loaded")]
    [InlineData(AdsMode.Fail, Reachability.ReachableViaLocalArea, "failed: No fill")]
    [InlineData(AdsMode.On, Reachability.NotReachable, "failed: No network connection")]
    [InlineData(AdsMode.Fail, Reachability.NotReachable, "failed: No network connection")]
    public void A_request_answers_after_about_a_second_in_a_frame(AdsMode mode, Reachability network, string expected)
    {
        var (host, listener, _) = Scene(network);
        var ad = new SimulatedAdProvider(mode).CreateRewarded("u");
        listener.Watch(ad);
        ad.Load();
        // Stops at 0.8 of the loading time, where nothing may have arrived, and then goes on to
        // 1.2 of it, where exactly one answer must be there.
        host.Advance(SimulatedAdProvider.LoadSeconds * 0.8f);
        Assert.Empty(listener.Events);
        host.Advance(SimulatedAdProvider.LoadSeconds * 0.4f);
        Assert.Equal([expected], listener.Events);
        Assert.Equal(expected == "loaded", ad.IsLoaded);
    }

    [Fact]
    public void Rewarded_watched_to_the_end_earns_and_waits_for_close_while_the_world_stands_still()
    {
        var (host, listener, below) = Scene();
        var pressed = 0;
        below.AddListener(() => pressed++);
        var ad = LoadedRewarded(host, listener, new SimulatedAdProvider());
        ad.Show();
        // Showing uses the advertisement up, so another Show needs another Load.
        Assert.False(ad.IsLoaded);
        host.Frame();
        var overlay = host.World.FindComponent<AdOverlay>()!;
        Assert.Equal(0f, Time.timeScale);
        Assert.True(host.World.FindActive("AdClose") is not null, "a rewarded advertisement can be closed from the start");
        Assert.Equal("5", host.Label("AdCountdown"));
        // The unit id is for the log; the player sees no internal name.
        Assert.DoesNotContain(host.World.FindComponents<Text>(), t => t.Value.Contains("rewarded-unit-3", StringComparison.Ordinal));
        Assert.Contains(((MemoryLog)host.World.Services.Log).Entries, e => e.Message == "advertisement shown: rewarded unit rewarded-unit-3");

        var before = listener.RoutineTime;
        host.Tap(host.FromReference(new Vector2(540, 1500)));
        // After 2.5 of the 5 seconds the rest is rounded up, so the label reads 3. The countdown
        // runs although Time.timeScale is 0, so it cannot depend on scaled time.
        host.Advance(2.5f);
        Assert.Equal("3", host.Label("AdCountdown"));
        Assert.Equal(before, listener.RoutineTime);
        Assert.Equal(0, pressed);

        // The total is now past 5 seconds, so the reward has been earned, but "closed" must not
        // follow until the player presses the button.
        host.Advance(3f);
        Assert.Equal(["loaded", "opening", "earned 1 reward"], listener.Events);
        Assert.NotNull(host.World.FindActive("AdRewardEarned"));
        host.Advance(10f);
        Assert.True(overlay.Exists(), "the overlay never closes itself");

        Assert.True(host.Press("AdClose"));
        host.Frames(2);
        Assert.Equal("closed", listener.Events[^1]);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(host.World.FindActive(AdOverlay.ObjectName));
        host.Frames(3);
        // The routine moves on again after closing, so the scene was paused and not stopped.
        Assert.True(listener.RoutineTime > before);
    }

    [Fact]
    public void Closing_early_earns_nothing()
    {
        var (host, listener, _) = Scene();
        var ad = LoadedRewarded(host, listener, new SimulatedAdProvider());
        ad.Show();
        host.Advance(4f);
        Assert.True(host.Press("AdClose"));
        // Four seconds before closing and three after it go past the 5-second mark, so a countdown
        // still running behind the closed overlay would show up as a reward.
        host.Advance(3f);
        Assert.Equal(["loaded", "opening", "closed"], listener.Events);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void An_interstitial_offers_close_only_after_its_countdown()
    {
        var (host, listener, _) = Scene();
        var ad = new SimulatedAdProvider().CreateInterstitial("inter-unit");
        listener.Watch(ad);
        ad.Load();
        host.Advance(1.2f);
        Assert.True(ad.IsLoaded);
        ad.Show();
        // At 4.5 seconds the close button is still missing, and one second later, at 5.5, it can
        // be pressed. A rewarded advertisement differs: it has the button from the start.
        host.Advance(4.5f);
        Assert.Null(host.World.FindActive("AdClose"));
        host.Advance(1f);
        Assert.True(host.Press("AdClose"));
        host.Frame();
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(listener.Events);
    }

    [Fact]
    public void Events_for_a_component_that_is_gone_are_dropped()
    {
        var (host, listener, _) = Scene();
        var ad = new SimulatedAdProvider().CreateRewarded("u");
        listener.Watch(ad);
        ad.Load();
        // The listener goes between the request and its answer, so the answer finds a handler
        // whose component no longer exists. It must be dropped without an error in the log.
        host.World.Destroy(listener.GameObject);
        host.Advance(1.5f);
        Assert.Empty(listener.Events);
        Assert.DoesNotContain(host.World.Services.Log is MemoryLog m ? m.Entries : [], e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Events_raised_from_another_thread_run_in_the_next_frame()
    {
        var (host, listener, _) = Scene();
        var ad = new SimulatedAdProvider().CreateRewarded("u");
        listener.Watch(ad);
        var thread = new Thread(() => ad.RaiseFailedToShow("from elsewhere"));
        thread.Start();
        // Join waits until the event has been raised, so the empty list after it means that the
        // handler is held back for a frame and not that the thread is late.
        thread.Join();
        Assert.Empty(listener.Events);
        host.Frame();
        Assert.Equal(["failed to show: from elsewhere"], listener.Events);
    }

    [Fact]
    public void A_scene_left_under_an_advertisement_does_not_stand_still()
    {
        var (host, listener, _) = Scene();
        var ad = LoadedRewarded(host, listener, new SimulatedAdProvider());
        ad.Show();
        host.Frame();
        Assert.Equal(0f, Time.timeScale);
        // The scene changes without a press on the close button, so the pause has to be lifted by
        // another way than the usual close.
        host.LoadScene("Test");
        host.Frame();
        Assert.Equal(1f, Time.timeScale);
    }
}
