using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;

namespace Chalkline.Game.Services;

/// <summary>
/// The level's hint control: a press spends one stocked hint and draws the level's hint route, or,
/// with none in stock, offers a rewarded advertisement (or the limit notice once the day's
/// allowance is used up).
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

        adsManager?.UserChoseToWatchAd4();

        // For this frame the badge says what a watched advertisement brings; the next frame shows the stock again.
        if (txt is not null)
        {
            txt.Value = "1";
        }

        shown = -1;
    }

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
