/*
 * Checks two things that decide when code runs: work queued with World.Post, which a later frame
 * carries out on its own thread, and game time slowed or stopped by the time scale. Noter records
 * queued work and its own Update in one list, so their order within a frame can be read off.
 * TimeProbe reports physics steps, frames and the end of one timed wait, which shows what still
 * moves at a given scale.
 */
using Chalkline.Engine;
using Chalkline.Engine.Platform;

namespace Chalkline.Tests.Engine.Core;

public class PostTests
{
    private sealed class Noter : Behaviour
    {
        public List<string> Lines { get; } = new();

        public int Frames { get; private set; }

        public void Frame() => Frames++;

        public void Note(string line) => Lines.Add(line);

        protected override void Update() => Lines.Add("Update");
    }

    /// <summary>
    /// Runs one frame and clears the list, so a test begins with a started component and sees only
    /// its own entries.
    /// </summary>
    private static (Chalkline.Engine.Hosting.HeadlessHost Host, Noter Noter) Scene()
    {
        Noter? noter = null;
        var host = TestWorld.WithScene(w => noter = w.CreateObject("Noter").AddComponent<Noter>());
        host.Frame();
        noter!.Lines.Clear();
        return (host, noter);
    }

    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_frames_thread_in_order_before_the_frame_hooks()
    {
        var (host, noter) = Scene();
        var frameThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                // A for loop shares one variable among its closures, so each action needs its own
                // copy. Without it the actions, which run after the loop, would all note 200.
                var n = i;
                host.World.Post(noter, () =>
                {
                    threads.Add(Environment.CurrentManagedThreadId);
                    noter.Note(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
                });
            }
        });
        worker.Start();
        // Joining first means that all 200 items are queued before the frame begins. The list of
        // thread ids is written only by those actions, so it stays empty until then.
        worker.Join();

        Assert.Empty(noter.Lines);
        host.Frame();

        Assert.Equal(Enumerable.Range(0, 200).Select(static i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append("Update"), noter.Lines);
        Assert.All(threads, t => Assert.Equal(frameThread, t));
    }

    [Fact]
    public void Work_posted_while_the_queue_drains_waits_for_the_next_frame()
    {
        var (host, noter) = Scene();
        host.World.Post(noter, () =>
        {
            noter.Note("first");
            // Queued during the drain, so it must miss the current frame; otherwise work that
            // reposts itself could keep a frame from ending.
            host.World.Post(noter, () => noter.Note("second"));
        });

        host.Frame();
        Assert.Equal(new[] { "first", "Update" }, noter.Lines);
        host.Frame();
        Assert.Equal(new[] { "first", "Update", "second", "Update" }, noter.Lines);
    }

    [Fact]
    public void Work_of_a_destroyed_owner_is_dropped_and_a_failing_one_is_logged()
    {
        var log = new MemoryLog();
        var world = new World(services: new WorldServices { Log = log });
        world.Scenes.Register("Test", w => w.CreateObject("Noter").AddComponent<Noter>());
        var host = new Chalkline.Engine.Hosting.HeadlessHost(world);
        host.LoadScene("Test");
        var noter = world.FindActive("Noter")!.GetComponent<Noter>()!;
        var ran = new List<string>();

        // A method of the component: its owner is the component itself.
        world.Post(noter.Frame);
        // Has no owner whose destruction could drop it. Its exception must be caught and logged
        // without stopping the item queued behind it.
        world.Post(null, () => throw new InvalidOperationException("outside callback broke"));
        world.Post(null, () => ran.Add("after the failure"));
        // Destroyed after posting, so the owner has to be checked when the work is due, not when
        // it is queued.
        world.Destroy(noter);
        host.Frame();

        Assert.Equal(0, noter.Frames);
        Assert.Equal(new[] { "after the failure" }, ran);
        Assert.True(log.Contains("outside callback broke"));
    }

    [Fact]
    public void At_time_scale_zero_game_time_physics_and_waits_stand_still_while_frame_hooks_run()
    {
        var fixedSteps = 0;
        var updates = 0;
        var waited = false;
        var unscaled = new List<float>();
        var host = TestWorld.WithScene(w =>
        {
            var probe = w.CreateObject("Probe").AddComponent<TimeProbe>();
            probe.OnFixed = () => fixedSteps++;
            probe.OnUpdate = () =>
            {
                updates++;
                unscaled.Add(Time.unscaledDeltaTime);
            };
            probe.OnWaited = () => waited = true;
        });
        // Lets Start begin the 0.5 s wait before time is stopped.
        host.Frame();
        var start = Time.time;
        var stepsBefore = fixedSteps;

        Time.timeScale = 0f;
        host.Advance(2f);

        Assert.Equal(start, Time.time);
        Assert.Equal(stepsBefore, fixedSteps);
        Assert.False(waited);
        // Two seconds at 60 frames a second are about 120 updates, so 100 leaves a margin.
        Assert.True(updates > 100);
        // Leaves out the first value, recorded before the stop. The unscaled delta must stay at
        // 1/60 s while game time stands still.
        Assert.All(unscaled.Skip(1), d => Assert.Equal(1f / 60f, d, 5));

        // Two seconds of frames at half speed are one second of game time.
        Time.timeScale = 0.5f;
        host.Frames(120);
        Assert.Equal(start + 1f, Time.time, 2);
        Assert.True(waited);
        Time.timeScale = 1f;
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a plain test for values below zero would let it
    /// through. A refused value must leave the scale of 1 in place.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_scale_below_zero_or_not_a_number_is_refused(float scale)
    {
        var world = new World();

        Assert.Throws<ArgumentOutOfRangeException>(() => world.Time.TimeScale = scale);
        Assert.Equal(1f, world.Time.TimeScale);
    }

    private sealed class TimeProbe : Behaviour
    {
        public Action? OnFixed { get; set; }
        public Action? OnUpdate { get; set; }
        public Action? OnWaited { get; set; }

        protected override void Start() => StartCoroutine(Wait());

        protected override void FixedUpdate() => OnFixed?.Invoke();

        protected override void Update() => OnUpdate?.Invoke();

        private System.Collections.IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            OnWaited?.Invoke();
        }
    }
}
