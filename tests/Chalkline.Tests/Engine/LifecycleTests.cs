/*
 * Pins the order in which component hooks run, coroutines step and scenes are swapped, using small
 * worlds driven frame by frame. The lifecycle tests compare "Object.Hook" lines that Journal
 * components append to a shared list, which is cleared to separate scene creation from later
 * frames. The routine tests count steps: StartCoroutine runs a body up to its first yield at once,
 * and later frames resume it. The scene tests register builders in a World of their own and show
 * that a load requested in play waits for the next frame; they borrow Runner as a bare host for a
 * coroutine.
 */
using System.Collections;
using System.Numerics;
using Chalkline.Engine;

namespace Chalkline.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void Scene_objects_are_created_then_started_before_their_first_frame_in_fixed_order()
    {
        var log = new List<string>();
        var host = TestWorld.WithScene(w =>
        {
            w.CreateObject("A").AddComponent<Journal>().Lines = log;
            w.CreateObject("B").AddComponent<Journal>().Lines = log;
        }, frameTime: 0.02f);

        // Creation goes object by object, so A is enabled before B wakes, while the frame below
        // goes hook by hook across both objects.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, log);
        log.Clear();
        host.Frame();
        // Both Starts precede the first FixedUpdate. The frame of 0.02 s holds one fixed step
        // here, so each FixedUpdate appears once.
        Assert.Equal(new[] { "A.Start", "B.Start", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update" }, log);
    }

    [Fact]
    public void Fields_set_by_a_scene_builder_are_in_place_when_creation_runs()
    {
        string? seen = null;
        TestWorld.WithScene(w =>
        {
            var probe = w.CreateObject("Probe").AddComponent<ConfiguredProbe>();
            // These assignments come after AddComponent has returned, so Awake can see them only
            // because creation hooks wait until the builder is done. Run inside AddComponent,
            // Awake would find Seen null and report nothing.
            probe.Setting = "configured";
            probe.Seen = s => seen = s;
        });

        Assert.Equal("configured", seen);
    }

    [Fact]
    public void Templates_spawned_during_a_scene_start_start_afterwards_before_their_first_frame()
    {
        var log = new List<string>();
        var template = new Prefab("Level", root =>
        {
            root.AddComponent<Journal>().Lines = log;
            root.World.CreateObject("Inner", root.Transform).AddComponent<Journal>().Lines = log;
        });
        var host = TestWorld.WithScene(w =>
        {
            var spawner = w.CreateObject("Controller").AddComponent<Journal>();
            spawner.Lines = log;
            // The template is spawned in the middle of the frame's Start phase, which is the case
            // under test: the copies must still be created, started and updated within this same
            // frame.
            spawner.OnStart = j => j.World.Instantiate(template);
        }, frameTime: 0.02f);

        // Drops the Controller's own Awake and OnEnable, which ran while the scene was built.
        log.Clear();
        host.Frame();

        Assert.Equal(
            new[]
            {
                "Controller.Start", "Level.Awake", "Level.OnEnable", "Inner.Awake", "Inner.OnEnable", "Level.Start", "Inner.Start",
                "Controller.FixedUpdate", "Level.FixedUpdate", "Inner.FixedUpdate", "Controller.Update", "Level.Update", "Inner.Update",
            },
            log);
    }

    [Fact]
    public void A_hidden_object_runs_no_frame_hooks_and_one_never_shown_was_never_created()
    {
        var log = new List<string>();
        var host = TestWorld.WithScene(w =>
        {
            var hidden = w.CreateObject("Hidden");
            hidden.AddComponent<Journal>().Lines = log;
            // Hidden while the builder is still running, before creation hooks are due, so not
            // even Awake may be logged until it is shown.
            hidden.SetActive(false);
            var shown = w.CreateObject("Shown");
            shown.AddComponent<Journal>().Lines = log;
        });
        host.Frame();
        Assert.DoesNotContain(log, l => l.StartsWith("Hidden", StringComparison.Ordinal));

        var shownObject = host.World.FindActive("Shown")!;
        shownObject.SetActive(false);
        log.Clear();
        host.Frames(3);
        // The suffix matches both Update and FixedUpdate, and the check covers the hidden object
        // as well as the one just switched off.
        Assert.DoesNotContain(log, l => l.EndsWith("Update", StringComparison.Ordinal));

        host.World.FindIncludingInactive("Hidden")!.SetActive(true);
        host.Frame();
        // Showing the object for the first time makes up its creation and start in order.
        // FixedUpdate lines are filtered out, because how many fall in one frame depends on the
        // frame time, which this test leaves at its default.
        Assert.Equal(
            new[] { "Hidden.Awake", "Hidden.OnEnable", "Hidden.Start", "Hidden.Update" },
            log.Where(l => l.StartsWith("Hidden", StringComparison.Ordinal) && !l.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_destroyed_object_counts_as_missing_at_once_and_leaves_at_the_end_of_the_frame()
    {
        var log = new List<string>();
        var host = TestWorld.WithScene(w =>
        {
            var parent = w.CreateObject("Parent");
            parent.AddComponent<Journal>().Lines = log;
            w.CreateObject("Child", parent.Transform).AddComponent<Journal>().Lines = log;
        });
        host.Frame();
        var parentObject = host.World.FindActive("Parent")!;
        var component = parentObject.GetComponent<Journal>();
        log.Clear();

        // Destruction has two stages: OnDisable and the disappearance from lookups happen inside
        // this call, while OnDestroy and removal from the world's object list wait for the end of
        // the frame.
        host.World.Destroy(parentObject);

        Assert.False(component.Exists());
        // The child was not destroyed by name; it goes missing together with its parent.
        Assert.Null(host.World.FindActive("Child"));
        Assert.Contains("Parent.OnDisable", log);
        Assert.DoesNotContain("Parent.OnDestroy", log);
        host.Frame();
        Assert.Contains("Parent.OnDestroy", log);
        Assert.Contains("Child.OnDestroy", log);
        Assert.DoesNotContain(host.World.Objects, o => o.Name is "Parent" or "Child");
    }

    [Fact]
    public void Spawning_places_the_copy_and_parents_it()
    {
        var host = TestWorld.WithScene(w => w.CreateObject("Holder").Transform.Position = new Vector3(10, 0, 0));
        var holder = host.World.FindActive("Holder")!;
        var template = new Prefab("Coin", _ => { }, new Vector3(1, 2, 3));

        // Without a position argument the copy takes the template's own, (1, 2, 3).
        var free = host.World.Instantiate(template);
        // The position passed in is a world position even with a parent. Under a holder at x = 10,
        // world x = 1 becomes local x = 1 - 10 = -9.
        var child = host.World.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity, holder.Transform);

        Assert.Equal(new Vector3(1, 2, 3), free.Transform.Position);
        Assert.Null(free.Transform.Parent);
        Assert.Equal(holder.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 0), child.Transform.Position);
        Assert.Equal(new Vector3(-9, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Finders_see_shown_objects_and_the_inclusive_finder_also_hidden_ones()
    {
        var host = TestWorld.WithScene(w =>
        {
            var a = w.CreateObject("Back");
            a.SetActive(false);
            w.CreateObject("Coin").Tag = "Money";
            w.CreateObject("Coin").Tag = "Money";
            var hiddenCoin = w.CreateObject("Coin");
            hiddenCoin.Tag = "Money";
            hiddenCoin.SetActive(false);
        });

        Assert.Null(GameObject.Find("Back"));
        Assert.NotNull(host.World.FindIncludingInactive("Back"));
        // Three coins bear the tag, but one is hidden, which leaves two.
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Money").Length);
        Assert.NotNull(GameObject.FindWithTag("Money"));
        // A tag that no object bears gives null, not an exception.
        Assert.Null(GameObject.FindWithTag("Stay"));
    }

    private sealed class ConfiguredProbe : Behaviour
    {
        public string Setting { get; set; } = "";
        public Action<string>? Seen { get; set; }

        protected override void Awake() => Seen?.Invoke(Setting);
    }
}

public class RoutineTests
{
    [Fact]
    public void Waits_run_on_game_time_and_nested_routines_finish_first()
    {
        var log = new List<string>();
        var host = TestWorld.WithScene(w => w.CreateObject("R").AddComponent<Runner>(), frameTime: 0.1f);
        var runner = host.World.FindActive("R")!.GetComponent<Runner>()!;
        // The body runs to its first yield inside this call, so "begin" is logged before a frame
        // has passed.
        runner.StartCoroutine(Sequence(log));

        Assert.Equal(new[] { "begin" }, log);
        host.Advance(0.35f);
        Assert.Equal(new[] { "begin" }, log);
        // The two requests add up to 0.45 s, less than the wait of 0.5 s, so the result relies on
        // Advance running whole frames of 0.1 s: four and then one reach 0.5 s.
        host.Advance(0.1f);
        Assert.Equal(new[] { "begin", "after 0.5", "inner" }, log);
        host.Frame();
        // The outer routine goes on in the same frame in which the inner one ends, with no extra
        // frame between them.
        Assert.Equal(new[] { "begin", "after 0.5", "inner", "inner next frame", "after inner" }, log);

        static IEnumerator Sequence(List<string> log)
        {
            log.Add("begin");
            yield return new WaitForSeconds(0.5f);
            log.Add("after 0.5");
            // Yielding another enumerator starts it at once and holds this routine until it has
            // finished.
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

        // A's two routines ticked once each when started and were stopped before a frame ran. B's
        // ticked once at its start and once in each of five frames, which makes 6.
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
            // Stopping from inside the routine does not cut off the running step: the body goes on
            // to its next yield, so steps reaches 2, and the third increment is not reached.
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
        // Showing the object again must not revive its routine, so ticks stays at the two steps
        // made when the routines were started.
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
        // One tick at the start and one for each of four frames. If a zero wait resumed within the
        // same frame, this endless loop would hang the test.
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

    /// <summary>
    /// Ticks before it yields, so a caller counts one tick from StartCoroutine itself and one more
    /// per frame. It has no end of its own and must be stopped from outside.
    /// </summary>
    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    /// <summary>
    /// Empty, since the tests need just a component to own coroutines. It is internal so that
    /// SceneTests can use it too.
    /// </summary>
    internal sealed class Runner : Behaviour
    {
    }
}

public class SceneTests
{
    private static int survivingCounter;

    [Fact]
    public void Loading_discards_every_object_and_routine_and_keeps_statics_and_prefs()
    {
        var world = new World();
        var built = 0;
        world.Scenes.Register("One", w =>
        {
            built++;
            w.CreateObject("Old").AddComponent<RoutineTests.Runner>();
        });
        world.Scenes.Register("Two", w => w.CreateObject("New"));
        var host = new Chalkline.Engine.Hosting.HeadlessHost(world);
        host.LoadScene("One");
        var old = world.FindActive("Old")!;
        var oldRunner = old.GetComponent<RoutineTests.Runner>()!;
        oldRunner.StartCoroutine(Count());
        // Set after StartCoroutine, whose immediate first step would otherwise add to the count.
        // From 41, the single step in the loading frame gives 42.
        survivingCounter = 41;
        PlayerPrefs.SetInt("Money", 5);

        // This only requests the load: the active name stays "One" until the frame below carries
        // it out.
        SceneManager.LoadScene("Two");
        Assert.Equal("One", world.Scenes.ActiveName);
        host.Frame();

        Assert.Equal("Two", world.Scenes.ActiveName);
        Assert.False(old.Exists());
        Assert.Null(world.FindIncludingInactive("Old"));
        Assert.NotNull(world.FindActive("New"));
        Assert.Equal(0, world.Routines.Count);
        // The routine ran its step of the frame in which the load happened, and none after it.
        Assert.Equal(42, survivingCounter);
        host.Frames(2);
        Assert.Equal(42, survivingCounter);
        Assert.Equal(5, PlayerPrefs.GetInt("Money"));
        // The level clock starts with the new scene, so it holds the two frames run since the
        // load, 2/60 s, and not the loading frame.
        Assert.Equal(2f / 60f, world.Time.TimeSinceLevelLoad, 4);

        static IEnumerator Count()
        {
            while (true)
            {
                survivingCounter++;
                yield return null;
            }
        }
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_current_one_stays()
    {
        var log = new Chalkline.Engine.Platform.MemoryLog();
        // The world gets an in-memory log so that the test can search what was written for the
        // missing scene's name.
        var world = new World(services: new WorldServices { Log = log });
        world.Scenes.Register("Menu", w => w.CreateObject("Title"));
        var host = new Chalkline.Engine.Hosting.HeadlessHost(world);
        host.LoadScene("Menu");

        SceneManager.LoadScene("Nowhere");
        host.Frame();

        Assert.Equal("Menu", host.ActiveScene);
        Assert.NotNull(world.FindActive("Title"));
        Assert.True(log.Contains("Nowhere"));
    }
}
