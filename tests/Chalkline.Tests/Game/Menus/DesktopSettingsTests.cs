/*
 * Works the settings panel of the "Menu" scene from both sides: presses and keys must reach the
 * store, and values written to the store must reach the rows. Each test gets its own game from
 * OpenSettings, with the panel already open, and reads most captions through Caption. A frame runs
 * between a change and the reading of its caption.
 */
using Chalkline.Engine.InputSystem;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;

namespace Chalkline.Tests.Game.Menus;

/// <summary>The desktop rows of the settings panel: each writes its setting, and each shows what the store holds.</summary>
public class DesktopSettingsTests
{
    private static GameWorld OpenSettings()
    {
        var game = new GameWorld();
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        Assert.True(game.Host.Press("Settings"));
        game.Host.Frame();
        return game;
    }

    /// <summary>
    /// A row's caption sits on a child called "Text", so it is addressed by path under the control.
    /// </summary>
    private static string? Caption(GameWorld game, string control) => game.Host.Label(control + "/Text");

    [Fact]
    public void The_choice_rows_step_their_settings_and_say_so()
    {
        var game = OpenSettings();
        var prefs = game.World.Prefs;
        // Nothing has been stored yet, so these three captions are the defaults.
        Assert.Equal("Window", Caption(game, "Display"));
        Assert.Equal("Vertical sync", Caption(game, "Frames"));
        Assert.Equal("Normal", Caption(game, "Colours"));

        var frames = new List<string?>();
        // Five presses for five choices: the first four leave "Vertical sync" behind and the fifth
        // comes round to it again.
        for (var i = 0; i < 5; i++)
        {
            Assert.True(game.Host.Press("Frames"));
            game.Host.Frame();
            frames.Add(Caption(game, "Frames"));
        }

        Assert.Equal(["30 fps", "60 fps", "120 fps", "Unlimited", "Vertical sync"], frames);

        // Both presses fall within one frame, and each must still take effect.
        game.Host.Press("Display");
        game.Host.Press("Colours");
        game.Host.Frame();
        Assert.True(DisplaySettings.IsFullScreen(prefs));
        Assert.Equal("safe", PrefKeys.Colours.Get(prefs));
        Assert.Equal("Full screen", Caption(game, "Display"));
        Assert.Equal("Red–green safe", Caption(game, "Colours"));
    }

    [Fact]
    public void A_setting_changed_elsewhere_shows_in_the_open_panel()
    {
        var game = OpenSettings();

        // F11 writes the store; so would a hand-edited file read at start.
        PrefKeys.FullScreen.Set(game.World.Prefs, 1);
        PrefKeys.UiScale.Set(game.World.Prefs, 130);
        PrefKeys.SoundVolume.Set(game.World.Prefs, 0.3f);
        game.Host.Frame();

        Assert.Equal("Full screen", Caption(game, "Display"));
        // The scale is stored as a percentage, 130, but the volume as a fraction, so 0.3 has to be
        // multiplied by 100 to read "30 %".
        Assert.Equal("130 %", game.Host.Label("UiScaleValue"));
        Assert.Equal("30 %", game.Host.Label("SoundVolumeValue"));
        // The slider itself must follow too, not just the number beside it.
        Assert.Equal(130f, game.World.FindActive("UiScale")!.GetComponent<Slider>()!.Value);
    }

    [Theory]
    [InlineData("MusicVolume", Key.Left, 0.9f)]
    [InlineData("SoundVolume", Key.Left, 0.9f)]
    [InlineData("UiScale", Key.Right, 110f)]
    public void A_slider_moved_with_the_keys_stores_its_value(string name, Key key, float expected)
    {
        var game = OpenSettings();
        var slider = game.World.FindActive(name)!.GetComponent<Slider>()!;
        // Key presses go to the control with the keyboard focus, so the slider needs it before the
        // key is sent.
        game.World.UI.SetKeyboardFocus(slider);

        game.Host.Key(key);
        game.Host.Frame();

        var prefs = game.World.Prefs;
        var stored = name switch
        {
            "MusicVolume" => PrefKeys.MusicVolume.Get(prefs),
            "SoundVolume" => PrefKeys.SoundVolume.Get(prefs),
            _ => PrefKeys.UiScale.Get(prefs),
        };
        // Compared to three decimals, because 0.9 has no exact float form.
        Assert.Equal(expected, stored, 3);
    }

    [Fact]
    public void The_rows_follow_the_language_toggle()
    {
        var game = OpenSettings();
        // The panel stays open across the toggle, so the rows have to change their captions in
        // place.
        Assert.True(game.Host.Press("LangToggle"));
        game.Host.Frame();

        Assert.Equal("Окно", Caption(game, "Display"));
        Assert.Equal("Синхронизация", Caption(game, "Frames"));
        Assert.Equal("Громкость музыки", game.Host.Label("MusicVolumeRowLabel"));
    }
}
