namespace Chalkline.Desktop.Host;

/// <summary>
/// Turns a held direction (a gamepad's stick or pad) into key presses: one at once, then after a
/// pause one every short while, as a held arrow key repeats.
/// </summary>
public sealed class HeldRepeat
{
    public const float FirstDelay = 0.4f;
    public const float Interval = 0.12f;

    private bool wasHeld;
    private float untilNext;

    /// <summary>True when this frame should send a press.</summary>
    public bool Update(bool held, float seconds)
    {
        if (!held)
        {
            wasHeld = false;
            return false;
        }

        if (!wasHeld)
        {
            wasHeld = true;
            untilNext = FirstDelay;
            return true;
        }

        untilNext -= seconds;
        if (untilNext > 0f)
        {
            return false;
        }

        untilNext += Interval;
        if (untilNext <= 0f)
        {
            // A stalled frame sends one press, not a burst.
            untilNext = Interval;
        }

        return true;
    }
}
