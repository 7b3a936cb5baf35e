using System.Numerics;

namespace Chalkline.Engine.Motion;

/// <summary>What a follower does at the last waypoint.</summary>
public enum LoopMode
{
    /// <summary>Stops there and reports <see cref="WaypointFollower.Finished"/>.</summary>
    Once,

    /// <summary>Goes on to the first waypoint and round again.</summary>
    Loop,

    /// <summary>Turns and walks the path backwards, then forwards again.</summary>
    PingPong,
}

/// <summary>
/// Moves its object along a waypoint path at <see cref="Speed"/> units per second of game time.
/// The distance of a frame is spent along the polyline, across as many corners as it reaches, so
/// after t seconds the object has covered exactly Speed·t of the route.
/// </summary>
public sealed class WaypointFollower : Behaviour
{
    // A patrol cycle shorter than this is a point: walking it would never use up a frame's distance.
    private const float DegenerateCycle = 1e-6f;

    private float speed = 2f;
    private float turnSpeedDegrees = 720f;
    private WaypointPath? path;

    // Waypoint being walked to, and the walking direction along the list (PingPong walks back).
    private int targetIndex;
    private int step = 1;
    private Vector3 travelDirection;

    /// <summary>Units per second; zero stands still. Settable before the movement starts.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the speed must be zero or positive");
            }

            speed = value;
        }
    }

    /// <summary>True: walk from where it stands to the first waypoint. False: appear there at once.</summary>
    public bool MoveToPath { get; set; } = true;

    public LoopMode Mode { get; set; } = LoopMode.Once;

    /// <summary>Turn about y to face the direction of travel.</summary>
    public bool FaceDirection { get; set; } = true;

    /// <summary>How fast the facing turns, in degrees per second.</summary>
    public float TurnSpeedDegrees
    {
        get => turnSpeedDegrees;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the turn speed must be positive");
            }

            turnSpeedDegrees = value;
        }
    }

    /// <summary>Face the direction of travel at once instead of turning.</summary>
    public bool SnapRotation { get; set; }

    /// <summary>The path a level builder gives the follower before the scene starts.</summary>
    public WaypointPath? InitialPath { get; set; }

    /// <summary>With an <see cref="InitialPath"/>, start walking it when the follower starts.</summary>
    public bool PlayOnStart { get; set; } = true;

    public WaypointPath? Path => path;

    /// <summary>Waypoints of the current path; 0 with none.</summary>
    public int WaypointCount => path.Exists() ? path.Count : 0;

    /// <summary>Index of the waypoint being walked to; once finished, the last one.</summary>
    public int CurrentIndex => targetIndex;

    /// <summary>A movement is running and not paused.</summary>
    public bool IsMoving { get; private set; }

    /// <summary>The movement is held where it is until <see cref="Resume"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Reached the last waypoint in <see cref="LoopMode.Once"/>.</summary>
    public bool Finished { get; private set; }

    protected override void Start()
    {
        if (PlayOnStart && InitialPath is not null)
        {
            SetPath(InitialPath);
        }
    }

    /// <summary>Stops, takes the path and starts from its first waypoint. A path without waypoints is taken but not walked.</summary>
    public void SetPath(WaypointPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Stop();
        this.path = path;
        if (!path.Exists() || path.Count == 0)
        {
            return;
        }

        step = 1;
        if (MoveToPath)
        {
            targetIndex = 0;
        }
        else
        {
            Transform.Position = path.PositionOf(0);
            targetIndex = 1;
            travelDirection = path.PositionOf(1) - path.PositionOf(0);
            if (FaceDirection)
            {
                TurnTowards(travelDirection, float.PositiveInfinity);
            }
        }

        IsMoving = true;
    }

    /// <summary>Ends the movement where the object stands; the progress along the path is forgotten.</summary>
    public void Stop()
    {
        IsMoving = false;
        IsPaused = false;
        Finished = false;
        targetIndex = 0;
        step = 1;
    }

    /// <summary>Holds a running movement where it is.</summary>
    public void Pause()
    {
        if (IsMoving)
        {
            IsMoving = false;
            IsPaused = true;
        }
    }

    /// <summary>Continues a paused movement exactly where it stopped.</summary>
    public void Resume()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsMoving = true;
        }
    }

    /// <summary>Sets the speed; a running movement goes on from where it is at the new speed.</summary>
    public void ChangeSpeed(float speed) => Speed = speed;

    protected override void Update()
    {
        if (!IsMoving)
        {
            return;
        }

        if (!path.Exists() || path.Count == 0)
        {
            Stop();
            return;
        }

        var dt = World.Time.DeltaTime;
        Advance(speed * dt);
        if (FaceDirection)
        {
            TurnTowards(travelDirection, SnapRotation ? float.PositiveInfinity : turnSpeedDegrees * dt);
        }
    }

    // Spends the frame's distance along the polyline, waypoint by waypoint.
    private void Advance(float distance)
    {
        var route = path!;
        var position = Transform.Position;
        var cycleArrivals = Mode == LoopMode.Loop ? route.Count : 2 * (route.Count - 1);
        var arrivals = 0;
        var distanceAtCycleStart = 0f;
        var cycleStartIndex = -1;
        var cycleStartStep = 0;

        while (true)
        {
            var target = route.PositionOf(targetIndex);
            var toTarget = target - position;
            var gap = toTarget.Length();
            if (gap > distance)
            {
                if (distance > 0f)
                {
                    travelDirection = toTarget;
                    position += toTarget * (distance / gap);
                }

                break;
            }

            // Arrived at the waypoint with distance to spare.
            if (gap > 0f)
            {
                travelDirection = toTarget;
            }

            position = target;
            distance -= gap;
            if (!NextTarget(route.Count))
            {
                Finished = true;
                IsMoving = false;
                break;
            }

            // A long frame on a short patrol would go round many times: once a whole cycle has
            // been walked within this frame, skip the remaining whole cycles at once.
            if (cycleStartIndex < 0)
            {
                cycleStartIndex = targetIndex;
                cycleStartStep = step;
                distanceAtCycleStart = distance;
            }
            else if (++arrivals == cycleArrivals && targetIndex == cycleStartIndex && step == cycleStartStep)
            {
                var cycle = distanceAtCycleStart - distance;
                if (cycle <= DegenerateCycle)
                {
                    break;
                }

                distance %= cycle;
                arrivals = 0;
                distanceAtCycleStart = distance;
            }
        }

        Transform.Position = position;
    }

    // Picks the waypoint after the one just reached; false at the end of a Once path.
    private bool NextTarget(int count)
    {
        var next = targetIndex + step;
        if (next >= 0 && next < count)
        {
            targetIndex = next;
            return true;
        }

        switch (Mode)
        {
            case LoopMode.Loop:
                targetIndex = 0;
                return true;
            case LoopMode.PingPong:
                step = -step;
                targetIndex += step;
                return true;
            default:
                return false;
        }
    }

    private void TurnTowards(Vector3 direction, float maxDegrees)
    {
        if ((direction.X * direction.X) + (direction.Z * direction.Z) < 1e-12f)
        {
            return;
        }

        var forward = Transform.Forward;
        var current = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        var wanted = MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg;
        var delta = ((wanted - current) % 360f + 540f) % 360f - 180f;
        if (MathF.Abs(delta) < 1e-4f)
        {
            return;
        }

        delta = Math.Clamp(delta, -maxDegrees, maxDegrees);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, delta * MathUtil.Deg2Rad) * Transform.Rotation;
    }
}
