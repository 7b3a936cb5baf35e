/*
 * Checks the reward screen shown after a won level: the animated coin count, the lit stars and
 * prisoner figures, the best difficulty stored per level, and the piggy bank's rounding. Open
 * builds a small scene by hand, stores the player's state, optionally remembers a win in Wallet,
 * and runs one frame. Most tests then advance the host's clock and read the labels back as text.
 * Wallet's remembered win is the link between the level and this screen: it says how much was
 * added to a balance that already contains it.
 */
using Chalkline.Engine;
using Chalkline.Engine.Audio;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Economy;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Tests.Game.Economy;

public class GameWinTests
{
    /// <summary>
    /// Unlit star colour given to the stars by the fixture. A star that keeps it was left alone by
    /// the screen, while a lit one turns white.
    /// </summary>
    private static readonly Color Dim = new(0.3f, 0.3f, 0.3f, 0.6f);

    /// <summary>A reward screen with three figures, three dim stars and the four labels, opened on a stored state.</summary>
    private static (HeadlessHost Host, GameWin Win) Open(int level, string complexity, int money, float thrift, int? lastMoney, int figures = 3,
        Action<World>? prefs = null)
    {
        // Assigned inside the scene callback, which has run by the time the host is returned;
        // hence the null-forgiving return below.
        GameWin? win = null;
        var host = MenuFixture.Start(w =>
        {
            var root = w.CreateObject("Canvas");
            root.AddComponent<RectTransform>();
            var prisoners = w.CreateObject("prisonerControl", root.Transform);
            for (var i = 0; i < figures; i++)
            {
                w.CreateObject("prisoner" + i, prisoners.Transform).AddComponent<Image>();
            }

            var stars = w.CreateObject("Stars", root.Transform);
            for (var i = 0; i < 3; i++)
            {
                w.CreateObject("Star" + i, stars.Transform).AddComponent<Image>().Color = Dim;
            }

            win = root.AddComponent<GameWin>();
            win.prisonerControl = prisoners;
            win.Stars = stars;
            win.Level = Label(w, root, "Level");
            win.Money = Label(w, root, "Money");
            win.ThriftBox = Label(w, root, "ThriftBox");
            win.EarnedMoney = Label(w, root, "EarnedMoney");
            var sound = w.CreateObject("Coin").AddComponent<AudioSource>();
            sound.Clip = new AudioClip("coin");
            win.CoinSound = sound;
        }, w =>
        {
            w.Prefs.SetInt("Level", level);
            w.Prefs.SetString("Complexity", complexity);
            w.Prefs.SetInt("Money", money);
            w.Prefs.SetFloat("ThriftBox", thrift);
            // A null amount leaves no remembered win, which makes the screen fall back to the
            // award for the level and difficulty.
            if (lastMoney is { } paid)
            {
                Wallet.RememberWin(w, paid);
            }

            prefs?.Invoke(w);
        });
        host.Frame();
        return (host, win!);
    }

    private static Text Label(World world, GameObject parent, string name) => world.CreateObject(name, parent.Transform).AddComponent<Text>();

    private static string Shown(HeadlessHost host, string name) => host.World.FindActive(name)!.GetComponent<Text>()!.Value;

    [Theory]
    // level won, difficulty, coins the win added, balance, piggy bank → earned shown, piggy bank shown
    [InlineData(1, "1", 32, 32, 8f, "32", "8")]
    [InlineData(10, "3", 53, 553, 12.5f, "53", "13")]
    [InlineData(5, "2", 45, 100, 0.25f, "45", "1")]
    [InlineData(3, "3", 36, 36, 0f, "36", "0")]
    public void After_the_count_the_labels_show_what_the_win_added(int level, string complexity, int added, int balance, float thrift, string earned,
        string piggy)
    {
        var (host, win) = Open(level, complexity, balance, thrift, added);

        // Runs slightly past the length of the count, so that the final figures are on show
        // whatever the frame step rounds to. The row for level 10 expects 53 although the plain
        // award there is 50, so the remembered amount has to win over a recomputed one.
        host.Advance(GameWin.CountSeconds + 0.1f);

        Assert.False(win.Counting);
        Assert.Equal(earned, Shown(host, "EarnedMoney"));
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(host, "Money"));
        Assert.Equal(piggy, Shown(host, "ThriftBox"));
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(host, "Level"));
        // The figures stay in the store untouched.
        Assert.Equal(balance, host.World.Prefs.GetInt("Money"));
        // The screen has already taken the remembered win, so a second reader gets nothing and the
        // same win cannot be shown twice.
        Assert.Null(Wallet.TakeLastWin(host.World));
    }

    [Fact]
    public void The_coins_count_up_from_the_old_balance_over_about_a_second()
    {
        // The stored 500 already includes the 60 just won, so the display has to start from 500 -
        // 60 = 440 and climb back to 500.
        var (host, win) = Open(4, "2", 500, 0f, 60);
        // One frame has run: the count has barely begun.
        Assert.InRange(int.Parse(Shown(host, "EarnedMoney"), System.Globalization.CultureInfo.InvariantCulture), 0, 1);
        Assert.InRange(int.Parse(Shown(host, "Money"), System.Globalization.CultureInfo.InvariantCulture), 440, 441);

        var earned = new List<int>();
        while (win.Counting)
        {
            host.Frame();
            earned.Add(int.Parse(Shown(host, "EarnedMoney"), System.Globalization.CultureInfo.InvariantCulture));
            var money = int.Parse(Shown(host, "Money"), System.Globalization.CultureInfo.InvariantCulture);
            // Both labels must move in step in each frame: with 25 earned on show, the balance
            // reads 465.
            Assert.Equal(440 + earned[^1], money);
        }

        // The loop ends when the count does, so the level clock now holds the duration of the
        // count, give or take a few frames.
        Assert.InRange(host.World.Time.TimeSinceLevelLoad, GameWin.CountSeconds - 0.05f, GameWin.CountSeconds + 0.05f);
        // Comparing the list with its sorted copy shows that the earned figure did not drop from
        // one frame to the next.
        Assert.Equal(earned.OrderBy(static e => e), earned);
        Assert.Equal(60, earned[^1]);
        // A value strictly between 20 and 40 rules out a count that jumps from near zero straight
        // to 60.
        Assert.Contains(earned, e => e is > 20 and < 40);
        // For 60 coins, 5 to 20 plays are accepted: the sound has to repeat during the count, but
        // not once per coin.
        Assert.InRange(host.World.FindActive("Coin")!.GetComponent<AudioSource>()!.PlayCount, 5, 20);
    }

    [Fact]
    public void The_count_is_silent_with_sound_effects_off()
    {
        var (host, _) = Open(2, "1", 40, 0f, 40);
        // Here 1 means sound effects off. It is stored after the first frame has run, so the
        // screen must look at the setting while counting, and that first frame must not have
        // played anything either.
        host.World.Prefs.SetInt("Audio", 1);

        host.Advance(1.5f);

        Assert.Equal(0, host.World.FindActive("Coin")!.GetComponent<AudioSource>()!.PlayCount);
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData("2", 2)]
    [InlineData("3", 3)]
    [InlineData("0", 1)]
    [InlineData("x", 1)]
    public void The_difficulty_shows_as_lit_stars_and_prisoner_figures(string complexity, int lit)
    {
        // Difficulty is stored as text. "0" and the unreadable "x" both have to come out as one
        // star and one figure.
        var (host, _) = Open(3, complexity, 0, 0f, 36);

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i < lit ? Color.White : Dim, host.World.FindIncludingInactive("Star" + i)!.GetComponent<Image>()!.Color);
            // Surplus figures are switched off rather than removed, so the lookup has to include
            // inactive objects.
            Assert.Equal(i < lit, host.World.FindIncludingInactive("prisoner" + i)!.ActiveSelf);
        }
    }

    [Fact]
    public void Fewer_figures_than_prisoners_all_stay()
    {
        // Difficulty 3 asks for more figures than the two in the scene; the screen must cope with
        // the shortage and hide neither.
        var (host, _) = Open(3, "3", 0, 0f, 36, figures: 2);

        Assert.True(host.World.FindIncludingInactive("prisoner0")!.ActiveSelf);
        Assert.True(host.World.FindIncludingInactive("prisoner1")!.ActiveSelf);
    }

    [Theory]
    // best value before (absent: -1), difficulty won → best value after
    [InlineData(-1, 2, 2)]
    [InlineData(-1, 3, 3)]
    [InlineData(3, 1, 3)]
    [InlineData(1, 3, 3)]
    [InlineData(2, 2, 2)]
    public void The_best_difficulty_of_a_level_only_grows(int before, int won, int after)
    {
        var (host, _) = Open(6, won.ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 0f, 42, prefs: w =>
        {
            // The best difficulty is kept under the bare level number, here "6". With -1 the key
            // is left out, which tests a first win; a stored 3 followed by a win at 1 has to stay
            // 3.
            if (before >= 0)
            {
                w.Prefs.SetInt("6", before);
            }
        });

        Assert.Equal(after, host.World.Prefs.GetInt("6"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    [InlineData(51)]
    public void No_best_value_is_written_outside_the_level_numbers(int level)
    {
        var (host, _) = Open(level, "2", 0, 0f, 30);

        // Looks for the key itself instead of reading its value, since a stored zero would also
        // count as a write.
        Assert.DoesNotContain(host.World.Prefs.Keys, k => k == level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    // piggy bank content → coins it pays out, as every display shows them
    [InlineData(0f, 0)]
    [InlineData(0.25f, 1)]
    [InlineData(12.5f, 13)]
    [InlineData(499f, 499)]
    [InlineData(-3.5f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.NegativeInfinity, 0)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(1e12f, int.MaxValue)]
    public void The_piggy_bank_pays_and_shows_its_content_rounded_up(float content, int coins)
    {
        // PiggyCoins and PiggyText take no world argument, so the new world has to be made current
        // before they are read. Fractions go up, 12.5 to 13; negative content and NaN give 0;
        // content beyond the int range, such as 1e12, stops at int.MaxValue.
        new World().MakeCurrent().Prefs.SetFloat("ThriftBox", content);
        Assert.Equal(coins, Wallet.Rounded(content));
        Assert.Equal(coins, Wallet.PiggyCoins);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Wallet.PiggyText);
    }

    [Theory]
    // level, difficulty → earned shown when the screen opens without a win
    [InlineData(1, "1", 32)]
    [InlineData(10, "3", 50)]
    public void Opened_without_a_win_it_shows_the_level_award(int level, string complexity, int earned)
    {
        // No win is remembered here, so the earned figure can come only from the level and
        // difficulty: 50 for level 10 at difficulty 3.
        var (host, win) = Open(level, complexity, 100, 0f, null);
        host.Advance(1.5f);

        Assert.Equal(earned, win.Earned);
        Assert.Equal(earned.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(host, "EarnedMoney"));
    }

    [Fact]
    public void The_doubled_reward_credits_the_win_again_and_counts_on()
    {
        var (host, win) = Open(1, "3", 34, 8.5f, 34);
        host.Advance(1.2f);

        // The first count is over by now. The store gets the second 34 at once, 34 + 34 = 68,
        // while the label still reads 34 and catches up by a new count.
        win.WatchAd();
        Assert.Equal(68, host.World.Prefs.GetInt("Money"));
        Assert.Equal("34", Shown(host, "EarnedMoney"));
        host.Advance(0.5f);
        var middle = int.Parse(Shown(host, "EarnedMoney"), System.Globalization.CultureInfo.InvariantCulture);
        host.Advance(0.7f);

        // Half a second in, the figure must lie strictly between the old 34 and the new 68, so the
        // count goes on from 34 instead of restarting at zero.
        Assert.InRange(middle, 35, 67);
        Assert.Equal("68", Shown(host, "EarnedMoney"));
        Assert.Equal("68", Shown(host, "Money"));
    }
}
