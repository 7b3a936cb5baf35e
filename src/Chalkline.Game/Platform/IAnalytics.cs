namespace Chalkline.Game.Platform;

/// <summary>What the start-up check of the analytics service can answer.</summary>
public enum AnalyticsStatus
{
    /// <summary>Not available for another reason: the value before any check.</summary>
    UnavailableOther,
    Available,

    /// <summary>Switched off by the player's settings.</summary>
    Disabled,

    /// <summary>The event file cannot be written.</summary>
    NotWritable,
}

/// <summary>One parameter of an event: an integer, a text or a floating-point value.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, long? integer, string? text, double? number)
    {
        Name = name;
        Integer = integer;
        Text = text;
        Number = number;
    }

    public string Name { get; }
    public long? Integer { get; }
    public string? Text { get; }
    public double? Number { get; }

    public static AnalyticsParameter Of(string name, long value) => new(name, value, null, null);
    public static AnalyticsParameter Of(string name, string value) => new(name, null, value, null);
    public static AnalyticsParameter Of(string name, double value) => new(name, null, null, value);
}

/// <summary>
/// The analytics service. Only the check runs in the background; the rest is called on the frame's
/// thread and never blocks it.
/// </summary>
public interface IAnalytics
{
    /// <summary>Checks that events can be kept, on a background task.</summary>
    Task<AnalyticsStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetUserId(string id);

    /// <summary>After this long without an event the next one starts a new visit.</summary>
    void SetSessionTimeoutDuration(TimeSpan timeout);

    void LogEvent(string name, params AnalyticsParameter[] parameters);

    void LogEvent(string name, string parameterName, long parameterValue);

    /// <summary>Waits at most <paramref name="limit"/> for queued events to be kept (at quit).</summary>
    void Flush(TimeSpan limit);
}

/// <summary>The service's own names of the standard event and its parameters.</summary>
public static class AnalyticsNames
{
    public const string EventLevelUp = "level_up";
    public const string ParameterLevel = "level";
    public const string ParameterCharacter = "character";
}
