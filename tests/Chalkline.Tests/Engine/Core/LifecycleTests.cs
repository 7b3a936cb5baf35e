/*
 * Checks the order in which the engine creates, starts, updates, hides and destroys scene objects,
 * and how templates are spawned and objects found. Each test hands a builder to
 * TestWorld.WithScene, which runs it while loading a scene in a new world, then steps frames
 * through the returned host. Journal components append lines such as "A.Start" to a list shared
 * with the test, so order across objects can be compared as plain text. Clearing that list between
 * phases limits a check to what happened since.
 */
using System.Collections;
using System.Numerics;
using Chalkline.Engine;

namespace Chalkline.Tests.Engine.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_objects_are_created_then_started_before_their_first_frame_in_fixed_order()
    {
        var log = new List<string>();
        var host = TestWorld.WithScene(w =>
        {
            // Lines is assigned only after AddComponent returns, yet Awake is expected in the log,
            // so creation hooks must wait until the builder has finished.
            w.CreateObject("A").AddComponent<Journal>().Lines = log;
            w.CreateObject("B").AddComponent<Journal>().Lines = log;
        }, frameTime: 0.02f);

        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, log);
        log.Clear();
        host.Frame();
        // Each phase goes through both objects before the next begins, unlike creation, where A
        // gets Awake and OnEnable before B gets either. The 0.02 s frame is expected to hold
        // exactly one physics step.
        Assert.Equal(new[] { "A.Start", "B.Start", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update" }, log);
    }

    [Fact]
    public void Fields_set_by_a_scene_builder_are_in_place_when_creation_runs()
    {
        string? seen = null;
        TestWorld.WithScene(w =>
        {
            var probe = w.CreateObject("Probe").AddComponent<ConfiguredProbe>();
            probe.Setting = "configured";
            // Awake reports through this callback. If it ran inside AddComponent, Seen would still
            // be null and the local variable would stay null.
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
            // Spawns in the middle of the Start phase. The expected list has Level and Inner
            // created right after Controller.Start, then started, and then running their hooks in
            // this same frame.
            spawner.OnStart = j => j.World.Instantiate(template);
        }, frameTime: 0.02f);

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
            // Hidden before the builder ends, so loading must pass over its creation hooks.
            hidden.SetActive(false);
            var shown = w.CreateObject("Shown");
            shown.AddComponent<Journal>().Lines = log;
        });
        host.Frame();
        Assert.DoesNotContain(log, l => l.StartsWith("Hidden", StringComparison.Ordinal));

        var shownObject = host.World.FindActive("Shown")!;
        shownObject.SetActive(false);
        // Drops what hiding logged, so the check below sees only the three frames. Its suffix
        // "Update" matches FixedUpdate as well.
        log.Clear();
        host.Frames(3);
        Assert.DoesNotContain(log, l => l.EndsWith("Update", StringComparison.Ordinal));

        host.World.FindIncludingInactive("Hidden")!.SetActive(true);
        host.Frame();
        // The first showing runs the creation hooks that loading skipped, and the next frame adds
        // Start and Update. FixedUpdate is filtered out because a 1/60 s frame need not contain a
        // physics step.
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

        host.World.Destroy(parentObject);

        // The variable still holds its reference, so Exists is what tells that the engine counts
        // the component as gone.
        Assert.False(component.Exists());
        Assert.Null(host.World.FindActive("Child"));
        Assert.Contains("Parent.OnDisable", log);
        // OnDisable has already run inside Destroy, while OnDestroy and the removal from
        // World.Objects wait for the next frame.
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

        var free = host.World.Instantiate(template);
        var child = host.World.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity, holder.Transform);

        Assert.Equal(new Vector3(1, 2, 3), free.Transform.Position);
        Assert.Null(free.Transform.Parent);
        Assert.Equal(holder.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 0), child.Transform.Position);
        // The position given to Instantiate is in world space, so relative to Holder at X = 10 it
        // becomes 1 - 10 = -9.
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

        // The static finders take no world, so the test counts on them searching the one just
        // loaded.
        Assert.Null(GameObject.Find("Back"));
        Assert.NotNull(host.World.FindIncludingInactive("Back"));
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Money").Length);
        Assert.NotNull(GameObject.FindWithTag("Money"));
        Assert.Null(GameObject.FindWithTag("Stay"));
    }

    private sealed class ConfiguredProbe : Behaviour
    {
        public string Setting { get; set; } = "";
        public Action<string>? Seen { get; set; }

        protected override void Awake() => Seen?.Invoke(Setting);
    }
}
