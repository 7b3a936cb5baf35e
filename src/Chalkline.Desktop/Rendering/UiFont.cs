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

    /// <summary>Loads the font at <paramref name="path"/>, or the built-in one (after one warning) when it is null or cannot be loaded.</summary>
    public static UiFont Load(string? path, Action<string> logWarning)
    {
        ArgumentNullException.ThrowIfNull(logWarning);
        if (path is null)
        {
            logWarning("no TrueType font with Cyrillic found on this system; using the built-in font (Latin only)");
            return new UiFont(Raylib.GetFontDefault(), true, null);
        }

        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            logWarning($"font '{path}' could not be loaded; using the built-in font (Latin only)");
            return new UiFont(Raylib.GetFontDefault(), true, null);
        }

        // Mipmaps keep small labels smooth: the atlas is drawn well below its own size.
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new UiFont(font, false, path);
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
