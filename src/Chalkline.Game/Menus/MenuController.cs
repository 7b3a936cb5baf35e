using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Menus;

/// <summary>
/// The navigation buttons of the menu and the reward screen: the next level, replays, the
/// difficulty panel of the reward screen, the two outside links and the progress reset.
/// </summary>
public sealed class MenuController : Behaviour
{
    /// <summary>What the progress reset of the shipped game deletes, in this order; every other key stays.</summary>
    public static readonly IReadOnlyList<string> ProgressKeys = ProgressKeysOf(GameCatalog.Shipped);

    /// <summary>The progress, then every booster's upgrade level and count, then the characters chosen and the free bonuses.</summary>
    public static IReadOnlyList<string> ProgressKeysOf(GameCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var boosters = catalog.InOrder(GameCatalog.Magnet, GameCatalog.Acceleration, GameCatalog.Hack, GameCatalog.Stun, GameCatalog.Invisibility);
        return
        [
            PrefKeys.ListComplexity.Name, PrefKeys.Complexity.Name, PrefKeys.LastLevel.Name, PrefKeys.Level.Name,
            .. boosters.Select(static b => b.UpgradeLevel.Name),
            .. boosters.Select(static b => b.Count.Name),
            PrefKeys.ListSkin.Name, PrefKeys.Skin.Name, PrefKeys.Bonus.Name, PrefKeys.BonusTimeMoney.Name, PrefKeys.BonusTimeBooster.Name,
        ];
    }

    /// <summary>The most levels there can be: as many as the catalog reads.</summary>
    public const int MaxLevels = LevelCatalog.MaxLevels;

    // Set in the scene.
    public Text? LevelText;
    public string RateURL = "";
    public string MoreURL = "";
    private GameObject? complex;
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public GameObject? end;
#pragma warning restore IDE1006

    /// <summary>The end panel, shown in place of a level past the last one.</summary>
    public void Bind(GameObject endPanel) => end = endPanel;

    /// <summary>The boosters whose counts and upgrades the progress reset forgets.</summary>
    public GameCatalog Catalog = GameCatalog.Shipped;

    /// <summary>How many level slots the game has: from here on the end panel shows instead of a level.</summary>
    public int LevelLimit = MaxLevels;

    /// <summary>The difficulty panel <see cref="RetryInGame"/> found.</summary>
    public GameObject? ComplexPanel => complex;

    private int Limit => Math.Clamp(LevelLimit, 0, MaxLevels);

    // A stored level below 0 (a damaged store) plays as the first.
    private static int Next => Math.Max(PrefKeys.Level.Get(), 0);

    protected override void Start()
    {
        if (LevelText is not null)
        {
            TextKey.ShowNumber(LevelText, Next + 1);
        }
    }

    public void RateUS() => Open(RateURL);

    public void MoreGames() => Open(MoreURL);

    /// <summary>Starts the next level on the stored difficulty if that level has it unlocked, else the next easier one.</summary>
    public void StartGame()
    {
        var a = Difficulty.Played();
        var next = Next;
        if (next >= Limit)
        {
            end?.SetActive(true);
            return;
        }

        // The level about to be played, by its number on the map.
        var number = (next + 1).ToString(CultureInfo.InvariantCulture);
        var record = PrefKeys.ListComplexity.Get();
        for (var d = a; d >= 1; d--)
        {
            if (MapController.isRepeat(record, number + d.ToString(CultureInfo.InvariantCulture)))
            {
                PrefKeys.Complexity.Set(d.ToString(CultureInfo.InvariantCulture));
                break;
            }

            PrefKeys.Complexity.Set("1");
        }

        SceneManager.LoadScene(SceneNames.Game);
    }

    /// <summary>Starts the next level on Easy.</summary>
    public void StartGame2()
    {
        PrefKeys.Complexity.Set("1");
        if (Next < Limit)
        {
            SceneManager.LoadScene(SceneNames.Game);
        }
        else
        {
            end?.SetActive(true);
        }
    }

    /// <summary>Replays the level just won, on the difficulty it was played on.</summary>
    public void Retry()
    {
        PrefKeys.Level.Set(Math.Max(0, PrefKeys.Level.Get(1) - 1));
        SceneManager.LoadScene(SceneNames.Game);
    }

    /// <summary>Opens the reward screen's difficulty panel with the difficulty just played and the next one enabled.</summary>
    public void RetryInGame()
    {
        complex = Transform.Parent?.Parent?.Find("Complex")?.GameObject;
        if (complex is null)
        {
            return;
        }

        complex.SetActive(true);
        if (complex.Transform.ChildCount == 0)
        {
            return;
        }

        var buttons = complex.Transform.GetChild(0);
        var played = Difficulty.Played();
        for (var i = 0; i <= played && i < buttons.ChildCount; i++)
        {
            var choice = buttons.GetChild(i).GameObject;
            var image = choice.GetComponent<Image>();
            if (image is not null)
            {
                image.Color = Color.White;
            }

            var button = choice.GetComponent<Button>();
            if (button is not null)
            {
                button.Interactable = true;
            }
        }
    }

    public void GoToMenu() => SceneManager.LoadScene(SceneNames.Menu);

    /// <summary>Forgets the progress, boosters and characters; coins, the piggy bank, settings and best results stay.</summary>
    public void ResetSettings()
    {
        foreach (var key in ProgressKeysOf(Catalog))
        {
            PlayerPrefs.DeleteKey(key);
        }

        SceneManager.LoadScene(SceneNames.Menu);
    }

    private void Open(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return;
        }

        World.Services.Links.Open(url);
    }
}
