using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.Audio;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Economy;

/// <summary>
/// The reward screen: the won level, its difficulty as stars and prisoners, the coins the win
/// added (counted up), the balance and the piggy bank; it records the level's best difficulty.
/// </summary>
public sealed class GameWin : Behaviour
{
    /// <summary>Game time over which the coins count up.</summary>
    public const float CountSeconds = 1f;

    /// <summary>Shortest gap between two ticks of the coin sound while counting.</summary>
    public const float TickGap = 0.06f;

    // Set in the scene.
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public GameObject? prisonerControl;
#pragma warning restore IDE1006

    /// <summary>The row of prisoner figures, of which the screen shows as many as the level's difficulty sent.</summary>
    public void Bind(GameObject prisoners) => prisonerControl = prisoners;
    public GameObject? Stars;
    public Text? Level;
    public Text? Money;
    public Text? ThriftBox;
    public Text? EarnedMoney;

    /// <summary>Ticks while the coins count; silent when sound effects are off.</summary>
    public AudioSource? CoinSound;

    private int earned;
    private int earnedFrom;
    private int earnedTo;
    private int moneyFrom;
    private int moneyTo;
    private float elapsed;
    private float lastTick = float.NegativeInfinity;
    private int shownEarned = -1;
    private int shownMoney = -1;
    private readonly Chalkline.Engine.Storage.PreferenceWatch balanceWatch = new();

    /// <summary>What the win added to the balance, which the screen shows and the doubled reward credits again.</summary>
    public int Earned => earned;

    public bool Counting => elapsed < CountSeconds;

    protected override void Start()
    {
        var c = Difficulty.Played();

        if (prisonerControl is not null)
        {
            var figures = prisonerControl.Transform;
            for (var i = figures.ChildCount - 1; i >= c; i--)
            {
                figures.GetChild(i).GameObject.SetActive(false);
            }
        }

        if (Stars is not null)
        {
            for (var i = 0; i < c && i < Stars.Transform.ChildCount; i++)
            {
                var image = Stars.Transform.GetChild(i).GameObject.GetComponent<Image>();
                if (image is not null)
                {
                    image.Color = Color.White;
                }
            }
        }

        Sfx.Play("fanfare");
        var won = PrefKeys.Level.Get();
        var own = OwnLevel.Playing;
        if (Level is not null && own is not null)
        {
            OwnLevel.ShowTitle(Level, own);
        }
        else if (Level is not null)
        {
            TextKey.ShowNumber(Level, won);
        }

        if (ThriftBox is not null)
        {
            ThriftBox.Value = Wallet.PiggyText;
        }

        // What the win really credited; opened without a win, the award of that level on Easy.
        earned = Wallet.TakeLastWin(World) ?? LevelPlay.EarnedMoney.Earn(won - 1, 1);
        var balance = Wallet.Balance;
        // Opened without a win the balance may hold less than the award: never count up from below 0.
        CountTo(0, earned, Math.Clamp(balance - earned, 0, balance), balance);

        // A level of one's own keeps its stars by file (recorded by the level controller), not under a map number.
        if (own is null && won >= 1 && won <= LevelCatalog.MaxLevels)
        {
            var best = PrefKeys.Best(won);
            if (best.Get() < c)
            {
                best.Set(c);
            }
        }
    }

    protected override void Update()
    {
        if (!Counting)
        {
            // Counted up, the balance follows the store (a purchase in the shop over this screen).
            if (balanceWatch.Changed(World.Prefs))
            {
                Show(1f, Wallet.Balance);
            }

            return;
        }

        elapsed = MathF.Min(CountSeconds, elapsed + Time.deltaTime);
        Show(elapsed / CountSeconds);
    }

    /// <summary>The doubled reward: the win's coins once more, counted on from what is shown.</summary>
    public void WatchAd()
    {
        var balance = Wallet.Credit(earned);
        CountTo(Math.Max(shownEarned, 0), MathUtil.AddSaturating(earned, earned), Math.Max(shownMoney, balance - earned), balance);
    }

    private void CountTo(int fromEarned, int toEarned, int fromMoney, int toMoney)
    {
        earnedFrom = fromEarned;
        earnedTo = toEarned;
        moneyFrom = fromMoney;
        moneyTo = toMoney;
        elapsed = 0f;
        lastTick = float.NegativeInfinity;
        Show(0f);
    }

    private void Show(float t) => Show(t, t >= 1f ? moneyTo : moneyFrom + (int)MathF.Floor((moneyTo - moneyFrom) * t));

    private void Show(float t, int m)
    {
        var e = t >= 1f ? earnedTo : earnedFrom + (int)MathF.Floor((earnedTo - earnedFrom) * t);
        if (e != shownEarned)
        {
            if (shownEarned >= 0)
            {
                Tick();
            }

            shownEarned = e;
            if (EarnedMoney is not null)
            {
                EarnedMoney.Value = e.ToString(CultureInfo.InvariantCulture);
            }
        }

        if (m != shownMoney)
        {
            shownMoney = m;
            if (Money is not null)
            {
                Money.Value = m.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private void Tick()
    {
        if (CoinSound is null || PrefKeys.Audio.Get() == 1 || elapsed - lastTick < TickGap)
        {
            return;
        }

        lastTick = elapsed;
        CoinSound.Play();
    }
}
