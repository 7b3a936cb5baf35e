using Chalkline.Game.Content;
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
    public const string NotEnoughCoins = TextKeys.ShopNotEnoughCoins;
    public const string Hints = TextKeys.ShopHints;
    public const string AdCoins = TextKeys.ShopAdCoins;
    public const string AdCoinsNone = TextKeys.ShopAdCoinsNone;

    /// <summary>By a purchase or a claim refused because its count cannot go higher.</summary>
    public const string CountFull = TextKeys.ShopCountFull;

    /// <summary>An upgrade mark's caption, "1s" to "4s".</summary>
    public static string Seconds(int level) => "seconds." + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The shop's labels by slot of the label list; a slot shared by several labels is listed once.</summary>
    public static readonly (int Slot, string Key)[] Slots =
    [
        (2, Title),
        (14, BoostersTab),
        (15, CharactersTab),
        (21, Upgrade),
        (22, GameCatalog.Magnet.NameKey),
        (23, GameCatalog.Magnet.LineKey),
        (24, GameCatalog.Acceleration.NameKey),
        (25, GameCatalog.Acceleration.LineKey),
        (26, GameCatalog.Invisibility.NameKey),
        (27, GameCatalog.Invisibility.LineKey),
        (28, GameCatalog.Hack.NameKey),
        (29, GameCatalog.Hack.LineKey),
        (30, GameCatalog.Stun.NameKey),
        (31, GameCatalog.Stun.LineKey),
        (32, DailyBooster),
        (33, GetFree),
        (34, AlreadyReceived),
        (42, CharactersHeading),
        (43, GameCatalog.Tobin.NameKey),
        (44, GameCatalog.Tobin.StoryKey),
        (45, GameCatalog.Tobin.PowerKey),
        (46, GameCatalog.Krystal.NameKey),
        (47, GameCatalog.Krystal.StoryKey),
        (48, GameCatalog.Krystal.PowerKey),
        (49, GameCatalog.Jack.NameKey),
        (50, GameCatalog.Jack.StoryKey),
        (51, GameCatalog.Jack.PowerKey),
        (52, GameCatalog.Lucy.NameKey),
        (53, GameCatalog.Lucy.StoryKey),
        (54, GameCatalog.Lucy.PowerKey),
        (55, GameCatalog.Chan.NameKey),
        (56, GameCatalog.Chan.StoryKey),
        (57, GameCatalog.Chan.PowerKey),
        (58, GameCatalog.Johny.NameKey),
        (59, GameCatalog.Johny.StoryKey),
        (60, GameCatalog.Johny.PowerKey),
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
