using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.UI;

namespace Chalkline.Tests.Game.Ui;

/// <summary>Every screen and panel at portrait and landscape window sizes: each control in view lies inside the window and clear of the others.</summary>
public class ScreenFitTests
{
    public static TheoryData<string, string[], int, int> ScreensAtSizes()
    {
        var data = new TheoryData<string, string[], int, int>();
        foreach (var row in KeyboardNavigationTests.Screens)
        {
            var scene = (string)row[0];
            var steps = (string[])row[1];
            foreach (var (w, h) in new[] { (540, 960), (1280, 720), (1920, 1080), (2560, 1080) })
            {
                data.Add(scene, steps, w, h);
            }
        }

        return data;
    }

    // Scroll content out of its area's view is not on the screen until it is scrolled in.
    private static bool InView(Component c, UiRect rect)
    {
        var scroll = c.Transform.Parent?.GameObject.GetComponentInParent<ScrollRect>();
        var view = scroll?.GetComponent<RectTransform>()?.Rect;
        return view is not { } v || (rect.Y >= v.Y - 0.5f && rect.Bottom <= v.Bottom + 0.5f);
    }

    [Theory]
    [MemberData(nameof(ScreensAtSizes))]
    public void Each_control_in_view_is_inside_the_window_and_clear_of_the_others(string scene, string[] steps, int width, int height)
    {
        var game = KeyboardNavigationTests.Open(scene, steps, new Vector2(width, height));
        var ui = game.World.UI;
        var shown = ui.ReachableControls()
            .Select(c => (Control: c, Rect: c.GetComponent<RectTransform>()!.Rect))
            .Where(static p => InView(p.Control, p.Rect))
            .ToList();
        Assert.NotEmpty(shown);
        var window = ui.VisibleReference;
        foreach (var (c, r) in shown)
        {
            Assert.True(r.X >= window.X - 0.5f && r.Y >= window.Y - 0.5f && r.Right <= window.Right + 0.5f && r.Bottom <= window.Bottom + 0.5f,
                $"{scene} {string.Join("+", steps)} at {width}x{height}: {c.GameObject.Name} {r} leaves the window {window}");
        }

        for (var i = 0; i < shown.Count; i++)
        {
            for (var j = i + 1; j < shown.Count; j++)
            {
                var (a, b) = (shown[i], shown[j]);
                var overlap = a.Rect.X < b.Rect.Right - 0.5f && b.Rect.X < a.Rect.Right - 0.5f && a.Rect.Y < b.Rect.Bottom - 0.5f && b.Rect.Y < a.Rect.Bottom - 0.5f;
                Assert.False(overlap && !ControlLayout.Related(a.Control, b.Control),
                    $"{scene} {string.Join("+", steps)} at {width}x{height}: {a.Control.GameObject.Name} {a.Rect} overlaps {b.Control.GameObject.Name} {b.Rect}");
            }
        }
    }
}
