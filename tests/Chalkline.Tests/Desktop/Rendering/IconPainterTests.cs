/*
 * Checks the icon painter's list of names, its answers for known and unknown names, and its darker
 * shade, using only calls that need no open window. The list is compared both with a hand-kept one
 * and with the icons the shipped boosters ask for, so a new icon has to be entered here as well as
 * in the painter.
 */
using Chalkline.Desktop.Rendering;
using Chalkline.Game.Content;
using Raylib_cs;

namespace Chalkline.Tests.Desktop.Rendering;

// Drawing itself needs a window; these cover what can be checked without one.
public class IconPainterTests
{
    [Fact]
    public void Every_icon_the_game_asks_for_is_listed_once()
    {
        string[] wanted =
        [
            "coin", "magnet", "lightning", "eye", "chip", "stun", "lock", "star", "gear", "speaker",
            "music", "back", "cart", "piggy", "play", "hint", "gift", "hand", "check",
            "people", "megaphone", "chat", "slash", "globe", "pen", "info",
            "star-outline", "ring", "prisoner", "piggy-1", "piggy-2", "piggy-3",
        ];

        // Both sides are sorted, so the order of listing is free, but a missing, extra or repeated
        // name makes the sequences differ.
        Assert.Equal(wanted.Order(StringComparer.Ordinal), IconPainter.Names.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_booster_of_the_catalog_has_its_icon_painted()
    {
        Assert.All(GameCatalog.Shipped.Boosters, static b => Assert.Contains(b.Icon, IconPainter.Names));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Coin")]
    [InlineData("trophy")]
    [InlineData("coin ")]
    public void An_unknown_name_is_refused_before_anything_is_drawn(string name)
    {
        // With no window open, any draw call would crash the test host instead of returning.
        Assert.False(IconPainter.Draw(name, new Rectangle(0, 0, 64, 64), Color.White));
    }

    [Theory]
    [InlineData(0f, 64f)]
    [InlineData(64f, 0f)]
    [InlineData(-5f, 64f)]
    public void An_empty_rectangle_draws_nothing_but_still_knows_the_name(float width, float height)
    {
        // The result reports whether the name is known, not whether anything was painted, so a
        // zero or negative side still gives true for "coin".
        Assert.True(IconPainter.Draw("coin", new Rectangle(10, 10, width, height), Color.White));
        Assert.False(IconPainter.Draw("nothing", new Rectangle(10, 10, width, height), Color.White));
    }

    [Fact]
    public void The_detail_shade_is_darker_and_keeps_the_opacity()
    {
        var dark = IconPainter.Darker(new Color(250, 200, 100, 180));

        // Each colour channel drops to 60%: 250 to 150, 200 to 120 and 100 to 60, while alpha
        // stays 180.
        Assert.Equal(new Color(150, 120, 60, 180), dark);
    }
}
