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

        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.Add($"font '{path}' could not be read: {e.Message}");
            return new PreparedFont(path, warnings);
        }

        var prepared = new PreparedFont(path, warnings);
        var codepoints = Codepoints();
        var parts = new GlyphInfo*[RasterParts];
        var starts = new int[RasterParts + 1];
        for (var i = 0; i <= RasterParts; i++)
        {
            starts[i] = codepoints.Length * i / RasterParts;
        }

        Parallel.For(0, RasterParts, part =>
        {
            fixed (byte* data = file)
            fixed (int* cps = &codepoints[starts[part]])
            {
                parts[part] = Raylib.LoadFontData(data, file.Length, AtlasSize, cps, starts[part + 1] - starts[part], FontType.Default);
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
        var solid = PaintSolidCorner(ref atlas);

        // Mipmaps keep small labels smooth (the atlas is drawn well below its own size); made here on
        // the CPU, where they cost a fraction of what the software GL driver takes.
        Raylib.ImageMipmaps(ref atlas);
        prepared.Set(glyphs, recs, codepoints.Length, atlas, solid);
        return prepared;
    }

    // A 3×3 block of opaque white in the atlas's bottom-right corner, which packing leaves free:
    // shapes drawn from its middle texel share the glyphs' texture, so a screen of panels and
    // labels is drawn without switching textures. Null when the atlas is not grey-and-alpha.
    private static Rectangle? PaintSolidCorner(ref Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Width < 8 || atlas.Height < 8)
        {
            return null;
        }

        // Raylib may have put the block there already; anything else in the corner is a glyph.
        var pixels = (byte*)atlas.Data;
        var empty = true;
        var white = true;
        for (var y = atlas.Height - 3; y < atlas.Height; y++)
        {
            for (var x = atlas.Width - 3; x < atlas.Width; x++)
            {
                var i = ((y * atlas.Width) + x) * 2;
                empty &= pixels[i + 1] == 0;
                white &= pixels[i] == 255 && pixels[i + 1] == 255;
            }
        }

        if (!empty && !white)
        {
            return null;
        }

        for (var y = atlas.Height - 3; y < atlas.Height; y++)
        {
            for (var x = atlas.Width - 3; x < atlas.Width; x++)
            {
                var i = ((y * atlas.Width) + x) * 2;
                pixels[i] = 255;
                pixels[i + 1] = 255;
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
            Texture = Raylib.LoadTextureFromImage(prepared.Atlas),
        };
        prepared.Release();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new UiFont(font, false, prepared.Path) { SolidTexel = prepared.SolidTexel };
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
