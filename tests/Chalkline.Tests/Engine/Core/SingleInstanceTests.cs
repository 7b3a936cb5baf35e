/*
 * Tests ClaimSingleInstance, which Controller calls from Awake with its static field passed by
 * reference. Within one scene the first claimant stays and a later one loses its object; after a
 * scene load the new controller takes the field, though no test code clears it in between.
 */
using Chalkline.Engine;

namespace Chalkline.Tests.Engine.Core;

public class SingleInstanceTests
{
    [Fact]
    public void The_first_controller_keeps_the_instance_and_a_second_one_removes_its_own_object()
    {
        Controller? first = null;
        Controller? second = null;
        var host = TestWorld.WithScene(w =>
        {
            first = w.CreateObject("First").AddComponent<Controller>();
            second = w.CreateObject("Second").AddComponent<Controller>();
        });
        host.Frame();

        Assert.Same(first, Controller.Instance);
        Assert.True(first!.GameObject.Exists());
        Assert.False(second!.GameObject.Exists());
    }

    [Fact]
    public void After_a_scene_load_the_next_scene_s_controller_takes_the_instance()
    {
        var made = new List<Controller>();
        var host = TestWorld.WithScene(w => made.Add(w.CreateObject("Controller").AddComponent<Controller>()));
        host.LoadScene("Test");
        host.Frame();

        // WithScene's own load made the first controller and the explicit load of Test the second.
        Assert.Equal(2, made.Count);
        Assert.Same(made[1], Controller.Instance);
        Assert.True(made[1].GameObject.Exists());
    }

    private sealed class Controller : Behaviour
    {
        /// <summary>
        /// Each thread has its own Instance, so tests running on other threads cannot claim it.
        /// </summary>
        [ThreadStatic]
        public static Controller? Instance;

        protected override void Awake() => ClaimSingleInstance(ref Instance);
    }
}
