using Chalkline.Engine;
using Chalkline.Engine.Audio;
using Chalkline.Game.Content;

namespace Chalkline.Game.Menus;

/// <summary>
/// One per scene: <see cref="Audios"/> (the button click) plays only while sound effects are on,
/// checked every frame so a toggle is heard from the next frame. In the menu it also shows the
/// toggles' indicators by the stored settings.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public AudioSource? Audios;
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public GameObject? gm1;
    public GameObject? gm2;
    public GameObject? gm22;
    public GameObject? gm21;
    public bool menu;
#pragma warning restore IDE1006

    /// <summary>The scene's click, and whether this scene is the menu (where the toggles' indicators are shown).</summary>
    public void Bind(AudioSource click, bool inMenu)
    {
        Audios = click;
        menu = inMenu;
    }

    /// <summary>The settings panel's indicators: the lit face and bright icon of the music and of the sound toggle.</summary>
    public void Bind(GameObject musicLit, GameObject musicBright, GameObject soundLit, GameObject soundBright)
    {
        menu = true;
        gm21 = musicLit;
        gm22 = musicBright;
        gm1 = soundLit;
        gm2 = soundBright;
    }

    public static bool SoundOn => PrefKeys.Audio.Get() != 1;

    public static bool MusicOn => PrefKeys.Audio2.Get() != 1;

    protected override void Start()
    {
        if (!menu)
        {
            return;
        }

        ShowIndicators();
    }

    protected override void Update()
    {
        if (Audios is not null)
        {
            Audios.Enabled = SoundOn;
        }
    }

    /// <summary>Lights the indicators of the toggles that are on; a press calls it so they flip at once.</summary>
    public void ShowIndicators()
    {
        var music = MusicOn;
        gm21?.SetActive(music);
        gm22?.SetActive(music);
        var sound = SoundOn;
        gm1?.SetActive(sound);
        gm2?.SetActive(sound);
    }

    /// <summary>The click of a button press.</summary>
    public void Click() => Audios?.Play();
}
