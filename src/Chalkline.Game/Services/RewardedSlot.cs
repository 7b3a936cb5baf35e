using System.Globalization;
using Chalkline.Engine;
using Chalkline.Game.Platform;

namespace Chalkline.Game.Services;

/// <summary>
/// The six handlers of a rewarded advertisement's events, as one set: each writes the line every
/// set writes, then does what this set does. Slots that reward alike share one set; the set
/// belongs to its component, so events that arrive after the scene is gone are dropped.
/// </summary>
public sealed class RewardedHandlers(Behaviour owner, Action loaded, Action failedToLoad, Action failedToShow, Action<AdReward> earned, Action closed)
    : IOwnedHandlers
{
    public EngineObject Owner => owner;

    public void Loaded()
    {
        Debug.Log("HandleRewardedAdLoaded event received");
        loaded();
    }

    public void FailedToLoad(string message)
    {
        Debug.Log("HandleRewardedAdFailedToLoad event received with message: " + message);
        failedToLoad();
    }

    public void Opening() => Debug.Log("HandleRewardedAdOpening event received");

    public void FailedToShow(string message)
    {
        Debug.Log("HandleRewardedAdFailedToShow event received with message: " + message);
        failedToShow();
    }

    public void EarnedReward(AdReward reward)
    {
        earned(reward);
        Debug.Log("HandleRewardedAdRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
    }

    public void Closed()
    {
        Debug.Log("HandleRewardedAdClosed event received");
        closed();
    }
}

/// <summary>One rewarded advertisement slot: the advertisement it holds now, requested with its handler set.</summary>
public sealed class RewardedSlot(RewardedHandlers handlers)
{
    public RewardedAd? Ad { get; private set; }

    /// <summary>
    /// Subscribes the slot's handlers to <paramref name="ad"/>, requests it and holds it (none
    /// without a service). The advertisement it replaces keeps its handlers, so one that is showing
    /// still reports its events.
    /// </summary>
    public void Hold(RewardedAd? ad)
    {
        if (ad is not null)
        {
            ad.Loaded += handlers.Loaded;
            ad.FailedToLoad += handlers.FailedToLoad;
            ad.Opening += handlers.Opening;
            ad.FailedToShow += handlers.FailedToShow;
            ad.EarnedReward += handlers.EarnedReward;
            ad.Closed += handlers.Closed;
            ad.Load();
        }

        Ad = ad;
    }

    /// <summary>Shows the advertisement if it has loaded; false when there was none to show.</summary>
    public bool ShowIfLoaded()
    {
        if (Ad is not { IsLoaded: true })
        {
            return false;
        }

        Ad.Show();
        return true;
    }
}
