/*
 * Builds the game around fakes: the fake advertisements go in with the game services, and a manual
 * clock and a fixed device id are placed in the world once it exists. A test first sets any
 * switches on Ads, then calls Win or Level, which store the preferences a scene reads at its start
 * before entering that scene. Both return the same object, so the set-up can be chained.
 */
using Chalkline.Engine;
using Chalkline.Engine.Platform;
using Chalkline.Game.Platform;
using Chalkline.Game.Services;

namespace Chalkline.Tests.Game.Services;

/// <summary>The game's scenes over a fake advertisement service and a manual clock.</summary>
internal sealed class AdsWorld
{
    /// <summary>
    /// Kept in ticks because the stored deadlines are tick counts written as text, which lets tests
    /// compare them exactly.
    /// </summary>
    public static readonly long Now = new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc).Ticks;

    public AdsWorld(IAnalytics? analytics = null, string deviceId = "abcdef0123")
    {
        Ads = new FakeAds();
        var services = new GameServices(GameWorld.ShippedLevels, GameWorld.ShippedTexts) { English = GameWorld.ShippedTexts, Russian = GameWorld.ShippedRussian }
            .WithAds(Ads, analytics, repeatable: true);
        Game = new GameWorld(services);
        Clock = new ManualClock(Now);
        World.Services.Clock = Clock;
        World.Services.DeviceId = new FixedDeviceId(deviceId);
    }

    public FakeAds Ads { get; }
    public GameWorld Game { get; }
    public ManualClock Clock { get; }
    public World World => Game.World;
    public Chalkline.Engine.Hosting.HeadlessHost Host => Game.Host;
    public MemoryLog Log => Game.Log;

    /// <summary>
    /// Looked up on every use, so it follows a change of scene; a copy held across LoadScene would
    /// refer to the old one.
    /// </summary>
    public AdsManager Manager => World.FindComponent<AdsManager>()!;

    public bool Shown(string name) => World.FindActive(name) is not null;

    /// <summary>The reward screen after winning the level of this number.</summary>
    public AdsWorld Win(int levelNumber, int interstitialCount)
    {
        // Written before LoadScene, since the manager reads the level and the count while the
        // scene starts.
        World.Prefs.SetInt("Level", levelNumber);
        World.Prefs.SetInt("int", interstitialCount);
        Host.LoadScene("GameWin");
        Host.Frame();
        return this;
    }

    /// <summary>The level screen with the allowance still running (its deadline half a day ahead).</summary>
    public AdsWorld Level(int levelNumber, int stock = 0, int used = 0, int block = 0, string? timeAd = "")
    {
        World.Prefs.SetInt("AdInt", stock);
        World.Prefs.SetInt("AdIntP", used);
        World.Prefs.SetInt("AdIntB", block);
        // Null removes the key, an empty text stores a deadline half a day after Now, and anything
        // else is stored as given, so a test can pass "abc" to try an unreadable value.
        if (timeAd is null)
        {
            World.Prefs.DeleteKey("TimeAd");
        }
        else
        {
            World.Prefs.SetString("TimeAd", timeAd.Length > 0 ? timeAd : (Now + (AdsManager.Day / 2)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Game.StartLevel(levelNumber, 1);
        Host.Frame();
        return this;
    }

    /// <summary>
    /// A missing key reads as 0, so tests that care about the difference ask HasKey.
    /// </summary>
    public int Pref(string key) => World.Prefs.GetInt(key, 0);
}
