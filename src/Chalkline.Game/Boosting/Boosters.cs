using System.Collections;
using System.Globalization;
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Boosting;

/// <summary>
/// The boosters of one prisoner. Every prisoner carries one; all of them listen to the five booster
/// controls and only the current prisoner's (the child of "PrisonerControl" whose index is the
/// number of arrived prisoners) carries an activation out.
/// </summary>
public sealed partial class Boosters : Behaviour
{
    public const float FillSteps = 64f;
    public const float AccelerationFactor = 2f;
    public const float InvisibleAlpha = 0.15f;
    public const float MagnetPull = 1f;


    /// <summary>Hack and Stun wait for their target touch; they survive scene loads (one set per thread, like the current world).</summary>
    [ThreadStatic]
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public static bool waitTarget;
#pragma warning restore IDE1006
    [ThreadStatic]
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public static bool waitTargetAlive;
#pragma warning restore IDE1006

    // Set in the scene.
    public Prefab? Magnet;

    public GameObject[] Obstacles = [];
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public GameObject? magnet;
    public SkinnedMeshRenderer? renderer;
    public Shader? shader;
    public GameObject[] moneys = [];
    public RaycastHit hit;
    public GameObject? target;
    public int baseLayer;
    public float speed;
#pragma warning restore IDE1006
    public int CountAcceleration;
    public int CountInvisibility;
    public int CountMagnet;
    public int CountHack;
    public int CountStun;
    public GameObject? Acceleration;
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public GameObject? _Magnet;
#pragma warning restore IDE1006
    public GameObject? Invisibility;
    public GameObject? Hack;
    public GameObject? Stun;
    public GameObject? BackShop;
    public List<GameObject> Laser = new();
    public List<GameObject> Detector = new();
    public List<GameObject> Detector2 = new();
    public List<GameObject> Policeman = new();
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public bool isVisible = true;
    public bool isAcceleration;
    public GameObject? prisoner;
    public Transform[] boys = [];
#pragma warning restore IDE1006

    /// <summary>The boosters of the bar and the characters whose powers apply.</summary>
    public GameCatalog Catalog = GameCatalog.Shipped;

    private WaypointFollower? follower;

    // The bar's count labels, found once at set-up, and the count each last showed.
    private Text?[] countLabels = [];
    private int[] shownCounts = [];
    // The labels are brought up to date only after the store changed.
    private readonly Chalkline.Engine.Storage.PreferenceWatch countsWatch = new();

    /// <summary>The hazard lists of this level, made once from the layers of the level template.</summary>
    public HazardLists? Hazards { get; private set; }

    protected override void Start()
    {
        follower = GetComponent<WaypointFollower>();
        var walk = Chosen.WalkFactor;
        if (walk != 1f && follower is not null)
        {
            follower.ChangeSpeed(follower.Speed * walk);
        }

        prisoner = World.FindActive("PrisonerControl");
        if (prisoner is null)
        {
            return;
        }

        boys = new Transform[prisoner.Transform.ChildCount];
        for (var i = 0; i < boys.Length; i++)
        {
            boys[i] = prisoner.Transform.GetChild(i);
        }

        BackShop = World.FindIncludingInactive("Back");
        if (BackShop is null)
        {
            return;
        }

        var backButton = BackShop.GetComponentInChildren<Button>(true);
        if (backButton is null)
        {
            return;
        }

        backButton.AddListener(RefreshTextBoosters);

        moneys = GameObject.FindGameObjectsWithTag(GameTags.Coin);
        baseLayer = Layers.IgnoreRaycast;
        Obstacles = GameObject.FindGameObjectsWithTag(GameTags.Obstacle);

        renderer = GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (renderer is null)
        {
            return;
        }

        shader = renderer.Material.Shader;
        speed = follower?.Speed ?? 0f;

        // The bar's controls, left to right; the five the game knows get their press handlers.
        var bar = Catalog.Bar;
        var controls = new GameObject?[bar.Count];
        for (var i = 0; i < bar.Count; i++)
        {
            controls[i] = World.FindActive(bar[i].Name);
        }

        Acceleration = ControlOf(bar, controls, GameCatalog.Acceleration);
        _Magnet = ControlOf(bar, controls, GameCatalog.Magnet);
        Invisibility = ControlOf(bar, controls, GameCatalog.Invisibility);
        Hack = ControlOf(bar, controls, GameCatalog.Hack);
        Stun = ControlOf(bar, controls, GameCatalog.Stun);
        if (!Bind(Acceleration, SetAcceleration) || !Bind(_Magnet, SetMagnet) || !Bind(Invisibility, SetInvisibility) ||
            !Bind(Hack, WaitTarget) || !Bind(Stun, WaitTargetAlive))
        {
            return;
        }

        countLabels = new Text?[bar.Count];
        shownCounts = new int[bar.Count];
        for (var i = 0; i < bar.Count; i++)
        {
            countLabels[i] = LabelOf(controls[i]);
            shownCounts[i] = -1;
        }

        countsWatch.Forget();

        // One classification per level, from the layers the hazards have in the template, shared by
        // every prisoner; the first prisoner to set up parks the hazards where route rays skip them.
        Hazards = HazardLists.For(prisoner, Obstacles, baseLayer);
        Laser = Hazards.Laser;
        Detector = Hazards.Detector;
        Detector2 = Hazards.Detector2;
        Policeman = Hazards.Policeman;
    }

    private static GameObject? ControlOf(IReadOnlyList<BoosterKind> bar, GameObject?[] controls, BoosterKind booster)
    {
        for (var i = 0; i < bar.Count; i++)
        {
            if (bar[i] == booster)
            {
                return controls[i];
            }
        }

        return null;
    }

    private static bool Bind(GameObject? control, Action handler)
    {
        var button = control?.GetComponentInChildren<Button>(true);
        if (button is null)
        {
            return false;
        }

        button.AddListener(handler);
        return true;
    }

    protected override void Update()
    {
        RefreshTextBoosters();
        if (IsCurrentPrisoner)
        {
            // Targeting is handled by the current prisoner's component only, once per frame. While it
            // waits, the next touch is claimed, so the route and the release leave it alone.
            if (waitTarget || waitTargetAlive)
            {
                Input.ClaimPointer(this);
            }

            if (waitTarget)
            {
                SetHack();
            }

            if (waitTargetAlive)
            {
                SetStun();
            }
        }

        if (magnet.Exists())
        {
            WorkMagnet();
        }
    }

    /// <summary>This prisoner's index in the group equals the number that have arrived.</summary>
    public bool IsCurrentPrisoner
    {
        get
        {
            var manager = GameManager.instance;
            if (!manager.Exists() || prisoner is null)
            {
                return false;
            }

            var index = manager.PCount;
            return index >= 0 && index < prisoner.Transform.ChildCount && prisoner.Transform.GetChild(index) == Transform;
        }
    }

    public void RefreshTextBoosters()
    {
        // Every frame asks; the counts are looked up only after the store changed (or a label was emptied).
        if (!countsWatch.Changed(World.RequireCurrent().Prefs) && LabelsFilled())
        {
            return;
        }

        var bar = Catalog.Bar;
        for (var i = 0; i < bar.Count && i < countLabels.Length; i++)
        {
            ShowCount(i, bar[i].Count.Get());
        }
    }

    private bool LabelsFilled()
    {
        foreach (var label in countLabels)
        {
            if (label is not null && label.Value.Length == 0)
            {
                return false;
            }
        }

        return true;
    }

    private static Text? LabelOf(GameObject? control) => control?.GetComponentInChildren<Text>(true);

    private void ShowCount(int slot, int count)
    {
        var label = countLabels[slot];
        if (label is null)
        {
            return;
        }

        // Only a changed count is written, so a steady frame makes no new text.
        if (shownCounts[slot] != count || label.Value.Length == 0)
        {
            label.Value = count.ToString(CultureInfo.InvariantCulture);
            shownCounts[slot] = count;
        }
    }

    private static void ShowCountNow(GameObject? control, int count)
    {
        var label = LabelOf(control);
        if (label is not null)
        {
            label.Value = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    // With none owned the press does nothing, as the other boosters' do: no hint, and the next touch stays the route's.
    public void WaitTarget()
    {
        if (PrefKeys.Hack.Get() < 1)
        {
            return;
        }

        waitTarget = true;
        Input.ClaimPointer(this);
    }

    public void WaitTargetAlive()
    {
        if (PrefKeys.Stun.Get() < 1)
        {
            return;
        }

        waitTargetAlive = true;
        Input.ClaimPointer(this);
    }

    public static void ChangeColor(Color color, Image? image)
    {
        if (image is not null)
        {
            image.Color = color;
        }
    }

    private static Image? FillOf(GameObject? control) => control?.GetComponentInChildren<Image>(true);

    private static Image? IconOf(GameObject? control) =>
        control is null || control.Transform.ChildCount == 0 ? null : control.Transform.GetChild(0).GameObject.GetComponent<Image>();

    private static void AddFill(GameObject? control)
    {
        var fill = FillOf(control);
        if (fill is not null)
        {
            fill.FillAmount += 1f / FillSteps;
        }
    }

    private static void ClearFill(GameObject? control)
    {
        var fill = FillOf(control);
        if (fill is not null)
        {
            fill.FillAmount = 0f;
        }
    }

    /// <summary>The chosen character, whose powers the boosters apply as they run.</summary>
    private Character Chosen => Catalog.Chosen();

    // ----- coin pickup -----

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Coin) || other.GameObject.IsDestroyed)
        {
            return;
        }

        var manager = GameManager.instance;
        if (manager.Exists())
        {
            manager.UpdateMoney();
        }

        Sfx.Play("coin");
        manager?.GetComponent<CoinPickupLog>()?.Record(other.GameObject.Transform.Position, Time.unscaledTime);
        Destroy(other.GameObject);
    }

    /// <summary>
    /// One running booster's own routines: its end and its fill chain. Ending a booster stops only
    /// these, so boosters that overlap on one prisoner each run to their own end.
    /// </summary>
    private sealed class Run
    {
        public Coroutine? End;
        public Coroutine? Fill;
    }

    /// <summary>Reads a booster's count from the store into its field: true when one is left and this prisoner is the current one.</summary>
    private bool CanSpend(IntPref key, ref int count)
    {
        count = key.Get();
        return count >= 1 && IsCurrentPrisoner;
    }

    /// <summary>
    /// Spends one booster: one fewer in the store and on its badge, its icon dimmed while it runs
    /// (where it shows so), and its own end and fill routines started.
    /// </summary>
    private Run Spend(IntPref key, ref int count, GameObject? control, bool dim, Func<Run, IEnumerator> end, float fillTime, Func<float> nextFillTime)
    {
        count--;
        key.Set(count);
        ShowCountNow(control, count);
        if (dim)
        {
            ChangeColor(Palette.BoosterIconDimmed, IconOf(control));
        }

        var run = new Run();
        Sfx.Play(SoundSynth.BoosterStart(key.Name));
        run.End = StartCoroutine(EndWithSound(end(run), key.Name));
        run.Fill = StartCoroutine(FillChain(run, control, fillTime, nextFillTime));
        return run;
    }

    // The booster's own end, then its end sound, in the same step (a nested routine runs at once).
    private static IEnumerator EndWithSound(IEnumerator end, string booster)
    {
        yield return end;
        Sfx.Play(SoundSynth.BoosterEnd(booster));
    }

    private IEnumerator FillChain(Run run, GameObject? control, float time, Func<float> nextTime)
    {
        yield return new WaitForSeconds(time / FillSteps);
        AddFill(control);
        run.Fill = StartCoroutine(FillChain(run, control, nextTime(), nextTime));
    }
}

/// <summary>The hazards of one level sorted by the layer they had in the level, shared by all prisoners.</summary>
public sealed class HazardLists
{
    [ThreadStatic]
    private static HazardLists? current;

    /// <summary>The lists of the level being played, if its prisoners have set up.</summary>
    public static HazardLists? Current => current is not null && current.Group.Exists() ? current : null;

    private HazardLists(GameObject group) => Group = group;

    /// <summary>Drops the lists of the last level played (a fresh start).</summary>
    internal static void Forget() => current = null;

    public GameObject Group { get; }
    public List<GameObject> Laser { get; } = new();
    public List<GameObject> Detector { get; } = new();
    public List<GameObject> Detector2 { get; } = new();
    public List<GameObject> Policeman { get; } = new();

    internal static HazardLists For(GameObject group, GameObject[] obstacles, int parkingLayer)
    {
        if (current is not null && current.Group == group && group.Exists())
        {
            return current;
        }

        var lists = new HazardLists(group);
        foreach (var obstacle in obstacles)
        {
            switch (obstacle.Layer)
            {
                case GameLayers.Laser:
                    lists.Laser.Add(obstacle);
                    break;
                case GameLayers.Detector:
                    lists.Detector.Add(obstacle);
                    break;
                case GameLayers.Detector2:
                    lists.Detector2.Add(obstacle);
                    break;
                case GameLayers.Policeman:
                    lists.Policeman.Add(obstacle);
                    break;
            }

            obstacle.Layer = parkingLayer;
        }

        current = lists;
        return lists;
    }
}
