using Chalkline.Engine.InputSystem;
using Raylib_cs;

namespace Chalkline.Desktop.Host;

/// <summary>
/// The first gamepad as keys: the pad and the left stick move the focus (repeating while held),
/// A presses, B (and Start) goes back, X sends the next prisoner, Y asks for the hint, the
/// shoulder buttons step through the controls as Shift+Tab and Tab do.
/// </summary>
public sealed class GamepadBridge
{
    /// <summary>How far the stick must lean before it counts as a direction.</summary>
    public const float StickDeadZone = 0.5f;

    private const int Pad = 0;

    private static readonly (GamepadButton Button, Key Key)[] Buttons =
    [
        (GamepadButton.RightFaceDown, Key.Enter),
        (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.MiddleRight, Key.Escape),
        (GamepadButton.RightFaceLeft, Key.Space),
        (GamepadButton.RightFaceUp, Key.H),
        (GamepadButton.LeftTrigger1, Key.BackTab),
        (GamepadButton.RightTrigger1, Key.Tab),
    ];

    private readonly HeldRepeat up = new();
    private readonly HeldRepeat down = new();
    private readonly HeldRepeat left = new();
    private readonly HeldRepeat right = new();

    public void Feed(InputState input, float seconds)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            up.Update(false, seconds);
            down.Update(false, seconds);
            left.Update(false, seconds);
            right.Update(false, seconds);
            return;
        }

        var x = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        var y = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
        Direction(input, up, Key.Up, Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceUp) || y < -StickDeadZone, seconds);
        Direction(input, down, Key.Down, Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceDown) || y > StickDeadZone, seconds);
        Direction(input, left, Key.Left, Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceLeft) || x < -StickDeadZone, seconds);
        Direction(input, right, Key.Right, Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceRight) || x > StickDeadZone, seconds);
        foreach (var (button, key) in Buttons)
        {
            if (Raylib.IsGamepadButtonPressed(Pad, button))
            {
                input.FeedKey(key);
            }
        }
    }

    private static void Direction(InputState input, HeldRepeat repeat, Key key, bool held, float seconds)
    {
        if (repeat.Update(held, seconds))
        {
            input.FeedKey(key);
        }
    }
}
