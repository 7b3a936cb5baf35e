/*
 * Checks how keyboard focus moves, presses and hides among UI controls, driving the engine through
 * a headless host. Each test calls Build for a fresh scene and gets a Screen, whose Key method
 * sends one key and runs a frame, so the UI has reacted before the next assertion. Button
 * listeners write names into Presses, which lets a test check both what was pressed and in what
 * order. The modal panel starts hidden and is switched on only by the test that needs it.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.InputSystem;
using Chalkline.Engine.UI;
using Chalkline.Tests.Engine.Core;

namespace Chalkline.Tests.Engine.UI;

public class FocusTests
{
    // A screen of three buttons in a row and one below, and a modal panel (hidden) with two of its own.
    private sealed class Screen
    {
        public required HeadlessHost Host { get; init; }
        public required Dictionary<string, Button> Buttons { get; init; }
        public required GameObject Panel { get; init; }
        public List<string> Presses { get; } = new();
        public Slider? Volume { get; set; }

        public World World => Host.World;
        /// <summary>
        /// Null while nothing holds the focus; otherwise the object's name, so tests can compare
        /// plain strings such as "Left".
        /// </summary>
        public string? Focus => World.UI.KeyboardFocus?.GameObject.Name;

        public void Key(Key key)
        {
            Host.Key(key);
            Host.Frame();
        }
    }

    private static Screen Build()
    {
        var buttons = new Dictionary<string, Button>();
        // These locals are filled inside the scene callback and read after WithScene returns. The
        // button listeners capture the variable screen rather than its value, so it may still be
        // null while they are registered, but it has to be assigned before the first press.
        GameObject? panel = null;
        Screen? screen = null;
        Slider? volume = null;
        var host = TestWorld.WithScene(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            void Add(Transform parent, string name, float x, float y)
            {
                var obj = w.CreateObject(name, parent);
                obj.AddComponent<RectTransform>().SetRect(x, y, 200, 150);
                obj.AddComponent<Image>();
                var b = obj.AddComponent<Button>();
                b.AddListener(() => screen!.Presses.Add(name));
                buttons[name] = b;
            }

            Add(canvas.Transform, "Left", 100, 300);
            Add(canvas.Transform, "Middle", 440, 300);
            Add(canvas.Transform, "Right", 780, 300);
            Add(canvas.Transform, "Below", 440, 900);

            var slider = w.CreateObject("Volume", canvas.Transform);
            slider.AddComponent<RectTransform>().SetRect(100, 1400, 800, 100);
            volume = slider.AddComponent<Slider>();
            volume.Step = 0.1f;
            volume.Show(0.5f);

            // The panel sits on its own canvas with a higher sort order, and its stretched image
            // blocks the pointer. Showing it therefore covers the controls of the first canvas
            // without touching them.
            var layer = w.CreateObject("PanelCanvas");
            layer.AddComponent<Canvas>().SortOrder = 10;
            layer.AddComponent<RectTransform>().Stretch();
            panel = w.CreateObject("Panel", layer.Transform);
            panel.AddComponent<RectTransform>().Stretch();
            panel.AddComponent<Image>().BlocksPointer = true;
            Add(panel.Transform, "Yes", 200, 1000);
            Add(panel.Transform, "No", 600, 1000);
            panel.SetActive(false);
        });
        // The rects above reach x = 980 and y = 1500, beyond this 540 by 960 screen, so they are
        // in reference units. Pointer positions must go through Host.FromReference to land on
        // them.
        host.World.ScreenSize = new Vector2(540, 960);
        screen = new Screen { Host = host, Buttons = buttons, Panel = panel!, Volume = volume };
        host.Frame();
        return screen;
    }

    [Fact]
    public void Tab_and_Shift_Tab_walk_the_controls_in_drawing_order_round_the_ends()
    {
        var s = Build();
        Assert.Null(s.World.UI.ShownFocus);

        var forward = new List<string?>();
        // Six Tabs over five reachable controls, so the last one has to wrap from Volume to Left.
        // The hidden panel's Yes and No must not turn up in the walk.
        for (var i = 0; i < 6; i++)
        {
            s.Key(Key.Tab);
            forward.Add(s.Focus);
        }

        Assert.Equal(["Left", "Middle", "Right", "Below", "Volume", "Left"], forward);
        s.Key(Key.BackTab);
        Assert.Equal("Volume", s.Focus);
        Assert.True(s.World.UI.FocusRingVisible);
    }

    /// <summary>
    /// Middle and Below share the centre x = 540, so they lead to each other straight up and down.
    /// Left has nothing directly beneath it, yet Down still finds Below, which shows that a control
    /// off to the side counts as long as it lies in that direction.
    /// </summary>
    [Theory]
    [InlineData("Middle", Key.Left, "Left")]
    [InlineData("Middle", Key.Right, "Right")]
    [InlineData("Middle", Key.Down, "Below")]
    [InlineData("Left", Key.Down, "Below")]
    [InlineData("Below", Key.Up, "Middle")]
    [InlineData("Below", Key.Down, "Volume")]
    // Nothing further that way: the focus stays.
    [InlineData("Right", Key.Right, "Right")]
    [InlineData("Middle", Key.Up, "Middle")]
    public void Arrows_move_to_the_nearest_control_that_way(string from, Key arrow, string expected)
    {
        var s = Build();
        s.World.UI.SetKeyboardFocus(s.Buttons[from]);

        s.Key(arrow);

        Assert.Equal(expected, s.Focus);
    }

    [Fact]
    public void Enter_presses_the_focused_control_and_Space_only_where_the_screen_leaves_it_to_the_ui()
    {
        var s = Build();
        s.Key(Key.Tab);
        s.Key(Key.Enter);
        s.Key(Key.Space);
        Assert.Equal(["Left", "Left"], s.Presses);

        // With this off, Space must add nothing while Enter still presses, so the list grows from
        // two entries to three, not four.
        s.World.UI.SpacePresses = false;
        s.Key(Key.Space);
        s.Key(Key.Enter);
        Assert.Equal(["Left", "Left", "Left"], s.Presses);
    }

    [Fact]
    public void Enter_does_nothing_before_a_navigation_key_showed_the_ring()
    {
        var s = Build();
        s.Key(Key.Enter);
        s.Key(Key.Space);
        Assert.Empty(s.Presses);
    }

    [Fact]
    public void A_modal_panel_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        var s = Build();
        s.World.UI.SetKeyboardFocus(s.Buttons["Right"]);
        s.Panel.SetActive(true);
        s.Host.Frame();

        // Under the panel nothing can be reached, with the keys or the arrows.
        Assert.Equal("Yes", s.Focus);
        // Focus starts on Yes, so five Tabs alternate No, Yes, No, Yes, No. A set is enough, since
        // a control leaking through from under the panel would show up as an extra name.
        var seen = new HashSet<string?>();
        for (var i = 0; i < 5; i++)
        {
            s.Key(Key.Tab);
            seen.Add(s.Focus);
        }

        Assert.Equal(["No", "Yes"], seen.Order());
        Assert.False(s.World.UI.IsReachable(s.Buttons["Middle"]));

        s.Panel.SetActive(false);
        s.Host.Frame();
        Assert.Equal("Right", s.Focus);
    }

    [Fact]
    public void A_click_hides_the_ring_and_the_next_key_shows_it_on_the_clicked_control()
    {
        var s = Build();
        s.Key(Key.Tab);
        // The centre of Right: 780 + 200 / 2 and 300 + 150 / 2. Focus was on Left, so the click
        // has to move it as well as press.
        s.Host.Tap(s.Host.FromReference(new Vector2(880, 375)));
        Assert.Equal(["Right"], s.Presses);
        Assert.False(s.World.UI.FocusRingVisible);

        // Enter with no ring shown presses nothing.
        s.Key(Key.Enter);
        Assert.Equal(["Right"], s.Presses);

        // This Tab only brings the ring back. Had it also advanced, the focus would be on Below,
        // the control after Right.
        s.Key(Key.Tab);
        Assert.Equal("Right", s.Focus);
        Assert.True(s.World.UI.FocusRingVisible);
    }

    [Fact]
    public void A_focused_slider_steps_with_left_and_right_and_follows_a_drag()
    {
        var s = Build();
        var volume = s.Volume!;
        var changes = new List<float>();
        volume.AddChangeListener(changes.Add);
        s.World.UI.SetKeyboardFocus(volume);

        // From 0.5 with a step of 0.1 the value runs 0.6, 0.7, 0.6. Left and Right are used up by
        // the slider, so the focus stays on it.
        s.Key(Key.Right);
        s.Key(Key.Right);
        s.Key(Key.Left);
        Assert.Equal(0.6f, volume.Value, 3);
        Assert.Equal("Volume", s.Focus);

        // Up leaves it, as on any other control.
        s.Key(Key.Up);
        Assert.Equal("Below", s.Focus);

        // A press at 30 % of the way along, then a drag to the far end.
        s.Host.PointerDown(s.Host.FromReference(new Vector2(340, 1450)));
        s.Host.Frame();
        Assert.Equal(0.3f, volume.Value, 3);
        // The slider spans x = 100 to 900, so the press at 340 gave (340 - 100) / 800 = 0.3. This
        // point lies past the right end and must be held at 1.
        s.Host.PointerMove(s.Host.FromReference(new Vector2(990, 1450)));
        s.Host.Frame();
        s.Host.PointerUp();
        s.Host.Frame();
        Assert.Equal(1f, volume.Value, 3);
        Assert.Equal([0.6f, 0.7f, 0.6f, 0.3f, 1f], changes.Select(static v => MathF.Round(v, 3)));
    }

    /// <summary>
    /// With a step of 0.1, 0.04 rounds down to 0 and 0.06 up to 0.1, while values outside 0 to 1
    /// are clamped. The slider starts at 0.5, so the NaN case proves that it is turned into 0 and
    /// not merely ignored.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.04f, 0f)]
    [InlineData(0.06f, 0.1f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_slider_keeps_to_its_range_and_steps(float wanted, float expected)
    {
        var s = Build();
        s.Volume!.Value = wanted;
        Assert.Equal(expected, s.Volume.Value, 3);
    }
}
