using Chalkline.Engine;
using Chalkline.Engine.Storage;

namespace Chalkline.Game.Content;

/// <summary>A stored whole number: its key and the value a missing key reads as.</summary>
public sealed record IntPref(string Name, int Default)
{
    public int Get() => PlayerPrefs.GetInt(Name, Default);

    /// <summary>Reads with another fallback than the key's own, where a caller needs one.</summary>
    public int Get(int fallback) => PlayerPrefs.GetInt(Name, fallback);

    public void Set(int value) => PlayerPrefs.SetInt(Name, value);

    public int Get(PreferenceStore store) => Required(store).GetInt(Name, Default);

    public void Set(PreferenceStore store, int value) => Required(store).SetInt(Name, value);

    internal static PreferenceStore Required(PreferenceStore store) => store ?? throw new ArgumentNullException(nameof(store));
}

/// <summary>A stored number with a fraction.</summary>
public sealed record FloatPref(string Name, float Default)
{
    public float Get() => PlayerPrefs.GetFloat(Name, Default);

    public void Set(float value) => PlayerPrefs.SetFloat(Name, value);

    public float Get(PreferenceStore store) => IntPref.Required(store).GetFloat(Name, Default);

    public void Set(PreferenceStore store, float value) => IntPref.Required(store).SetFloat(Name, value);
}

/// <summary>A stored text.</summary>
public sealed record TextPref(string Name, string Default)
{
    public string Get() => PlayerPrefs.GetString(Name, Default);

    /// <summary>Reads with another fallback than the key's own, where a caller needs one.</summary>
    public string Get(string fallback) => PlayerPrefs.GetString(Name, fallback);

    public void Set(string value) => PlayerPrefs.SetString(Name, value);

    public string Get(PreferenceStore store) => IntPref.Required(store).GetString(Name, Default);

    public void Set(PreferenceStore store, string value) => IntPref.Required(store).SetString(Name, value);
}

/// <summary>
/// Every preference the game keeps, with its type and default: every read and write goes through
/// these, so a misspelt key cannot silently read a default (docs/preferences.md has the table).
/// </summary>
public static class PrefKeys
{
    // Progress.
    public static readonly IntPref Level = new("Level", 0);
    public static readonly IntPref LastLevel = new("LastLevel", 0);
    public static readonly TextPref Complexity = new("Complexity", "1");

    // The level map: the last cell whose difficulty panel opened, the unlocked-difficulty record.
    public static readonly TextPref LevelClick = new("LevelClick", "");
    public static readonly TextPref ListComplexity = new("listComplexity", "");

    // Coins.
    public static readonly IntPref Money = new("Money", 0);
    public static readonly FloatPref ThriftBox = new("ThriftBox", 0f);

    // Boosters owned, and how many seconds each one lasts (the catalog's rows keep these keys).
    public static readonly IntPref Acceleration = GameCatalog.Acceleration.Count;
    public static readonly IntPref Magnet = GameCatalog.Magnet.Count;
    public static readonly IntPref Invisibility = GameCatalog.Invisibility.Count;
    public static readonly IntPref Hack = GameCatalog.Hack.Count;
    public static readonly IntPref Stun = GameCatalog.Stun.Count;
    public static readonly IntPref AccelerationDurations = GameCatalog.Acceleration.Durations;
    public static readonly IntPref MagnetDurations = GameCatalog.Magnet.Durations;
    public static readonly IntPref InvisibilityDurations = GameCatalog.Invisibility.Durations;
    public static readonly IntPref HackDurations = GameCatalog.Hack.Durations;
    public static readonly IntPref StunDurations = GameCatalog.Stun.Durations;

    // The character played and the settings.
    public static readonly IntPref Skin = new("Skin", 0);
    public static readonly IntPref Audio = new("Audio", 0);
    public static readonly IntPref Audio2 = new("Audio2", 0);

    // Presentation: 1 turns shakes, flashes and confetti off and shortens transitions.
    public static readonly IntPref ReduceMotion = new("ReduceMotion", 0);

    // The language: 1 English, 0 Russian; LngS 1 once the player chose it with the toggle.
    public static readonly IntPref Lng = new("Lng", 0);
    public static readonly IntPref LngS = new("LngS", 0);
    public static readonly TextPref Bonus = new("Bonus", "");

    // Upgrades, owned characters and the free bonuses' times (the shop writes them); the progress reset forgets them.
    public static readonly IntPref MagnetUp = GameCatalog.Magnet.UpgradeLevel;
    public static readonly IntPref AccelerationUp = GameCatalog.Acceleration.UpgradeLevel;
    public static readonly IntPref HackUp = GameCatalog.Hack.UpgradeLevel;
    public static readonly IntPref StunUp = GameCatalog.Stun.UpgradeLevel;
    public static readonly IntPref InvisibilityUp = GameCatalog.Invisibility.UpgradeLevel;
    public static readonly TextPref ListSkin = new("ListSkin", "");
    public static readonly TextPref BonusTimeMoney = new("BonusTimeMoney", "");
    public static readonly TextPref BonusTimeBooster = new("BonusTimeBooster", "");

    /// <summary>The best difficulty a level was won on, under the level's number ("1" to "50"); 0: never won.</summary>
    public static IntPref Best(int levelNumber) => new(levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);

    /// <summary>The best difficulty under a cell's number label, as the map reads it.</summary>
    public static IntPref Best(string levelNumber) => new(levelNumber ?? "", 0);

    /// <summary>The best difficulty a level of the player's own was won on, by its file's name; apart from the shipped levels' stars.</summary>
    public static IntPref OwnBest(string fileName) => new("own:" + (fileName ?? ""), 0);

    // The shop: the drawn free booster and the hint counter it shows.
    public static readonly IntPref Random = new("random", 1);

    // Advertisements and hints: the interstitial pacing and the daily hint allowance.
    public static readonly IntPref AdInt = new("AdInt", 0);
    public static readonly IntPref AdIntP = new("AdIntP", 0);
    public static readonly IntPref AdIntB = new("AdIntB", 0);
    public static readonly TextPref TimeAd = new("TimeAd", "");
    public static readonly IntPref InterstitialCount = new("int", 0);

    // The shop's coins for a video: a daily allowance on the hints' clock-safe rule.
    public static readonly IntPref AdCoinsUsed = new("AdCoins", 0);
    public static readonly TextPref TimeAdCoins = new("TimeAdCoins", "");

    // The desktop's settings: the window, the two volumes, the frame pacing, the text size and the
    // colours (DisplaySettings reads them within their ranges).
    public static readonly IntPref FullScreen = new("FullScreen", 0);
    public static readonly IntPref WindowX = new("WindowX", 0);
    public static readonly IntPref WindowY = new("WindowY", 0);
    public static readonly IntPref WindowWidth = new("WindowWidth", 0);
    public static readonly IntPref WindowHeight = new("WindowHeight", 0);
    public static readonly FloatPref MusicVolume = new("MusicVolume", 1f);
    public static readonly FloatPref SoundVolume = new("SoundVolume", 1f);
    public static readonly IntPref FrameCap = new("FrameCap", 0);
    public static readonly IntPref UiScale = new("UiScale", 100);
    public static readonly TextPref Colours = new("Colours", "normal");

    // Each booster's and character's own keys (count, durations, upgrade, owned flag) are on its row of the catalog.
}
