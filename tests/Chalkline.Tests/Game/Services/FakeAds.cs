/*
 * Plays the advertisement service without a network: whatever the game creates is kept in a list,
 * where a test can find it and raise its events. The two load switches are read when Load is
 * called, so they have to be set before the scene that makes the request. A rewarded advertisement
 * reports through events, from loaded to opening, reward and closed, while an interstitial raises
 * none and only records readiness and shows.
 */
using Chalkline.Engine;
using Chalkline.Game.Platform;

namespace Chalkline.Tests.Game.Services;

/// <summary>An advertisement service the test drives: requests load when told (or at once), shows are counted.</summary>
internal sealed class FakeAds : IAdProvider
{
    /// <summary>
    /// Entries are added in order of creation and never removed, so those of earlier scenes and
    /// reloads stay reachable and can be counted.
    /// </summary>
    public readonly List<FakeRewarded> Rewarded = [];
    public readonly List<FakeInterstitial> Interstitials = [];

    /// <summary>Requests load in the frame after they are made.</summary>
    public bool LoadAtOnce { get; set; } = true;

    /// <summary>Interstitial requests load (the rewarded ones follow <see cref="LoadAtOnce"/>).</summary>
    public bool InterstitialsLoad { get; set; } = true;

    public int Starts { get; private set; }

    public void Initialize(Action completed)
    {
        Starts++;
        // Posted to the current world and not called here, so completion arrives later, as with a
        // real service. The callback's target goes along as its owner; it is null when the target
        // is no engine object.
        World.RequireCurrent().Post(completed.Target as EngineObject, completed);
    }

    public RewardedAd CreateRewarded(string unitId)
    {
        var ad = new FakeRewarded(this, unitId, World.RequireCurrent());
        Rewarded.Add(ad);
        return ad;
    }

    public InterstitialAd CreateInterstitial(string unitId)
    {
        var ad = new FakeInterstitial(this, unitId, World.RequireCurrent());
        Interstitials.Add(ad);
        return ad;
    }

    /// <summary>The latest set-up of an identifier list ("pods", "rew").</summary>
    public FakeRewarded Latest(string slot) => Rewarded.Last(a => a.UnitId.StartsWith(slot + "-", StringComparison.Ordinal));

    internal sealed class FakeRewarded : RewardedAd
    {
        private readonly FakeAds owner;
        /// <summary>
        /// True only between a finished load and the next Load or Show, so one load serves one
        /// show.
        /// </summary>
        private bool ready;

        public FakeRewarded(FakeAds owner, string unitId, World world)
            : base(unitId, world)
        {
            this.owner = owner;
        }

        public int Shows { get; private set; }
        public override bool IsLoaded => ready;

        public override void Load()
        {
            // Dropped first, so with LoadAtOnce off a repeated request is unloaded again until the
            // test calls Finish.
            ready = false;
            if (owner.LoadAtOnce)
            {
                Finish();
            }
        }

        public void Finish()
        {
            // Set before the event is raised, so a handler that asks IsLoaded gets true.
            ready = true;
            RaiseLoaded();
        }

        public override void Show()
        {
            // Counted whether or not anything is loaded, so the number reflects each call the game
            // makes.
            Shows++;
            ready = false;
            RaiseOpening();
        }

        /// <summary>Watched to the end, then closed.</summary>
        public void Watch()
        {
            // The reward comes before the close. Neither the state nor the show count is touched,
            // so a test can call Watch twice to deliver the same events again.
            RaiseEarnedReward(new AdReward(1, "reward"));
            RaiseClosed();
        }
    }

    internal sealed class FakeInterstitial : InterstitialAd
    {
        private readonly FakeAds owner;
        private bool ready;

        public FakeInterstitial(FakeAds owner, string unitId, World world)
            : base(unitId, world)
        {
            this.owner = owner;
        }

        public int Shows { get; private set; }
        public override bool IsLoaded => ready;

        /// <summary>
        /// Sets the state without raising an event; the game learns of a load, or of its absence,
        /// only by asking IsLoaded.
        /// </summary>
        public override void Load() => ready = owner.InterstitialsLoad;

        public override void Show()
        {
            Shows++;
            ready = false;
        }
    }
}
