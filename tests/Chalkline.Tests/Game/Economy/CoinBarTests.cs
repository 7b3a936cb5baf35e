/*
 * Checks that the balance labels in the menu, the win scene and the shop stay on one line by
 * shrinking their digits to fit the box. Open stores the balances first and only then loads the
 * scene. The tests hand the resulting world to AssertOneLineInItsBox, which compares an estimated
 * text width with the label's own rectangle.
 */
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.Economy;

public class CoinBarTests
{
    private static GameWorld Open(string scene, int money, float thriftBox)
    {
        var game = new GameWorld();
        game.World.Prefs.SetInt("Money", money);
        game.World.Prefs.SetFloat("ThriftBox", thriftBox);
        game.World.Prefs.SetInt("Level", 3);
        game.Host.LoadScene(scene);
        game.Host.Frames(2);
        return game;
    }

    private static void AssertOneLineInItsBox(World world, string name, float fullSize)
    {
        var text = world.FindActive(name)!.GetComponent<Text>()!;
        var width = text.GetComponent<RectTransform>()!.Rect.Width;
        Assert.False(text.Wrap);
        // The width is estimated as characters times digit advance times font size, so 2147483647
        // with ten digits needs twice the room of a five-digit figure at the same size. The 0.01
        // absorbs float rounding.
        Assert.True(text.Value.Length * NumberFit.DigitAdvance * text.FontSize <= width + 0.01f,
            $"{name} '{text.Value}' at {text.FontSize} is wider than its {width}");
        Assert.True(text.FontSize <= fullSize);
    }

    [Theory]
    [InlineData("Menu", 40, 12.25f)]
    [InlineData("Menu", 2147483647, 987654.5f)]
    [InlineData("GameWin", 1234567, 4321f)]
    public void The_balances_stay_on_one_line_inside_their_pills(string scene, int money, float thriftBox)
    {
        var game = Open(scene, money, thriftBox);

        AssertOneLineInItsBox(game.World, "Money", 72f);
        AssertOneLineInItsBox(game.World, "ThriftBox", 72f);
    }

    [Theory]
    [InlineData(2147483647, 987654.5f)]
    [InlineData(40, 2.5f)]
    public void The_shops_balances_stay_on_one_line_inside_their_boxes(int money, float thriftBox)
    {
        var game = Open("Menu", money, thriftBox);
        Assert.True(game.Host.Press("Shop"));
        game.Host.Frames(2);

        AssertOneLineInItsBox(game.World, "Coins", 60f);
        AssertOneLineInItsBox(game.World, "Piggy", 60f);
        // Comparing the whole number makes sure the label fits by using a smaller font, not by
        // cutting or abbreviating digits.
        Assert.Equal(money.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Host.Label("Coins"));
    }

    [Fact]
    public void A_short_balance_keeps_the_full_size_and_a_grown_one_shrinks_at_once()
    {
        var game = Open("Menu", 99000, 900000f);
        var money = game.World.FindActive("Money")!.GetComponent<Text>()!;
        Assert.Equal(72f, money.FontSize);

        Assert.True(game.Host.Press("PiggyBank"));
        game.Host.Frame();
        Assert.True(game.Host.Press("PiggyYes"));
        game.Host.Frame();

        // 99000 plus the 900000 from the piggy bank gives 999000, one digit more, and the label
        // has a single frame after PiggyYes in which to shrink.
        Assert.Equal("999000", money.Value);
        Assert.True(money.FontSize < 72f);
        AssertOneLineInItsBox(game.World, "Money", 72f);
    }
}
