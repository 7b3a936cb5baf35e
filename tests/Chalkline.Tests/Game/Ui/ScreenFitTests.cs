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

    // The game's font draws its capitals at this share of a label's size (the fit check measures a
    // size 40 label's capitals at 9.6 px in a 1280x720 window, where a reference unit is 0.375 px).
    private const float LetterShare = 0.64f;
    private const float LeastLetterPixels = 14f;
    private const float LeastDigitPixels = 12f;

    /// <summary>The screens a landscape window shows larger, and the controls pressed to open each.</summary>
    public static TheoryData<string, string[], int, int> LandscapeScreens()
    {
        var data = new TheoryData<string, string[], int, int>();
        var screens = new (string Scene, string[] Steps)[]
        {
            ("Menu", []), ("Menu", ["Settings"]), ("Menu", ["Shop"]), ("Menu", ["Shop", "SkinHeader"]), ("GameWin", []), ("GameOver", []),
            ("Menu", ["LevelMenu"]), ("Menu", ["LevelMenu", "Cell1"]), ("Menu", ["LevelMenu", "ResetProgress"]), ("Menu", ["LevelMenu", "MyLevels"]),
            ("Menu", ["PiggyBank"]), ("GameWin", ["Replay"]), ("Game", []), ("Game", ["Shop"]),
        };
        foreach (var (scene, steps) in screens)
        {
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            {
                data.Add(scene, steps, w, h);
            }
        }

        return data;
    }

    // A badge's count, a price or a coin balance: digits and their signs, which may be drawn a little smaller.
    private static bool IsFigure(string text) => text.All(static ch => char.IsDigit(ch) || " +-×x%.,:/s".Contains(ch, StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(LandscapeScreens))]
    public void Every_label_of_a_landscape_screen_reads_at_least_14_px_tall(string scene, string[] steps, int width, int height)
    {
        var game = KeyboardNavigationTests.Open(scene, steps, new Vector2(width, height));
        var ui = game.World.UI;
        var labels = ui.DrawList.OfType<Text>().Where(static t => t.IsVisible && t.Value.Trim().Length > 0 && t.Color.A > 0).ToList();
        Assert.NotEmpty(labels);
        var small = labels
            .Select(t => (Text: t, Pixels: t.DrawnFontSize * ui.Scale * LetterShare))
            .Where(static p => p.Pixels < (IsFigure(p.Text.Value.Trim()) ? LeastDigitPixels : LeastLetterPixels) - 0.05f)
            .Select(static p => $"{p.Text.GameObject.Name} \"{p.Text.Value}\" {p.Pixels:0.0} px")
            .ToList();
        Assert.True(small.Count == 0, $"{scene} {string.Join("+", steps)} at {width}x{height}: letters under the least size: {string.Join("; ", small)}");
    }
}
