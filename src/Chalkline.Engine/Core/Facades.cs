using Chalkline.Engine.Platform;
using Chalkline.Engine.Storage;

namespace Chalkline.Engine;

/// <summary>Time of the current world, in the style the game's components read it.</summary>
public static class Time
{
#pragma warning disable IDE1006 // kept names: the facades read as the game's components are written (docs/kept-names.md)
    public static float deltaTime => World.RequireCurrent().Time.DeltaTime;
    public static float fixedDeltaTime
    {
        get => World.RequireCurrent().Time.FixedDeltaTime;
        set => World.RequireCurrent().Time.FixedDeltaTime = value;
    }

    public static float unscaledDeltaTime => World.RequireCurrent().Time.UnscaledDeltaTime;

    /// <summary>
    /// Zero is accepted and pauses game time; a negative, NaN or infinite value throws in TimeState
    /// and leaves the old scale in place.
    /// </summary>
    public static float timeScale
    {
        get => World.RequireCurrent().Time.TimeScale;
        set => World.RequireCurrent().Time.TimeScale = value;
    }

    public static float time => (float)World.RequireCurrent().Time.TotalTime;

    /// <summary>Real seconds since the world started, untouched by the time scale.</summary>
    public static double unscaledTime => World.RequireCurrent().Time.UnscaledTime;
    public static float timeSinceLevelLoad => World.RequireCurrent().Time.TimeSinceLevelLoad;
    public static long frameCount => World.RequireCurrent().Time.FrameCount;
#pragma warning restore IDE1006
}

/// <summary>The preference store of the current world.</summary>
public static class PlayerPrefs
{
    private static PreferenceStore Store => World.RequireCurrent().Prefs;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
}

/// <summary>The debug log: one line per entry.</summary>
public static class Debug
{
    private static ILog fallback = new MemoryLog();

    /// <summary>Where lines go when no world is current (start-up, tests without a world).</summary>
    public static ILog Fallback
    {
        get => fallback;
        set => fallback = value;
    }

    /// <summary>
    /// Chosen per message: with no current world the whole chain yields null and the fallback takes
    /// the line.
    /// </summary>
    private static ILog Sink => World.Current?.Services.Log ?? fallback;

    public static void Log(string message) => Sink.Write(LogLevel.Info, message);
    public static void LogWarning(string message) => Sink.Write(LogLevel.Warning, message);
    public static void LogError(string message) => Sink.Write(LogLevel.Error, message);
}

/// <summary>Scene loading of the current world.</summary>
public static class SceneManager
{
    /// <summary>
    /// Only records the name, so the caller goes on running in the old scene. A second valid
    /// request before the load replaces the first; an unknown name leaves an earlier request
    /// standing.
    /// </summary>
    public static void LoadScene(string name) => World.RequireCurrent().Scenes.RequestLoad(name);
    public static string ActiveSceneName => World.RequireCurrent().Scenes.ActiveName;
}
