/*
 * Drives the shop without a display: controls are pressed by name, frames are run, and the outcome
 * is read from the stored prefs, the labels and the active state of objects. Prefs are the shared
 * state throughout. A test writes them before a scene loads, the scene reads them as it starts,
 * and a press changes them. The first class covers the shop in the menu, on the reward screen and
 * in a level. The next measures in a running level how long an upgraded booster lasts. The last
 * builds the shop panel alone with fake advertisements and a clock moved by hand, to check the
 * coins paid for videos and their daily allowance.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Platform;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Economy;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;
using Chalkline.Tests.Game.Boosting;

namespace Chalkline.Tests.Game.Economy;

/// <summary>The shop as the player meets it: in the menu and in a level, pressed by control name.</summary>
public class ShopScreenTests
{
    /// <summary>
    /// The prefs action runs before the scene loads, because the menu's start already reads
    /// balances, ownership and the pending booster. The frame after the load lets the new scene
    /// settle before a test presses anything.
    /// </summary>
    private static GameWorld Menu(Action<World>? prefs = null)
    {
        var game = new GameWorld();
        prefs?.Invoke(game.World);
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        return game;
    }

    /// <summary>
    /// Either proof is enough: a label the UI can read at the path, or an object that is active
    /// together with all its parents. The second covers objects without text, such as the pages.
    /// </summary>
    private static bool Shown(GameWorld game, string path) => game.World.UI.ReadLabel(path) is not null || Find(game, path) is { ActiveInHierarchy: true };

    /// <summary>
    /// Walks a path such as "Krystal/Buy/Price": the first name is looked up in the whole world,
    /// hidden objects included, and each further name below the object found before it. The walk
    /// stops at the first name that is missing and returns null, so a caller can also inspect
    /// things that are not on screen.
    /// </summary>
    private static GameObject? Find(GameWorld game, string path)
    {
        var parts = path.Split('/');
        var obj = game.World.FindIncludingInactive(parts[0]);
        for (var i = 1; i < parts.Length && obj is not null; i++)
        {
            obj = ShopController.Find(obj.Transform, parts[i]);
        }

        return obj;
    }

    /// <summary>
    /// The object and its button must exist. A wrong path ends the test with a null reference here
    /// rather than with a failed assertion.
    /// </summary>
    private static Button ButtonOf(GameWorld game, string path) => Find(game, path)!.GetComponent<Button>()!;

    /// <summary>
    /// Fails with the path in the message when the press is not taken, then runs one frame so that
    /// its effects can be read by the next line.
    /// </summary>
    private static void Press(GameWorld game, string path)
    {
        Assert.True(game.Host.Press(path), $"{path} could not be pressed");
        game.Host.Frame();
    }

    /// <summary>
    /// The numbers are sums the shop has to get right. A fresh magnet is upgrade level 1 plus
    /// Tobin's 1 second, so 2, and one upgrade makes it 3. Chan's line says 2 and 2, because
    /// acceleration and invisibility are each at level 1 plus his 1 second.
    /// </summary>
    [Theory]
    [InlineData("en", "Pulls nearby coins towards the prisoner for 2 seconds.", "Pulls nearby coins towards the prisoner for 3 seconds.",
        "Pulls nearby coins towards the prisoner for 2 seconds.", "Knocks out any barrier by hacking it for 3 seconds.", "Stuns a guard for 2 seconds.",
        "Superpower: the magnet lasts 1 second longer (now 3 seconds)", "Superpower: acceleration and invisibility each last 1 second longer (now 2 seconds and 2 seconds)")]
    [InlineData("ru", "Притягивает к заключённому монеты поблизости на 2 секунды.", "Притягивает к заключённому монеты поблизости на 3 секунды.",
        "Притягивает к заключённому монеты поблизости на 2 секунды.", "Взломом выводит из строя любой барьер на 3 секунды.", "Оглушает охранника на 2 секунды.",
        "Суперспособность: магнит длится на 1 секунду дольше (сейчас он длится 3 секунды)",
        "Суперспособность: ускорение и невидимость длятся на 1 секунду дольше (сейчас они длятся 2 секунды и 2 секунды)")]
    public void The_booster_and_superpower_lines_say_how_long_the_level_runs_them_and_follow_an_upgrade_or_a_choice_at_once(string language,
        string fresh, string upgraded, string krystalMagnet, string krystalHack, string jackStun, string tobinPower, string chanPower)
    {
        var game = new GameWorld(systemLanguage: language);
        // The coins pay for the upgrade, and the two ones below mark Krystal and Jack as owned,
        // without which their Select controls could not be pressed.
        game.World.Prefs.SetInt("Money", 10_000);
        game.World.Prefs.SetInt("Krystal", 1);
        game.World.Prefs.SetInt("Jack", 1);
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        // Reads the text component directly, so a line is compared in full whatever page it stands
        // on.
        string Line(string path) => Find(game, path)!.GetComponent<Text>()!.Value;
        Press(game, "Shop");

        // Tobin's magnet: upgrade level 1 and his second.
        Assert.Equal(fresh, Line("Magnet/Line"));
        // The scene is not reloaded between the two readings, so the line has to change within the
        // single frame that Press runs.
        Press(game, "UpgradeMagnet");
        Assert.Equal(upgraded, Line("Magnet/Line"));

        Press(game, "SkinHeader");
        // Read after the upgrade, so Tobin's power line must already say 3 seconds: level 2 plus
        // his 1.
        Assert.Equal(tobinPower, Line("Tobin/Power"));
        Assert.Equal(chanPower, Line("Chan/Power"));
        Press(game, "Krystal/Select");
        Press(game, "BoosterHeader");
        // Krystal's two seconds are added to a hack as it runs; the magnet is back to its upgrade level.
        Assert.Equal(krystalMagnet, Line("Magnet/Line"));
        // The hack line does include the character's share: level 1 plus Krystal's 2 seconds gives
        // 3, although the magnet line above has dropped to 2.
        Assert.Equal(krystalHack, Line("Hack/Line"));

        Press(game, "SkinHeader");
        Press(game, "Jack/Select");
        Press(game, "BoosterHeader");
        // Jack's stun lasts 2.01 times its second, which a player reads as two.
        Assert.Equal(jackStun, Line("Stun/Line"));
    }

    /// <summary>
    /// The cases fix the rounding and the word form together. 2.01 and 0.96 lose their fraction and
    /// are said as 2 and 1, while 2.5 keeps it, with a comma in Russian. The Russian form follows
    /// the last digits: 1 and 21 share one form, 3 and 24 another, 5, 11, 12 and 111 a third, and a
    /// fraction takes the form of 3.
    /// </summary>
    [Theory]
    [InlineData("en", 1f, "1 second")]
    [InlineData("en", 2f, "2 seconds")]
    [InlineData("en", 2.01f, "2 seconds")]
    [InlineData("en", 2.5f, "2.5 seconds")]
    [InlineData("en", 0.96f, "1 second")]
    [InlineData("ru", 1f, "1 секунду")]
    [InlineData("ru", 3f, "3 секунды")]
    [InlineData("ru", 5f, "5 секунд")]
    [InlineData("ru", 11f, "11 секунд")]
    [InlineData("ru", 12f, "12 секунд")]
    [InlineData("ru", 21f, "21 секунду")]
    [InlineData("ru", 24f, "24 секунды")]
    [InlineData("ru", 111f, "111 секунд")]
    [InlineData("ru", 4.02f, "4 секунды")]
    [InlineData("ru", 2.5f, "2,5 секунды")]
    public void A_duration_is_said_with_the_form_its_number_takes(string language, float seconds, string said)
    {
        // A language other than "ru" gets the default texts, which are the English ones here.
        var texts = language == "ru" ? GameWorld.ShippedRussian : GameWorld.ShippedTexts;

        Assert.Equal(said, Chalkline.Game.Ui.SecondsText.Say(texts, seconds));
    }

    [Fact]
    public void On_a_fresh_game_the_menus_shop_opens_on_the_boosters_with_Tobin_owned_and_selected()
    {
        var game = Menu();
        // The window exists from the start but is switched off, so it is looked up with Find,
        // which also sees inactive objects.
        Assert.False(Find(game, ShopPanel.WindowName)!.ActiveSelf);
        Press(game, "Shop");

        Assert.True(Find(game, ShopPanel.WindowName)!.ActiveInHierarchy);
        Assert.Equal("0", game.Host.Label("Coins"));
        Assert.Equal(Palette.ShopTabActive, Find(game, "BoosterHeader")!.GetComponent<Image>()!.Color);
        Assert.Equal(Palette.ShopTabInactive, Find(game, "SkinHeader")!.GetComponent<Image>()!.Color);
        Assert.Equal("50", game.Host.Label("BuyMagnet/Price"));
        Assert.Equal("150", game.Host.Label("UpgradeStun/Price"));

        // A booster was drawn for the daily box, and its picture follows the name.
        var bonus = game.World.Prefs.GetString("Bonus");
        // The draw is not fixed in this test, so any of the five booster names is accepted.
        Assert.Contains(bonus, new[] { "Magnet", "Acceleration", "Invisibility", "Hack", "Stun" });

        Press(game, "SkinHeader");
        Assert.True(Shown(game, "PageSkins"));
        // The two pages exclude each other: opening the characters must also hide the boosters.
        Assert.False(Shown(game, "PageBoosters"));
        Assert.True(Shown(game, "Tobin/Select"));
        Assert.True(Shown(game, "Tobin/Selected"));
        // An owned character swaps controls: Select appears and Buy stops reacting. Krystal, not
        // yet owned, shows the reverse just below.
        Assert.False(ButtonOf(game, "Tobin/Buy").Interactable);
        Assert.False(Shown(game, "Krystal/Select"));
        Assert.True(ButtonOf(game, "Krystal/Buy").Interactable);
        Assert.Equal("500", game.Host.Label("Krystal/Buy/Price"));
        Assert.Equal("1500", game.Host.Label("Johny/Buy/Price"));
    }

    [Fact]
    public void The_reward_screens_shop_opens_over_the_result_and_Back_returns_to_it()
    {
        var game = new GameWorld();
        // 60 coins cover one magnet at 50, which leaves the 10 checked at the end.
        game.World.Prefs.SetInt("Money", 60);
        game.Host.LoadScene("GameWin");
        game.Host.Frame();
        Assert.False(Find(game, ShopPanel.WindowName)!.ActiveSelf);

        Press(game, "Shop");
        Assert.True(Find(game, ShopPanel.WindowName)!.ActiveInHierarchy);
        Press(game, "BuyMagnet");
        Press(game, "Back");

        Assert.False(Find(game, ShopPanel.WindowName)!.ActiveInHierarchy);
        // Back closes the window and nothing more: the result scene must still be the active one,
        // with the purchase kept in the prefs.
        Assert.Equal("GameWin", game.Host.ActiveScene);
        Assert.Equal(10, game.World.Prefs.GetInt("Money"));
        Assert.Equal(1, game.World.Prefs.GetInt("Magnet"));
    }

    [Fact]
    public void The_free_coins_are_paid_once_and_the_cover_shows_until_the_next_day()
    {
        var game = Menu();
        Press(game, "Shop");
        Press(game, "SkinHeader");
        Assert.False(Shown(game, "AlreadyGetMoney"));
        Press(game, "GetFreeCoins");
        Assert.Equal(100, game.World.Prefs.GetInt("Money"));
        // The balance on screen is checked besides the stored one, since the label has to follow
        // the payment without the shop being reopened.
        Assert.Equal("100", game.Host.Label("Coins"));
        Assert.True(Shown(game, "AlreadyGetMoney"));

        // The cover takes the press; nothing more is paid.
        Assert.False(game.Host.Press("GetFreeCoins") && game.World.Prefs.GetInt("Money") != 100);
        // The press just before may be refused, or taken without effect. Both are accepted as long
        // as the balance is still the first 100.
        Assert.Equal(100, game.World.Prefs.GetInt("Money"));
    }

    [Fact]
    public void Buying_Krystal_with_her_exact_price_leaves_Tobin_selected_and_after_a_reload_she_cannot_be_bought_again()
    {
        // Exactly the price, which tests the boundary: 500 minus 500 leaves 0 and the purchase
        // must still go through.
        var game = Menu(w => w.Prefs.SetInt("Money", 500));
        Press(game, "Shop");
        Press(game, "SkinHeader");
        Press(game, "Krystal/Buy");

        Assert.Equal(0, game.World.Prefs.GetInt("Money"));
        Assert.Equal(1, game.World.Prefs.GetInt("Krystal"));
        // Buying does not choose. Skin stays at 0, Tobin's index, until Select is pressed.
        Assert.Equal(0, game.World.Prefs.GetInt("Skin"));
        Assert.True(Shown(game, "Krystal/Select"));
        Assert.False(Shown(game, "Krystal/Selected"));
        Assert.True(Shown(game, "Tobin/Selected"));
        Assert.False(ButtonOf(game, "Krystal/Buy").Interactable);

        // Plenty of coins, so that a refusal after the reload can come from ownership alone and
        // not from an empty purse.
        game.World.Prefs.SetInt("Money", 2000);
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        Press(game, "Shop");
        Press(game, "SkinHeader");
        Assert.False(ButtonOf(game, "Krystal/Buy").Interactable);
        // Calls the purchase directly, past the button that no longer reacts. The handler itself
        // has to refuse an owned character, or the 2000 coins would shrink.
        Find(game, "Krystal/Buy")!.GetComponent<Buy>()!.GetSkin();
        Assert.Equal(2000, game.World.Prefs.GetInt("Money"));
        Assert.True(Shown(game, "Krystal/Select"));
    }

    [Fact]
    public void Too_few_coins_for_a_character_says_so_by_the_card_and_changes_nothing()
    {
        // 749 coins do not reach Lucy's price, so neither the balance nor her ownership may
        // change.
        var game = Menu(w => w.Prefs.SetInt("Money", 749));
        Press(game, "Shop");
        Press(game, "SkinHeader");
        Press(game, "Lucy/Buy");
        Assert.Equal(749, game.World.Prefs.GetInt("Money"));
        Assert.Equal(0, game.World.Prefs.GetInt("Lucy"));
        Assert.True(Shown(game, "Lucy/NotEnoughCoins"));
        Assert.Equal("Not enough coins", game.Host.Label("Lucy/NotEnoughCoins"));

        Press(game, "BoosterHeader");
        // ActiveSelf is checked because the whole page is hidden by now. ActiveInHierarchy would
        // be false even if the notice had been left switched on, and it would then reappear with
        // the page.
        Assert.False(Find(game, "Lucy/NotEnoughCoins")!.ActiveSelf);
    }

    [Fact]
    public void Choosing_Johny_then_Chan_then_Krystal_then_Tobin_moves_the_one_mark()
    {
        // Three characters are marked as owned. Tobin needs no entry, as he is owned from the
        // start. Acceleration is at upgrade level 2, so a character who adds to it can be told
        // from one who does not.
        var game = Menu(w =>
        {
            foreach (var name in new[] { "Krystal", "Chan", "Johny" })
            {
                w.Prefs.SetInt(name, 1);
            }

            w.Prefs.SetInt("AccelerationUp", 2);
        });
        Press(game, "Shop");
        Press(game, "SkinHeader");
        (string Name, int Skin, int Acceleration)[] steps = [("Johny", 5, 3), ("Chan", 4, 3), ("Krystal", 1, 2), ("Tobin", 0, 2)];
        // Each choice must rewrite both the index and the duration. Johny and Chan add 1 second to
        // level 2 and give 3, while Krystal and Tobin leave it at 2, so moving on to Krystal also
        // has to take the extra second away again.
        foreach (var (name, skin, acceleration) in steps)
        {
            Press(game, name + "/Select");
            Assert.Equal(skin, game.World.Prefs.GetInt("Skin"));
            Assert.Equal(acceleration, game.World.Prefs.GetInt("AccelerationDurations"));
            // Gathers the names of all characters whose mark is visible. Equality with a list of
            // one proves that the new mark is on and the previous one is off.
            Assert.Equal([name], GameCatalog.Shipped.Characters.Select(static c => c.Name).Where(n => Shown(game, n + "/Selected")));
        }

        // The stored list holds the chosen names in the order they were pressed, with no separator
        // between them.
        Assert.Equal("JohnyChanKrystalTobin", game.World.Prefs.GetString("ListSkin"));
    }

    /// <summary>
    /// The first two lists are not valid regular expressions, so code that used the list as a
    /// pattern would throw. The choices 9 and -2 lie above and below the character indices 0 to 5.
    /// </summary>
    [Theory]
    [InlineData(".*(", 0)]
    [InlineData("[", 9)]
    [InlineData("Lucy", -2)]
    public void A_strange_list_or_choice_opens_the_characters_with_Tobin_selected(string list, int skin)
    {
        var game = Menu(w =>
        {
            w.Prefs.SetString("ListSkin", list);
            w.Prefs.SetInt("Skin", skin);
        });
        Press(game, "Shop");
        Press(game, "SkinHeader");
        Assert.True(Shown(game, "Tobin/Selected"));
        // A strange choice does not spoil a readable list: "Lucy" still makes her owned, although
        // the index stored beside it is out of range.
        Assert.Equal(list == "Lucy", Shown(game, "Lucy/Select"));
        // The fallback reaches the durations too: magnet level 1 plus Tobin's second is 2.
        Assert.Equal(2, game.World.Prefs.GetInt("MagnetDurations"));
    }

    [Fact]
    public void The_daily_booster_pays_two_of_the_drawn_booster_and_its_row_shows_the_count()
    {
        // Storing a name beforehand decides which booster is pending, so the reward can be checked
        // by its own count and row instead of a random one.
        var game = Menu(w => w.Prefs.SetString("Bonus", "Hack"));
        Press(game, "Shop");
        Press(game, "GetFreeBooster");
        Assert.Equal(2, game.World.Prefs.GetInt("Hack"));
        Assert.Equal("", game.World.Prefs.GetString("Bonus"));
        Assert.Equal("2", game.Host.Label("Hack/Count"));
        Assert.True(Shown(game, "AlreadyGetBooster"));

        // A menu start the next time finds the cover still up and nothing pending.
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        Press(game, "Shop");
        Assert.True(Shown(game, "AlreadyGetBooster"));
        Assert.Equal("", game.World.Prefs.GetString("Bonus"));
    }

    [Fact]
    public void The_menu_start_brings_the_durations_in_line_after_the_progress_reset()
    {
        // Both durations are stale on purpose. The menu start must work them out anew from upgrade
        // level and character: 5 becomes 2, level 1 plus the second of character 3, and 4 becomes
        // 1, as that character adds nothing to a hack.
        var game = Menu(w =>
        {
            w.Prefs.SetInt("Skin", 3);
            w.Prefs.SetInt("InvisibilityDurations", 5);
            w.Prefs.SetInt("HackDurations", 4);
        });
        Assert.Equal(2, game.World.Prefs.GetInt("InvisibilityDurations"));
        Assert.Equal(1, game.World.Prefs.GetInt("HackDurations"));
    }

    [Fact]
    public void In_a_level_the_shop_holds_the_game_still_and_its_purchase_reaches_the_bar()
    {
        var game = new GameWorld();
        // At 50 coins a piece, 120 pays for two stuns and leaves 20, so the third press has to be
        // refused with the notice.
        game.World.Prefs.SetInt("Money", 120);
        game.StartLevel(1, 1);
        game.Host.Frame();
        var prisoner = game.World.FindActive("PrisonerControl")!.Transform.GetChild(0).GameObject;
        var follower = prisoner.GetComponent<WaypointFollower>()!;
        // Taken before the shop opens, as the reference for both the standstill and the restart of
        // game time.
        var start = game.World.Time.TotalTime;

        Press(game, "Shop");
        Assert.True(Shown(game, ShopPanel.WindowName));
        Assert.Equal(0f, game.World.Time.TimeScale);
        // Three seconds of frames pass while the time scale is 0, so the total game time must not
        // move.
        game.Host.Advance(3f);
        Assert.Equal(start, game.World.Time.TotalTime, 3);

        Press(game, "BuyStun");
        Press(game, "BuyStun");
        Press(game, "BuyStun");
        Assert.Equal(20, game.World.Prefs.GetInt("Money"));
        Assert.Equal(2, game.World.Prefs.GetInt("Stun"));
        // The path starts at the window because a level has two objects called Stun, the shop's
        // row and the booster bar's button.
        Assert.True(Shown(game, "ShopWindow/Stun/NotEnoughCoins"));

        // Coins credited meanwhile survive the close.
        game.World.Prefs.SetInt("Money", 70);
        // The balance was raised behind the open shop just before. Closing must not write back the
        // 20 the shop last had, or those coins would be lost.
        Press(game, "Back");
        Assert.Equal(70, game.World.Prefs.GetInt("Money"));
        Assert.Equal(1f, game.World.Time.TimeScale);
        // With the window closed its row is inactive, so the active Stun found here is the bar's
        // button, which must show both purchases.
        Assert.Equal("2", game.World.FindActive("Stun")!.GetComponentInChildren<Text>()!.Value);
        Assert.False(Find(game, "ShopWindow/Stun/NotEnoughCoins")!.ActiveSelf);
        Assert.True(game.World.Time.TotalTime > start);
        Assert.NotNull(follower);
        // Controls are pressed by name, so a second button called Back, even a hidden one, would
        // make the press ambiguous.
        Assert.Single(game.World.FindComponents<Button>(includeInactive: true), b => b.Name == "Back");
    }

    [Fact]
    public void A_character_chosen_in_a_level_dresses_the_prisoners_from_the_next_level()
    {
        var game = new GameWorld();
        game.World.Prefs.SetInt("Lucy", 1);
        game.StartLevel(1, 1);
        game.Host.Frame();
        Press(game, "Shop");
        Press(game, "SkinHeader");
        Press(game, "Lucy/Select");
        Assert.Equal(3, game.World.Prefs.GetInt("Skin"));
        Press(game, "Back");

        // Looks the figure up anew on each call, because starting a level again builds new
        // prisoners and a kept reference would point at the old one.
        SkinnedMeshRenderer Figure() => game.World.FindActive("PrisonerControl")!.Transform.GetChild(0).GameObject.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // The choice is stored already, yet the level in progress keeps the figure it was built
        // with.
        Assert.Same(GameCatalog.Tobin.Look, Figure().Look);
        game.StartLevel(1, 1);
        game.Host.Frame();
        Assert.Same(GameCatalog.Lucy.Look, Figure().Look);
        Assert.Equal(2, game.World.Prefs.GetInt("InvisibilityDurations"));
    }

    public static TheoryData<int> EveryCharacter => new() { 0, 1, 2, 3, 4, 5 };

    /// <summary>
    /// Runs once per index of the character catalogue, so a look that fails to load or to replace
    /// the default model shows up under its own number.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryCharacter))]
    public void Each_character_dresses_the_prisoners_and_invisibility_works_on_the_new_model(int skin)
    {
        var game = new GameWorld();
        game.World.Prefs.SetInt("Skin", skin);
        game.World.Prefs.SetInt("Invisibility", 1);
        game.StartLevel(1, 2);
        game.Host.Frame();
        var group = game.World.FindActive("PrisonerControl")!;
        foreach (var prisoner in group.Transform.Children)
        {
            // Counts the models directly below the prisoner. Exactly one may remain: a second
            // would mean that the new figure was added without the old one being removed.
            var bodies = prisoner.Children.Where(c => c.GameObject.Name == ConnectSkin.ModelName).ToList();
            var body = Assert.Single(bodies);
            Assert.Same(GameCatalog.Shipped.Characters[skin].Look, body.GameObject.GetComponent<SkinnedMeshRenderer>()!.Look);
        }

        // Loading the level must not put the choice back to 0, although no ownership was stored
        // for the character.
        Assert.Equal(skin, game.World.Prefs.GetInt("Skin"));
        var first = group.Transform.GetChild(0).GameObject;
        // Starts invisibility on the component itself. The material must change on the figure now
        // worn, and the single charge must be used up.
        first.GetComponent<Chalkline.Game.Boosting.Boosters>()!.SetInvisibility();
        var figure = first.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Equal(Shader.TransparentDiffuseName, figure.Material.Shader.Name);
        Assert.Equal(0, game.World.Prefs.GetInt("Invisibility"));
    }
}

public class CharacterDurationInLevelTests
{
    /// <summary>
    /// Krystal adds to a hack and Jack multiplies a stun: level 3 plus 2 seconds is 5, and level 2
    /// times 2.01 is 4.02.
    /// </summary>
    [Theory]
    [InlineData(1, "Hack", 3, 5f)]
    [InlineData(2, "Stun", 2, 4.02f)]
    public void Upgrades_bought_in_the_level_shop_set_how_long_the_characters_booster_lasts(int skin, string booster, int level, float expected)
    {
        var fixture = new FixtureLevel().WithLaser(6f).WithGuard(new Vector3(3, 0, 6), radius: 0.6f, patrol: true);
        var host = fixture.Start(beforeLoad: w =>
        {
            w.Prefs.SetInt("Skin", skin);
            w.Prefs.SetInt(booster, 1);
            w.Prefs.SetInt("Money", 450);
        });

        Assert.True(host.Press("Shop"));
        host.Frame();
        // Upgrade levels start at 1, so reaching a level takes one press fewer: two presses for
        // level 3, one for level 2.
        for (var i = 1; i < level; i++)
        {
            Assert.True(host.Press("Upgrade" + booster));
            host.Frame();
        }

        Assert.Equal(level, host.World.Prefs.GetInt(booster + "Up"));
        // The shop stops game time, so it has to be closed before a duration can be measured.
        Assert.True(host.Press("Back"));
        host.Frame();

        host.SendFirst();
        var guard = host.World.FindActive(FixtureLevel.Guard)!;
        var laser = host.World.FindActive(FixtureLevel.Laser)!.GetComponent<Laser>()!;
        // A function and not a value, since it is asked again while the level runs. A hack shows
        // as beams that are off, a stun as the animator's flag.
        Func<bool> running = booster == "Hack" ? () => !laser.BeamsOn : () => guard.GetComponent<Animator>()!.GetBool("StunLong");
        // Waits for the beams to be on first. Beams that were off by themselves would look like a
        // hack already in progress.
        host.RunUntil(() => laser.BeamsOn, 3f);
        host.Press(booster);
        host.Frame();
        // The button readies the booster and this tap picks its target: a point on the laser's
        // line at z 6, or a point one unit above the guard's position, wherever the patrol has
        // taken him.
        host.TapWorld(booster == "Hack" ? new Vector3(-2.5f, 0, 6) : guard.Transform.Position + new Vector3(0, 1, 0));
        Assert.True(running());
        var start = host.World.Time.TotalTime;
        Assert.True(host.RunUntil(() => !running(), expected + 1f));
        // Time is measured in whole frames, hence the margin of 0.1 either way. It is still narrow
        // enough to tell 5 seconds from the 3 of a hack without Krystal's share.
        Assert.InRange(host.World.Time.TotalTime - start, expected - 0.1, expected + 0.1);
    }
}

public class AdCoinsTests
{
    /// <summary>
    /// Stands in for the advertisement service. The test sets the readiness, which is the same for
    /// all placements, and Show notes the placement and calls onEarned before it returns, so the
    /// reward is stored as soon as the press is over.
    /// </summary>
    private sealed class FakeAds : Chalkline.Game.Platform.IRewardedAds
    {
        public bool Ready { get; set; }

        public List<string> Shown { get; } = new();

        public bool IsReady(string placement) => Ready;

        public void Show(string placement, Action onEarned)
        {
            Shown.Add(placement);
            onEarned();
        }
    }

    [Fact]
    public void The_coins_for_an_advertisement_stay_hidden_until_one_is_ready_and_then_pay_100()
    {
        var ads = new FakeAds();
        var world = new World();
        world.Prefs.SetInt("Money", 5);
        world.Scenes.Register("Test", w =>
        {
            var canvas = Chalkline.Game.Ui.UiKit.Canvas(w, "Canvas");
            ShopPanel.Build(w, GameWorld.ShippedTexts, canvas.Transform, ads);
        });
        var host = new Chalkline.Engine.Hosting.HeadlessHost(world);
        host.LoadScene("Test");
        host.Frame();
        // This scene has no Shop button, so the panel is opened through its controller, which is
        // found even if its object is inactive.
        world.FindIncludingInactive("ShopControl")!.GetComponent<ShopController>()!.ShopEnable();
        host.Frame();

        var control = world.FindActive("AdCoins")!;
        // The object itself stays active while no advertisement is ready. Its image is disabled
        // and it takes no press.
        Assert.False(control.GetComponent<Image>()!.Enabled);
        Assert.False(host.Press("AdCoins"));
        Assert.Empty(ads.Shown);

        // The shop stays open: the control has to notice the readiness by itself within the next
        // frame.
        ads.Ready = true;
        host.Frame();
        Assert.True(control.GetComponent<Image>()!.Enabled);
        Assert.True(host.Press("AdCoins"));
        Assert.Equal([AdCoinsShow.Placement], ads.Shown);
        // The reward is in the prefs right after the press, 5 plus 100, while the label is read
        // after one more frame.
        Assert.Equal(105, world.Prefs.GetInt("Money"));
        host.Frame();
        Assert.Equal("105", host.Label("Coins"));
    }

    /// <summary>
    /// Opens the panel with a daily limit and a clock that starts at a fixed noon UTC, so a test
    /// can move past the deadline without waiting. The clock goes into the world's services before
    /// the scene is built, so the panel works with it from its first frame.
    /// </summary>
    private static (World World, Chalkline.Engine.Hosting.HeadlessHost Host, ManualClock Clock) OpenShop(FakeAds ads, int perDay, Action<World>? prefs = null)
    {
        var clock = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc).Ticks);
        var world = new World(services: new WorldServices { Clock = clock });
        prefs?.Invoke(world);
        world.Scenes.Register("Test", w =>
        {
            var canvas = Chalkline.Game.Ui.UiKit.Canvas(w, "Canvas");
            ShopPanel.Build(w, GameWorld.ShippedTexts, canvas.Transform, ads, adCoinsPerDay: perDay);
        });
        var host = new Chalkline.Engine.Hosting.HeadlessHost(world);
        host.LoadScene("Test");
        host.Frame();
        world.FindIncludingInactive("ShopControl")!.GetComponent<ShopController>()!.ShopEnable();
        host.Frame();
        return (world, host, clock);
    }

    /// <summary>
    /// Closes and opens the shop with a frame after each step, so that the control is judged as a
    /// newly opened shop shows it after the clock was moved.
    /// </summary>
    private static void Reopen(World world, Chalkline.Engine.Hosting.HeadlessHost host)
    {
        var shop = world.FindIncludingInactive("ShopControl")!.GetComponent<ShopController>()!;
        shop.ShopDisable();
        host.Frame();
        shop.ShopEnable();
        host.Frame();
    }

    [Fact]
    public void The_coins_for_a_video_pay_a_few_times_a_day_saying_how_many_are_left_and_come_back_a_day_after_the_last()
    {
        var ads = new FakeAds { Ready = true };
        var (world, host, clock) = OpenShop(ads, perDay: 3);
        Assert.Equal("+100 coins for a video (3 left)", world.FindActive("AdCoins")!.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);

        for (var i = 0; i < 3; i++)
        {
            Assert.True(host.Press("AdCoins"));
            host.Frame();
        }

        // Three videos at 100 coins use up the allowance of 3. After that the button is locked,
        // the text says so, and no fourth advertisement is requested.
        Assert.Equal(300, world.Prefs.GetInt("Money"));
        var control = world.FindActive("AdCoins")!;
        Assert.Equal("No more coin videos today", control.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        Assert.False(control.GetComponent<Button>()!.Interactable);
        Assert.False(host.Press("AdCoins"));
        Assert.Equal(3, ads.Shown.Count);

        // Within a day of the last video nothing comes back; a day after it, the whole allowance does.
        clock.Advance(TimeSpan.FromHours(23));
        Reopen(world, host);
        Assert.False(control.GetComponent<Button>()!.Interactable);
        // 23 hours and 1 hour make exactly one day since the last video, so the moment of the
        // deadline itself already counts as past.
        clock.Advance(TimeSpan.FromHours(1));
        Reopen(world, host);
        Assert.True(control.GetComponent<Button>()!.Interactable);
        Assert.Equal("+100 coins for a video (3 left)", control.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        Assert.True(host.Press("AdCoins"));
        Assert.Equal(400, world.Prefs.GetInt("Money"));
    }

    // used today, stored deadline (hours from now; null: none; NaN: not a number), per day -> left, deadline stored afterwards (hours from now; null: unchanged)
    public static TheoryData<int, double?, int, int, double?> Allowances => new()
    {
        { 0, null, 5, 5, null },
        { 2, 10, 5, 3, null },
        { 5, 10, 5, 0, null },
        { 4, -1, 5, 5, null },
        { 4, 0, 5, 5, null },
        // The clock went back: a deadline far ahead counts from now, so the day still ends.
        { 5, 24 * 30, 5, 0, 24 },
        { 7, 10, 5, 0, null },
        { -3, 10, 5, 5, null },
        { 1, 10, 0, 0, null },
        { 3, double.NaN, 5, 5, null },
    };

    /// <summary>
    /// Each row stores a count and a deadline, asks what is left and then tries to use one. With a
    /// limit of 5, a count of 2 leaves 3, a count of 7 leaves 0 rather than a negative number, and
    /// -3 leaves all 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Allowances))]
    public void The_allowance_reads_its_count_and_deadline_as_the_hints_read_theirs(int used, double? deadlineHours, int perDay, int left, double? storedHours)
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc).Ticks;
        // The allowance takes no world as an argument, so this one is made current for the prefs
        // written here to be those it reads.
        var world = new World().MakeCurrent();
        world.Prefs.SetInt("AdCoins", used);
        // NaN stands for a deadline that is not a number and is stored as a word. Other values
        // become ticks written in the invariant culture, and null leaves the key absent.
        string? stored = deadlineHours switch
        {
            null => null,
            double h when double.IsNaN(h) => "soon",
            double h => (now + TimeSpan.FromHours(h).Ticks).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        if (stored is not null)
        {
            world.Prefs.SetString("TimeAdCoins", stored);
        }

        // Asking can also write: a deadline 30 days ahead is cut to 24 hours from now, which the
        // next check looks for. The other rows keep their deadline as it was.
        Assert.Equal(left, AdCoinsAllowance.Left(now, perDay));
        var expected = storedHours is { } s ? (now + TimeSpan.FromHours(s).Ticks).ToString(System.Globalization.CultureInfo.InvariantCulture) : stored;
        Assert.Equal(expected, world.Prefs.HasKey("TimeAdCoins") ? world.Prefs.GetString("TimeAdCoins", "") : null);

        // A paid video counts once and stamps a day from now; with none left nothing is counted.
        var before = world.Prefs.GetInt("AdCoins", 0);
        Assert.Equal(left > 0, AdCoinsAllowance.TryUse(now, perDay));
        // A negative count is taken as zero before one is added, so -3 becomes 1 and 2 becomes 3.
        // A spent count of 5 stays 5.
        Assert.Equal(left > 0 ? Math.Max(before, 0) + 1 : before, world.Prefs.GetInt("AdCoins", 0));
        if (left > 0)
        {
            // Each use moves the deadline to a full day from now, even where the stored one was
            // just 10 hours off.
            Assert.Equal((now + TimeSpan.TicksPerDay).ToString(System.Globalization.CultureInfo.InvariantCulture), world.Prefs.GetString("TimeAdCoins", ""));
        }
    }
}
