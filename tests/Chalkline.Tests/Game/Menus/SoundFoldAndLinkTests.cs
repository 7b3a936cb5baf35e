/*
 * Checks three parts of the settings on small hand-built scenes: the sound and music toggles, the
 * fold that hides the feedback block, and the link buttons. SoundScene joins an AudioManager to a
 * SettingsManager; the toggle test goes through the settings and reads preferences, indicators and
 * the click source, partly at once and partly after a frame. The fold test builds its own nesting,
 * because the height of each level enters the result. The link test calls the press methods by
 * name and compares the opener's record with the log.
 */
using Chalkline.Engine;
using Chalkline.Engine.Audio;
using Chalkline.Engine.Platform;
using Chalkline.Engine.UI;
using Chalkline.Game.Menus;
using Chalkline.Game.Platform;

namespace Chalkline.Tests.Game.Menus;

public class SoundFoldAndLinkTests
{
    private static (Chalkline.Engine.Hosting.HeadlessHost Host, SettingsManager Settings, AudioManager Audio) SoundScene(Action<World>? before = null)
    {
        SettingsManager? settings = null;
        AudioManager? audio = null;
        var host = TestWorld.WithScene(w =>
        {
            // Runs before the AudioManager is created, so that preferences set here are already
            // stored when it first reads them.
            before?.Invoke(w);
            audio = w.CreateObject("Sound").AddComponent<AudioManager>();
            audio.menu = true;
            audio.Audios = w.CreateObject("Click").AddComponent<AudioSource>();
            audio.Audios.Clip = new AudioClip("click");
            // The indicators work in pairs: gm1 and gm2 show the sound setting, gm21 and gm22 the
            // music setting.
            audio.gm1 = w.CreateObject("gm1");
            audio.gm2 = w.CreateObject("gm2");
            audio.gm21 = w.CreateObject("gm21");
            audio.gm22 = w.CreateObject("gm22");
            settings = w.CreateObject("SettingsManager").AddComponent<SettingsManager>();
            settings.AudioToggles = audio;
        });
        host.Frame();
        return (host, settings!, audio!);
    }

    /// <summary>
    /// A -1 means that nothing is stored, so the first row checks the defaults, both on. A stored 1
    /// means off: the row 1, -1 hides the sound pair and leaves the music pair shown.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, true, true)]
    [InlineData(1, -1, false, true)]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 1, false, false)]
    public void The_menu_shows_the_indicators_by_the_stored_settings(int audio, int audio2, bool soundShown, bool musicShown)
    {
        var (_, _, manager) = SoundScene(w =>
        {
            if (audio >= 0)
            {
                w.Prefs.SetInt("Audio", audio);
            }

            if (audio2 >= 0)
            {
                w.Prefs.SetInt("Audio2", audio2);
            }
        });

        Assert.Equal(soundShown, manager.gm1!.ActiveSelf && manager.gm2!.ActiveSelf);
        Assert.Equal(musicShown, manager.gm21!.ActiveSelf && manager.gm22!.ActiveSelf);
        // The click source follows the sound setting alone: in the row 0, 1 the music is off and
        // the click stays enabled.
        Assert.Equal(soundShown, manager.Audios!.Enabled);
    }

    [Fact]
    public void A_toggle_stores_the_setting_flips_the_indicators_at_once_and_the_click_goes_quiet_next_frame()
    {
        var (host, settings, audio) = SoundScene();

        settings.ToggleSound();

        Assert.Equal(1, host.World.Prefs.GetInt("Audio"));
        Assert.False(audio.gm1!.ActiveSelf);
        Assert.False(audio.gm2!.ActiveSelf);
        Assert.True(audio.gm21!.ActiveSelf);
        // The preference and the indicators change within the call, but the click source is
        // switched only by the next frame, so it is still enabled here.
        Assert.True(audio.Audios!.Enabled);
        host.Frame();
        Assert.False(audio.Audios.Enabled);

        settings.ToggleMusic();
        Assert.Equal(1, host.World.Prefs.GetInt("Audio2"));
        Assert.False(audio.gm21.ActiveSelf);
        Assert.False(audio.gm22!.ActiveSelf);

        // A stored 0 means on, just as no stored value does, so a second press on each toggle
        // brings back the starting state.
        settings.ToggleSound();
        settings.ToggleMusic();
        Assert.Equal(0, host.World.Prefs.GetInt("Audio"));
        Assert.Equal(0, host.World.Prefs.GetInt("Audio2"));
        Assert.True(audio.gm1.ActiveSelf && audio.gm2.ActiveSelf && audio.gm21.ActiveSelf && audio.gm22.ActiveSelf);
        host.Frame();
        Assert.True(audio.Audios.Enabled);
    }

    [Fact]
    public void A_fold_hides_its_paragraph_and_what_hangs_below_and_the_container_loses_exactly_that()
    {
        RectTransform? content = null;
        TextHide? fold = null;
        GameObject? form = null;
        var host = TestWorld.WithScene(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            // The container's 2000 is the unfolded height. The paragraph's 240 and the form's
            // TextHide.koef are what folding takes away from it.
            content = w.CreateObject("Content", canvas.Transform).AddComponent<RectTransform>().SetRect(0, 0, 900, 2000);
            var block = w.CreateObject("Feedback", content.Transform);
            block.AddComponent<RectTransform>().SetRect(0, 1200, 900, 100);
            var foldObject = w.CreateObject("FeedbackFold", block.Transform);
            foldObject.AddComponent<RectTransform>().SetRect(0, 0, 900, 100);
            fold = foldObject.AddComponent<TextHide>();
            var paragraph = w.CreateObject("Paragraph", foldObject.Transform);
            paragraph.AddComponent<RectTransform>().SetRect(0, 100, 900, 240);
            // The form is a child of the paragraph and starts at its lower edge, y 240. Hiding the
            // paragraph therefore hides the form, though it lies outside the paragraph's own
            // rectangle.
            form = w.CreateObject("Form", paragraph.Transform);
            form.AddComponent<RectTransform>().SetRect(0, 240, 900, TextHide.koef);
        });
        host.Frame();

        // The fold closes by the first frame without a press, and the container has then lost both
        // heights.
        Assert.Equal(2000 - 240 - TextHide.koef, content!.Rect.Height);
        // This is the paragraph's height alone; the form's share is not included.
        Assert.Equal(240f, fold!.height);
        Assert.False(form!.ActiveInHierarchy);

        fold.HideOrShow();
        Assert.Equal(2000f, content.Rect.Height);
        Assert.True(form.ActiveInHierarchy);
        Assert.Equal(900f, content.Rect.Width);

        // Folding again must give the same height as the first time, so that repeated presses do
        // not make the container drift.
        fold.HideOrShow();
        Assert.Equal(2000 - 240 - TextHide.koef, content.Rect.Height);
        Assert.False(form.ActiveInHierarchy);
    }

    /// <summary>
    /// Names come from nameof, so a renamed method breaks the build instead of the lookup at run
    /// time. About and Fb share the "social" link.
    /// </summary>
    public static TheoryData<string, string> Presses => new()
    {
        { nameof(SettingsManager.OpenUrlRate), "link store: opened" },
        { nameof(SettingsManager.OpenUrlAbout), "link social: opened" },
        { nameof(SettingsManager.OpenUrlFb), "link social: opened" },
        { nameof(SettingsManager.OpenUrlTg), "link channel: refused" },
        { nameof(SettingsManager.OpenUrlWb), "link chat: not set" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_link_press_opens_only_a_web_link_and_logs_one_line(string press, string logged)
    {
        var (host, settings, _) = SoundScene();
        var opener = new RecordingLinkOpener();
        host.World.Services.Links = opener;
        // A link that got past the settings file still goes through the rules at the press.
        settings.Links = new LinkSettings("https://example.org/store", "https://example.org/me", "javascript:alert(1)", null);
        var log = (MemoryLog)host.World.Services.Log;
        // Lines logged while the scene was built are skipped by this count, so only those from the
        // press are judged.
        var before = log.Entries.Count;

        // GetMethod with only a name finds public methods, so the press methods must stay public
        // and without overloads.
        typeof(SettingsManager).GetMethod(press)!.Invoke(settings, null);

        var line = Assert.Single(log.Entries.Skip(before));
        Assert.Equal(logged, line.Message);
        Assert.Equal(logged.EndsWith("opened", StringComparison.Ordinal) ? 1 : 0, opener.Opened.Count);
        Assert.DoesNotContain("javascript:alert(1)", opener.Opened);
    }
}
