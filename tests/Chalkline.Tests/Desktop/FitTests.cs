/*
 * Runs the game with --check-fit on a virtual display and reads its report of texts that overflow
 * their boxes. One test expects the shipped texts to fit; the other plants over-long Russian texts
 * and expects them to be reported, which shows that the check can fail. The display comes from the
 * class fixture and is shared, while the temporary folder belongs to a single test.
 */
namespace Chalkline.Tests.Desktop;

/// <summary>Every text of every screen and panel, in both languages, laid out with the game's font.</summary>
public sealed class FitTests : IClassFixture<SmokeDisplay>, IDisposable
{
    private readonly XvfbDisplay display;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("chalkline-fit-");

    public FitTests(SmokeDisplay fixture) => display = fixture.Display;

    /// <summary>
    /// Removes the folder alone; the display belongs to the fixture and must outlive this instance.
    /// </summary>
    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void Every_text_fits_its_box_on_every_screen_in_both_languages()
    {
        var run = ChalklineProcess.Run(dir.FullName, display.Display, ["--check-fit"]);

        Assert.True(run.Code == 0, run.Describe());
        // The leading space matters: without it "10 not fitting" would match as well.
        Assert.Contains(" 0 not fitting", run.Output, StringComparison.Ordinal);
        // Both languages at four sizes, the settings in each send state, both shop pages, the cards: far more than a handful of screens.
        Assert.Matches(@"fit: (\d{3,}) screens, (\d{4,}) labels", run.Output);
    }

    [Fact]
    public void An_over_long_text_on_the_character_page_is_reported_in_that_language_at_every_size()
    {
        var folder = dir.CreateSubdirectory("lang").FullName;
        // The game is pointed at a whole folder of texts, so the tables that stay unchanged have
        // to be copied too.
        foreach (var table in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "lang"), "*.json"))
        {
            File.Copy(table, Path.Combine(folder, Path.GetFileName(table)));
        }

        var russian = Path.Combine(folder, "ru.json");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(russian))!.AsObject();
        // Four copies of the story overflow in height, and the long coin text below overflows its
        // small label.
        json["character.lucy.story"] = string.Concat(Enumerable.Repeat(json["character.lucy.story"]!.GetValue<string>() + " ", 4));
        json["bonus.freeCoins"] = "Бесплатные монеты каждый день, только загляните сюда!";
        File.WriteAllText(russian, json.ToJsonString());

        // The folder is handed over as an environment variable of the child process, so the
        // shipped tables stay untouched.
        var run = ChalklineProcess.Run(dir.FullName, display.Display, ["--check-fit"],
            new Dictionary<string, string> { [Chalkline.Desktop.Modes.FitCheckMode.TextsVariable] = folder });

        Assert.True(run.Code == 1, run.Describe());
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The overflow has to show up at each of these window sizes. The coin text may be reported
        // as too wide or too tall, and either counts.
        foreach (var size in new[] { "540x960", "1280x720", "1920x1080", "2560x1080" })
        {
            Assert.Contains(lines, l => l.StartsWith(size + " ru shop characters: Story: taller than its rect", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith(size + " ru shop characters: FreeCoinsText: wider than its rect", StringComparison.Ordinal)
                || l.StartsWith(size + " ru shop characters: FreeCoinsText: taller than its rect", StringComparison.Ordinal));
        }

        // The planted texts are Russian only: the English pages still fit.
        Assert.DoesNotContain(lines, l => l.Contains(" en shop characters: ", StringComparison.Ordinal));
    }
}
