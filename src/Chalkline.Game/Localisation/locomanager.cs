using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Localisation;

/// <summary>
/// One per scene, started before anything else in it: decides the language (the system's until
/// the player chooses with the toggle) and writes every label bound to a text key in that
/// language, on shown and hidden panels alike. <see cref="Lang"/> is the toggle.
/// </summary>
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
public sealed class locomanager : Behaviour
#pragma warning restore IDE1006
{
    /// <summary>The scene's bound labels and placeholders, found again at every re-label.</summary>
    public List<TextKey> TextUI = [];
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public bool rus;
#pragma warning restore IDE1006

    /// <summary>Set when the scene's set-up already made the start decision, so Start does not read and write it again.</summary>
    public bool Decided;

    // Which scene this one serves, and the language toggle's two globes: set through Bind.
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public bool maimenu;
    public bool win;
    public bool lose;
    public bool game;
    public GameObject? eng;
    public GameObject? ruso;
#pragma warning restore IDE1006

    /// <summary>A scene's language: both tables, the language decided for it, and which of the four scenes it is.</summary>
    public void Bind(Texts english, Texts russian, bool inRussian, string scene)
    {
        English = english;
        Russian = russian;
        rus = inRussian;
        Decided = true;
        maimenu = scene == SceneNames.Menu;
        game = scene == SceneNames.Game;
        win = scene == SceneNames.GameWin;
        lose = scene == SceneNames.GameOver;
    }

    /// <summary>The settings panel's language toggle: its English and Russian globes, one shown at a time.</summary>
    public void Bind(GameObject englishGlobe, GameObject russianGlobe)
    {
        eng = englishGlobe;
        ruso = russianGlobe;
    }

    public Texts English { get; set; } = Texts.KeysOnly;
    public Texts Russian { get; set; } = Texts.KeysOnly;

    /// <summary>The table of the current language.</summary>
    public Texts Current => rus ? Russian : English;

    /// <summary>The scene-start decision, also made before a scene is built so its builders write the right language.</summary>
    public static bool Decide(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (PrefKeys.LngS.Get(world.Prefs) != 1)
        {
            PrefKeys.Lng.Set(world.Prefs, LanguageChoice.FromSystem(world.Services.Language.TwoLetterCode));
        }

        return LanguageChoice.IsRussian(PrefKeys.Lng.Get(world.Prefs));
    }

    protected override void Start()
    {
        if (!Decided)
        {
            rus = Decide(World);
        }

        Apply();
    }

    /// <summary>The language toggle: switches at once and remembers the choice over the system language.</summary>
    public void Lang()
    {
        PrefKeys.LngS.Set(1);
        if (rus)
        {
            PrefKeys.Lng.Set(LanguageChoice.English);
            rus = false;
        }
        else
        {
            rus = true;
            PrefKeys.Lng.Set(LanguageChoice.Russian);
        }

        Apply();
    }

    /// <summary>Writes every bound label and placeholder of the scene from the current table.</summary>
    public void Apply()
    {
        eng?.SetActive(!rus);
        ruso?.SetActive(rus);
        var texts = Current;
        TextUI.Clear();
        TextUI.AddRange(World.FindComponents<TextKey>(includeInactive: true));
        foreach (var key in TextUI)
        {
            if (key.Key.Length == 0)
            {
                continue;
            }

            if (key.GetComponent<Text>() is null && key.GetComponent<InputField>() is { } field)
            {
                key.Texts = texts;
                field.Placeholder = texts[key.Key];
                continue;
            }

            key.Apply(texts);
        }
    }
}
