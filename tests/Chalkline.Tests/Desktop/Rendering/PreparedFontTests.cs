/*
 * Checks that a font can be rasterised into an atlas ahead of any window, and that a bad
 * configured file leads to a fallback with a warning. Prepare does the whole job and hands back an
 * object that the caller must release, so each test calls Release itself. What Prepare finds
 * depends on the fonts of the machine, so the first test also accepts finding none.
 */
using Chalkline.Desktop.Rendering;

namespace Chalkline.Tests.Desktop.Rendering;

public class PreparedFontTests
{
    [Fact]
    public void A_system_font_is_rasterised_into_a_mipmapped_atlas_without_a_window()
    {
        var prepared = UiFont.Prepare(null);
        try
        {
            // Without a font there is no atlas to check. The return still passes through the
            // finally block, so Release runs here too.
            if (prepared.Path is null)
            {
                Assert.False(prepared.HasAtlas);
                return;
            }

            Assert.True(prepared.HasAtlas, string.Join("; ", prepared.Warnings));
            Assert.Equal(UiFont.Codepoints().Length, prepared.Count);
            Assert.True(prepared.AtlasWidth > 0 && prepared.AtlasHeight > 0);
            Assert.True(prepared.AtlasMipmaps > 1);

            // The white block for shapes sits in the corner, clear of every glyph.
            var solid = Assert.NotNull(prepared.SolidTexel);
            // The block's texel lies two in from the right and bottom edges: in a 512 by 512 atlas
            // it would be (510, 510).
            Assert.Equal((prepared.AtlasWidth - 2f, prepared.AtlasHeight - 2f), (solid.X, solid.Y));
            for (var i = 0; i < prepared.Count; i++)
            {
                var (_, place) = prepared.Place(i);
                // A glyph overlaps only if it passes the block's left and top sides together, each
                // with one texel of margin; passing one of them is harmless.
                Assert.False(place.X + place.Width > solid.X - 1 && place.Y + place.Height > solid.Y - 1, $"glyph {i} overlaps the white block");
            }

            // Glyphs rasterised on different threads end up in codepoint order, each where it belongs.
            var codepoints = UiFont.Codepoints();
            for (var i = 0; i < prepared.Count; i++)
            {
                Assert.Equal(codepoints[i], prepared.Glyph(i).Codepoint);
            }

            // The position in the codepoint list serves as the glyph index, which the loop above
            // has just confirmed.
            var cyrillicA = Array.IndexOf(codepoints, 0x410);
            Assert.True(prepared.Glyph(cyrillicA).AtlasWidth > 0, "the Cyrillic A has no place in the atlas");
        }
        finally
        {
            prepared.Release(glyphsToo: true);
        }
    }

    [Fact]
    public void A_configured_file_that_is_no_font_falls_back_to_a_system_one_with_a_warning()
    {
        var path = Path.Combine(Path.GetTempPath(), $"notafont-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "not a font");
        try
        {
            var prepared = UiFont.Prepare(path);
            // Released before the assertions, so a failing one leaks nothing. Path and Warnings
            // are still read afterwards.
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
