/*
 * Runs the shop, the booster bar, a level, the free booster and the progress reset against a
 * catalog with one more booster and one more character than the shipped one. Shield, Nadia and
 * Larger are shared by the tests, and Game builds a fresh GameWorld around Larger with the
 * starting preferences stored. The tests then load the menu or start a level and compare
 * preference keys, labels and objects. The duration, order and refusal tests need no game and call
 * the catalog code directly.
 */
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Boosting;
using Chalkline.Game.Content;
using Chalkline.Game.Economy;
using Chalkline.Game.Menus;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.Content;

/// <summary>A seventh character and a sixth booster are rows of the catalog: the game finds them with nothing else changed.</summary>
public class GameCatalogTests
{
    /// <summary>
    /// Static fields are set in the order they are written. Nadia reads Shield.Name and Larger
    /// takes both, so moving this one below them would leave it null when it is read.
    /// </summary>
    private static readonly BoosterKind Shield = new("Shield", "lock", barOrder: 5, price: 80, upgradeBase: 200);

    // Her power lengthens the new booster in its stored duration and adds a second to every hack in a level.
    private static readonly Character Nadia = new(6, "Nadia", 900, FigureLooks.Character(Palette.Lucy, FigureFeature.Cap),
        [new Power(Shield.Name, 1), new Power(GameCatalog.Hack.Name, 1, PowerKind.AddedInLevel)]);

    private static readonly GameCatalog Larger = GameCatalog.Shipped.With([Shield], [Nadia]);

    /// <summary>
    /// The preferences are stored before this returns, so they are in place when the test loads a
    /// scene or starts a level.
    /// </summary>
    private static GameWorld Game(Action<World>? prefs = null)
    {
        var services = new GameServices(GameWorld.ShippedLevels, GameWorld.ShippedTexts)
        {
            English = GameWorld.ShippedTexts,
            Russian = GameWorld.ShippedRussian,
            Catalog = Larger,
        };
        var game = new GameWorld(services);
        prefs?.Invoke(game.World);
        return game;
    }

    /// <summary>
    /// Names the path if the control cannot be pressed, then runs one frame so the scene has
    /// updated before the caller reads a label.
    /// </summary>
    private static void Press(GameWorld game, string path)
    {
        Assert.True(game.Host.Press(path), $"{path} could not be pressed");
        game.Host.Frame();
    }

    [Fact]
    public void The_shop_sells_the_new_booster_and_the_new_character_under_their_own_keys()
    {
        var game = Game(static w => w.Prefs.SetInt("Money", 2000));
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        Press(game, "Shop");

        Assert.Equal("80", game.Host.Label("BuyShield/Price"));
        Assert.Equal("200", game.Host.Label("UpgradeShield/Price"));
        Press(game, "BuyShield");
        Press(game, "UpgradeShield");
        var prefs = game.World.Prefs;
        Assert.Equal(1, prefs.GetInt("Shield"));
        Assert.Equal("1", game.Host.Label("Shield/Count"));
        // An upgrade level that was never stored counts as 1, so one upgrade makes it 2, and
        // ShieldUpU holds 400, twice the base of 200. The duration equals the level as long as
        // Nadia is not chosen.
        Assert.Equal(2, prefs.GetInt("ShieldUp"));
        Assert.Equal(400, prefs.GetInt("ShieldUpU"));
        Assert.Equal(2, prefs.GetInt("ShieldDurations"));
        Assert.Equal(2000 - 80 - 200, prefs.GetInt("Money"));

        // The seventh card stands after the six, where its "Skin" value puts it.
        Press(game, "SkinHeader");
        // Three other children stand before the cards, so the card of index 6 is child 9.
        var content = game.World.FindIncludingInactive("SkinContent")!.Transform;
        Assert.Equal("Nadia", content.GetChild(Nadia.Index + 3).GameObject.Name);
        Assert.Equal("900", game.Host.Label("Nadia/Buy/Price"));
        Press(game, "Nadia/Buy");
        Press(game, "Nadia/Select");
        Assert.Equal(1, prefs.GetInt("Nadia"));
        Assert.Equal(6, prefs.GetInt("Skin"));
        Assert.Equal(2000 - 80 - 200 - 900, prefs.GetInt("Money"));

        // Her power: the shield's stored duration is its level plus one; the record keeps both of hers.
        Assert.Equal(3, prefs.GetInt("ShieldDurations"));
        Assert.Equal(3, prefs.GetInt("ShieldDuration"));
        // These two keys differ by one letter. Her hack power is AddedInLevel, so HackDuration
        // holds 1 + 1 = 2 while HackDurations stays at the level, 1. Her shield power counts in
        // both.
        Assert.Equal(2, prefs.GetInt("HackDuration"));
        Assert.Equal(1, prefs.GetInt("HackDurations"));
    }

    [Fact]
    public void The_booster_bar_has_a_control_for_the_new_booster_and_still_fits_the_width()
    {
        var game = Game(static w => w.Prefs.SetInt("Shield", 3));
        game.StartLevel(1, 1);
        game.Host.Frames(3);

        var shield = game.World.FindActive("Shield")!;
        Assert.NotNull(shield.GetComponent<Button>());
        Assert.Equal("3", shield.Transform.Find("Badge")!.Find("Count")!.GameObject.GetComponent<Text>()!.Value);

        // Left to right in bar order, the new one last, and every slot and the cart inside the bar.
        var bar = game.World.FindActive("BoosterBar")!.Transform;
        var slots = bar.Children.Where(static c => c.GameObject.Name.EndsWith("Slot", StringComparison.Ordinal)).ToList();
        Assert.Equal([.. Larger.Bar.Select(static b => b.Name + "Slot")], slots.Select(static s => s.GameObject.Name));
        var right = bar.Find("Shop")!.GameObject.GetComponent<RectTransform>()!.Rect.Right;
        Assert.True(right <= ScreenLayout.Width, $"the cart ends at {right}");
    }

    [Fact]
    public void A_level_dresses_the_prisoners_as_the_new_character_and_keeps_her_chosen()
    {
        var game = Game(static w => w.Prefs.SetInt("Skin", Nadia.Index));
        game.StartLevel(1, 1);
        game.Host.Frames(2);

        // The group is dressed as her, and her model confirms her choice rather than resetting it.
        Assert.Equal(Nadia.Index, game.World.Prefs.GetInt("Skin"));
        // The very same Look object is expected, not an equal one, so the figure has to be dressed
        // from the catalog's own row.
        var figure = game.World.FindActive("PrisonerControl")!.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Same(Nadia.Look, figure.Look);
    }

    [Fact]
    public void The_free_booster_and_the_progress_reset_know_the_new_booster()
    {
        var game = Game(static w =>
        {
            w.Prefs.SetString("Bonus", "Shield");
            w.Prefs.SetInt("Shield", 4);
            w.Prefs.SetInt("ShieldUp", 3);
        });
        game.Host.LoadScene("Menu");
        game.Host.Frame();

        // The stored name is looked up in the catalog passed in, so the shipped one, which has no
        // Shield, gives null.
        Assert.Same(Shield, GenerateRandomBonus.Pending(Larger));
        Assert.Null(GenerateRandomBonus.Pending(GameCatalog.Shipped));
        Press(game, "Shop");
        Press(game, "GetFreeBooster");
        Assert.Equal(6, game.World.Prefs.GetInt("Shield"));
        Assert.Equal("6", game.Host.Label("Shield/Count"));

        // The larger catalog adds two keys, and the reset has to remove Shield and ShieldUp
        // altogether, not set them to zero.
        Assert.Equal(MenuController.ProgressKeys.Count + 2, MenuController.ProgressKeysOf(Larger).Count);
        game.World.FindComponent<MenuController>()!.ResetSettings();
        Assert.False(game.World.Prefs.HasKey("Shield"));
        Assert.False(game.World.Prefs.HasKey("ShieldUp"));
    }

    [Fact]
    public void Durations_of_a_larger_catalog_cover_its_new_booster()
    {
        // Recompute is given only a catalog, so the preferences it works on are those of the
        // current world.
        var world = new World().MakeCurrent();
        world.Prefs.SetInt("Skin", Nadia.Index);
        world.Prefs.SetInt("ShieldUp", 4);

        BoosterDurations.Recompute(Larger);

        // Level 4 plus her 1 gives 5. Hack has no stored level, which counts as 1, and her
        // AddedInLevel power for it is left out of this key.
        Assert.Equal(5, world.Prefs.GetInt("ShieldDurations"));
        Assert.Equal(1, world.Prefs.GetInt("HackDurations"));
        Assert.Equal(1, world.Prefs.GetInt("MagnetDurations"));
    }

    [Fact]
    public void The_orders_saved_games_and_the_design_rely_on_are_kept()
    {
        var shipped = GameCatalog.Shipped;

        // The Skin preference stores a character's index, so reordering the characters would give
        // a saved game a different one. The booster list and the bar have separate orders: their
        // first two are swapped.
        Assert.Equal(["Magnet", "Acceleration", "Invisibility", "Hack", "Stun"], shipped.Boosters.Select(static b => b.Name));
        Assert.Equal(["Acceleration", "Magnet", "Invisibility", "Hack", "Stun"], shipped.Bar.Select(static b => b.Name));
        Assert.Equal(["Tobin", "Krystal", "Jack", "Lucy", "Chan", "Johny"], shipped.Characters.Select(static c => c.Name));
        Assert.Equal([0, 500, 500, 750, 1000, 1500], shipped.Characters.Select(static c => c.Price));
        Assert.Equal(Enumerable.Range(0, 7), Larger.Characters.Select(static c => c.Index));
        // The boosters named in the call come first, as given; the rest follow in the order of
        // Boosters, not of Bar.
        Assert.Equal(["Stun", "Hack", "Magnet", "Acceleration", "Invisibility", "Shield"],
            Larger.InOrder(GameCatalog.Stun, GameCatalog.Hack).Select(static b => b.Name));
    }

    [Fact]
    public void A_catalog_refuses_rows_that_would_break_the_stored_values()
    {
        // Index 9 leaves a gap after the shipped 0 to 5. Odd has the right index, 6, so its power
        // for a booster that does not exist is the only cause of refusal. Magnet is refused below
        // because the catalog already holds it.
        var misplaced = new Character(9, "Late", 0, FigureLooks.Prisoner, []);
        var unknownPower = new Character(6, "Odd", 0, FigureLooks.Prisoner, [new Power("Teleport", 1)]);

        Assert.Throws<ArgumentException>(() => GameCatalog.Shipped.With(characters: [misplaced]));
        Assert.Throws<ArgumentException>(() => GameCatalog.Shipped.With(characters: [unknownPower]));
        Assert.Throws<ArgumentException>(() => GameCatalog.Shipped.With([GameCatalog.Magnet]));
    }
}
