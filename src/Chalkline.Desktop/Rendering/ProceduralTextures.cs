using Raylib_cs;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// The small textures the scene paints with, drawn in code at start-up: a chalk stroke, dashes,
/// stripes, floor tiles, and a soft dot for shadows and sparks. White where the material's colour shows.
/// </summary>
public sealed unsafe class ProceduralTextures : IDisposable
{
    public const string Chalk = "chalk";
    public const string Dashes = "dashes";
    public const string Stripes = "stripes";
    public const string Tiles = "tiles";

    private readonly Texture2D chalk;
    private readonly Texture2D dashes;
    private readonly Texture2D stripes;
    private readonly Texture2D tiles;
    private bool disposed;

    public ProceduralTextures()
    {
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        chalk = Upload(TexturePixels.Chalk(128, 32), 128, 32, mipmaps: false);
        dashes = Upload(TexturePixels.Dashes(64, 8), 64, 8, mipmaps: false);
        stripes = Upload(TexturePixels.Stripes(32, 32), 32, 32, mipmaps: true);
        tiles = Upload(TexturePixels.Tiles(128, 128), 128, 128, mipmaps: true);
        SoftDot = Upload(TexturePixels.SoftDot(64), 64, 64, mipmaps: true);
        Raylib.SetTextureWrap(SoftDot, TextureWrap.Clamp);
    }

    /// <summary>raylib's own 1×1 white texture: a plain colour.</summary>
    public Texture2D White { get; }

    /// <summary>White with alpha falling from the centre to the rim.</summary>
    public Texture2D SoftDot { get; }

    /// <summary>The texture a material names; unknown and empty names paint plain.</summary>
    public Texture2D ForName(string name) => name switch
    {
        Chalk => chalk,
        Dashes => dashes,
        Stripes => stripes,
        Tiles => tiles,
        _ => White,
    };

    private static Texture2D Upload(Color[] pixels, int width, int height, bool mipmaps)
    {
        Texture2D texture;
        fixed (Color* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (mipmaps)
            {
                // The chain is made here on the CPU in about a millisecond; the software GL driver
                // takes over a hundred for the same.
                var chain = Raylib.ImageCopy(image);
                Raylib.ImageMipmaps(ref chain);
                texture = Raylib.LoadTextureFromImage(chain);
                Raylib.UnloadImage(chain);
            }
            else
            {
                texture = Raylib.LoadTextureFromImage(image);
            }
        }

        if (mipmaps)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }

        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Raylib.UnloadTexture(chalk);
        Raylib.UnloadTexture(dashes);
        Raylib.UnloadTexture(stripes);
        Raylib.UnloadTexture(tiles);
        Raylib.UnloadTexture(SoftDot);
    }
}

/// <summary>Pixel recipes of the procedural textures, kept apart from the GPU so they can be checked.</summary>
public static class TexturePixels
{
    /// <summary>A chalk stroke along u: streaky across v, grainy, with crumbling edges.</summary>
    public static Color[] Chalk(int width, int height)
    {
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            var v = (y + 0.5f) / height;
            var across = MathF.Abs((v * 2f) - 1f);

            // Streaks: each row has its own density, as chalk drags along the floor.
            var streak = 0.72f + (0.28f * Hash01(y, 17));
            for (var x = 0; x < width; x++)
            {
                var grain = Hash01((x * 31) + y, 5);
                var edge = 1f - SmoothStep(0.62f + (0.25f * Hash01(x, y + 3)), 1f, across);
                var alpha = streak * edge * (grain < 0.14f ? 0.35f : 1f);
                pixels[(y * width) + x] = new Color((byte)255, (byte)255, (byte)255, RenderMath.ToByte(alpha));
            }
        }

        return pixels;
    }

    /// <summary>One dash and one gap along u, the dash a little longer, with soft ends.</summary>
    public static Color[] Dashes(int width, int height)
    {
        var pixels = new Color[width * height];
        for (var x = 0; x < width; x++)
        {
            var u = (x + 0.5f) / width;
            var alpha = SmoothStep(0.02f, 0.08f, u) * (1f - SmoothStep(0.55f, 0.61f, u));
            for (var y = 0; y < height; y++)
            {
                pixels[(y * width) + x] = new Color((byte)255, (byte)255, (byte)255, RenderMath.ToByte(alpha));
            }
        }

        return pixels;
    }

    /// <summary>Diagonal bands, white and a dark grey, that repeat seamlessly.</summary>
    public static Color[] Stripes(int width, int height)
    {
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var band = (((x + y) * 2 / width) & 1) == 0;
                var level = band ? (byte)255 : (byte)70;
                pixels[(y * width) + x] = new Color(level, level, level, (byte)255);
            }
        }

        return pixels;
    }

    /// <summary>Square concrete tiles with thin grout and a faint mottle.</summary>
    public static Color[] Tiles(int width, int height)
    {
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var grout = x < 2 || y < 2;
                var mottle = 0.965f + (0.035f * Hash01((x / 4) + ((y / 4) * 97), 11));
                var level = grout ? 0.86f : mottle;
                var b = RenderMath.ToByte(level);
                pixels[(y * width) + x] = new Color(b, b, b, (byte)255);
            }
        }

        return pixels;
    }

    /// <summary>White, alpha 1 at the centre easing to 0 at the rim.</summary>
    public static Color[] SoftDot(int size)
    {
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = ((x + 0.5f) / size * 2f) - 1f;
                var dy = ((y + 0.5f) / size * 2f) - 1f;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                var alpha = 1f - SmoothStep(0.35f, 1f, r);
                pixels[(y * size) + x] = new Color((byte)255, (byte)255, (byte)255, RenderMath.ToByte(alpha));
            }
        }

        return pixels;
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    // A fixed integer hash to 0..1: the same texture on every run and machine.
    private static float Hash01(int x, int seed)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (seed * 668265263));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xffffff) / 16777215f;
        }
    }
}
