using System.Numerics;
using Chalkline.Desktop.Audio;
using Chalkline.Desktop.Platform;
using Chalkline.Desktop.Rendering;
using Chalkline.Engine;
using Raylib_cs;

namespace Chalkline.Desktop.Host;

/// <summary>
/// Runs a world in a desktop window. Each frame: the window's input is fed to the world, the
/// <see cref="BeforeStep"/> hook runs (scripted input goes here), the world steps by the frame time,
/// sounds start, the scene and the UI are drawn, <see cref="AfterDraw"/> runs while the frame is still
/// in the back buffer, the frame is shown, and <see cref="AfterFrame"/> runs. Closing the window, or
/// the world asking to quit, ends the loop; the world's quit hooks then run and everything loaded is
/// unloaded.
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    private readonly InputBridge input = new();
    private readonly List<string> pendingScreenshots = new(2);
    private SceneRenderer? scene;
    private readonly LevelEffects effects = new();
    private RenderTexture2D? leavingPicture;
    private Func<GameObject, System.Numerics.Vector3> drawnAt = static o => o.Transform.Position;
    private UiRenderer? ui;
    private UiFont? font;
    private AudioPlayer? audio;
    private bool windowOpen;
    private string openedOn = "";
    private bool closed;
    private bool closeRequested;
    private bool drawing;

    public DesktopHost(World world, HostOptions options)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Options = options ?? throw new ArgumentNullException(nameof(options));
    }

    public World World { get; }
    public HostOptions Options { get; }
    public bool IsOpen => windowOpen && !closed;

    /// <summary>Frames started so far; inside a frame's hooks, that frame's number (the first is 1).</summary>
    public long FrameCount { get; private set; }

    /// <summary>Seconds the world was stepped by in the last frame.</summary>
    public float LastDeltaTime { get; private set; }

    /// <summary>Real time of the last frame's input and step.</summary>
    public TimeSpan LastUpdateTime { get; private set; }

    /// <summary>Real time of the last frame's drawing (scene, UI and the <see cref="AfterDraw"/> hook).</summary>
    public TimeSpan LastDrawTime { get; private set; }

    /// <summary>Real time of the whole last frame up to <see cref="AfterFrame"/>, presenting (and any wait for sync) included.</summary>
    public TimeSpan LastFrameTime { get; private set; }

    /// <summary>Managed bytes this thread allocated during the last whole frame (0 in a steady frame).</summary>
    public long LastFrameAllocatedBytes { get; private set; }

    /// <summary>False to ignore the real mouse and keyboard (a script drives the world instead).</summary>
    public bool FeedWindowInput { get; set; } = true;

    /// <summary>Runs before <see cref="World.Step"/> each frame, after the window's input was fed.</summary>
    public Action<DesktopHost>? BeforeStep { get; set; }

    /// <summary>Runs after the scene and UI are drawn, before the frame is shown; the back buffer holds the frame.</summary>
    public Action<DesktopHost>? AfterDraw { get; set; }

    /// <summary>Runs after the frame is shown.</summary>
    public Action<DesktopHost>? AfterFrame { get; set; }

    /// <summary>Why the last screenshot was not saved, or null when it was.</summary>
    public string? LastScreenshotError { get; private set; }

    /// <summary>The GL renderer's name as the driver gave it, once the window is open; null if it was not reported.</summary>
    public string? Renderer { get; private set; }

    /// <summary>True when the window was made with 4× multisampling.</summary>
    public bool Multisampled { get; private set; }

    public SceneRenderer? SceneRenderer => scene;

    /// <summary>The level's look and the scenes' fade, drawn with the scene and over it.</summary>
    public LevelEffects Effects => effects;
    public UiRenderer? UiRenderer => ui;
    public AudioPlayer? Audio => audio;

    /// <summary>
    /// Opens the window (after checking that a display is there: the window layer would crash without
    /// one), the renderers, the font and the audio. Returns false with the reason when no window opens;
    /// on success the reason names the window and display.
    /// </summary>
    public bool Open(out string reason)
    {
        if (windowOpen)
        {
            reason = openedOn;
            return true;
        }

        if (closed)
        {
            reason = "the host was closed";
            return false;
        }

        if (!DisplayProbe.CanOpenWindow(Environment.GetEnvironmentVariable, out reason))
        {
            return false;
        }

        // The font needs no window: it is found, rasterised and packed while the window opens.
        var preparing = Task.Run(() => UiFont.Prepare(Options.FontPath));
        if (!OpenWindow())
        {
            preparing.ContinueWith(static t => t.Result.Release(glyphsToo: true), TaskScheduler.Default);
            reason = "the window could not be created (the display may lack OpenGL 3.3)";
            return false;
        }

        windowOpen = true;

        // Escape belongs to the game (closing dialogs), not to quitting.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(200, 300);
        Raylib.SetTargetFPS(Options.Uncapped ? 0 : Math.Max(0, Options.TargetFps));

        scene = new SceneRenderer(Options.MergeStill, Options.Instancing) { Effects = effects, KeepStillPicture = Options.ScenePicture && !Multisampled };
        drawnAt = scene.DrawnPosition;
        if (!scene.ShadersValid)
        {
            Debug.LogWarning("a scene shader did not compile; the scene is drawn with raylib's plain shader");
        }

        World.SceneLeaving = TakeLeavingPicture;
        font = UiFont.Load(preparing.GetAwaiter().GetResult(), Debug.LogWarning);
        ui = new UiRenderer(font, Options.UiLayer);
        effects.Font = font.Font;
        if (Options.Audio)
        {
            audio = new AudioPlayer(Debug.Log);
            audio.OpenInBackground();
        }

        PlaceRememberedWindow();
        UpdateScreenSize();
        reason = $"window {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} on {reason}";
        openedOn = reason;
        return true;
    }

    // Multisampling is fixed when the window is made, but the renderer is only known once it is:
    // under auto the window first opens plain and hidden, and a GPU gets a multisampled one instead.
    private bool OpenWindow()
    {
        var mode = Options.Msaa ?? Antialiasing.FromSetting(World.Prefs);
        RaylibLog.ListenForRenderer(true);
        try
        {
            var probing = mode == MsaaMode.Auto;
            Raylib.SetConfigFlags(WindowFlags(mode == MsaaMode.On, hidden: Options.Hidden || probing));
            var (width, height) = StartSize();
            Raylib.InitWindow(width, height, Options.Title);
            if (!Raylib.IsWindowReady())
            {
                return false;
            }

            Renderer = RaylibLog.Renderer;
            Multisampled = mode == MsaaMode.On;
            if (!probing)
            {
                return true;
            }

            if (!Antialiasing.UseMultisampling(mode, Renderer))
            {
                if (!Options.Hidden)
                {
                    Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
                }

                return true;
            }

            Raylib.CloseWindow();
            Raylib.SetConfigFlags(WindowFlags(multisample: true, hidden: Options.Hidden));
            Raylib.InitWindow(width, height, Options.Title);
            Multisampled = true;
            return Raylib.IsWindowReady();
        }
        finally
        {
            RaylibLog.ListenForRenderer(false);
            Debug.Log($"GL renderer '{Renderer ?? "unknown"}', multisampling {(Multisampled ? "4x" : "off")} ({mode.ToString().ToLowerInvariant()})");
        }
    }

    private ConfigFlags WindowFlags(bool multisample, bool hidden)
    {
        var flags = (ConfigFlags)0;
        if (Options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (Options.VSync && !Options.Uncapped)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        return flags;
    }

    /// <summary>
    /// Opens the window, runs frames until it closes, the world asks to quit, <see cref="RequestClose"/> is
    /// called or <paramref name="beforeFrame"/> returns false, then closes. Returns the exit code: 0, or 1
    /// when no window could be opened (the reason is logged and written to the options' error writer).
    /// </summary>
    public int Run(Func<bool>? beforeFrame = null)
    {
        if (!Open(out var reason))
        {
            Debug.LogError(reason);
            Options.Error.WriteLine($"{Game.GameInfo.Title}: {reason}");
            Close();
            return 1;
        }

        Debug.Log(reason);
        try
        {
            while (beforeFrame is null || beforeFrame())
            {
                if (!RunFrame())
                {
                    break;
                }
            }
        }
        finally
        {
            Close();
        }

        return 0;
    }

    // Each star a step higher. A switch, not a table: a table's first read in the middle of the
    // reward screen would be an allocation.
    private static string StarChime(int popped) => popped switch
    {
        <= 1 => "star1",
        2 => "star2",
        _ => "star3",
    };

    /// <summary>Runs one frame; false once the window is closing or the world asked to quit.</summary>
    public bool RunFrame()
    {
        if (!IsOpen || Raylib.WindowShouldClose() || closeRequested || World.QuitRequested)
        {
            return false;
        }

        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        FrameCount++;
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            // F11 flips the setting; the settings panel shows it, and the next line applies it.
            Game.Content.PrefKeys.FullScreen.Set(World.Prefs, fullScreen ? 0 : 1);
        }

        ApplyDisplaySettings();
        UpdateScreenSize();
        if (FeedWindowInput)
        {
            if (effects.HidesScreen(World))
            {
                // A click while the old screen goes dark would land on a screen nobody can see yet.
                input.Suppress(World.Input);
            }
            else if (Raylib.IsWindowFocused())
            {
                input.Feed(World.Input, Raylib.GetFrameTime());
            }
            else
            {
                input.Cancel(World.Input);
            }
        }

        BeforeStep?.Invoke(this);
        LastDeltaTime = Options.FixedFrameTime ?? Math.Clamp(Raylib.GetFrameTime(), 0f, Options.MaxFrameTime);
        World.Step(LastDeltaTime);
        if (audio is not null)
        {
            // The toggles write the store; the next frame's sound follows it.
            audio.SoundMuted = Game.Content.PrefKeys.Audio.Get(World.Prefs) == 1;
            audio.MusicMuted = Game.Content.PrefKeys.Audio2.Get(World.Prefs) == 1;
            ApplyVolumes(audio);
            audio.Update(World);
        }
        var drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        LastUpdateTime = System.Diagnostics.Stopwatch.GetElapsedTime(start, drawStart);

        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        ui!.Prepare(World, width, height);
        Raylib.BeginDrawing();
        DrawScreen(World, width, height, intoWindow: true);
        effects.DrawOverUi(World, width, height);
        if (scene!.FootfallsLastFrame > 0)
        {
            audio?.PlayEffect("step", 0.5f);
        }

        if (effects.ArrivalsLastFrame > 0)
        {
            audio?.PlayEffect("tick", 0.8f);
        }

        // A number counting ticks softly; a bought item landing in its slot ticks full.
        if (ui.Motion.FlightsLandedLastFrame > 0)
        {
            audio?.PlayEffect("tick", 0.8f);
        }
        else if (ui.Motion.CountTicksLastFrame > 0)
        {
            audio?.PlayEffect("tick", 0.4f);
        }

        // Each reward star chimes a step higher; the third throws the confetti.
        var stars = ui.Motion;
        if (stars.PanelsOpenedLastFrame > 0)
        {
            audio?.PlayEffect("panel-open", 1f);
        }
        else if (stars.PanelsClosedLastFrame > 0)
        {
            audio?.PlayEffect("panel-close", 1f);
        }

        if (stars.StarsPoppedLastFrame > 0)
        {
            audio?.PlayEffect(StarChime(stars.StarsPopped), 1f);
            if (stars.StarsPopped >= 3 && effects.ThrowConfetti(World))
            {
                audio?.PlayEffect("confetti", 1f);
            }
        }
        Rlgl.DrawRenderBatchActive();
        drawing = true;
        try
        {
            TakePendingScreenshots();
            AfterDraw?.Invoke(this);
        }
        finally
        {
            drawing = false;
        }

        LastDrawTime = System.Diagnostics.Stopwatch.GetElapsedTime(drawStart);
        Raylib.EndDrawing();
        LastFrameTime = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        AfterFrame?.Invoke(this);
        LastFrameAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return !closeRequested && !World.QuitRequested;
    }

    /// <summary>Ends the loop after the current frame.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>
    /// Saves the window as a PNG: at once when called from <see cref="AfterDraw"/>, otherwise at the end
    /// of drawing the next frame (so a call from <see cref="BeforeStep"/> captures that same frame).
    /// </summary>
    public void TakeScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (drawing)
        {
            SaveScreenshot(path);
        }
        else
        {
            pendingScreenshots.Add(path);
        }
    }

    private void TakePendingScreenshots()
    {
        for (var i = 0; i < pendingScreenshots.Count; i++)
        {
            SaveScreenshot(pendingScreenshots[i]);
        }

        pendingScreenshots.Clear();
    }

    private void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastScreenshotError = $"screenshot '{full}' not saved: {e.Message}";
            Debug.LogError(LastScreenshotError);
            return;
        }

        var image = Raylib.LoadImageFromScreen();

        // Blending leaves the framebuffer's alpha below 1 under see-through things; a screenshot is opaque.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (saved)
        {
            LastScreenshotError = null;
            Debug.Log($"screenshot saved to {full}");
        }
        else
        {
            LastScreenshotError = $"screenshot '{full}' not saved: the image could not be written";
            Debug.LogError(LastScreenshotError);
        }
    }

    private void UpdateScreenSize()
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (width > 0 && height > 0)
        {
            World.ScreenSize = new Vector2(width, height);
        }
    }

    // The old screen drawn once more, off screen, as its scene is left: it fades to dark over the new one.
    private void TakeLeavingPicture(World world)
    {
        if (!windowOpen || ui is null || scene is null)
        {
            return;
        }

        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (width <= 0 || height <= 0)
        {
            return;
        }

        if (leavingPicture is { } old && (old.Texture.Width != width || old.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(old);
            leavingPicture = null;
        }

        leavingPicture ??= Raylib.LoadRenderTexture(width, height);
        ui.Prepare(world, width, height);
        Raylib.BeginTextureMode(leavingPicture.Value);
        DrawScreen(world, width, height, intoWindow: false);
        Raylib.EndTextureMode();
        effects.SceneLeft(world, leavingPicture.Value.Texture);
    }

    // The scene, the effects that lie under the UI, then the UI prepared for this frame.
    private void DrawScreen(World world, int width, int height, bool intoWindow)
    {
        scene!.Draw(world, width, height, intoWindow);
        if (scene.LastFrameHadCamera)
        {
            effects.DrawUnderUi(world, scene.LastViewProjection, drawnAt, width, height);
        }

        ui!.DrawPrepared();
    }

    /// <summary>Runs the world's quit hooks (the store reaches the disk), unloads everything and closes the window.</summary>
    public void Close()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        if (windowOpen)
        {
            RememberWindow(now: true);
        }

        World.Quit();
        if (!windowOpen)
        {
            return;
        }

        audio?.Dispose();
        ui?.Dispose();
        if (leavingPicture is { } picture)
        {
            Raylib.UnloadRenderTexture(picture);
            leavingPicture = null;
        }

        font?.Dispose();
        scene?.Dispose();
        Raylib.CloseWindow();
        windowOpen = false;
    }

    public void Dispose() => Close();
}
