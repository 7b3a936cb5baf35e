/*
 * Measures how far apart the laser, exit, cell and floor colours of a palette look under simulated
 * colour vision. Closest turns the four colours into bytes, passes each pair through Simulate, Lab
 * and DeltaE2000, and returns the least distant pair, which the two palette tests hold against
 * Clear. The last two theories check DeltaE2000 and Simulate themselves, because the palette
 * results rest on them.
 */
using Chalkline.Engine;
using Chalkline.Game.Content;
using Chalkline.Game.Scenes;
using Chalkline.Game.Ui;
using Chalkline.Tests.Desktop;
using static Chalkline.Tests.Desktop.ColourVision;

namespace Chalkline.Tests.Game.Ui;

/// <summary>The laser, the exit, the cell and every room's floor, told apart under red–green colour blindness.</summary>
public class HazardColoursTests
{
    /// <summary>
    /// Both palette tests share this CIEDE2000 limit: the safe colours must reach it on each floor,
    /// while the normal ones must fall below it on at least one, so moving it can break either.
    /// </summary>
    public const double Clear = 20;

    /// <summary>
    /// Channels run from 0 to 1, so 0.5 becomes 127.5 and rounds to 128. Alpha is dropped, which is
    /// why a see-through colour goes through Over first.
    /// </summary>
    private static (byte, byte, byte) Bytes(Color c) => ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    // A see-through colour as it shows over the floor.
    private static (byte, byte, byte) Over(Color top, Color floor) =>
        Bytes(new Color((top.R * top.A) + (floor.R * (1 - top.A)), (top.G * top.A) + (floor.G * (1 - top.A)), (top.B * top.A) + (floor.B * (1 - top.A))));

    /// <summary>
    /// Themes that share a floor colour are measured once.
    /// </summary>
    private static IEnumerable<Color> Floors() => Enum.GetValues<LevelTheme>().Select(static t => LevelPrefabBuilder.RoomOf(t).Floor).Distinct();

    private static (string Pair, double DeltaE) Closest(HazardColours colours, Color floor, Vision vision)
    {
        var parts = new (string Name, (byte, byte, byte) Rgb)[]
        {
            ("laser", Bytes(colours.LaserBeam)),
            ("exit", Over(colours.FinishZone, floor)),
            ("cell", Bytes(colours.CellFloor)),
            ("floor", Bytes(floor)),
        };
        // Starting at the largest double lets the first pair measured replace the empty name.
        var closest = ("", double.MaxValue);
        for (var i = 0; i < parts.Length; i++)
        {
            // Starting after i compares each pair once and no colour with itself: four parts give
            // six pairs.
            for (var j = i + 1; j < parts.Length; j++)
            {
                var d = DeltaE2000(Lab(Simulate(parts[i].Rgb, vision)), Lab(Simulate(parts[j].Rgb, vision)));
                if (d < closest.Item2)
                {
                    closest = ($"{parts[i].Name}/{parts[j].Name}", d);
                }
            }
        }

        return closest;
    }

    [Theory]
    [InlineData(Vision.Typical)]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    public void In_the_safe_colours_every_pair_is_clearly_apart_on_every_floor(Vision vision)
    {
        foreach (var floor in Floors())
        {
            var (pair, deltaE) = Closest(HazardColours.Safe, floor, vision);
            Assert.True(deltaE >= Clear, $"{vision}: {pair} only {deltaE:0.0} apart on floor {floor}");
        }
    }

    [Fact]
    public void The_normal_colours_are_what_the_safe_ones_mend_a_deuteranope_loses_the_exit_on_the_floor()
    {
        var worst = Floors().Select(f => Closest(HazardColours.Normal, f, Vision.Deuteranopia)).MinBy(static c => c.DeltaE);
        Assert.True(worst.DeltaE < Clear, $"{worst.Pair} {worst.DeltaE:0.0}");
    }

    [Theory]
    // Published CIEDE2000 test pairs (Sharma, Wu and Dalal 2005).
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 3.1571, -77.2803, 50, 0, -82.7485, 2.8615)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    public void The_colour_difference_matches_the_published_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected) =>
        Assert.Equal(expected, DeltaE2000((l1, a1, b1), (l2, a2, b2)), 4);

    [Theory]
    // Red and green, far apart to most eyes, come close for both kinds of red–green blindness.
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    public void The_simulation_brings_red_and_green_together(Vision vision)
    {
        var red = ((byte)200, (byte)60, (byte)40);
        var green = ((byte)90, (byte)150, (byte)40);
        // The typical view takes the same route through Simulate and Lab, so the two distances
        // differ only by the vision simulated.
        var typical = DeltaE2000(Lab(Simulate(red, Vision.Typical)), Lab(Simulate(green, Vision.Typical)));
        var seen = DeltaE2000(Lab(Simulate(red, vision)), Lab(Simulate(green, vision)));
        Assert.True(seen < typical / 2, $"typical {typical:0.0}, {vision} {seen:0.0}");
    }
}
