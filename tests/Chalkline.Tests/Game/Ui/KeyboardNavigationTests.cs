/*
 * Opens a screen in a fresh GameWorld by keyboard alone, then compares what Tab reaches with what
 * a hit test finds. Open loads the scene and presses its way through the named steps, and
 * ScreenFitTests uses it too. Clickable builds the expected set of controls by scrolling each into
 * view and probing its centre. One theory checks that a round of Tab visits exactly that set; the
 * other focuses each control in turn and checks that the keys act on it.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.InputSystem;
using Chalkline.Engine.UI;

namespace Chalkline.Tests.Game.Ui;

/// <summary>
/// Every screen and panel, driven by the keyboard alone: Tab reaches exactly the controls a click
/// could reach, and Enter (Space too outside a level) presses each of them.
/// </summary>
public class KeyboardNavigationTests
{
    /// <summary>A screen, and the controls pressed with the keyboard to open the panel under test.</summary>
    public static TheoryData<string, string[]> Screens => new()
    {
        { "Menu", [] },
        { "Menu", ["Settings"] },
        { "Menu", ["Settings", "FeedbackFold"] },
        { "Menu", ["LevelMenu"] },
        { "Menu", ["LevelMenu", "Cell1"] },
        { "Menu", ["LevelMenu", "ResetProgress"] },
        { "Menu", ["LevelMenu", "MyLevels"] },
        { "Menu", ["PiggyBank"] },
        { "Menu", ["Shop"] },
        { "Menu", ["Shop", "SkinHeader"] },
        { "Game", [] },
        { "Game", ["Shop"] },
        { "GameWin", [] },
        { "GameWin", ["Replay"] },
        { "GameOver", [] },
    };

    internal static GameWorld Open(string scene, string[] steps, Vector2? window = null)
    {
        var game = new GameWorld();
        if (window is { } size)
        {
            // Set before the scene loads, so its first frame already runs at this window size.
            game.World.ScreenSize = size;
        }

        if (scene == "Game")
        {
            game.StartLevel(3, 1);
        }
        else
        {
            game.Host.LoadScene(scene);
        }

        // The scene gets a frame before the first key, and each step below gets two after Enter,
        // so the next Tab walks the panel that step opened.
        game.Host.Frame();
        foreach (var step in steps)
        {
            var control = TabTo(game, step);
            Assert.True(control is not null, $"Tab never reached '{step}' on {scene}");
            game.Host.Key(Key.Enter);
            game.Host.Frames(2);
        }

        return game;
    }

    // Tab until the focus sits on the named control; null when a whole round never got there.
    private static Component? TabTo(GameWorld game, string name)
    {
        // Tab goes round the controls without end, so the count bounds the search. Tab is pressed
        // before the name is checked, and where names repeat the first one met is returned.
        for (var i = 0; i < 400; i++)
        {
            game.Host.Key(Key.Tab);
            game.Host.Frame();
            if (game.World.UI.KeyboardFocus is { } focus && focus.GameObject.Name == name)
            {
                return focus;
            }
        }

        return null;
    }

    /// <summary>What a click can reach: every shown, interactable control that is topmost at its own centre (scrolled into view).</summary>
    private static List<Component> Clickable(World world)
    {
        var ui = world.UI;
        var found = new List<Component>();
        // Iterates over a copy, since the loop changes scroll offsets while it walks the list.
        foreach (var c in ui.DrawList.ToList())
        {
            var interactable = c switch
            {
                Button b => b.Interactable,
                InputField f => f.Interactable,
                Slider s => s.Interactable,
                _ => false,
            };
            if (!interactable || !c.GameObject.ActiveInHierarchy || c.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            // The search begins at the parent, so a ScrollRect on the control's own object does
            // not count as its scroller.
            var scroll = c.Transform.Parent?.GameObject.GetComponentInParent<ScrollRect>();
            if (scroll?.GetComponent<RectTransform>() is { } view)
            {
                // The offset goes to zero first so that the distance is taken from the unscrolled
                // position. With the control's centre at Y 900 and the view's at 400, the offset
                // becomes 500.
                scroll.ScrollOffset = 0;
                scroll.ScrollOffset = rt.Rect.Center.Y - view.Rect.Center.Y;
            }

            // The rectangle is read again here, after scrolling. A control covered by another at
            // its centre, such as one behind an open panel, fails this and is left out.
            if (ui.HitTest(rt.Rect.Center) == c)
            {
                found.Add(c);
            }

            if (scroll is not null)
            {
                // Put back so that the next control, and the test that follows, start from an
                // unscrolled list.
                scroll.ScrollOffset = 0;
            }
        }

        return found;
    }

    private static string Describe(IEnumerable<Component> controls) => string.Join(", ", controls.Select(static c => $"{c.GameObject.Name}({c.GetType().Name})"));

    [Theory]
    [MemberData(nameof(Screens))]
    public void Tab_reaches_every_control_a_click_reaches_and_nothing_else(string scene, string[] steps)
    {
        var game = Open(scene, steps);
        var clickable = Clickable(game.World);
        Assert.NotEmpty(clickable);

        var reached = new List<Component>();
        // One Tab more than there are controls: with five, the sixth must land on the first again.
        for (var i = 0; i < clickable.Count + 1; i++)
        {
            game.Host.Key(Key.Tab);
            game.Host.Frame();
            var focus = game.World.UI.KeyboardFocus;
            Assert.NotNull(focus);
            Assert.True(game.World.UI.FocusRingVisible);
            reached.Add(focus!);
        }

        // Compared as sets, so the order of focus is free, but a control visited twice within the
        // round leaves another out and fails.
        var round = reached.Take(clickable.Count).ToHashSet();
        Assert.True(round.SetEquals(clickable), $"only Tab: {Describe(round.Except(clickable))}; only a click: {Describe(clickable.Except(round))}");

        // A full round comes back to where it started.
        Assert.Same(reached[0], reached[^1]);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Enter_presses_every_control_and_Space_too_outside_a_level(string scene, string[] steps)
    {
        var game = Open(scene, steps);
        var clickable = Clickable(game.World);
        var presses = new Dictionary<Component, int>();
        foreach (var c in clickable)
        {
            presses[c] = 0;
            switch (c)
            {
                case Button b:
                    // Only the probe: the real handlers would leave the screen under test.
                    b.RemoveAllListeners();
                    // The count is kept per control, so a key that pressed a different button
                    // shows up as a missing press on this one.
                    b.AddListener(() => presses[c]++);
                    break;
                case Slider s:
                    s.AddChangeListener(_ => presses[c]++);
                    break;
            }
        }

        // Each key must press a button exactly once, so the expected count is one in the Game
        // scene and two elsewhere.
        var pressKeys = scene == "Game" ? new[] { Key.Enter } : new[] { Key.Enter, Key.Space };
        foreach (var c in clickable)
        {
            // Clearing the focus makes each walk start afresh, whatever the previous control did
            // with the keys.
            game.World.UI.SetKeyboardFocus(null);
            Assert.Same(c, FocusByTab(game, c));
            switch (c)
            {
                case Button:
                    foreach (var key in pressKeys)
                    {
                        game.Host.Key(key);
                        game.Host.Frame();
                    }

                    Assert.True(presses[c] == pressKeys.Length, $"{c.GameObject.Name} on {scene}: {presses[c]} presses for {pressKeys.Length} keys");
                    break;
                case InputField field:
                    // Reaching a field by Tab must already make it the focused input, so no key is
                    // pressed here.
                    Assert.Same(field, game.World.UI.Focused);
                    break;
                case Slider slider:
                    var before = slider.Value;
                    // A slider already at its maximum could not move right, so it is stepped left
                    // to make a change visible.
                    game.Host.Key(slider.Value >= slider.Max ? Key.Left : Key.Right);
                    game.Host.Frame();
                    Assert.NotEqual(before, slider.Value);
                    break;
            }
        }
    }

    // Controls whose names repeat (a shop row's "Buy") are found by walking until the very one is focused.
    private static Component? FocusByTab(GameWorld game, Component wanted)
    {
        for (var i = 0; i < 400; i++)
        {
            // Checked before Tab is pressed, so a control that already has the focus is accepted
            // at once. If the walk runs out, the control focused last is returned and the caller's
            // Assert.Same reports the mismatch.
            if (game.World.UI.KeyboardFocus == wanted)
            {
                return wanted;
            }

            game.Host.Key(Key.Tab);
            game.Host.Frame();
        }

        return game.World.UI.KeyboardFocus;
    }
}
