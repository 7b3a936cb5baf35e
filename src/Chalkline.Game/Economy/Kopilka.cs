using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Localisation;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Economy;

/// <summary>
/// The piggy bank dialog: a picture as full as the piggy bank, the question, and breaking it,
/// which moves its content into the coin balance.
/// </summary>
public sealed class Kopilka : Behaviour
{
    // Set in the scene.
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public Image? img;
#pragma warning restore IDE1006

    /// <summary>The pictures, emptiest first; the first is the dialog's own.</summary>
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public string[] spr = [];
#pragma warning restore IDE1006

#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public Text? txt;
    public Text? yes;
    public Text? moneu;
    public Text? kop;
#pragma warning restore IDE1006

    /// <summary>
    /// The dialog's picture and its pictures (emptiest first), the question, the balance and piggy
    /// bank labels it writes after a break, and the confirmation's label.
    /// </summary>
    public void Bind(Image picture, string[] pictures, Text question, Text balance, Text piggyBank, Text? confirmation)
    {
        img = picture;
        spr = pictures;
        txt = question;
        moneu = balance;
        kop = piggyBank;
        yes = confirmation;
    }

    /// <summary>The two languages' tables; left unset, the scene's language manager's.</summary>
    public Texts? English { get; set; }

    public Texts? Russian { get; set; }

    /// <summary>How many times a full piggy bank was broken on this screen, for its look; nothing in play reads it.</summary>
    public int Breaks { get; private set; }

    /// <summary>When (real time) it was last broken; NaN before the first break.</summary>
    public double BrokenAt { get; private set; } = double.NaN;

    protected override void OnEnable() => Ask();

    protected override void Update() => ShowPicture(Wallet.PiggyContent);

    /// <summary>Sets the question for what the piggy bank holds now, in the stored language.</summary>
    public void Ask()
    {
        var offered = Wallet.PiggyText;
        var texts = Table(english: PrefKeys.Lng.Get() != 0);
        if (txt is not null)
        {
            txt.Value = texts.Format(TextKeys.PiggyQuestion, offered);
        }

        if (yes is not null)
        {
            yes.Value = texts[TextKeys.Yes];
        }
    }

    private Texts Table(bool english)
    {
        if ((english ? English : Russian) is { } own)
        {
            return own;
        }

        var language = World.FindComponent<locomanager>();
        return language is null ? Texts.KeysOnly : english ? language.English : language.Russian;
    }

    /// <summary>Breaks the piggy bank: the coins it offered go to the balance, and it is empty.</summary>
    public void Get()
    {
        // Credit what the question offered and every display shows: the content rounded up.
        if (Wallet.PiggyCoins > 0)
        {
            Sfx.Play("piggy");
            Breaks++;
            BrokenAt = World.Time.UnscaledTime;
        }

        var balance = Wallet.BreakPiggy();
        if (moneu is not null)
        {
            moneu.Value = balance.ToString(CultureInfo.InvariantCulture);
        }

        if (kop is not null)
        {
            kop.Value = Wallet.PiggyText;
        }

        ShowPicture(Wallet.PiggyContent);
    }

    private void ShowPicture(float content)
    {
        if (img is null || spr.Length < 3)
        {
            return;
        }

        // An empty piggy bank shows the emptiest picture too.
        if (content < 299f)
        {
            img.Sprite = spr[0];
        }
        else if (content > 299f && content < 499f)
        {
            img.Sprite = spr[1];
        }
        else if (content > 499f)
        {
            img.Sprite = spr[2];
        }
    }
}
