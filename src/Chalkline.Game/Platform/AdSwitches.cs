using Chalkline.Engine.Platform;

namespace Chalkline.Game.Platform;

/// <summary>How the simulated advertisements behave: normally, failing every load, or with the network away.</summary>
public enum AdsMode
{
    On,
    Fail,
    Offline,
}

/// <summary>
/// The advertisement and analytics switches: CHALKLINE_ADS (on, fail, offline) and
/// CHALKLINE_ANALYTICS (on, off), over the same fields of settings.json. An unknown value logs one
/// warning and the default is used.
/// </summary>
public sealed record AdSwitches(AdsMode Ads, bool Analytics)
{
    public const string AdsVariable = "CHALKLINE_ADS";
    public const string AnalyticsVariable = "CHALKLINE_ANALYTICS";

    public static AdSwitches Default { get; } = new(AdsMode.On, true);

    /// <summary>The variables win over the file's values (null where the file has none).</summary>
    public static AdSwitches Read(Func<string, string?> environment, string? fileAds, string? fileAnalytics, ILog log)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(log);
        var ads = Pick(environment(AdsVariable), fileAds, "ads", AdsVariable, ParseAds, AdsMode.On, "on", log);
        var analytics = Pick(environment(AnalyticsVariable), fileAnalytics, "analytics", AnalyticsVariable, ParseAnalytics, true, "on", log);
        return new AdSwitches(ads, analytics);
    }

    private static T Pick<T>(string? variable, string? file, string field, string name, Func<string, T?> parse, T fallback, string fallbackName, ILog log)
        where T : struct
    {
        var (text, source) = !string.IsNullOrWhiteSpace(variable) ? (variable, name) : (file, "settings field \"" + field + "\"");
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }

        if (parse(text.Trim().ToLowerInvariant()) is { } value)
        {
            return value;
        }

        log.Write(LogLevel.Warning, $"{source}: unknown value \"{text}\"; using \"{fallbackName}\"");
        return fallback;
    }

    private static AdsMode? ParseAds(string text) => text switch
    {
        "on" => AdsMode.On,
        "fail" => AdsMode.Fail,
        "offline" => AdsMode.Offline,
        _ => null,
    };

    private static bool? ParseAnalytics(string text) => text switch
    {
        "on" => true,
        "off" => false,
        _ => null,
    };
}
