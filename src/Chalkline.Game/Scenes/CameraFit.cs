using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Scenes;

/// <summary>
/// Places the level camera: looking down at the floor with a slight tilt, as close as it can be
/// while the whole floor (and the tops of its walls) stays inside the play band of the screen,
/// the part the level label and the booster bar leave free.
/// </summary>
public static class CameraFit
{
    public const float FieldOfView = 50f;

    /// <summary>Degrees the view leans from straight down, towards the top of the screen.</summary>
    public const float TiltDegrees = 22f;

    /// <summary>Height above the floor that must stay in view too (walls, posts, figures).</summary>
    public const float ContentHeight = 1.3f;

    public static Quaternion Rotation
    {
        get
        {
            var tilt = TiltDegrees * MathUtil.Deg2Rad;
            var forward = new Vector3(0f, -MathF.Cos(tilt), MathF.Sin(tilt));
            return MathUtil.LookRotation(forward, Vector3.UnitY);
        }
    }

    // The fit is a pure function of its inputs and a search of 1,600 projections; levels share a
    // handful of floor sizes and a run keeps one window size, so each answer is kept.
    private static readonly Dictionary<(float Width, float Depth, Vector2 Screen), Vector3> Fitted = new();

    /// <summary>The camera position for a floor centred on the origin, seen on a screen of this size.</summary>
    public static Vector3 Position(float floorWidth, float floorDepth, Vector2 screenSize)
    {
        var key = (floorWidth, floorDepth, screenSize);
        lock (Fitted)
        {
            if (Fitted.TryGetValue(key, out var known))
            {
                return known;
            }
        }

        var position = Search(floorWidth, floorDepth, screenSize);
        lock (Fitted)
        {
            // Dragging a window's edge asks for many sizes; keep the table small.
            if (Fitted.Count >= 64)
            {
                Fitted.Clear();
            }

            Fitted[key] = position;
        }

        return position;
    }

    private static Vector3 Search(float floorWidth, float floorDepth, Vector2 screenSize)
    {
        var rotation = Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var (top, bottom, left, right) = ScreenLayout.Band(screenSize);

        var corners = new Vector3[8];
        var i = 0;
        foreach (var y in new[] { 0f, ContentHeight })
        {
            foreach (var x in new[] { -floorWidth / 2, floorWidth / 2 })
            {
                foreach (var z in new[] { -floorDepth / 2, floorDepth / 2 })
                {
                    corners[i++] = new Vector3(x, y, z);
                }
            }
        }

        // Nearest distance along the view at which the floor fits, with the floor centred in the band.
        float low = 1f, high = 200f;
        var best = Vector3.Zero;
        for (var step = 0; step < 40; step++)
        {
            var distance = (low + high) * 0.5f;
            var position = Centred(distance, forward, rotation, corners, screenSize, (top + bottom) * 0.5f, out var box);
            var fits = box.MinY >= top && box.MaxY <= bottom && box.MinX >= left && box.MaxX <= right;
            if (fits)
            {
                best = position;
                high = distance;
            }
            else
            {
                low = distance;
            }
        }

        return best == Vector3.Zero ? Centred(high, forward, rotation, corners, screenSize, (top + bottom) * 0.5f, out _) : best;
    }

    // Slides the camera along z until the floor's screen box is centred on the band's middle.
    private static Vector3 Centred(float distance, Vector3 forward, Quaternion rotation, Vector3[] corners, Vector2 screen, float middle, out ScreenBox box)
    {
        float low = -100f, high = 100f;
        var position = Vector3.Zero;
        box = default;
        for (var step = 0; step < 40; step++)
        {
            var z = (low + high) * 0.5f;
            position = new Vector3(0f, 0f, z) - (forward * distance);
            box = Project(position, rotation, corners, screen);

            // Moving the target up the floor moves the floor down the screen.
            if ((box.MinY + box.MaxY) * 0.5f < middle)
            {
                low = z;
            }
            else
            {
                high = z;
            }
        }

        return position;
    }

    private readonly record struct ScreenBox(float MinX, float MinY, float MaxX, float MaxY);

    private static ScreenBox Project(Vector3 eye, Quaternion rotation, Vector3[] corners, Vector2 screen)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var aspect = screen.X / screen.Y;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var corner in corners)
        {
            var v = corner - eye;
            var depth = MathF.Max(Vector3.Dot(v, forward), 1e-3f);
            var ndcX = Vector3.Dot(v, right) * f / (depth * aspect);
            var ndcY = Vector3.Dot(v, up) * f / depth;
            var sx = (ndcX + 1f) * 0.5f * screen.X;
            var sy = (1f - ndcY) * 0.5f * screen.Y;
            minX = MathF.Min(minX, sx);
            maxX = MathF.Max(maxX, sx);
            minY = MathF.Min(minY, sy);
            maxY = MathF.Max(maxY, sy);
        }

        return new ScreenBox(minX, minY, maxX, maxY);
    }
}

/// <summary>Keeps the level camera fitted to the floor when the window changes size.</summary>
public sealed class FloorCameraFit : Behaviour
{
    private Vector2 fittedFor;

    public float FloorWidth { get; set; } = 10f;
    public float FloorDepth { get; set; } = 14f;

    public void Fit()
    {
        fittedFor = World.ScreenSize;
        Transform.Rotation = CameraFit.Rotation;
        Transform.Position = CameraFit.Position(FloorWidth, FloorDepth, fittedFor);
        var camera = GetComponent<Camera>();
        if (camera is not null)
        {
            camera.FieldOfView = CameraFit.FieldOfView;
        }
    }

    protected override void Awake() => Fit();

    protected override void Update()
    {
        if (World.ScreenSize != fittedFor)
        {
            Fit();
        }
    }
}
