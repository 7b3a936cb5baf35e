/*
 * Prepares fonts in ordinary memory, with no window, and inspects the result: atlas size and
 * format, the place of each glyph, the white block and the fallback from an unusable file. A null
 * path asks for a system font, and the atlas tests end early where none is available. A glyph's
 * index is its position in UiFont.Codepoints, which ties Place and Glyph to a character. Each
 * prepared font is released with its glyphs once the test is done with its atlas.
 */
using Chalkline.Desktop.Rendering;
using Raylib_cs;

namespace Chalkline.Tests.Desktop.Rendering;

public class PreparedFontTests
{
    [Fact]
    public void A_system_font_is_rasterised_into_a_mipmapped_atlas_without_a_window()
    {
        var prepared = UiFont.Prepare(null);
        try
        {
            // A machine without a system font is a valid case: there must be no atlas, and nothing
            // further can be checked.
            if (prepared.Path is null)
            {
                Assert.False(prepared.HasAtlas);
                return;
            }

            Assert.True(prepared.HasAtlas, string.Join("; ", prepared.Warnings));
            Assert.Equal(UiFont.Codepoints().Length, prepared.Count);
            Assert.True(prepared.AtlasWidth > 0 && prepared.AtlasHeight > 0);
            Assert.True(prepared.AtlasMipmaps > 1);

            // One byte of coverage a texel, and no rows below the glyphs but what the mipmaps need:
            // every glyph and its padding inside, the height a whole number of 128-row steps.
            Assert.Equal(PixelFormat.UncompressedGrayscale, prepared.AtlasFormat);
            Assert.Equal(0, prepared.AtlasHeight % 128);
            var lowest = 0f;
            for (var i = 0; i < prepared.Count; i++)
            {
                var (_, place) = prepared.Place(i);
                lowest = MathF.Max(lowest, place.Y + place.Height + UiFont.GlyphPadding);
            }

            Assert.True(lowest <= prepared.AtlasHeight, $"the lowest glyph ends at {lowest}, below the atlas's {prepared.AtlasHeight} rows");
            // Rounding up to 128 rows explains the spare space: glyphs ending at 900 fit in 1024
            // rows with 124 left, while 1152 rows would leave 252 and fail.
            Assert.True(prepared.AtlasHeight - lowest < 128 + 3, $"{prepared.AtlasHeight} rows kept for glyphs ending at {lowest}");

            // The white block for shapes sits in the corner, clear of every glyph, and is fully covered.
            var solid = Assert.NotNull(prepared.SolidTexel);
            // The sampled texel lies two in from the right and bottom edges, at x 1022 in an atlas
            // 1024 wide.
            Assert.Equal((prepared.AtlasWidth - 2f, prepared.AtlasHeight - 2f), (solid.X, solid.Y));
            Assert.Equal(255, prepared.AtlasCoverage((int)solid.X, (int)solid.Y));
            for (var i = 0; i < prepared.Count; i++)
            {
                var (_, place) = prepared.Place(i);
                // Since the block is in the bottom right corner, a glyph touches it only when it
                // reaches too far both right and down; either alone is allowed.
                Assert.False(place.X + place.Width > solid.X - 1 && place.Y + place.Height > solid.Y - 1, $"glyph {i} overlaps the white block");
            }

            // Glyphs rasterised on different threads end up in codepoint order, each where it belongs.
            var codepoints = UiFont.Codepoints();
            for (var i = 0; i < prepared.Count; i++)
            {
                Assert.Equal(codepoints[i], prepared.Glyph(i).Codepoint);
            }

            var cyrillicA = Array.IndexOf(codepoints, 0x410);
            Assert.True(prepared.Glyph(cyrillicA).AtlasWidth > 0, "the Cyrillic A has no place in the atlas");
        }
        finally
        {
            prepared.Release(glyphsToo: true);
        }
    }

    [Fact]
    public void A_coverage_atlas_widened_for_a_driver_without_swizzles_keeps_every_texel_as_white_with_that_alpha()
    {
        var prepared = UiFont.Prepare(null);
        try
        {
            if (!prepared.HasAtlas)
            {
                return;
            }

            // Texels across a few glyphs (inked and blank) and the white block.
            var probes = new List<(int X, int Y, int Coverage)>();
            // The characters and hexadecimal values form one array of integers: two Latin letters,
            // a Cyrillic one and a star.
            foreach (var codepoint in new[] { 'H', 'g', 0x416, 0x2605 })
            {
                var index = Array.IndexOf(UiFont.Codepoints(), (int)codepoint);
                var (_, place) = prepared.Place(index);
                for (var y = (int)place.Y; y < place.Y + place.Height; y += 3)
                {
                    for (var x = (int)place.X; x < place.X + place.Width; x += 2)
                    {
                        probes.Add((x, y, prepared.AtlasCoverage(x, y)));
                    }
                }
            }

            var solid = prepared.SolidTexel!.Value;
            probes.Add(((int)solid.X, (int)solid.Y, 255));
            // Without a blank texel among the probes, a conversion that filled in the gaps around
            // the strokes could go unnoticed.
            Assert.Contains(probes, p => p.Coverage == 0);
            Assert.Contains(probes, p => p.Coverage == 255);
            // Size, mipmaps and the probes' coverage are taken beforehand because widening changes
            // the prepared font in place.
            var (width, height, mipmaps) = (prepared.AtlasWidth, prepared.AtlasHeight, prepared.AtlasMipmaps);

            prepared.WidenToGreyAndAlpha();

            Assert.Equal(PixelFormat.UncompressedGrayAlpha, prepared.AtlasFormat);
            Assert.Equal((width, height, mipmaps), (prepared.AtlasWidth, prepared.AtlasHeight, prepared.AtlasMipmaps));
            foreach (var (x, y, coverage) in probes)
            {
                // Grey is 255 even where nothing is inked, and the old coverage becomes alpha: a
                // texel of coverage 90 must read (255, 90).
                Assert.Equal((255, coverage), (prepared.AtlasGrey(x, y), prepared.AtlasCoverage(x, y)));
            }
        }
        finally
        {
            prepared.Release(glyphsToo: true);
        }
    }

    [Fact]
    public void A_configured_file_that_is_no_font_falls_back_to_a_system_one_with_a_warning()
    {
        // A fresh GUID in the name keeps simultaneous runs from sharing or deleting each other's
        // file.
        var path = Path.Combine(Path.GetTempPath(), $"notafont-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "not a font");
        try
        {
            var prepared = UiFont.Prepare(path);
            // Releasing comes before the assertions, so a failed one cannot leave the font held;
            // the path and warnings are still read afterwards.
            prepared.Release(glyphsToo: true);
            Assert.NotEqual(path, prepared.Path);
            Assert.Contains(prepared.Warnings, w => w.Contains(path, StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
