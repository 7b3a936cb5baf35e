using Chalkline.Desktop.Host;

namespace Chalkline.Tests.Desktop.Host;

/// <summary>A held stick or pad direction as key presses: one at once, then a steady repeat after a pause.</summary>
public class HeldRepeatTests
{
    private static List<int> PressFrames(Func<int, bool> held, int frames, float frameSeconds)
    {
        var repeat = new HeldRepeat();
        var pressed = new List<int>();
        for (var f = 0; f < frames; f++)
        {
            if (repeat.Update(held(f), frameSeconds))
            {
                pressed.Add(f);
            }
        }

        return pressed;
    }

    [Fact]
    public void A_held_direction_presses_at_once_then_repeats_after_the_first_delay()
    {
        // 60 frames a second for one second: a press at once, then at 0.4, 0.52, 0.64, 0.76 and 0.88 s.
        var frames = PressFrames(_ => true, 60, 1f / 60f);
        Assert.Equal([0, 24, 32, 39, 46, 53], frames);
    }

    [Fact]
    public void Letting_go_and_leaning_again_presses_again_at_once()
    {
        var frames = PressFrames(f => f is < 3 or >= 5, 8, 1f / 60f);
        Assert.Equal([0, 5], frames);
    }

    [Fact]
    public void A_stalled_frame_sends_one_press_not_a_burst()
    {
        var repeat = new HeldRepeat();
        Assert.True(repeat.Update(true, 0.016f));
        Assert.True(repeat.Update(true, 2f));
        Assert.False(repeat.Update(true, 0.016f));
    }

    [Fact]
    public void Nothing_held_presses_nothing() => Assert.Empty(PressFrames(_ => false, 60, 1f / 60f));
}
