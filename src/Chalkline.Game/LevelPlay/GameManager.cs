using System.Collections;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Menus;

namespace Chalkline.Game.LevelPlay;

/// <summary>Runs one level: spawns its layout, counts arrivals and coins, and ends it once, won or lost.</summary>
public sealed class GameManager : Behaviour
{
    public delegate void del(string id, int level);

    public static GameManager? instance;

    // Set in the scene.
    public Text? LevelText;
    public GameObject? GameOverUI;
    public GameObject? GameWinUI;
    public GameObject? Tutorial;
    public GameObject? RedAlert;
    public List<Prefab?> Levels = new();

    public int money;
    public int Level;
    public int totalLevel;
    public int TotalPrisoner;
    public int PCount;
    public bool isGameEnd;
    public del? AddIdComplexity;

    /// <summary>The coins the last win added to the balance, for the reward screen; null until a win.</summary>
    public static int? lastMoney;

    /// <summary>Seconds the tutorial stays up, and the red alert before the game-over screen.</summary>
    public const float TutorialSeconds = 6f;
    public const float GameOverDelay = 2f;

    protected override void Awake()
    {
        if (!instance.Exists())
        {
            instance = this;
        }
        else if (instance != this)
        {
            Destroy(GameObject);
        }

        // The map object that keeps the unlocked-difficulty record; it lives outside the scene.
        var map = new MapController();
        AddIdComplexity = map.RefreshListComplexity;
    }

    protected override void Start()
    {
        totalLevel = PlayerPrefs.GetInt("LastLevel");
        RedAlert?.SetActive(false);
        TotalPrisoner = 0;
        isGameEnd = false;
        GameOverUI?.SetActive(false);
        GameWinUI?.SetActive(false);
        Level = PlayerPrefs.GetInt("Level");
        if (LevelText is not null)
        {
            LevelText.Value = LevelText.Value + (Level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var template = Level >= 0 && Level < Levels.Count ? Levels[Level] : null;
        if (template is null)
        {
            // A level without a (valid) layout cannot be played: say so and go back to the menu.
            Debug.LogError($"level index {Level} has no layout; returning to the menu");
            SceneManager.LoadScene("Menu");
            return;
        }

        Instantiate(template, template.Position, template.Rotation);
        if (Level == 0 && Tutorial is not null)
        {
            Tutorial.SetActive(true);
            StartCoroutine(EndTutorial());
        }
    }

    protected override void Update()
    {
        var route = PathCreator.instance;
        if (route.Exists() && route.Ready && TotalPrisoner == PCount)
        {
            LevelCompleted();
        }
    }

    public void LevelCompleted()
    {
        if (isGameEnd)
        {
            return;
        }

        var award = EarnedMoney.Earn(Level, 1);
        Level += 1;
        money += award;
        AddIdComplexity?.Invoke(PlayerPrefs.GetString("Complexity", "1"), Level);
        PlayerPrefs.SetFloat("ThriftBox", PlayerPrefs.GetFloat("ThriftBox") + (money * 0.25f));
        PlayerPrefs.SetInt("Level", Level);
        PlayerPrefs.SetInt("Money", PlayerPrefs.GetInt("Money") + money);
        if (Level >= totalLevel)
        {
            PlayerPrefs.SetInt("LastLevel", Level);
        }

        lastMoney = money;
        SceneManager.LoadScene("GameWin");
        isGameEnd = true;
    }

    /// <summary>Loses the level: the red alert, then the game-over screen two seconds later.</summary>
    public void GameOver()
    {
        isGameEnd = true;
        RedAlert?.SetActive(true);
        StartCoroutine(GameOverSceen());
    }

    public void UpdateScore() => PCount++;

    public void UpdateMoney() => money++;

    public void TotalPrisonerCount(int count)
    {
        TotalPrisoner = count;
        Debug.Log(count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "........................");
    }

    public void LoadMenu() => SceneManager.LoadScene("Menu");

    public void RetryLevel() => SceneManager.LoadScene("Game");

    public IEnumerator EndTutorial()
    {
        yield return new WaitForSeconds(TutorialSeconds);
        Tutorial?.SetActive(false);
    }

    public IEnumerator GameOverSceen()
    {
        yield return new WaitForSeconds(GameOverDelay);
        SceneManager.LoadScene("GameOver");
    }
}
