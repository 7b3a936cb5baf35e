/*
 * Drives whole games through a GameWorld: menu, map, level, reward screen and back, checking the
 * stored prefs and the labels on the way. WinLoadedLevel plays whatever level the Game scene has
 * just loaded by feeding its stored solution to an autoplay driver, and Press joins a button press
 * with the frame that follows it. The tests depend on that order, because each step starts from
 * the scene and the prefs the step before left behind. Levels are counted from 1 on cells and in
 * StartLevel, but from 0 in the "Level" pref and in GameManager.
 */
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Autoplay;
using Chalkline.Game.Economy;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Tests.Game.Menus;

/// <summary>The screens around a level, played through the real scenes and the stored solutions.</summary>
public class MenuLoopTests
{
    /// <summary>
    /// Stands on both sides of each entry in "listComplexity", so two entries in a row have two
    /// marks between them. Winning level 1 on difficulty 1 adds 12, and winning it on 2 adds 13:
    /// the level, then the next difficulty.
    /// </summary>
    private const char B = Chalkline.Game.Menus.MapController.EntryMark;

    /// <summary>Plays the level now loaded with its stored solution, then lets the reward screen start.</summary>
    private static void WinLoadedLevel(GameWorld game, int difficulty)
    {
        // The caller must have loaded the level already; a press that led elsewhere fails here
        // rather than inside the driver.
        Assert.Equal("Game", game.Host.ActiveScene);
        // GameManager.instance is read just below, so the freshly loaded scene gets a frame first.
        game.Host.Frame();
        var level = game.Catalog.Definition(GameManager.instance!.Level)!;
        var driver = AutoplayDriver.ForSolution(level, difficulty);
        while (true)
        {
            // The driver acts before the frame that consumes its input. Checking IsDone between
            // the two ends the loop without running another frame here.
            driver.BeforeFrame(game.World);
            if (driver.IsDone)
            {
                break;
            }

            game.Host.Frame();
        }

        Assert.True(driver.Won, $"the solution of level {level.FileName} did not win on {difficulty}");
        // The win has brought up another scene; this frame lets it start before the caller reads
        // its labels or presses its buttons.
        game.Host.Frame();
    }

    /// <summary>
    /// Keeps the result of the press from before the frame, then runs one frame so that the caller
    /// sees the panel or scene the press led to.
    /// </summary>
    private static bool Press(GameWorld game, string name)
    {
        var pressed = game.Host.Press(name);
        game.Host.Frame();
        return pressed;
    }

    [Fact]
    public void Menu_map_cell_easy_win_replay_medium_win_continue_to_level_two()
    {
        var game = new GameWorld();
        var prefs = game.World.Prefs;
        game.Host.LoadScene("Menu");
        game.Host.Frame();

        Assert.True(Press(game, "LevelMenu"));
        Assert.True(Press(game, "Cell1"));
        // The clicked cell is stored as text counted from 1, while "Level" below holds the same
        // level as index 0.
        Assert.Equal("1", prefs.GetString("LevelClick"));
        Assert.False(game.World.FindActive("Medium")!.GetComponent<Button>()!.Interactable);
        Assert.True(Press(game, "Easy"));
        Assert.Equal(0, prefs.GetInt("Level"));
        Assert.Equal("1", prefs.GetString("Complexity"));

        WinLoadedLevel(game, 1);
        Assert.Equal("GameWin", game.Host.ActiveScene);
        // The win moves "Level" on from 0 to 1, the index of level 2, while the pref named "1"
        // records the difficulty won on level 1.
        Assert.Equal(1, prefs.GetInt("Level"));
        Assert.Equal(1, prefs.GetInt("LastLevel"));
        Assert.Equal(1, prefs.GetInt("1"));
        Assert.Equal($"{B}12{B}", prefs.GetString("listComplexity"));
        // The game began with no money set in this test, so the total after the first win is also
        // the amount earned, and both labels must end on it.
        var firstWin = prefs.GetInt("Money");
        // The labels count up over CountSeconds, so the test goes a little past the end before
        // reading the final figures.
        game.Host.Advance(GameWin.CountSeconds + 0.1f);
        Assert.Equal(firstWin.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Host.Label("Money"));
        Assert.Equal(firstWin.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Host.Label("EarnedMoney"));

        Assert.True(Press(game, "Replay"));
        Assert.True(game.World.FindActive("Medium")!.GetComponent<Button>()!.Interactable);
        Assert.False(game.World.FindActive("Hard")!.GetComponent<Button>()!.Interactable);
        Assert.True(Press(game, "Medium"));
        // Replay has to step back: the win had left "Level" at 1, and playing level 1 again needs
        // index 0.
        Assert.Equal(0, prefs.GetInt("Level"));
        Assert.Equal("2", prefs.GetString("Complexity"));

        WinLoadedLevel(game, 2);
        Assert.Equal(1, prefs.GetInt("Level"));
        Assert.Equal(2, prefs.GetInt("1"));
        Assert.Equal($"{B}12{B}{B}13{B}", prefs.GetString("listComplexity"));

        // Continue keeps the difficulty only where the next level has it unlocked: level 2 has not.
        Assert.True(Press(game, "Continue"));
        Assert.Equal("Game", game.Host.ActiveScene);
        game.Host.Frame();
        // Index 1 is level 2. The difficulty falls from "2" to "1" because level 2 has no win yet
        // to unlock Medium.
        Assert.Equal(1, GameManager.instance!.Level);
        Assert.Equal("1", prefs.GetString("Complexity"));

        // And the map shows it: two stars on cell 1, cell 2 open, cell 3 locked.
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        Press(game, "LevelMenu");
        var cell1 = game.World.FindActive("Cell1")!;
        // Counts the active ones among star1 to star3; the difficulty 2 stored for level 1 gives
        // two.
        Assert.Equal(2, Enumerable.Range(1, 3).Count(i => cell1.Transform.Find("star" + i)!.GameObject.ActiveSelf));
        Assert.True(game.World.FindActive("Cell2")!.GetComponent<Button>()!.Interactable);
        Assert.False(game.World.FindActive("Cell3")!.GetComponent<Button>()!.Interactable);
    }

    [Theory]
    // difficulty won on level 1 → coins the reward screen shows (the award, 32, plus the coins picked up)
    [InlineData(1)]
    [InlineData(3)]
    public void The_reward_screen_shows_what_the_win_credited(int difficulty)
    {
        var game = new GameWorld();
        // A starting balance of 500 keeps the total apart from the earnings, so a reward screen
        // that mixed up its two labels would fail.
        game.World.Prefs.SetInt("Money", 500);
        game.StartLevel(1, difficulty);

        WinLoadedLevel(game, difficulty);
        game.Host.Advance(GameWin.CountSeconds + 0.1f);

        var credited = game.World.Prefs.GetInt("Money") - 500;
        Assert.True(credited >= 32, $"the win credited {credited}");
        Assert.Equal(credited.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Host.Label("EarnedMoney"));
        Assert.Equal(game.World.Prefs.GetInt("Money").ToString(System.Globalization.CultureInfo.InvariantCulture), game.Host.Label("Money"));
        Assert.Equal(difficulty, game.World.Prefs.GetInt("1"));
    }

    [Fact]
    public void An_autoplayed_win_records_what_a_played_one_does()
    {
        var game = new GameWorld();

        // Goes through LevelAutoplay instead of the scene loop above: level 2 on difficulty 3 must
        // leave 3 in the pref named "2".
        var result = LevelAutoplay.Play(game.World, game.Catalog, 2, 3);

        Assert.True(result.Won);
        Assert.Equal(3, game.World.Prefs.GetInt("2"));
    }

    [Fact]
    public void Continue_after_the_last_level_shows_the_end_panel()
    {
        var game = new GameWorld();
        // StartLevel counts from 1, so the catalog's count is the last level and Continue has no
        // next one to load.
        game.StartLevel(game.Catalog.Count, 1);

        WinLoadedLevel(game, 1);
        Assert.True(Press(game, "Continue"));

        Assert.Equal("GameWin", game.Host.ActiveScene);
        Assert.True(game.World.FindActive("end")!.ActiveSelf);
        Assert.False(game.World.FindIncludingInactive("RateUs")!.ActiveSelf);
        Assert.True(Press(game, "EndClose"));
        // The lookup has to include inactive objects, since the closed panel is still in the scene
        // but hidden.
        Assert.False(game.World.FindIncludingInactive("end")!.ActiveSelf);
    }
}
