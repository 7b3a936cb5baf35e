using System.Numerics;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// The order see-through draws are made in. They come farthest first, so each blends over what lies
/// behind it; but the order only matters where two draws share a pixel. A draw whose screen
/// rectangle meets none of the draws it would pass is moved up to follow the last earlier draw of
/// its own state, so the two join one run (one instanced draw), and every pixel comes out as before.
/// </summary>
public static class SeeThroughOrder
{
    /// <summary>Draws a draw looks back over for one of its state: the work stays linear.</summary>
    public const int Reach = 48;

    /// <summary>The key of a draw that is never moved and never joined (a see-through figure's parts, drawn together).</summary>
    public const long Fixed = -1;

    /// <summary>
    /// Writes into <paramref name="order"/> the indices of the draws in the order to make them.
    /// </summary>
    /// <param name="keys">Each draw's state: draws of one key can share a run; <see cref="Fixed"/> stays where it is.</param>
    /// <param name="bounds">Each draw's screen rectangle (min x, min y, max x, max y), covering every pixel it can touch.</param>
    public static void Arrange(ReadOnlySpan<long> keys, ReadOnlySpan<Vector4> bounds, Span<int> order)
    {
        if (bounds.Length != keys.Length || order.Length < keys.Length)
        {
            throw new ArgumentException("one key, one rectangle and one place in the order for every draw");
        }

        var count = 0;
        for (var i = 0; i < keys.Length; i++)
        {
            var at = count;
            if (keys[i] != Fixed)
            {
                var stop = Math.Max(0, count - Reach);
                for (var k = count - 1; k >= stop; k--)
                {
                    var passed = order[k];
                    if (keys[passed] == keys[i])
                    {
                        at = k + 1;
                        break;
                    }

                    if (Overlap(bounds[passed], bounds[i]))
                    {
                        break;
                    }
                }
            }

            order[at..count].CopyTo(order[(at + 1)..(count + 1)]);
            order[at] = i;
            count++;
        }
    }

    /// <summary>True when two rectangles share any point (touching edges count), and when either is not a number.</summary>
    public static bool Overlap(Vector4 a, Vector4 b) => !(a.X > b.Z || b.X > a.Z || a.Y > b.W || b.Y > a.W);

    /// <summary>
    /// The pixel rectangle that a box in a mesh's own space covers once placed by <paramref name="worldViewProjection"/>
    /// on a <paramref name="width"/> × <paramref name="height"/> screen, widened by a pixel on each side; the whole
    /// screen and more when any corner is at or behind the eye.
    /// </summary>
    public static Vector4 ScreenBounds(Vector3 min, Vector3 max, in Matrix4x4 worldViewProjection, int width, int height)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(p, 1f), worldViewProjection);
            if (!(clip.W > 1e-4f))
            {
                return new Vector4(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);
            }

            var screen = new Vector2(((clip.X / clip.W * 0.5f) + 0.5f) * width, (0.5f - (clip.Y / clip.W * 0.5f)) * height);
            lo = Vector2.Min(lo, screen);
            hi = Vector2.Max(hi, screen);
        }

        return new Vector4(lo.X - 1f, lo.Y - 1f, hi.X + 1f, hi.Y + 1f);
    }
}
