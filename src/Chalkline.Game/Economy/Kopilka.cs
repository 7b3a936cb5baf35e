using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;

namespace Chalkline.Game.Economy;

/// <summary>
/// The piggy bank dialog: a picture as full as the piggy bank, the question, and breaking it,
/// which moves its content into the coin balance.
/// </summary>
public sealed class Kopilka : Behaviour
{
    public const string QuestionEnglish = "Break the piggy bank and get {0} coins?";
    public const string QuestionRussian = "Разбить копилку? Вы получите монет: {0}";
    public const string YesEnglish = "Yes";
    public const string YesRussian = "Да";

    // Set in the scene.
    public Image? img;

    /// <summary>The pictures, emptiest first; the first is the dialog's own.</summary>
    public string[] spr = [];

    public Text? txt;
    public Text? yes;
    public Text? moneu;
    public Text? kop;

    protected override void OnEnable() => Ask();

    protected override void Update() => ShowPicture(PrefKeys.ThriftBox.Get());

    /// <summary>Sets the question for what the piggy bank holds now, in the stored language.</summary>
    public void Ask()
    {
        var offered = GameWin.Ceiling(PrefKeys.ThriftBox.Get());
        var english = PrefKeys.Lng.Get() != 0;
        var question = english ? QuestionEnglish : QuestionRussian;
        if (txt is not null)
        {
            txt.Value = string.Format(CultureInfo.InvariantCulture, question, offered);
        }

        if (yes is not null)
        {
            yes.Value = english ? YesEnglish : YesRussian;
        }
    }

    /// <summary>Breaks the piggy bank: the coins it offered go to the balance, and it is empty.</summary>
    public void Get()
    {
        // Credit what the question offered and every display shows: the content rounded up.
        var content = PrefKeys.ThriftBox.Get();
        var coins = content > 0f ? (int)Math.Min(int.MaxValue, Math.Ceiling((double)content)) : 0;
        var balance = PrefKeys.Money.Get() + coins;
        PrefKeys.Money.Set(balance);
        PrefKeys.ThriftBox.Set(0f);
        if (moneu is not null)
        {
            moneu.Value = balance.ToString(CultureInfo.InvariantCulture);
        }

        if (kop is not null)
        {
            kop.Value = "0";
        }

        ShowPicture(0f);
    }

    private void ShowPicture(float content)
    {
        if (img is null || spr.Length < 3)
        {
            return;
        }

        if (content <= 0f)
        {
            // An empty piggy bank never keeps a fuller picture.
            img.Sprite = spr[0];
        }
        else if (content < 299f)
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
