using System.Collections;

namespace Chalkline.Engine;

/// <summary>Yield this from a timed routine to wait an amount of game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>A running timed routine. Yielding it from another routine waits until it ends.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;
    internal Stack<IEnumerator> Stack { get; } = new(2);
    internal double WakeAt { get; set; }

    /// <summary>The wait in progress is a timed one, so its wake time is exact rather than "next frame".</summary>
    internal bool TimedWait { get; set; }
    internal Coroutine? WaitingFor { get; set; }
}

/// <summary>
/// Runs every timed routine of a world once per frame, after the frame hooks. A routine waits on
/// <c>null</c> (one frame), a <see cref="WaitForSeconds"/> (game time), another routine, or a
/// nested iterator.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Coroutine> running = new(64);
    private readonly World world;

    // While a routine resumes, the time it was due: waits it starts (and routines it starts) count
    // from then, not from the frame that noticed, so chains of waits do not drift by a frame each.
    private double? resumingAt;

    internal RoutineScheduler(World world) => this.world = world;

    public int Count => running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Coroutine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            // Like a hidden object's routines, one started there never runs.
            routine.IsRunning = false;
            Debug.LogWarning($"routine not started: '{owner.Name}' is not active");
            return routine;
        }

        running.Add(routine);

        // The first step runs at once, as the caller expects up to the first yield.
        Advance(routine, resumingAt ?? world.Time.RoutineTime);
        return routine;
    }

    internal void Stop(Coroutine routine) => routine.IsRunning = false;

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in running)
        {
            if (r.Owner == owner)
            {
                r.IsRunning = false;
            }
        }
    }

    internal void Clear()
    {
        foreach (var r in running)
        {
            r.IsRunning = false;
        }

        running.Clear();
    }

    /// <summary>Resumes every routine whose wait is over. Routines started meanwhile wait for the next frame.</summary>
    internal void Tick()
    {
        var now = world.Time.RoutineTime;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning)
            {
                continue;
            }

            if (r.WaitingFor is { IsRunning: true })
            {
                continue;
            }

            if (r.WakeAt > now + 1e-9)
            {
                continue;
            }

            Advance(r, r.TimedWait ? r.WakeAt : now);
        }

        running.RemoveAll(static r => !r.IsRunning);
    }

    private void Advance(Coroutine r, double now)
    {
        var outer = resumingAt;
        resumingAt = now;
        try
        {
            AdvanceSteps(r, now);
        }
        finally
        {
            resumingAt = outer;
        }
    }

    private void AdvanceSteps(Coroutine r, double now)
    {
        r.WaitingFor = null;
        r.TimedWait = false;
        while (r.IsRunning)
        {
            if (r.Stack.Count == 0)
            {
                r.IsRunning = false;
                return;
            }

            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A failing routine ends; the game goes on, as a failed frame hook would.
                Debug.LogError($"routine of '{r.Owner.Name}' failed: {e}");
                r.IsRunning = false;
                return;
            }

            if (!r.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    r.WakeAt = now + 1e-7; // next frame
                    return;
                case WaitForSeconds wait:
                    r.WakeAt = now + wait.Seconds;
                    r.TimedWait = true;
                    return;
                case Coroutine other:
                    r.WaitingFor = other;
                    r.WakeAt = now;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.WakeAt = now + 1e-7;
                    return;
            }
        }
    }
}
