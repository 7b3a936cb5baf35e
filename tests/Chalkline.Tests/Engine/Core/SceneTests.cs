/*
 * Drives a World through a HeadlessHost to pin down what a scene load replaces and what it leaves
 * alone. Scenes are registered as build callbacks; host.LoadScene builds one at once, while
 * SceneManager.LoadScene only files a request that a later host.Frame carries out. The tests
 * therefore step a frame before checking objects, routines, load counts or the log.
 */
using System.Collections;
using Chalkline.Engine;

namespace Chalkline.Tests.Engine.Core;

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
        // Set after StartCoroutine, so that any increment made while starting is overwritten; the
        // single step in the loading frame then gives 41 + 1 = 42.
        survivingCounter = 41;
        PlayerPrefs.SetInt("Money", 5);

        SceneManager.LoadScene("Two");
        // The request alone changes nothing: the old scene stays active until the frame runs.
        Assert.Equal("One", world.Scenes.ActiveName);
        host.Frame();

        Assert.Equal("Two", world.Scenes.ActiveName);
        Assert.False(old.Exists());
        Assert.Null(world.FindIncludingInactive("Old"));
        Assert.NotNull(world.FindActive("New"));
        Assert.Equal(0, world.Routines.Count);
        // The routine ran its step of the frame in which the load happened, and none after it.
        Assert.Equal(42, survivingCounter);
        // Two frames of 1/60 s follow the load, so the level time below is about 0.0333 s; the
        // frame that performed the load adds nothing to it.
        host.Frames(2);
        Assert.Equal(42, survivingCounter);
        Assert.Equal(5, PlayerPrefs.GetInt("Money"));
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
    public void Every_load_is_counted_a_reload_of_the_same_scene_too_and_a_refused_one_not()
    {
        var world = new World(services: new WorldServices { Log = new Chalkline.Engine.Platform.MemoryLog() });
        world.Scenes.Register("Game", w => w.CreateObject("Floor"));
        var host = new Chalkline.Engine.Hosting.HeadlessHost(world);
        host.LoadScene("Game");
        Assert.Equal(1, world.Scenes.Loads);

        // Retry loads the scene it is in: the host must still see a new screen built.
        SceneManager.LoadScene("Game");
        host.Frame();
        SceneManager.LoadScene("Nowhere");
        host.Frame();
        host.Frame();

        // The first load counts 1 and the reload of Game makes 2; the request for Nowhere adds
        // nothing, even with a second frame to act on it.
        Assert.Equal(2, world.Scenes.Loads);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_current_one_stays()
    {
        var log = new Chalkline.Engine.Platform.MemoryLog();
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
