namespace Chalkline.Game.Platform;

/// <summary>Rewarded advertisements: whether one is ready for a placement, and showing it.</summary>
public interface IRewardedAds
{
    bool IsReady(string placement);

    /// <summary>Shows the advertisement; <paramref name="onEarned"/> runs on the main thread once the reward is earned.</summary>
    void Show(string placement, Action onEarned);
}

/// <summary>No advertising provider: nothing is ever ready and nothing is shown.</summary>
public sealed class NoRewardedAds : IRewardedAds
{
    public static NoRewardedAds Instance { get; } = new();

    public bool IsReady(string placement) => false;

    public void Show(string placement, Action onEarned)
    {
    }
}
