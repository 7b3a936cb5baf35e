/*
 * Starts the program as a child process for each check and judges it by its exit code, its
 * screenshot, its log or its error text. Some tests compare pixels with fixed colours or with
 * positions from a world built here by the same ProbeScenes code. Others run the program twice,
 * the second time with one drawing shortcut switched off through an environment variable, and
 * compare the two pictures. The private Run overloads lead to ChalklineProcess, and DataDir gives
 * a run its own data folder.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Chalkline.Desktop.Host;
using Chalkline.Desktop.Rendering;
using Chalkline.Engine;
using Chalkline.Engine.UI;

namespace Chalkline.Tests.Desktop;

/// <summary>
/// Runs the built program in a real window on the fixture's display and reads back what it drew:
/// the demo, the projection markers, the UI probe, and the steady-frame allocation probe.
/// </summary>
public sealed class SmokeTests : IClassFixture<SmokeDisplay>, IDisposable
{
    /// <summary>
    /// Owned by the fixture, which the tests of this class share, so it is not disposed here.
    /// </summary>
    private readonly XvfbDisplay display;
    /// <summary>
    /// xunit makes a new instance for each test case, so fixed names such as kept.png cannot clash
    /// between cases.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("chalkline-smoke-");

    public SmokeTests(SmokeDisplay fixture) => display = fixture.Display;

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void The_demo_screenshot_has_the_window_size_and_shows_a_picture()
    {
        var png = Path.Combine(dir.FullName, "demo.png");

        var run = Run("--scene", "Demo", "--screenshot", png, "--frames", "30", "--data-dir", DataDir());

        Assert.True(run.Code == 0, run.Describe());
        var image = Png.Read(png);
        // No size is passed, so this also pins the default window size.
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.DistinctColors(64) >= 32, $"the picture has only {image.DistinctColors(64)} colours\n{run.Describe()}");

        // The title bar is a dark panel at the top; the floor in the middle is pale.
        Assert.True(image.Luma(270, 40) < 80, $"title bar luma {image.Luma(270, 40)}");
        Assert.True(image.Luma(150, 600) > 170, $"floor luma {image.Luma(150, 600)}");
    }

    [Fact]
    public void The_menu_and_its_level_map_are_drawn()
    {
        var menu = Path.Combine(dir.FullName, "menu.png");
        var run = Run("--scene", "Menu", "--screenshot", menu, "--frames", "10", "--data-dir", DataDir());
        Assert.True(run.Code == 0, run.Describe());
        var image = Png.Read(menu);
        Assert.True(image.DistinctColors(64) >= 16, $"the menu has only {image.DistinctColors(64)} colours\n{run.Describe()}");
        // The Play button is green, the backdrop beside it dark.
        var play = image.Pixel(110, 577);
        Assert.True(play.G > 150 && play.R < 120, $"Play pixel {play}");
        Assert.True(image.Luma(20, 577) < 60, $"backdrop luma {image.Luma(20, 577)}");

        var script = Path.Combine(dir.FullName, "map.script");
        // The map is reached by pressing the menu's button from a script, which takes the place of
        // the scene and frame count used above.
        File.WriteAllText(script, "press LevelMenu\nwait 0.1\n");
        var map = Path.Combine(dir.FullName, "map.png");
        run = Run("--script", script, "--screenshot", map, "--data-dir", DataDir());
        Assert.True(run.Code == 0, run.Describe());
        image = Png.Read(map);
        // Cell 1 is open (blue), cell 6 under it locked (dark cover).
        var open = image.Pixel(40, 158);
        Assert.True(open.B > 150 && open.R < 120, $"open cell pixel {open}");
        Assert.True(image.Luma(40, 274) < 70, $"locked cell luma {image.Luma(40, 274)}");
    }

    /// <summary>
    /// The second size is wider than it is tall, so a mix-up of width and height, or a fixed aspect
    /// ratio, would show.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    public void Markers_are_drawn_where_the_camera_projects_them(int width, int height)
    {
        var png = Path.Combine(dir.FullName, "markers.png");

        var run = Run("--scene", ProbeScenes.Projection, "--size", $"{width}x{height}", "--screenshot", png, "--frames", "3", "--data-dir", DataDir());

        Assert.True(run.Code == 0, run.Describe());
        var image = Png.Read(png);
        Assert.Equal((width, height), (image.Width, image.Height));
        // The same scene is built in the test process at the same size. Its camera gives the
        // expected points, and the child process supplies only the picture.
        var world = new World { ScreenSize = new Vector2(width, height) };
        ProbeScenes.BuildProjection(world);
        var camera = world.MainCamera!;
        foreach (var (name, color, _) in ProbeScenes.Markers)
        {
            var expected = camera.WorldToScreenPoint(world.FindActive(name)!.Transform.Position);
            // A marker is looked up by which of its channels exceed one half, so markers have to
            // differ in that pattern to be told apart.
            var (found, x, y) = image.Centroid(color.R > 0.5f, color.G > 0.5f, color.B > 0.5f);
            Assert.True(found > 0, $"{name} not drawn at all");
            // The centre of the drawn pixels may lie up to two pixels from the projected point on
            // each axis.
            Assert.True(
                MathF.Abs(x - expected.X) <= 2f && MathF.Abs(y - expected.Y) <= 2f,
                $"{name} drawn at ({x:0.0}, {y:0.0}), projected to ({expected.X:0.0}, {expected.Y:0.0})");
        }
    }

    /// <summary>
    /// The second value is either a list of arguments or, after "script:", the text of a script to
    /// run.
    /// </summary>
    [Theory]
    [InlineData("ui probe", "--scene " + ProbeScenes.Ui + " --frames 5")]
    [InlineData("settings opened over the menu", "script:expect-scene Menu\nwait 0.3\npress Settings\nwait 0.3\n")]
    [InlineData("level map scrolled", "script:expect-scene Menu\nwait 0.3\npress LevelMenu\nwait 0.2\nwheel 540 1000 -2\nwait 0.3\n")]
    [InlineData("level map, its next ring breathing (patched over the picture)", "script:expect-scene Menu\nwait 0.3\npress LevelMenu\nwait 1\n")]
    public void The_ui_kept_as_a_picture_gives_the_pixels_drawing_it_in_place_gives(string what, string how)
    {
        string[] Args(string name)
        {
            var png = Path.Combine(dir.FullName, name);
            if (!how.StartsWith("script:", StringComparison.Ordinal))
            {
                // Split at each space, so a value in this form cannot contain one.
                return [.. how.Split(' '), "--screenshot", png, "--data-dir", DataDir()];
            }

            var script = Path.Combine(dir.FullName, "compare.script");
            // Both runs of a case write the same text here, so they follow the same steps.
            File.WriteAllText(script, how["script:".Length..]);
            return ["--script", script, "--screenshot", png, "--data-dir", DataDir()];
        }

        // The first run keeps the UI as a picture; the second draws it in place, because the
        // variable turns the layer off for that process alone.
        var kept = Run(Args("kept.png"));
        var inPlace = Run(new Dictionary<string, string> { [Chalkline.Desktop.Modes.LaunchContext.UiLayerVariable] = "off" }, Args("in-place.png"));

        Assert.True(kept.Code == 0, kept.Describe());
        Assert.True(inPlace.Code == 0, inPlace.Describe());
        // One step of rounding where see-through colour is stored premultiplied.
        var (off, example) = PixelsApart(Png.Read(Path.Combine(dir.FullName, "kept.png")), Png.Read(Path.Combine(dir.FullName, "in-place.png")), 2);
        Assert.True(off == 0, $"{what}: {off} pixels differ, {example}");
    }

    [Theory]
    [InlineData("the shop over level 10", "press Shop\nwait 0.5\n")]
    [InlineData("the shop's characters over level 10", "press Shop\nwait 0.5\npress SkinHeader\nwait 0.3\n")]
    [InlineData("level 10 playing on after the shop", "press Shop\nwait 0.5\npress Back\nwait 0.5\n")]
    public void A_still_scene_laid_from_its_kept_picture_gives_the_pixels_drawing_it_gives(string what, string steps)
    {
        var script = Path.Combine(dir.FullName, "paused.script");
        // The steps begin only after the game scene is confirmed, since they press buttons that
        // belong to it.
        File.WriteAllText(script, "expect-scene Game\n" + steps);
        string[] Args(string name) => ["--level", "10", "--script", script, "--screenshot", Path.Combine(dir.FullName, name), "--data-dir", DataDir()];

        var kept = Run(Args("kept.png"));
        var drawn = Run(new Dictionary<string, string> { [Chalkline.Desktop.Modes.LaunchContext.ScenePictureVariable] = "off" }, Args("drawn.png"));

        Assert.True(kept.Code == 0, kept.Describe());
        Assert.True(drawn.Code == 0, drawn.Describe());
        // No tolerance here, unlike the UI comparison: laying the kept scene must give back the
        // very same pixels.
        var (off, example) = PixelsApart(Png.Read(Path.Combine(dir.FullName, "kept.png")), Png.Read(Path.Combine(dir.FullName, "drawn.png")), 0);
        Assert.True(off == 0, $"{what}: {off} pixels differ, {example}");
    }

    /// <summary>
    /// The last value names the switch that the second run turns off, so a row tests either merging
    /// or instancing, never both at once.
    /// </summary>
    [Theory]
    [InlineData("level 10, still meshes merged", "10", Chalkline.Desktop.Modes.LaunchContext.MergeStillVariable)]
    [InlineData("level 34, its props merged", "34", Chalkline.Desktop.Modes.LaunchContext.MergeStillVariable)]
    [InlineData("level 10, runs drawn instanced", "10", Chalkline.Desktop.Modes.LaunchContext.InstancingVariable)]
    [InlineData("level 34, runs drawn instanced", "34", Chalkline.Desktop.Modes.LaunchContext.InstancingVariable)]
    public void Meshes_drawn_together_give_the_pixels_drawing_each_alone_gives(string what, string level, string aloneVariable)
    {
        // A script makes the run repeatable: the props' colours are drawn from the seeded source.
        var script = Path.Combine(dir.FullName, "still.script");
        File.WriteAllText(script, "expect-scene Game\nwait 0.5\n");
        string[] Args(string name) => ["--level", level, "--script", script, "--screenshot", Path.Combine(dir.FullName, name), "--data-dir", DataDir()];

        var merged = Run(Args("merged.png"));
        var alone = Run(new Dictionary<string, string> { [aloneVariable] = "off" }, Args("alone.png"));

        Assert.True(merged.Code == 0, merged.Describe());
        Assert.True(alone.Code == 0, alone.Describe());
        var a = Png.Read(Path.Combine(dir.FullName, "merged.png"));
        var b = Png.Read(Path.Combine(dir.FullName, "alone.png"));
        // Pixels more than 2 steps apart in some channel, and among them those more than 48 apart.
        // The first finds widespread small differences, the second a few gross ones.
        var off = 0;
        var far = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                off += Near(a.Pixel(x, y), b.Pixel(x, y), 2) ? 0 : 1;
                far += Near(a.Pixel(x, y), b.Pixel(x, y), 48) ? 0 : 1;
            }
        }

        // Vertices placed on the CPU instead of in the shader round a hair differently: a few edge
        // pixels may change by a step or swap with their neighbour, never a surface.
        Assert.True(off <= a.Width * a.Height / 2000, $"{what}: {off} pixels differ by more than two steps");
        // Both limits scale with the picture. At 540 by 960, which is 518400 pixels, they allow
        // 259 pixels over two steps and 51 over 48 steps.
        Assert.True(far <= a.Width * a.Height / 10000, $"{what}: {far} pixels differ by more than 48 steps");
    }

    [Fact]
    public void A_still_mesh_or_a_still_scene_kept_as_a_picture_that_changes_after_all_is_drawn_as_it_is_now()
    {
        // Each change comes after the scene stood still for a few frames, so it was being laid from
        // its kept picture: a picture between each two changes, and one after the last.
        string Frames(float from, float to) => ((int)MathF.Round((from + to) * 30f)).ToString(CultureInfo.InvariantCulture);
        // Frames takes the midpoint of two change times at 60 frames a second, so (from + to) / 2
        // * 60 becomes (from + to) * 30. Times of 0.4 and 0.6 give 30 frames. The order of the
        // shots matters, as they are unpacked by position below.
        var shots = new[]
        {
            ("between.png", Frames(StillChanges.TintAfter, StillChanges.GrowAfter)),
            ("after.png", Frames(StillChanges.GrowAfter, StillChanges.ShadeAfter)),
            ("shaded.png", Frames(StillChanges.ShadeAfter, StillChanges.BrightenAfter)),
            ("brightened.png", "60"),
        };
        var pictures = new Png[shots.Length];
        for (var i = 0; i < shots.Length; i++)
        {
            // Each picture comes from a run of its own that starts from the beginning and stops at
            // a later frame.
            var path = Path.Combine(dir.FullName, shots[i].Item1);
            var run = Run("--scene", ProbeScenes.Still, "--screenshot", path, "--frames", shots[i].Item2, "--data-dir", DataDir());
            Assert.True(run.Code == 0, run.Describe());
            pictures[i] = Png.Read(path);
        }

        // Named by the changes already made: the tint, then the growth, then the background, then
        // the light.
        var (earlier, image, shaded, brightened) = (pictures[0], pictures[1], pictures[2], pictures[3]);
        var world = new World { ScreenSize = new Vector2(image.Width, image.Height) };
        // Built only for its camera, which turns the scene's points into pixels; the changes are
        // not played here.
        ProbeScenes.BuildStill(world);
        var camera = world.MainCamera!;
        (byte R, byte G, byte B) At(Png picture, Vector3 point)
        {
            var p = camera.WorldToScreenPoint(point);
            return picture.Pixel((int)p.X, (int)p.Y);
        }

        var black = ((byte)0, (byte)0, (byte)0);
        var white = ((byte)255, (byte)255, (byte)255);
        var cyan = ((byte)0, (byte)255, (byte)255);
        var blue = ((byte)0, (byte)0, (byte)255);
        // A point four fifths of the way along the line, which the line covers only after it has
        // grown.
        var lineEnd = Vector3.Lerp(ProbeScenes.StillLineFrom, ProbeScenes.StillLineTo, 0.8f);
        // After the growth, red shows at the place it moved to and the black background where it
        // came from. Black also shows at the green mesh's place, so nothing of the old picture may
        // linger there.
        Assert.Equal(((byte)255, (byte)0, (byte)0), At(image, ProbeScenes.StillRedTo));
        Assert.Equal(black, At(image, ProbeScenes.StillRedFrom));
        Assert.Equal(black, At(image, ProbeScenes.StillGreenAt));
        Assert.Equal(white, At(image, ProbeScenes.StillBlueAt));
        Assert.Equal(((byte)255, (byte)255, (byte)0), At(image, ProbeScenes.StillYellowAt));
        Assert.Equal(cyan, At(image, ProbeScenes.StillTintedAt));
        Assert.Equal(white, At(image, lineEnd));

        // Between the tint and the growth only the first may show: the tinted mesh is already
        // cyan, while the line does not yet reach the sampled point.
        Assert.Equal(cyan, At(earlier, ProbeScenes.StillTintedAt));
        Assert.Equal(black, At(earlier, lineEnd));

        // The background alone, then the light alone.
        Assert.Equal(blue, At(shaded, ProbeScenes.StillGreenAt));
        // Changing the background must leave the lit box as it was, so a difference in the next
        // picture is the light's doing.
        Assert.Equal(At(image, ProbeScenes.StillLitAt), At(shaded, ProbeScenes.StillLitAt));
        Assert.Equal(blue, At(brightened, ProbeScenes.StillGreenAt));
        var dim = At(shaded, ProbeScenes.StillLitAt);
        var bright = At(brightened, ProbeScenes.StillLitAt);
        // The rise must exceed 40 steps in both red and green, well beyond rounding. A scene still
        // laid from its old picture would read the same as before.
        Assert.True(bright.R > dim.R + 40 && bright.G > dim.G + 40, $"the lit box read {dim} before the light rose and {bright} after");
    }

    [Fact]
    public void Ui_fills_clipping_and_a_held_button_are_drawn_where_the_ui_puts_them()
    {
        var png = Path.Combine(dir.FullName, "ui.png");

        var run = Run("--scene", ProbeScenes.Ui, "--screenshot", png, "--frames", "5", "--data-dir", DataDir());

        Assert.True(run.Code == 0, run.Describe());
        var image = Png.Read(png);
        // An empty world of the picture's size, used only to turn UI reference coordinates into
        // pixels.
        var ui = new World { ScreenSize = new Vector2(image.Width, image.Height) }.UI;
        var background = SceneRenderer.NoCameraColor;
        (byte, byte, byte) Bg() => (background.R, background.G, background.B);
        (byte R, byte G, byte B) At(UiRect box, float u, float v)
        {
            // U and V are fractions of the box from its top left corner. They may leave the box: a
            // V of 1.5 is half a box height below it, where scrolled content must be cut off.
            var p = ui.ReferenceToScreen(new Vector2(box.X + (box.Width * u), box.Y + (box.Height * v)));
            return image.Pixel((int)p.X, (int)p.Y);
        }

        // Each fill is sampled on both sides of its edge, so a fill that covers all or nothing
        // fails too. The radial one may show only in its top right quarter.
        var cases = new (string What, UiRect Box, float U, float V, (byte, byte, byte) Expected)[]
        {
            ("horizontal fill, left part", ProbeScenes.HorizontalFillBox, 0.25f, 0.5f, (255, 0, 0)),
            ("horizontal fill, right part", ProbeScenes.HorizontalFillBox, 0.75f, 0.5f, Bg()),
            ("vertical fill, bottom part", ProbeScenes.VerticalFillBox, 0.5f, 0.75f, (0, 255, 0)),
            ("vertical fill, top part", ProbeScenes.VerticalFillBox, 0.5f, 0.25f, Bg()),
            ("radial quarter, top right", ProbeScenes.RadialFillBox, 0.7f, 0.3f, (0, 0, 255)),
            ("radial quarter, bottom right", ProbeScenes.RadialFillBox, 0.7f, 0.7f, Bg()),
            ("radial quarter, top left", ProbeScenes.RadialFillBox, 0.3f, 0.3f, Bg()),
            ("scrolled content inside its area", ProbeScenes.ScrollBox, 0.5f, 0.5f, (255, 255, 255)),
            ("scrolled content below its area", ProbeScenes.ScrollBox, 0.5f, 1.5f, Bg()),
            ("held button, darkened", ProbeScenes.ButtonBox, 0.5f, 0.5f, Shade(200, UiRenderer.PressedShade)),
        };
        // Collects every mismatch before failing, so one run reports all wrong cases together.
        var wrong = new StringBuilder();
        foreach (var (what, box, u, v, expected) in cases)
        {
            var actual = At(box, u, v);
            if (!Near(actual, expected, 3))
            {
                wrong.AppendLine(CultureInfo.InvariantCulture, $"{what}: {actual} instead of {expected}");
            }
        }

        Assert.True(wrong.Length == 0, wrong.ToString());

        // The label puts some light pixels in its box, far from all of them.
        var label = ProbeScenes.LabelBox;
        var topLeft = ui.ReferenceToScreen(new Vector2(label.X, label.Y));
        var bottomRight = ui.ReferenceToScreen(new Vector2(label.Right, label.Bottom));
        var (lit, total) = image.CountBright((int)topLeft.X, (int)topLeft.Y, (int)bottomRight.X, (int)bottomRight.Y, 160);
        // Under 2 percent bright means the text is missing, over half means a filled block in its
        // place.
        Assert.InRange(lit / (double)total, 0.02, 0.5);

        // The empty field shows its grey placeholder and nothing dark; the typed one shows dark text.
        (int Grey, int Dark) Field(UiRect box)
        {
            // Grey counts pixels within 12 steps of the placeholder's colour. Dark is what remains
            // after taking away the pixels that count as bright at 90.
            var a = ui.ReferenceToScreen(new Vector2(box.X, box.Y));
            var b = ui.ReferenceToScreen(new Vector2(box.Right, box.Bottom));
            var grey = image.CountNear((int)a.X, (int)a.Y, (int)b.X, (int)b.Y, (150, 154, 163), 12);
            var (light, all) = image.CountBright((int)a.X, (int)a.Y, (int)b.X, (int)b.Y, 90);
            return (grey, all - light);
        }

        var empty = Field(ProbeScenes.EmptyFieldBox);
        var typed = Field(ProbeScenes.TypedFieldBox);
        // Dark must be exactly zero, so the empty field's own edge and background have to stay
        // above that brightness as well.
        Assert.True(empty.Grey > 30 && empty.Dark == 0, $"empty field: {empty}");
        Assert.True(typed.Dark > 30, $"typed field: {typed}");
    }

    [Fact]
    public void Steady_demo_frames_allocate_nothing()
    {
        // An allocation in every frame shows in every run; a one-off event of a busy machine may
        // land in one run, so a second run is allowed before it counts as a fault.
        var lines = new List<string>();
        for (var attempt = 0; attempt < 2; attempt++)
        {
            // A new folder for each attempt, so the log read below holds only the lines of this
            // run.
            var data = DataDir();
            var run = Run("--scene", ProbeScenes.SteadyFrames, "--screenshot", Path.Combine(dir.FullName, "steady.png"), "--frames", "200", "--data-dir", data);

            Assert.True(run.Code == 0, run.Describe());
            var line = File.ReadLines(Path.Combine(data, Chalkline.Engine.Platform.FileLog.FileName))
                .FirstOrDefault(l => l.Contains(AllocationProbe.LogPrefix, StringComparison.Ordinal));
            Assert.True(line is not null, run.Describe());
            lines.Add(line);
            // The prefix directly before the digit matters: "0 bytes" alone would also match "10
            // bytes".
            if (line.Contains($"{AllocationProbe.LogPrefix}0 bytes", StringComparison.Ordinal))
            {
                return;
            }
        }

        // Reached only when both attempts reported something other than zero; both lines are shown
        // for comparison.
        Assert.Fail("steady frames allocated in every run: " + string.Join(" / ", lines));
    }

    [Fact]
    public void With_an_audio_device_the_clips_load_and_the_demo_music_starts()
    {
        // ALSA's null device: a working sound card that plays to nowhere.
        var home = dir.CreateSubdirectory("home").FullName;
        // ALSA reads this file from the home folder, so HOME is pointed at a temporary one and the
        // user's own sound settings stay out of the test.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        var data = DataDir();

        var run = Run(new Dictionary<string, string> { ["HOME"] = home }, "--scene", "Demo", "--screenshot", Path.Combine(dir.FullName, "audio.png"), "--frames", "20", "--data-dir", data);

        Assert.True(run.Code == 0, run.Describe());
        var log = File.ReadAllText(Path.Combine(data, Chalkline.Engine.Platform.FileLog.FileName));
        // The count comes from the clip list itself, so adding a clip needs no change here.
        Assert.Contains($"audio ready: {Chalkline.Game.Content.SoundSynth.ClipNames.Count} clips", log, StringComparison.Ordinal);
        // Written when the audio closes, which the log can be relied on to hold because the run
        // has ended. Just one start is expected, so any further sound in these 20 frames fails the
        // test.
        Assert.Contains("audio closed after 1 sounds were started", log, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_program_says_why_and_exits_with_1()
    {
        // The named argument picks the overload that passes no display name to the process.
        var run = Run(noDisplay: true, "--screenshot", Path.Combine(dir.FullName, "none.png"), "--frames", "2", "--data-dir", DataDir());

        Assert.True(run.Code == 1, run.Describe());
        Assert.Contains("no display found", run.Error, StringComparison.Ordinal);
        // A failed start must not leave a picture behind that could be taken for a result.
        Assert.False(File.Exists(Path.Combine(dir.FullName, "none.png")));
    }

    /// <summary>
    /// The cast drops the fraction: level 200 at a factor of 0.666 is 133.2 and becomes 133.
    /// </summary>
    private static (byte, byte, byte) Shade(byte level, float factor)
    {
        var shaded = (byte)(level * factor);
        return (shaded, shaded, shaded);
    }

    // How many pixels of two pictures of one size are more than the tolerance apart, and the first of them.
    private static (int Count, string First) PixelsApart(Png a, Png b, int tolerance)
    {
        var off = 0;
        var first = "";
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (!Near(a.Pixel(x, y), b.Pixel(x, y), tolerance))
                {
                    // The count goes up at every differing pixel, but the text is built only while
                    // it was still zero, so the first one in reading order is kept.
                    first = off++ == 0 ? $"first at ({x}, {y}): {a.Pixel(x, y)} against {b.Pixel(x, y)}" : first;
                }
            }
        }

        return (off, first);
    }

    /// <summary>
    /// Each channel is held to the tolerance by itself, not their sum: (10, 10, 10) and (12, 12,
    /// 12) are near at 2. Bytes are subtracted as int, so the difference cannot wrap round.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    // A fresh data folder per run, inside this test's folder.
    private string DataDir() => dir.CreateSubdirectory($"data-{Guid.NewGuid():N}").FullName;

    private ProcessRun Run(params string[] args) => Run(false, null, args);

    private ProcessRun Run(bool noDisplay, params string[] args) => Run(noDisplay, null, args);

    private ProcessRun Run(Dictionary<string, string> environment, params string[] args) => Run(false, environment, args);

    /// <summary>
    /// The other overloads end here. Asking for no display turns the display name into null instead
    /// of the fixture's.
    /// </summary>
    private ProcessRun Run(bool noDisplay, Dictionary<string, string>? environment, string[] args) =>
        ChalklineProcess.Run(dir.FullName, noDisplay ? null : display.Display, args, environment);
}
