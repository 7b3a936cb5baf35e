using System.Globalization;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Economy;

/// <summary>The top bar of the screens around a level: the coin balance on the left, the piggy bank on the right.</summary>
public static class CoinBar
{
    public const float PillWidth = 380f;

    /// <summary>The two labels and the piggy bank's button (which opens its dialog in the menu), if it is one.</summary>
    public sealed record Handle(Text Money, Text ThriftBox, Button? PiggyBank);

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
        var piggy = UiKit.Value(world, bank.Transform, "ThriftBox", GameWin.Ceiling(PrefKeys.ThriftBox.Get(world.Prefs)), height, 0, PillWidth - height - 20,
            height, 72f, Palette.TextLight, TextAlignment.Left);
        // A large balance shrinks rather than breaks over two lines.
        money.GameObject.AddComponent<NumberFit>();
        piggy.GameObject.AddComponent<NumberFit>();
        return new Handle(money, piggy, button);
    }

    private static string Balance(World world) => PrefKeys.Money.Get(world.Prefs).ToString(CultureInfo.InvariantCulture);
}
