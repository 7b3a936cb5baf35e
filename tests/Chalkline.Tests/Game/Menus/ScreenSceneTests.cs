/*
 * Opens the game's real screens in a headless world, presses buttons by name and reads labels,
 * panels and prefs. Open applies the prefs before it loads the scene, because the screens read
 * them while starting, and then runs one frame. After a press the tests run another frame before
 * they look at what it changed on screen. The second class leaves screens alone and measures the
 * memory their frames allocate.
 */
using Chalkline.Engine;
using Chalkline.Engine.Platform;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Economy;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Menus;
using Chalkline.Game.Services;

namespace Chalkline.Tests.Game.Menus;

/// <summary>The menu and the reward screen as built: what shows, what is bound, what waits for other panels.</summary>
public class ScreenSceneTests
{
    private static GameWorld Open(string scene, Action<World>? prefs = null, GameServices? services = null)
    {
        var game = services is null ? new GameWorld() : new GameWorld(services);
        prefs?.Invoke(game.World);
        game.Host.LoadScene(scene);
        game.Host.Frame();
        return game;
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Game")]
    [InlineData("GameWin")]
    [InlineData("GameOver")]
    public void Quitting_from_any_screen_forgets_the_drawn_free_booster(string scene)
    {
        var game = Open(scene, w => w.Prefs.SetString("Bonus", "Hack"));
        // Set again after loading, so that the key holds a booster when Quit runs, whatever the
        // scene did with it on starting.
        game.World.Prefs.SetString("Bonus", "Hack");

        game.World.Quit();

        // A missing key would give back "unset" and fail, so Quit has to leave the key stored.
        Assert.Equal("", game.World.Prefs.GetString("Bonus", "unset"));
    }

    [Fact]
    public void The_menus_Shop_is_shown_and_opens_the_shop()
    {
        var game = Open("Menu");

        Assert.True(game.Host.Press("Shop"));
        game.Host.Frame();
        Assert.True(game.World.FindActive(ShopPanel.WindowName) is not null);
    }

    [Fact]
    public void The_reward_screens_DoubleReward_is_shown_and_bound()
    {
        var game = Open("GameWin");

        // The search includes hidden objects, so a hidden button fails on the ActiveSelf check
        // below and not on a null.
        var button = game.World.FindIncludingInactive("DoubleReward")!.GetComponent<Button>()!;
        Assert.True(button.GameObject.ActiveSelf);
        // Its own handler besides the click every button of a screen makes.
        Assert.Equal(2, button.HandlerCount);
        Assert.NotEmpty(button.GetComponentInChildren<Text>(true)!.Value);
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("GameWin")]
    public void Quitting_from_the_screens_forgets_the_drawn_bonus(string scene)
    {
        var game = Open(scene, w => w.Prefs.SetString("Bonus", "Magnet"));

        game.World.Quit();

        Assert.Equal("", game.World.Prefs.GetString("Bonus"));
    }

    /// <summary>
    /// The difficulty is also the number of figures shown. Whatever that number is, their centres
    /// must average 540, so hiding one without moving the others fails.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("2", 2)]
    [InlineData("3", 3)]
    public void The_figures_left_on_the_reward_screen_sit_in_the_middle(string complexity, int shown)
    {
        var game = Open("GameWin", w =>
        {
            w.Prefs.SetInt("Level", 3);
            w.Prefs.SetString("Complexity", complexity);
        });
        game.Host.Frame();

        var figures = Enumerable.Range(1, 3).Select(i => game.World.FindIncludingInactive("Prisoner" + i)!).ToArray();
        Assert.Equal(shown, figures.Count(static f => f.ActiveSelf));
        var centres = figures.Where(static f => f.ActiveSelf).Select(static f => f.GetComponent<RectTransform>()!.Rect.Center.X).ToArray();
        Assert.Equal(540f, centres.Average(), 1);
    }

    /// <summary>
    /// The piggy bank shows and pays its content rounded up: 12.25 appears as 13, and 40 coins
    /// become 53. The first row runs the English texts with Lng 1, the second the Russian ones with
    /// Lng 0.
    /// </summary>
    [Theory]
    [InlineData(1, "Break the piggy bank and get 13 coins?", "Yes")]
    [InlineData(0, "Разбить копилку? Вы получите монет: 13", "Да")]
    public void The_piggy_bank_opens_from_the_top_bar_and_breaking_it_shows_on_the_bar_at_once(int lng, string question, string yes)
    {
        var game = Open("Menu", w =>
        {
            w.Prefs.SetInt("Money", 40);
            w.Prefs.SetFloat("ThriftBox", 12.25f);
            w.Prefs.SetInt("LngS", 1);
            w.Prefs.SetInt("Lng", lng);
        });
        Assert.Equal("13", game.Host.Label("ThriftBox"));
        Assert.Equal("40", game.Host.Label("Money"));

        Assert.True(game.Host.Press("PiggyBank"));
        game.Host.Frame();
        Assert.Equal(question, game.Host.Label("PiggyQuestion"));
        Assert.Equal(yes, game.Host.Label("yes"));
        Assert.True(game.Host.Press("PiggyYes"));
        game.Host.Frame();

        // The three checks read the screen after a single frame: the window is closed, the coins
        // have been added and the bank is empty. The stored Money must agree with the label.
        Assert.False(game.World.FindIncludingInactive("Kopilka")!.ActiveSelf);
        Assert.Equal("53", game.Host.Label("Money"));
        Assert.Equal("0", game.Host.Label("ThriftBox"));
        Assert.Equal(53, game.World.Prefs.GetInt("Money"));
    }

    [Fact]
    public void Escape_closes_the_piggy_bank_and_the_end_panel_one_at_a_time()
    {
        // Level 50 is one past the last index, so PlayGame opens the end panel and stays on the
        // menu.
        var game = Open("Menu", w => w.Prefs.SetInt("Level", 50));
        Assert.True(game.Host.Press("PlayGame"));
        game.Host.Frame();
        Assert.True(game.World.FindActive("end")!.ActiveSelf);
        game.Host.Press("PiggyBank");
        game.Host.Frame();

        // Both panels are open now. The first Escape may close only the piggy bank, opened last,
        // and the second closes the end panel without leaving the menu.
        game.Host.Key(Chalkline.Engine.InputSystem.Key.Escape);
        game.Host.Frame();
        Assert.False(game.World.FindIncludingInactive("Kopilka")!.ActiveSelf);
        Assert.True(game.World.FindIncludingInactive("end")!.ActiveSelf);
        game.Host.Key(Chalkline.Engine.InputSystem.Key.Escape);
        game.Host.Frame();
        Assert.False(game.World.FindIncludingInactive("end")!.ActiveSelf);
        Assert.Equal("Menu", game.Host.ActiveScene);
    }

    [Theory]
    [InlineData("https://example.org/rate", "https://example.org/more", true, true)]
    [InlineData("", "", false, false)]
    [InlineData("file:///etc/passwd", "https://example.org/more", false, true)]
    public void The_end_panel_shows_a_link_only_when_it_is_set_and_allowed(string rate, string more, bool rateShown, bool moreShown)
    {
        // Two different things are called Links: the one in GameServices holds the addresses,
        // while the one in the world's services opens them and here records each request.
        var services = new GameServices(GameWorld.ShippedLevels, GameWorld.ShippedTexts) { Links = new MenuLinks(rate, more) };
        var links = new RecordingLinkOpener();
        var game = Open("Menu", w =>
        {
            w.Services.Links = links;
            // The level count is one past the last index, whatever number of levels is shipped, so
            // PlayGame leads to the end panel.
            w.Prefs.SetInt("Level", GameWorld.ShippedLevels.Count);
        }, services);

        Assert.True(game.Host.Press("PlayGame"));
        game.Host.Frame();

        Assert.Equal("Menu", game.Host.ActiveScene);
        Assert.Equal(rateShown, game.World.FindIncludingInactive("RateUs")!.ActiveSelf);
        Assert.Equal(moreShown, game.World.FindIncludingInactive("MoreGames")!.ActiveSelf);
        // The results of these presses are not checked, because a hidden button cannot be pressed;
        // the recorded list tells what was opened.
        game.Host.Press("RateUs");
        game.Host.Press("MoreGames");
        // Where keeps the first address if its button is shown and the second if its own is, so
        // the expected list follows the order of the presses.
        Assert.Equal(new[] { rate, more }.Where((_, i) => i == 0 ? rateShown : moreShown), links.Opened);
    }

    /// <summary>
    /// Only an allowed address under "moreGames" shows the button: a "store" entry sets another
    /// link, and a javascript address is turned down.
    /// </summary>
    [Theory]
    [InlineData("\"moreGames\": \"https://example.org/games\"", true)]
    [InlineData("\"store\": \"https://example.org/store\"", false)]
    [InlineData("\"moreGames\": \"javascript:alert(1)\"", false)]
    public void More_games_comes_from_the_settings_files_links_and_stays_hidden_when_unset(string linksSection, bool shown)
    {
        using var folder = new Chalkline.Tests.Engine.Platform.TempFolder();
        File.WriteAllText(folder.File(Chalkline.Game.Platform.SettingsFile.FileName), "{ \"links\": { " + linksSection + " } }");
        var settings = Chalkline.Game.Platform.SettingsFile.Load(folder.Path, _ => null, new MemoryLog());
        // With carries the loaded settings into the services, so the address takes the whole way
        // from the file to the button.
        var services = new GameServices(GameWorld.ShippedLevels, GameWorld.ShippedTexts).With(settings);
        var links = new RecordingLinkOpener();
        var game = Open("Menu", w =>
        {
            w.Services.Links = links;
            w.Prefs.SetInt("Level", GameWorld.ShippedLevels.Count);
        }, services);

        Assert.True(game.Host.Press("PlayGame"));
        game.Host.Frame();

        Assert.Equal(shown, game.World.FindIncludingInactive("MoreGames")!.ActiveSelf);
        game.Host.Press("MoreGames");
        Assert.Equal(shown ? ["https://example.org/games"] : Array.Empty<string>(), links.Opened);
    }
}

/// <summary>
/// Holds idle screens to zero allocations per frame, with and without a panel open, so any code
/// that runs each frame there must not create strings, closures or lists.
/// </summary>
public class ScreenSteadyFrameTests
{
    [Theory]
    [InlineData("Menu", null)]
    [InlineData("Menu", "LevelMenu")]
    [InlineData("Menu", "PiggyBank")]
    [InlineData("GameWin", "Replay")]
    public void A_screen_left_alone_allocates_nothing_per_frame(string scene, string? press)
    {
        var game = new GameWorld();
        game.World.Prefs.SetInt("Level", 3);
        game.World.Prefs.SetFloat("ThriftBox", 320f);
        game.Host.LoadScene(scene);
        game.Host.Frame();
        if (press is not null)
        {
            Assert.True(game.Host.Press(press));
        }

        // Past the reward screen's count.
        game.Host.Frames(120);

        // The counter covers this thread only, so tests running on others do not disturb it. What
        // is created once, on opening or during the first frames, falls before this reading;
        // nothing that allocates may be put between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Frames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The sum covers 300 frames and must be exactly zero, so even one small object made in a
        // single frame fails.
        Assert.Equal(0, allocated);
    }
}
