using Chalkline.Desktop.Host;
using Chalkline.Engine;
using Chalkline.Game;

namespace Chalkline.Desktop.Modes;

/// <summary>Plays in the window, keeping progress in the data folder; with --screenshot, saves a frame and ends.</summary>
public static class PlayMode
{
    // Screenshot runs step by a fixed frame time, so the same frames come out on every machine.
    private const float ScreenshotFrameTime = 1f / 60f;

    /// <param name="launch">The command line, the worlds and the writers.</param>
    /// <param name="beforeStep">Runs before every frame's step (the editor's keyboard shortcuts).</param>
    public static int Start(LaunchContext launch, Action<DesktopHost>? beforeStep = null)
    {
        ArgumentNullException.ThrowIfNull(launch);
        var options = launch.Options;
        var world = launch.Worlds.Create();
        var scene = launch.FirstScene(world);
        if (scene is null)
        {
            return Program.ExitUsage;
        }

        // Only a run the player plays keeps the window where it was left.
        var hostOptions = launch.WindowOptions with
        {
            FixedFrameTime = options.ScreenshotPath is null ? null : ScreenshotFrameTime,
            RememberWindow = options.ScreenshotPath is null,
        };
        using var host = new DesktopHost(world, hostOptions) { BeforeStep = beforeStep };

        // The window opens while the game's services are still being read; the scene waits for them.
        if (!host.Open(out var reason))
        {
            Debug.LogError(reason);
            launch.Error.WriteLine($"{GameInfo.Title}: {reason}");
            return Program.ExitFailed;
        }

        world.LoadSceneNow(scene);
        if (options.ScreenshotPath is { } screenshot)
        {
            CaptureAfter(host, options.Frames, screenshot);
        }

        int code;
        using (new CloseOnSignal(host))
        {
            code = host.Run();
        }

        if (code == Program.ExitOk && options.ScreenshotPath is not null && host.LastScreenshotError is { } failed)
        {
            launch.Error.WriteLine($"{GameInfo.Title}: {failed}");
            return Program.ExitFailed;
        }

        return code;
    }

    /// <summary>Saves the window after <paramref name="frames"/> frames, then ends the run.</summary>
    private static void CaptureAfter(DesktopHost host, int frames, string path)
    {
        host.AfterDraw = h =>
        {
            if (h.FrameCount >= frames)
            {
                h.TakeScreenshot(path);
                h.RequestClose();
            }
        };
    }
}
