using System.Collections;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Game.LevelPlay;

/// <summary>Runs one level: spawns its layout, counts arrivals and coins, and ends it once, won or lost.</summary>
public sealed class GameManager : Behaviour
{
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public delegate void del(string id, int level);
#pragma warning restore IDE1006

    [ThreadStatic]
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public static GameManager? instance;
#pragma warning restore IDE1006

    // Set in the scene.
    public Text? LevelText;
    public GameObject? GameOverUI;
    public GameObject? GameWinUI;
    public GameObject? Tutorial;
    public GameObject? RedAlert;
    public List<Prefab?> Levels = new();

    /// <summary>Set in the scene when a level of the player's own is played: its only template is the first.</summary>
    public PlayerLevelEntry? Own;

#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public int money;
#pragma warning restore IDE1006
    public int Level;
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public int totalLevel;
#pragma warning restore IDE1006
    public int TotalPrisoner;
    public int PCount;
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public bool isGameEnd;
#pragma warning restore IDE1006
    // Set in the scene: the map that keeps the unlocked-difficulty record.
    public del? AddIdComplexity;

    // What lost each world's last level, for the game-over screen of that world.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, System.Runtime.CompilerServices.StrongBox<LossCause>> LastLoss = [];

    /// <summary>What lost the world's last level (a catch unless told otherwise), forgotten once read.</summary>
    public static LossCause TakeLoss(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!LastLoss.TryGetValue(world, out var box))
        {
            return LossCause.Caught;
        }

        LastLoss.Remove(world);
        return box.Value;
    }

    /// <summary>Seconds the tutorial stays up, and the red alert before the game-over screen.</summary>
    public const float TutorialSeconds = 6f;
    public const float GameOverDelay = 2f;

    /// <summary>What caught the prisoner (a guard, a detector, a laser beam, a wall), for the catch's look; null before a loss.</summary>
    public GameObject? CaughtBy { get; private set; }

    /// <summary>Where the prisoner was caught.</summary>
    public System.Numerics.Vector3 CaughtAt { get; private set; }

    /// <summary>Real time (the world's unscaled clock) of the catch, for its look; NaN before a loss.</summary>
    public double CaughtTime { get; private set; } = double.NaN;

    /// <summary>What lost the level, once lost.</summary>
    public LossCause? Loss { get; private set; }

    protected override void Awake() => ClaimSingleInstance(ref instance);

    protected override void Start()
    {
        totalLevel = PrefKeys.LastLevel.Get();
        RedAlert?.SetActive(false);
        TotalPrisoner = 0;
        isGameEnd = false;
        GameOverUI?.SetActive(false);
        GameWinUI?.SetActive(false);
        Level = Own is null ? PlayableLevel(PrefKeys.Level.Get()) : 0;
        if (LevelText is not null && Own is not null)
        {
            // A level of one's own is named by its title, not by a number of the map.
            OwnLevel.ShowTitle(LevelText, Own);
        }
        else if (LevelText is not null)
        {
            TextKey.ShowNumber(LevelText, Level + 1);
        }

        var template = Level >= 0 && Level < Levels.Count ? Levels[Level] : null;
        if (template is null)
        {
            // A level without a (valid) layout cannot be played: say so and go back to the menu.
            Debug.LogError($"level index {Level} has no layout; returning to the menu");
            SceneManager.LoadScene(SceneNames.Menu);
            return;
        }

        Instantiate(template, template.Position, template.Rotation);
        if (Level == 0 && Own is null && Tutorial is not null)
        {
            Tutorial.SetActive(true);
            StartCoroutine(EndTutorial());
        }
    }

    /// <summary>The level a stored "Level" plays: an index below 0 (a damaged or hand-edited store) is the first level.</summary>
    public static int PlayableLevel(int stored) => Math.Max(stored, 0);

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
        money = MathUtil.AddSaturating(money, award);
        var played = Difficulty.Played();
        if (Own is not null)
        {
            // The player's own level: its stars by file, the coins as for any win; the map's progress stays.
            OwnLevel.RecordWin(Own, played);
            Wallet.PayWin(World, money);
            SceneManager.LoadScene(SceneNames.GameWin);
            isGameEnd = true;
            return;
        }

        AddIdComplexity?.Invoke(played.ToString(System.Globalization.CultureInfo.InvariantCulture), Level);
        Wallet.PayWin(World, money);
        PrefKeys.Level.Set(Level);
        if (Level >= totalLevel)
        {
            PrefKeys.LastLevel.Set(Level);
        }

        SceneManager.LoadScene(SceneNames.GameWin);
        isGameEnd = true;
    }

    /// <summary>Loses the level: the red alert, then the game-over screen two seconds later.</summary>
    public void GameOver() => GameOver(LossCause.Caught);

    /// <summary>Loses the level for a known reason, which the game-over screen names.</summary>
    public void GameOver(LossCause cause) => GameOver(cause, null, System.Numerics.Vector3.Zero);

    /// <summary>
    /// Loses the level for a known reason, caught by <paramref name="catcher"/> at <paramref name="where"/>.
    /// The game-over screen follows two seconds later.
    /// </summary>
    public void GameOver(LossCause cause, GameObject? catcher, System.Numerics.Vector3 where)
    {
        LastLoss.AddOrUpdate(World, new(cause));
        isGameEnd = true;
        Loss = cause;
        CaughtBy = catcher;
        CaughtAt = where;
        CaughtTime = Time.unscaledTime;
        RedAlert?.SetActive(true);
        StartCoroutine(GameOverSceen());
    }

    public void UpdateScore() => PCount++;

    public void UpdateMoney() => money = MathUtil.AddSaturating(money, 1);

    public void TotalPrisonerCount(int count)
    {
        TotalPrisoner = count;
        Debug.Log(count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "........................");
    }

    public void LoadMenu() => SceneManager.LoadScene(SceneNames.Menu);

    public void RetryLevel() => SceneManager.LoadScene(SceneNames.Game);

    public IEnumerator EndTutorial()
    {
        yield return new WaitForSeconds(TutorialSeconds);
        Tutorial?.SetActive(false);
    }

    public IEnumerator GameOverSceen()
    {
        yield return new WaitForSeconds(GameOverDelay);
        SceneManager.LoadScene(SceneNames.GameOver);
    }
}

/// <summary>Why a level was lost.</summary>
public enum LossCause
{
    /// <summary>A guard, a detector or a laser caught a prisoner (and any loss of unknown cause).</summary>
    Caught,

    /// <summary>A prisoner walked into a wall: the route ran through one.</summary>
    Wall,
}
