namespace Chalkline.Engine.Motion;

/// <summary>How a sweep speeds up and slows down between its two ends.</summary>
public enum TransitionEase
{
    Linear,

    /// <summary>3t² − 2t³: starts and ends at rest.</summary>
    SmoothStep,

    /// <summary>Half a cosine wave: starts and ends at rest, a little softer than smoothstep.</summary>
    SineInOut,
}

/// <summary>
/// A back-and-forth sweep between two ends, on game time: <see cref="Period"/> seconds from the
/// first end to the second, then back, forever (or one sweep only without <see cref="Loop"/>).
/// Paused, it is frozen exactly where it is and resumes from there.
/// </summary>
public abstract class Transition : Behaviour
{
    private float period = 1f;
    private float startDelay;
    private float startPhase;
    private double elapsed;
    private float delayLeft;

    private protected Transition() => CurrentStep = new TransitionStep(this);

    /// <summary>Seconds for one sweep from one end to the other.</summary>
    public float Period
    {
        get => period;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a sweep must take a positive time");
            }

            period = value;
        }
    }

    /// <summary>True: sweep back and forth forever. False: one sweep, then stay at the far end.</summary>
    public bool Loop { get; set; } = true;

    public TransitionEase Ease { get; set; } = TransitionEase.SmoothStep;

    /// <summary>Seconds to hold the first end before sweeping.</summary>
    public float StartDelay
    {
        get => startDelay;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the delay must be zero or positive");
            }

            startDelay = value;
        }
    }

    /// <summary>Where in the first sweep to begin, 0 (the first end) to 1 (the far end), so that
    /// neighbouring detectors need not move in step.</summary>
    public float StartPhase
    {
        get => startPhase;
        set
        {
            if (!(value >= 0f && value <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the phase is a share of a sweep, 0 to 1");
            }

            startPhase = value;
        }
    }

    public bool IsPaused { get; private set; }

    /// <summary>The single sweep of a transition without <see cref="Loop"/> is over.</summary>
    public bool Finished { get; private set; }

    /// <summary>The sweep in progress.</summary>
    public TransitionStep CurrentStep { get; }

    /// <summary>Number of the sweep in progress, from 0; even sweeps go from the first end to the second.</summary>
    public int SweepIndex { get; private set; }

    /// <summary>Share of the sweep in progress already done, 0 to 1, before easing.</summary>
    public float SweepProgress { get; private set; }

    /// <summary>Where between the two ends the object is now: 0 at the first, 1 at the second.</summary>
    public float Amount { get; private set; }

    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    /// <summary>Begins again from the start phase, after the start delay.</summary>
    public void Restart()
    {
        elapsed = 0;
        delayLeft = startDelay;
        Finished = false;
        Evaluate();
    }

    protected sealed override void Start()
    {
        Begin();
        Restart();
    }

    protected sealed override void Update()
    {
        if (IsPaused || Finished)
        {
            return;
        }

        var dt = World.Time.DeltaTime;
        if (delayLeft > 0f)
        {
            // The part of the frame after the delay ran out already counts.
            var used = MathF.Min(delayLeft, dt);
            delayLeft -= used;
            dt -= used;
        }

        elapsed += dt;
        Evaluate();
    }

    /// <summary>Reads what the sweep keeps from the object's own pose, before the first <see cref="Apply"/>.</summary>
    private protected virtual void Begin()
    {
    }

    /// <summary>Puts the object at <paramref name="amount"/> between the two ends (0 first, 1 second).</summary>
    private protected abstract void Apply(float amount);

    private void Evaluate()
    {
        var sweeps = (elapsed / period) + startPhase;
        if (!Loop && sweeps >= 1.0)
        {
            sweeps = 1.0;
            Finished = true;
        }

        var index = (int)Math.Floor(sweeps);
        var progress = (float)(sweeps - index);
        if (Finished)
        {
            // Stay at the far end of the only sweep.
            index = 0;
            progress = 1f;
        }

        SweepIndex = index;
        SweepProgress = progress;
        var eased = EaseOf(progress);
        Amount = (index & 1) == 0 ? eased : 1f - eased;
        Apply(Amount);
    }

    private float EaseOf(float t) => Ease switch
    {
        TransitionEase.Linear => t,
        TransitionEase.SineInOut => 0.5f - (0.5f * MathF.Cos(t * MathF.PI)),
        _ => t * t * (3f - (2f * t)),
    };
}

/// <summary>
/// The sweep a transition is making now, for game code that pauses "the current step". It holds no
/// state of its own: pausing it pauses the transition.
/// </summary>
public sealed class TransitionStep
{
    private readonly Transition owner;

    internal TransitionStep(Transition owner) => this.owner = owner;

    public bool IsPaused => owner.IsPaused;

    /// <summary>Number of the sweep, from 0.</summary>
    public int Index => owner.SweepIndex;

    /// <summary>Share of the sweep done, 0 to 1.</summary>
    public float Progress => owner.SweepProgress;

    /// <summary>True while sweeping from the first end to the second.</summary>
    public bool Forward => (owner.SweepIndex & 1) == 0;

    public void Pause() => owner.Pause();

    public void Resume() => owner.Resume();
}
