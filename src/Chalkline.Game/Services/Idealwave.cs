using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;

namespace Chalkline.Game.Services;

/// <summary>
/// The level's hint control: a press spends one stocked hint and draws the level's hint route, or,
/// with none in stock, asks whether to watch a rewarded advertisement for one (or shows the limit
/// notice once the day's allowance is used up). Nothing starts without the player's yes.
/// </summary>
public sealed class Idealwave : Behaviour
{
    // Set in the scene, through Bind.
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public GameObject?[] wave = [];
    public AdsManager? adsManager;
    public GameObject? end;
    public Text? txt;
#pragma warning restore IDE1006

    /// <summary>The hint objects by level index + 1, the advertisements that fund more, the limit card and the count label.</summary>
    public void Bind(GameObject?[] hints, AdsManager ads, GameObject limitCard, Text count)
    {
        wave = hints;
        adsManager = ads;
        end = limitCard;
        txt = count;
    }

    // The question before an advertisement: "Ask" with Yes and No while a video is ready, else the
    // "no video" line with OK. Without it the advertisement is offered at once.
    public GameObject? Ask;
    public GameObject? AskQuestion;
    public GameObject? AskUnavailable;

    private int shown = -1;

    protected override void Update()
    {
        var count = PrefKeys.AdInt.Get();
        if (count != shown)
        {
            Show(count);
        }
    }

    public void Get()
    {
        if (PrefKeys.AdIntP.Get() == 3)
        {
            PrefKeys.AdIntB.Set(1);
        }

        var hint = Current();

        // The route is already on the floor: a second press spends nothing.
        if (hint is not null && hint.ActiveSelf)
        {
            return;
        }

        var stock = PrefKeys.AdInt.Get();
        if (stock >= 1)
        {
            hint?.SetActive(true);
            PrefKeys.AdInt.Set(stock - 1);
            Show(stock - 1);
            PrefKeys.AdIntP.Set(PrefKeys.AdIntP.Get() + 1);
            return;
        }

        if (PrefKeys.AdIntB.Get() != 0)
        {
            end?.SetActive(true);
            return;
        }

        if (Ask is not null)
        {
            var ready = adsManager?.Slot3 is { IsLoaded: true };
            AskQuestion?.SetActive(ready);
            AskUnavailable?.SetActive(!ready);
            Ask.SetActive(true);
            return;
        }

        Watch();
    }

    /// <summary>The question's yes: offers the advertisement (it shows only once loaded).</summary>
    public void Watch()
    {
        Ask?.SetActive(false);
        adsManager?.UserChoseToWatchAd4();

        // For this frame the badge says what a watched advertisement brings; the next frame shows the stock again.
        if (txt is not null)
        {
            txt.Value = "1";
        }

        shown = -1;
    }

    /// <summary>The question's no (or OK): nothing is offered.</summary>
    public void Decline() => Ask?.SetActive(false);

    private GameObject? Current()
    {
        var index = PrefKeys.Level.Get() + 1;
        return index >= 0 && index < wave.Length && wave[index].Exists() ? wave[index] : null;
    }

    private void Show(int count)
    {
        shown = count;
        if (txt is not null)
        {
            txt.Value = count.ToString(CultureInfo.InvariantCulture);
        }
    }
}
