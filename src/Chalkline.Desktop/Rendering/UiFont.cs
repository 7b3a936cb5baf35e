using System.Runtime.InteropServices;
using Raylib_cs;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// The UI's font: a system TrueType font loaded large with Latin, Cyrillic and the game's symbols,
/// or raylib's built-in font (with one warning) when there is none.
/// </summary>
public sealed unsafe class UiFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled down, so text stays sharp up to it.</summary>
    public const int AtlasSize = 64;

    private static int generations;
    private bool disposed;

    private UiFont(Font font, bool isDefault, string? path)
    {
        Font = font;
        IsDefault = isDefault;
        Path = path;
        Generation = Interlocked.Increment(ref generations);
    }

    public Font Font { get; }
    public bool IsDefault { get; }

    /// <summary>A texel of the atlas that is opaque white, for drawing shapes from the same texture; null when there is none.</summary>
    public Rectangle? SolidTexel { get; private init; }
    public string? Path { get; }

    /// <summary>Changes with every load, so layouts measured with another font are redone.</summary>
    public int Generation { get; }

    /// <summary>Extra space between glyphs for a size; the built-in font is set tight and needs some.</summary>
    public float Spacing(float fontSize) => IsDefault ? fontSize / 10f : 0f;

    /// <summary>The codepoints loaded from a TrueType font: Latin with Latin-1 and Extended-A, Cyrillic, punctuation and symbols.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(720);
        AddRange(list, 0x20, 0x7e);
        AddRange(list, 0xa0, 0xff);
        AddRange(list, 0x100, 0x17f);
        // Cyrillic without the combining marks (U+0483..U+0489), which are drawn over other letters.
        AddRange(list, 0x400, 0x482);
        AddRange(list, 0x48a, 0x4ff);
        AddRange(list, 0x2010, 0x2027);
        AddRange(list, 0x2030, 0x203a);
        AddRange(list, 0x2190, 0x2195);
        list.AddRange([0x20ac, 0x20bd, 0x2116, 0x2122, 0x2212, 0x221e, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2715, 0xfffd]);
        return list.ToArray();
    }

    /// <summary>Glyphs are packed this far apart, so filtering never bleeds one into the next.</summary>
    public const int GlyphPadding = 4;

    // Rasterising is split over this many threads at most; each part reads the font on its own.
    private const int RasterParts = 4;

    /// <summary>
    /// Everything about the font that needs no window, on the calling thread: finds the file, rasterises
    /// the glyphs, packs the atlas and makes its mipmaps, so it can run while the window is opening.
    /// Warnings are kept for the caller to log.
    /// </summary>
    public static PreparedFont Prepare(string? configuredPath)
    {
        var warnings = new List<string>();
        var path = FontLocator.Find(configuredPath, warnings.Add);
        if (path is null)
        {
            return new PreparedFont(null, warnings);
        }

        // The file is read outside the managed heap: it is wanted only while the glyphs are
        // rasterised, and freed memory of this size goes back to the system at once.
        byte* file;
        int fileLength;
        try
        {
            var (data, length) = ReadNative(path);
            file = (byte*)data;
            fileLength = length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.Add($"font '{path}' could not be read: {e.Message}");
            return new PreparedFont(path, warnings);
        }

        try
        {
            return Rasterise(new PreparedFont(path, warnings), file, fileLength);
        }
        finally
        {
            NativeMemory.Free(file);
        }
    }

    private static (nint Data, int Length) ReadNative(string path)
    {
        using var handle = File.OpenHandle(path);
        var length = RandomAccess.GetLength(handle);
        if (length > int.MaxValue)
        {
            throw new IOException($"{length} bytes is more than a font file can be");
        }

        var data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
        try
        {
            var read = 0;
            while (read < length)
            {
                var n = RandomAccess.Read(handle, new Span<byte>(data + read, (int)length - read), read);
                if (n == 0)
                {
                    throw new IOException($"the file ended after {read} of its {length} bytes");
                }

                read += n;
            }

            return ((nint)data, (int)length);
        }
        catch
        {
            NativeMemory.Free(data);
            throw;
        }
    }

    private static PreparedFont Rasterise(PreparedFont prepared, byte* file, int fileLength)
    {
        var codepoints = Codepoints();
        var parts = new GlyphInfo*[RasterParts];
        var starts = new int[RasterParts + 1];
        for (var i = 0; i <= RasterParts; i++)
        {
            starts[i] = codepoints.Length * i / RasterParts;
        }

        Parallel.For(0, RasterParts, part =>
        {
            fixed (int* cps = &codepoints[starts[part]])
            {
                parts[part] = Raylib.LoadFontData(file, fileLength, AtlasSize, cps, starts[part + 1] - starts[part], FontType.Default);
            }
        });

        var complete = true;
        for (var part = 0; part < RasterParts; part++)
        {
            complete &= parts[part] != null;
        }

        if (!complete)
        {
            for (var part = 0; part < RasterParts; part++)
            {
                if (parts[part] != null)
                {
                    Raylib.UnloadFontData(parts[part], starts[part + 1] - starts[part]);
                }
            }

            return prepared;
        }

        // One array for all glyphs, as the font is unloaded in one piece; the glyph images move with it.
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(codepoints.Length * sizeof(GlyphInfo)));
        for (var part = 0; part < RasterParts; part++)
        {
            var count = starts[part + 1] - starts[part];
            Buffer.MemoryCopy(parts[part], glyphs + starts[part], count * sizeof(GlyphInfo), count * sizeof(GlyphInfo));
            Raylib.MemFree(parts[part]);
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);
        KeepCoverageOnly(ref atlas, recs, codepoints.Length);
        var solid = PaintSolidCorner(ref atlas);

        // Mipmaps keep small labels smooth (the atlas is drawn well below its own size); made here on
        // the CPU, where they cost a fraction of what the software GL driver takes.
        Raylib.ImageMipmaps(ref atlas);
        prepared.Set(glyphs, recs, codepoints.Length, atlas, solid);
        return prepared;
    }

    // Rows of the atlas kept below the last glyph row are a multiple of this, so every mipmap level
    // a label is drawn from halves the one above exactly, as it did in the square atlas.
    private const int AtlasRowStep = 128;

    // The packer hands back a square, grey-and-alpha atlas whose grey is 255 everywhere and whose
    // lower part is often empty. Kept: the coverage alone, one byte a texel (drawn as white with that
    // alpha, CoverageTexture), and the rows down to the last glyph's, so the atlas and its mipmaps
    // take about a third of the memory. Glyphs keep their places, so they are drawn as before.
    private static void KeepCoverageOnly(ref Image atlas, Rectangle* recs, int count)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1)
        {
            return;
        }

        var used = 0;
        for (var i = 0; i < count; i++)
        {
            used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height));
        }

        // Room for the glyphs' padding and the white block below them.
        var height = Math.Min(atlas.Height, RoundUp(used + GlyphPadding + SolidBlock, AtlasRowStep));
        var pixels = atlas.Width * height;
        var coverage = (byte*)Raylib.MemAlloc((uint)pixels);
        var greyAlpha = (byte*)atlas.Data;
        for (var i = 0; i < pixels; i++)
        {
            coverage[i] = greyAlpha[(i * 2) + 1];
        }

        Raylib.UnloadImage(atlas);
        atlas = new Image { Data = coverage, Width = atlas.Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    private static int RoundUp(int value, int step) => (value + step - 1) / step * step;

    private const int SolidBlock = 3;

    // A 3×3 block of opaque white in the atlas's bottom-right corner, which packing leaves free:
    // shapes drawn from its middle texel share the glyphs' texture, so a screen of panels and
    // labels is drawn without switching textures. Null when the atlas holds no coverage of its own.
    private static Rectangle? PaintSolidCorner(ref Image atlas)
    {
        var texel = atlas.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            _ => 0,
        };
        if (texel == 0 || atlas.Width < 8 || atlas.Height < 8)
        {
            return null;
        }

        // Raylib may have put the block there already; anything else in the corner is a glyph.
        var pixels = (byte*)atlas.Data;
        var alpha = texel - 1;
        var empty = true;
        var white = true;
        for (var y = atlas.Height - SolidBlock; y < atlas.Height; y++)
        {
            for (var x = atlas.Width - SolidBlock; x < atlas.Width; x++)
            {
                var i = ((y * atlas.Width) + x) * texel;
                empty &= pixels[i + alpha] == 0;
                white &= pixels[i] == 255 && pixels[i + alpha] == 255;
            }
        }

        if (!empty && !white)
        {
            return null;
        }

        for (var y = atlas.Height - SolidBlock; y < atlas.Height; y++)
        {
            for (var x = atlas.Width - SolidBlock; x < atlas.Width; x++)
            {
                var i = ((y * atlas.Width) + x) * texel;
                pixels[i] = 255;
                pixels[i + alpha] = 255;
            }
        }

        return new Rectangle(atlas.Width - 2, atlas.Height - 2, 1, 1);
    }

    /// <summary>Uploads a prepared font's atlas (on the window's thread), or falls back to the built-in font with a warning.</summary>
    public static UiFont Load(PreparedFont prepared, Action<string> logWarning)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        ArgumentNullException.ThrowIfNull(logWarning);
        foreach (var warning in prepared.Warnings)
        {
            logWarning(warning);
        }

        if (prepared.Path is null)
        {
            logWarning("no TrueType font with Cyrillic found on this system; using the built-in font (Latin only)");
            return new UiFont(Raylib.GetFontDefault(), true, null);
        }

        if (!prepared.HasAtlas)
        {
            logWarning($"font '{prepared.Path}' could not be loaded; using the built-in font (Latin only)");
            return new UiFont(Raylib.GetFontDefault(), true, null);
        }

        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = prepared.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = prepared.Glyphs,
            Recs = prepared.Recs,
            Texture = UploadAtlas(prepared),
        };
        prepared.Release();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new UiFont(font, false, prepared.Path) { SolidTexel = prepared.SolidTexel };
    }

    // A coverage-only atlas needs its swizzle; where the GL library will not take it, the atlas goes
    // up as grey and alpha again, as the packer made it.
    private static Texture2D UploadAtlas(PreparedFont prepared)
    {
        var texture = Raylib.LoadTextureFromImage(prepared.Atlas);
        if (prepared.Atlas.Format != PixelFormat.UncompressedGrayscale || CoverageTexture.ShowAsAlpha(texture.Id))
        {
            return texture;
        }

        Raylib.UnloadTexture(texture);
        prepared.WidenToGreyAndAlpha();
        return Raylib.LoadTextureFromImage(prepared.Atlas);
    }

    /// <summary>Advance of a codepoint at a size, as raylib's text drawing moves the pen.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        var font = Font;
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var scale = fontSize / font.BaseSize;
        var advance = font.Glyphs[index].AdvanceX;
        var width = advance != 0 ? advance : font.Recs[index].Width;
        return (width * scale) + Spacing(fontSize);
    }

    /// <summary>Height of a capital letter at a size: how tall a label's text looks.</summary>
    public float CapHeight(float fontSize)
    {
        var font = Font;
        var index = Raylib.GetGlyphIndex(font, 'H');
        return font.Recs[index].Height * fontSize / font.BaseSize;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (!IsDefault)
        {
            Raylib.UnloadFont(Font);
        }
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (var c = first; c <= last; c++)
        {
            list.Add(c);
        }
    }
}

/// <summary>Measures with a loaded font at a label's size.</summary>
public readonly struct FontMeasure : IGlyphMeasure
{
    private readonly UiFont font;
    private readonly float fontSize;

    public FontMeasure(UiFont font, float fontSize)
    {
        this.font = font;
        this.fontSize = fontSize;
    }

    public float Advance(int codepoint) => font.Advance(codepoint, fontSize);
}

/// <summary>
/// A font made ready without a window: its file, its glyphs and the packed, mipmapped atlas image.
/// Handed to <see cref="UiFont.Load(PreparedFont, Action{string})"/>, which takes the glyphs over;
/// otherwise <see cref="Release"/> frees them.
/// </summary>
public sealed unsafe class PreparedFont
{
    internal PreparedFont(string? path, IReadOnlyList<string> warnings)
    {
        Path = path;
        Warnings = warnings;
    }

    /// <summary>The font file found, or null when the system has none.</summary>
    public string? Path { get; }

    public IReadOnlyList<string> Warnings { get; }

    public bool HasAtlas => Glyphs != null;

    /// <summary>Glyphs rasterised, in the order of <see cref="UiFont.Codepoints"/>.</summary>
    public int Count { get; private set; }

    public int AtlasWidth => Atlas.Width;
    public int AtlasHeight => Atlas.Height;
    public int AtlasMipmaps => Atlas.Mipmaps;

    /// <summary>Grey-and-alpha as the packer makes it, or one byte of coverage a texel.</summary>
    public PixelFormat AtlasFormat => Atlas.Format;

    /// <summary>How much of the texel at (<paramref name="x"/>, <paramref name="y"/>) of the full-size atlas a glyph covers, 0 to 255.</summary>
    public int AtlasCoverage(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Atlas.Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Atlas.Height);
        var texel = (y * Atlas.Width) + x;
        var pixels = (byte*)Atlas.Data;
        return Atlas.Format == PixelFormat.UncompressedGrayscale ? pixels[texel] : pixels[(texel * 2) + 1];
    }

    /// <summary>The white of a grey-and-alpha texel (255 in every one the packer makes); null for a coverage-only atlas.</summary>
    public int? AtlasGrey(int x, int y) =>
        Atlas.Format == PixelFormat.UncompressedGrayAlpha ? ((byte*)Atlas.Data)[((y * Atlas.Width) + x) * 2] : null;

    internal GlyphInfo* Glyphs { get; private set; }
    internal Rectangle* Recs { get; private set; }
    internal Image Atlas { get; private set; }

    /// <summary>The codepoint of glyph <paramref name="index"/> and the width of its place in the atlas.</summary>
    public (int Codepoint, float AtlasWidth) Glyph(int index)
    {
        var (codepoint, place) = Place(index);
        return (codepoint, place.Width);
    }

    /// <summary>The codepoint of glyph <paramref name="index"/> and its place in the atlas.</summary>
    public (int Codepoint, Rectangle Place) Place(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        return (Glyphs[index].Value, Recs[index]);
    }

    /// <summary>Where the atlas has opaque white to draw shapes from, or null.</summary>
    public Rectangle? SolidTexel { get; private set; }

    internal void Set(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas, Rectangle? solidTexel)
    {
        SolidTexel = solidTexel;
        Glyphs = glyphs;
        Recs = recs;
        Count = count;
        Atlas = atlas;
    }

    /// <summary>Turns a coverage-only atlas, mipmaps and all, back into white with that coverage as alpha.</summary>
    public void WidenToGreyAndAlpha()
    {
        var atlas = Atlas;
        if (atlas.Format != PixelFormat.UncompressedGrayscale)
        {
            return;
        }

        var bytes = Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format);
        for (int level = 1, w = atlas.Width, h = atlas.Height; level < atlas.Mipmaps; level++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            bytes += Raylib.GetPixelDataSize(w, h, atlas.Format);
        }

        var coverage = (byte*)atlas.Data;
        var wide = (byte*)Raylib.MemAlloc((uint)(bytes * 2));
        for (var i = 0; i < bytes; i++)
        {
            wide[i * 2] = 255;
            wide[(i * 2) + 1] = coverage[i];
        }

        Raylib.UnloadImage(atlas);
        Atlas = atlas with { Data = wide, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>Frees the atlas image; the glyphs too unless a font took them over.</summary>
    public void Release(bool glyphsToo = false)
    {
        if (Atlas.Data != null)
        {
            Raylib.UnloadImage(Atlas);
            Atlas = default;
        }

        if (glyphsToo && Glyphs != null)
        {
            Raylib.UnloadFontData(Glyphs, Count);
            Raylib.MemFree(Recs);
        }

        Glyphs = null;
        Recs = null;
    }
}
