using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Economy;

/// <summary>The top bar of the screens around a level: the coin balance on the left, the piggy bank on the right.</summary>
public static class CoinBar
{
    public const float PillWidth = 380f;

    /// <summary>The two labels, the piggy bank's button (which opens its dialog in the menu) if it is one, and what keeps the labels up to date.</summary>
    public sealed record Handle(Text Money, Text ThriftBox, Button? PiggyBank, CoinLabels Labels);

    /// <summary>Builds the bar; the piggy bank is a button only where it has a dialog to open.</summary>
    public static Handle Build(World world, Transform canvas, bool piggyButton = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        var top = ScreenLayout.TopBarTop;
        var height = ScreenLayout.TopBarHeight;
        var pill = UiKit.Panel(world, canvas, "MoneyBar", ScreenLayout.TopBarMargin, top, PillWidth, height, Palette.Panel, height / 2f);
        pill.Outline = Palette.Outline;
        UiKit.Icon(world, pill.Transform, "CoinIcon", "coin", 20, 15, height - 30, Palette.Coin);
        var money = UiKit.Value(world, pill.Transform, "Money", Balance(world), height, 0, PillWidth - height - 20, height, 72f, Palette.TextLight,
            TextAlignment.Left);

        var x = ScreenLayout.Width - ScreenLayout.TopBarMargin - PillWidth;
        var bank = UiKit.Panel(world, canvas, "PiggyBank", x, top, PillWidth, height, Palette.Panel, height / 2f);
        bank.Outline = Palette.Outline;
        var button = piggyButton ? bank.GameObject.AddComponent<Button>() : null;
        UiKit.Icon(world, bank.Transform, "PiggyIcon", "piggy", 14, 10, height - 20, Palette.PiggyBank);
        var piggy = UiKit.Value(world, bank.Transform, "ThriftBox", Wallet.Rounded(PrefKeys.ThriftBox.Get(world.Prefs)).ToString(CultureInfo.InvariantCulture), height, 0, PillWidth - height - 20,
            height, 72f, Palette.TextLight, TextAlignment.Left);
        // A large balance shrinks rather than breaks over two lines.
        money.GameObject.AddComponent<NumberFit>();
        piggy.GameObject.AddComponent<NumberFit>();
        money.Counting = true;
        piggy.Counting = true;
        var labels = pill.GameObject.AddComponent<CoinLabels>();
        labels.Money = money;
        labels.ThriftBox = piggy;
        return new Handle(money, piggy, button, labels);
    }

    private static string Balance(World world) => PrefKeys.Money.Get(world.Prefs).ToString(CultureInfo.InvariantCulture);
}

/// <summary>Writes the balance and the piggy bank into their labels whenever the store changed, whoever wrote it.</summary>
public sealed class CoinLabels : Behaviour
{
    /// <summary>The balance's label; null where another component shows the balance (the reward screen counts it up).</summary>
    public Text? Money;

    public Text? ThriftBox;

    private readonly Chalkline.Engine.Storage.PreferenceWatch watch = new();
    private int shownMoney = int.MinValue;
    private int shownPiggy = int.MinValue;

    protected override void Update()
    {
        if (!watch.Changed(World.Prefs))
        {
            return;
        }

        shownMoney = Show(Money, Wallet.Balance, shownMoney);
        shownPiggy = Show(ThriftBox, Wallet.PiggyCoins, shownPiggy);
    }

    // Only a changed value is written, so a steady frame makes no new text.
    private static int Show(Text? label, int value, int shown)
    {
        if (label is not null && (value != shown || label.Value.Length == 0))
        {
            label.Value = value.ToString(CultureInfo.InvariantCulture);
        }

        return value;
    }
}
