namespace Chalkline.Tests.Desktop.Rendering;

/// <summary>The font atlas as drawn: its glyphs are white with their coverage as alpha, so around a letter the button shows through.</summary>
public sealed class GlyphAtlasScreenshotTests : IClassFixture<SmokeDisplay>, IDisposable
{
    private readonly XvfbDisplay display;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("chalkline-glyphs-");

    public GlyphAtlasScreenshotTests(SmokeDisplay fixture) => display = fixture.Display;

    public void Dispose() => dir.Delete(recursive: true);

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void A_caption_only_brightens_its_button_and_draws_white_strokes(string language)
    {
        var png = Path.Combine(dir.FullName, $"menu-{language}.png");
        var run = ChalklineProcess.Run(dir.FullName, display.Display,
            ["--scene", "Menu", "--lang", language, "--screenshot", png, "--frames", "10", "--data-dir", dir.CreateSubdirectory($"data-{language}").FullName]);
        Assert.True(run.Code == 0, run.Describe());
        var image = Png.Read(png);

        // Inside the Play button (x 95..445, y 530..625 at 540x960), clear of its rounded ends: a
        // glyph's blank texels drawn opaque would put dark boxes round the letters.
        var face = image.Pixel(112, 577);
        var white = 0;
        for (var y = 540; y < 615; y++)
        {
            for (var x = 112; x < 428; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                Assert.True(r >= face.R - 6 && g >= face.G - 6 && b >= face.B - 6, $"({x}, {y}) is ({r}, {g}, {b}), darker than the button's ({face.R}, {face.G}, {face.B})");
                white += r > 220 && g > 220 && b > 220 ? 1 : 0;
            }
        }

        Assert.True(white > 100, $"only {white} white pixels in the caption");
    }
}
