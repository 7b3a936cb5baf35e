using System.Numerics;
using Chalkline.Engine.InputSystem;
using Chalkline.Engine.Physics;

namespace Chalkline.Engine.Hosting;

/// <summary>
/// Runs a world without a window on a fixed frame time: tests and the headless modes step it
/// synchronously, so nothing depends on real time.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, float frameTime = 1f / 60f)
    {
        if (!(frameTime > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "the frame time must be positive");
        }

        World = world;
        FrameTime = frameTime;
        world.MakeCurrent();
    }

    public World World { get; }
    public float FrameTime { get; set; }
    public string ActiveScene => World.Scenes.ActiveName;

    public void LoadScene(string name)
    {
        World.MakeCurrent();
        World.LoadSceneNow(name);
    }

    public void Frame() => World.Step(FrameTime);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// Runs whole frames until at least <paramref name="seconds"/> of game time have passed; while
    /// game time stands still (time scale 0), until that many seconds of frames have run.
    /// </summary>
    public void Advance(float seconds)
    {
        var end = World.Time.TotalTime + seconds - 1e-6;
        var frameEnd = World.Time.UnscaledTime + seconds - 1e-6;
        while (World.Time.TimeScale > 0f ? World.Time.TotalTime < end : World.Time.UnscaledTime < frameEnd)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until the condition holds (true) or the timeout, in seconds of frames, runs out (false).</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        var end = World.Time.UnscaledTime + timeoutSeconds;
        while (!condition())
        {
            if (World.Time.UnscaledTime >= end)
            {
                return false;
            }

            Frame();
        }

        return true;
    }

    // ----- the pointer, in screen pixels -----

    public void PointerDown(Vector2 screen) => World.Input.FeedPointerDown(screen);
    public void PointerMove(Vector2 screen) => World.Input.FeedPointerMove(screen);
    public void PointerUp() => World.Input.FeedPointerUp(World.Input.PointerPosition);

    /// <summary>A touch: down in one frame, up in the next.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Frame();
        World.Input.FeedPointerUp(screen);
        Frame();
    }

    /// <summary>Reference coordinates (1080×1920 UI space) to screen pixels.</summary>
    public Vector2 FromReference(Vector2 reference) => World.UI.ReferenceToScreen(reference);

    /// <summary>A world point to screen pixels through the main camera.</summary>
    public Vector2 FromWorld(Vector3 world)
    {
        var camera = World.MainCamera ?? throw new InvalidOperationException("the scene has no camera");
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A point of the floor (y = 0) to screen pixels.</summary>
    public Vector2 FromFloor(float x, float z) => FromWorld(new Vector3(x, 0f, z));

    public void TapWorld(Vector3 world) => Tap(FromWorld(world));

    /// <summary>
    /// Draws a stroke through world points: down on the first, a move per frame along the rest,
    /// up after the last.
    /// </summary>
    public void Drag(IReadOnlyList<Vector3> worldPoints, int framesPerPoint = 1)
    {
        if (worldPoints.Count == 0)
        {
            return;
        }

        PointerDown(FromWorld(worldPoints[0]));
        Frame();
        for (var i = 1; i < worldPoints.Count; i++)
        {
            PointerMove(FromWorld(worldPoints[i]));
            Frames(framesPerPoint);
        }

        World.Input.FeedPointerUp(FromWorld(worldPoints[^1]));
        Frame();
    }

    // ----- UI -----

    public bool Press(string objectName)
    {
        World.MakeCurrent();
        return World.UI.Press(objectName);
    }

    public string? Label(string objectName) => World.UI.ReadLabel(objectName);

    public void Type(string text) => World.Input.FeedText(text);

    public void Key(Key key) => World.Input.FeedKey(key);

    public bool Raycast(Vector2 screen, out RaycastHit hit, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        var camera = World.MainCamera;
        return camera is not null && World.Physics.Raycast(camera.ScreenPointToRay(screen), out hit, float.PositiveInfinity, layerMask);
    }
}
