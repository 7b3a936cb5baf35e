using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Boosting;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Economy;

/// <summary>
/// The shop window: opening and closing it, the two page tabs, the free-bonus covers, the coin and
/// piggy bank labels and the marks on the character cards. It sits on an object shown from scene
/// start, so its set-up runs in every scene that has a shop even while the window is hidden.
/// </summary>
public class ShopController : Behaviour
{

    // Set in the scene.
    public GameObject? Shop;
    public Text? Money;
    public GameObject? PageSkins;
    public GameObject? PageBoosters;
    public Image? SkinHeader;
    public Image? BoosterHeader;
    public Text? ThriftBox;
    public Transform? SkinContent;
    public GameObject? AlreadyGetMoney;
    public GameObject? AlreadyGetBooster;
    public GenerateRandomBonus? BonusPicture;
    public updatebay? Counts;

    /// <summary>The boosters and characters the shop sells.</summary>
    public GameCatalog Catalog = GameCatalog.Shipped;

    /// <summary>While open, game time stands still (the in-level shop).</summary>
    public bool PausesGame;

    /// <summary>
    /// Brings the boosters' durations in line with the upgrade levels and the character at start:
    /// in the menu, where the progress reset deletes the levels but not the durations. A level plays
    /// the durations the menu and the shop left.
    /// </summary>
    public bool RecomputeAtStart = true;

    public Func<bool>? CheckMoney;
    public Func<bool>? CheckBooster;

    /// <summary>The coin balance seen last frame.</summary>
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public int money;
#pragma warning restore IDE1006

    private int shownMoney = int.MinValue;
    private int shownPiggy = int.MinValue;
    private readonly Chalkline.Engine.Storage.PreferenceWatch coinsWatch = new();
    private GameObject? refusal;
    private float pausedScale = 1f;
    private bool paused;

    /// <summary>A stored count, a negative one read as 0.</summary>
    public static int Stored(IntPref key) => Math.Max(0, (key ?? throw new ArgumentNullException(nameof(key))).Get());

    protected override void Start()
    {
        var wait = new WaitBonus();
        CheckBooster = wait.CheckBooster;
        CheckMoney = wait.CheckMoney;
        money = Wallet.Balance;

        if (RecomputeAtStart)
        {
            BoosterDurations.Recompute(Catalog);
        }

        ShopEnableStart();
    }

    protected override void Update()
    {
        // Only the window shows the balance; its items read the store when they spend. The labels
        // follow the store whenever it changed, whoever wrote it.
        if (Shop is null || !coinsWatch.Changed(World.Prefs))
        {
            return;
        }

        money = Wallet.Balance;
        ShowMoney();
        ShowThriftBox();
    }

    private void ShowMoney()
    {
        if (Money is not null && shownMoney != money)
        {
            Money.Value = money.ToString(CultureInfo.InvariantCulture);
            shownMoney = money;
        }
    }

    public bool IsOpen => Shop is not null && Shop.ActiveSelf;

    public void ShopEnable()
    {
        ClearRefusal();
        if (PageSkins is not null && PageSkins.ActiveSelf)
        {
            UIBonusMoney();
            Paint(SkinHeader, BoosterHeader);
            RefreshSkin();
        }
        else
        {
            UIBonusBooster();
            Paint(BoosterHeader, SkinHeader);
        }

        // A booster is drawn whenever the shop opens with the bonus available and none pending.
        BonusPicture?.Draw();
        Counts?.UpdateBay();
        Shop?.SetActive(true);
        money = Wallet.Balance;
        shownMoney = int.MinValue;
        ShowMoney();
        ShowThriftBox();

        // In a level the prisoners, guards, lasers and booster timers all wait while the player shops.
        if (PausesGame && !paused)
        {
            pausedScale = Time.timeScale;
            Time.timeScale = 0f;
            paused = true;
        }
    }

    /// <summary>Closes the window. Purchases were stored when made, so nothing is written here.</summary>
    public void ShopDisable()
    {
        ClearRefusal();
        Shop?.SetActive(false);
        Resume();
    }

    protected override void OnDestroy() => Resume();

    private void Resume()
    {
        if (paused)
        {
            paused = false;
            if (World.Current == World)
            {
                Time.timeScale = pausedScale;
            }
        }
    }

    public void ShopEnableStart()
    {
        UIBonusMoney();
        UIBonusBooster();
        Paint(BoosterHeader, SkinHeader);
        ShowThriftBox();
    }

    public void PageBoostersEnable()
    {
        ClearRefusal();
        Paint(BoosterHeader, SkinHeader);
        UIBonusBooster();
        PageSkins?.SetActive(false);
        PageBoosters?.SetActive(true);
    }

    public void PageSkinsEnabled()
    {
        ClearRefusal();
        Paint(SkinHeader, BoosterHeader);
        RefreshSkin();
        PageBoosters?.SetActive(false);
        PageSkins?.SetActive(true);
        UIBonusMoney();
    }

    public void UIBonusMoney() => AlreadyGetMoney?.SetActive(!(CheckMoney ?? new WaitBonus().CheckMoney)());

    public void UIBonusBooster() => AlreadyGetBooster?.SetActive(!(CheckBooster ?? new WaitBonus().CheckBooster)());

    /// <summary>Marks the owned cards (their "Buy" disabled, "Select" shown) and the chosen one ("Selected").</summary>
    public void RefreshSkin()
    {
        if (SkinContent is null)
        {
            return;
        }

        var chosen = Catalog.Chosen().Index;
        for (var i = 0; i < SkinContent.ChildCount; i++)
        {
            var card = SkinContent.GetChild(i);
            if (!Owns(card.GameObject.Name) || card.ChildCount == 0)
            {
                continue;
            }

            var buy = Find(card.GetChild(0), "Buy");
            if (buy is null)
            {
                continue;
            }

            if (buy.GetComponent<Button>() is { } button)
            {
                button.Interactable = false;
            }

            var select = Find(buy.Transform, "Select");
            select?.SetActive(true);
            if (i - 3 == chosen && select is not null)
            {
                Find(select.Transform, "Selected")?.SetActive(true);
            }
        }
    }

    /// <summary>Whether the shop's catalog has a character of that name and the player owns it.</summary>
    public bool Owns(string name) => Owned(Catalog, name);

    /// <summary>
    /// The first character (Tobin) is always owned; another once bought (its flag is 1) or listed in
    /// "ListSkin" (a plain substring test: the text is never read as a pattern).
    /// </summary>
    public static bool Owned(GameCatalog catalog, string name)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        if (catalog.CharacterNamed(name) is not { } character)
        {
            return false;
        }

        return character == catalog.First || character.Owned.Get() == 1 ||
            PrefKeys.ListSkin.Get(catalog.First.Name).Contains(name, StringComparison.Ordinal);
    }

    /// <summary>Shows "Not enough coins" by a control; it goes at the next press, tab switch or close.</summary>
    public void ShowRefusal(GameObject? line)
    {
        ClearRefusal();
        refusal = line;
        refusal?.SetActive(true);
    }

    public void ClearRefusal()
    {
        if (refusal.Exists())
        {
            refusal!.SetActive(false);
        }

        refusal = null;
    }

    public GameObject? ShownRefusal => refusal.Exists() && refusal!.ActiveSelf ? refusal : null;

    private void ShowThriftBox()
    {
        var piggy = Wallet.PiggyCoins;
        if (ThriftBox is not null && piggy != shownPiggy)
        {
            ThriftBox.Value = piggy.ToString(CultureInfo.InvariantCulture);
            shownPiggy = piggy;
        }
    }

    private static void Paint(Image? active, Image? inactive)
    {
        if (active is not null)
        {
            active.Color = Palette.ShopTabActive;
        }

        if (inactive is not null)
        {
            inactive.Color = Palette.ShopTabInactive;
        }
    }

    /// <summary>The object of that name among <paramref name="root"/> and its descendants, hidden ones included.</summary>
    public static GameObject? Find(Transform root, string name)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.GameObject.Name == name)
        {
            return root.GameObject;
        }

        foreach (var child in root.Children)
        {
            if (Find(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
