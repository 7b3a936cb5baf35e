/*
 * Steps FigureAnimation by hand, sixty frames to the second, and checks its clocks without drawing
 * anything. Advance moves the walk and stun clocks, with the walk phase kept by the caller and
 * passed by reference; AdvanceLook moves the drawn heading and the cheer. Both take a playback
 * speed, and zero has to hold everything where it is.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Chalkline.Desktop.Rendering;

namespace Chalkline.Tests.Desktop.Rendering;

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
        // Either source is enough to walk: 0.02 units a frame is 1.2 a second, with a move speed
        // of zero. A move speed of 0.05 still counts as standing.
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
            // The position jumps a whole unit each frame and the figure is still told to walk and
            // be stunned, so only the zero speed can hold the clocks.
            clock.Advance(Frame, 0f, new Vector3(i, 0f, 0f), 2f, true, 1f, ref phase);
        }

        Assert.True(frozenPhase > 0f);
        Assert.Equal(frozenPhase, phase);
        Assert.Equal(frozenStun, clock.StunTime);
    }

    [Fact]
    public void Double_speed_walks_twice_as_far_through_the_cycle()
    {
        // Each run starts with a fresh clock and phase, so the two distances differ by the speed
        // alone.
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
        // One frame without the stun sets the clock back to zero rather than pausing it.
        clock.Advance(Frame, 1f, Vector3.Zero, 0f, false, 1f, ref phase);

        Assert.Equal(6 * Frame, stunned, 4);
        Assert.Equal(0f, clock.StunTime);
        Assert.False(clock.Stunned);
    }

    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(170f, -170f)]
    [InlineData(-170f, 170f)]
    public void The_drawn_heading_swivels_the_short_way_to_the_objects_and_settles_there(float fromDegrees, float toDegrees)
    {
        const float deg = MathF.PI / 180f;
        var clock = new FigureAnimation();
        clock.AdvanceLook(Frame, 1f, false, fromDegrees * deg);
        clock.AdvanceLook(Frame, 1f, false, toDegrees * deg);
        // From 170 to -170 degrees the plain difference is -340, which wraps to 20: the figure
        // turns on through 180 instead of going back.
        var shortWay = FigureAnimation.WrapAngle((toDegrees - fromDegrees) * deg);
        var firstStep = FigureAnimation.WrapAngle(clock.Yaw - (fromDegrees * deg));

        // A positive product means the step goes the short way; the second half rules out arriving
        // at once or overshooting.
        Assert.True(firstStep * shortWay > 0f && MathF.Abs(firstStep) < MathF.Abs(shortWay), $"first step {firstStep / deg} degrees of {shortWay / deg}");
        for (var i = 0; i < 60; i++)
        {
            clock.AdvanceLook(Frame, 1f, false, toDegrees * deg);
        }

        // The difference is wrapped because 190 and -170 degrees are the same heading.
        Assert.Equal(0f, FigureAnimation.WrapAngle(clock.Yaw - (toDegrees * deg)), 2);
    }

    [Fact]
    public void A_cheer_eases_in_while_cheering_and_out_after_and_a_frozen_figure_holds_it()
    {
        var clock = new FigureAnimation();
        for (var i = 0; i < 30; i++)
        {
            clock.AdvanceLook(Frame, 1f, true, 0f);
        }

        var full = clock.Cheer;
        // Cheering is already off here, so the cheer would ease out if time passed; at speed zero
        // it must keep its value.
        clock.AdvanceLook(Frame, 0f, false, 0f);
        var frozen = clock.Cheer;
        for (var i = 0; i < 30; i++)
        {
            clock.AdvanceLook(Frame, 1f, false, 0f);
        }

        Assert.True(full > 0.95f, $"cheer {full}");
        Assert.Equal(full, frozen);
        Assert.True(clock.Cheer < 0.05f, $"cheer {clock.Cheer}");
    }
}
