/*
 * Drives MenuController in a small hand-built scene and reads the outcome from the stored prefs,
 * the active scene and the end panel. Start writes the prefs before the scene loads, so the
 * controller finds them when it wakes, and runs one frame before handing back the host. The tests
 * call the button methods directly and, where a scene change is expected, run a frame before
 * looking at it. An active scene that is still "Test" means that no other scene was loaded.
 */
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Platform;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Menus;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.Menus;

public class MenuControllerTests
{
    private const char B = MapController.EntryMark;

    private static (HeadlessHost Host, MenuController Menu, GameObject End) Start(Action<World> prefs, int limit = 50)
    {
        MenuController? menu = null;
        GameObject? end = null;
        // The builder assigns menu and end while the scene loads, so neither may be used before
        // MenuFixture.Start has returned.
        var host = MenuFixture.Start(w =>
        {
            var root = w.CreateObject("Canvas");
            root.AddComponent<RectTransform>();
            end = w.CreateObject("end", root.Transform);
            // The panel starts hidden, so finding it active later proves that the controller
            // opened it.
            end.SetActive(false);
            var label = w.CreateObject("LevelText", root.Transform).AddComponent<Text>();
            menu = root.AddComponent<MenuController>();
            menu.LevelText = label;
            menu.end = end;
            menu.LevelLimit = limit;
        }, prefs);
        host.Frame();
        return (host, menu!, end!);
    }

    /// <summary>
    /// In the record each entry is a level number followed by one difficulty digit, with a \b on
    /// both sides. The next level index counts from zero, so index 4 looks for level 5: "53" allows
    /// difficulty 3, while "52" brings a stored 3 down to 2. Entries of level 4 do not count, and
    /// "153" belongs to level 15, so a plain search for "53" would wrongly match it. An unreadable
    /// choice becomes 1, and a 9 is brought down to the unlocked 3.
    /// </summary>
    [Theory]
    // stored difficulty, record, next level index → stored difficulty
    [InlineData("1", "", 0, "1")]
    [InlineData("3", "", 4, "1")]
    [InlineData("3", "\b53\b", 4, "3")]
    [InlineData("3", "\b52\b", 4, "2")]
    [InlineData("2", "\b52\b\b53\b", 4, "2")]
    [InlineData("3", "\b43\b\b42\b", 4, "1")]
    [InlineData("3", "\b153\b", 4, "1")]
    [InlineData("x", "\b52\b", 4, "1")]
    [InlineData("9", "\b53\b", 4, "3")]
    public void Play_keeps_the_difficulty_the_next_level_has_unlocked_else_falls_back(string stored, string record, int next, string expected)
    {
        var (host, menu, end) = Start(w =>
        {
            w.Prefs.SetString("Complexity", stored);
            w.Prefs.SetString("listComplexity", record);
            w.Prefs.SetInt("Level", next);
        });

        menu.StartGame();
        host.Frame();

        Assert.Equal(expected, host.World.Prefs.GetString("Complexity"));
        Assert.Equal("Game", host.ActiveScene);
        Assert.False(end.ActiveSelf);
    }

    /// <summary>
    /// The index counts from zero, so with 50 slots 49 is the last that plays and 50 opens the end
    /// panel. The last row shows that the slot limit is not the only bound: index 70 is below 80
    /// and still does not play.
    /// </summary>
    [Theory]
    // next level index, level slots → plays
    [InlineData(49, 50, true)]
    [InlineData(50, 50, false)]
    [InlineData(9, 10, true)]
    [InlineData(10, 10, false)]
    [InlineData(70, 80, false)]
    public void At_the_last_slot_both_plays_show_the_end_panel(int next, int limit, bool plays)
    {
        // Each pass builds its own world, because a play changes both the scene and the prefs.
        foreach (var easy in new[] { false, true })
        {
            var (host, menu, end) = Start(w =>
            {
                w.Prefs.SetInt("Level", next);
                w.Prefs.SetString("Complexity", "2");
            }, limit);

            if (easy)
            {
                menu.StartGame2();
            }
            else
            {
                menu.StartGame();
            }

            host.Frame();

            Assert.Equal(plays ? "Game" : "Test", host.ActiveScene);
            if (!plays)
            {
                Assert.True(end.ActiveSelf);
                // StartGame2 stores "1" even when it only opens the end panel. StartGame leaves
                // "2" alone there, although nothing is unlocked, so its fallback must not run
                // before the end check.
                Assert.Equal(easy ? "1" : "2", host.World.Prefs.GetString("Complexity"));
            }
        }
    }

    [Fact]
    public void The_next_level_label_shows_the_number_of_the_level_to_play()
    {
        // The stored level counts from zero and the label from one: a missing key shows 1, and a
        // stored 6 shows 7.
        var (host, _, _) = Start(_ => { });
        Assert.Equal("1", host.World.FindActive("LevelText")!.GetComponent<Text>()!.Value);

        var (later, _, _) = Start(w => w.Prefs.SetInt("Level", 6));
        Assert.Equal("7", later.World.FindActive("LevelText")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// By the time of a retry the stored index already points past the level won, so it steps back
    /// by one: 7 becomes 6. With 0 or no key at all the result stops at 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(7, 6)]
    public void Retry_replays_the_level_just_won_and_never_stores_a_negative_level(int? level, int expected)
    {
        var (host, menu, _) = Start(w =>
        {
            if (level is int l)
            {
                w.Prefs.SetInt("Level", l);
            }
        });

        menu.Retry();
        host.Frame();

        Assert.Equal(expected, host.World.Prefs.GetInt("Level"));
        Assert.Equal("Game", host.ActiveScene);
    }

    /// <summary>
    /// A difficulty that was played opens itself, those below it and the next one up: 1 enables
    /// Easy and Medium, 2 enables all three. Text that is not a number counts as 1.
    /// </summary>
    [Theory]
    [InlineData("1", new[] { true, true, false })]
    [InlineData("2", new[] { true, true, true })]
    [InlineData("3", new[] { true, true, true })]
    [InlineData("junk", new[] { true, true, false })]
    public void Replay_on_the_reward_screen_opens_its_panel_with_the_allowed_choices(string played, bool[] enabled)
    {
        MenuController? replay = null;
        var host = MenuFixture.Start(w =>
        {
            // The panel is a child of the replay button's grandparent, its choices grey and disabled.
            var screen = w.CreateObject("Canvas");
            screen.AddComponent<RectTransform>();
            var buttons = w.CreateObject("Buttons", screen.Transform);
            // The controller sits on the button and the test never assigns its ComplexPanel, so it
            // has to find the panel from its own place in the tree; moving either object breaks
            // that.
            replay = MenuFixture.Button(w, buttons.Transform, "Replay", "Replay").AddComponent<MenuController>();
            var panel = MenuFixture.Panel(w, screen.Transform);
            foreach (var choice in panel.Transform.GetChild(0).Children)
            {
                choice.GameObject.GetComponent<Button>()!.Interactable = false;
                choice.GameObject.GetComponent<Image>()!.Color = Palette.MapLocked;
            }
        }, w => w.Prefs.SetString("Complexity", played));

        // No frame runs after the call, so the panel must be open and its choices updated by the
        // time it returns.
        replay!.RetryInGame();

        Assert.True(replay.ComplexPanel!.ActiveSelf);
        Assert.Equal("Complex", replay.ComplexPanel.Name);
        var names = new[] { "Easy", "Medium", "Hard" };
        for (var i = 0; i < 3; i++)
        {
            var choice = host.World.FindIncludingInactive(names[i])!;
            Assert.Equal(enabled[i], choice.GetComponent<Button>()!.Interactable);
            Assert.Equal(enabled[i] ? Color.White : Palette.MapLocked, choice.GetComponent<Image>()!.Color);
        }
    }

    /// <summary>
    /// Several of these keys come close to a progress key, such as HackDurations beside Hack, so a
    /// reset that removed keys by prefix would fail here.
    /// </summary>
    public static TheoryData<string> KeptKeys() => new()
    {
        "Money", "ThriftBox", "Audio", "Audio2", "Lng", "LngS", "LevelClick", "1", "7", "50",
        "HackDurations", "StunDurations", "MagnetDurations", "AccelerationDurations", "InvisibilityDurations",
        "int", "random", "Krystal",
    };

    [Theory]
    [MemberData(nameof(KeptKeys))]
    public void The_reset_keeps_every_key_but_the_progress(string kept)
    {
        var (host, menu, _) = Start(w =>
        {
            // Every progress key gets a value first; otherwise a key that was never stored would
            // pass as one the reset removed.
            foreach (var key in MenuController.ProgressKeys)
            {
                w.Prefs.SetInt(key, 3);
            }

            w.Prefs.SetInt(kept, 12);
        });

        menu.ResetSettings();
        host.Frame();

        string[] progress =
        [
            "listComplexity", "Complexity", "LastLevel", "Level", "MagnetUp", "AccelerationUp", "HackUp", "StunUp", "InvisibilityUp",
            "Magnet", "Acceleration", "Hack", "Stun", "Invisibility", "ListSkin", "Skin", "Bonus", "BonusTimeMoney", "BonusTimeBooster",
        ];
        // The checks around this one loop over ProgressKeys itself and would not notice a key
        // dropped from it. The literal list pins the content and the order, so a new progress key
        // has to be added here too.
        Assert.Equal(progress, MenuController.ProgressKeys);
        Assert.All(MenuController.ProgressKeys, k => Assert.False(host.World.Prefs.HasKey(k), k));
        Assert.Equal(12, host.World.Prefs.GetInt(kept));
        Assert.Equal("Menu", host.ActiveScene);
    }

    /// <summary>
    /// A link that is not set reaches neither list. One with a scheme other than the https of these
    /// rows is handed to the opener and counted as refused, as the ftp address in the last row is.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/rate", "https://example.org/more", 2, 0)]
    [InlineData("", "", 0, 0)]
    [InlineData("file:///etc/passwd", "javascript:alert(1)", 0, 2)]
    [InlineData("https://example.org/rate", "ftp://example.org", 1, 1)]
    public void The_links_open_only_through_the_opener_and_its_rules(string rate, string more, int opened, int refused)
    {
        var links = new RecordingLinkOpener();
        var (host, menu, _) = Start(w => w.Services.Links = links);
        menu.RateURL = rate;
        menu.MoreURL = more;

        menu.RateUS();
        menu.MoreGames();

        Assert.Equal(opened, links.Opened.Count);
        Assert.Equal(refused, links.Refused.Count);
        Assert.Equal("Test", host.ActiveScene);
    }
}
