/*
 * Exercises the daily free bonuses: when they are available, claiming coins or a booster, drawing
 * the booster on offer, and refreshing the count labels. The time a bonus opens again is stored as
 * tick text and compared with a ManualClock, which the tests move by hand. Drawing and claiming
 * meet in the preferences: a draw leaves a booster name under "Bonus", and a claim pays it out,
 * empties it and starts the wait that stops further draws. Fresh has to run first, because the
 * classes under test work on the current world.
 */
using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.Platform;
using Chalkline.Engine.UI;
using Chalkline.Game.Boosting;
using Chalkline.Game.Content;

namespace Chalkline.Tests.Game.Economy;

public class FreeBonusTests
{
    /// <summary>
    /// A fixed moment in ticks, so no result depends on the day the tests run.
    /// </summary>
    private const long Now = 638_000_000_000_000_000L;

    /// <summary>
    /// The clock is handed back so that a test can move time, and the fixed seed makes the draw
    /// repeatable.
    /// </summary>
    private static (World World, ManualClock Clock) Fresh()
    {
        var clock = new ManualClock(Now);
        var world = new World(services: new WorldServices { Clock = clock, Random = new SeededRandom(7) }).MakeCurrent();
        return (world, clock);
    }

    private static string Ticks(long t) => t.ToString(CultureInfo.InvariantCulture);

    public static TheoryData<string?, bool> Stored => new()
    {
        { null, true },
        { Ticks(Now), true },
        { Ticks(Now - 1), true },
        { Ticks(Now + 1), false },
        { "", true },
        { "soon", true },
        { "12.5", true },
        { "99999999999999999999999", true },
        { Ticks(Now + WaitBonus.Day), false },
    };

    /// <summary>
    /// A bonus opens at the stored tick itself: Now is available, Now + 1 is not. Text that is no
    /// whole number, or too large for a long, counts as available, so a damaged entry cannot lock
    /// the bonus.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stored))]
    public void Availability_reads_the_stored_time_of_both_bonuses(string? stored, bool available)
    {
        foreach (var key in new[] { "BonusTimeMoney", "BonusTimeBooster" })
        {
            var (world, _) = Fresh();
            // Null stands for a key that was never written, which differs from an empty text.
            if (stored is not null)
            {
                world.Prefs.SetString(key, stored);
            }

            var wait = new WaitBonus();
            Assert.Equal(available, key == "BonusTimeMoney" ? wait.CheckMoney() : wait.CheckBooster());
        }
    }

    [Theory]
    [InlineData("BonusTimeMoney")]
    [InlineData("BonusTimeBooster")]
    public void A_time_far_ahead_means_the_clock_went_back_and_is_pulled_in_to_one_day(string name)
    {
        var key = name == WaitBonus.MoneyKey.Name ? WaitBonus.MoneyKey : WaitBonus.BoosterKey;
        // Anything but the money name falls through to BoosterKey above, so this catches a key
        // that was renamed.
        Assert.Equal(name, key.Name);
        var (world, clock) = Fresh();
        world.Prefs.SetString(name, Ticks(Now + (400 * WaitBonus.Day)));

        // Check also writes: finding a time 400 days ahead, it refuses and stores Now plus one day
        // in its place. Without that the wait would last the full 400 days.
        Assert.False(WaitBonus.Check(key));
        Assert.Equal(Ticks(Now + WaitBonus.Day), world.Prefs.GetString(name));

        clock.UtcNowTicks = Now + WaitBonus.Day;
        Assert.True(WaitBonus.Check(key));
    }

    [Fact]
    public void Coins_are_claimed_once_a_day()
    {
        var (world, clock) = Fresh();
        var claim = new GetBonus();

        Assert.True(claim.GetMoney());
        Assert.Equal(100, world.Prefs.GetInt("Money"));
        Assert.Equal(Ticks(Now + WaitBonus.Day), world.Prefs.GetString("BonusTimeMoney"));

        // A quick second press pays nothing.
        Assert.False(claim.GetMoney());
        Assert.Equal(100, world.Prefs.GetInt("Money"));

        // One tick before the day is over the claim is still refused; at the exact tick it pays.
        clock.UtcNowTicks = Now + WaitBonus.Day - 1;
        Assert.False(claim.GetMoney());
        clock.UtcNowTicks = Now + WaitBonus.Day;
        Assert.True(claim.GetMoney());
        Assert.Equal(200, world.Prefs.GetInt("Money"));
    }

    /// <summary>
    /// A negative balance counts as zero, so -40 becomes 100 and not 60. At 30 below the largest
    /// int a full payment would overflow, so the balance stops at the maximum and the claim still
    /// counts as granted.
    /// </summary>
    [Theory]
    [InlineData(0, 100, true)]
    [InlineData(-40, 100, true)]
    [InlineData(int.MaxValue - 30, int.MaxValue, true)]
    [InlineData(int.MaxValue, int.MaxValue, false)]
    public void Free_coins_stop_at_the_largest_balance(int before, int after, bool granted)
    {
        var (world, _) = Fresh();
        world.Prefs.SetInt("Money", before);
        var refused = false;
        Assert.Equal(granted, new GetBonus { Refused = () => refused = true }.GetMoney());
        Assert.Equal(after, world.Prefs.GetInt("Money"));

        // A full balance can take nothing: the claim is refused and the bonus stays for later.
        Assert.Equal(!granted, refused);
        Assert.Equal(granted, world.Prefs.HasKey("BonusTimeMoney"));
    }

    [Fact]
    public void The_booster_claim_adds_two_of_the_pending_booster_and_empties_the_choice()
    {
        var (world, _) = Fresh();
        world.Prefs.SetString("Bonus", "Hack");
        world.Prefs.SetInt("Hack", 3);
        var cover = world.CreateObject("AlreadyGetBooster");
        cover.SetActive(false);
        var claim = new GetBonus { AlreadyGet = cover };

        Assert.True(claim.GetBooster());
        Assert.Equal(5, world.Prefs.GetInt("Hack"));
        Assert.Equal("", world.Prefs.GetString("Bonus"));
        Assert.True(cover.ActiveSelf);
        // The choice is now empty and the day's wait has begun, so the count stays at 3 + 2 = 5.
        Assert.False(claim.GetBooster());
        Assert.Equal(5, world.Prefs.GetInt("Hack"));
    }

    /// <summary>
    /// "Money" and "Level" are real preference keys but no boosters; a claim that used the stored
    /// text as a key unchecked would add to them. "magnet" shows that case matters.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Money")]
    [InlineData("Level")]
    [InlineData("magnet")]
    public void With_no_booster_pending_the_claim_grants_nothing_and_writes_no_key(string? bonus)
    {
        var (world, _) = Fresh();
        if (bonus is not null)
        {
            world.Prefs.SetString("Bonus", bonus);
        }

        // Copied into a set of its own, so that later writes cannot change what is compared.
        var keys = world.Prefs.Keys.ToHashSet();
        Assert.False(new GetBonus().GetBooster());
        Assert.Equal(keys, world.Prefs.Keys.ToHashSet());
        Assert.Equal(bonus ?? "", world.Prefs.GetString("Bonus"));
        Assert.Equal(0, world.Prefs.GetInt("Money"));
        Assert.Equal(0, world.Prefs.GetInt("Level"));
    }

    [Fact]
    public void A_pending_choice_is_shown_without_drawing_again()
    {
        var (world, _) = Fresh();
        world.Prefs.SetString("Bonus", "Stun");
        // Deliberately at odds with "Stun", which has index 4. The picture must follow the stored
        // name, and the 0 must survive as proof that nothing was drawn.
        world.Prefs.SetInt("random", 0);
        var image = world.CreateObject("Picture").AddComponent<Image>();
        var draw = new GenerateRandomBonus { ImageBooster = image, SpriteBoosters = ["m", "a", "i", "h", "s"] };

        draw.Draw();
        Assert.Equal("Stun", world.Prefs.GetString("Bonus"));
        Assert.Equal(0, world.Prefs.GetInt("random"));
        Assert.Equal("s", image.Sprite);
    }

    [Fact]
    public void A_draw_stores_the_name_and_its_index_and_only_while_the_bonus_is_available()
    {
        var (world, _) = Fresh();
        var image = world.CreateObject("Picture").AddComponent<Image>();
        var draw = new GenerateRandomBonus { ImageBooster = image, SpriteBoosters = ["m", "a", "i", "h", "s"] };
        draw.Draw();
        var name = world.Prefs.GetString("Bonus");
        var index = world.Prefs.GetInt("random");
        // Which booster comes up depends on the seed, so the test asks only that the name, the
        // index and the picture agree.
        Assert.Equal(GameCatalog.Shipped.Boosters[index].Name, name);
        Assert.Equal(draw.SpriteBoosters[index], image.Sprite);

        // Taken for today: nothing new is drawn once the choice was claimed.
        Assert.True(new GetBonus().GetBooster());
        // A marker that a second draw would overwrite.
        image.Sprite = "scene";
        draw.Draw();
        Assert.Equal("", world.Prefs.GetString("Bonus"));
        Assert.Equal("scene", image.Sprite);
    }

    [Fact]
    public void The_count_refresh_writes_the_five_counts_in_booster_order_negatives_as_zero()
    {
        var (world, _) = Fresh();
        string[] names = ["Magnet", "Acceleration", "Invisibility", "Hack", "Stun"];
        for (var i = 0; i < names.Length; i++)
        {
            // Stores 1, 2, -4, 4, 5, so a label out of order shows as well as a negative count.
            world.Prefs.SetInt(names[i], i == 2 ? -4 : i + 1);
        }

        var bay = new updatebay { Text = names.Select(n => world.CreateObject(n).AddComponent<Text>()).ToArray<Text?>() };
        bay.UpdateBay();
        Assert.Equal(["1", "2", "0", "4", "5"], bay.Text.Select(t => t!.Value));
    }

    [Fact]
    public void The_enumeration_indexes_the_booster_names()
    {
        // The stored index is used on both the catalog and the sprites, so the enumeration has to
        // keep the catalog's order; reordering one without the other fails here.
        Assert.Equal(Enum.GetNames<GenerateRandomBonus.Boosters>(), GameCatalog.Shipped.Boosters.Select(static b => b.Name));
        Assert.Equal(3, (int)Enum.Parse<GenerateRandomBonus.Boosters>("Hack"));
    }
}
