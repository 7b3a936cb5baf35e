/*
 * Checks how booster durations follow from upgrade levels and the chosen character, which
 * characters count as owned, and whether the shop texts exist and agree with the rules. The
 * duration tests begin with Fresh, which makes a new World current and stores a skin and levels in
 * its preferences; the code under test then reads and writes those same preferences. Arrays of
 * levels and durations follow the order of the catalog's boosters. The text tests load the
 * language files and need no world.
 */
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Economy;

namespace Chalkline.Tests.Game.Economy;

public class DurationTests
{
    // skin, upgrade levels (Magnet, Acceleration, Invisibility, Hack, Stun), expected "…Durations" in the same order
    public static TheoryData<int, int[], int[]> Table => new()
    {
        { 0, [1, 1, 1, 1, 1], [2, 1, 1, 1, 1] },
        { 1, [1, 1, 1, 3, 1], [1, 1, 1, 3, 1] },
        { 2, [1, 1, 1, 1, 2], [1, 1, 1, 1, 2] },
        { 3, [2, 2, 2, 2, 2], [2, 2, 3, 2, 2] },
        { 4, [1, 3, 1, 1, 1], [1, 4, 2, 1, 1] },
        { 5, [4, 4, 4, 4, 4], [4, 5, 4, 4, 4] },
        { 9, [0, -3, 9, 1, 1], [2, 1, 4, 1, 1] },
    };

    private static World Fresh(int skin, int[] levels)
    {
        var world = new World().MakeCurrent();
        world.Prefs.SetInt("Skin", skin);
        for (var i = 0; i < levels.Length; i++)
        {
            // Builds keys such as "HackUp", pairing levels[i] with the booster at index i.
            world.Prefs.SetInt(GameCatalog.Shipped.Boosters[i].Name + "Up", levels[i]);
        }

        return world;
    }

    /// <summary>
    /// A duration that was not written reads as 0, which no expected row contains, so a skipped
    /// booster cannot pass.
    /// </summary>
    private static int[] Durations(World world) => GameCatalog.Shipped.Boosters.Select(b => world.Prefs.GetInt(b.Name + "Durations")).ToArray();

    /// <summary>
    /// Levels are held to 1 through 4 before the bonus is added. In the last row skin 9 is in no
    /// catalog slot and counts as Tobin, who adds 1 to Magnet: 0 becomes 1 + 1 = 2, -3 becomes 1,
    /// and 9 becomes 4. The row for skin 5 shows that the bonus may go past the cap, 4 + 1 = 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Durations_are_the_upgrade_level_plus_the_characters_own_bonus(int skin, int[] levels, int[] expected)
    {
        // At the shop window's start.
        var world = Fresh(skin, levels);
        BoosterDurations.Recompute();
        Assert.Equal(expected, Durations(world));

        // Inside the character operation.
        world = Fresh(GameCatalog.Tobin.Index, levels);
        // The world starts again with Tobin chosen, so Run itself has to switch the character and
        // recompute to reach the same numbers.
        new Skin().Run(GameCatalog.Shipped.CharacterAt(skin).Name);
        Assert.Equal(expected, Durations(world));
    }

    [Fact]
    public void An_upgrade_purchase_brings_the_duration_up_at_once()
    {
        var world = Fresh(GameCatalog.Chan.Index, [1, 1, 1, 1, 1]);
        world.Prefs.SetInt("Money", 150);
        var item = world.CreateObject("UpgradeAcceleration").AddComponent<Buy>();
        item.NameAbilit = "AccelerationUp";
        item.GetUpgrade();
        // The purchase lifts the level from 1 to 2 and Chan adds 1, making 3. Invisibility was not
        // bought and stays at 1 + 1.
        Assert.Equal(3, world.Prefs.GetInt("AccelerationDurations"));
        Assert.Equal(2, world.Prefs.GetInt("InvisibilityDurations"));
    }

    [Fact]
    public void Choosing_Johny_then_Chan_then_Krystal_rewrites_the_character_durations()
    {
        var world = Fresh(GameCatalog.Tobin.Index, [1, 3, 1, 2, 1]);
        var skin = new Skin();
        skin.Johny();
        Assert.Equal(5, world.Prefs.GetInt("Skin"));
        // Level 3 plus Johny's 1. Each later choice must drop the bonus of the one before it,
        // which is why this value is back at 3 under Krystal.
        Assert.Equal(4, world.Prefs.GetInt("AccelerationDuration"));

        skin.Chan();
        Assert.Equal(4, world.Prefs.GetInt("Skin"));
        Assert.Equal(4, world.Prefs.GetInt("AccelerationDuration"));
        Assert.Equal(2, world.Prefs.GetInt("InvisibilityDuration"));

        skin.Krystal();
        Assert.Equal(1, world.Prefs.GetInt("Skin"));
        Assert.Equal(3, world.Prefs.GetInt("AccelerationDuration"));
        Assert.Equal(1, world.Prefs.GetInt("InvisibilityDuration"));
        // Krystal's bonus of 2 goes into HackDuration alone: level 2 gives 4 here, while
        // HackDurations below stays at 2.
        Assert.Equal(4, world.Prefs.GetInt("HackDuration"));
        Assert.Equal(3, world.Prefs.GetInt("AccelerationDurations"));
        Assert.Equal(2, world.Prefs.GetInt("HackDurations"));
    }
}

public class CharacterCardTests
{
    [Theory]
    [InlineData("Tobin", true)]
    [InlineData("Krystal", false)]
    [InlineData("Johny", false)]
    public void On_a_fresh_game_only_Tobin_is_owned(string name, bool owned)
    {
        new World().MakeCurrent();
        Assert.Equal(owned, ShopController.Owned(GameCatalog.Shipped, name));
    }

    /// <summary>
    /// A name is owned when it occurs anywhere in the stored list. Read as a regular expression,
    /// ".*(" would be an invalid pattern and throw; here it simply contains no name. Tobin needs no
    /// entry.
    /// </summary>
    [Theory]
    [InlineData(".*(", "Krystal", false)]
    [InlineData("Jack.*", "Jack", true)]
    [InlineData("LucyLucy", "Lucy", true)]
    [InlineData("", "Tobin", true)]
    public void The_list_is_matched_as_plain_text(string list, string name, bool owned)
    {
        var world = new World().MakeCurrent();
        world.Prefs.SetString("ListSkin", list);
        Assert.Equal(owned, ShopController.Owned(GameCatalog.Shipped, name));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_stray_choice_reads_as_Tobin(int stored)
    {
        var world = new World().MakeCurrent();
        world.Prefs.SetInt("Skin", stored);
        Assert.Same(GameCatalog.Tobin, GameCatalog.Shipped.Chosen());
        BoosterDurations.Recompute();
        // No level is stored, so this is level 1 plus Tobin's bonus of 1.
        Assert.Equal(2, world.Prefs.GetInt("MagnetDurations"));
    }
}

public class ShopTextTests
{
    private static IReadOnlyDictionary<string, string> Table(string language) =>
        Chalkline.Game.Content.TextTable.Load(Path.Combine(AppContext.BaseDirectory, "lang", language + ".json"), Chalkline.Engine.Platform.NullLog.Instance);

    [Fact]
    public void Every_shop_label_has_its_text_in_both_languages_and_the_slots_run_in_order()
    {
        var english = Table("en");
        var russian = Table("ru");
        var slots = ShopTexts.Slots.Select(static s => s.Slot).ToList();
        Assert.Equal(slots.Order(), slots);
        // Together with the sort check above, this makes the slot numbers strictly rising.
        Assert.Equal(slots.Count, slots.Distinct().Count());
        foreach (var (_, key) in ShopTexts.Slots.Where(static s => s.Key != ShopTexts.Title && s.Key != ShopTexts.Back))
        {
            Assert.True(english.ContainsKey(key), key);
            Assert.True(russian.TryGetValue(key, out var text) && text.Length > 0, key);
            // Equal texts would mean a label left untranslated.
            Assert.NotEqual(english[key], russian[key]);
        }

        foreach (var character in GameCatalog.Shipped.Characters)
        {
            foreach (var table in new[] { english, russian })
            {
                // Stories must run from 280 to 380 characters in each language; a missing key
                // throws at the lookup.
                Assert.InRange(table[character.StoryKey].Length, 280, 380);
            }
        }
    }

    /// <summary>
    /// Ties the wording to the numbers: Krystal's "2 seconds longer" matches the step from hack
    /// level 2 to a duration of 4 in the tests above.
    /// </summary>
    [Theory]
    [InlineData("Jack", "twice as long")]
    [InlineData("Lucy", "1 second longer")]
    [InlineData("Krystal", "2 seconds longer")]
    public void The_superpower_lines_say_what_the_character_really_does(string name, string says) =>
        Assert.Contains(says, Table("en")[GameCatalog.Shipped.CharacterNamed(name)!.PowerKey], StringComparison.Ordinal);
}
