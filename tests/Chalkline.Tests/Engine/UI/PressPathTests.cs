/*
 * Checks how a headless host finds a control or a label from a slash-separated path of object
 * names. Cards builds two parents with equally named children, a Buy button with a Select button
 * nested in it, and each button's listener adds its own path to a shared list. The tests press or
 * read by path and compare that list, so it shows both which control was hit and that a refused
 * press ran nothing. The last test drives the same scene from an input script while game time is
 * stopped.
 */
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.UI;
using Chalkline.Tests.Engine.Core;

namespace Chalkline.Tests.Engine.UI;

public class PressPathTests
{
    private static (HeadlessHost Host, List<string> Pressed) Cards()
    {
        var pressed = new List<string>();
        var host = TestWorld.WithScene(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            foreach (var card in new[] { "Tobin", "Krystal" })
            {
                var cardObject = w.CreateObject(card, canvas.Transform);
                cardObject.AddComponent<RectTransform>().SetRect(0, 0, 100, 100);
                var buy = w.CreateObject("Buy", cardObject.Transform);
                buy.AddComponent<RectTransform>().SetRect(0, 0, 50, 50);
                buy.AddComponent<Button>().AddListener(() => pressed.Add(card + "/Buy"));
                var select = w.CreateObject("Select", buy.Transform);
                select.AddComponent<RectTransform>().SetRect(0, 0, 50, 50);
                select.AddComponent<Button>().AddListener(() => pressed.Add(card + "/Select"));
                select.AddComponent<Text>().Value = card + " select";
                // Tobin's Select stays hidden, so "Tobin/Select" must find nothing although the
                // object exists.
                select.SetActive(card == "Krystal");
            }
        });
        host.Frame();
        return (host, pressed);
    }

    /// <summary>
    /// A bare "Buy" goes to Tobin, the card created first. "Krystal/Select" leaves out the Buy
    /// between them, so a path may skip levels, while an empty last part matches nothing.
    /// </summary>
    [Theory]
    [InlineData("Krystal/Buy", true, "Krystal/Buy")]
    [InlineData("Tobin/Buy", true, "Tobin/Buy")]
    [InlineData("Buy", true, "Tobin/Buy")]
    [InlineData("Krystal/Select", true, "Krystal/Select")]
    [InlineData("Krystal/Buy/Select", true, "Krystal/Select")]
    [InlineData("Tobin/Select", false, null)]
    [InlineData("Lucy/Buy", false, null)]
    [InlineData("Krystal/", false, null)]
    public void A_parent_path_picks_the_shown_control_under_that_parent(string path, bool done, string? expected)
    {
        var (host, pressed) = Cards();
        Assert.Equal(done, host.Press(path));
        Assert.Equal(expected is null ? [] : [expected], pressed);
    }

    [Fact]
    public void A_label_is_read_by_its_path_too()
    {
        var (host, _) = Cards();
        Assert.Equal("Krystal select", host.Label("Krystal/Select"));
        Assert.Null(host.Label("Tobin/Select"));
    }

    [Fact]
    public void A_scripts_wait_goes_on_while_game_time_stands_still()
    {
        var (host, pressed) = Cards();
        host.World.Time.TimeScale = 0f;
        var before = host.World.Time.TotalTime;
        var player = new ScriptPlayer(InputScript.Parse("wait 0.5\npress Krystal/Buy\n", "test.script"));
        // The cap of 60 frames makes a script that never ends fail on Finished below instead of
        // hanging the run.
        for (var i = 0; i < 60 && !player.Finished; i++)
        {
            player.BeforeFrame(host.World);
            host.Frame();
        }

        Assert.True(player.Finished);
        Assert.False(player.Failed);
        Assert.Equal(["Krystal/Buy"], pressed);
        Assert.Equal(before, host.World.Time.TotalTime);
        // The wait has to run on the unscaled clock, which passes 0.5 here while TotalTime has not
        // moved.
        Assert.InRange(host.World.Time.UnscaledTime, 0.5, 0.6);
    }
}
