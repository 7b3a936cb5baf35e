using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Menus;

/// <summary>
/// The settings a desktop player expects, as rows of the settings panel: the music and sound
/// volumes, full screen or a window, the frame pacing, the text size and the colours. Each row
/// writes its preference at once; the desktop host applies them. The rows follow the store, so a
/// full screen switched with F11 shows here too. One row is left free below them.
/// </summary>
public sealed class DesktopSettings : Behaviour
{
    public const float RowPitch = SettingsPanel.RowHeight + 20f;

    /// <summary>The rows built here, and the free one after them.</summary>
    public const int RowCount = 6;
    public const float Height = (RowCount + 1) * RowPitch;

    /// <summary>Where the free row starts, from the top of the block.</summary>
    public const float FreeRowY = RowCount * RowPitch;

    private const float ControlX = 440f;
    private const float ControlWidth = SettingsPanel.ViewWidth - ControlX - 20f;

    public Slider? Music;
    public Slider? Sound;
    public Slider? TextSize;
    public Text? MusicValue;
    public Text? SoundValue;
    public Text? TextSizeValue;
    public Text? Display;
    public Text? Frames;
    public Text? Colours;

    // What the rows show, so a change in the store (F11, another panel) is picked up.
    private readonly Chalkline.Engine.Storage.PreferenceWatch watch = new();
    private (bool FullScreen, int Frames, int Scale, ColourScheme Colours, float Music, float Sound)? shown;

    /// <summary>Builds the rows into the settings' scroll content at <paramref name="top"/>.</summary>
    public static DesktopSettings Build(World world, Texts texts, Transform content, float top)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(content);
        var rows = world.CreateObject("DesktopSettings", content);
        rows.AddComponent<RectTransform>().SetRect(0, top, SettingsPanel.ViewWidth, Height);
        var settings = rows.AddComponent<DesktopSettings>();
        var t = rows.Transform;

        (settings.Music, settings.MusicValue) = SliderRow(world, texts, t, "MusicVolume", TextKeys.SettingsMusicVolume, 0, 0f, 1f, 0.1f,
            v => PrefKeys.MusicVolume.Set(v));
        (settings.Sound, settings.SoundValue) = SliderRow(world, texts, t, "SoundVolume", TextKeys.SettingsSoundVolume, 1, 0f, 1f, 0.1f,
            v => PrefKeys.SoundVolume.Set(v));
        settings.Display = ChoiceRow(world, texts, t, "Display", TextKeys.SettingsDisplay, 2,
            () => PrefKeys.FullScreen.Set(DisplaySettings.IsFullScreen(World.RequireCurrent().Prefs) ? 0 : 1));
        settings.Frames = ChoiceRow(world, texts, t, "Frames", TextKeys.SettingsFrames, 3,
            () => PrefKeys.FrameCap.Set(DisplaySettings.NextFrameCap(DisplaySettings.FrameCap(World.RequireCurrent().Prefs))));
        (settings.TextSize, settings.TextSizeValue) = SliderRow(world, texts, t, "UiScale", TextKeys.SettingsUiScale, 4,
            DisplaySettings.MinUiScale, DisplaySettings.MaxUiScale, DisplaySettings.UiScaleStep, v => PrefKeys.UiScale.Set(DisplaySettings.ClampUiScale((int)MathF.Round(v))));
        settings.Colours = ChoiceRow(world, texts, t, "Colours", TextKeys.SettingsColours, 5, () =>
        {
            var next = StoredColours(World.RequireCurrent()) == ColourScheme.Safe ? ColourScheme.Normal : ColourScheme.Safe;
            PrefKeys.Colours.Set(HazardColours.Name(next));
        });
        settings.Refresh(world);
        return settings;
    }

    // Everything shown comes from the store: a frame in which it did not change looks nothing up.
    protected override void Update()
    {
        if (watch.Changed(World.Prefs))
        {
            Refresh(World);
        }
    }

    /// <summary>Shows what the store holds; does nothing when that is already shown.</summary>
    public void Refresh(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var prefs = world.Prefs;
        var now = (DisplaySettings.IsFullScreen(prefs), DisplaySettings.FrameCap(prefs), DisplaySettings.UiScale(prefs), StoredColours(world),
            DisplaySettings.Volume(PrefKeys.MusicVolume, prefs), DisplaySettings.Volume(PrefKeys.SoundVolume, prefs));
        if (shown == now)
        {
            return;
        }

        shown = now;
        Music?.Show(now.Item5);
        Sound?.Show(now.Item6);
        TextSize?.Show(now.Item3);
        ShowCaption(MusicValue, TextKeys.SettingsPercent, (int)MathF.Round(now.Item5 * 100f));
        ShowCaption(SoundValue, TextKeys.SettingsPercent, (int)MathF.Round(now.Item6 * 100f));
        ShowCaption(TextSizeValue, TextKeys.SettingsPercent, now.Item3);
        ShowCaption(Display, now.Item1 ? TextKeys.SettingsFullScreen : TextKeys.SettingsWindowed, null);
        var (framesKey, framesNumber) = now.Item2 switch
        {
            DisplaySettings.VerticalSync => (TextKeys.SettingsFramesVSync, (int?)null),
            DisplaySettings.Unlimited => (TextKeys.SettingsFramesUnlimited, null),
            var cap => (TextKeys.SettingsFramesCap, cap),
        };
        ShowCaption(Frames, framesKey, framesNumber);
        ShowCaption(Colours, now.Item4 == ColourScheme.Safe ? TextKeys.SettingsColoursSafe : TextKeys.SettingsColoursNormal, null);
    }

    private static ColourScheme StoredColours(World world) => HazardColours.Parse(PrefKeys.Colours.Get(world.Prefs)) ?? ColourScheme.Normal;

    private static void ShowCaption(Text? label, string key, int? number)
    {
        if (label?.GetComponent<TextKey>() is not { } bound)
        {
            return;
        }

        bound.Key = key;
        bound.Number = number;
        bound.Apply(bound.Texts);
    }

    private static Image Row(World world, Texts texts, Transform parent, string name, string key, int index)
    {
        var row = UiKit.Panel(world, parent, name, 0, index * RowPitch, SettingsPanel.ViewWidth, SettingsPanel.RowHeight, Palette.SettingsRow, 40f);
        UiKit.Label(world, texts, row.Transform, name + "Label", key, 36, 0, ControlX - 56, SettingsPanel.RowHeight, 44f, Palette.TextLight, TextAlignment.Left);
        return row;
    }

    private static (Slider Slider, Text Value) SliderRow(World world, Texts texts, Transform parent, string name, string key, int index, float min, float max, float step,
        Action<float> changed)
    {
        var row = Row(world, texts, parent, name + "Row", key, index);
        var track = UiKit.Panel(world, row.Transform, name, ControlX, 20, ControlWidth, SettingsPanel.RowHeight - 40, Palette.SettingsToggleOff, 45f);
        track.Outline = Palette.Outline;
        var fill = UiKit.Panel(world, track.Transform, name + "Fill", 0, 0, ControlWidth, SettingsPanel.RowHeight - 40, Palette.ButtonGo, 45f);
        fill.FillMethod = FillMethod.Horizontal;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Min = min;
        slider.Max = max;
        slider.Step = step;
        slider.Fill = fill;
        slider.AddChangeListener(changed);
        var value = UiKit.Label(world, texts, track.Transform, name + "Value", TextKeys.SettingsPercent, 0, 0, ControlWidth, SettingsPanel.RowHeight - 40, 44f,
            Palette.TextLight);
        return (slider, value);
    }

    private static Text ChoiceRow(World world, Texts texts, Transform parent, string name, string key, int index, Action press)
    {
        var row = Row(world, texts, parent, name + "Row", key, index);
        var button = UiKit.Button(world, texts, row.Transform, name, key, ControlX, 15, ControlWidth, SettingsPanel.RowHeight - 30, Palette.ButtonQuiet, press, 44f);
        return button.GetComponentInChildren<Text>()!;
    }
}
