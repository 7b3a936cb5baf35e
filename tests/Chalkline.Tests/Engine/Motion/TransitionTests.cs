/*
 * These tests check RotationTransition and MovementTransition, which carry an object between two
 * ends and back, one sweep per Period. Camera and Slider each build a headless scene around one
 * such component, let the test change its settings in a callback, and return the host with the
 * component. The test then runs the host for a number of seconds and reads the transform, so
 * expected values follow from elapsed time alone. Pausing is tried through the component and
 * through its CurrentStep, which have to act on the same state.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Motion;
using static Chalkline.Tests.Engine.Motion.MotionFixtures;

namespace Chalkline.Tests.Engine.Motion;

public class TransitionTests
{
    /// <summary>
    /// The sweep covers 90° in 2 s, so a linear one turns 45° a second. A frame of 0.125 s has an
    /// exact binary value and divides the times used here evenly: 0.5 s is 4 frames and 2 s is 16,
    /// so no rounding builds up.
    /// </summary>
    private static (HeadlessHost Host, RotationTransition Sweep) Camera(Action<RotationTransition> setUp)
    {
        RotationTransition? sweep = null;
        var host = TestWorld.WithScene(w =>
        {
            sweep = w.CreateObject("Detector").AddComponent<RotationTransition>();
            sweep.FromAngle = 0f;
            sweep.ToAngle = 90f;
            sweep.Period = 2f;
            // Runs after the defaults above, so a test's own settings win over them.
            setUp(sweep);
        }, frameTime: 0.125f);
        // The callback fills the captured local, so the null-forgiving mark holds only because
        // WithScene runs it before returning.
        return (host, sweep!);
    }

    private static (HeadlessHost Host, MovementTransition Slide) Slider(Action<MovementTransition> setUp)
    {
        MovementTransition? slide = null;
        var host = TestWorld.WithScene(w =>
        {
            var rail = w.CreateObject("Rail");
            // The parent stands 10 units off the origin so that local and world positions differ;
            // a slide that wrote its ends as world positions would show up at once.
            rail.Transform.Position = new Vector3(10, 0, 0);
            slide = w.CreateObject("Detector", rail.Transform).AddComponent<MovementTransition>();
            slide.From = new Vector3(0, 0, 0);
            slide.To = new Vector3(4, 0, 2);
            slide.Period = 2f;
            setUp(slide);
        }, frameTime: 0.125f);
        return (host, slide!);
    }

    /// <summary>
    /// Taken from the direction the object really faces, so it checks the transform independently
    /// of what CurrentAngle reports.
    /// </summary>
    private static float Angle(RotationTransition sweep) => Heading(sweep.Transform.Forward);

    /// <summary>
    /// Out and back takes 4 s. At 2.5 s the way back is 0.5 s old, which gives 90 − 22.5 = 67.5°.
    /// At 3.5 s the return is three quarters done, so a quarter of the way out remains and
    /// smoothstep gives the same 14.0625° as at 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(TransitionEase.Linear, 0.5f, 22.5f)]
    [InlineData(TransitionEase.Linear, 1f, 45f)]
    [InlineData(TransitionEase.Linear, 2f, 90f)]
    [InlineData(TransitionEase.Linear, 2.5f, 67.5f)] // on the way back
    [InlineData(TransitionEase.Linear, 4f, 0f)]
    [InlineData(TransitionEase.Linear, 4.5f, 22.5f)] // and out again
    [InlineData(TransitionEase.SmoothStep, 0.5f, 14.0625f)] // 3·¼² − 2·¼³ of 90°
    [InlineData(TransitionEase.SmoothStep, 1f, 45f)]
    [InlineData(TransitionEase.SmoothStep, 3.5f, 14.0625f)]
    [InlineData(TransitionEase.SineInOut, 0.5f, 13.180195f)] // (1 − cos 45°) / 2 of 90°
    [InlineData(TransitionEase.SineInOut, 1.5f, 76.819805f)]
    public void A_rotation_sweeps_back_and_forth_eased(TransitionEase ease, float seconds, float angle)
    {
        var (host, sweep) = Camera(s => s.Ease = ease);

        host.Run(seconds);

        NearAngle(angle, Angle(sweep));
        // CurrentAngle has to report the angle after easing, not the plain share of time; for
        // SmoothStep at 0.5 s the latter would be 22.5°.
        Assert.Equal(angle, sweep.CurrentAngle, 2);
    }

    /// <summary>
    /// The phase counts in sweeps and the delay in seconds. Phase 0.5 starts at 45°, and 1.5 s adds
    /// 67.5° to make 112.5°, which folds back at 90° to 67.5°. With delay 0.5 and phase 0.25, 1 s
    /// leaves 0.5 s of motion: 22.5 + 22.5 = 45°.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.125f, 0f)] // held at the first end during the delay
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 1.5f, 22.5f)]
    [InlineData(0f, 0.5f, 0.5f, 67.5f)] // begins half-way through the first sweep
    [InlineData(0f, 0.5f, 1.5f, 67.5f)] // and is on its way back after the far end
    [InlineData(0f, 1f, 0.5f, 67.5f)] // begins at the far end, going back
    [InlineData(0.5f, 0.25f, 1f, 45f)]
    public void Start_delay_and_phase_shift_the_sweep(float delay, float phase, float seconds, float angle)
    {
        var (host, sweep) = Camera(s =>
        {
            s.Ease = TransitionEase.Linear;
            s.StartDelay = delay;
            s.StartPhase = phase;
            // Built facing well away from the first end, so the rows that read 0° during the delay
            // prove that the component sets the start angle itself before it begins to move.
            s.Transform.Rotation = MathUtil.FromEuler(0, 170, 0);
        });

        host.Run(seconds);

        NearAngle(angle, Angle(sweep));
    }

    /// <summary>
    /// The end is reached at exactly 2 s and already counts as finished there. At 5 s a looping
    /// sweep would be 1 s into its third run, at 45°, so 90° shows that it stayed.
    /// </summary>
    [Theory]
    [InlineData(1f, 45f, false)]
    [InlineData(2f, 90f, true)]
    [InlineData(5f, 90f, true)]
    public void Without_loop_it_makes_one_sweep_and_stays_at_the_far_end(float seconds, float angle, bool finished)
    {
        var (host, sweep) = Camera(s =>
        {
            s.Ease = TransitionEase.Linear;
            s.Loop = false;
        });

        host.Run(seconds);

        NearAngle(angle, Angle(sweep));
        Assert.Equal(finished, sweep.Finished);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_paused_rotation_is_frozen_exactly_and_resumes_from_there(bool throughCurrentStep)
    {
        var (host, sweep) = Camera(s => s.Ease = TransitionEase.Linear);
        host.Run(0.5f);
        var held = sweep.Transform.LocalRotation;

        if (throughCurrentStep)
        {
            sweep.CurrentStep.Pause();
        }
        else
        {
            sweep.Pause();
        }

        host.Run(3f);

        // Compared without a tolerance: a pause may not shift the rotation even by rounding.
        Assert.Equal(held, sweep.Transform.LocalRotation);
        Assert.True(sweep.IsPaused);
        Assert.True(sweep.CurrentStep.IsPaused);

        if (throughCurrentStep)
        {
            sweep.CurrentStep.Resume();
        }
        else
        {
            sweep.Resume();
        }

        // Only the 0.5 s before and the 0.5 s after the pause count, which gives 45°. If the 3 s
        // pause counted too, the sweep would be 4 s old and back at 0°.
        host.Run(0.5f);

        Assert.False(sweep.CurrentStep.IsPaused);
        NearAngle(45f, Angle(sweep));
    }

    [Fact]
    public void The_current_step_tells_which_sweep_is_in_progress()
    {
        var (host, sweep) = Camera(s => s.Ease = TransitionEase.Linear);

        host.Run(2.5f);

        // Sweeps are numbered from 0, so the first way back is 1. Progress is the share of this
        // sweep's time, 0.5 s of 2 s = 0.25, and not the share of the angle, which stands at 67.5°
        // of 90°.
        Assert.Equal(1, sweep.CurrentStep.Index);
        Assert.False(sweep.CurrentStep.Forward);
        Assert.Equal(0.25f, sweep.CurrentStep.Progress, 4);
    }

    [Fact]
    public void A_rotation_keeps_the_tilt_the_object_was_built_with()
    {
        var (host, sweep) = Camera(s =>
        {
            s.Ease = TransitionEase.Linear;
            // Only the turn about the vertical axis belongs to the sweep, so this 30° pitch has to
            // survive while the yaw goes to 45°.
            s.Transform.LocalRotation = MathUtil.FromEuler(30, 0, 0);
        });

        host.Run(1f);

        var euler = sweep.Transform.LocalEulerAngles;
        Assert.Equal(30f, euler.X, 2);
        Assert.Equal(45f, euler.Y, 2);
        NearAngle(0f, euler.Z);
    }

    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(2f, 4f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 0f, 0f)]
    public void A_movement_slides_its_local_position_back_and_forth(float seconds, float x, float z)
    {
        var (host, slide) = Slider(s => s.Ease = TransitionEase.Linear);

        host.Run(seconds);

        Near(new Vector3(x, 0, z), slide.Transform.LocalPosition);
        // The rail is neither turned nor scaled, so the world position is the local one plus 10 in
        // x.
        Near(new Vector3(10 + x, 0, z), slide.Transform.Position);
    }

    [Fact]
    public void A_movement_starts_at_From_and_eases_out_of_it()
    {
        var (host, slide) = Slider(s =>
        {
            s.StartDelay = 0.5f;
            s.Transform.LocalPosition = new Vector3(-7, 0, -7);
        });

        // One frame is 0.125 s, still inside the 0.5 s delay, yet the object must already have
        // left (-7, 0, -7) for From.
        host.Frame();
        Assert.Equal(Vector3.Zero, slide.Transform.LocalPosition);

        // Together with the first frame this makes 1 s, of which 0.5 s follows the delay: a
        // quarter of the period. Ease is not set here, so the expected value also pins smoothstep
        // as the default: 0.15625 · 4 = 0.625 and 0.15625 · 2 = 0.3125.
        host.Run(0.875f);
        Near(new Vector3(0.625f, 0, 0.3125f), slide.Transform.LocalPosition); // smoothstep of ¼ is 0.15625
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_paused_movement_is_frozen_exactly_and_resumes_from_there(bool throughCurrentStep)
    {
        var (host, slide) = Slider(s => s.Ease = TransitionEase.Linear);
        host.Run(0.5f);
        var held = slide.Transform.LocalPosition;

        if (throughCurrentStep)
        {
            slide.CurrentStep.Pause();
        }
        else
        {
            slide.Pause();
        }

        host.Run(2f);
        Assert.Equal(held, slide.Transform.LocalPosition);
        Assert.True(slide.IsPaused);

        if (throughCurrentStep)
        {
            slide.CurrentStep.Resume();
        }
        else
        {
            slide.Resume();
        }

        // 0.5 s and 1.5 s make one full sweep, so it stands at the far end. Had the 2 s pause
        // counted, it would be back at the start.
        host.Run(1.5f);
        Near(new Vector3(4, 0, 2), slide.Transform.LocalPosition);
    }

    /// <summary>
    /// NaN needs its own row because each ordered comparison with it is false, so a plain test for
    /// "zero or less" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_sweep_needs_a_positive_period(float period)
    {
        var host = TestWorld.WithScene(_ => { });
        var sweep = host.World.CreateObject("Detector").AddComponent<RotationTransition>();

        // The setter itself must throw, so that a bad period is refused where it is assigned and
        // not in some later frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => sweep.Period = period);
    }
}
