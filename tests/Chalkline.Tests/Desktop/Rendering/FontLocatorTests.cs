/*
 * Checks how a usable font file is chosen, from a configured path or by searching a folder. Each
 * test gets its own temporary folder, because xUnit creates a new instance per test and disposes
 * it afterwards. Touch fills the folder, then the locator is asked for a path and its warnings are
 * collected in a list. Tests that fall back to the system's fonts accept null, as a machine may
 * have none.
 */
using Chalkline.Desktop.Rendering;

namespace Chalkline.Tests.Desktop.Rendering;

public sealed class FontLocatorTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("chalkline-fonts-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// Makes the parent folders too. All files get the same four bytes, so within a test they
    /// differ only in name and folder.
    /// </summary>
    private string Touch(string relative)
    {
        var path = Path.Combine(dir.FullName, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [0, 1, 0, 0]);
        return path;
    }

    /// <summary>
    /// The second name shows that the extension is compared without regard to case.
    /// </summary>
    [Theory]
    [InlineData("game.ttf")]
    [InlineData("Game.OTF")]
    public void A_configured_font_that_exists_is_used_without_warnings(string name)
    {
        var path = Touch(name);
        var warnings = new List<string>();

        Assert.Equal(path, FontLocator.Find(path, warnings.Add));
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("missing.ttf", false, "not found")]
    [InlineData("collection.ttc", true, "not a .ttf or .otf")]
    [InlineData("bitmap.pcf.gz", true, "not a .ttf or .otf")]
    public void A_configured_font_that_cannot_be_used_is_warned_about_and_replaced(string name, bool create, string fragment)
    {
        var path = create ? Touch(name) : Path.Combine(dir.FullName, name);
        var warnings = new List<string>();

        var found = FontLocator.Find(path, warnings.Add);

        Assert.NotEqual(path, found);
        // One and the same warning must hold both the path and the reason.
        Assert.Contains(warnings, w => w.Contains(path, StringComparison.Ordinal) && w.Contains(fragment, StringComparison.Ordinal));
        Assert.True(found is null || FontLocator.IsUsableFontFile(found), found);
    }

    [Fact]
    public void Without_a_configured_font_only_loadable_files_come_back()
    {
        var warnings = new List<string>();

        var found = FontLocator.Find(null, warnings.Add);

        Assert.True(found is null || FontLocator.IsUsableFontFile(found), found);
    }

    /// <summary>
    /// Each other file fails on one point: bold, mono, serif or italic style, an unsupported
    /// extension, or, for OddFont, a name that does not mark it as a plain sans face.
    /// </summary>
    [Fact]
    public void The_folder_search_picks_the_plain_regular_sans_face()
    {
        Touch("dejavu/DejaVuSans-Bold.ttf");
        Touch("dejavu/DejaVuSansMono.ttf");
        Touch("dejavu/DejaVuSerif.ttf");
        Touch("noto/NotoSans-Italic.ttf");
        var wanted = Touch("noto/NotoSans-Regular.otf");
        Touch("misc/Collection.ttc");
        Touch("misc/NotoSans-Regular.pfb");
        Touch("misc/OddFont.ttf");

        Assert.Equal(wanted, FontLocator.FindInFolder(dir.FullName));
    }

    /// <summary>
    /// The style rules only rank the candidates: a bold, non-sans face two folders down still wins
    /// when it is the only loadable one.
    /// </summary>
    [Fact]
    public void The_folder_search_takes_any_loadable_face_when_no_sans_is_there()
    {
        Touch("a/readme.txt");
        var only = Touch("b/c/Handwriting-Bold.ttf");

        Assert.Equal(only, FontLocator.FindInFolder(dir.FullName));
    }

    [Fact]
    public void The_folder_search_finds_nothing_in_an_empty_or_missing_folder()
    {
        // The folder does hold files, but none with a loadable extension, which must count the
        // same as empty.
        Touch("x/fonts.dir");
        Touch("x/font.ttc");

        Assert.Null(FontLocator.FindInFolder(dir.FullName));
        Assert.Null(FontLocator.FindInFolder(Path.Combine(dir.FullName, "nope")));
    }
}
