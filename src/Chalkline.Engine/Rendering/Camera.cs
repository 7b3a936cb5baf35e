using System.Numerics;
using Chalkline.Engine.Physics;

namespace Chalkline.Engine.Rendering;

/// <summary>
/// A perspective camera on its object, looking along the object's forward axis. Its view and
/// projection are the ones the desktop renderer draws with, so a ray through a screen point meets
/// exactly what is drawn under it.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public Color BackgroundColor { get; set; } = new(0.16f, 0.18f, 0.22f, 1f);

    internal override void OnAttached() => World.AddCamera(this);

#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public static Camera? main => World.Current?.MainCamera;
#pragma warning restore IDE1006

    /// <summary>World to eye space, eye looking down its negative z (the usual GL convention).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var e = t.Position;
            var r = t.Right;
            var u = t.Up;
            var f = t.Forward;
            return new Matrix4x4(
                r.X, u.X, -f.X, 0,
                r.Y, u.Y, -f.Y, 0,
                r.Z, u.Z, -f.Z, 0,
                -Vector3.Dot(e, r), -Vector3.Dot(e, u), Vector3.Dot(e, f), 1);
        }
    }

    /// <summary>GL-style perspective (depth -1 to 1), for row vectors.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var n = NearClip;
        var far = FarClip;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + n) / (n - far), -1,
            0, 0, 2 * far * n / (n - far), 0);
    }

    private Vector2 Screen => World.ScreenSize;

    /// <summary>A ray from the camera through a screen point (pixels, origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = Screen;
        var aspect = size.X / size.Y;
        var f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var ndcX = (screen.X / size.X * 2f) - 1f;
        var ndcY = 1f - (screen.Y / size.Y * 2f);
        var t = Transform;
        var direction = (t.Right * (ndcX * aspect / f)) + (t.Up * (ndcY / f)) + t.Forward;
        return new Ray(t.Position, Vector3.Normalize(direction));
    }

    /// <summary>Screen pixels (origin top-left) and, in z, the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = Screen;
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(size.X / size.Y));
        if (MathF.Abs(clip.W) < 1e-9f)
        {
            return new Vector3(float.NaN, float.NaN, 0);
        }

        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (1f - ndcY) * 0.5f * size.Y, clip.W);
    }
}
