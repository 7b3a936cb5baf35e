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
    public GameObject? gm1;
    public GameObject? gm2;
    public GameObject? gm22;
    public GameObject? gm21;
    public bool menu;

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
