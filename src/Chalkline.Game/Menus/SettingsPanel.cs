using Chalkline.Engine;
using Chalkline.Engine.Audio;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Localisation;
using Chalkline.Game.Platform;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Menus;

/// <summary>
/// The settings panel of the menu: a modal card with a scroll area holding the two sound toggles,
/// the language toggle, the maker's links and the foldable feedback form, and "Back". Built
/// hidden; the "Settings" button opens it, "Back" and Escape close it.
/// </summary>
public static class SettingsPanel
{
    public const string PanelName = "SettingsPanel";
    public const float CardX = 50f;
    public const float CardY = 120f;
    /// <summary>
    /// CardX is taken off both sides, so the card stays centred when the margin changes.
    /// </summary>
    public const float CardWidth = UiSystem.ReferenceWidth - (2 * CardX);
    public const float CardHeight = 1680f;
    public const float ViewWidth = 900f;
    /// <summary>
    /// The view starts 150 down the card, so it ends at 150 + 1340 = 1490, and "Back" starts at
    /// CardHeight - 170 = 1510. A taller view would run under that button.
    /// </summary>
    public const float ViewHeight = 1340f;
    /// <summary>
    /// Rows follow one another at RowHeight + 20 = 150, which puts the five rows at 0, 150, 300,
    /// 450 and 600. The page icons come next, from 760 to 930, 50 short of FeedbackTop; a taller
    /// row needs FeedbackTop moved as well.
    /// </summary>
    public const float RowHeight = 130f;
    /// <summary>
    /// Also places the form, which starts 20 below the paragraph; changing this height shifts all
    /// the fields.
    /// </summary>
    public const float ParagraphHeight = 240f;

    /// <summary>Where the desktop settings' rows start in the scroll content, under the links.</summary>
    public const float DesktopRowsTop = 1130f;

    /// <summary>Where the feedback block starts in the scroll content.</summary>
    public const float FeedbackTop = DesktopRowsTop + DesktopSettings.Height;
    public const float FoldHeight = 120f;
    /// <summary>
    /// The unfolded height: 980 + 120 + 10 + 240 = 1350 down to the paragraph's end, plus
    /// TextHide.koef for the form. The form's last row ends at 980 + 130 + 716 = 1826, so koef has
    /// to cover at least 476 or the send row falls outside the content.
    /// </summary>
    public const float ContentHeight = FeedbackTop + FoldHeight + 10f + ParagraphHeight + TextHide.koef;


    /// <summary>What the panel needs from outside: the mail sender (null: not set up), the links and the text lookup.</summary>
    public sealed record Needs(IFeedbackSender? Sender, LinkSettings Links, Texts Texts);

    /// <summary>The built panel: open it with <see cref="Open"/>.</summary>
    public sealed class Handle(GameObject panel, SettingsManager settings, AudioManager audio, TextHide fold)
    {
        public GameObject Panel => panel;
        public SettingsManager Settings => settings;
        public AudioManager Audio => audio;
        public TextHide Fold => fold;

        public void Open() => panel.SetActive(true);

        /// <summary>
        /// Hides the panel just as "Back" does. A send under way goes on, because SettingsManager
        /// does not sit under the panel.
        /// </summary>
        public void Close() => panel.SetActive(false);
    }

    /// <summary>Makes the menu's "Settings" button open the panel, and shows it.</summary>
    public static void Bind(Button settingsButton, Handle panel)
    {
        ArgumentNullException.ThrowIfNull(settingsButton);
        ArgumentNullException.ThrowIfNull(panel);
        settingsButton.AddListener(panel.Open);
        settingsButton.GameObject.SetActive(true);
    }

    /// <summary>The panel over the game's services: their mail sender, links and texts.</summary>
    public static Handle Build(World world, Transform canvas, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        return Build(world, canvas, new Needs(services.Mail, services.Pages, services.Texts));
    }

    public static Handle Build(World world, Transform canvas, Needs needs)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(needs);
        var t = needs.Texts;

        var audio = world.FindComponent<AudioManager>() ?? BuildSound(world, menu: true);
        var language = world.FindComponent<locomanager>();
        // Its own canvas above the screen's, so it covers whatever the screen builds after it.
        var layer = UiKit.Canvas(world, "SettingsCanvas", (canvas.GameObject.GetComponent<Canvas>()?.SortOrder ?? 0) + 10);
        var shade = UiKit.Fill(world, layer.Transform, PanelName, Palette.PanelDark);
        shade.BlocksPointer = true;
        var panel = shade.GameObject;
        var card = UiKit.Panel(world, panel.Transform, "SettingsCard", CardX, CardY, CardWidth, CardHeight, Palette.Panel, 56f);
        card.BlocksPointer = true;
        UiKit.Label(world, t, card.Transform, "SettingsTitle", TextKeys.MenuSettings, 40, 24, CardWidth - 80, 110, 76f, Palette.TextLight);

        // On its own object, so a send that ends while the panel is closed is still picked up.
        var settings = world.CreateObject("SettingsManager").AddComponent<SettingsManager>();
        settings.Sender = needs.Sender;
        settings.Links = needs.Links;
        settings.AudioToggles = audio;

        var view = world.CreateObject("SettingsScroll", card.Transform);
        view.AddComponent<RectTransform>().SetRect((CardWidth - ViewWidth) / 2f, 150, ViewWidth, ViewHeight);
        var scroll = view.AddComponent<ScrollRect>();
        var content = world.CreateObject("SettingsContent", view.Transform).AddComponent<RectTransform>().SetRect(0, 0, ViewWidth, ContentHeight);
        scroll.Content = content;

        // Sound rows: the lit face and the bright icon are the indicators; off shows the dim, crossed icon beneath.
        var music = ToggleRow(world, t, content.Transform, "Music", TextKeys.SettingsMusic, "MusicToggle", "music", 0f, settings.ToggleMusic);
        var sound = ToggleRow(world, t, content.Transform, "Sound", TextKeys.SettingsSound, "SoundToggle", "speaker", RowHeight + 20f, settings.ToggleSound);
        audio.Bind(music.Lit, music.Bright, sound.Lit, sound.Bright);

        var lang = UiKit.Button(world, t, content.Transform, "LangToggle", TextKeys.SettingsLanguage, 0, 2 * (RowHeight + 20f), ViewWidth, RowHeight, Palette.ButtonQuiet,
            () => language?.Lang(), 56f);
        var eng = UiKit.Icon(world, lang.Transform, "eng", "globe", 24, 25, 80, Palette.EnglishGlobe).GameObject;
        var ruso = UiKit.Icon(world, lang.Transform, "ruso", "globe", 24, 25, 80, Palette.RussianGlobe).GameObject;
        ruso.SetActive(false);
        language?.Bind(eng, ruso);


        // Fewer shakes, flashes and confetti, and shorter fades, for players who need it.
        var motion = world.CreateObject("MotionSetting").AddComponent<ReduceMotionToggle>();
        var calm = ToggleRow(world, t, content.Transform, "Motion", TextKeys.SettingsReduceMotion, "MotionToggle", "eye", 3 * (RowHeight + 20f), motion.Toggle);
        motion.Lit = calm.Lit;
        motion.Bright = calm.Bright;

        var rate = UiKit.Button(world, t, content.Transform, "Rate", TextKeys.SettingsRate, 0, 4 * (RowHeight + 20f), ViewWidth, RowHeight, Palette.ButtonWarm,
            settings.OpenUrlRate, 56f);
        LinkFace(rate, needs.Links.Store);
        var about = UiKit.Button(world, t, content.Transform, "About", TextKeys.SettingsAuthors, 0, 5 * (RowHeight + 20f), ViewWidth, RowHeight, Palette.ButtonCalm,
            settings.OpenUrlAbout, 56f);
        LinkFace(about, needs.Links.Social);

        const float icon = 170f;
        const float gap = 24f;
        const float wide = (ViewWidth - (4 * gap)) / 3f;
        var iconsTop = (6 * (RowHeight + 20f)) + 10f;
        (string Name, string Sprite, string Key, Action Press, string? Link)[] pages =
        [
            ("Fb", "people", TextKeys.SettingsSocial, settings.OpenUrlFb, needs.Links.Social),
            ("Tg", "megaphone", TextKeys.SettingsChannel, settings.OpenUrlTg, needs.Links.Channel),
            ("Wb", "chat", TextKeys.SettingsChat, settings.OpenUrlWb, needs.Links.Chat),
        ];
        for (var i = 0; i < pages.Length; i++)
        {
            var page = pages[i];
            var b = UiKit.IconButton(world, t, content.Transform, page.Name, page.Sprite, page.Key, gap + (i * (wide + gap)), iconsTop, wide, icon, Palette.ButtonQuiet,
                page.Press);
            LinkFace(b, page.Link);
        }

        DesktopSettings.Build(world, t, content.Transform, DesktopRowsTop);
        var fold = BuildFeedback(world, content.Transform, settings, t);

        // Unfolded, the form lies below the view: bring it up; folded, the content shrinks back into it.
        fold.GetComponent<Button>()!.AddListener(() => scroll.ScrollOffset = fold.IsOpen ? scroll.MaxOffset : scroll.ScrollOffset);

        var back = UiKit.Button(world, t, card.Transform, "SettingsBack", TextKeys.Back, (CardWidth - 560) / 2f, CardHeight - 170, 560, 130, Palette.ButtonQuiet,
            () => panel.SetActive(false), 60f);
        panel.SetActive(false);
        return new Handle(panel, settings, audio, fold);
    }

    /// <summary>The scene's sound object: the button click (<see cref="AudioManager.Audios"/>) and, where wanted, the music loop.</summary>
    public static AudioManager BuildSound(World world, bool menu, bool music = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = world.CreateObject("Sound");
        var manager = obj.AddComponent<AudioManager>();
        var click = obj.AddComponent<AudioSource>();
        click.Clip = new AudioClip("click");
        click.Volume = 0.6f;
        manager.Bind(click, menu);
        if (music)
        {
            var loop = world.CreateObject("Music").AddComponent<AudioSource>();
            loop.Clip = new AudioClip("music");
            loop.Loop = true;
            loop.IsMusic = true;
            loop.Volume = 0.45f;
            loop.Play();
        }

        return manager;
    }

    private readonly record struct Toggle(Button Button, GameObject Lit, GameObject Bright);

    private static Toggle ToggleRow(World world, Texts texts, Transform content, string rowName, string key, string toggleName, string sprite, float y, Action press)
    {
        var row = UiKit.Panel(world, content, rowName, 0, y, ViewWidth, RowHeight, Palette.SettingsRow, 40f);
        UiKit.Label(world, texts, row.Transform, rowName + "Label", key, 36, 0, 560, RowHeight, 56f, Palette.TextLight, TextAlignment.Left);
        var face = UiKit.Panel(world, row.Transform, toggleName, ViewWidth - 250, 15, 220, RowHeight - 30, Palette.SettingsToggleOff, 50f);
        face.Outline = Palette.Outline;
        var button = face.GameObject.AddComponent<Button>();
        button.AddListener(press);
        UiKit.Icon(world, face.Transform, "OffIcon", sprite, 70, 10, 80, Palette.SettingsDim);
        UiKit.Icon(world, face.Transform, "OffSlash", "slash", 70, 10, 80, Palette.SettingsDim);
        var lit = UiKit.Panel(world, face.Transform, toggleName + "Lit", 0, 0, 220, RowHeight - 30, Palette.ButtonGo, 50f).GameObject;
        var bright = UiKit.Icon(world, face.Transform, toggleName + "Icon", sprite, 70, 10, 80, Palette.TextLight).GameObject;
        return new Toggle(button, lit, bright);
    }

    // A link that is not set dims its button and takes no presses.
    private static void LinkFace(Button button, string? link)
    {
        // Null alone counts as not set, the same test SettingsManager.Open makes first. Whether an
        // address may be opened is asked at the press.
        if (link is not null)
        {
            return;
        }

        button.Interactable = false;
        var image = button.GetComponent<Image>();
        if (image is not null)
        {
            image.Color = image.Color.WithAlpha(0.35f);
        }

        // A bright caption or icon on a dimmed face still reads as a button that works.
        var icons = new List<Image>();
        button.GameObject.GetComponentsInChildren(icons);
        // The button's own image is left out because it got its alpha above.
        foreach (var icon in icons.Where(i => i != image))
        {
            icon.Color = icon.Color.WithAlpha(0.35f);
        }

        var captions = new List<Text>();
        button.GameObject.GetComponentsInChildren(captions);
        foreach (var caption in captions)
        {
            caption.Color = caption.Color.WithAlpha(0.35f);
        }
    }

    private static TextHide BuildFeedback(World world, Transform content, SettingsManager settings, Texts t)
    {
        // Container (the scroll content) > block > fold button (TextHide) > paragraph > the form hanging below it.
        var block = UiKit.Area(world, content, "Feedback", 0, FeedbackTop, ViewWidth, FoldHeight);
        var foldFace = UiKit.Panel(world, block.Transform, "FeedbackFold", 0, 0, ViewWidth, FoldHeight, Palette.ButtonGo, UiKit.ButtonRadius);
        foldFace.Outline = Palette.Outline;
        var foldButton = foldFace.GameObject.AddComponent<Button>();
        var fold = foldFace.GameObject.AddComponent<TextHide>();
        foldButton.AddListener(fold.HideOrShow);

        // The paragraph is the fold's first child; the caption comes after it.
        var paragraph = UiKit.Label(world, t, foldFace.Transform, "FeedbackText", TextKeys.SettingsFeedbackText, 10, FoldHeight + 10, ViewWidth - 20, ParagraphHeight,
            44f, Palette.TextLight, TextAlignment.TopLeft);
        UiKit.Label(world, t, foldFace.Transform, "FeedbackFoldText", TextKeys.SettingsFeedback, 8, 8, ViewWidth - 16, FoldHeight - 16, 56f, Palette.TextLight);
        var p = paragraph.Transform;

        // The form: 500 units under the paragraph.
        var top = ParagraphHeight + 20f;
        var subject = Field(world, t, p, "Subject", TextKeys.MailSubject, 0, top, ViewWidth - 20, 96, 44f, multiline: false, limit: 120);
        var message = Field(world, t, p, "Message", TextKeys.MailMessage, 0, top + 112, ViewWidth - 20, 224, 44f, multiline: true, limit: 2000);

        var sendFace = UiKit.Panel(world, p, "Send", 0, top + 352, 300, 104, Palette.MailSendIdle, 44f);
        sendFace.Outline = Palette.Outline;
        var send = sendFace.GameObject.AddComponent<Button>();
        var caption = UiKit.Label(world, t, sendFace.Transform, "SendText", MailTexts.Send, 8, 8, 284, 88, 48f, Palette.TextDark);
        var status = UiKit.Label(world, t, p, "SendStatus", MailTexts.None, 320, top + 352, ViewWidth - 340, 104, 44f, Palette.TextMuted, TextAlignment.Left);
        status.Wrap = true;

        settings.Bind(subject, message, sendFace, send, caption, status);
        message.AddChangeListener(_ => settings.date());
        send.AddListener(settings.sendEmail);
        return fold;
    }

    private static InputField Field(World world, Texts texts, Transform parent, string name, string placeholderKey, float x, float y, float width, float height, float fontSize,
        bool multiline, int limit)
    {
        var box = UiKit.Panel(world, parent, name, x, y, width, height, Palette.SettingsField, 24f);
        box.Outline = Palette.Outline;
        var field = box.GameObject.AddComponent<InputField>();
        field.Multiline = multiline;
        field.CharacterLimit = limit;
        field.Placeholder = texts[placeholderKey];
        var key = box.GameObject.AddComponent<TextKey>();
        key.Key = placeholderKey;
        key.Texts = texts;
        var text = UiKit.Value(world, box.Transform, name + "Text", "", 20, multiline ? 16 : 0, width - 40, multiline ? height - 32 : height, fontSize, Palette.TextDark,
            multiline ? TextAlignment.TopLeft : TextAlignment.Left);
        text.Wrap = multiline;
        field.TextComponent = text;
        return field;
    }
}
