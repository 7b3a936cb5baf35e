using Chalkline.Engine;

namespace Chalkline.Game.Platform;

/// <summary>
/// The advertising service: rewarded and interstitial advertisements by unit id. Every event
/// reaches its handlers inside a frame, through <see cref="World.Post(Action)"/>; a handler whose
/// component is gone by then is skipped.
/// </summary>
public interface IAdProvider
{
    /// <summary>Starts the service (once per run; later calls only answer) and then calls <paramref name="completed"/> in a frame.</summary>
    void Initialize(Action completed);

    RewardedAd CreateRewarded(string unitId);

    InterstitialAd CreateInterstitial(string unitId);
}

/// <summary>What every advertisement offers: its unit, a request, whether it is ready and a show.</summary>
public abstract class Advertisement
{
    protected Advertisement(string unitId, World world)
    {
        UnitId = unitId ?? "";
        World = world ?? throw new ArgumentNullException(nameof(world));
    }

    public string UnitId { get; }

    /// <summary>The world whose frames receive the events.</summary>
    public World World { get; }

    public event Action<string>? FailedToLoad;

    /// <summary>True once a request has loaded, until the advertisement is shown.</summary>
    public abstract bool IsLoaded { get; }

    public abstract void Load();

    public abstract void Show();

    public void RaiseFailedToLoad(string message) => PostEach(FailedToLoad, message);

    /// <summary>A component's own handler, or one of a handler set that belongs to a component.</summary>
    private static EngineObject? OwnerOf(Delegate handler) => handler.Target as EngineObject ?? (handler.Target as IOwnedHandlers)?.Owner;

    protected void PostEach(Action? handlers)
    {
        if (handlers is null)
        {
            return;
        }

        // Each handler is owned by its component: gone components are skipped by the queue.
        foreach (var action in Delegate.EnumerateInvocationList(handlers))
        {
            World.Post(OwnerOf(action), action);
        }
    }

    protected void PostEach<T>(Action<T>? handlers, T value)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var action in Delegate.EnumerateInvocationList(handlers))
        {
            World.Post(OwnerOf(action), () => action(value));
        }
    }
}

/// <summary>A rewarded advertisement: the six events of a full show.</summary>
public abstract class RewardedAd : Advertisement
{
    protected RewardedAd(string unitId, World world)
        : base(unitId, world)
    {
    }

    public event Action? Loaded;
    public event Action? Opening;
    public event Action<string>? FailedToShow;

    /// <summary>The reward was earned: its amount and type.</summary>
    public event Action<AdReward>? EarnedReward;

    public event Action? Closed;

    public void RaiseLoaded() => PostEach(Loaded);
    public void RaiseOpening() => PostEach(Opening);
    public void RaiseFailedToShow(string message) => PostEach(FailedToShow, message);
    public void RaiseEarnedReward(AdReward reward) => PostEach(EarnedReward, reward);
    public void RaiseClosed() => PostEach(Closed);
}

/// <summary>A full-window advertisement between screens; only its failed load is reported.</summary>
public abstract class InterstitialAd : Advertisement
{
    protected InterstitialAd(string unitId, World world)
        : base(unitId, world)
    {
    }
}

/// <summary>
/// A set of event handlers that belongs to a component, not being one: its events are dropped once
/// the component is gone, as the component's own handlers are.
/// </summary>
public interface IOwnedHandlers
{
    EngineObject Owner { get; }
}

/// <summary>What a watched rewarded advertisement grants.</summary>
public readonly record struct AdReward(double Amount, string Type);
