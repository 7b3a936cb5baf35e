/*
 * Decodes a saved PNG into plain RGB bytes and offers measurements that tests can assert on. Read
 * walks the chunks, joins and inflates the compressed data, and has Unfilter undo the per-row
 * prediction with Paeth's help. The finished object never changes; its queries go through Pixel or
 * scan the same array directly. Files outside the supported subset fail with an assertion or an
 * InvalidDataException rather than giving wrong colours.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Chalkline.Tests.Desktop;

/// <summary>Just enough of PNG to read what the program saves: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class Png
{
    /// <summary>
    /// Three bytes per pixel, rows from top to bottom without padding; alpha has already been
    /// dropped.
    /// </summary>
    private readonly byte[] rgb;

    private Png(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        this.rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    public static Png Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a];
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(signature), "not a PNG file");
        int width = 0, height = 0, channels = 0;
        // The compressed stream may be split at any byte across several IDAT chunks, so the pieces
        // are joined before inflating.
        using var idat = new MemoryStream();
        var at = 8;
        while (at + 8 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 of the header is the bit depth and byte 12 the interlace method; Unfilter
                // relies on whole-byte samples and rows stored in order.
                Assert.Equal(8, data[8]);
                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"PNG colour type {data[9]} is not read here"),
                };
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            // The 12 covers the length, type and checksum fields, four bytes apiece; the checksum
            // is not verified. A 13-byte IHDR at offset 8 puts the next chunk at 33.
            at += 12 + length;
        }

        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.CopyTo(inflated);
        }

        return new Png(width, height, Unfilter(inflated.ToArray(), width, height, channels));
    }

    /// <summary>
    /// Rows in raw carry one filter byte before their samples. Two RGBA pixels give a stride of 8,
    /// so rows start 9 bytes apart.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var current = new byte[stride];
        // Starts as zeros because the format treats the row above the first as zero. The two
        // buffers swap after each row, and the copy overwrites the stale one in full.
        var previous = new byte[stride];
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, current, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                // Prediction uses bytes already restored, so the order from left to right matters.
                // The sum wraps modulo 256: 250 plus a predicted 10 is stored as 4.
                current[i] = (byte)(current[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                });
            }

            for (var x = 0; x < width; x++)
            {
                rgb[((y * width) + x) * 3] = current[x * channels];
                rgb[(((y * width) + x) * 3) + 1] = current[(x * channels) + 1];
                rgb[(((y * width) + x) * 3) + 2] = current[(x * channels) + 2];
            }

            (previous, current) = (current, previous);
        }

        return rgb;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b, as the format
    /// demands. For 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and the result
    /// is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var i = ((y * Width) + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    /// <summary>
    /// The weights add up to 1000, so the result stays within 0 to 255 and white gives exactly 255.
    /// </summary>
    public int Luma(int x, int y)
    {
        var (r, g, b) = Pixel(x, y);
        return ((r * 299) + (g * 587) + (b * 114)) / 1000;
    }

    /// <summary>Colours in the picture after dropping the low bits, so a smooth gradient counts as few.</summary>
    public int DistinctColors(int levels)
    {
        // Needs levels from 1 to 256, otherwise the step or a later division fails. With 8 levels
        // the step is 32 and a channel value of 200 falls into bucket 6.
        var step = 256 / levels;
        var seen = new HashSet<int>();
        for (var i = 0; i < rgb.Length; i += 3)
        {
            seen.Add(((rgb[i] / step) << 16) | ((rgb[i + 1] / step) << 8) | (rgb[i + 2] / step));
        }

        return seen.Count;
    }

    /// <summary>How many pixels are strongly in the wanted channels and out of the others, and their mean pixel centre.</summary>
    public (int Count, float X, float Y) Centroid(bool red, bool green, bool blue)
    {
        var count = 0;
        double sx = 0, sy = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var (r, g, b) = Pixel(x, y);
                // The gap between 60 and 128 leaves out blended edge pixels: for red alone, (200,
                // 40, 40) counts but (200, 90, 40) does not. Asking for no channel matches
                // nothing.
                if ((r > 128) == red && (g > 128) == green && (b > 128) == blue && (red || green || blue) && Math.Max(r, Math.Max(g, b)) > 128 &&
                    (red || r < 60) && (green || g < 60) && (blue || b < 60))
                {
                    count++;
                    sx += x + 0.5;
                    sy += y + 0.5;
                }
            }
        }

        // NaN keeps "nothing found" from passing for a position at the origin.
        return count == 0 ? (0, float.NaN, float.NaN) : (count, (float)(sx / count), (float)(sy / count));
    }

    /// <summary>
    /// The right and bottom bounds are exclusive, and the tolerance applies to the channels
    /// separately, not to their sum.
    /// </summary>
    public int CountNear(int x0, int y0, int x1, int y1, (byte R, byte G, byte B) color, int tolerance)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = Pixel(x, y);
                if (Math.Abs(r - color.R) <= tolerance && Math.Abs(g - color.G) <= tolerance && Math.Abs(b - color.B) <= tolerance)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Total is the area of the rectangle, with x1 and y1 excluded; an empty one gives zero, so
    /// check it before dividing.
    /// </summary>
    public (int Bright, int Total) CountBright(int x0, int y0, int x1, int y1, int luma)
    {
        var bright = 0;
        var total = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                total++;
                if (Luma(x, y) >= luma)
                {
                    bright++;
                }
            }
        }

        return (bright, total);
    }
}
