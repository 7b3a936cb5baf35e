/*
 * Opens the level map in the "Menu" scene and checks its cells, stars, ring, closing order,
 * progress reset and locked-cell message. CatalogOf builds a catalog of the wanted size once and
 * keeps it for later tests; OpenMap puts the prefs in place, loads the scene and presses through
 * to the map. Cells and slots count from 1, while the stored "Level" and "LastLevel" count from 0,
 * so a LastLevel of 4 opens the map up to cell 5. Slot 3 is the exception, shut whatever the
 * progress.
 */
using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.InputSystem;
using Chalkline.Engine.Platform;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Menus;

namespace Chalkline.Tests.Game.Menus;

/// <summary>The map of the real "Menu" scene over catalogs of several sizes, the third slot's file refused.</summary>
public class LevelMapSceneTests
{
    /// <summary>
    /// Counted from 1 like the cells, so CatalogOf subtracts 1 to compare it with its file index.
    /// </summary>
    private const int RefusedSlot = 3;

    /// <summary>
    /// Catalogs by level count, shared by the tests of this class, so a test must not alter the one
    /// it gets.
    /// </summary>
    private static readonly Dictionary<int, LevelCatalog> Catalogs = new();

    /// <summary>A folder of copies of the first shipped level, with level03.json broken.</summary>
    private static LevelCatalog CatalogOf(int count)
    {
        // Held while the catalog is built as well, so two callers cannot both build the same size
        // or change the dictionary at once.
        lock (Catalogs)
        {
            if (Catalogs.TryGetValue(count, out var known))
            {
                return known;
            }

            // The random part of the name keeps parallel test runs out of each other's folders.
            var folder = Path.Combine(Path.GetTempPath(), "chalkline-tests", "map-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            var source = File.ReadAllText(Path.Combine(GameWorld.ShippedFolder, "level01.json"));
            for (var i = 0; i < count; i++)
            {
                File.WriteAllText(Path.Combine(folder, LevelCatalog.FileNameOf(i)), i == RefusedSlot - 1 ? "{ not a level" : source);
            }

            var catalog = LevelCatalog.Load(folder, NullLog.Instance);
            // The files go before the catalog is used, which relies on Load having read everything
            // it needs.
            Directory.Delete(folder, recursive: true);
            Catalogs[count] = catalog;
            return catalog;
        }
    }

    /// <summary>
    /// Writes the prefs before loading "Menu", so the scene starts from them. A null lastLevel
    /// leaves the key absent, as for a player who has won nothing, and the prefs action runs last,
    /// so it can override it.
    /// </summary>
    private static GameWorld OpenMap(int count, int? lastLevel, Action<World>? prefs = null)
    {
        var game = new GameWorld(CatalogOf(count));
        if (lastLevel is int l)
        {
            game.World.Prefs.SetInt("LastLevel", l);
        }

        prefs?.Invoke(game.World);
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        Assert.True(game.Host.Press("LevelMenu"));
        game.Host.Frame();
        return game;
    }

    private static GameObject Cell(GameWorld game, int n) => game.World.FindIncludingInactive("Cell" + n.ToString(CultureInfo.InvariantCulture))!;

    /// <summary>
    /// Both signs must agree: the button takes presses and the cover over the cell is hidden.
    /// </summary>
    private static bool IsOpen(GameObject cell) =>
        cell.GetComponent<Button>()!.Interactable && !cell.Transform.Find("CloseCell")!.GameObject.ActiveSelf;

    public static TheoryData<int, int?> Maps()
    {
        var data = new TheoryData<int, int?>();
        // With 3 levels the refused slot is also the last. The rows below add no progress,
        // progress at 4, and values at and beyond the catalog's end, which must open the existing
        // cells and nothing more.
        foreach (var count in new[] { 3, 10, 50 })
        {
            data.Add(count, null);
            data.Add(count, 4);
            data.Add(count, count);
            data.Add(count, count + 7);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_map_has_a_cell_per_slot_open_up_to_the_furthest_level(int count, int? lastLevel)
    {
        var game = OpenMap(count, lastLevel);

        var vertical = game.World.FindActive("ContentVertical")!;
        Assert.Equal(count, vertical.Transform.ChildCount);
        Assert.Null(game.World.FindIncludingInactive("Cell" + (count + 1).ToString(CultureInfo.InvariantCulture)));
        var furthest = lastLevel ?? 0;
        for (var n = 1; n <= count; n++)
        {
            var cell = Cell(game, n);
            Assert.Same(vertical.Transform, cell.Transform.Parent);
            Assert.Equal(n.ToString(CultureInfo.InvariantCulture), cell.GetComponentInChildren<Text>()!.Value);
            // With a last level of 4, cells 1, 2, 4 and 5 are open; with none stored, just cell 1.
            // The refused slot stays shut but does not stop the cells after it from opening.
            var open = n - 1 <= furthest && n != RefusedSlot;
            Assert.True(open == IsOpen(cell), $"cell {n} of {count} with last level {lastLevel}: open should be {open}");
        }

        // The cell's number is the only text under the map's content.
        var texts = new List<Text>();
        game.World.FindActive("Content")!.GetComponentsInChildren(texts, includeInactive: true);
        Assert.Equal(count, texts.Count);
    }

    [Theory]
    // best value stored → gold stars shown
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(99, 3)]
    [InlineData(-5, 0)]
    public void A_cell_shows_as_many_gold_stars_as_its_best_difficulty(int best, int shown)
    {
        // The best difficulty of level 5 is stored under the bare key "5". The last level of 9
        // opens the whole map of ten, apart from the refused slot.
        var game = OpenMap(10, 9, w => w.Prefs.SetInt("5", best));

        var cell = Cell(game, 5);
        var lit = Enumerable.Range(1, 3).Count(i => cell.Transform.Find("star" + i.ToString(CultureInfo.InvariantCulture))!.GameObject.ActiveSelf);
        Assert.Equal(shown, lit);
        Assert.Equal(shown, cell.GetComponent<MapController>()!.StarsShown);
        // The three empty places are there however many stars are lit.
        Assert.Equal(3, Enumerable.Range(1, 3).Count(i => cell.Transform.Find("StarPlace" + i.ToString(CultureInfo.InvariantCulture)) is not null));
        // Opening the map again shows no more.
        game.Host.Press("MapBack");
        game.Host.Frame();
        game.Host.Press("LevelMenu");
        game.Host.Frame();
        Assert.Equal(shown, cell.GetComponent<MapController>()!.StarsShown);
    }

    [Theory]
    // stored "Level", catalog size → the ringed cell, none past the last slot
    [InlineData(0, 10, 1)]
    [InlineData(4, 10, 5)]
    [InlineData(33, 50, 34)]
    [InlineData(10, 10, 0)]
    public void The_cell_that_play_starts_wears_the_ring_and_the_map_opens_on_it(int level, int count, int ringed)
    {
        // "Level" counts from 0, so 33 rings cell 34, while 10 in a catalog of 10 points past the
        // last cell and rings nothing.
        var game = OpenMap(count, 49, w => w.Prefs.SetInt("Level", level));

        var ring = game.World.FindIncludingInactive("NextRing");
        if (ringed == 0)
        {
            Assert.Null(ring);
            return;
        }

        var cell = Cell(game, ringed).GetComponent<RectTransform>()!.Rect;
        var around = ring!.GetComponent<RectTransform>()!.Rect;
        // The ring must be centred closely enough to take in the cell's middle, and wider than the
        // cell so that it shows around it.
        Assert.True(around.Contains(cell.Center) && around.Width > cell.Width, "the ring is not round the next cell");
        var view = game.World.FindActive("MapScroll")!.GetComponent<RectTransform>()!.Rect;
        // Matters most for cell 34 of 50, far down a long map. The middle of the cell is enough;
        // its edges may be cut off.
        Assert.True(view.Contains(cell.Center), $"cell {ringed} at {cell} is out of the map's view {view}");
    }

    [Fact]
    public void Back_and_escape_close_the_map_and_the_panel_first()
    {
        var game = OpenMap(10, 4);
        var map = game.World.FindIncludingInactive("Map")!;
        Assert.True(map.ActiveSelf);
        Assert.True(game.Host.Press("Cell2"));
        game.Host.Frame();
        var panel = game.World.FindIncludingInactive("Complex")!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal("2", game.Host.Label("ComplexLevel"));

        // Escape closes one layer at a time: first the panel on top, with the map still open, then
        // the map.
        game.Host.Key(Key.Escape);
        game.Host.Frame();
        Assert.False(panel.ActiveSelf);
        Assert.True(map.ActiveSelf);

        game.Host.Key(Key.Escape);
        game.Host.Frame();
        Assert.False(map.ActiveSelf);
        Assert.False(game.World.FindIncludingInactive("MapBack")!.ActiveSelf);

        game.Host.Press("LevelMenu");
        game.Host.Frame();
        Assert.True(game.Host.Press("MapBack"));
        game.Host.Frame();
        Assert.False(map.ActiveSelf);
        Assert.Equal("Menu", game.Host.ActiveScene);
    }

    [Fact]
    public void A_locked_cell_does_not_open_the_panel()
    {
        // Cells 1 and 2 are open. Cell 3 is shut because its file is refused, cell 5 because it
        // has not been reached, so both reasons are covered.
        var game = OpenMap(10, 1);

        Assert.False(game.Host.Press("Cell3"));
        Assert.False(game.Host.Press("Cell5"));
        game.Host.Frame();

        Assert.False(game.World.FindIncludingInactive("Complex")!.ActiveSelf);
    }

    [Fact]
    public void The_reset_asks_first_then_forgets_the_progress_and_reopens_the_menu()
    {
        var game = OpenMap(10, 6, w =>
        {
            w.Prefs.SetInt("Money", 77);
            w.Prefs.SetInt("Level", 6);
            w.Prefs.SetInt("2", 3);
        });

        Assert.True(game.Host.Press("ResetProgress"));
        game.Host.Frame();
        Assert.Equal("Reset all progress? Coins and the piggy bank stay.", game.Host.Label("ResetText"));
        Assert.True(game.Host.Press("ResetNo"));
        game.Host.Frame();
        Assert.False(game.World.FindIncludingInactive("ResetConfirm")!.ActiveSelf);
        // Answering no must leave the progress as it was.
        Assert.Equal(6, game.World.Prefs.GetInt("LastLevel"));

        game.Host.Press("ResetProgress");
        game.Host.Frame();
        Assert.True(game.Host.Press("ResetYes"));
        // Two frames, so that the menu has loaded again before it is read.
        game.Host.Frame();
        game.Host.Frame();

        Assert.Equal("Menu", game.Host.ActiveScene);
        Assert.False(game.World.FindIncludingInactive("Map")!.ActiveSelf);
        // The coins and the stored best for level 2 outlive the reset; what goes back to the start
        // is the level to play and how far the map is open.
        Assert.Equal(77, game.World.Prefs.GetInt("Money"));
        Assert.Equal(3, game.World.Prefs.GetInt("2"));
        Assert.Equal("Level 1", game.Host.Label("LevelText"));
        game.Host.Press("LevelMenu");
        game.Host.Frame();
        Assert.True(IsOpen(Cell(game, 1)));
        Assert.All(Enumerable.Range(2, 9), n => Assert.False(IsOpen(Cell(game, n))));
    }

    /// <summary>
    /// The line names the cell at lastLevel + 1, the furthest one open: with 2 stored, cell 7
    /// answers "Win level 3 first". The refused slot shakes without a line, since a last level of 5
    /// already reaches past it and no win would open it.
    /// </summary>
    [Theory]
    [InlineData(7, 2, "Win level 3 first")]
    [InlineData(4, 0, "Win level 1 first")]
    [InlineData(RefusedSlot, 5, null)]
    public void A_locked_cell_shakes_its_lock_and_says_which_level_to_win_first(int pressed, int lastLevel, string? line)
    {
        var game = OpenMap(10, lastLevel);
        var cover = Cell(game, pressed).Transform.Find("CloseCell")!.GameObject;
        var padlock = cover.Transform.Find("Lock")!.GameObject.GetComponent<RectTransform>()!;
        // Taken before the tap, as the position the padlock must leave and then return to exactly.
        var rest = padlock.Rect.X;

        PressCover(game, cover);
        // A few frames in, the shake is still under way and the padlock is off its place.
        game.Host.Frames(6);

        Assert.NotEqual(rest, padlock.Rect.X);
        Assert.Equal(line is not null, game.World.FindActive("MapLocked") is not null);
        if (line is not null)
        {
            Assert.Equal(line, game.Host.Label("MapLockedText"));
        }

        // The shake settles where it started, the line goes after a while, and the level stays shut.
        game.Host.Advance(Chalkline.Game.Menus.MapLockedLine.ShownSeconds + 0.5f);
        Assert.Equal(rest, padlock.Rect.X);
        Assert.Null(game.World.FindActive("MapLocked"));
        Assert.Equal("Menu", game.Host.ActiveScene);
        Assert.False(game.World.FindIncludingInactive("Complex")!.ActiveSelf);
    }

    // A tap where the player sees the cell; the cell's own button is disabled under its cover.
    private static void PressCover(GameWorld game, GameObject cover)
    {
        // Aims at the middle of the cover, in the layout's reference coordinates, which
        // FromReference turns into the position the host expects for a tap.
        var rect = cover.GetComponent<RectTransform>()!.Rect;
        game.Host.Tap(game.Host.FromReference(new System.Numerics.Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f))));
    }
}
