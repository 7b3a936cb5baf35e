using System.Numerics;
using Chalkline.Game.Content;
using Chalkline.Game.Scenes;
using static Chalkline.Tests.Desktop.ColourVision;

namespace Chalkline.Tests.Desktop.Rendering;

/// <summary>
/// A level drawn in the window with <c>--colours safe</c>: the laser beam, the exit, the cell and
/// the floor as the screenshot shows them stay clearly apart (CIEDE2000 ΔE of 20 or more) to
/// typical, protanope and deuteranope eyes. The places to look are projected through the level
/// camera of the same level built headless at the same window size.
/// </summary>
public sealed class SafeColoursScreenshotTests : IClassFixture<SmokeDisplay>, IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly XvfbDisplay display;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("chalkline-colours-");

    public SafeColoursScreenshotTests(SmokeDisplay fixture) => display = fixture.Display;

    public void Dispose() => dir.Delete(recursive: true);

    private (byte R, byte G, byte B) MedianAround(Png image, Vector2 at, int radius)
    {
        var reds = new List<byte>();
        var greens = new List<byte>();
        var blues = new List<byte>();
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                var (r, g, b) = image.Pixel(Math.Clamp((int)at.X + dx, 0, image.Width - 1), Math.Clamp((int)at.Y + dy, 0, image.Height - 1));
                reds.Add(r);
                greens.Add(g);
                blues.Add(b);
            }
        }

        static byte Median(List<byte> v)
        {
            v.Sort();
            return v[v.Count / 2];
        }

        return (Median(reds), Median(greens), Median(blues));
    }

    // The beam is a few pixels wide: its darkest pixel near the projected line is the beam itself.
    private static (byte R, byte G, byte B) Darkest(Png image, Vector2 at, int radius)
    {
        var best = image.Pixel((int)at.X, (int)at.Y);
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                var p = image.Pixel((int)at.X + dx, (int)at.Y + dy);
                if (p.R + p.G + p.B < best.R + best.G + best.B)
                {
                    best = p;
                }
            }
        }

        return best;
    }

    [Theory]
    [InlineData(7)]
    [InlineData(10)]
    public void The_laser_exit_cell_and_floor_stay_apart_to_every_eye_in_the_safe_colours(int levelNumber)
    {
        var png = Path.Combine(dir.FullName, $"level{levelNumber}.png");
        var data = Directory.CreateDirectory(Path.Combine(dir.FullName, $"data{levelNumber}")).FullName;
        var run = ChalklineProcess.Run(dir.FullName, display.Display,
            ["--level", levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), "--colours", "safe", "--size", $"{Width}x{Height}",
                "--screenshot", png, "--frames", "20", "--data-dir", data]);
        Assert.True(run.Code == 0, run.Describe());
        var image = Png.Read(png);

        // The same level headless, for where things are on the screen.
        var game = new Chalkline.Tests.Game.GameWorld();
        game.World.ScreenSize = new Vector2(Width, Height);
        game.StartLevel(levelNumber, 1);
        game.Host.Frame();
        var level = game.Catalog.Definition(levelNumber - 1)!;
        var laser = level.Lasers[0];
        var beamTop = LevelPrefabBuilder.BeamHeights(laser.Beams)[^1];
        var cell = level.Start.Area;
        var exit = level.FinishZones[0].Area;
        Vector2 Screen(FloorPoint p, float height = 0.03f) => game.Host.FromWorld(p.At(height));

        var parts = new (string Name, (byte R, byte G, byte B) Rgb)[]
        {
            ("laser", Darkest(image, Screen(FloorPoint.Lerp(laser.From, laser.To, 0.5f), beamTop), 3)),
            // Beside the arrows, inside the edge.
            ("exit", MedianAround(image, Screen(exit.Center + new FloorPoint(exit.Width * 0.33f, 0)), 2)),
            // Off to the side of the prisoners standing in it.
            ("cell", MedianAround(image, Screen(cell.Center + new FloorPoint(cell.Width * 0.4f, cell.Depth * 0.3f)), 2)),
            // Just in front of the cell, on the way out.
            ("floor", MedianAround(image, Screen(cell.Center + new FloorPoint(0, (cell.Depth / 2) + 0.8f)), 2)),
        };

        foreach (var vision in Enum.GetValues<Vision>())
        {
            for (var i = 0; i < parts.Length; i++)
            {
                for (var j = i + 1; j < parts.Length; j++)
                {
                    var d = DeltaE2000(Lab(Simulate(parts[i].Rgb, vision)), Lab(Simulate(parts[j].Rgb, vision)));
                    Assert.True(d >= Chalkline.Tests.Game.Ui.HazardColoursTests.Clear,
                        $"level {levelNumber}, {vision}: {parts[i].Name} {parts[i].Rgb} and {parts[j].Name} {parts[j].Rgb} only {d:0.0} apart");
                }
            }
        }
    }
}
