/*
 * Opens each screen at one window size, changes the size and compares what is laid out. Picture
 * turns the current draw list into a dictionary keyed by place in the tree, which lets two
 * separate worlds be compared element by element. The other tests read the rectangles and zoom of
 * named elements directly. A frame has to run after each change of ScreenSize before the layout is
 * read.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Ui;
using Chalkline.Tests.Game.Ui;

namespace Chalkline.Tests.Game.Scenes;

/// <summary>
/// The menu, reward and game-over screens, the shop and the settings in a landscape window: shown
/// larger, two-part screens side by side, and exactly as built again once the window is portrait.
/// </summary>
public class ScreenLandscapeTests
{
    private static readonly Vector2 Portrait = new(540, 960);

    /// <summary>
    /// Each row is a scene and the steps taken in it, in order. An empty list means the screen as
    /// it first opens.
    /// </summary>
    public static TheoryData<string, string[]> Screens => new()
    {
        { "Menu", [] },
        { "Menu", ["Settings"] },
        { "Menu", ["Shop"] },
        { "Menu", ["Shop", "SkinHeader"] },
        { "GameWin", [] },
        { "GameOver", [] },
    };

    // Every element's rectangle and every label's drawn size, by its place in the tree.
    private static Dictionary<string, (UiRect Rect, float Drawn)> Picture(World world)
    {
        var picture = new Dictionary<string, (UiRect, float)>();
        foreach (var c in world.UI.DrawList)
        {
            if (c.GetComponent<RectTransform>() is { } rt)
            {
                var path = string.Join("/", Ancestry(c.Transform)) + ":" + c.GetType().Name;
                // The component's type is part of the key because one object can draw several
                // components. TryAdd keeps the first entry if a key repeats. Anything that is not
                // a label gets a drawn size of 0.
                picture.TryAdd(path, (rt.Rect, c is Text t ? t.DrawnFontSize : 0f));
            }
        }

        return picture;
    }

    /// <summary>
    /// Builds the path from the root down. The sibling index separates children of the same name,
    /// giving keys such as A#0/B#1, and a root without a parent gets 0.
    /// </summary>
    private static IEnumerable<string> Ancestry(Transform t)
    {
        var names = new List<string>();
        for (var p = t; p is not null; p = p.Parent)
        {
            names.Add(p.GameObject.Name + "#" + (p.Parent?.Children.ToList().IndexOf(p) ?? 0));
        }

        names.Reverse();
        return names;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Turned_portrait_after_landscape_a_screen_is_exactly_as_built_for_portrait(string scene, string[] steps)
    {
        // Another world made current retires this one, so its picture is taken first.
        var expected = Picture(KeyboardNavigationTests.Open(scene, steps, Portrait).World);
        var turned = KeyboardNavigationTests.Open(scene, steps, new Vector2(1280, 720));

        // Passes through a second landscape shape first, so that leftovers from two different
        // layouts would show up in portrait.
        turned.World.ScreenSize = new Vector2(2560, 1080);
        turned.Host.Frame();
        turned.World.ScreenSize = Portrait;
        turned.Host.Frame();

        var actual = Picture(turned.World);
        // An empty expected picture would let the loop below pass without comparing anything.
        Assert.NotEmpty(expected);
        foreach (var (path, shown) in expected)
        {
            Assert.True(actual.TryGetValue(path, out var now), $"{path} is missing after the turn");
            // Rectangle and font size are compared exactly, with no tolerance, so even a small
            // rounding left over from the turn fails.
            Assert.True(shown == now, $"{scene} {string.Join("+", steps)}: {path} is {now} after the turn, built {shown}");
        }
    }

    [Theory]
    // scene, the upper part's element, the lower part's element
    [InlineData("Menu", "LevelCard", "PlayGame")]
    [InlineData("GameWin", "Title", "Continue")]
    [InlineData("GameOver", "Title", "Retry")]
    public void A_two_part_screen_sets_its_parts_side_by_side_larger_than_in_portrait(string scene, string upper, string lower)
    {
        foreach (var size in new[] { new Vector2(1280, 720), new Vector2(1920, 1080), new Vector2(2560, 1080) })
        {
            var game = KeyboardNavigationTests.Open(scene, [], size);
            // The visible area is in reference units, as the element rectangles are, so its centre
            // can be compared with them directly.
            var window = game.World.UI.VisibleReference;
            var left = game.World.FindActive(upper)!.GetComponent<RectTransform>()!;
            var right = game.World.FindActive(lower)!.GetComponent<RectTransform>()!;

            Assert.True(left.Rect.Right <= window.Center.X && right.Rect.X >= window.Center.X, $"{scene} at {size}: {upper} {left.Rect} and {lower} {right.Rect} are not either side of the middle");
            Assert.True(left.Magnification > 1.2f && right.Magnification > 1.2f, $"{scene} at {size}: shown at {left.Magnification} and {right.Magnification}");
        }
    }

    [Fact]
    public void A_window_resized_with_the_shop_open_lays_it_out_again_and_keeps_its_page_and_list()
    {
        var game = KeyboardNavigationTests.Open("Menu", ["Shop", "SkinHeader"], new Vector2(1280, 720));
        var card = game.World.FindActive("ShopCard")!.GetComponent<RectTransform>()!;
        // Single also proves that only one list is active, so the offset set next belongs to the
        // page that is open.
        var list = game.World.UI.DrawList.OfType<ScrollRect>().Single(static s => s.GameObject.ActiveInHierarchy);
        // A scroll position other than the start acts as a marker: a list that was rebuilt or
        // reset would lose it.
        list.ScrollOffset = 300f;
        Assert.Equal(LandscapePlacer.ReadableZoom, card.Zoom);
        var landscape = card.Rect;

        game.World.ScreenSize = new Vector2(1920, 1080);
        game.Host.Frame();
        // 1280x720 and 1920x1080 are both 16:9, so the card's rectangle in reference units must
        // not change at all.
        Assert.Equal(landscape, card.Rect);

        game.World.ScreenSize = Portrait;
        game.Host.Frame();

        Assert.Equal(1f, card.Zoom);
        Assert.True(game.World.FindActive("ShopWindow") is not null, "the shop closed");
        Assert.True(list.GameObject.ActiveInHierarchy, "the characters' page was left");
        Assert.Equal(300f, list.ScrollOffset);
        var window = game.World.UI.VisibleReference;
        Assert.True(card.Rect.X >= window.X && card.Rect.Right <= window.Right && card.Rect.Bottom <= window.Bottom);
    }
}
