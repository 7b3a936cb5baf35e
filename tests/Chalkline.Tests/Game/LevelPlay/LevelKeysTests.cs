/*
 * Drives a running fixture level by keyboard and checks what each key did through the number of
 * prisoners sent, the stored booster counts and the active scene. Each test starts the level,
 * draws the route and then presses keys one frame at a time. The route comes first because Space
 * sends nobody without it.
 */
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.InputSystem;
using Chalkline.Game.Economy;
using Chalkline.Game.LevelPlay;
using Keys = Chalkline.Engine.InputSystem.Key;

namespace Chalkline.Tests.Game.LevelPlay;

/// <summary>The level's own keys: Space, the booster digits, R, Escape, and what a panel over the level stops.</summary>
public class LevelKeysTests
{
    /// <summary>
    /// Setting the key is not enough: the game handles it in the frame that follows.
    /// </summary>
    private static void Press(HeadlessHost host, Key key)
    {
        host.Key(key);
        host.Frame();
    }

    /// <summary>
    /// The component is looked up on every call, so after a reload the count comes from the new
    /// scene's object.
    /// </summary>
    private static int Released(HeadlessHost host) => host.World.FindComponent<PrisonerControl>()!.count;

    [Fact]
    public void Space_sends_the_next_prisoner_once_the_route_is_drawn_and_never_while_the_shop_is_open()
    {
        var host = new FixtureLevel().Start(difficulty: "3");

        Press(host, Keys.Space);
        Assert.Equal(0, Released(host));

        host.DrawStraightRoute();
        Press(host, Keys.Space);
        Assert.Equal(1, Released(host));

        Assert.True(host.Press("Shop"));
        host.Frame();
        Press(host, Keys.Space);
        Assert.Equal(1, Released(host));

        // Escape closes the shop first, and leaves the level where it was.
        Press(host, Keys.Escape);
        Assert.Null(host.World.FindActive(ShopPanel.WindowName));
        Assert.Equal("Game", host.ActiveScene);
        // The count goes from 1 to 2, so the Space pressed while the shop was open was dropped and
        // not saved up.
        Press(host, Keys.Space);
        Assert.Equal(2, Released(host));
    }

    [Theory]
    [InlineData(Keys.Digit1, "Acceleration")]
    [InlineData(Keys.Digit2, "Magnet")]
    [InlineData(Keys.Digit3, "Invisibility")]
    public void A_digit_starts_the_booster_in_that_place_of_the_bar(Key key, string booster)
    {
        // Two of each booster are stored before the scene loads. Using one leaves 1, and the loop
        // at the end catches a digit that also spends another booster.
        var host = new FixtureLevel().Start(difficulty: "1", beforeLoad: w =>
        {
            foreach (var name in new[] { "Acceleration", "Magnet", "Invisibility" })
            {
                w.Prefs.SetInt(name, 2);
            }
        });
        host.DrawStraightRoute();
        Press(host, Keys.Space);
        host.Advance(0.2f);

        Press(host, key);
        host.Frame();

        Assert.Equal(1, host.World.Prefs.GetInt(booster));
        foreach (var other in new[] { "Acceleration", "Magnet", "Invisibility" }.Where(n => n != booster))
        {
            Assert.Equal(2, host.World.Prefs.GetInt(other));
        }
    }

    [Fact]
    public void Hack_from_its_digit_waits_for_a_click_on_its_target_and_Space_sends_nobody_meanwhile()
    {
        // The laser gives Hack a target. No click on it ever follows, so the booster is still
        // waiting when Space is pressed and the count must stay at 1.
        var host = new FixtureLevel().WithLaser(5f).Start(difficulty: "3", beforeLoad: w => w.Prefs.SetInt("Hack", 1));
        host.DrawStraightRoute();
        Press(host, Keys.Space);
        host.Advance(0.1f);

        Press(host, Keys.Digit4);
        host.Frame();
        Press(host, Keys.Space);
        Assert.Equal(1, Released(host));
    }

    [Theory]
    [InlineData(Keys.R, "Game")]
    [InlineData(Keys.Escape, "Menu")]
    public void R_retries_and_Escape_goes_to_the_menu(Key key, string scene)
    {
        var host = new FixtureLevel().Start(difficulty: "1");
        host.DrawStraightRoute();
        Press(host, Keys.Space);
        Assert.Equal(1, Released(host));

        Press(host, key);
        // The scene change need not be finished in the frame that handled the key, so two more are
        // run before checking.
        host.Frames(2);

        Assert.Equal(scene, host.ActiveScene);
        // "Game" was the active scene before R as well, so only the count falling back to 0 proves
        // that the level was loaded afresh.
        if (scene == "Game")
        {
            Assert.Equal(0, Released(host));
        }
    }
}
