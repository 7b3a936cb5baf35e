/*
 * Checks that a booster's owned count fits on one line of its badge, by starting a level with that
 * count in the store and measuring the label on the booster bar.
 */
using Chalkline.Engine.UI;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.Boosting;

public class BoosterBarTests
{
    [Theory]
    [InlineData("Magnet", 12, false)]
    [InlineData("Stun", 1000, true)]
    [InlineData("Hack", 2147483647, true)]
    public void A_booster_count_stays_on_one_line_in_its_badge(string booster, int owned, bool smaller)
    {
        var game = new GameWorld();
        game.World.Prefs.SetInt(booster, owned);
        game.StartLevel(1, 1);
        game.Host.Frames(3);

        var count = game.World.FindActive(booster)!.Transform.Find("Badge")!.Find("Count")!.GameObject.GetComponent<Text>()!;
        var width = count.GetComponent<RectTransform>()!.Rect.Width;
        Assert.Equal(owned.ToString(System.Globalization.CultureInfo.InvariantCulture), count.Value);
        Assert.False(count.Wrap);
        // Digits times advance times font size estimates the text width: ten digits must shrink
        // below 40 to fit, two need not.
        Assert.True(count.Value.Length * NumberFit.DigitAdvance * count.FontSize <= width + 0.01f);
        Assert.Equal(smaller, count.FontSize < 40f);
    }
}
