/*
 * Creates the shop's objects in code and attaches the components that later do the buying,
 * claiming and choosing. Build makes the controller first, because the page helpers read the
 * catalog from it and store on it the objects it works with. Each page is a scroll view whose
 * content height is worked out from the catalog's counts, and its boxes carry Buy or GetBonus
 * components run by button presses. The window is hidden as the last step. AdCoinsShow then works
 * alone: it reads the day's count when enabled and after a video, asks for readiness in every
 * Update, and pays through a callback set here.
 */
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Boosting;
using Chalkline.Game.Content;
using Chalkline.Game.Platform;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Economy;

/// <summary>
/// Builds the shop: a controller object shown from scene start ("ShopControl") and the window
/// ("ShopWindow", hidden) over a shade that takes every touch. The window has the coins and the
/// piggy bank at the top, the two tabs, the booster page and the character page ("PageSkins" under
/// "Main"), and one "Back".
/// </summary>
public static class ShopPanel
{
    public const string WindowName = "ShopWindow";

    private const float CardX = 30f;
    private const float CardY = 70f;
    private const float CardWidth = 1020f;
    private const float CardHeight = 1780f;
    private const float PageX = 30f;
    private const float PageY = 330f;
    /// <summary>
    /// 1020 less 30 on both sides gives 960. The tabs, the rows and the right-aligned buttons all
    /// derive from this width, while many label offsets are plain numbers fitted to it.
    /// </summary>
    private const float PageWidth = CardWidth - (2 * PageX);
    /// <summary>
    /// The page spans 330 to 1570 on the card. The tabs above end at 190 + 110 = 300 and "Back"
    /// starts at 1780 - 170 = 1610, so a taller page runs into the button.
    /// </summary>
    private const float PageHeight = 1240f;
    /// <summary>
    /// Must hold the lowest thing in a booster row, the upgrade button's refusal line: 370 + 104 +
    /// 4 + 52 = 530.
    /// </summary>
    private const float RowHeight = 540f;
    private const float CardGap = 20f;
    /// <summary>
    /// Must hold the refusal line under the purchase button, which sits 180 above the card's bottom
    /// edge: 970 + 100 + 4 + 52 = 1126.
    /// </summary>
    private const float SkinCardHeight = 1150f;

    private static readonly Color Shade = Palette.ShopShade;
    private static readonly Color Row = Palette.ShopRow;
    private static readonly Color Badge = Palette.BoosterBadge;
    private static readonly Color MarkOff = Palette.ShopMarkOff;
    private static readonly Color MarkOn = Palette.ShopMarkOn;
    private static readonly Color Refused = Palette.ShopRefused;
    private static readonly Color Power = Palette.ShopPower;
    private static readonly Color Cover = Palette.ShopCover;

    /// <summary>
    /// Builds the shop of a catalog's boosters and characters (the shipped ones unless given);
    /// <paramref name="inLevel"/> for the level's shop, which stops game time while open.
    /// </summary>
    public static ShopController Build(World world, Texts texts, Transform canvas, IRewardedAds? ads = null, bool inLevel = false, GameCatalog? catalog = null,
        int adCoinsPerDay = AdCoinsAllowance.DefaultPerDay)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(canvas);
        // The controller gets its own object beside the window, not inside it, so hiding the
        // window does not deactivate the controller.
        var controlObject = world.CreateObject("ShopControl", canvas);
        controlObject.AddComponent<RectTransform>().SetRect(0, 0, 0, 0);
        var shop = controlObject.AddComponent<ShopController>();
        shop.PausesGame = inLevel;
        // The opposite of PausesGame: the level's shop pauses and does not recompute at start, and
        // the other shop does the reverse.
        shop.RecomputeAtStart = !inLevel;
        // Must be set before the pages are built, since the helpers below take the catalog from
        // the controller and not from a parameter.
        shop.Catalog = catalog ?? GameCatalog.Shipped;

        var shade = UiKit.Fill(world, canvas, WindowName, Shade);
        shade.BlocksPointer = true;
        // The window is the shade, with the card as its child, so switching this one object shows
        // or hides both.
        shop.Shop = shade.GameObject;
        var card = UiKit.Panel(world, shade.Transform, "ShopCard", CardX, CardY, CardWidth, CardHeight, Palette.Panel, 56f);
        card.BlocksPointer = true;
        var c = card.Transform;

        UiKit.Label(world, texts, c, "ShopTitle", ShopTexts.Title, 40, 30, 380, 120, 84f, Palette.TextLight, TextAlignment.Left);
        UiKit.Icon(world, c, "CoinIcon", "coin", 440, 52, 76, Palette.Coin);
        // Made before the pages because DailyAward copies this reference into its claim component.
        // Building the pages first would hand it an unset field.
        shop.Money = UiKit.Value(world, c, "Coins", "0", 526, 40, 210, 100, 60f, Palette.TextLight, TextAlignment.Left);
        UiKit.Icon(world, c, "PiggyIcon", "piggy", 750, 50, 80, Palette.ShopPiggy);
        shop.ThriftBox = UiKit.Value(world, c, "Piggy", "0", 840, 40, 160, 100, 60f, Palette.TextLight, TextAlignment.Left);
        // A large balance shrinks rather than breaks over two lines.
        shop.Money.GameObject.AddComponent<NumberFit>();
        shop.ThriftBox.GameObject.AddComponent<NumberFit>();
        shop.Money.Counting = true;
        shop.ThriftBox.Counting = true;

        shop.BoosterHeader = Tab(world, texts, c, "BoosterHeader", ShopTexts.BoostersTab, PageX, shop.PageBoostersEnable);
        // The second tab starts at 30 + 480 + 10 = 520. The first is 470 wide and ends at 500,
        // which leaves a gap of 20, and the second ends at 990, level with the page's right edge.
        shop.SkinHeader = Tab(world, texts, c, "SkinHeader", ShopTexts.CharactersTab, PageX + (PageWidth / 2f) + 10, shop.PageSkinsEnabled);

        var main = UiKit.Area(world, c, "Main", PageX, PageY, PageWidth, PageHeight);
        shop.PageBoosters = BoosterPage(world, texts, main.Transform, shop, ads, inLevel, adCoinsPerDay);
        shop.PageSkins = SkinPage(world, texts, main.Transform, shop);
        // Both pages fill the same area, so only one may be active. A new shop starts on the
        // boosters.
        shop.PageSkins.SetActive(false);

        UiKit.Button(world, texts, c, "Back", ShopTexts.Back, 260, CardHeight - 170, CardWidth - 520, 130, Palette.ButtonQuiet, shop.ShopDisable, 60f);
        shade.GameObject.SetActive(false);
        return shop;
    }

    private static Image Tab(World world, Texts texts, Transform card, string name, string key, float x, Action onPress)
    {
        // Both tabs are made in the inactive colour. The returned image is kept on the controller
        // so the open page's tab can be told apart later.
        var tab = UiKit.Panel(world, card, name, x, 190, (PageWidth / 2f) - 10, 110, Palette.ShopTabInactive, 36f);
        tab.GameObject.AddComponent<Button>().AddListener(onPress);
        UiKit.Label(world, texts, tab.Transform, "Text", key, 0, 0, (PageWidth / 2f) - 10, 110, 54f, Palette.TextDark);
        return tab;
    }

    /// <summary>
    /// Makes a fixed view of page size with a child content of the given height, and returns the
    /// content. Callers reach the view as the content's parent, and that view is the object to
    /// switch when a page is shown or hidden.
    /// </summary>
    private static Transform Scroll(World world, Transform main, string name, float contentHeight)
    {
        var view = UiKit.Area(world, main, name, 0, 0, PageWidth, PageHeight);
        var scroll = view.AddComponent<ScrollRect>();
        var content = world.CreateObject(name + "Content", view.Transform).AddComponent<RectTransform>().SetRect(0, 0, PageWidth, contentHeight);
        scroll.Content = content;
        return content.Transform;
    }

    // ----- boosters -----

    private static GameObject BoosterPage(World world, Texts texts, Transform main, ShopController shop, IRewardedAds? ads, bool inLevel,
        int adCoinsPerDay)
    {
        const float dailyHeight = 250f;
        // In a level the hint row also holds the offer of a hint for a video, under its caption.
        var hintsHeight = inLevel ? 280f : 150f;
        var rowsTop = dailyHeight + CardGap;
        var boosters = shop.Catalog.Boosters;
        // With five boosters this is 270 + 5 * 560 = 3070. Each row brings its own gap, so the
        // hints row needs no extra one.
        var hintsTop = rowsTop + (boosters.Count * (RowHeight + CardGap));
        // The final 140 is the advertisement button's 120 plus 20 of space below it. With five
        // boosters outside a level the content is 3070 + 150 + 20 + 140 = 3380 high.
        var content = Scroll(world, main, "PageBoosters", hintsTop + hintsHeight + CardGap + 140);
        var page = content.Parent!.GameObject;

        var rows = UiKit.Area(world, content, "Rows", 0, 0, PageWidth, hintsTop);
        var bay = page.AddComponent<updatebay>();
        // One entry per booster, in catalog order. The entries are still null when the array is
        // bound on the next line, and the loop further down fills them as the rows are made, so
        // the order of the two must match.
        var counts = new Text?[boosters.Count];
        bay.Bind(shop.Catalog, counts);
        shop.Counts = bay;
        var claim = DailyBooster(world, texts, rows.Transform, shop, dailyHeight);
        claim.Rows = rows.Transform;
        claim.Counts = bay;

        // Shares its index with the catalog's boosters and with the counts, so entry i is the row
        // object of booster i.
        var shown = new GameObject[boosters.Count];
        for (var i = 0; i < boosters.Count; i++)
        {
            counts[i] = BoosterRow(world, texts, rows.Transform, shop, boosters[i], rowsTop + (i * (RowHeight + CardGap)), out shown[i]);
        }

        claim.BonusInShop = shown;
        // The hints row and the advertisement button go on the content, not on "Rows", which holds
        // only the daily box and the booster rows.
        HintsRow(world, texts, content, shop, hintsTop, hintsHeight);
        AdCoins(world, texts, content, shop, ads, hintsTop + hintsHeight + CardGap, adCoinsPerDay);
        return page;
    }

    private static GetBonus DailyBooster(World world, Texts texts, Transform rows, ShopController shop, float height)
    {
        var box = UiKit.Panel(world, rows, "DailyBooster", 0, 0, PageWidth, height, Row, 40f);
        var b = box.Transform;
        UiKit.Panel(world, b, "BonusIconBack", 30, 40, 170, 170, Palette.PanelDark, 40f);
        var picture = UiKit.Icon(world, b, "BonusIcon", "gift", 55, 65, 120, Palette.TextLight);
        UiKit.Label(world, texts, b, "DailyBoosterText", ShopTexts.DailyBooster, 230, 24, PageWidth - 260, 80, 52f, Palette.TextLight, TextAlignment.Left);
        var draw = box.GameObject.AddComponent<GenerateRandomBonus>();
        draw.Catalog = shop.Catalog;
        draw.ImageBooster = picture;
        // One icon per booster in catalog order, so an index into this list is also an index into
        // the catalog's boosters. Keep the order if the list is ever filtered.
        draw.SpriteBoosters = [.. shop.Catalog.Boosters.Select(static b => b.Icon)];
        shop.BonusPicture = draw;

        var claim = box.GameObject.AddComponent<GetBonus>();
        claim.Catalog = shop.Catalog;
        (shop.AlreadyGetBooster, claim.Refused) = ClaimControls(world, texts, b, shop, "GetFreeBooster", "AlreadyGetBooster", 120, height, () => claim.GetBooster());
        claim.AlreadyGet = shop.AlreadyGetBooster;
        return claim;
    }

    /// <summary>
    /// A box's "Get free" button with the line it shows beside it when the grant cannot go higher,
    /// and, over the whole box, the cover shown once the bonus is taken.
    /// </summary>
    private static (GameObject Cover, Action Refused) ClaimControls(World world, Texts texts, Transform box, ShopController shop, string buttonName,
        string coverName, float y, float height, Action claim)
    {
        // The old refusal is cleared before the claim runs. In the other order, a refusal raised
        // by this very claim would be cleared again at once.
        UiKit.Button(world, texts, box, buttonName, ShopTexts.GetFree, 230, y, 460, 100, Palette.ButtonGo, () =>
        {
            shop.ClearRefusal();
            claim();
        }, 46f);
        var full = UiKit.Label(world, texts, box, "CountFull", ShopTexts.CountFull, 710, y, PageWidth - 730, 100, 44f, Refused, TextAlignment.Left);
        full.Wrap = true;
        full.GameObject.SetActive(false);
        // The cover is made last so that it lies over the button and the line made before it. The
        // second value shows this box's own line through the controller; the claim component keeps
        // it to call when it refuses.
        return (CoverOver(world, texts, box, coverName, PageWidth, height), () => shop.ShowRefusal(full.GameObject));
    }

    private static GameObject CoverOver(World world, Texts texts, Transform box, string name, float width, float height)
    {
        var cover = UiKit.Panel(world, box, name, 0, 0, width, height, Cover, 40f);
        // Stops touches from reaching the claim button underneath, so a bonus already taken cannot
        // be pressed again through the cover.
        cover.BlocksPointer = true;
        UiKit.Icon(world, cover.Transform, "Check", "check", 40, (height - 110) / 2f, 110, Palette.Escaped);
        var line = UiKit.Label(world, texts, cover.Transform, "Text", ShopTexts.AlreadyReceived, 170, 0, width - 200, height, 46f, Palette.TextLight);
        line.Wrap = true;
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    private static Text BoosterRow(World world, Texts texts, Transform rows, ShopController shop, BoosterKind booster, float y, out GameObject shown)
    {
        var name = booster.Name;
        var row = UiKit.Panel(world, rows, name, 0, y, PageWidth, RowHeight, Row, 40f);
        shown = row.GameObject;
        var r = row.Transform;
        UiKit.Panel(world, r, "IconBack", 24, 24, 130, 130, Palette.PanelDark, 32f);
        UiKit.Icon(world, r, "Icon", booster.Icon, 44, 44, 90, Palette.TextLight);
        var badge = UiKit.Panel(world, r, "Badge", 104, 110, 80, 56, Badge, 28f);
        var count = UiKit.Value(world, badge.Transform, "Count", "0", 0, 0, 80, 56, 38f, Palette.TextDark);
        // A large count shrinks rather than breaks over several lines in the small badge.
        count.GameObject.AddComponent<NumberFit>();
        count.Counting = true;
        UiKit.Label(world, texts, r, "Name", booster.NameKey, 190, 18, 430, 136, 48f, Palette.TextLight, TextAlignment.Left).Wrap = true;
        // The line runs the width of the row, under the icon and the price, so it reads at full size in either language.
        var line = UiKit.Label(world, texts, r, "Line", booster.LineKey, 24, 224, PageWidth - 48, 110, 44f, Palette.TextMuted, TextAlignment.TopLeft);
        line.Wrap = true;
        var says = line.GameObject.AddComponent<BoosterLine>();
        says.Booster = booster;
        says.Catalog = shop.Catalog;

        // The button starts at 960 - 324 = 636, leaving 24 to its right. Its refusal line runs
        // from 168 to 220, just above the description that starts at 224, so a higher button or
        // line would overlap it.
        var buy = PriceButton(world, texts, r, shop, "Buy" + name, PageWidth - 324, 24, Palette.ButtonGo, 140);
        // The same count text is returned to BoosterPage for the shared counts, so a purchase here
        // and the page's counts component work on one label.
        buy.BindBooster(name, count);
        buy.Slot = badge.Transform;
        buy.SlotIcon = booster.Icon;
        buy.GetComponent<Button>()!.AddListener(buy.GetAbility);

        UiKit.Label(world, texts, r, "Upgrade", ShopTexts.Upgrade, 24, 344, 480, 56, 44f, Palette.TextMuted, TextAlignment.Left);
        // Sized for four marks, each 94 wide with a gap of 10: 4 * 104 = 416. The marks come from
        // HighestLevel but this width does not, so a higher limit needs a wider strip, and the
        // upgrade button already starts at 636.
        var strip = UiKit.Area(world, r, "UpgradeStrip", 24, 410, 4 * 104, 80);
        for (var level = 1; level <= BoosterKind.HighestLevel; level++)
        {
            // Names run "1s", "2s" and so on, and level 3 sits at 2 * 104 = 208. The lit panel is
            // a hidden child under the caption, so lighting a mark means activating that child and
            // leaves the text readable.
            var mark = UiKit.Panel(world, strip.Transform, level + "s", (level - 1) * 104, 0, 94, 80, MarkOff, 20f);
            UiKit.Panel(world, mark.Transform, "Lit", 0, 0, 94, 80, MarkOn, 20f).GameObject.SetActive(false);
            UiKit.Label(world, texts, mark.Transform, "Text", ShopTexts.Seconds(level), 0, 0, 94, 80, 38f, Palette.TextDark);
        }

        var upgrade = PriceButton(world, texts, r, shop, "Upgrade" + name, PageWidth - 324, 370, Palette.ButtonCalm, 104);
        upgrade.BindUpgrade(booster.UpgradeLevel.Name, strip.Transform);
        upgrade.Slot = strip.Transform;
        upgrade.SlotIcon = booster.Icon;
        upgrade.GetComponent<Button>()!.AddListener(upgrade.GetUpgrade);
        return count;
    }

    /// <summary>A button showing a price with a coin, its "Not enough coins" line just below it.</summary>
    private static Buy PriceButton(World world, Texts texts, Transform parent, ShopController shop, string name, float x, float y, Color color, float height)
    {
        const float width = 300f;
        var face = UiKit.Panel(world, parent, name, x, y, width, height, color, UiKit.ButtonRadius);
        face.Outline = Palette.Outline;
        face.GameObject.AddComponent<Button>();
        var item = face.GameObject.AddComponent<Buy>();
        item.Window = shop;
        item.Catalog = shop.Catalog;
        // The coin is 64 unless the button is lower than 94, when it keeps 15 free above and
        // below. The price then starts at 40 + 64 = 104 and is 176 wide, ending 20 before the
        // button's edge.
        var coin = Math.Min(64f, height - 30f);
        UiKit.Icon(world, face.Transform, "Coin", "coin", 34, (height - coin) / 2f, coin, Palette.Coin);
        item.Price = UiKit.Value(world, face.Transform, "Price", "", 40 + coin, 0, width - 60 - coin, height, 50f, Palette.TextLight);
        // Both refusal lines share one place under the button, begin 200 to its left and align
        // right, which gives long translations 500 of width. They are children of the row, and a
        // booster row holds two pairs with the same names, so reach them through the Buy fields
        // and not by name.
        item.Refusal = RefusalLine(world, texts, parent, "NotEnoughCoins", ShopTexts.NotEnoughCoins, x - 200, y + height, width + 200);
        item.Full = RefusalLine(world, texts, parent, "CountFull", ShopTexts.CountFull, x - 200, y + height, width + 200);
        return item;
    }

    private static GameObject RefusalLine(World world, Texts texts, Transform parent, string name, string key, float x, float y, float width)
    {
        var line = UiKit.Label(world, texts, parent, name, key, x, y + 4, width, 52, 44f, Refused, TextAlignment.Right);
        line.GameObject.SetActive(false);
        return line.GameObject;
    }

    private static void HintsRow(World world, Texts texts, Transform content, ShopController shop, float y, float height)
    {
        var row = UiKit.Panel(world, content, "Hints", 0, y, PageWidth, height, Row, 40f);
        UiKit.Icon(world, row.Transform, "Icon", "hint", 40, 25, 100, Palette.TextLight);
        // Caption, icon and badge keep to the top 150 whatever the row's height. In a level this
        // leaves the lower 130 of the 280 free.
        UiKit.Label(world, texts, row.Transform, "Text", ShopTexts.Hints, 170, 0, 500, 150, 50f, Palette.TextLight, TextAlignment.Left);
        var badge = UiKit.Panel(world, row.Transform, "Badge", PageWidth - 180, 35, 140, 80, Badge, 36f);
        // This Buy sells nothing: it has no price or button and is bound only to the hint count.
        var item = row.GameObject.AddComponent<Buy>();
        item.Window = shop;
        item.Catalog = shop.Catalog;
        var count = UiKit.Value(world, badge.Transform, "Count", "0", 0, 0, 140, 80, 46f, Palette.TextDark);
        count.Counting = true;
        item.BindHintCounter(count);
    }

    /// <summary>Free coins for an advertisement, a few times a day: shown while one is ready, with the count left.</summary>
    private static void AdCoins(World world, Texts texts, Transform content, ShopController shop, IRewardedAds? ads, float y, int perDay)
    {
        var rewarded = ads ?? NoRewardedAds.Instance;
        // The empty action only fills the parameter. The real listener belongs to a component that
        // can be added only once the button exists, so it is attached below.
        var button = UiKit.Button(world, texts, content, "AdCoins", ShopTexts.AdCoins, 40, y, PageWidth - 80, 120, Palette.ButtonWarm, static () => { }, 46f);
        var item = button.GameObject.AddComponent<Buy>();
        item.Window = shop;
        item.Catalog = shop.Catalog;
        var show = button.GameObject.AddComponent<AdCoinsShow>();
        show.Ads = rewarded;
        show.PerDay = perDay;
        button.AddListener(show.Watch);
        // The payment goes through this button's own Buy component, whose only use here is to add
        // the coins.
        show.Pay = () => item.PlusMoney(AdCoinsShow.Coins);
    }

    // ----- characters -----

    private static GameObject SkinPage(World world, Texts texts, Transform main, ShopController shop)
    {
        const float headingHeight = 110f;
        const float awardHeight = 290f;
        const float spacer = 30f;
        // 110 + 290 + 30 + 20 = 450. With six characters the cards take 6 * 1170 = 7020, and the
        // content is 450 + 7020 + 140 = 7610 high.
        var cardsTop = headingHeight + awardHeight + spacer + CardGap;
        var characters = shop.Catalog.Characters;
        var cardsHeight = characters.Count * (SkinCardHeight + CardGap);
        var content = Scroll(world, main, "PageSkins", cardsTop + cardsHeight + 140);
        var page = content.Parent!.GameObject;
        var list = UiKit.Area(world, content, "SkinContent", 0, 0, PageWidth, cardsTop + cardsHeight);
        shop.SkinContent = list.Transform;

        UiKit.Label(world, texts, list.Transform, "CharactersHeading", ShopTexts.CharactersHeading, 0, 0, PageWidth, headingHeight, 64f, Palette.TextLight);
        DailyAward(world, texts, list.Transform, shop, headingHeight, awardHeight);
        UiKit.Area(world, list.Transform, "Spacer", 0, headingHeight + awardHeight, PageWidth, spacer);
        for (var i = 0; i < characters.Count; i++)
        {
            SkinCard(world, texts, list.Transform, shop, characters[i], cardsTop + (i * (SkinCardHeight + CardGap)));
        }

        return page;
    }

    private static void DailyAward(World world, Texts texts, Transform list, ShopController shop, float y, float height)
    {
        var box = UiKit.Panel(world, list, "DailyAward", 0, y, PageWidth, height, Row, 40f);
        var b = box.Transform;
        UiKit.Panel(world, b, "CoinBack", 30, 60, 170, 170, Palette.PanelDark, 40f);
        UiKit.Icon(world, b, "CoinIcon", "coin", 55, 85, 120, Palette.Coin);
        UiKit.Label(world, texts, b, "DailyAwardText", ShopTexts.DailyAward, 230, 14, PageWidth - 260, 64, 48f, Palette.TextLight, TextAlignment.Left);
        UiKit.Label(world, texts, b, "FreeCoinsText", ShopTexts.FreeCoins, 230, 84, 470, 56, 44f, Palette.TextMuted, TextAlignment.Left);
        // Taken from the constant on the claim component, so the figure shown follows a change of
        // the award.
        UiKit.Value(world, b, "FreeCoinsCount", GetBonus.FreeCoins.ToString(System.Globalization.CultureInfo.InvariantCulture), 710, 76, 220, 72, 64f, Palette.Coin);
        var claim = box.GameObject.AddComponent<GetBonus>();
        claim.Catalog = shop.Catalog;
        claim.Money = shop.Money;
        (shop.AlreadyGetMoney, claim.Refused) = ClaimControls(world, texts, b, shop, "GetFreeCoins", "AlreadyGetMoney", 164, height, () => claim.GetMoney());
        claim.AlreadyGet = shop.AlreadyGetMoney;
    }

    private static void SkinCard(World world, Texts texts, Transform list, ShopController shop, Character character, float y)
    {
        var name = character.Name;
        var card = UiKit.Panel(world, list, name, 0, y, PageWidth, SkinCardHeight, Row, 40f);
        var c = card.Transform;

        // The card's first child is its purchase control, holding the choice, holding the mark.
        var buy = PriceButton(world, texts, c, shop, "Buy", PageWidth - 324, SkinCardHeight - 180, Palette.ButtonGo, 100);
        buy.SkinName = name;
        buy.GetComponent<Button>()!.AddListener(buy.GetSkin);
        // Covers the whole purchase button at the same 300 by 100, so once it is shown, presses
        // choose the character instead of buying it. It has a Buy component of its own, set to
        // choose, beside the one that buys.
        var select = UiKit.Button(world, texts, buy.Transform, "Select", ShopTexts.Select, 0, 0, 300, 100, Palette.ButtonCalm, static () => { }, 50f);
        var chooser = select.GameObject.AddComponent<Buy>();
        chooser.Window = shop;
        chooser.Catalog = shop.Catalog;
        chooser.SkinName = name;
        chooser.ChoosesSkin = true;
        select.AddListener(chooser.ChooseSkin);
        var selected = UiKit.Panel(world, select.Transform, "Selected", 0, 0, 300, 100, Palette.Escaped, UiKit.ButtonRadius);
        UiKit.Icon(world, selected.Transform, "Check", "check", 22, 20, 60, Palette.TextDark);
        UiKit.Label(world, texts, selected.Transform, "Text", ShopTexts.Selected, 80, 0, 210, 100, 46f, Palette.TextDark);
        selected.GameObject.SetActive(false);
        // A fresh card therefore shows its price. The mark is nested in the choice, so it is
        // visible only when both are active.
        select.GameObject.SetActive(false);

        buy.Slot = CharacterLooks.Portrait(world, c, character.Look, 24, 24, 260, 360).Transform;
        buy.SlotIcon = "prisoner";
        // Name and superpower beside the portrait, the story under it across the card.
        UiKit.Label(world, texts, c, "DisplayName", character.NameKey, 310, 20, PageWidth - 340, 70, 50f, Palette.TextLight, TextAlignment.Left);
        var power = UiKit.Label(world, texts, c, "Power", character.PowerKey, 310, 100, PageWidth - 340, 284, 44f, Power, TextAlignment.TopLeft);
        power.Wrap = true;
        var says = power.GameObject.AddComponent<PowerLine>();
        says.Character = character;
        says.Catalog = shop.Catalog;
        var story = UiKit.Label(world, texts, c, "Story", character.StoryKey, 24, 404, PageWidth - 48, 550, 44f, Palette.TextMuted, TextAlignment.TopLeft);
        story.Wrap = true;
    }
}

/// <summary>
/// The coins-for-a-video control: hidden while no advertisement is ready, it says how many videos
/// the day still pays for, and once none is left it stays dimmed until the allowance ends.
/// </summary>
public sealed class AdCoinsShow : Behaviour
{
    public const string Placement = "shop_coins";
    public const int Coins = 100;

    public IRewardedAds Ads = NoRewardedAds.Instance;
    public int PerDay = AdCoinsAllowance.DefaultPerDay;

    /// <summary>Pays the coins of one watched video.</summary>
    public Action? Pay;

    private Image? face;
    private Text? caption;
    private Button? button;
    private Color bright;
    /// <summary>
    /// Minus one means the count has not been read yet. It differs from any real count, so the
    /// first refresh writes the caption even when the count is zero.
    /// </summary>
    private int left = -1;

    /// <summary>Videos still paid today, as the caption shows.</summary>
    public int Left => left;

    protected override void Awake()
    {
        face = GetComponent<Image>();
        // Taken before the first Refresh, which may dim the face. Read afterwards, the dimmed
        // colour could be kept as the normal one.
        bright = face?.Color ?? Palette.ButtonWarm;
        button = GetComponent<Button>();
        caption = GetComponentInChildren<Text>(true);
        Refresh();
    }

    // The day's count is read when the shop opens and after each paid video, not every frame.
    protected override void OnEnable() => Refresh();

    /// <summary>Shows the video if one is ready and the day still pays for one.</summary>
    public void Watch()
    {
        // Covers both a spent allowance and a count not yet read. Readiness is not asked here;
        // Update handles it by making the button not interactable.
        if (left <= 0)
        {
            return;
        }

        Ads.Show(Placement, () =>
        {
            // The allowance is used up only when the callback runs, with the time read at that
            // moment, so a video that never calls back costs nothing. Coins are paid only if the
            // use is accepted, and the count is refreshed either way.
            if (AdCoinsAllowance.TryUse(World.Services.Clock.UtcNowTicks, PerDay))
            {
                Pay?.Invoke();
            }

            Refresh();
        });
    }

    private void Refresh()
    {
        var now = AdCoinsAllowance.Left(World.Services.Clock.UtcNowTicks, PerDay);
        // The caption is rewritten only when the count changes. Going from 1 to 0 swaps the key to
        // the "none left" text and drops the number, which that text is not given.
        if (now != left && caption?.GetComponent<TextKey>() is { } key)
        {
            key.Key = now > 0 ? ShopTexts.AdCoins : ShopTexts.AdCoinsNone;
            key.Number = now > 0 ? now : null;
            key.Apply(key.Texts);
        }

        // Stored before Update is called, since Update picks its branch from this field. The
        // direct call makes the button match at once instead of a frame later.
        left = now;
        Update();
    }

    protected override void Update()
    {
        // The count is not read again here, so this state holds until the next Refresh, which
        // comes with the next enabling of the object.
        if (left == 0)
        {
            // None left today: a dimmed button that says so, whatever the advertisements do.
            if (face is not null)
            {
                face.Enabled = true;
                face.Color = face.Color.WithAlpha(0.45f);
            }

            if (caption is not null)
            {
                caption.Enabled = true;
            }

            if (button is not null)
            {
                button.Interactable = false;
            }

            return;
        }

        var ready = Ads.IsReady(Placement);
        if (face is not null)
        {
            // Only the image and the caption are switched off, not the object. An inactive object
            // would get no Update and could not reappear when an advertisement becomes ready.
            face.Enabled = ready;
            // Undoes the dimming once a new allowance has brought the count above zero.
            face.Color = bright;
        }

        if (caption is not null)
        {
            caption.Enabled = ready;
        }

        if (button is not null)
        {
            button.Interactable = ready;
        }
    }
}
