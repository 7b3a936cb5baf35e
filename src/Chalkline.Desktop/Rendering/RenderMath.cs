using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// The matrices the renderer draws with. The engine builds System.Numerics matrices, which act on
/// row vectors; rlgl takes column-vector matrices laid out row by row, so every matrix crosses over
/// transposed.
/// </summary>
public static class RenderMath
{
    /// <summary>An engine (row-vector) matrix as rlgl wants it.</summary>
    public static Matrix4x4 ToRlgl(in Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);

    /// <summary>Engine colour to 8-bit RGBA, channels clamped.</summary>
    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>The same colour with its RGB scaled (pressed buttons, shading), alpha kept.</summary>
    public static Raylib_cs.Color Shade(Raylib_cs.Color c, float factor) =>
        new((byte)Math.Clamp((int)(c.R * factor), 0, 255), (byte)Math.Clamp((int)(c.G * factor), 0, 255), (byte)Math.Clamp((int)(c.B * factor), 0, 255), c.A);

    /// <summary>8-bit RGBA as one number, red in the low byte (so in memory R, G, B, A): for comparing colours and handing them on.</summary>
    public static uint Pack(Raylib_cs.Color c) => (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));

    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    /// <summary>
    /// Radius and height of the wedge a <see cref="MeshRenderer"/> draws: like the cylinder it is a slice of,
    /// Size.x (or Size.z, whichever is larger) is the diameter and Size.y the height, and the object's scale
    /// counts the way it does for a <see cref="Engine.Physics.WedgeCollider"/>: the larger horizontal scale
    /// for the radius, the vertical one for the height.
    /// </summary>
    public static (float Radius, float Height) WedgeDimensions(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var scale = renderer.Transform.LossyScale;
        var radial = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        var size = renderer.Size;
        return (MathF.Max(size.X, size.Z) * 0.5f * radial, size.Y * MathF.Abs(scale.Y));
    }

    /// <summary>
    /// Unit wedge (radius 1, height 1 centred on its apex) to world: the apex at the object's point
    /// Offset, opening along the object's forward, height along its up — the placement of the collider's shape.
    /// </summary>
    public static Matrix4x4 WedgeToWorld(MeshRenderer renderer)
    {
        var (radius, height) = WedgeDimensions(renderer);
        var t = renderer.Transform;
        return Matrix4x4.CreateScale(radius, height, radius) * Matrix4x4.CreateFromQuaternion(t.Rotation) *
               Matrix4x4.CreateTranslation(t.TransformPoint(renderer.Offset));
    }

    /// <summary>Scale by a size, move by Offset plus a centring shift, then the object's world matrix (row-vector order).</summary>
    public static Matrix4x4 SizedToWorld(MeshRenderer renderer, Vector3 size, Vector3 localCenter)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(renderer.Offset + localCenter) * renderer.Transform.WorldMatrix;
    }

    /// <summary>
    /// The same projection with clip-space depth moved by <paramref name="bias"/> × w towards the eye:
    /// normalised depth drops by <paramref name="bias"/> everywhere while x, y and w, and so every screen
    /// position, stay as they were.
    /// </summary>
    public static Matrix4x4 WithDepthBias(in Matrix4x4 projection, float bias)
    {
        var m = projection;
        m.M13 -= bias * m.M14;
        m.M23 -= bias * m.M24;
        m.M33 -= bias * m.M34;
        m.M43 -= bias * m.M44;
        return m;
    }

    /// <summary>Distance in front of the eye of a world point, for back-to-front sorting.</summary>
    public static float ViewDepth(in Matrix4x4 view, Vector3 world) => -Vector3.Transform(world, view).Z;
}
