/*
 * Plays input scripts, and a seeded random walk, against the real menu scene and checks which
 * controls a press by name can reach. Run steps a script to its end and hands back the world and
 * the player, so the script tests read the player's FailureMessage afterwards. The walk does
 * without a script player: it asks ScriptReach directly and checks that the list of names, the
 * refusal reason and the host's own press agree.
 */
using Chalkline.Engine.Hosting;

namespace Chalkline.Tests.Game.Menus;

/// <summary>Scripts on the game's own screens press only what a player could, and say why not.</summary>
public class ScriptedPressTests
{
    private static (GameWorld Game, ScriptPlayer Player) Run(string script)
    {
        var game = new GameWorld();
        game.Host.LoadScene("Menu");
        game.Host.Frame();
        var player = new ScriptPlayer(InputScript.Parse(script, "menu.script"));
        // The player acts before the frame that is to see its input. The cap of 3000 frames turns
        // a script that does not end into a failed assertion instead of a hang.
        for (var i = 0; i < 3000 && !player.Finished; i++)
        {
            player.BeforeFrame(game.World);
            game.Host.Frame();
        }

        Assert.True(player.Finished, "the script did not end");
        return (game, player);
    }

    [Fact]
    public void The_menu_under_the_open_shop_cannot_be_pressed()
    {
        var (game, player) = Run("press Shop\nwait 0.3\npress PlayGame\nwait 1\n");

        Assert.StartsWith("menu.script line 3: 'PlayGame' is covered by ", player.FailureMessage, StringComparison.Ordinal);
        Assert.Contains("shown and pressable now: ", player.FailureMessage, StringComparison.Ordinal);
        Assert.Contains("Back", player.FailureMessage, StringComparison.Ordinal);
        Assert.Equal("Menu", game.World.Scenes.ActiveName);
    }

    [Fact]
    public void A_locked_map_cell_is_named_as_shown_but_locked()
    {
        var (_, player) = Run("press LevelMenu\nwait 0.5\npress Cell5\n");

        Assert.StartsWith("menu.script line 3: 'Cell5' is shown but locked or dimmed: it takes no press now; shown and pressable now: ", player.FailureMessage, StringComparison.Ordinal);
        Assert.Contains("Cell1", player.FailureMessage, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_control_a_failed_press_lists_can_be_pressed_by_that_name(int seed)
    {
        // A random walk through the screens, pressing only names from the list: each must be taken.
        var game = new GameWorld();
        game.Host.LoadScene("Menu");
        game.Host.Frames(5);
        var random = new Random(seed);
        for (var step = 0; step < 150; step++)
        {
            var names = ScriptReach.PressableNames(game.World);
            // With nothing to press, ten frames pass and the step is used up, so the walk still
            // ends after 150 steps.
            if (names.Count == 0)
            {
                game.Host.Frames(10);
                continue;
            }

            var name = names[random.Next(names.Count)];
            Assert.True(ScriptReach.WhyNotPressable(game.World, name) is null, $"step {step}: '{name}' was listed but refused: {ScriptReach.WhyNotPressable(game.World, name)}");
            Assert.True(game.Host.Press(name), $"step {step}: '{name}' was listed but did not take the press");
            // Between 1 and 29 frames pass, as the upper bound is exclusive, so presses also land
            // soon after the one before.
            game.Host.Frames(random.Next(1, 30));
        }
    }
}
