/*
 * Checks in window pixels where the level's controls and floor land for a set of window sizes.
 * OnScreen converts a control's rectangle and Floor projects the level's floor through the camera,
 * so both come out in the same unit and can be compared directly. AssertLaidOut does that
 * comparison for the current state of a game and is shared by both tests: one starts the level at
 * a given size, the other resizes the window while a level is running. The window size has to be
 * set and at least one frame run before anything is measured.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.LevelPlay;
using Chalkline.Tests.Game.Ui;

namespace Chalkline.Tests.Game.Scenes;

/// <summary>The level screen at portrait and landscape window sizes: every control inside the window, clear of the others and of the floor.</summary>
public class LevelLandscapeTests
{
    /// <summary>
    /// The first two sizes are portrait and the rest are wider than tall. 1000x900 is the
    /// near-square case: 1000 is less than 1.5 * 900 = 1350, so the floor height check is skipped
    /// for it.
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 540, 960 },
        { 600, 1200 },
        { 1280, 720 },
        { 1920, 1080 },
        { 2560, 1080 },
        { 1000, 900 },
    };

    /// <summary>
    /// Converts two opposite corners and subtracts, so the scale from reference units to pixels is
    /// carried into the width and height as well as the position.
    /// </summary>
    private static RectangleF OnScreen(World world, Component c)
    {
        var rect = c.GetComponent<RectTransform>()!.Rect;
        var topLeft = world.UI.ReferenceToScreen(new Vector2(rect.X, rect.Y));
        var bottomRight = world.UI.ReferenceToScreen(new Vector2(rect.Right, rect.Bottom));
        return new RectangleF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    private readonly record struct RectangleF(float X, float Y, float Width, float Height)
    {
        public float Right => X + Width;
        public float Bottom => Y + Height;
        /// <summary>
        /// Half a pixel of slack keeps edges that merely touch or round differently from counting
        /// as an overlap. With one rectangle spanning 0 to 100, another starting at 99.6 is clear
        /// of it because 99.6 is not below 99.5.
        /// </summary>
        public bool Overlaps(RectangleF o) => X < o.Right - 0.5f && o.X < Right - 0.5f && Y < o.Bottom - 0.5f && o.Y < Bottom - 0.5f;
        public override string ToString() => $"({X:0},{Y:0} {Width:0}x{Height:0})";
    }

    // The floor's outline on the screen, through the level camera.
    private static RectangleF Floor(GameWorld game, int levelNumber)
    {
        // Level numbers start at 1 and catalogue indexes at 0.
        var level = game.Catalog.Definition(levelNumber - 1)!;
        // The four corners lie at height 0, half the floor's size either side of the origin. The
        // result is the upright box around their projections, whatever shape the camera turns the
        // floor into.
        var points = new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) }
            .Select(c => game.Host.FromWorld(new Vector3(c.Item1 * level.FloorWidth / 2, 0, c.Item2 * level.FloorDepth / 2)))
            .ToList();
        var minX = points.Min(static p => p.X);
        var minY = points.Min(static p => p.Y);
        return new RectangleF(minX, minY, points.Max(static p => p.X) - minX, points.Max(static p => p.Y) - minY);
    }

    /// <summary>
    /// Width and height must be the window size the game was last laid out for, since the control
    /// rectangles are compared with them in pixels.
    /// </summary>
    private static void AssertLaidOut(GameWorld game, int width, int height, int levelNumber)
    {
        var world = game.World;
        var controls = world.UI.ReachableControls().ToList();
        // Without a minimum count, the loops below would pass on a screen that had no controls at
        // all.
        Assert.True(controls.Count >= 9, $"{width}x{height}: only {controls.Count} controls");
        var rects = controls.Select(c => (c, OnScreen(world, c))).ToList();
        foreach (var (c, r) in rects)
        {
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= width + 0.5f && r.Bottom <= height + 0.5f, $"{width}x{height}: {c.GameObject.Name} at {r} leaves the window");
        }

        for (var i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 compares each pair once and keeps a control from being compared
            // with itself.
            for (var j = i + 1; j < rects.Count; j++)
            {
                // Pairs that ControlLayout reports as related are exempt from the overlap check.
                if (!ControlLayout.Related(rects[i].c, rects[j].c))
                {
                    Assert.False(rects[i].Item2.Overlaps(rects[j].Item2),
                        $"{width}x{height}: {rects[i].c.GameObject.Name} {rects[i].Item2} overlaps {rects[j].c.GameObject.Name} {rects[j].Item2}");
                }
            }
        }

        var floor = Floor(game, levelNumber);
        foreach (var (c, r) in rects)
        {
            Assert.False(floor.Overlaps(r), $"{width}x{height}: {c.GameObject.Name} {r} lies over the floor {floor}");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_control_of_the_level_is_inside_the_window_and_clear_of_the_others_and_the_floor(int width, int height)
    {
        var game = new GameWorld();
        game.World.ScreenSize = new Vector2(width, height);
        game.StartLevel(7, 1);
        // The level has to run before its rectangles are read, as they are measured from the live
        // layout and camera.
        game.Host.Frames(2);

        AssertLaidOut(game, width, height, 7);

        // Wider than tall, the floor takes the height and the bars stand beside it.
        if (width > height)
        {
            var floor = Floor(game, 7);

            // A near-square window runs out of width between the bars first.
            if (width >= 1.5f * height)
            {
                // At 1280x720, for example, the floor must be at least 0.85 * 720 = 612 pixels
                // tall.
                Assert.True(floor.Height >= 0.85f * height, $"{width}x{height}: the floor is only {floor.Height:0} px tall");
            }

            var menu = OnScreen(game.World, game.World.FindActive("Menu")!.GetComponent<Button>()!);
            var boost = OnScreen(game.World, game.World.FindActive("Acceleration")!.GetComponent<Button>()!);
            Assert.True(menu.Right < floor.X && boost.X > floor.Right, $"{width}x{height}: menu {menu}, booster {boost}, floor {floor}");
        }
    }

    [Fact]
    public void A_window_that_changes_shape_is_laid_out_again_in_the_next_frame_and_the_level_goes_on()
    {
        var game = new GameWorld();
        game.World.ScreenSize = new Vector2(540, 960);
        game.StartLevel(1, 1);
        game.Host.Frames(2);
        // The level's own solution supplies a route that can be drawn to the end, so Ready holds
        // before the first resize and a later loss can only come from resizing.
        var route = game.Catalog.Definition(0)!.Solution!.Route;
        game.DrawRoute(route);
        Assert.True(PathCreator.instance!.Ready);

        // Goes to landscape, back to portrait and to a larger landscape, with a single frame after
        // each change, so a layout that needed two frames to settle would fail.
        foreach (var (w, h) in new[] { (1280, 720), (540, 960), (1920, 1080) })
        {
            game.World.ScreenSize = new Vector2(w, h);
            game.Host.Frame();
            AssertLaidOut(game, w, h, 1);
        }

        // The same route and the same level: a release still sends the first prisoner.
        Assert.True(PathCreator.instance!.Ready);
        Assert.Equal("Game", game.World.Scenes.ActiveName);
        game.World.Input.FeedKey(Chalkline.Engine.InputSystem.Key.Space);
        game.Host.Frame();
        Assert.Equal(1, game.World.FindComponent<PrisonerControl>()!.count);
    }
}
