/*
 * Builds the settings panel, alone or within the real menu scene, and checks it through presses by
 * object name, stored preferences and the state of its objects. Menu makes a small scene with a
 * canvas, the panel and a Settings button bound to it. The panel starts hidden, so a test presses
 * Settings and runs a frame before it works the controls inside. Sender and links are passed in,
 * which lets each test choose what is set up; the Escape test uses GameWorld because it needs the
 * menu's own controls under the panel.
 */
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.InputSystem;
using Chalkline.Engine.UI;
using Chalkline.Game.Menus;
using Chalkline.Game.Platform;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.Menus;

public class SettingsPanelTests
{
    /// <summary>
    /// Stands for a mail service that is set up but does not answer: the task it returns has no one
    /// to complete it, so a send would stay pending.
    /// </summary>
    private sealed class NeverSender : IFeedbackSender
    {
        public int Sends { get; private set; }

        public Task<SendOutcome> SendAsync(FeedbackMail mail)
        {
            Sends++;
            return new TaskCompletionSource<SendOutcome>().Task;
        }
    }

    /// <summary>
    /// A null sender means that mail is not set up, and null links fall back to LinkSettings.None,
    /// so a test names only what it needs.
    /// </summary>
    private static (HeadlessHost Host, SettingsPanel.Handle Panel) Menu(IFeedbackSender? sender, LinkSettings? links = null)
    {
        SettingsPanel.Handle? handle = null;
        var host = TestWorld.WithScene(w =>
        {
            var canvas = UiKit.Canvas(w, "Canvas");
            handle = SettingsPanel.Build(w, canvas.Transform, new SettingsPanel.Needs(sender, links ?? LinkSettings.None, Texts.KeysOnly));
            // The button's own action is empty; Bind is what makes a press open the panel.
            var button = UiKit.Button(w, Texts.KeysOnly, canvas.Transform, "Settings", TextKeys.MenuSettings, 190, 1500, 700, 150, Palette.ButtonCalm, static () => { });
            SettingsPanel.Bind(button, handle);
        }, "Menu");
        host.Frame();
        return (host, handle!);
    }

    /// <summary>
    /// Tests here find and press objects by many of these names, so renaming an object in the panel
    /// breaks them too.
    /// </summary>
    public static TheoryData<string> Names => new()
    {
        "Settings", "SettingsPanel", "MusicToggle", "SoundToggle", "LangToggle", "Rate", "About", "Fb", "Tg", "Wb", "FeedbackFold", "Subject", "Message",
        "Send", "SendStatus", "SettingsBack", "eng", "ruso",
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_named_part_of_the_panel_exists(string name)
    {
        var (host, _) = Menu(null);

        // Inactive objects are searched as well, because this test does not open the panel.
        Assert.NotNull(host.World.FindIncludingInactive(name));
    }

    [Fact]
    public void Settings_opens_the_panel_and_back_closes_it()
    {
        var (host, panel) = Menu(null);
        Assert.False(panel.Panel.ActiveSelf);

        Assert.True(host.Press("Settings"));
        host.Frame();
        Assert.True(panel.Panel.ActiveInHierarchy);
        Assert.True(host.Press("SettingsBack"));
        // No frame runs between the press and this check, so the press on Back must hide the panel
        // at once.
        Assert.False(panel.Panel.ActiveSelf);
    }

    [Fact]
    public void In_the_menu_escape_closes_the_settings_and_nothing_under_them()
    {
        var game = new GameWorld();
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        Assert.True(game.Host.Press("Settings"));
        game.Host.Frame();
        // The panel must be found open first, or its absence after Escape would prove nothing.
        Assert.NotNull(game.World.FindActive(SettingsPanel.PanelName));

        // The key is queued first and handled in the frame that follows. One press may close only
        // the top layer, so PlayGame must still be active afterwards.
        game.Host.Key(Key.Escape);
        game.Host.Frame();

        Assert.Null(game.World.FindActive(SettingsPanel.PanelName));
        Assert.NotNull(game.World.FindActive("PlayGame"));
    }

    [Fact]
    public void The_feedback_block_starts_folded_and_unfolding_grows_the_content_by_the_paragraph_and_the_form()
    {
        // A sender is needed although no mail goes out: without one the button would stay idle
        // even with text in the message.
        var (host, panel) = Menu(new NeverSender());
        host.Press("Settings");
        host.Frame();
        var content = host.World.FindIncludingInactive("SettingsContent")!.GetComponent<RectTransform>()!;
        // The folded height is the full height less the two hidden pieces, the paragraph and the
        // form under it, whose height is TextHide.koef.
        var folded = SettingsPanel.ContentHeight - SettingsPanel.ParagraphHeight - TextHide.koef;
        Assert.Equal(folded, content.Rect.Height);
        Assert.Null(host.World.FindActive("Message"));

        Assert.True(host.Press("FeedbackFold"));
        Assert.Equal(SettingsPanel.ContentHeight, content.Rect.Height);
        // The press gives the field the focus, and the typed text goes to the focused field, so
        // the order matters.
        Assert.True(host.Press("Message"));
        host.Type("Привет");
        host.Frame();
        Assert.True(panel.Settings.inpbody!.IsFocused);
        Assert.Equal(Palette.MailSendReady, panel.Settings.bodys!.Color);

        // The form hangs inside the unfolded content.
        var form = host.World.FindActive("SendStatus")!.GetComponent<RectTransform>()!.Rect;
        // Bottom grows downwards, so the form fits when its bottom is not greater than that of the
        // content. The 0.01 allows for float rounding.
        Assert.True(form.Bottom <= content.Rect.Bottom + 0.01f, $"{form} below {content.Rect}");
    }

    [Fact]
    public void Toggles_flip_their_indicators_when_pressed()
    {
        var (host, panel) = Menu(null);
        host.Press("Settings");
        host.Frame();

        Assert.True(host.Press("MusicToggle"));
        // A stored 1 means off for both audio keys: "Audio2" holds the music and "Audio" the
        // sound. One press from empty preferences therefore stores 1 and hides the indicator.
        Assert.Equal(1, host.World.Prefs.GetInt("Audio2"));
        Assert.False(panel.Audio.gm21!.ActiveSelf);
        // Pressing the music toggle must leave the sound indicator lit.
        Assert.True(panel.Audio.gm1!.ActiveSelf);
        Assert.True(host.Press("SoundToggle"));
        Assert.Equal(1, host.World.Prefs.GetInt("Audio"));
        Assert.False(panel.Audio.gm2!.ActiveSelf);
    }

    [Fact]
    public void Reduce_motion_is_off_at_first_and_its_toggle_stores_the_choice_and_lights_the_row_while_on()
    {
        var (host, _) = Menu(null);
        host.Press("Settings");
        host.Frame();
        var lit = host.World.FindIncludingInactive("MotionToggleLit")!;
        Assert.False(lit.ActiveSelf);

        Assert.True(host.Press("MotionToggle"));
        // Here 1 means on, the reverse of the audio keys, and the lit row follows the value
        // directly.
        Assert.Equal(1, host.World.Prefs.GetInt("ReduceMotion"));
        Assert.True(lit.ActiveSelf);
        Assert.True(host.Press("MotionToggle"));
        Assert.Equal(0, host.World.Prefs.GetInt("ReduceMotion"));
        Assert.False(lit.ActiveSelf);
    }

    [Fact]
    public void A_link_that_is_not_set_dims_its_button()
    {
        // The second link serves both About and Fb, and the fourth serves Wb, so two nulls turn
        // off three buttons while Rate and Tg still take a press.
        var (host, _) = Menu(null, new LinkSettings("https://example.org/store", null, "https://example.org/c", null));
        host.Press("Settings");
        host.Frame();

        Assert.True(host.Press("Rate"));
        Assert.True(host.Press("Tg"));
        Assert.False(host.Press("About"));
        Assert.False(host.Press("Fb"));
        Assert.False(host.Press("Wb"));
        var about = host.World.FindActive("About")!.GetComponent<Image>()!;
        Assert.True(about.Color.A < 0.5f);
    }

    [Theory]
    [InlineData("About", false)]
    [InlineData("Fb", false)]
    [InlineData("Rate", true)]
    [InlineData("Tg", true)]
    public void A_link_that_is_not_set_dims_its_caption_and_icon_too_so_it_does_not_look_pressable(string name, bool set)
    {
        var (host, _) = Menu(null, new LinkSettings("https://example.org/store", null, "https://example.org/c", null));
        host.Press("Settings");
        host.Frame();

        var button = host.World.FindActive(name)!;
        var caption = button.GetComponentInChildren<Text>()!;
        // Comparing with the expected flag checks both directions: a set link needs an alpha above
        // 0.9, and an unset one must not exceed it.
        Assert.Equal(set, caption.Color.A > 0.9f);
        var icons = new List<Image>();
        button.GetComponentsInChildren(icons);
        // The search can return the button's own image too, so it is left out and only the icons
        // inside the button are judged.
        Assert.All(icons.Where(i => i.GameObject != button), i => Assert.Equal(set, i.Color.A > 0.9f));
    }
}
