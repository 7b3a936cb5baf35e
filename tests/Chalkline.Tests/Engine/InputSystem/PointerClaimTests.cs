/*
 * Checks which press a claim on the pointer applies to: the one going down when the claim is made,
 * or otherwise the next press that reaches the world. The tests build a scene with a Reader, which
 * turns each frame's pointer state into a letter, then play presses through the headless host and
 * compare the collected letters. Upper case marks a claimed frame, so "DHUdhu" reads as one
 * claimed press followed by a free one.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.UI;

namespace Chalkline.Tests.Engine.InputSystem;

public class PointerClaimTests
{
    /// <summary>Notes every frame the world's pointer shows something in: d, h or u, upper case when claimed.</summary>
    private sealed class Reader : Behaviour
    {
        public List<char> Seen { get; } = new();

        protected override void Update()
        {
            // Down and up are tested before held, so a frame that reports an edge together with
            // held gives the edge's letter. A frame with no pointer activity gives a space and is
            // not recorded.
            var c = Input.GetMouseButtonDown(0) ? 'd' : Input.GetMouseButtonUp(0) ? 'u' : Input.GetMouseButton(0) ? 'h' : ' ';
            if (c != ' ')
            {
                Seen.Add(Input.IsPointerClaimed ? char.ToUpperInvariant(c) : c);
            }
        }
    }

    /// <summary>Claims the first press it sees go down.</summary>
    private sealed class PressClaimer : Behaviour
    {
        public bool Done { get; private set; }

        protected override void Update()
        {
            // Done limits the claim to one press, which leaves the second press of the test free.
            if (!Done && Input.GetMouseButtonDown(0))
            {
                Input.ClaimPointer(this);
                Done = true;
            }
        }
    }

    private static HeadlessHost Scene(Action<World> build)
    {
        var host = TestWorld.WithScene(build);
        host.World.ScreenSize = new Vector2(540, 960);
        return host;
    }

    /// <summary>
    /// With the default of one held frame a press takes three frames, down, held and released,
    /// which a Reader notes as d, h and u.
    /// </summary>
    private static void Press(HeadlessHost host, Vector2 at, int heldFrames = 1)
    {
        host.PointerDown(at);
        host.Frame();
        host.Frames(heldFrames);
        host.PointerUp();
        host.Frame();
    }

    [Fact]
    public void A_press_claimed_as_it_goes_down_stays_claimed_through_its_release_and_the_next_press_is_free()
    {
        Reader? reader = null;
        var host = Scene(w =>
        {
            // Updates run in creation order, so the claimer comes first and the Reader already
            // sees the claim in the frame the press goes down.
            w.CreateObject("Claimer").AddComponent<PressClaimer>();
            reader = w.CreateObject("Reader").AddComponent<Reader>();
        });

        Press(host, new Vector2(100, 100));
        Press(host, new Vector2(100, 100));

        Assert.Equal("DHUdhu", new string(reader!.Seen.ToArray()));
        Assert.False(host.World.Input.IsPointerClaimed);
    }

    [Fact]
    public void A_claim_made_between_presses_takes_the_next_press_even_for_a_reader_that_runs_first()
    {
        Reader? reader = null;
        var host = Scene(w =>
        {
            reader = w.CreateObject("Reader").AddComponent<Reader>();
            w.CreateObject("Owner");
        });
        var owner = host.World.FindActive("Owner")!;

        Input.ClaimPointer(owner);
        // No press happens in these frames, so the claim has to wait without running out, and the
        // Reader notes nothing.
        host.Frames(3);
        Assert.True(Input.IsPointerClaimed);
        Assert.Same(owner, host.World.Input.PointerClaimant);
        Press(host, new Vector2(100, 100));
        Press(host, new Vector2(100, 100));

        Assert.Equal("DHUdhu", new string(reader!.Seen.ToArray()));
    }

    [Fact]
    public void A_press_on_a_control_leaves_a_waiting_claim_for_the_worlds_next_press()
    {
        Reader? reader = null;
        var clicks = 0;
        var host = Scene(w =>
        {
            reader = w.CreateObject("Reader").AddComponent<Reader>();
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            var button = w.CreateObject("Stun", canvas.Transform);
            // The press at reference point (100, 1800) lands on this button, and the one at (500,
            // 500) misses it.
            button.AddComponent<RectTransform>().SetRect(0, 1700, 200, 200);
            button.AddComponent<Image>();
            button.AddComponent<Button>().AddListener(() => clicks++);
        });
        Input.ClaimPointer(host.World.FindActive("Stun")!);

        Press(host, host.FromReference(new Vector2(100, 1800)));
        Press(host, host.FromReference(new Vector2(500, 500)));

        Assert.Equal(1, clicks);
        // Three letters from two presses: the button's press never reached the Reader, and the
        // claim was still there for the second.
        Assert.Equal("DHU", new string(reader!.Seen.ToArray()));
    }

    [Fact]
    public void A_claim_goes_with_its_owner()
    {
        Reader? reader = null;
        var host = Scene(w =>
        {
            reader = w.CreateObject("Reader").AddComponent<Reader>();
            w.CreateObject("Owner");
        });
        var owner = host.World.FindActive("Owner")!;
        Input.ClaimPointer(owner);

        // The owner goes before a press could use its claim, so the later press must come out in
        // lower case.
        host.World.Destroy(owner);
        host.Frame();
        Press(host, new Vector2(100, 100));

        Assert.False(Input.IsPointerClaimed);
        Assert.Equal("dhu", new string(reader!.Seen.ToArray()));
    }
}
