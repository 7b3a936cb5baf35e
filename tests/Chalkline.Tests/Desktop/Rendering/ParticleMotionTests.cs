/*
 * Checks that a particle's offset, colour and size follow from seed, index and age alone, so a
 * burst can be sampled at any time without stored state. The Sample helper fixes the other
 * arguments, which leaves just those three to vary.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Chalkline.Desktop.Rendering;
using Chalkline.Engine;

namespace Chalkline.Tests.Desktop.Rendering;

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
            // Age 0.8 equals the 0.8 that the helper passes on, and there the fade has reached the
            // end colour's alpha.
            var dead = Sample(7, i, 0.8f);

            Assert.Equal(Vector3.Zero, born.Offset);
            Assert.Equal(Start, born.Color);
            // Only the distance in the x-z plane is compared, so rising or falling does not affect
            // the result.
            Assert.True(new Vector2(later.Offset.X, later.Offset.Z).Length() > new Vector2(early.Offset.X, early.Offset.Z).Length());
            Assert.Equal(End.A, dead.Color.A, 4);
            Assert.True(dead.Size < born.Size);
        }
    }

    private static ParticleSample Sample(int seed, int index, float age) => ParticleMotion.Sample(seed, index, 3f, 0.8f, 0.15f, Start, End, age);
}
