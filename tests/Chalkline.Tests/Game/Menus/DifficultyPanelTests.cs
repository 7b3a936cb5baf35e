/*
 * Tests MapController in its two roles, a numbered cell of the level map and a choice on the
 * difficulty panel. Clicking a cell stores its number under "LevelClick" and opens the "Complex"
 * panel, whose choices are enabled from the record in "listComplexity". A choice then turns the
 * clicked number into the stored "Level" and "Complexity" and loads the game scene. Menu builds a
 * small scene with both roles through MenuFixture, and State reads back a choice's button and
 * tint. Cell numbers count from 1, while "Level" and "LastLevel" count from 0.
 */
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Menus;

namespace Chalkline.Tests.Game.Menus;

public class DifficultyPanelTests
{
    private const char B = MapController.EntryMark;

    /// <summary>Five cells under "ContentVertical" (numbered by the map), one difficulty panel, the controller of each choice.</summary>
    private static (HeadlessHost Host, MapController[] Cells, MapController Choice) Menu(Action<World> prefs, bool win = false)
    {
        // Both variables are filled inside the callback given to MenuFixture.Start, so they hold
        // nothing useful until Start has returned.
        MapController[] cells = [];
        MapController? choice = null;
        var host = MenuFixture.Start(w =>
        {
            var root = w.CreateObject("Canvas");
            root.AddComponent<RectTransform>();
            var vertical = w.CreateObject("ContentVertical", root.Transform);
            // The query has side effects, since it creates the cells. The closing ToArray runs it
            // exactly once and at this point, before the panel is built.
            cells = Enumerable.Range(1, 5).Select(n =>
            {
                var cell = MenuFixture.Button(w, vertical.Transform, "Cell" + n, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
                var map = cell.AddComponent<MapController>();
                map.chekstar = true;
                map.levelt = cell.GetComponentInChildren<Text>();
                return map;
            }).ToArray();
            var panel = MenuFixture.Panel(w, root.Transform);
            // This path relies on the layout MenuFixture.Panel builds: child 0 holds the choices,
            // and its second child receives the controller.
            choice = panel.Transform.GetChild(0).GetChild(1).GameObject.AddComponent<MapController>();
            choice.win = win;
        }, prefs);
        host.Frame();
        return (host, cells, choice!);
    }

    /// <summary>
    /// Looks among inactive objects as well, because the panel holding the choices may be closed
    /// when a test asks.
    /// </summary>
    private static (bool Enabled, Color Tint) State(World world, string name)
    {
        var obj = world.FindIncludingInactive(name)!;
        return (obj.GetComponent<Button>()!.Interactable, obj.GetComponent<Image>()!.Color);
    }

    [Theory]
    [InlineData("", 5, false, false)]
    [InlineData("\b152\b", 5, false, false)]
    [InlineData("\b152\b", 15, true, false)]
    [InlineData("\b52\b", 5, true, false)]
    [InlineData("\b52\b\b53\b", 5, true, true)]
    [InlineData("\b53\b", 5, false, true)]
    [InlineData("\b42\b\b63\b", 5, false, false)]
    public void The_panel_enables_what_the_record_holds_for_the_clicked_level(string record, int clicked, bool medium, bool hard)
    {
        // An entry is a mark, the level number, one difficulty digit and a mark. "\b152\b" is
        // therefore level 15 at difficulty 2: it enables Medium for a click on 15 but not on 5,
        // which a search without the leading mark would confuse. "\b53\b" enables Hard and leaves
        // Medium locked, so the two are looked up independently.
        var (host, _, _) = Menu(w => w.Prefs.SetString("listComplexity", record));
        var panel = host.World.FindIncludingInactive("Complex")!;

        // The number is stored directly instead of clicking a cell, because one case uses level 15
        // and the map has five cells.
        host.World.Prefs.SetString("LevelClick", clicked.ToString(System.Globalization.CultureInfo.InvariantCulture));
        MapController.ChangeColorChildren(panel.Transform, "listComplexity");

        var locked = Color.FromBytes(142, 142, 142);
        Assert.Equal((medium, medium ? Color.White : locked), State(host.World, "Medium"));
        Assert.Equal((hard, hard ? Color.White : locked), State(host.World, "Hard"));
        // Easy is never touched: it keeps its scene state.
        Assert.Equal((true, Color.White), State(host.World, "Easy"));
    }

    [Fact]
    public void A_cell_remembers_itself_and_opens_the_panel()
    {
        var (host, cells, _) = Menu(w => w.Prefs.SetString("listComplexity", $"{B}32{B}"));

        cells[2].StartSelectComplexity();

        // Index 2 is the third cell, which stores its own number, "3". The record's entry 32 means
        // level 3 at difficulty 2, so Medium opens and Hard stays locked.
        Assert.Equal("3", host.World.Prefs.GetString("LevelClick"));
        Assert.True(host.World.FindIncludingInactive("Complex")!.ActiveSelf);
        Assert.True(State(host.World, "Medium").Enabled);
        Assert.False(State(host.World, "Hard").Enabled);
    }

    [Theory]
    // last level, clicked cell, choice → stored level, stored difficulty, scene
    [InlineData(5, "3", 3, 2, "3", "Game")]
    [InlineData(0, "1", 1, 0, "1", "Game")]
    [InlineData(1, "4", 2, 9, "2", "Game")]
    [InlineData(4, "5", 2, 4, "2", "Game")]
    public void A_menu_choice_stores_the_clicked_level_and_the_difficulty(int lastLevel, string clicked, int choice, int level, string complexity, string scene)
    {
        // Level is preset to 9 so that an untouched value can be recognised. Clicking 3 stores
        // index 2; clicking 4 with LastLevel 1 gives index 3, which is past the limit, so 9 stays
        // although the game scene still loads. With LastLevel 4, clicking 5 gives index 4, which
        // is just allowed.
        var (host, _, panel) = Menu(w =>
        {
            w.Prefs.SetInt("LastLevel", lastLevel);
            w.Prefs.SetInt("Level", 9);
            w.Prefs.SetString("LevelClick", clicked);
        });
        // This field is static and outlives a host. Putting 7 there first means the 1 checked at
        // the end must come from this run.
        MapController.level = 7;

        panel.StartGame(choice);
        host.Frame();

        Assert.Equal(level, host.World.Prefs.GetInt("Level"));
        Assert.Equal(complexity, host.World.Prefs.GetString("Complexity"));
        Assert.Equal(scene, host.ActiveScene);
        Assert.Equal(1, MapController.level);
    }

    [Theory]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("0")]
    [InlineData("6")]
    [InlineData("-1")]
    public void A_menu_choice_without_a_clicked_cell_only_closes_the_panel(string clicked)
    {
        var (host, cells, panel) = Menu(w =>
        {
            w.Prefs.SetInt("Level", 2);
            w.Prefs.SetString("Complexity", "2");
        });
        // The order matters: the click opens the panel and stores a valid "1", which the next line
        // replaces with the bad value. With five cells, 0 and 6 are the nearest numbers outside
        // the map.
        cells[0].StartSelectComplexity();
        host.World.Prefs.SetString("LevelClick", clicked);

        panel.SelectEasy();
        host.Frame();

        // "Test" is the scene the fixture starts in, so no level was launched, and both
        // preferences keep their earlier values.
        Assert.Equal("Test", host.ActiveScene);
        Assert.False(host.World.FindIncludingInactive("Complex")!.ActiveSelf);
        Assert.Equal(2, host.World.Prefs.GetInt("Level"));
        Assert.Equal("2", host.World.Prefs.GetString("Complexity"));
    }

    [Theory]
    // "Level" on the reward screen (the number just won), last level, choice → stored level
    [InlineData(7, 7, 2, 6)]
    [InlineData(7, 10, 3, 6)]
    [InlineData(1, 1, 1, 0)]
    [InlineData(0, 0, 2, 0)]
    [InlineData(7, 4, 2, 7)]
    public void A_reward_screen_choice_replays_the_level_just_won(int won, int lastLevel, int choice, int level)
    {
        // After a win, Level already points at the next level, which equals the number just won,
        // so a replay stores one less: 7 becomes 6. Zero stays 0 and does not turn into -1. With
        // LastLevel 4 the index 6 is past the limit, so Level keeps its 7.
        var (host, _, panel) = Menu(w =>
        {
            w.Prefs.SetInt("Level", won);
            w.Prefs.SetInt("LastLevel", lastLevel);
        }, win: true);

        panel.StartGame(choice);
        host.Frame();

        Assert.Equal(level, host.World.Prefs.GetInt("Level"));
        Assert.Equal(choice.ToString(System.Globalization.CultureInfo.InvariantCulture), host.World.Prefs.GetString("Complexity"));
        Assert.Equal("Game", host.ActiveScene);
    }
}
