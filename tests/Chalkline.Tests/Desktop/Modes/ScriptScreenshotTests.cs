/*
 * Plays the same purchase in two runs on the test display, one saving its picture as soon as the
 * script ends and one after a further 1.5 s, and compares the pixels. If the early picture caught
 * a number still counting, the two would differ.
 */
namespace Chalkline.Tests.Desktop.Modes;

/// <summary>A script's screenshot shows the numbers its labels hold, not a count on its way.</summary>
public sealed class ScriptScreenshotTests : IClassFixture<SmokeDisplay>, IDisposable
{
    private readonly XvfbDisplay display;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("chalkline-scriptshot-");

    public ScriptScreenshotTests(SmokeDisplay fixture) => display = fixture.Display;

    public void Dispose() => dir.Delete(recursive: true);

    private Png Shot(string name, string script)
    {
        // Each shot gets its own data folder holding 1000 coins, so the first purchase cannot
        // lower the balance the second run starts with.
        var data = Directory.CreateDirectory(Path.Combine(dir.FullName, name)).FullName;
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"version\":1,\"values\":{\"Money\":{\"type\":\"int\",\"value\":1000}}}");
        var file = Path.Combine(dir.FullName, name + ".script");
        File.WriteAllText(file, script);
        var png = Path.Combine(dir.FullName, name + ".png");
        var run = ChalklineProcess.Run(dir.FullName, display.Display, ["--script", file, "--screenshot", png, "--data-dir", data]);
        Assert.True(run.Code == 0, run.Describe());
        return Png.Read(png);
    }

    [Fact]
    public void A_screenshot_right_after_a_purchase_waits_for_the_balance_and_the_bought_booster_to_settle()
    {
        // The balance goes from 1000 to 950, and the timeout of 0 requires the label's text to be
        // there at once.
        const string buy = "expect-scene Menu\npress Shop\nwait 0.4\npress BuyMagnet\nexpect-text ShopWindow/Coins ^950$ 0\n";
        var atOnce = Shot("at-once", buy);
        var later = Shot("later", buy + "wait 1.5\n");

        // The shop's header and first rows (the balance, the magnet's badge) at 540x960.
        var differing = 0;
        // Only this area of 500 by 375 pixels is compared; the rest of the picture may differ.
        for (var y = 45; y < 420; y++)
        {
            for (var x = 20; x < 520; x++)
            {
                differing += atOnce.Pixel(x, y) == later.Pixel(x, y) ? 0 : 1;
            }
        }

        Assert.Equal(0, differing);
    }
}
