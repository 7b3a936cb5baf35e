/*
 * Checks which controls and labels a ScriptPlayer can reach, and the exact words it gives when it
 * refuses. Build, or a scene made in the test itself, sets up a small UI in a headless world; Play
 * then parses a script and steps player and host together until the script ends. Button listeners
 * add their names to a list, so a test compares both the player's FailureMessage and the presses
 * that really arrived. The messages are compared in full, so a change of wording in the player has
 * to be made here too.
 */
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.UI;
using Chalkline.Tests.Engine.Core;

namespace Chalkline.Tests.Engine.Hosting;

/// <summary>A script presses and reads only what a player could: shown, inside the window, not under a modal panel.</summary>
public class ScriptReachTests
{
    /// <summary>
    /// What a test needs after the scene is built. Pressed is the very list that the button
    /// listeners add to, so it fills up while a script runs.
    /// </summary>
    private sealed record Screen(HeadlessHost Host, List<string> Pressed, GameObject Shade, Text Score);

    // A menu with a button, a locked one, one beyond the window's edge and a score label; over it,
    // on a canvas of its own, a modal shade (shown only when asked) with a button of its own.
    private static Screen Build(bool shadeShown)
    {
        var pressed = new List<string>();
        // The builder is a callback that returns nothing, so it hands its objects out through
        // these captured locals. They are set by the time the first frame has run, which is what
        // the null-forgiving marks at the end rely on.
        GameObject? shadeObject = null;
        Text? score = null;
        var host = TestWorld.WithScene(w =>
        {
            var menu = w.CreateObject("Menu");
            menu.AddComponent<Canvas>();
            menu.AddComponent<RectTransform>().Stretch();
            Control(w, menu.Transform, "Play", 100, 100, pressed);
            Control(w, menu.Transform, "Locked", 100, 300, pressed).Interactable = false;
            // The layout is 1080 wide and this button starts at x = 1200, so it lies wholly
            // outside a window of that size.
            Control(w, menu.Transform, "Beyond", 1200, 300, pressed);
            var label = w.CreateObject("Score", menu.Transform);
            label.AddComponent<RectTransform>().SetRect(100, 500, 400, 80);
            score = label.AddComponent<Text>();
            score.Value = "Coins: 40";

            var over = w.CreateObject("Over");
            over.AddComponent<Canvas>().SortOrder = 10;
            over.AddComponent<RectTransform>().Stretch();
            shadeObject = w.CreateObject("Shade", over.Transform);
            shadeObject.AddComponent<RectTransform>().Stretch();
            shadeObject.AddComponent<Image>().BlocksPointer = true;
            Control(w, shadeObject.Transform, "Close", 400, 1500, pressed);
            // Hiding the shade hides its child "Close" too, so with the shade off a script cannot
            // find that button at all.
            shadeObject.SetActive(shadeShown);
        });
        host.Frame();
        return new Screen(host, pressed, shadeObject!, score!);
    }

    /// <summary>
    /// The object's name is both what a script presses and what the listener records, so one string
    /// can be checked against both.
    /// </summary>
    private static Button Control(World w, Transform parent, string name, float x, float y, List<string> pressed)
    {
        var obj = w.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().SetRect(x, y, 300, 120);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.AddListener(() => pressed.Add(name));
        return button;
    }

    private static ScriptPlayer Play(HeadlessHost host, string script)
    {
        var player = new ScriptPlayer(InputScript.Parse(script, "reach.script"));
        // The player goes before the frame, so that what it feeds in is there for that frame to
        // handle. A failed script counts as finished too. The cap of 1000 frames, about 16.7 s at
        // 60 frames a second, turns a script that never ends into a failed assertion and not a
        // hang.
        for (var i = 0; i < 1000 && !player.Finished; i++)
        {
            player.BeforeFrame(host.World);
            host.Frame();
        }

        Assert.True(player.Finished, "the script did not end");
        return player;
    }

    /// <summary>
    /// A null failure means that the press must succeed. The list at the end of a message follows
    /// the scene: with the shade up only "Close" is pressable, without it only "Play". A hidden
    /// "Close" is reported in the same words as a name that does not exist.
    /// </summary>
    [Theory]
    [InlineData(false, "Play", null)]
    [InlineData(true, "Close", null)]
    [InlineData(true, "Play", "reach.script line 1: 'Play' is covered by 'Over/Shade', which takes every press over it; shown and pressable now: Close")]
    [InlineData(false, "Locked", "reach.script line 1: 'Locked' is shown but locked or dimmed: it takes no press now; shown and pressable now: Play")]
    [InlineData(false, "Beyond", "reach.script line 1: 'Beyond' lies outside the window; shown and pressable now: Play")]
    [InlineData(false, "Score", "reach.script line 1: 'Score' is shown but is not a control; shown and pressable now: Play")]
    [InlineData(false, "Close", "reach.script line 1: no shown, pressable control named 'Close'; shown and pressable now: Play")]
    [InlineData(true, "Nowhere", "reach.script line 1: no shown, pressable control named 'Nowhere'; shown and pressable now: Close")]
    public void A_press_reaches_only_what_a_player_could_and_a_refusal_says_why(bool shadeShown, string control, string? failure)
    {
        var screen = Build(shadeShown);

        var player = Play(screen.Host, $"press {control}\n");

        Assert.Equal(failure, player.FailureMessage);
        // A success must leave exactly one press, on the named control, and a refusal must leave
        // none.
        Assert.Equal(failure is null ? [control] : [], screen.Pressed);
    }

    [Fact]
    public void A_control_half_under_the_shade_can_still_be_pressed()
    {
        var screen = Build(shadeShown: true);
        // The shade now covers x from 0 to 250, while "Play" spans 100 to 400, so its right half,
        // 250 to 400, stays open to a press.
        screen.Shade.GetComponent<RectTransform>()!.SetRect(0, 0, 250, 1920);

        var player = Play(screen.Host, "press Play\n");

        Assert.Null(player.FailureMessage);
        Assert.Equal(["Play"], screen.Pressed);
    }

    /// <summary>
    /// "Beyond" spans 1200 to 1500. With a margin of 540 the window reaches 1080 + 540 = 1620, so
    /// the button is now inside it.
    /// </summary>
    [Fact]
    public void The_window_counts_its_margins_when_it_is_wider_than_the_layout()
    {
        var screen = Build(shadeShown: false);
        // Twice as wide: the layout is centred with 540 reference units of window either side.
        screen.Host.World.ScreenSize = new System.Numerics.Vector2(2 * UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);

        var player = Play(screen.Host, "press Beyond\n");

        Assert.Null(player.FailureMessage);
    }

    [Fact]
    public void A_row_scrolled_out_of_its_area_is_pressed_only_after_the_wheel_brings_it_in()
    {
        var pressed = new List<string>();
        var host = TestWorld.WithScene(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            var view = w.CreateObject("List", canvas.Transform);
            view.AddComponent<RectTransform>().SetRect(0, 200, 1080, 600);
            view.AddComponent<Image>();
            var scroll = view.AddComponent<ScrollRect>();
            var content = w.CreateObject("Rows", view.Transform);
            // The view shows y from 200 to 800. "Bottom" starts at 200 + 1300 = 1500, inside the
            // 1920 window but below the view, so only the scroll area hides it. The rows can
            // scroll by 1500 - 600 = 900, and 820 brings the whole button in.
            scroll.Content = content.AddComponent<RectTransform>().SetRect(0, 0, 1080, 1500);
            Control(w, content.Transform, "Top", 100, 50, pressed);
            Control(w, content.Transform, "Bottom", 100, 1300, pressed);
        });
        host.Frame();

        var refused = Play(host, "press Bottom\n");
        // This runs on the same host after the refusal. The negative wheel, turned over the view,
        // moves lower rows up, and the wait gives the scroll six frames before the press.
        var taken = Play(host, "wheel 540 500 -10\nwait 0.1\npress Bottom\n");

        Assert.Equal("reach.script line 1: 'Bottom' is scrolled out of its area's view (a wheel over the area brings it in); shown and pressable now: Top", refused.FailureMessage);
        Assert.Null(taken.FailureMessage);
        Assert.Equal(["Bottom"], pressed);
    }

    [Fact]
    public void A_row_scrolled_past_the_window_is_named_as_scrolled_out_so_the_wheel_is_the_way_to_it()
    {
        var host = TestWorld.WithScene(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            var view = w.CreateObject("List", canvas.Transform);
            view.AddComponent<RectTransform>().SetRect(0, 1200, 1080, 600);
            view.AddComponent<Image>();
            var scroll = view.AddComponent<ScrollRect>();
            var content = w.CreateObject("Rows", view.Transform);
            // "Far" starts at 1200 + 2000 = 3200, past both the view and the window. Both reasons
            // hold, but scrolling out must be the one reported, because the player can do
            // something about it.
            scroll.Content = content.AddComponent<RectTransform>().SetRect(0, 0, 1080, 2500);
            Control(w, content.Transform, "Top", 100, 50, []);
            Control(w, content.Transform, "Far", 100, 2000, []);
        });
        host.Frame();

        var refused = Play(host, "press Far\n");

        Assert.Equal("reach.script line 1: 'Far' is scrolled out of its area's view (a wheel over the area brings it in); shown and pressable now: Top", refused.FailureMessage);
    }

    /// <summary>
    /// "\s" is the script's escape for a space, which is why the messages show the pattern as
    /// 'Coins: 41'. A timeout of 0 still allows a label that matches at once.
    /// </summary>
    [Theory]
    [InlineData("expect-text Score Coins:\\s\\d+\n", null)]
    [InlineData("expect-text Score ^Coins:\\s40$ 0\n", null)]
    [InlineData("expect-text Score Coins:\\s41 0.5\n", "reach.script line 1: expected the label 'Score' to show text matching 'Coins: 41' within 0.5 s, but it shows 'Coins: 40'")]
    [InlineData("expect-text Missing x 0.5\n", "reach.script line 1: expected the label 'Missing' to show text matching 'x' within 0.5 s, but no shown label named 'Missing'")]
    public void Expect_text_waits_for_a_match_and_fails_with_what_it_found(string script, string? failure)
    {
        var screen = Build(shadeShown: false);

        var player = Play(screen.Host, script);

        Assert.Equal(failure, player.FailureMessage);
        if (failure is not null)
        {
            // The lower bound shows that the player waited out its 0.5 s before failing; the upper
            // one leaves about six frames of slack.
            Assert.InRange(screen.Host.World.Time.UnscaledTime, 0.5, 0.6);
        }
    }

    [Fact]
    public void Expect_text_sees_a_change_made_while_it_waits()
    {
        var screen = Build(shadeShown: false);
        var player = new ScriptPlayer(InputScript.Parse("expect-text Score ^Coins:\\s41$ 2\n", "reach.script"));
        // Stepped by hand, because Play cannot change the scene midway. The limit of 300 frames is
        // 5 s, well past the 2 s timeout, so a missed change shows up as a failure message and not
        // as an unfinished script.
        for (var frame = 0; frame < 300 && !player.Finished; frame++)
        {
            // Frame 30 is half a second in. The label changes before the player looks, so the
            // script can end in this same step, and the time check below would catch an end that
            // came too early or only at the timeout.
            if (frame == 30)
            {
                screen.Score.Value = "Coins: 41";
            }

            player.BeforeFrame(screen.Host.World);
            screen.Host.Frame();
        }

        Assert.True(player.Finished);
        Assert.Null(player.FailureMessage);
        Assert.InRange(screen.Host.World.Time.UnscaledTime, 0.45, 0.6);
    }

    [Fact]
    public void Expect_text_does_not_read_a_label_under_a_modal_panel()
    {
        // The label does show "Coins: 40", so only the shade over it can make this fail, and the
        // message must give that reason and not a mismatch.
        var screen = Build(shadeShown: true);

        var player = Play(screen.Host, "expect-text Score Coins 0.2\n");

        Assert.Equal("reach.script line 1: expected the label 'Score' to show text matching 'Coins' within 0.2 s, but the label 'Score' is covered by 'Over/Shade', which takes every press over it",
            player.FailureMessage);
    }
}
