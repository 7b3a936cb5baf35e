using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Chalkline.Desktop.Host;
using Chalkline.Desktop.Rendering;
using Chalkline.Engine;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Desktop;

/// <summary>
/// Runs the built program in a real window on the fixture's display and reads back what it drew:
/// the demo, the projection markers, the UI probe, and the steady-frame allocation probe.
/// </summary>
public sealed class SmokeTests : IClassFixture<SmokeDisplay>, IDisposable
{
    private readonly XvfbDisplay display;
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
        // The PLAY GAME button is green, the backdrop beside it dark.
        var play = image.Pixel(110, 577);
        Assert.True(play.G > 150 && play.R < 120, $"PLAY GAME pixel {play}");
        Assert.True(image.Luma(20, 577) < 60, $"backdrop luma {image.Luma(20, 577)}");

        var script = Path.Combine(dir.FullName, "map.script");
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
        var world = new World { ScreenSize = new Vector2(width, height) };
        ProbeScenes.BuildProjection(world);
        var camera = world.MainCamera!;
        foreach (var (name, color, _) in ProbeScenes.Markers)
        {
            var expected = camera.WorldToScreenPoint(world.FindActive(name)!.Transform.Position);
            var (found, x, y) = image.Centroid(color.R > 0.5f, color.G > 0.5f, color.B > 0.5f);
            Assert.True(found > 0, $"{name} not drawn at all");
            Assert.True(
                MathF.Abs(x - expected.X) <= 2f && MathF.Abs(y - expected.Y) <= 2f,
                $"{name} drawn at ({x:0.0}, {y:0.0}), projected to ({expected.X:0.0}, {expected.Y:0.0})");
        }
    }

    [Fact]
    public void Ui_fills_clipping_and_a_held_button_are_drawn_where_the_ui_puts_them()
    {
        var png = Path.Combine(dir.FullName, "ui.png");

        var run = Run("--scene", ProbeScenes.Ui, "--screenshot", png, "--frames", "5", "--data-dir", DataDir());

        Assert.True(run.Code == 0, run.Describe());
        var image = Png.Read(png);
        var ui = new World { ScreenSize = new Vector2(image.Width, image.Height) }.UI;
        var background = SceneRenderer.NoCameraColor;
        (byte, byte, byte) Bg() => (background.R, background.G, background.B);
        (byte R, byte G, byte B) At(UiRect box, float u, float v)
        {
            var p = ui.ReferenceToScreen(new Vector2(box.X + (box.Width * u), box.Y + (box.Height * v)));
            return image.Pixel((int)p.X, (int)p.Y);
        }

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
        Assert.InRange(lit / (double)total, 0.02, 0.5);

        // The empty field shows its grey placeholder and nothing dark; the typed one shows dark text.
        (int Grey, int Dark) Field(UiRect box)
        {
            var a = ui.ReferenceToScreen(new Vector2(box.X, box.Y));
            var b = ui.ReferenceToScreen(new Vector2(box.Right, box.Bottom));
            var grey = image.CountNear((int)a.X, (int)a.Y, (int)b.X, (int)b.Y, (150, 154, 163), 12);
            var (light, all) = image.CountBright((int)a.X, (int)a.Y, (int)b.X, (int)b.Y, 90);
            return (grey, all - light);
        }

        var empty = Field(ProbeScenes.EmptyFieldBox);
        var typed = Field(ProbeScenes.TypedFieldBox);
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
            var data = DataDir();
            var run = Run("--scene", ProbeScenes.SteadyFrames, "--screenshot", Path.Combine(dir.FullName, "steady.png"), "--frames", "200", "--data-dir", data);

            Assert.True(run.Code == 0, run.Describe());
            var line = File.ReadLines(Path.Combine(data, Chalkline.Engine.Platform.FileLog.FileName))
                .FirstOrDefault(l => l.Contains(AllocationProbe.LogPrefix, StringComparison.Ordinal));
            Assert.True(line is not null, run.Describe());
            lines.Add(line);
            if (line.Contains($"{AllocationProbe.LogPrefix}0 bytes", StringComparison.Ordinal))
            {
                return;
            }
        }

        Assert.Fail("steady frames allocated in every run: " + string.Join(" / ", lines));
    }

    [Fact]
    public void With_an_audio_device_the_clips_load_and_the_demo_music_starts()
    {
        // ALSA's null device: a working sound card that plays to nowhere.
        var home = dir.CreateSubdirectory("home").FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        var data = DataDir();

        var run = Run(new Dictionary<string, string> { ["HOME"] = home }, "--scene", "Demo", "--screenshot", Path.Combine(dir.FullName, "audio.png"), "--frames", "20", "--data-dir", data);

        Assert.True(run.Code == 0, run.Describe());
        var log = File.ReadAllText(Path.Combine(data, Chalkline.Engine.Platform.FileLog.FileName));
        Assert.Contains($"audio ready: {Chalkline.Game.Content.SoundSynth.ClipNames.Count} clips", log, StringComparison.Ordinal);
        Assert.Contains("audio closed after 1 sounds were started", log, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_program_says_why_and_exits_with_1()
    {
        var run = Run(noDisplay: true, "--screenshot", Path.Combine(dir.FullName, "none.png"), "--frames", "2", "--data-dir", DataDir());

        Assert.True(run.Code == 1, run.Describe());
        Assert.Contains("no display found", run.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(dir.FullName, "none.png")));
    }

    private static (byte, byte, byte) Shade(byte level, float factor)
    {
        var shaded = (byte)(level * factor);
        return (shaded, shaded, shaded);
    }

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    // A fresh data folder per run, inside this test's folder.
    private string DataDir() => dir.CreateSubdirectory($"data-{Guid.NewGuid():N}").FullName;

    private ProcessRun Run(params string[] args) => Run(false, null, args);

    private ProcessRun Run(bool noDisplay, params string[] args) => Run(noDisplay, null, args);

    private ProcessRun Run(Dictionary<string, string> environment, params string[] args) => Run(false, environment, args);

    private ProcessRun Run(bool noDisplay, Dictionary<string, string>? environment, string[] args) =>
        ChalklineProcess.Run(dir.FullName, noDisplay ? null : display.Display, args, environment);
}

/// <summary>The display fixture with the one constructor xunit needs to make it.</summary>
public sealed class SmokeDisplay : IDisposable
{
    public XvfbDisplay Display { get; } = new();

    public void Dispose() => Display.Dispose();
}

/// <summary>Just enough of PNG to read what the program saves: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class Png
{
    private readonly byte[] rgb;

    private Png(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        this.rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    public static Png Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a];
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(signature), "not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var at = 8;
        while (at + 8 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"PNG colour type {data[9]} is not read here"),
                };
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            at += 12 + length;
        }

        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.CopyTo(inflated);
        }

        return new Png(width, height, Unfilter(inflated.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var current = new byte[stride];
        var previous = new byte[stride];
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, current, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                current[i] = (byte)(current[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                });
            }

            for (var x = 0; x < width; x++)
            {
                rgb[((y * width) + x) * 3] = current[x * channels];
                rgb[(((y * width) + x) * 3) + 1] = current[(x * channels) + 1];
                rgb[(((y * width) + x) * 3) + 2] = current[(x * channels) + 2];
            }

            (previous, current) = (current, previous);
        }

        return rgb;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var i = ((y * Width) + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    public int Luma(int x, int y)
    {
        var (r, g, b) = Pixel(x, y);
        return ((r * 299) + (g * 587) + (b * 114)) / 1000;
    }

    /// <summary>Colours in the picture after dropping the low bits, so a smooth gradient counts as few.</summary>
    public int DistinctColors(int levels)
    {
        var step = 256 / levels;
        var seen = new HashSet<int>();
        for (var i = 0; i < rgb.Length; i += 3)
        {
            seen.Add(((rgb[i] / step) << 16) | ((rgb[i + 1] / step) << 8) | (rgb[i + 2] / step));
        }

        return seen.Count;
    }

    /// <summary>How many pixels are strongly in the wanted channels and out of the others, and their mean pixel centre.</summary>
    public (int Count, float X, float Y) Centroid(bool red, bool green, bool blue)
    {
        var count = 0;
        double sx = 0, sy = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var (r, g, b) = Pixel(x, y);
                if ((r > 128) == red && (g > 128) == green && (b > 128) == blue && (red || green || blue) && Math.Max(r, Math.Max(g, b)) > 128 &&
                    (red || r < 60) && (green || g < 60) && (blue || b < 60))
                {
                    count++;
                    sx += x + 0.5;
                    sy += y + 0.5;
                }
            }
        }

        return count == 0 ? (0, float.NaN, float.NaN) : (count, (float)(sx / count), (float)(sy / count));
    }

    public int CountNear(int x0, int y0, int x1, int y1, (byte R, byte G, byte B) color, int tolerance)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = Pixel(x, y);
                if (Math.Abs(r - color.R) <= tolerance && Math.Abs(g - color.G) <= tolerance && Math.Abs(b - color.B) <= tolerance)
                {
                    count++;
                }
            }
        }

        return count;
    }

    public (int Bright, int Total) CountBright(int x0, int y0, int x1, int y1, int luma)
    {
        var bright = 0;
        var total = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                total++;
                if (Luma(x, y) >= luma)
                {
                    bright++;
                }
            }
        }

        return (bright, total);
    }
}

public class WedgeMeshTests
{
    [Theory]
    [InlineData(15f, 1f, 1f)]
    [InlineData(28f, 1f, 1f)]
    [InlineData(60f, 2f, 1.3f)]
    [InlineData(90f, 1f, 1f)]
    [InlineData(135f, 0.5f, 0.8f)]
    [InlineData(180f, 1.2f, 1f)]
    public void A_wedge_mesh_with_the_colliders_sizes_covers_exactly_the_colliders_shape(float halfAngle, float scaleX, float scaleZ)
    {
        var world = new World();
        var obj = world.CreateObject("Vision");
        obj.Transform.Position = new Vector3(1.5f, 0.2f, -2f);
        obj.Transform.Rotation = MathUtil.FromEuler(0f, 37f, 0f);
        obj.Transform.LocalScale = new Vector3(scaleX, 1.5f, scaleZ);
        var collider = obj.AddComponent<WedgeCollider>();
        collider.Radius = 2.5f;
        collider.HalfAngleDegrees = halfAngle;
        collider.Height = 0.6f;
        collider.Center = new Vector3(0.1f, 0.05f, 0.3f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = MeshShape.Wedge;
        renderer.WedgeHalfAngle = halfAngle;
        renderer.Size = new Vector3(2f * collider.Radius, collider.Height, 2f * collider.Radius);
        renderer.Offset = collider.Center;
        var shape = collider.WorldShape;
        Span<ShapePart> parts = stackalloc ShapePart[ShapeParts.MaxParts];
        Assert.Equal(1, ShapeParts.Build(renderer, parts));
        var toWorld = parts[0].World;
        Assert.Equal(UnitMesh.Wedge, parts[0].Mesh);

        var vertices = WedgeMeshBuilder.TriangleCount(halfAngle) * 3;
        var positions = new float[vertices * 3];
        WedgeMeshBuilder.Build(halfAngle, positions, new float[vertices * 3], new float[vertices * 2]);
        var rimVertices = 0;
        for (var i = 0; i < vertices; i++)
        {
            var local = new Vector3(positions[i * 3], positions[(i * 3) + 1], positions[(i * 3) + 2]);
            Assert.True(Inside(Vector3.Transform(local, toWorld), shape), $"vertex {local} lies outside the collider");
            Assert.False(Inside(Vector3.Transform(local with { Y = local.Y * 1.2f }, toWorld), shape), $"above/below {local} is still inside");
            var flat = new Vector2(local.X, local.Z).Length();
            if (flat > 0.999f)
            {
                rimVertices++;
                Assert.False(Inside(Vector3.Transform(new Vector3(local.X * 1.03f, 0f, local.Z * 1.03f), toWorld), shape), $"past the rim at {local} is still inside");
            }
        }

        Assert.True(rimVertices > 0);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.Zero, toWorld), shape.Center) < 1e-4f, "the apex is not at the collider's centre");
        if (halfAngle < 180f)
        {
            // Just inside and just outside the opening, on both sides.
            foreach (var side in new[] { -1f, 1f })
            {
                var inAngle = (halfAngle - 2f) * MathUtil.Deg2Rad * side;
                var outAngle = (halfAngle + 2f) * MathUtil.Deg2Rad * side;
                Assert.True(Inside(Vector3.Transform(new Vector3(MathF.Sin(inAngle), 0f, MathF.Cos(inAngle)) * 0.8f, toWorld), shape));
                Assert.False(Inside(Vector3.Transform(new Vector3(MathF.Sin(outAngle), 0f, MathF.Cos(outAngle)) * 0.8f, toWorld), shape));
            }
        }
    }

    [Fact]
    public void Each_half_angle_gets_its_own_closed_mesh_and_wide_cones_get_more_steps()
    {
        Assert.True(WedgeMeshBuilder.ArcSegments(120f) > WedgeMeshBuilder.ArcSegments(20f));

        // A whole disc has no flat sides.
        Assert.Equal(4 * WedgeMeshBuilder.ArcSegments(180f), WedgeMeshBuilder.TriangleCount(180f));
        Assert.Equal((4 * WedgeMeshBuilder.ArcSegments(30f)) + 4, WedgeMeshBuilder.TriangleCount(30f));
    }

    private static bool Inside(Vector3 point, in WorldShape shape) => Geometry.Overlaps(WorldShape.Sphere(point, 1e-4f), shape);
}

public class TextLayoutTests
{
    [Theory]
    [InlineData("hello world", 60f, true, "hello|world")]
    [InlineData("hello world", 200f, true, "hello world")]
    [InlineData("hello world", 60f, false, "hello world")]
    [InlineData("abcdefghij", 35f, true, "abc|def|ghi|j")]
    [InlineData("one\ntwo", 1000f, true, "one|two")]
    [InlineData("one\ntwo", 1000f, false, "one|two")]
    [InlineData("a  b", 15f, true, "a|b")]
    [InlineData("go to the exit now", 65f, true, "go to|the|exit|now")]
    [InlineData("Беги к выходу", 75f, true, "Беги к|выходу")]
    [InlineData("", 100f, true, "")]
    public void Lines_break_at_spaces_line_feeds_and_inside_overlong_words(string text, float width, bool wrap, string expected)
    {
        var layout = Layout(text, width, wrap);

        Assert.Equal(expected, string.Join('|', LineTexts(layout)));
        foreach (var line in layout.Lines)
        {
            Assert.True(!wrap || line.Width <= width || line.Count == 1, $"line of width {line.Width} in {width}");
        }
    }

    [Fact]
    public void Line_widths_leave_out_trailing_spaces()
    {
        var layout = Layout("ab   cd", 30f, true);

        Assert.Equal(new[] { 20f, 20f }, layout.Lines.ToArray().Select(l => l.Width));
    }

    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(5, 0, 50f)]
    [InlineData(6, 1, 0f)]
    [InlineData(11, 1, 50f)]
    public void The_caret_is_placed_on_its_line_after_the_glyphs_before_it(int caret, int line, float x)
    {
        var layout = Layout("hello world", 60f, true);

        Assert.Equal((line, x), layout.CaretPosition(caret));
    }

    [Fact]
    public void Codepoints_outside_the_basic_plane_count_once_and_the_caret_follows_the_string_index()
    {
        var text = "Привет \U0001F600";
        var layout = Layout(text, 1000f, true);

        Assert.Equal(8, layout.CodepointCount);
        Assert.Equal(0x1F600, layout.Codepoints[7]);
        Assert.Equal((0, 75f), layout.CaretPosition(text.Length));
        Assert.Equal((0, 65f), layout.CaretPosition(7));
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Center, 30f, 15f)]
    [InlineData(TextAlignment.BottomRight, 60f, 30f)]
    [InlineData(TextAlignment.Top, 30f, 0f)]
    [InlineData(TextAlignment.Left, 0f, 15f)]
    public void Alignment_places_a_line_in_its_box(TextAlignment alignment, float x, float y)
    {
        Assert.Equal(x, TextLayout.AlignX(alignment, 100f, 40f));
        Assert.Equal(y, TextLayout.AlignY(alignment, 50f, 20f));
    }

    private static TextLayout Layout(string text, float width, bool wrap)
    {
        var layout = new TextLayout();
        layout.SetText(text);
        var measure = new FixedMeasure();
        layout.Measure(ref measure);
        layout.BreakLines(width, wrap);
        return layout;
    }

    private static IEnumerable<string> LineTexts(TextLayout layout)
    {
        foreach (var line in layout.Lines.ToArray())
        {
            var sb = new StringBuilder();
            for (var i = line.Start; i < line.Start + line.Count; i++)
            {
                sb.Append(char.ConvertFromUtf32(layout.Codepoints[i]));
            }

            yield return sb.ToString();
        }
    }

    // Every glyph 10 wide, a space 5.
    private struct FixedMeasure : IGlyphMeasure
    {
        public readonly float Advance(int codepoint) => codepoint == ' ' ? 5f : 10f;
    }
}

public class PointerTrackerTests
{
    private static readonly Vector2 Here = new(120, 340);

    [Fact]
    public void A_click_shorter_than_a_frame_still_reaches_the_world_as_a_press_then_a_release()
    {
        var (world, tracker) = Make();

        // The window layer saw the button go down and up between two frames: a release only.
        tracker.Update(world.Input, Here, pressed: false, released: true, held: false);
        world.Step(1f / 60f);
        var began = world.Input.RawPointerBegan;
        world.Step(1f / 60f);

        Assert.True(began);
        Assert.True(world.Input.RawPointerEnded);
        Assert.Equal(Here, world.Input.PointerPosition);
        Assert.False(tracker.IsDown);
    }

    [Fact]
    public void A_press_held_across_frames_and_released_makes_one_press_and_one_release()
    {
        var (world, tracker) = Make();
        var seen = new List<string>();

        var samples = new (Vector2 At, bool Pressed, bool Released, bool Held)[]
        {
            (Here, true, false, true),
            (Here + new Vector2(5, 0), false, false, true),
            (Here + new Vector2(10, 0), false, false, true),
            (Here + new Vector2(10, 0), false, true, false),
            (Here + new Vector2(10, 0), false, false, false),
        };
        foreach (var (at, pressed, released, held) in samples)
        {
            tracker.Update(world.Input, at, pressed, released, held);
            world.Step(1f / 60f);
            seen.Add(world.Input.RawPointerBegan ? "down" : world.Input.RawPointerEnded ? "up" : world.Input.RawPointerHeld ? "held" : "-");
        }

        Assert.Equal(["down", "held", "held", "up", "-"], seen);
    }

    [Theory]
    [InlineData(true, false, "a release the window layer lost")]
    [InlineData(false, true, "a press the window layer lost")]
    public void A_lost_edge_is_made_up_from_the_held_state(bool startDown, bool heldNow, string what)
    {
        var (world, tracker) = Make();
        if (startDown)
        {
            tracker.Update(world.Input, Here, pressed: true, released: false, held: true);
            world.Step(1f / 60f);
        }

        tracker.Update(world.Input, Here, pressed: false, released: false, held: heldNow);
        world.Step(1f / 60f);

        Assert.True(heldNow ? world.Input.RawPointerBegan : world.Input.RawPointerEnded, what);
        Assert.Equal(heldNow, tracker.IsDown);
    }

    [Fact]
    public void Cancel_lets_go_of_a_held_pointer_once()
    {
        var (world, tracker) = Make();
        tracker.Update(world.Input, Here, pressed: true, released: false, held: true);
        world.Step(1f / 60f);

        tracker.Cancel(world.Input);
        tracker.Cancel(world.Input);
        world.Step(1f / 60f);
        var endedOnce = world.Input.RawPointerEnded;
        world.Step(1f / 60f);

        Assert.True(endedOnce);
        Assert.False(world.Input.RawPointerEnded || world.Input.RawPointerBegan);
    }

    private static (World World, PointerTracker Tracker) Make() => (new World(), new PointerTracker());
}

public class FigureAnimationTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.05f, 0f, false)]
    [InlineData(0.5f, 0f, true)]
    [InlineData(0f, 0.02f, true)]
    public void A_figure_walks_while_told_to_or_while_it_moves(float moveSpeed, float stepPerFrame, bool walks)
    {
        var clock = new FigureAnimation();
        var phase = 0f;
        for (var i = 0; i < 30; i++)
        {
            clock.Advance(Frame, 1f, new Vector3(i * stepPerFrame, 0f, 0f), moveSpeed, false, 1f, ref phase);
        }

        Assert.Equal(walks, clock.Walking);
        Assert.Equal(walks, phase > 0.1f);
        Assert.Equal(walks, clock.Amount > 0.9f);
    }

    [Fact]
    public void Playback_speed_zero_freezes_the_figure_mid_stride()
    {
        var clock = new FigureAnimation();
        var phase = 0f;
        for (var i = 0; i < 10; i++)
        {
            clock.Advance(Frame, 1f, Vector3.Zero, 2f, true, 1f, ref phase);
        }

        var frozenPhase = phase;
        var frozenStun = clock.StunTime;
        for (var i = 0; i < 10; i++)
        {
            clock.Advance(Frame, 0f, new Vector3(i, 0f, 0f), 2f, true, 1f, ref phase);
        }

        Assert.True(frozenPhase > 0f);
        Assert.Equal(frozenPhase, phase);
        Assert.Equal(frozenStun, clock.StunTime);
    }

    [Fact]
    public void Double_speed_walks_twice_as_far_through_the_cycle()
    {
        float Run(float speed)
        {
            var clock = new FigureAnimation();
            var phase = 0f;
            for (var i = 0; i < 5; i++)
            {
                clock.Advance(Frame, speed, Vector3.Zero, 1f, false, 1f, ref phase);
            }

            return phase;
        }

        Assert.Equal(2f * Run(1f), Run(2f), 3);
    }

    [Fact]
    public void The_stun_clock_runs_only_while_stunned()
    {
        var clock = new FigureAnimation();
        var phase = 0f;
        for (var i = 0; i < 6; i++)
        {
            clock.Advance(Frame, 1f, Vector3.Zero, 0f, true, 1f, ref phase);
        }

        var stunned = clock.StunTime;
        clock.Advance(Frame, 1f, Vector3.Zero, 0f, false, 1f, ref phase);

        Assert.Equal(6 * Frame, stunned, 4);
        Assert.Equal(0f, clock.StunTime);
        Assert.False(clock.Stunned);
    }
}

public class FigureModelTests
{
    private static FigureLook LookOf(string who) => who == "Guard" ? FigureLooks.Guard : FigureLooks.Prisoner;

    [Theory]
    [InlineData("Prisoner")]
    [InlineData("Guard")]
    public void A_stunned_figure_leans_and_has_stars_circling_over_its_head(string who)
    {
        var kind = LookOf(who);
        var standing = Parts(kind, new FigurePose(0f, 0f, false, 0f));
        var stunned = Parts(kind, new FigurePose(0f, 0f, true, 0.7f));

        Assert.Equal(FigureModel.StunStars * 2, stunned.Count(p => p.Slot == FigureSlot.Gold) - standing.Count(p => p.Slot == FigureSlot.Gold));
        var head = standing.Single(p => p.Slot == FigureSlot.Skin && p.Local.M11 > 0.2f).Local.Translation;
        var leanedHead = stunned.Single(p => p.Slot == FigureSlot.Skin && p.Local.M11 > 0.2f).Local.Translation;
        Assert.True(MathF.Abs(leanedHead.X - head.X) > 0.1f, "the head did not move sideways");
        foreach (var star in stunned.Where(p => p.Slot == FigureSlot.Gold && p.Local.Translation.Y > FigureModel.HeadHeight))
        {
            Assert.True(star.Local.Translation.Y > leanedHead.Y - 0.1f);
        }
    }

    [Fact]
    public void Walking_swings_the_feet_opposite_ways_and_standing_keeps_them_together()
    {
        static (float Left, float Right) Feet(float amount)
        {
            var shoes = Parts(FigureLooks.Prisoner, new FigurePose(MathF.PI / 2f, amount, false, 0f))
                .Where(p => p.Slot == FigureSlot.Dark && p.Mesh == UnitMesh.Cube && p.Local.Translation.Y < 0.1f)
                .OrderBy(p => p.Local.Translation.X)
                .ToArray();
            Assert.Equal(2, shoes.Length);
            return (shoes[0].Local.Translation.Z, shoes[1].Local.Translation.Z);
        }

        var (left, right) = Feet(1f);
        var (standLeft, standRight) = Feet(0f);

        Assert.True(left * right < 0f, $"feet at z {left} and {right}");
        Assert.Equal(standLeft, standRight, 4);
    }

    [Theory]
    [InlineData("Prisoner")]
    [InlineData("Guard")]
    public void Figures_look_along_their_forward_axis(string who)
    {
        var eyes = Parts(LookOf(who), new FigurePose(0f, 0f, false, 0f)).Where(p => p.Slot == FigureSlot.Dark && p.Mesh == UnitMesh.Sphere).ToArray();

        Assert.Equal(2, eyes.Length);
        Assert.All(eyes, e => Assert.True(e.Local.Translation.Z > 0.08f && e.Local.Translation.Y > FigureModel.HeadHeight - 0.05f));
    }

    [Theory]
    [InlineData(false, false, FigureHeadwear.Hair, false, 0, 0, 1)]
    [InlineData(true, false, FigureHeadwear.Hair, false, 2, 0, 1)]
    [InlineData(false, true, FigureHeadwear.Cap, true, 0, 1, 0)]
    public void A_figure_is_built_from_its_look(bool stripes, bool detailLegs, FigureHeadwear headwear, bool badge, int stripeBands, int badges, int hairParts)
    {
        var look = new FigureLook { Stripes = stripes, DetailLegs = detailLegs, Headwear = headwear, Badge = badge };

        var parts = Parts(look, new FigurePose(0f, 0f, false, 0f));

        var bodyBands = parts.Where(p => p.Mesh == UnitMesh.Cylinder && p.Local.M22 < 0.1f && p.Local.Translation.Y is > 0.39f and < 0.8f);
        Assert.Equal(stripeBands, bodyBands.Count(p => p.Slot == FigureSlot.Detail));
        Assert.Equal(badges, parts.Count(p => p.Slot == FigureSlot.Gold));
        Assert.Equal(hairParts, parts.Count(p => p.Slot == FigureSlot.Hair));
        Assert.Equal(headwear == FigureHeadwear.Cap, parts.Any(p => p.Slot == FigureSlot.Detail && p.Local.Translation.Y > FigureModel.HeadHeight));
        Assert.Equal(detailLegs ? 6 : 0, parts.Count(p => p.Slot == FigureSlot.Detail && p.Local.Translation.Y < FigureModel.HipHeight));
    }

    [Fact]
    public void Parts_without_a_material_take_the_looks_colours()
    {
        var look = FigureLooks.Guard;

        Assert.Equal(look.Body, Chalkline.Desktop.Rendering.SceneRenderer.FixedColor(look, FigureSlot.Body));
        Assert.Equal(look.Detail, Chalkline.Desktop.Rendering.SceneRenderer.FixedColor(look, FigureSlot.Detail));
        Assert.Equal(FigureLooks.Prisoner.Hair, Chalkline.Desktop.Rendering.SceneRenderer.FixedColor(FigureLooks.Prisoner, FigureSlot.Hair));
    }

    private static FigurePart[] Parts(FigureLook kind, FigurePose pose)
    {
        var parts = new FigurePart[FigureModel.MaxParts];
        var count = FigureModel.Build(kind, pose, parts);
        Assert.True(count < FigureModel.MaxParts, "the part list is full: parts may be missing");
        return parts[..count];
    }
}

public class ParticleMotionTests
{
    private static readonly Color Start = new(1f, 0.8f, 0.2f, 1f);
    private static readonly Color End = new(1f, 0.2f, 0.1f, 0f);

    [Fact]
    public void A_burst_is_the_same_for_the_same_seed_and_differs_for_another()
    {
        var a = Sample(7, 3, 0.4f);
        var again = Sample(7, 3, 0.4f);
        var other = Sample(8, 3, 0.4f);

        Assert.Equal(a, again);
        Assert.NotEqual(a.Offset, other.Offset);
    }

    [Fact]
    public void Particles_fly_outwards_and_fade_from_the_start_colour_to_the_end_colour()
    {
        for (var i = 0; i < 24; i++)
        {
            var born = Sample(7, i, 0f);
            var early = Sample(7, i, 0.1f);
            var later = Sample(7, i, 0.3f);
            var dead = Sample(7, i, 0.8f);

            Assert.Equal(Vector3.Zero, born.Offset);
            Assert.Equal(Start, born.Color);
            Assert.True(new Vector2(later.Offset.X, later.Offset.Z).Length() > new Vector2(early.Offset.X, early.Offset.Z).Length());
            Assert.Equal(End.A, dead.Color.A, 4);
            Assert.True(dead.Size < born.Size);
        }
    }

    private static ParticleSample Sample(int seed, int index, float age) => ParticleMotion.Sample(seed, index, 3f, 0.8f, 0.15f, Start, End, age);
}
