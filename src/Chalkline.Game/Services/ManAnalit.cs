using System.Globalization;
using Chalkline.Engine;
using Chalkline.Game.Content;
using Chalkline.Game.Platform;

namespace Chalkline.Game.Services;

/// <summary>
/// Starts the analytics service when the menu starts: the service's check runs in the background,
/// then, back in a frame, collection is switched on, the short user id and the inactivity timeout
/// are set and one progress event tells how far the player has come.
/// </summary>
public sealed class ManAnalit : Behaviour
{
    public const int UserIdLength = 4;

    /// <summary>How long a repeatable run waits for the check, so its answer lands in the next frame.</summary>
    public static readonly TimeSpan RepeatableWait = TimeSpan.FromSeconds(2);

#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public AnalyticsStatus dependencyStatus = AnalyticsStatus.UnavailableOther;
#pragma warning restore IDE1006

    /// <summary>The analytics service; without one nothing happens.</summary>
    public IAnalytics? Analytics;

    /// <summary>Scripted and measured runs wait for the check, so they repeat frame for frame.</summary>
    public bool Repeatable;

    protected override void Start()
    {
        if (Analytics is null)
        {
            return;
        }

        var check = Analytics.CheckAndFixDependenciesAsync();
        var world = World;
        if (Repeatable)
        {
            var status = check.Wait(RepeatableWait) ? check.Result : AnalyticsStatus.UnavailableOther;
            world.Post(this, () => Checked(status));
            return;
        }

        check.ContinueWith(done =>
        {
            var status = done.IsCompletedSuccessfully ? done.Result : AnalyticsStatus.UnavailableOther;
            world.Post(this, () => Checked(status));
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void Checked(AnalyticsStatus status)
    {
        dependencyStatus = status;
        if (dependencyStatus != AnalyticsStatus.Available)
        {
            // An event file that cannot be written has been named, with the reason, by the service itself.
            if (dependencyStatus != AnalyticsStatus.NotWritable)
            {
                Debug.LogError("Could not resolve all analytics dependencies: " + dependencyStatus);
            }

            return;
        }

        InitializeAnalytics();
        AnalyticsProgress();
    }

    public void InitializeAnalytics()
    {
        Debug.Log("Enabling data collection.");
        Analytics?.SetAnalyticsCollectionEnabled(true);
        Debug.Log("Set user properties.");
        Analytics?.SetUserId(UserId(World.Services.DeviceId.Id));
        Analytics?.SetSessionTimeoutDuration(new TimeSpan(0, 30, 0));
    }

    public void AnalyticsProgress()
    {
        Debug.Log("Logging a progress event.");
        var last = PrefKeys.LastLevel.Get();
        var name = "level_" + (last + 1).ToString(CultureInfo.InvariantCulture);
        Analytics?.LogEvent(name, name, last);
    }

    public void AnalyticsLevelUp() => Analytics?.LogEvent(AnalyticsNames.EventLevelUp,
        AnalyticsParameter.Of(AnalyticsNames.ParameterLevel, 5),
        AnalyticsParameter.Of(AnalyticsNames.ParameterCharacter, "mrspoon"),
        AnalyticsParameter.Of("hit_accuracy", (double)3.14f));

    /// <summary>The first four characters of the device id, or all of a shorter one.</summary>
    public static string UserId(string deviceId) => deviceId.Length <= UserIdLength ? deviceId : deviceId[..UserIdLength];
}
