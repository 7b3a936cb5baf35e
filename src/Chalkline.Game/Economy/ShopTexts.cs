using Chalkline.Game.Ui;

namespace Chalkline.Game.Economy;

/// <summary>
/// The keys of the shop's texts. <see cref="Slots"/> keeps the shop's labels in the order of the
/// game's label list, so a language table can be checked against it row by row.
/// </summary>
public static class ShopTexts
{
    public const string Title = TextKeys.ShopTitle;
    public const string BoostersTab = TextKeys.ShopBoosters;
    public const string CharactersTab = TextKeys.ShopCharacters;
    public const string Upgrade = TextKeys.ShopUpgrade;
    public const string DailyBooster = TextKeys.BonusDailyBooster;
    public const string GetFree = TextKeys.BonusGetFree;
    public const string AlreadyReceived = TextKeys.BonusReceived;
    public const string CharactersHeading = TextKeys.ShopCharacters;
    public const string DailyAward = TextKeys.BonusDailyAward;
    public const string FreeCoins = TextKeys.BonusFreeCoins;
    public const string Select = TextKeys.ShopSelect;
    public const string Selected = TextKeys.ShopSelected;
    public const string Back = TextKeys.ShopBack;
    public const string Buy = TextKeys.ShopBuy;
    public const string NotEnoughCoins = "shop.not_enough_coins";
    public const string Hints = "shop.hints";
    public const string AdCoins = "shop.ad_coins";
    public const string AdCoinsNone = "shop.ad_coins_none";

    /// <summary>A booster's name on its row ("Magnet", "Barrier hack", …).</summary>
    public static string BoosterName(string booster) => "booster." + booster.ToLowerInvariant();

    /// <summary>A booster's line on its row ("Stuns a guard for a few seconds.", …).</summary>
    public static string BoosterLine(string booster) => BoosterName(booster) + ".about";

    public static string CharacterName(string character) => "character." + character.ToLowerInvariant() + ".name";

    public static string CharacterStory(string character) => "character." + character.ToLowerInvariant() + ".story";

    public static string CharacterPower(string character) => "character." + character.ToLowerInvariant() + ".power";

    /// <summary>An upgrade mark's caption, "1s" to "4s".</summary>
    public static string Seconds(int level) => "seconds." + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The shop's labels by slot of the label list; a slot shared by several labels is listed once.</summary>
    public static readonly (int Slot, string Key)[] Slots =
    [
        (2, Title),
        (14, BoostersTab),
        (15, CharactersTab),
        (21, Upgrade),
        (22, BoosterName("Magnet")),
        (23, BoosterLine("Magnet")),
        (24, BoosterName("Acceleration")),
        (25, BoosterLine("Acceleration")),
        (26, BoosterName("Invisibility")),
        (27, BoosterLine("Invisibility")),
        (28, BoosterName("Hack")),
        (29, BoosterLine("Hack")),
        (30, BoosterName("Stun")),
        (31, BoosterLine("Stun")),
        (32, DailyBooster),
        (33, GetFree),
        (34, AlreadyReceived),
        (42, CharactersHeading),
        (43, CharacterName("Tobin")),
        (44, CharacterStory("Tobin")),
        (45, CharacterPower("Tobin")),
        (46, CharacterName("Krystal")),
        (47, CharacterStory("Krystal")),
        (48, CharacterPower("Krystal")),
        (49, CharacterName("Jack")),
        (50, CharacterStory("Jack")),
        (51, CharacterPower("Jack")),
        (52, CharacterName("Lucy")),
        (53, CharacterStory("Lucy")),
        (54, CharacterPower("Lucy")),
        (55, CharacterName("Chan")),
        (56, CharacterStory("Chan")),
        (57, CharacterPower("Chan")),
        (58, CharacterName("Johny")),
        (59, CharacterStory("Johny")),
        (60, CharacterPower("Johny")),
        (61, DailyAward),
        (62, GetFree),
        (63, AlreadyReceived),
        (66, FreeCoins),
        (67, Select),
        (73, Selected),
        (80, Back),
        (86, Buy),
        (88, Seconds(1)),
        (89, Seconds(2)),
        (90, Seconds(3)),
        (91, Seconds(4)),
    ];
}
