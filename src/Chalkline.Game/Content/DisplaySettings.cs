using Chalkline.Engine.Storage;

namespace Chalkline.Game.Content;

/// <summary>
/// The desktop settings as the game and the host read them: every stored value within its range,
/// whatever a hand-edited file says, and the steps the settings panel offers.
/// </summary>
public static class DisplaySettings
{
    /// <summary>The frame cap that means vertical sync, and the one that means no cap at all.</summary>
    public const int VerticalSync = 0;
    public const int Unlimited = -1;

    public const int MinUiScale = 90;
    public const int MaxUiScale = 150;
    public const int UiScaleStep = 10;

    /// <summary>The frame pacings the panel steps through, in order.</summary>
    public static IReadOnlyList<int> FrameCaps { get; } = [VerticalSync, 30, 60, 120, Unlimited];

    public static bool IsFullScreen(PreferenceStore prefs) => PrefKeys.FullScreen.Get(prefs) == 1;

    /// <summary>The stored frame pacing; one the panel does not offer reads as vertical sync.</summary>
    public static int FrameCap(PreferenceStore prefs)
    {
        var stored = PrefKeys.FrameCap.Get(prefs);
        return FrameCaps.Contains(stored) ? stored : VerticalSync;
    }

    /// <summary>The pacing after <paramref name="current"/> in the panel's list, round the end.</summary>
    public static int NextFrameCap(int current)
    {
        var at = -1;
        for (var i = 0; i < FrameCaps.Count; i++)
        {
            if (FrameCaps[i] == current)
            {
                at = i;
            }
        }

        return FrameCaps[(at + 1) % FrameCaps.Count];
    }

    /// <summary>The text size in percent: 90 to 150 in steps of 10.</summary>
    public static int UiScale(PreferenceStore prefs) => ClampUiScale(PrefKeys.UiScale.Get(prefs));

    public static int ClampUiScale(int percent) =>
        Math.Clamp((int)(MathF.Round(percent / (float)UiScaleStep, MidpointRounding.AwayFromZero) * UiScaleStep), MinUiScale, MaxUiScale);

    /// <summary>A volume from 0 to 1; a value that is no number reads as full.</summary>
    public static float Volume(FloatPref key, PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(key);
        var stored = key.Get(prefs);
        return float.IsFinite(stored) ? Math.Clamp(stored, 0f, 1f) : 1f;
    }

    /// <summary>A remembered window rectangle, or null when none was kept or it is too small to use.</summary>
    public static (int X, int Y, int Width, int Height)? Window(PreferenceStore prefs)
    {
        var width = PrefKeys.WindowWidth.Get(prefs);
        var height = PrefKeys.WindowHeight.Get(prefs);
        if (width < MinWindowSide || height < MinWindowSide || width > MaxWindowSide || height > MaxWindowSide)
        {
            return null;
        }

        return (PrefKeys.WindowX.Get(prefs), PrefKeys.WindowY.Get(prefs), width, height);
    }

    public const int MinWindowSide = 200;
    public const int MaxWindowSide = 8192;

    public static void RememberWindow(PreferenceStore prefs, int x, int y, int width, int height)
    {
        PrefKeys.WindowX.Set(prefs, x);
        PrefKeys.WindowY.Set(prefs, y);
        PrefKeys.WindowWidth.Set(prefs, width);
        PrefKeys.WindowHeight.Set(prefs, height);
    }
}
