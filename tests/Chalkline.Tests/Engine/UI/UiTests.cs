/*
 * Drives a headless host with simulated pointer, keyboard and press-by-name input, and checks who
 * receives that input, how rectangles are laid out and in what order things are drawn. Each test
 * builds its own world through TestWorld.WithScene, finds objects by name and reads back their
 * state. The pointer tests share Scene, whose probe counts the clicks that reach world behaviours
 * while a list records the button's presses. Typed text, keys and separate pointer steps are
 * followed by a Frame before anything is asserted; Tap and Press are asserted on directly.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.InputSystem;
using Chalkline.Engine.UI;

namespace Chalkline.Tests.Engine.UI;

public class UiTests
{
    /// <summary>
    /// Stands for game code that polls the mouse in its own Update, so a count of 0 means the UI
    /// kept the click to itself.
    /// </summary>
    private sealed class PointerProbe : Behaviour
    {
        public int Began { get; private set; }
        public int Ended { get; private set; }

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0))
            {
                Began++;
            }

            if (Input.GetMouseButtonUp(0))
            {
                Ended++;
            }
        }
    }

    /// <summary>
    /// In reference units the button covers x 100 to 300 and y 1700 to 1900, and the label the top
    /// 100 units of the full width. The tests' pointer positions are chosen against these numbers
    /// and have to change with them.
    /// </summary>
    private static (Chalkline.Engine.Hosting.HeadlessHost Host, PointerProbe Probe, List<string> Presses) Scene()
    {
        var presses = new List<string>();
        // Filled in by the builder callback, which must have run by the time WithScene returns.
        PointerProbe? probe = null;
        var host = TestWorld.WithScene(w =>
        {
            probe = w.CreateObject("Probe").AddComponent<PointerProbe>();
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            var button = w.CreateObject("Hack", canvas.Transform);
            button.AddComponent<RectTransform>().SetRect(100, 1700, 200, 200);
            button.AddComponent<Image>();
            var b = button.AddComponent<Button>();
            b.AddListener(() => presses.Add("first"));
            b.AddListener(() => presses.Add("second"));
            var label = w.CreateObject("Label", canvas.Transform);
            label.AddComponent<RectTransform>().SetRect(0, 0, 1080, 100);
            label.AddComponent<Text>().Value = "not a control";
        });
        // Half the 1080 x 1920 reference on each axis, so pixels and reference units differ and a
        // point has to go through FromReference before it reaches the pointer.
        host.World.ScreenSize = new Vector2(540, 960);
        return (host, probe!, presses);
    }

    [Fact]
    public void A_pointer_that_goes_down_on_a_control_belongs_to_the_ui()
    {
        var (host, probe, presses) = Scene();

        host.Tap(host.FromReference(new Vector2(200, 1800)));

        Assert.Equal(new[] { "first", "second" }, presses);
        Assert.Equal(0, probe.Began);
        Assert.Equal(0, probe.Ended);
    }

    [Fact]
    public void A_pointer_elsewhere_reaches_the_world_and_presses_nothing()
    {
        var (host, probe, presses) = Scene();

        // The first point lies on the label, which is drawn but takes no pointer; the second is
        // level with the button but 400 units past its right edge. Each tap gives the probe one
        // down and one up.
        host.Tap(host.FromReference(new Vector2(200, 50)));
        host.Tap(host.FromReference(new Vector2(700, 1800)));

        Assert.Empty(presses);
        Assert.Equal(2, probe.Began);
        Assert.Equal(2, probe.Ended);
    }

    [Fact]
    public void Releasing_off_the_control_cancels_the_press_and_the_world_still_sees_nothing()
    {
        var (host, probe, presses) = Scene();

        host.PointerDown(host.FromReference(new Vector2(200, 1800)));
        host.Frame();
        Assert.True(host.World.FindActive("Hack")!.GetComponent<Button>()!.IsPressed);
        // Empty space. The release here is still kept from the probe, because a pointer's owner is
        // settled where it goes down, not where it comes up.
        host.PointerMove(host.FromReference(new Vector2(600, 1000)));
        host.Frame();
        host.PointerUp();
        host.Frame();

        Assert.Empty(presses);
        Assert.Equal(0, probe.Began + probe.Ended);
    }

    [Fact]
    public void A_control_found_by_name_can_be_pressed_unless_it_is_hidden_or_not_interactable()
    {
        var (host, _, presses) = Scene();
        var hack = host.World.FindActive("Hack")!;

        Assert.True(host.Press("Hack"));
        hack.GetComponent<Button>()!.Interactable = false;
        Assert.False(host.Press("Hack"));
        // Made interactable again first, so that being hidden is the only cause left for the next
        // refusal.
        hack.GetComponent<Button>()!.Interactable = true;
        hack.SetActive(false);
        Assert.False(host.Press("Hack"));
        Assert.Equal(new[] { "first", "second" }, presses);
    }

    [Fact]
    public void Each_draw_entry_knows_where_the_entries_under_its_object_end()
    {
        var host = TestWorld.WithScene(w =>
        {
            var root = w.CreateObject("Root");
            root.AddComponent<Canvas>();
            root.AddComponent<RectTransform>().Stretch();
            var window = w.CreateObject("Window", root.Transform);
            window.AddComponent<RectTransform>().Stretch();
            window.AddComponent<Image>();
            window.AddComponent<Button>();
            var row = w.CreateObject("Row", window.Transform);
            row.AddComponent<RectTransform>().Stretch();
            row.AddComponent<Image>();
            var label = w.CreateObject("Label", row.Transform);
            label.AddComponent<RectTransform>().Stretch();
            label.AddComponent<Text>();
            var after = w.CreateObject("After", root.Transform);
            after.AddComponent<RectTransform>().Stretch();
            after.AddComponent<Image>();
        });
        var ui = host.World.UI;
        var names = Enumerable.Range(0, ui.DrawList.Count).Select(i => ui.DrawList[i].GameObject.Name).ToArray();
        // A parent comes before its children, and they come before its next sibling. Image, Button
        // and Text add an entry each, so Window appears twice, while Root, with only a Canvas and
        // a RectTransform, has none.
        Assert.Equal(new[] { "Window", "Window", "Row", "Label", "After" }, names);

        // Both of the window's entries end past its row and label; a leaf ends at the next entry.
        Assert.Equal(new[] { 4, 4, 4, 4, 5 }, Enumerable.Range(0, names.Length).Select(ui.SubtreeEnd).ToArray());

        // A part added under the row is counted in once the order is made again.
        var extra = host.World.CreateObject("Extra", host.World.FindActive("Row")!.Transform);
        extra.AddComponent<RectTransform>().Stretch();
        extra.AddComponent<Image>();
        // No frame is run: reading the list is enough to get the new order. Extra takes index 4
        // and pushes After to 5, so the ends of Window and Row move from 4 to 5.
        Assert.Equal(6, ui.DrawList.Count);
        Assert.Equal(5, ui.SubtreeEnd(0));
        Assert.Equal(5, ui.SubtreeEnd(2));
    }

    [Fact]
    public void Anchored_layout_follows_the_parent_and_a_height_change()
    {
        var host = TestWorld.WithScene(w =>
        {
            var root = w.CreateObject("Root");
            root.AddComponent<Canvas>();
            root.AddComponent<RectTransform>().Stretch();
            var panel = w.CreateObject("Panel", root.Transform);
            panel.AddComponent<RectTransform>().SetRect(100, 200, 400, 300);
            var fill = w.CreateObject("Fill", panel.Transform);
            fill.AddComponent<RectTransform>().Stretch(10);
        });
        var panelRect = host.World.FindActive("Panel")!.GetComponent<RectTransform>()!;
        var fillRect = host.World.FindActive("Fill")!.GetComponent<RectTransform>()!;

        // The inset of 10 comes off each side: 100 + 10, 200 + 10, 400 - 20, 300 - 20. After the
        // parent's height changes, the next read must give 500 - 20 = 480 without a frame in
        // between.
        Assert.Equal(new UiRect(110, 210, 380, 280), fillRect.Rect);
        panelRect.Height = 500;
        Assert.Equal(new UiRect(110, 210, 380, 480), fillRect.Rect);
    }

    /// <summary>
    /// Each row names one change and the rectangle Fill must then have. The name is matched in the
    /// switch below, so a new row needs a case with the same text; without one nothing changes and
    /// the starting rectangle is compared.
    /// </summary>
    [Theory]
    [InlineData("parent moved", 160, 260, 380, 280)]
    [InlineData("parent resized", 110, 210, 580, 280)]
    [InlineData("parent scrolled", 110, 160, 380, 280)]
    [InlineData("parent anchored to the right half", 650, 210, 380, 280)]
    [InlineData("own pivot", 100, 200, 380, 280)]
    [InlineData("moved to the root", 10, 10, 1060, 1900)]
    public void A_rectangle_read_once_follows_any_later_change_of_its_own_or_an_ancestors_layout_or_of_its_parent(string change, float x, float y, float width, float height)
    {
        var host = TestWorld.WithScene(w =>
        {
            var root = w.CreateObject("Root");
            root.AddComponent<Canvas>();
            root.AddComponent<RectTransform>().Stretch();
            var panel = w.CreateObject("Panel", root.Transform);
            panel.AddComponent<RectTransform>().SetRect(100, 200, 400, 300);
            var fill = w.CreateObject("Fill", panel.Transform);
            fill.AddComponent<RectTransform>().Stretch(10);
        });
        var root = host.World.FindActive("Root")!;
        var panel = host.World.FindActive("Panel")!.GetComponent<RectTransform>()!;
        var fill = host.World.FindActive("Fill")!.GetComponent<RectTransform>()!;
        // Read twice before the change, so that a value remembered from an earlier read would
        // already be in place and show up as stale at the end.
        Assert.Equal(new UiRect(110, 210, 380, 280), fill.Rect);
        Assert.Equal(new UiRect(110, 210, 380, 280), fill.Rect);

        switch (change)
        {
            case "parent moved":
                panel.AnchoredPosition = new Vector2(150, 250);
                break;
            case "parent resized":
                panel.SizeDelta = new Vector2(600, 300);
                break;
            case "parent scrolled":
                panel.ScrollOffset = new Vector2(0, -50);
                break;
            // Both anchors go to the same point, so the panel keeps its width and only shifts by
            // half of 1080: 540 + 100 + 10 = 650. Moving one alone would change its width too.
            case "parent anchored to the right half":
                panel.AnchorMin = new Vector2(0.5f, 0f);
                panel.AnchorMax = new Vector2(0.5f, 0f);
                break;
            // The size stays, but the rectangle is now held by its top-left corner instead of its
            // middle, which puts that corner on the panel's own at (100, 200).
            case "own pivot":
                fill.Pivot = Vector2.Zero;
                break;
            // With false the layout values are kept rather than the place on screen, so the inset
            // of 10 is now taken from the root: 1080 - 20 and 1920 - 20.
            case "moved to the root":
                fill.Transform.SetParent(root.Transform, false);
                break;
        }

        Assert.Equal(new UiRect(x, y, width, height), fill.Rect);
    }

    [Fact]
    public void A_focused_field_takes_typed_text_backspace_and_cyrillic()
    {
        var changes = new List<string>();
        var host = TestWorld.WithScene(w =>
        {
            var root = w.CreateObject("Root");
            root.AddComponent<Canvas>();
            root.AddComponent<RectTransform>().Stretch();
            var field = w.CreateObject("Mail", root.Transform);
            field.AddComponent<RectTransform>().SetRect(0, 0, 1080, 200);
            field.AddComponent<InputField>().AddChangeListener(changes.Add);
        });
        var input = host.World.FindActive("Mail")!.GetComponent<InputField>()!;

        // Typed while no field has focus. The frame lets this text be dealt with before the tap,
        // so it is not still waiting when the field gains focus.
        host.Type("ignored");
        host.Frame();
        host.Tap(host.FromReference(new Vector2(500, 100)));
        host.Type("Привет!");
        host.Frame();
        host.Key(Key.Backspace);
        host.Frame();

        Assert.True(input.IsFocused);
        Assert.Equal("Привет", input.Text);
        // The listener gets the whole new text, once for the seven typed characters together and
        // once for the backspace.
        Assert.Equal(new[] { "Привет!", "Привет" }, changes);
    }

    [Fact]
    public void Pressing_a_field_by_name_focuses_it_so_typing_goes_there_and_not_into_another()
    {
        var host = TestWorld.WithScene(w =>
        {
            var root = w.CreateObject("Root");
            root.AddComponent<Canvas>();
            root.AddComponent<RectTransform>().Stretch();
            foreach (var name in new[] { "Subject", "Message" })
            {
                var field = w.CreateObject(name, root.Transform);
                field.AddComponent<RectTransform>().SetRect(0, name == "Subject" ? 0 : 300, 1080, 200);
                field.AddComponent<InputField>().Multiline = name == "Message";
            }
        });
        var subject = host.World.FindActive("Subject")!.GetComponent<InputField>()!;
        var message = host.World.FindActive("Message")!.GetComponent<InputField>()!;

        Assert.True(host.Press("Message"));
        // The frame after each Type delivers the text to the field in focus at that moment, so it
        // has to come before the next Press moves the focus.
        host.Type("Две");
        host.Frame();
        Assert.True(host.Press("Subject"));
        host.Type("Hi");
        host.Frame();

        Assert.Equal("Две", message.Text);
        Assert.Equal("Hi", subject.Text);
        Assert.True(subject.IsFocused);
        Assert.False(message.IsFocused);
        message.Interactable = false;
        Assert.False(host.Press("Message"));
    }
}
