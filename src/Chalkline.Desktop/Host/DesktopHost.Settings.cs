using Chalkline.Desktop.Audio;
using Chalkline.Game.Content;
using Raylib_cs;

namespace Chalkline.Desktop.Host;

/// <summary>
/// The desktop settings applied to the window every frame: full screen or a window, the frame
/// pacing, the text size and the volumes; and the window's size and place remembered for the
/// next start.
/// </summary>
public sealed partial class DesktopHost
{
    // A moved or resized window is stored once it has kept still this long, not on every frame of the drag.
    private const float RememberAfterSeconds = 0.5f;

    private bool fullScreen;
    private int appliedFrameCap = int.MinValue;
    private (int X, int Y, int Width, int Height)? lastWindow;
    private float windowStill;

    /// <summary>True while the window covers its monitor (the setting, or F11).</summary>
    public bool IsFullScreen => fullScreen;

    /// <summary>The frame cap in force: a number of frames a second, 0 for none; null under vertical sync.</summary>
    public int? FrameCapInForce { get; private set; }

    private (int Width, int Height) StartSize()
    {
        if (Options.RememberWindow && !Options.SizeGiven && DisplaySettings.Window(World.Prefs) is { } kept)
        {
            return (kept.Width, kept.Height);
        }

        return (Options.Width, Options.Height);
    }

    // Back where the player left it, if that place is still on one of the monitors.
    private void PlaceRememberedWindow()
    {
        if (!Options.RememberWindow || Options.SizeGiven || DisplaySettings.Window(World.Prefs) is not { } kept)
        {
            return;
        }

        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var inside = kept.X >= at.X && kept.Y >= at.Y && kept.X < at.X + Raylib.GetMonitorWidth(i) - 40 && kept.Y < at.Y + Raylib.GetMonitorHeight(i) - 40;
            if (inside)
            {
                Raylib.SetWindowPosition(kept.X, kept.Y);
                return;
            }
        }
    }

    private void ApplyDisplaySettings()
    {
        var prefs = World.Prefs;
        var wantFull = DisplaySettings.IsFullScreen(prefs);
        if (wantFull != fullScreen)
        {
            if (wantFull)
            {
                // The window as it was, kept before it covers the monitor.
                RememberWindow(now: true);
            }

            // Borderless full screen: no mode switch, and switching away stays quick.
            Raylib.ToggleBorderlessWindowed();
            fullScreen = wantFull;
        }

        if (!Options.Uncapped)
        {
            var cap = DisplaySettings.FrameCap(prefs);
            if (cap != appliedFrameCap)
            {
                ApplyFrameCap(cap);
            }
        }

        World.UI.TextScale = DisplaySettings.UiScale(prefs) / 100f;
        RememberWindow(now: false);
    }

    private void ApplyFrameCap(int cap)
    {
        appliedFrameCap = cap;
        if (cap == DisplaySettings.VerticalSync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);

            // The monitor's rate paces it; a cap at that rate keeps a driver that ignores sync from spinning.
            var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(Math.Max(Options.TargetFps, refresh));
            FrameCapInForce = null;
            return;
        }

        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        var fps = cap == DisplaySettings.Unlimited ? 0 : cap;
        Raylib.SetTargetFPS(fps);
        FrameCapInForce = fps;
    }

    private void ApplyVolumes(AudioPlayer player)
    {
        player.MusicVolume = DisplaySettings.Volume(PrefKeys.MusicVolume, World.Prefs);
        player.SoundVolume = DisplaySettings.Volume(PrefKeys.SoundVolume, World.Prefs);
    }

    private void RememberWindow(bool now)
    {
        if (!Options.RememberWindow || fullScreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized())
        {
            return;
        }

        var position = Raylib.GetWindowPosition();
        var window = ((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (window.Item3 <= 0 || window.Item4 <= 0)
        {
            return;
        }

        if (lastWindow != window)
        {
            lastWindow = window;
            windowStill = 0f;
            if (!now)
            {
                return;
            }
        }
        else if (!now)
        {
            windowStill += Raylib.GetFrameTime();
            if (windowStill < RememberAfterSeconds)
            {
                return;
            }
        }

        var stored = DisplaySettings.Window(World.Prefs);
        if (stored != window)
        {
            DisplaySettings.RememberWindow(World.Prefs, window.Item1, window.Item2, window.Item3, window.Item4);
        }
    }
}
