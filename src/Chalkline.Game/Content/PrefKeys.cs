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

    // Boosters owned, and how many seconds each one lasts.
    public static readonly IntPref Acceleration = new("Acceleration", 0);
    public static readonly IntPref Magnet = new("Magnet", 0);
    public static readonly IntPref Invisibility = new("Invisibility", 0);
    public static readonly IntPref Hack = new("Hack", 0);
    public static readonly IntPref Stun = new("Stun", 0);
    public static readonly IntPref AccelerationDurations = new("AccelerationDurations", 1);
    public static readonly IntPref MagnetDurations = new("MagnetDurations", 1);
    public static readonly IntPref InvisibilityDurations = new("InvisibilityDurations", 1);
    public static readonly IntPref HackDurations = new("HackDurations", 1);
    public static readonly IntPref StunDurations = new("StunDurations", 1);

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
    public static readonly IntPref MagnetUp = new("MagnetUp", 1);
    public static readonly IntPref AccelerationUp = new("AccelerationUp", 1);
    public static readonly IntPref HackUp = new("HackUp", 1);
    public static readonly IntPref StunUp = new("StunUp", 1);
    public static readonly IntPref InvisibilityUp = new("InvisibilityUp", 1);
    public static readonly TextPref ListSkin = new("ListSkin", "");
    public static readonly TextPref BonusTimeMoney = new("BonusTimeMoney", "");
    public static readonly TextPref BonusTimeBooster = new("BonusTimeBooster", "");

    /// <summary>The best difficulty a level was won on, under the level's number ("1" to "50"); 0: never won.</summary>
    public static IntPref Best(int levelNumber) => new(levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);

    /// <summary>The best difficulty under a cell's number label, as the map reads it.</summary>
    public static IntPref Best(string levelNumber) => new(levelNumber ?? "", 0);

    // The shop: the drawn free booster and the hint counter it shows.
    public static readonly IntPref Random = new("random", 1);

    // Advertisements and hints: the interstitial pacing and the daily hint allowance.
    public static readonly IntPref AdInt = new("AdInt", 0);
    public static readonly IntPref AdIntP = new("AdIntP", 0);
    public static readonly IntPref AdIntB = new("AdIntB", 0);
    public static readonly TextPref TimeAd = new("TimeAd", "");
    public static readonly IntPref InterstitialCount = new("int", 0);

    /// <summary>The five booster kinds, which are also their count keys.</summary>
    public static IReadOnlyList<string> BoosterNames { get; } = ["Magnet", "Acceleration", "Invisibility", "Hack", "Stun"];

    /// <summary>The six characters in "Skin" order, which are also their owned-flag keys.</summary>
    public static IReadOnlyList<string> CharacterNames { get; } = ["Tobin", "Krystal", "Jack", "Lucy", "Chan", "Johny"];

    private static readonly Dictionary<string, IntPref> Counts = new()
    {
        ["Magnet"] = Magnet,
        ["Acceleration"] = Acceleration,
        ["Invisibility"] = Invisibility,
        ["Hack"] = Hack,
        ["Stun"] = Stun,
    };

    private static readonly Dictionary<string, IntPref> AllDurations = new()
    {
        ["Magnet"] = MagnetDurations,
        ["Acceleration"] = AccelerationDurations,
        ["Invisibility"] = InvisibilityDurations,
        ["Hack"] = HackDurations,
        ["Stun"] = StunDurations,
    };

    private static readonly Dictionary<string, IntPref> Upgrades = new()
    {
        ["Magnet"] = MagnetUp,
        ["Acceleration"] = AccelerationUp,
        ["Invisibility"] = InvisibilityUp,
        ["Hack"] = HackUp,
        ["Stun"] = StunUp,
    };

    private static readonly Dictionary<string, IntPref> UpgradePrices = BoosterNames.ToDictionary(static b => b, static b => new IntPref(b + "UpU", 0));
    private static readonly Dictionary<string, IntPref> CharacterDurations = BoosterNames.ToDictionary(static b => b, static b => new IntPref(b + "Duration", 1));
    private static readonly Dictionary<string, IntPref> OwnedFlags = CharacterNames.ToDictionary(static c => c, static c => new IntPref(c, 0));

    /// <summary>The count key of a booster, or null for a name that is none of the five.</summary>
    public static IntPref? Count(string booster) => Counts.GetValueOrDefault(booster);

    /// <summary>"MagnetDurations" and its siblings: the seconds a booster lasts in a level.</summary>
    public static IntPref Durations(string booster) => AllDurations[booster];

    /// <summary>"MagnetUp" and its siblings: the upgrade level bought in the shop (1 to 4).</summary>
    public static IntPref UpgradeLevel(string booster) => Upgrades[booster];

    /// <summary>"MagnetUpU" and its siblings: the price of the next upgrade level, written after each purchase.</summary>
    public static IntPref UpgradePrice(string booster) => UpgradePrices[booster];

    /// <summary>"MagnetDuration" and its siblings: the chosen character's durations.</summary>
    public static IntPref CharacterDuration(string booster) => CharacterDurations[booster];

    /// <summary>1 once the character is bought.</summary>
    public static IntPref Owned(string character) => OwnedFlags[character];
}
