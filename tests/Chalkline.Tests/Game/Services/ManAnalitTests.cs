/*
 * Follows the analytics component from the start of the menu to the lines the sink records. Each
 * test gives its own JsonLinesAnalytics to an AdsWorld, loads the menu and runs a few frames so
 * that the dependency check and the sending can happen. Flush has to come before MemoryLines is
 * read. The sink's enabled flag decides whether the check succeeds.
 */
using Chalkline.Engine.Platform;
using Chalkline.Game.Platform;

namespace Chalkline.Tests.Game.Services;

public class ManAnalitTests
{
    // "LastLevel" (null: missing), device id, the progress line's end, the user
    [Theory]
    [InlineData(null, "abcdef0123", "\"event\":\"level_1\",\"params\":{\"level_1\":0}}", "abcd")]
    [InlineData(4, "abcdef0123", "\"event\":\"level_5\",\"params\":{\"level_5\":4}}", "abcd")]
    [InlineData(4, "x9", "\"event\":\"level_5\",\"params\":{\"level_5\":4}}", "x9")]
    public void The_menu_start_sends_one_progress_event(int? lastLevel, string deviceId, string ending, string user)
    {
        using var sink = new JsonLinesAnalytics(null, enabled: true, new ManualClock(AdsWorld.Now), NullLog.Instance);
        var w = new AdsWorld(sink, deviceId);
        if (lastLevel is { } last)
        {
            w.World.Prefs.SetInt("LastLevel", last);
        }

        w.Host.LoadScene("Menu");
        w.Host.Frames(2);
        sink.Flush(TimeSpan.FromSeconds(5));
        var line = Assert.Single(sink.MemoryLines);
        // Only the end is compared, as it holds the event. A stored 4 gives the name "level_5"
        // with the value 4, and a missing key counts as 0, giving "level_1" with 0.
        Assert.EndsWith(ending, line, StringComparison.Ordinal);
        // The user is the first four characters of the device id, "abcd" from "abcdef0123"; a
        // shorter id such as "x9" is used whole.
        Assert.Contains($"\"user\":\"{user}\",\"visit\":1,", line, StringComparison.Ordinal);
        string[] steps = ["Enabling data collection.", "Set user properties.", "Logging a progress event."];
        // Filtering to the three messages ignores other log lines but still fails on a wrong
        // order, a gap or a repeat.
        Assert.Equal(steps, w.Log.Entries.Select(e => e.Message).Where(steps.Contains));
    }

    [Fact]
    public void A_failed_check_logs_one_error_and_sends_nothing()
    {
        using var sink = new JsonLinesAnalytics(null, enabled: false, new ManualClock(AdsWorld.Now), NullLog.Instance);
        var w = new AdsWorld(sink);
        w.Host.LoadScene("Menu");
        w.Host.Frames(3);
        sink.Flush(TimeSpan.FromSeconds(5));
        Assert.Empty(sink.MemoryLines);
        var error = Assert.Single(w.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("Could not resolve all analytics dependencies: Disabled", error.Message);
        // This step follows a successful check, so its absence shows that the start-up stopped at
        // the error.
        Assert.DoesNotContain(w.Log.Entries, e => e.Message == "Set user properties.");
    }

    [Fact]
    public void The_level_up_event_carries_its_three_parameters_in_order()
    {
        using var sink = new JsonLinesAnalytics(null, enabled: true, new ManualClock(AdsWorld.Now), NullLog.Instance);
        var w = new AdsWorld(sink);
        w.Host.LoadScene("Menu");
        w.Host.Frames(2);
        w.World.FindComponent<Chalkline.Game.Services.ManAnalit>()!.AnalyticsLevelUp();
        sink.Flush(TimeSpan.FromSeconds(5));
        // The last line is taken because the menu's progress event comes first. The long fraction
        // is 3.14 held as a float and widened to double, so changing the parameter's type would
        // change this text.
        Assert.EndsWith("\"event\":\"level_up\",\"params\":{\"level\":5,\"character\":\"mrspoon\",\"hit_accuracy\":3.140000104904175}}", sink.MemoryLines[^1],
            StringComparison.Ordinal);
    }
}
