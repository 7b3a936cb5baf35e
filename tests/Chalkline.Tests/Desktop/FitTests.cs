namespace Chalkline.Tests.Desktop;

/// <summary>Every text of every screen and panel, in both languages, laid out with the game's font.</summary>
public sealed class FitTests : IClassFixture<SmokeDisplay>, IDisposable
{
    private readonly XvfbDisplay display;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("chalkline-fit-");

    public FitTests(SmokeDisplay fixture) => display = fixture.Display;

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void Every_text_fits_its_box_on_every_screen_in_both_languages()
    {
        var run = ChalklineProcess.Run(dir.FullName, display.Display, ["--check-fit"]);

        Assert.True(run.Code == 0, run.Describe());
        Assert.Contains(" 0 not fitting", run.Output, StringComparison.Ordinal);
        // Both languages, the settings in each send state, the four scenes: far more than a handful of screens.
        Assert.Matches(@"fit: (\d{2,}) screens, (\d{3,}) labels", run.Output);
    }
}
