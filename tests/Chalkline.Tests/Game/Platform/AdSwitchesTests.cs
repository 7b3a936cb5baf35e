/*
 * Checks how AdSwitches.Read settles the ads mode and the analytics flag from an environment
 * variable, a settings-file value and a default. Each case feeds both sources, then compares the
 * two results and the number of warnings logged.
 */
using Chalkline.Engine.Platform;
using Chalkline.Game.Platform;

namespace Chalkline.Tests.Game.Platform;

public class AdSwitchesTests
{
    // variable ads, file ads, variable analytics, file analytics, expected mode, expected analytics, warnings
    public static TheoryData<string?, string?, string?, string?, AdsMode, bool, int> Cases => new()
    {
        { null, null, null, null, AdsMode.On, true, 0 },
        { "fail", null, "off", null, AdsMode.Fail, false, 0 },
        { " OFFLINE ", null, null, null, AdsMode.Offline, true, 0 },
        { null, "fail", null, "off", AdsMode.Fail, false, 0 },
        { "on", "fail", "on", "off", AdsMode.On, true, 0 },
        { "sometimes", null, "maybe", null, AdsMode.On, true, 2 },
        { null, "bogus", null, null, AdsMode.On, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_variable_wins_and_an_unknown_value_warns_once(string? ads, string? fileAds, string? analytics, string? fileAnalytics,
        AdsMode mode, bool analyticsOn, int warnings)
    {
        var log = new MemoryLog();
        // A null entry stands for a variable that is not set, and only then does the file value
        // count: "on" beats "fail" from the file. An unknown word falls back to the default with
        // one warning per switch, so "sometimes" with "maybe" gives two.
        var env = new Dictionary<string, string?> { [AdSwitches.AdsVariable] = ads, [AdSwitches.AnalyticsVariable] = analytics };
        var switches = AdSwitches.Read(name => env.GetValueOrDefault(name), fileAds, fileAnalytics, log);
        Assert.Equal(mode, switches.Ads);
        Assert.Equal(analyticsOn, switches.Analytics);
        Assert.Equal(warnings, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }
}
