/*
 * Starts levels and screens in a headless GameWorld, touches them as a player would, and checks
 * labels, objects found by name and the active scene. The stored "Level" counts from 0 while
 * StartLevel and the captions count from 1, so a stored 2 is level 3 on the menu. Touches are
 * given in reference units or as floor points, which the host turns into screen positions.
 * GameManager.instance and PathCreator.instance refer to the game started last, so they have to be
 * read before a test starts another one. A change becomes visible after a frame, which is why
 * nearly all input is followed by Frame or Frames.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Audio;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Economy;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Scenes;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.Scenes;

public class GameScreensTests
{
    [Fact]
    public void The_level_screen_opens_the_stored_level_and_numbers_it_on_the_top_bar()
    {
        var game = new GameWorld().StartLevel(4, 2);
        game.Host.Frame();

        Assert.Equal("Level 4", game.Host.Label("LevelText"));
        // The manager counts from 0: level 4 on the bar is Level 3 here.
        Assert.Equal(4, GameManager.instance!.Level + 1);
        Assert.Equal(2, game.World.FindComponent<PrisonerControl>()!.TotalPrisoner);
    }

    [Fact]
    public void A_touch_on_the_booster_bar_sends_nobody_and_a_touch_on_the_floor_does()
    {
        var game = new GameWorld().StartLevel(1, 1);
        game.Host.Frames(2);
        // The catalogue counts from 0, so Definition(0) belongs to StartLevel(1, 1). The stored
        // solution is drawn first because a touch sends prisoners once a route stands.
        var route = game.Catalog.Definition(0)!.Solution.Route;
        game.DrawRoute(route);
        var group = game.World.FindActive(LevelPrefabBuilder.GroupName)!.GetComponent<PrisonerControl>()!;
        var bar = game.World.FindActive("BoosterBar")!.GetComponent<RectTransform>()!.Rect;

        // A point just inside the corner of the bar, so that the bar itself has to hold the touch.
        game.Host.Tap(game.Host.FromReference(new Vector2(bar.X + 4, bar.Y + 8)));
        game.Host.Frames(5);
        Assert.Equal(0, group.count);
        // The same route now takes a touch on the floor. That one prisoner leaves proves that the
        // 0 above was due to the bar and not to a route that was not ready.
        game.Host.Tap(game.Host.FromFloor(route[^1].X, route[^1].Z));
        game.Host.Frames(5);
        Assert.Equal(1, group.count);
        // The bar has to stay inside the strip kept for boosters, as Y grows downwards from the
        // top of the screen.
        Assert.True(bar.Y >= ScreenLayout.BoosterAreaTop && bar.Bottom <= UiSystem.ReferenceHeight);
    }

    [Fact]
    public void The_in_level_shop_opens_from_the_bar_holds_every_touch_and_back_closes_it()
    {
        var game = new GameWorld().StartLevel(1, 1);
        game.Host.Frames(2);
        var route = game.Catalog.Definition(0)!.Solution.Route;
        game.DrawRoute(route);
        // The window exists from the start but is inactive, so it is looked up with the search
        // that includes inactive objects. The reference is kept to check the same object after
        // opening and after closing.
        var shop = game.World.FindIncludingInactive(ShopPanel.WindowName)!;
        var group = game.World.FindActive(LevelPrefabBuilder.GroupName)!.GetComponent<PrisonerControl>()!;

        Assert.True(game.Host.Press("Shop"));
        game.Host.Frame();
        Assert.True(shop.ActiveSelf);
        Assert.Equal("Shop", game.Host.Label("ShopTitle"));
        // The end of the route is a place where a touch would send a prisoner if the shop were
        // closed, so a count of 0 shows that the window holds the touch.
        game.Host.Tap(game.Host.FromFloor(route[^1].X, route[^1].Z));
        game.Host.Frames(5);
        Assert.Equal(0, group.count);
        Assert.True(game.Host.Press("Back"));
        game.Host.Frame();

        Assert.False(shop.ActiveSelf);
    }

    [Fact]
    public void Escape_closes_the_in_level_shop_first_and_then_goes_to_the_menu()
    {
        var game = new GameWorld().StartLevel(1, 1);
        game.Host.Frames(2);
        var shop = game.World.FindIncludingInactive(Chalkline.Game.Economy.ShopPanel.WindowName)!;
        Assert.True(game.Host.Press("Shop"));
        game.Host.Frame();
        Assert.True(shop.ActiveSelf);
        // The open shop pauses the level through the time scale; closing it by any way has to set
        // this back to 1, or the level would stay frozen.
        Assert.Equal(0f, game.World.Time.TimeScale);

        // The first press may do one thing only: close the shop and leave the level running. If it
        // also reached the level, the menu would open at once.
        game.Host.Key(Chalkline.Engine.InputSystem.Key.Escape);
        game.Host.Frame();
        Assert.False(shop.ActiveSelf);
        // Closed the shop's own way: the level runs again.
        Assert.Equal(1f, game.World.Time.TimeScale);

        // Nothing else is open: a second press goes back to the menu, as the level's Menu does.
        game.Host.Key(Chalkline.Engine.InputSystem.Key.Escape);
        game.Host.Frames(2);
        Assert.Equal("Menu", game.World.Scenes.ActiveName);
    }

    [Fact]
    public void The_painter_shows_only_while_a_route_is_drawn_from_the_cell()
    {
        var game = new GameWorld().StartLevel(1, 1);
        game.Host.Frames(2);
        var paint = PathCreator.instance!.Paint!;

        // The touch has to start at the cell for a route to begin; the move then leads away from
        // it, and letting go ends the drawing.
        game.Host.PointerDown(game.Host.FromFloor(0, -5.7f));
        game.Host.Frame();
        Assert.True(paint.ActiveSelf);
        game.Host.PointerMove(game.Host.FromFloor(0, -4.5f));
        game.Host.Frame();
        game.Host.PointerUp();
        game.Host.Frame();

        Assert.False(paint.ActiveSelf);
        Assert.True(PathCreator.instance!.Ready);
        Assert.NotNull(game.World.FindActive("CellPath"));
        // The painter is hidden by now, but its strokes must remain, because they are what was
        // drawn.
        Assert.NotEmpty(paint.GetComponent<RoutePainter>()!.Strokes);
    }

    /// <summary>
    /// Follows the tutorial through its whole run without any touch: where the hand starts, what
    /// the text panel covers, how near the hand comes to the exit and when it all disappears.
    /// </summary>
    [Fact]
    public void The_tutorial_shows_on_the_first_level_only_and_its_hand_walks_the_hint_route()
    {
        var first = new GameWorld().StartLevel(1, 1);
        first.Host.Frame();
        var tutorial = GameManager.instance!.Tutorial!;
        Assert.True(tutorial.ActiveSelf);
        Assert.Equal("Draw a path from the cell to the exit, then tap to send each prisoner", first.Host.Label("TutorialText"));
        var hand = first.World.FindActive("Hand")!;
        Assert.Equal("hand", hand.GetComponent<Image>()!.Sprite);
        var mover = hand.GetComponent<TutorialHand>()!;
        var hint = first.Catalog.Definition(0)!.Hint;
        // The hand's tip is measured in reference units, so the floor point goes to the screen
        // first and then to reference units. Comparing it with the raw floor point would mix two
        // scales.
        var cell = first.World.UI.ScreenToReference(first.Host.FromFloor(hint[0].X, hint[0].Z));
        var exit = first.World.UI.ScreenToReference(first.Host.FromFloor(hint[^1].X, hint[^1].Z));
        Assert.True(Vector2.Distance(mover.Tip, cell) < 15f, $"the hand starts at {mover.Tip}, not on the cell at {cell}");

        // The line must not hide what it talks about.
        var panel = first.World.FindActive("TutorialPanel")!.GetComponent<RectTransform>()!.Rect;
        var level = first.Catalog.Definition(0)!;
        // Checks all prisoners and the centre of the first finish zone, the places that the text
        // tells the player to use.
        foreach (var p in level.Prisoners.Positions.Append(level.FinishZones[0].Area.Center))
        {
            var at = first.World.UI.ScreenToReference(first.Host.FromFloor(p.X, p.Z));
            Assert.False(panel.Contains(at), $"the tutorial line covers {p}");
        }

        // Starts at the largest float so that the first measured distance replaces it. The
        // condition given to RunUntil also does the measuring, because the hand is at the exit for
        // a moment only and a check afterwards would miss it.
        var closest = float.MaxValue;
        first.Host.RunUntil(() =>
        {
            closest = MathF.Min(closest, Vector2.Distance(mover.Tip, exit));
            return !tutorial.ActiveSelf;
        }, 10f);
        Assert.True(closest < 15f, $"the hand came no nearer than {closest} to the exit");
        // The tutorial leaves by itself after TutorialSeconds; the tenth of a second on both sides
        // allows for the length of a frame.
        Assert.InRange(first.World.Time.TimeSinceLevelLoad, GameManager.TutorialSeconds - 0.1f, GameManager.TutorialSeconds + 0.1f);

        // Starting another game moves GameManager.instance to it, so the last check reads the
        // tutorial of level 2.
        var second = new GameWorld().StartLevel(2, 1);
        second.Host.Frame();
        Assert.False(GameManager.instance!.Tutorial!.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_hand_shows_the_drag_then_the_tap_once_the_route_stands_then_goes_with_the_first_prisoner()
    {
        var first = new GameWorld().StartLevel(1, 1);
        first.Host.Frames(2);
        var tutorial = GameManager.instance!.Tutorial!;
        var mover = first.World.FindActive("Hand")!.GetComponent<TutorialHand>()!;
        var hint = first.Catalog.Definition(0)!.Hint;
        var cell = first.World.UI.ScreenToReference(first.Host.FromFloor(hint[0].X, hint[0].Z));
        Assert.False(mover.Tapping);

        // Drag leaves the pointer down, so PointerUp has to follow before the route counts as
        // finished.
        first.Host.Drag(hint.Select(static p => p.At(0f)).ToList());
        first.Host.PointerUp();
        first.Host.Frame();
        Assert.True(PathCreator.instance!.Ready);

        // The route stands: the hand stays at the cell and taps there.
        var lowest = float.MinValue;
        var highest = float.MaxValue;
        var rect = mover.GetComponent<RectTransform>()!;
        for (var i = 0; i < 50; i++)
        {
            first.Host.Frame();
            Assert.True(mover.Tapping);
            Assert.True(Vector2.Distance(mover.Tip, cell) < 15f, $"the tapping hand is at {mover.Tip}, not on the cell at {cell}");
            // The position of the rectangle is recorded besides the tip, since the tip has to stay
            // within 15 units of the cell while the hand moves visibly.
            lowest = MathF.Max(lowest, rect.Rect.Y);
            highest = MathF.Min(highest, rect.Rect.Y);
        }

        Assert.True(lowest - highest > 10f, "the hand moves down and up as it taps");
        Assert.True(tutorial.ActiveSelf);

        // The tap on the cell sends the first prisoner, and with that the tutorial has done its
        // work and goes.
        first.Host.TapWorld(hint[0].At(0f));
        first.Host.Frames(2);
        Assert.False(tutorial.ActiveSelf);
    }

    [Fact]
    public void A_touch_on_the_top_bar_sends_nobody()
    {
        var game = new GameWorld().StartLevel(1, 1);
        game.Host.Frames(2);
        game.DrawRoute(game.Catalog.Definition(0)!.Solution.Route);

        // The middle of the top bar, with a standing route, so that nothing but the bar can hold
        // the touch back. The scene is checked too, as the touch must not set off one of the bar's
        // buttons either.
        game.Host.Tap(game.Host.FromReference(new Vector2(540, 100)));
        game.Host.Frames(30);

        Assert.Equal(0, game.World.FindActive(LevelPrefabBuilder.GroupName)!.GetComponent<PrisonerControl>()!.count);
        Assert.Equal("Game", game.Host.ActiveScene);
    }

    /// <summary>
    /// Each row names the scene to load, the button to click and the scene that must follow. Retry
    /// leads from Game to Game, so for that row the scene name alone proves nothing.
    /// </summary>
    [Theory]
    [InlineData("Game", "Retry", "Game")]
    [InlineData("Game", "Menu", "Menu")]
    [InlineData("GameOver", "Retry", "Game")]
    [InlineData("GameOver", "Menu", "Menu")]
    [InlineData("GameWin", "Continue", "Game")]
    [InlineData("GameWin", "Menu", "Menu")]
    [InlineData("Menu", "PlayGame", "Game")]
    public void Each_screen_button_loads_its_scene_when_clicked(string scene, string button, string next)
    {
        var game = new GameWorld();
        game.World.Prefs.SetInt("Level", 2);
        game.Host.LoadScene(scene);
        game.Host.Frame();
        var target = game.World.FindActive(button)!;
        Assert.NotNull(target.GetComponent<Image>());
        Assert.NotNull(target.GetComponent<Button>());
        Assert.False(string.IsNullOrEmpty(target.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value));
        // Kept to be compared with the manager after the click. It is null on screens without a
        // manager, and any new manager differs from null.
        var before = game.World.FindComponent<GameManager>();

        // A real click: down and up on the button's centre.
        game.Host.Tap(game.Host.FromReference(target.GetComponent<RectTransform>()!.Rect.Center));
        game.Host.Frame();

        Assert.Equal(next, game.Host.ActiveScene);
        if (next == "Game")
        {
            // A different manager object means that the level was really built anew, also where
            // the scene's name stays the same.
            Assert.NotSame(before, game.World.FindComponent<GameManager>());
        }
    }

    /// <summary>
    /// The same stored 2 reads differently on two screens: the win screen names the level just
    /// finished, level 2, and the menu names the next one to play, 2 + 1 = 3.
    /// </summary>
    [Theory]
    [InlineData("GameOver", "Title", "BUSTED!")]
    [InlineData("GameWin", "Title", "ESCAPED!")]
    [InlineData("GameWin", "Level", "Level 2")]
    [InlineData("Menu", "LevelText", "Level 3")]
    [InlineData("Menu", "LevelTitle", "The patrol")]
    public void The_screens_say_what_happened(string scene, string label, string text)
    {
        var game = new GameWorld();
        game.World.Prefs.SetInt("Level", 2);
        game.Host.LoadScene(scene);
        game.Host.Frame();

        Assert.Equal(text, game.Host.Label(label));
    }

    /// <summary>
    /// Covers both languages, because a caption and a number placed apart would sit off centre as
    /// soon as the word changes its length.
    /// </summary>
    [Theory]
    [InlineData("Menu", "en", "LevelText", "Level 3")]
    [InlineData("Menu", "ru", "LevelText", "Уровень 3")]
    [InlineData("GameWin", "en", "Level", "Level 2")]
    [InlineData("GameWin", "ru", "Level", "Уровень 2")]
    public void The_level_caption_and_number_are_one_label_centred_on_the_screen(string scene, string language, string label, string text)
    {
        var game = new GameWorld(systemLanguage: language);
        game.World.Prefs.SetInt("Level", 2);
        game.Host.LoadScene(scene);
        game.Host.Frame();

        Assert.Equal(text, game.Host.Label(label));
        var shown = game.World.FindActive(label)!.GetComponent<Text>()!;
        Assert.Equal(TextAlignment.Center, shown.Alignment);
        Assert.Equal(UiSystem.ReferenceWidth / 2f, shown.GetComponent<RectTransform>()!.Rect.Center.X, 2);
        // The caption is part of the one label, so a separate object for it must not exist beside
        // it.
        Assert.Null(game.World.FindActive("LevelCaption"));
    }

    [Fact]
    public void The_language_toggle_rewrites_the_menus_level_with_its_number()
    {
        var game = new GameWorld(systemLanguage: "en");
        game.World.Prefs.SetInt("Level", 4);
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        game.Host.Press("Settings");
        game.Host.Frame();
        // The language changes while the menu is open and no scene is loaded again, so the label
        // has to be written anew with its number: a stored 4 gives 5 in the new language.
        Assert.True(game.Host.Press("LangToggle"));
        game.Host.Frame();

        Assert.Equal("Уровень 5", game.Host.Label("LevelText"));
    }

    [Theory]
    [InlineData("en", "No more levels")]
    [InlineData("ru", "Уровней больше нет")]
    public void After_the_last_level_the_card_says_there_are_no_more_without_a_level_number(string language, string line)
    {
        var game = new GameWorld(systemLanguage: language);
        // The count is one past the last index: with 10 levels the stored values 0 to 9 are
        // playable, and 10 means that all are done.
        game.World.Prefs.SetInt("Level", GameWorld.ShippedLevels.Count);
        game.Host.LoadScene("Menu");
        game.Host.Frame();

        Assert.Equal(line, game.Host.Label("LevelTitle"));
        var labels = new List<Text>();
        game.World.FindActive("LevelCard")!.GetComponentsInChildren(labels);
        // Labels that are hidden or empty are left out, as the player does not see them. What
        // remains must be exactly the one line, so a level number left on the card would fail the
        // test.
        var shown = labels.Where(static t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0).Select(static t => t.Value).ToList();
        Assert.Equal(new[] { line }, shown);
    }

    /// <summary>
    /// The smallest int is among the rows because it has no positive counterpart, so a remedy that
    /// merely changes the sign would not bring it into range.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(-4)]
    [InlineData(int.MinValue)]
    public void A_stored_level_below_0_plays_as_the_first_level(int stored)
    {
        var game = new GameWorld();
        game.World.Prefs.SetInt("Level", stored);
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        Assert.Equal("Level 1", game.Host.Label("LevelText"));

        game.Host.Tap(game.Host.FromReference(game.World.FindActive("PlayGame")!.GetComponent<RectTransform>()!.Rect.Center));
        game.Host.Frame();
        game.Host.Frame();

        Assert.Equal("Game", game.Host.ActiveScene);
        // The menu's caption was checked before the click; here the level that is really opened
        // must be the first as well, so both places have to treat the stored value alike.
        Assert.Equal(0, game.World.FindComponent<GameManager>()!.Level);
        Assert.Equal("Level 1", game.World.FindComponent<GameManager>()!.LevelText!.Value);
    }

    [Fact]
    public void The_game_over_buttons_belong_to_the_screen_component()
    {
        var game = new GameWorld();
        game.Host.LoadScene("GameOver");

        Assert.NotNull(game.World.FindComponent<GameOver>());
        Assert.Equal("Retry", game.World.FindActive("Retry")!.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("Main menu", game.World.FindActive("Menu")!.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_red_alert_throbs_while_shown()
    {
        var game = new GameWorld().StartLevel(2, 1);
        game.Host.Frame();
        var alert = GameManager.instance!.RedAlert!;
        // The alert is switched on by hand, so its pulse is tested without a guard having to see
        // anyone.
        alert.SetActive(true);
        var image = alert.GetComponent<Image>()!;
        var alphas = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            game.Host.Frame();
            alphas.Add(image.Color.A);
        }

        Assert.True(alphas.Max() - alphas.Min() > 0.1f, "the alert does not pulse");
        // The opacity may not go above the palette's own value, with a small allowance for
        // rounding, nor fade to nothing, so the alert stays visible at the faintest point of its
        // pulse.
        Assert.All(alphas, a => Assert.InRange(a, 0.05f, Palette.Alert.A + 1e-4f));
        // The ratio of the widths must be 1 to three decimals, so the alert covers the screen from
        // side to side.
        Assert.Equal(1f, alert.GetComponent<RectTransform>()!.Rect.Width / UiSystem.ReferenceWidth, 3);
    }

    /// <summary>
    /// A prisoner who reaches the end of an unfinished route does not lose the level. The game
    /// gives a hint and draws attention to Retry, and the level goes on.
    /// </summary>
    [Fact]
    public void A_route_that_stops_short_of_the_exit_brings_the_line_under_the_top_bar_and_a_pulsing_retry()
    {
        var game = new GameWorld().StartLevel(1, 1);
        game.Host.Frames(2);
        var line = game.World.FindIncludingInactive("DeadEnd")!;
        Assert.False(line.ActiveSelf);
        var route = game.Catalog.Definition(0)!.Solution.Route;

        // The stored route without its last leg: it ends in the open, away from walls and the exit.
        game.DrawRoute(route.Take(route.Count - 1).ToList());
        game.Host.Tap(game.Host.FromFloor(route[^1].X, route[^1].Z));
        // The line is not there at once: the tap sends the prisoner, who first has to walk the
        // shortened route. RunUntil gives this up to 15 seconds and returns false if the line has
        // not come by then.
        Assert.True(game.Host.RunUntil(() => line.ActiveSelf, 15f), "the line never came");

        Assert.Equal("The route has to end at the exit", game.World.FindIncludingInactive("DeadEndText")!.GetComponent<Text>()!.Value);
        var retry = game.World.FindActive("Retry")!;
        Assert.NotNull(retry.GetComponent<ButtonPulse>());
        var below = line.GetComponent<RectTransform>()!.Rect.Y;
        Assert.True(below >= ScreenLayout.TopBarBottom, "the line covers the top bar");
        // Two more seconds pass to make sure that the hint is not followed by a late change to the
        // game over screen.
        game.Host.Advance(2f);
        Assert.Equal("Game", game.Host.ActiveScene);
        Assert.False(GameManager.instance!.isGameEnd);
    }
    [Theory]
    [InlineData("GameWin", "Replay", "Menu")]
    [InlineData("GameWin", "Shop", "DoubleReward")]
    public void Buttons_side_by_side_write_their_captions_at_one_size(string scene, string left, string right)
    {
        var game = new GameWorld();
        game.Host.LoadScene(scene);
        game.Host.Frame();

        // The search includes inactive objects, so a button that is hidden in this state is
        // measured too. Its caption is the child named "Text", as on the other buttons here.
        float Size(string name) => game.World.FindIncludingInactive(name)!.Transform.Find("Text")!.GameObject.GetComponent<Chalkline.Engine.UI.Text>()!.FontSize;
        // Captions in a pair have to share one size even if one text is longer, so a size fitted
        // to each button alone would fail here.
        Assert.Equal(Size(left), Size(right));
    }
}
