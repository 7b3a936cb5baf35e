namespace Chalkline.Tests.Desktop.Rendering;

/// <summary>The text size setting as drawn: labels grow with it where their boxes have room, and never spill out of them.</summary>
public sealed class TextSizeScreenshotTests : IClassFixture<SmokeDisplay>, IDisposable
{
    private readonly XvfbDisplay display;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("chalkline-textsize-");

    public TextSizeScreenshotTests(SmokeDisplay fixture) => display = fixture.Display;

    public void Dispose() => dir.Delete(recursive: true);

    private Png Menu(int percent)
    {
        var data = Directory.CreateDirectory(Path.Combine(dir.FullName, $"data{percent}")).FullName;
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"version\":1,\"values\":{{\"UiScale\":{{\"type\":\"int\",\"value\":{percent}}}}}}}");
        var png = Path.Combine(dir.FullName, $"menu{percent}.png");
        var run = ChalklineProcess.Run(dir.FullName, display.Display, ["--scene", "Menu", "--screenshot", png, "--frames", "10", "--data-dir", data]);
        Assert.True(run.Code == 0, run.Describe());
        return Png.Read(png);
    }

    // The caption's white pixels across the PLAY GAME button (x 95..445, y 530..625 at 540x960): their span and how many.
    private static (int Left, int Right, int Count) Caption(Png image)
    {
        int left = int.MaxValue, right = -1, count = 0;
        for (var y = 535; y < 620; y++)
        {
            for (var x = 100; x < 440; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (r > 200 && g > 200 && b > 200)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    count++;
                }
            }
        }

        return (left, right, count);
    }

    [Fact]
    public void A_larger_text_size_draws_a_caption_larger_inside_its_button_and_a_smaller_one_smaller()
    {
        var normal = Caption(Menu(100));
        var large = Caption(Menu(150));
        var small = Caption(Menu(90));

        Assert.True(large.Count > normal.Count * 1.6, $"150 %: {large}, 100 %: {normal}");
        Assert.True(large.Right - large.Left > normal.Right - normal.Left, $"150 %: {large}, 100 %: {normal}");
        Assert.True(small.Count < normal.Count, $"90 %: {small}, 100 %: {normal}");

        // Still inside the button, clear of its rounded ends.
        Assert.True(large.Left > 110 && large.Right < 430, $"150 %: {large}");
    }
}
