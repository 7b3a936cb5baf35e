using Chalkline.Engine;
using Chalkline.Engine.Audio;
using Chalkline.Engine.UI;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Economy;

/// <summary>
/// The reward screen's result: "ESCAPED!", the level, three stars on gold backings, the prisoner
/// figures, and the coins the win added, all driven by the <see cref="GameWin"/> component.
/// </summary>
public static class RewardPanel
{
    private const float Width = ScreenLayout.Width;
    public const float StarSize = 190f;
    public const float StarGap = 44f;


    public static GameWin Build(World world, Transform canvas, Texts texts, CoinBar.Handle bar)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(bar);
        var win = world.CreateObject("GameWin", canvas).AddComponent<GameWin>();
        win.Money = bar.Money;
        // The reward screen counts the balance up itself, then follows the store.
        bar.Labels.Money = null;
        bar.Money.Counting = false;
        win.ThriftBox = bar.ThriftBox;

        UiKit.Label(world, texts, canvas, "Title", TextKeys.WinTitle, 40, 230, Width - 80, 200, 150f, Palette.Escaped);
        // Caption and number are one label, so the pair is centred however long the language's caption is.
        win.Level = UiKit.Label(world, texts, canvas, "Level", TextKeys.WinLevel, 40, 430, Width - 80, 110, 72f, Palette.TextLight);

        // The backings sit under the stars so a lit (white) star reads as shining and an unlit one as an empty place.
        var left = (Width - (3 * StarSize) - (2 * StarGap)) / 2f;
        var backs = UiKit.Area(world, canvas, "StarBacks", 0, 0, Width, 1);
        var stars = UiKit.Area(world, canvas, "Stars", 0, 0, Width, 1);
        for (var i = 0; i < 3; i++)
        {
            var x = left + (i * (StarSize + StarGap));
            var y = i == 1 ? 580f : 610f;
            UiKit.Panel(world, backs.Transform, "StarBack" + (i + 1), x, y, StarSize, StarSize, Palette.RewardStarBacking, StarSize / 2f).Outline = Palette.Outline;
            UiKit.Icon(world, stars.Transform, "Star" + (i + 1), "star", x + 20, y + 16, StarSize - 40, Palette.RewardStarUnlit);
        }

        win.Stars = stars;

        const float figure = 150f;
        var prisoners = UiKit.Area(world, canvas, "prisonerControl", (Width - (3 * figure) - 80) / 2f, 860, (3 * figure) + 80, figure);
        for (var i = 0; i < 3; i++)
        {
            UiKit.Icon(world, prisoners.Transform, "Prisoner" + (i + 1), "prisoner", i * (figure + 40), 0, figure, Palette.PrisonerSuit);
        }

        prisoners.AddComponent<FigureRow>().Pitch = figure + 40;
        win.Bind(prisoners);

        const float pillWidth = 520f;
        var pill = UiKit.Panel(world, canvas, "EarnedBar", (Width - pillWidth) / 2f, 1050, pillWidth, 140, Palette.Panel, 70f);
        pill.Outline = Palette.Outline;
        UiKit.Label(world, texts, pill.Transform, "Plus", TextKeys.WinPlus, 30, 0, 80, 140, 80f, Palette.Escaped);
        win.EarnedMoney = UiKit.Value(world, pill.Transform, "EarnedMoney", "0", 110, 0, pillWidth - 250, 140, 80f, Palette.TextLight);
        UiKit.Icon(world, pill.Transform, "EarnedCoin", "coin", pillWidth - 130, 20, 100, Palette.Coin);

        var sound = world.CreateObject("CoinSound").AddComponent<AudioSource>();
        sound.Clip = new AudioClip("coin");
        win.CoinSound = sound;
        return win;
    }
}
