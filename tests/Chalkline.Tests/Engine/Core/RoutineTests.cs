/*
 * Checks when coroutines advance, wait, finish and get cancelled. Each test loads a scene with
 * empty Runner components, starts routines on them from outside and then steps frames.
 * StartCoroutine runs a routine up to its first yield before it returns, so one that yields null
 * in a loop is a step ahead of the frames run since. The expected counts rest on that.
 */
using System.Collections;
using Chalkline.Engine;

namespace Chalkline.Tests.Engine.Core;

public class RoutineTests
{
    [Fact]
    public void Waits_run_on_game_time_and_nested_routines_finish_first()
    {
        var log = new List<string>();
        var host = TestWorld.WithScene(w => w.CreateObject("R").AddComponent<Runner>(), frameTime: 0.1f);
        var runner = host.World.FindActive("R")!.GetComponent<Runner>()!;
        runner.StartCoroutine(Sequence(log));

        Assert.Equal(new[] { "begin" }, log);
        host.Advance(0.35f);
        Assert.Equal(new[] { "begin" }, log);
        // The two advances add up to only 0.45 s, yet the 0.5 s wait must end here. That fits a
        // host that moves in whole 0.1 s frames: four for the 0.35 s and a fifth to reach 0.5 s.
        host.Advance(0.1f);
        Assert.Equal(new[] { "begin", "after 0.5", "inner" }, log);
        host.Frame();
        Assert.Equal(new[] { "begin", "after 0.5", "inner", "inner next frame", "after inner" }, log);

        static IEnumerator Sequence(List<string> log)
        {
            log.Add("begin");
            yield return new WaitForSeconds(0.5f);
            log.Add("after 0.5");
            // Yielding an enumerator starts Inner in the same frame, and this routine goes on in
            // the very frame in which Inner ends.
            yield return Inner(log);
            log.Add("after inner");
        }

        static IEnumerator Inner(List<string> log)
        {
            log.Add("inner");
            yield return null;
            log.Add("inner next frame");
        }
    }

    [Fact]
    public void Stopping_all_of_one_component_leaves_the_others_running()
    {
        var host = TestWorld.WithScene(w =>
        {
            w.CreateObject("A").AddComponent<Runner>();
            w.CreateObject("B").AddComponent<Runner>();
        });
        var a = host.World.FindActive("A")!.GetComponent<Runner>()!;
        var b = host.World.FindActive("B")!.GetComponent<Runner>()!;
        var ticksA = 0;
        var ticksB = 0;
        a.StartCoroutine(Forever(() => ticksA++));
        a.StartCoroutine(Forever(() => ticksA++));
        b.StartCoroutine(Forever(() => ticksB++));

        a.StopAllCoroutines();
        host.Frames(5);

        // Both routines on A took their starting step and none after the stop; B has that step
        // plus five frames.
        Assert.Equal(2, ticksA);
        Assert.Equal(6, ticksB);
    }

    [Fact]
    public void A_routine_that_stops_its_own_component_ends_there()
    {
        var host = TestWorld.WithScene(w => w.CreateObject("A").AddComponent<Runner>());
        var a = host.World.FindActive("A")!.GetComponent<Runner>()!;
        var steps = 0;
        a.StartCoroutine(StopSelf());
        host.Frames(3);
        Assert.Equal(2, steps);

        IEnumerator StopSelf()
        {
            steps++;
            yield return null;
            // Stopping does not cut off the step in progress: steps still becomes 2, and only the
            // code after the next yield is never reached.
            a.StopAllCoroutines();
            steps++;
            yield return null;
            steps++;
        }
    }

    [Fact]
    public void A_hidden_or_destroyed_objects_routines_stop_and_stay_stopped()
    {
        var host = TestWorld.WithScene(w =>
        {
            w.CreateObject("Hidden").AddComponent<Runner>();
            w.CreateObject("Gone").AddComponent<Runner>();
        });
        var hidden = host.World.FindActive("Hidden")!;
        var gone = host.World.FindActive("Gone")!;
        var ticks = 0;
        hidden.GetComponent<Runner>()!.StartCoroutine(Forever(() => ticks++));
        gone.GetComponent<Runner>()!.StartCoroutine(Forever(() => ticks++));

        hidden.SetActive(false);
        host.World.Destroy(gone);
        host.Frames(3);
        // Showing the object again must not revive its routine, so the total stays at one starting
        // step for each of the two.
        hidden.SetActive(true);
        host.Frames(3);

        Assert.Equal(2, ticks);
    }

    [Fact]
    public void A_wait_of_zero_seconds_resumes_once_per_frame()
    {
        var host = TestWorld.WithScene(w => w.CreateObject("A").AddComponent<Runner>());
        var ticks = 0;
        host.World.FindActive("A")!.GetComponent<Runner>()!.StartCoroutine(ZeroWaits());
        host.Frames(4);
        // One tick at the start plus one for each of four frames: a zero wait must neither loop on
        // within a frame nor cost an extra one.
        Assert.Equal(5, ticks);

        IEnumerator ZeroWaits()
        {
            while (true)
            {
                ticks++;
                yield return new WaitForSeconds(0f);
            }
        }
    }

    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    /// <summary>
    /// Needs no hooks, as it only owns routines. It is internal because SceneTests uses it too.
    /// </summary>
    internal sealed class Runner : Behaviour
    {
    }
}
