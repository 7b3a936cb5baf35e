using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Economy;

/// <summary>
/// One shop item: a booster, an upgrade level of a booster, a character card's purchase or choice,
/// or the hint counter. Every coin spend checks the price, lowers "Money" and stores the item in
/// the same handler, so one flush carries both. Too few coins shows "Not enough coins" by the
/// control and changes nothing else; so does a count that cannot go higher, with its own line,
/// before any coin is taken.
/// </summary>
public sealed class Buy : ShopController
{
    // Set in the scene.
    public Text? Price;

    /// <summary>Upgrade items: the key of the upgrade level they sell ("MagnetUp", …).</summary>
    public string NameAbilit = "";

    /// <summary>Booster items and the hint counter: the key of the count they sell or show.</summary>
    public string NameAbility = "";

    public Text? CountAbility;
    public Transform? ScaleUpgrade;
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public bool ads;
#pragma warning restore IDE1006

    /// <summary>A booster item: the count key it sells ("Magnet", …) and the label that shows the count.</summary>
    public void BindBooster(string countKey, Text count)
    {
        NameAbility = countKey;
        CountAbility = count;
    }

    /// <summary>An upgrade item: the key its level is stored under and the strip of level marks it lights.</summary>
    public void BindUpgrade(string levelKey, Transform marks)
    {
        NameAbilit = levelKey;
        ScaleUpgrade = marks;
    }

    /// <summary>The hint counter item: it shows the hints in stock ("AdInt") on its count label.</summary>
    public void BindHintCounter(Text count)
    {
        ads = true;
        NameAbility = PrefKeys.AdInt.Name;
        CountAbility = count;
    }

    /// <summary>Character cards: the character this control buys or chooses.</summary>
    public string SkinName = "";

    /// <summary>Character cards: true on the choose control ("Select"), false on the purchase control ("Buy").</summary>
    public bool ChoosesSkin;

    /// <summary>The shop window this item belongs to (its coin label and its refusal line).</summary>
    public ShopController? Window;

    /// <summary>The "Not enough coins" line by this control.</summary>
    public GameObject? Refusal;

    /// <summary>The line by this control when what it sells cannot go higher.</summary>
    public GameObject? Full;

    public bool IsUpgrade => UpgradeOf is not null;

    /// <summary>Where what this item sells shows on its card (a count's badge, the level marks, the portrait), for the look of a purchase.</summary>
    public Transform? Slot;

    /// <summary>The icon that flies from this control into its slot when it is bought.</summary>
    public string SlotIcon = "";

    /// <summary>Purchases paid through this control on this screen, for their look; nothing in play reads them.</summary>
    public int Purchases { get; private set; }

    /// <summary>Presses refused for too few coins on this screen, for their look.</summary>
    public int Refusals { get; private set; }

    /// <summary>Where the last purchase landed: an upgrade's newest lit mark, otherwise the slot.</summary>
    public Transform? LandingSlot =>
        IsUpgrade && ScaleUpgrade is { } marks && Level >= 1 && Level <= marks.ChildCount ? marks.GetChild(Level - 1) : Slot;

    protected override void Start()
    {
        ShowPrice();
        if (CountAbility is not null && CountKey is { } key)
        {
            CountAbility.Value = Stored(key).ToString(CultureInfo.InvariantCulture);
        }

        ShowHints();
        Refresh();
        if (SkinName.Length > 0 && !ChoosesSkin && Owns(SkinName))
        {
            GetSkin2();
        }
    }

    protected override void OnEnable() => ShowHints();

    /// <summary>The price of what a press buys now.</summary>
    public int CurrentPrice
    {
        get
        {
            if (UpgradeOf is { } upgraded)
            {
                return upgraded.PriceOfUpgrade(Level);
            }

            return Catalog.CharacterNamed(SkinName)?.Price ?? Catalog.BoosterNamed(NameAbility)?.Price ?? BoosterKind.DefaultPrice;
        }
    }

    private int Level => UpgradeOf?.Level() ?? 1;

    /// <summary>The count this item sells or shows: a booster's, or the hints' for the hint counter.</summary>
    private IntPref? CountKey => NameAbility == PrefKeys.AdInt.Name ? PrefKeys.AdInt : Catalog.BoosterNamed(NameAbility)?.Count;

    /// <summary>The booster whose upgrade level this item sells ("MagnetUp" sells Magnet's).</summary>
    private BoosterKind? UpgradeOf
    {
        get
        {
            foreach (var booster in Catalog.Boosters)
            {
                if (booster.UpgradeLevel.Name == NameAbilit)
                {
                    return booster;
                }
            }

            return null;
        }
    }

    // ----- boosters -----

    public void GetAbility()
    {
        Window?.ClearRefusal();
        if (CountKey is { } key)
        {
            Buying(Stored(key), CountAbility);
        }
    }

    /// <summary>Pays and stores count + 1; a count at its limit is refused before anything is paid.</summary>
    public void Buying(int count, Text? label)
    {
        if (CountKey is not { } key)
        {
            return;
        }

        var owned = Math.Max(0, count);
        if (owned == int.MaxValue)
        {
            (Window ?? this).ShowRefusal(Full);
            return;
        }

        if (!Paying())
        {
            return;
        }

        var next = owned + 1;
        key.Set(next);
        if (label is not null)
        {
            label.Value = next.ToString(CultureInfo.InvariantCulture);
        }
    }

    // ----- upgrades -----

    public void GetUpgrade() => Upgrade();

    /// <summary>One level up, to 4 at most; at level 4 nothing is taken and nothing is said.</summary>
    public void Upgrade()
    {
        Window?.ClearRefusal();
        if (UpgradeOf is not { } booster)
        {
            return;
        }

        var level = Level;
        if (level >= BoosterKind.HighestLevel || !Paying())
        {
            return;
        }

        booster.UpgradeLevel.Set(level + 1);
        booster.UpgradePrice.Set(booster.PriceOfUpgrade(level + 1));
        BoosterDurations.Recompute(Catalog);
        ShowPrice();
        Refresh();
    }

    /// <summary>Lights the level marks: child i of the strip is lit from level i + 1.</summary>
    public void Refresh()
    {
        if (ScaleUpgrade is null || !IsUpgrade)
        {
            return;
        }

        var level = Level;
        for (var i = 0; i < ScaleUpgrade.ChildCount; i++)
        {
            var mark = ScaleUpgrade.GetChild(i);
            if (mark.ChildCount > 0)
            {
                mark.GetChild(0).GameObject.SetActive(level >= i + 1);
            }
        }
    }

    private void ShowPrice()
    {
        var top = IsUpgrade && Level >= BoosterKind.HighestLevel;
        if (Price is not null)
        {
            Price.Value = CurrentPrice.ToString(CultureInfo.InvariantCulture);
            Price.GameObject.SetActive(!top);
        }

        if (IsUpgrade && GetComponent<Button>() is { } button)
        {
            button.Interactable = !top;
        }
    }

    // ----- coins -----

    /// <summary>Pays the item's price: false, with the refusal shown, when the balance is too small.</summary>
    public bool Paying()
    {
        if (!Wallet.Spend(CurrentPrice))
        {
            (Window ?? this).ShowRefusal(Refusal);
            Sfx.Play("refused");
            Refusals++;
            return false;
        }

        ShowBalance(Wallet.Balance);
        Sfx.Play("purchase");
        Purchases++;
        return true;
    }

    public void PlusMoney(int count)
    {
        Window?.ClearRefusal();
        ShowBalance(Wallet.Credit(count));
    }

    /// <summary>Adds a set of boosters, <paramref name="count"/> of each kind.</summary>
    public void BAY(int count)
    {
        foreach (var booster in Catalog.InOrder(GameCatalog.Magnet, GameCatalog.Acceleration, GameCatalog.Stun, GameCatalog.Invisibility, GameCatalog.Hack))
        {
            booster.Count.Set(MathUtil.AddSaturating(Stored(booster.Count), Math.Max(0, count)));
        }
    }

    // The window's balance and its label at once; the store has it already.
    private void ShowBalance(int value)
    {
        if (Window is not null)
        {
            Window.money = value;
        }

        var label = Window?.Money ?? Money;
        if (label is not null)
        {
            label.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    // ----- the hint counter -----

    private void ShowHints()
    {
        if (ads && CountAbility is not null)
        {
            CountAbility.Value = Stored(PrefKeys.AdInt).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void GetZeroAbility() => ZeroAd(0, CountAbility);

    public void ZeroAd(int count, Text? label)
    {
        _ = count;
        if (label is not null)
        {
            label.Value = "0";
        }

        CountKey?.Set(0);
    }

    // ----- characters -----

    /// <summary>Buys the card's character once; an owned character costs nothing and nothing happens.</summary>
    public void GetSkin()
    {
        Window?.ClearRefusal();
        if (Catalog.CharacterNamed(SkinName) is not { } character || Owns(SkinName) || !Paying())
        {
            return;
        }

        character.Owned.Set(1);
        GetSkin2();
    }

    /// <summary>An owned card: its purchase disabled and its choice shown.</summary>
    public void GetSkin2()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.Interactable = false;
        }

        if (Find(Transform, "Select") is { } select)
        {
            select.SetActive(true);
        }

        if (Catalog.CharacterNamed(SkinName) is { } character && character != Catalog.First)
        {
            character.Owned.Set(1);
        }
    }

    /// <summary>Chooses the card's character: the previous mark goes, the choice is recorded, this card is marked.</summary>
    public void ChooseSkin()
    {
        Window?.ClearRefusal();
        if (!Owns(SkinName))
        {
            return;
        }

        var content = Window?.SkinContent;
        if (content is not null)
        {
            foreach (var card in content.Children)
            {
                if (Find(card, "Selected") is { } mark)
                {
                    mark.SetActive(false);
                }
            }
        }

        PrefKeys.ListSkin.Set(PrefKeys.ListSkin.Get() + SkinName);
        new Skin { Catalog = Catalog }.Run(SkinName);
        if (Find(Transform, "Selected") is { } selected)
        {
            selected.SetActive(true);
        }
    }
}
