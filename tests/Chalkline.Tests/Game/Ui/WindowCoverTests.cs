using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Platform;
using Chalkline.Tests.Engine.Core;

namespace Chalkline.Tests.Game.Ui;

/// <summary>Backdrops, shades and the advertisement cover the whole window, whatever its shape, not only the reference space.</summary>
public class WindowCoverTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(540, 1200)]
    public void The_advertisement_covers_the_whole_window_and_takes_a_press_beside_the_reference_space(int width, int height)
    {
        var pressed = 0;
        var host = TestWorld.WithScene(w =>
        {
            // A control of the screen under it, right at the window's edge.
            var canvas = Chalkline.Game.Ui.UiKit.Canvas(w, "Canvas");
            var edge = w.CreateObject("Edge", canvas.Transform);
            var visible = Chalkline.Game.Ui.ScreenLayout.Visible(new Vector2(width, height));
            edge.AddComponent<RectTransform>().SetRect(visible.X + 4, visible.Y + 4, 60, 60);
            edge.AddComponent<Image>();
            edge.AddComponent<Button>().AddListener(() => pressed++);
        });
        host.World.ScreenSize = new Vector2(width, height);
        host.Frame();

        AdOverlay.Open(host.World, "unit", rewarded: true, earned: null, closed: null);
        host.Frame();

        var shade = host.World.FindActive("AdShade")!.GetComponent<RectTransform>()!;
        Assert.Equal(host.World.UI.VisibleReference, shade.CoverRect);
        host.Tap(new Vector2(20, 20));
        Assert.Equal(0, pressed);
    }
}
