/*
 * Checks the piggy bank dialog: which picture and question it shows for its content, and what
 * breaking it does to the balance. Open builds the dialog hidden beside the top bar's two labels,
 * runs a frame, then shows it and runs another, as when a player opens it from a menu. Content is
 * a float under "ThriftBox", while coins are whole, so the tests keep checking that the offer and
 * the payout round up alike. Get breaks the bank, and a frame afterwards lets the labels and
 * picture follow.
 */
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.UI;
using Chalkline.Game.Economy;

namespace Chalkline.Tests.Game.Economy;

public class KopilkaTests
{
    /// <summary>
    /// Ordered from emptiest to fullest look; the dialog gets the same array as its picture list.
    /// </summary>
    private static readonly string[] Pictures = ["piggy0", "piggy1", "piggy2"];

    /// <summary>The dialog (hidden), its labels and the top bar's two labels.</summary>
    private static (HeadlessHost Host, Kopilka Piggy) Open(float thrift, int money = 100, int lng = 1)
    {
        Kopilka? piggy = null;
        var host = MenuFixture.Start(w =>
        {
            var root = w.CreateObject("Canvas");
            var moneu = w.CreateObject("Money", root.Transform).AddComponent<Text>();
            var kop = w.CreateObject("PiggyBank", root.Transform).AddComponent<Text>();
            var dialog = w.CreateObject("Kopilka", root.Transform);
            var img = w.CreateObject("Picture", dialog.Transform).AddComponent<Image>();
            // The starting sprite matters: at exactly 499 the dialog picks no picture, so this one
            // stays on show in the theory below.
            img.Sprite = Pictures[0];
            piggy = dialog.AddComponent<Kopilka>();
            piggy.img = img;
            piggy.spr = Pictures;
            piggy.txt = w.CreateObject("Question", dialog.Transform).AddComponent<Text>();
            piggy.yes = w.CreateObject("yes", dialog.Transform).AddComponent<Text>();
            piggy.moneu = moneu;
            piggy.kop = kop;
            piggy.English = GameWorld.ShippedTexts;
            piggy.Russian = GameWorld.ShippedRussian;
            // Hidden at build time, so that the dialog first shows after the preferences are
            // stored and the scene has run a frame.
            dialog.SetActive(false);
        }, w =>
        {
            w.Prefs.SetFloat("ThriftBox", thrift);
            w.Prefs.SetInt("Money", money);
            w.Prefs.SetInt("Lng", lng);
        });
        host.Frame();
        piggy!.GameObject.SetActive(true);
        host.Frame();
        return (host, piggy);
    }

    [Theory]
    // content → picture, coins offered
    [InlineData(0f, "piggy0", "0")]
    [InlineData(0.25f, "piggy0", "1")]
    [InlineData(298.75f, "piggy0", "299")]
    [InlineData(299f, "piggy0", "299")]
    [InlineData(300f, "piggy1", "300")]
    [InlineData(499f, "piggy0", "499")]
    [InlineData(500f, "piggy2", "500")]
    public void The_picture_and_the_question_follow_the_content(float thrift, string picture, string offered)
    {
        var (host, piggy) = Open(thrift);

        Assert.Equal(picture, piggy.img!.Sprite);
        Assert.Equal($"Break the piggy bank and get {offered} coins?", piggy.txt!.Value);
        Assert.Equal("Yes", piggy.yes!.Value);
        // Showing the dialog must not lead to another scene.
        Assert.Equal("Test", host.ActiveScene);
    }

    [Fact]
    public void The_exact_thresholds_keep_the_picture_already_shown()
    {
        // 400 selects piggy1, and 499 then leaves it alone. After 600 has selected piggy2, the
        // same 499 leaves piggy2, so the picture at this value depends on what came before.
        var (host, piggy) = Open(400f);
        Assert.Equal("piggy1", piggy.img!.Sprite);

        host.World.Prefs.SetFloat("ThriftBox", 499f);
        host.Frame();
        Assert.Equal("piggy1", piggy.img.Sprite);

        host.World.Prefs.SetFloat("ThriftBox", 600f);
        host.Frame();
        host.World.Prefs.SetFloat("ThriftBox", 499f);
        host.Frame();
        Assert.Equal("piggy2", piggy.img.Sprite);
    }

    [Theory]
    [InlineData(0, "Разбить копилку? Вы получите монет: 13", "Да")]
    [InlineData(1, "Break the piggy bank and get 13 coins?", "Yes")]
    [InlineData(5, "Break the piggy bank and get 13 coins?", "Yes")]
    public void The_question_takes_the_stored_language(int lng, string question, string yes)
    {
        // Language 0 gives the Russian texts and 1 the English; the unknown 5 has to fall back to
        // English.
        var (_, piggy) = Open(12.5f, lng: lng);

        Assert.Equal(question, piggy.txt!.Value);
        Assert.Equal(yes, piggy.yes!.Value);
    }

    [Fact]
    public void The_question_is_asked_afresh_each_time_the_dialog_shows()
    {
        var (host, piggy) = Open(10f);
        piggy.GameObject.SetActive(false);
        host.World.Prefs.SetFloat("ThriftBox", 20.5f);

        // No frame runs between showing the dialog and the check, so the question must be
        // rewritten at the moment of activation: 20.5 gives 21.
        piggy.GameObject.SetActive(true);

        Assert.Equal("Break the piggy bank and get 21 coins?", piggy.txt!.Value);
    }

    [Theory]
    // content, balance → balance after breaking: the coins the question offered
    [InlineData(0.25f, 100, 101)]
    [InlineData(12.5f, 100, 113)]
    [InlineData(299f, 0, 299)]
    [InlineData(600f, 7, 607)]
    [InlineData(0f, 50, 50)]
    public void Breaking_it_credits_the_offered_coins_and_empties_it(float thrift, int money, int after)
    {
        var (host, piggy) = Open(thrift, money);

        // The player gets the rounded offer, not the raw content: 100 coins and 12.5 in the bank
        // make 113. The bank then holds exactly zero, with no fraction carried over.
        piggy.Get();
        host.Frame();

        Assert.Equal(after, host.World.Prefs.GetInt("Money"));
        Assert.Equal(0f, host.World.Prefs.GetFloat("ThriftBox"));
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), piggy.moneu!.Value);
        Assert.Equal("0", piggy.kop!.Value);
        // An empty piggy bank shows the empty picture.
        Assert.Equal("piggy0", piggy.img!.Sprite);
    }

    [Theory]
    // content → breaks recorded by breaking it twice (the second time it is empty)
    [InlineData(0f, 0)]
    [InlineData(0.25f, 1)]
    [InlineData(600f, 1)]
    public void A_break_is_recorded_once_for_its_look_and_an_empty_bank_records_none(float thrift, int breaks)
    {
        var (host, piggy) = Open(thrift, 40);
        Assert.Equal(0, piggy.Breaks);
        // NaN stands for "not broken yet", which keeps it apart from a break at time zero.
        Assert.True(double.IsNaN(piggy.BrokenAt));

        // Taken just before the break with no frame between, so the recorded time can be compared
        // exactly.
        var breakTime = host.World.Time.UnscaledTime;
        piggy.Get();
        var money = host.World.Prefs.GetInt("Money");
        host.Frame();
        host.Frame();
        // The bank is empty by now, so this call must change neither the break count, the recorded
        // time nor the balance.
        piggy.Get();
        host.Frame();

        Assert.Equal(breaks, piggy.Breaks);
        // Assert.Equal treats NaN as equal to NaN, so the row without a break can use the same
        // check.
        Assert.Equal(breaks == 0 ? double.NaN : breakTime, piggy.BrokenAt);
        // The record changes nothing else: the second, empty break credits nothing.
        Assert.Equal(money, host.World.Prefs.GetInt("Money"));
        Assert.Equal(0f, host.World.Prefs.GetFloat("ThriftBox"));
    }

    [Fact]
    public void A_refilled_bank_broken_again_records_the_later_break()
    {
        var (host, piggy) = Open(50f);
        piggy.Get();
        var first = piggy.BrokenAt;
        // Frames have to pass so that the clock moves on; otherwise both breaks would carry the
        // same time.
        host.Frame();
        host.Frame();
        host.World.Prefs.SetFloat("ThriftBox", 30f);

        piggy.Get();

        Assert.Equal(2, piggy.Breaks);
        Assert.True(piggy.BrokenAt > first, $"{piggy.BrokenAt} after {first}");
        Assert.Equal(100 + 50 + 30, host.World.Prefs.GetInt("Money"));
    }
}
