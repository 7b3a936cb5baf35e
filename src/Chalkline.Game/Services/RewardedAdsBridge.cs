using Chalkline.Engine;
using Chalkline.Game.Platform;

namespace Chalkline.Game.Services;

/// <summary>
/// Rewarded advertisements by placement for the shop's offers: one advertisement a placement,
/// requested on first ask and again after each show. It belongs to its scene, so a reward that
/// arrives after the scene was left is dropped.
/// </summary>
public sealed class RewardedAdsBridge : Behaviour, IRewardedAds
{
    private readonly Dictionary<string, RewardedAd> ads = new(StringComparer.Ordinal);
    private Action? earned;

    /// <summary>The advertisement service; without one nothing is ever ready.</summary>
    public IAdProvider? Provider;

    /// <summary>The scene's bridge over the services' provider, or null without one.</summary>
    public static IRewardedAds? In(World world, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(services);
        if (services.Ads is null)
        {
            return null;
        }

        var bridge = world.CreateObject("RewardedAds").AddComponent<RewardedAdsBridge>();
        bridge.Provider = services.Ads;
        return bridge;
    }

    public bool IsReady(string placement) => Ad(placement) is { IsLoaded: true };

    public void Show(string placement, Action onEarned)
    {
        if (Ad(placement) is not { IsLoaded: true } ad)
        {
            return;
        }

        earned = onEarned;
        ad.Show();
        ad.Load();
    }

    private RewardedAd? Ad(string placement)
    {
        if (Provider is null || IsDestroyed)
        {
            return null;
        }

        if (!ads.TryGetValue(placement, out var ad))
        {
            ad = Provider.CreateRewarded(placement);
            ad.EarnedReward += OnEarned;
            ads[placement] = ad;
            ad.Load();
        }

        return ad;
    }

    private void OnEarned(AdReward reward)
    {
        _ = reward;
        var pay = earned;
        earned = null;
        pay?.Invoke();
    }
}
