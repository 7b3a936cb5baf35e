namespace Chalkline.Engine;

/// <summary>The clocks of one world, all in game time.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    // Guards against a long stall (a dragged window, a breakpoint) turning into hundreds of steps.
    public const float MaximumDeltaTime = 0.25f;

    private float fixedDeltaTime = DefaultFixedDeltaTime;
    private float timeScale = 1f;

    /// <summary>Length of the current frame; inside a physics step, the step length.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Length of the last frame, also inside a physics step.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Length of the last frame in real seconds, before the time scale: what a paused screen animates by.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>
    /// How fast game time runs against the frames: at 0 game time, physics and waits stand still
    /// while frame hooks and the UI go on (a pause); it stays across scene loads.
    /// </summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale must be zero or positive");
            }

            timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the physics step must be positive");
            }

            fixedDeltaTime = value;
        }
    }

    /// <summary>Real seconds of the frames run since the world started, whatever the time scale.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Game seconds since the world started.</summary>
    public double TotalTime { get; internal set; }

    /// <summary>Game seconds since the current scene was loaded.</summary>
    public float TimeSinceLevelLoad => (float)(TotalTime - LevelLoadTime);

    internal double LevelLoadTime { get; set; }
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    internal double FixedAccumulator { get; set; }
    internal double RoutineTime => TotalTime;
}
