using Chalkline.Desktop.Cli;
using Chalkline.Desktop.Host;
using Chalkline.Engine;
using Chalkline.Engine.Platform;
using Chalkline.Engine.Storage;

namespace Chalkline.Desktop;

public static class Program
{
    public const string PreferencesFileName = "prefs.json";

    // Screenshot runs step by a fixed frame time, so the same frames come out on every machine.
    private const float ScreenshotFrameTime = 1f / 60f;

    public static int Main(string[] args)
    {
        var (options, exitCode) = CommandLine.Parse(args, Console.Out, Console.Error);
        if (options is null)
        {
            return exitCode;
        }

        var dataDir = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        Directory.CreateDirectory(dataDir);
        using var log = new FileLog(dataDir);
        Debug.Fallback = log;
        var world = CreateWorld(dataDir, log);

        var scene = options.SceneName ?? DesktopScenes.Default;
        if (!world.Scenes.Contains(scene))
        {
            Console.Error.WriteLine($"{Game.GameInfo.Title}: no scene named '{scene}' (known: {string.Join(", ", world.Scenes.Names)})");
            return CommandLine.ExitUsage;
        }

        world.LoadSceneNow(scene);
        var hostOptions = new HostOptions
        {
            Width = options.Width,
            Height = options.Height,
            FixedFrameTime = options.ScreenshotPath is null ? null : ScreenshotFrameTime,
        };
        using var host = new DesktopHost(world, hostOptions);
        if (options.ScreenshotPath is { } screenshot)
        {
            CaptureAfter(host, options.Frames, screenshot);
        }

        return host.Run();
    }

    /// <summary>The world with the platform's services, the preference store in the data folder and the desktop's scenes.</summary>
    public static World CreateWorld(string dataDir, ILog log)
    {
        var services = new WorldServices
        {
            Log = log,
            Clock = SystemClock.Instance,
            Random = new SeededRandom(Environment.TickCount),
            Language = new SystemLanguage(),
            Network = new SystemNetworkReachability(),
            DeviceId = new FileDeviceId(dataDir, log),
            Links = new SystemLinkOpener(log),
        };
        var prefs = new PreferenceStore(Path.Combine(dataDir, PreferencesFileName), log);
        var world = new World(prefs, services).MakeCurrent();
        DesktopScenes.Register(world.Scenes);
        return world;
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
