using System.Numerics;
using System.Text;
using Chalkline.Engine.InputSystem;
using Raylib_cs;

namespace Chalkline.Desktop.Host;

/// <summary>
/// Feeds the window's input to the engine each frame: the left mouse button or the first touch as
/// the pointer, in render pixels; typed characters (any script) as text; and the editing and
/// navigation keys, Backspace, Delete, Tab (Shift+Tab) and the arrows with key repeat; the level's
/// digits, H and R; and the first gamepad (see <see cref="GamepadBridge"/>).
/// </summary>
public sealed class InputBridge
{
    // Keys fed on their first press only.
    private static readonly (KeyboardKey Raylib, Key Engine)[] PressKeys =
    [
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.Space, Key.Space),

        // The level's shortcuts: the five boosters, the hint, retry.
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Five, Key.Digit5),
        (KeyboardKey.Kp1, Key.Digit1),
        (KeyboardKey.Kp2, Key.Digit2),
        (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.Kp4, Key.Digit4),
        (KeyboardKey.Kp5, Key.Digit5),
        (KeyboardKey.H, Key.H),
        (KeyboardKey.R, Key.R),
    ];

    // Keys that repeat while held, as in any text box.
    private static readonly (KeyboardKey Raylib, Key Engine)[] RepeatKeys =
    [
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
    ];

    private readonly PointerTracker pointer = new();
    private readonly GamepadBridge gamepad = new();

    public bool PointerDown => pointer.IsDown;

    public void Feed(InputState input, float seconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(input);
        FeedPointer(input);
        input.FeedWheel(Raylib.GetMouseWheelMove());
        FeedText(input);
        FeedKeys(input);
        FeedTab(input);
        gamepad.Feed(input, seconds);
    }

    // Tab repeats while held; with Shift it walks backwards.
    private static void FeedTab(InputState input)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Tab) || Raylib.IsKeyPressedRepeat(KeyboardKey.Tab))
        {
            var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            input.FeedKey(shift ? Key.BackTab : Key.Tab);
        }
    }

    /// <summary>Feeds nothing while the next screen is still hidden by the scene change's dark.</summary>
    public void Suppress(InputState input) => pointer.Suppress(input);

    /// <summary>Lets go of a held pointer, so a press never outlives the window's focus.</summary>
    public void Cancel(InputState input) => pointer.Cancel(input);

    private void FeedPointer(InputState input)
    {
        var touches = Raylib.GetTouchPointCount();
        var mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);

        // On desktops a touch screen usually arrives as the mouse too; use the touch point only when
        // the mouse says nothing, so one finger never counts twice.
        var held = mouseHeld || touches > 0;
        var position = !mouseHeld && touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        pointer.Update(input, ToRenderPixels(position), pressed, released, held);
    }

    /// <summary>Window coordinates to render pixels (they differ on high-density screens).</summary>
    private static Vector2 ToRenderPixels(Vector2 window)
    {
        var screenW = Raylib.GetScreenWidth();
        var screenH = Raylib.GetScreenHeight();
        if (screenW <= 0 || screenH <= 0)
        {
            return window;
        }

        return new Vector2(window.X * Raylib.GetRenderWidth() / screenW, window.Y * Raylib.GetRenderHeight() / screenH);
    }

    private static void FeedText(InputState input)
    {
        Span<char> pair = stackalloc char[2];
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (!Rune.TryCreate(codepoint, out var rune) || Rune.IsControl(rune))
            {
                continue;
            }

            var written = rune.EncodeToUtf16(pair);
            for (var i = 0; i < written; i++)
            {
                input.FeedText(pair[i]);
            }
        }
    }

    private static void FeedKeys(InputState input)
    {
        foreach (var (raylibKey, key) in PressKeys)
        {
            if (Raylib.IsKeyPressed(raylibKey))
            {
                input.FeedKey(key);
            }
        }

        foreach (var (raylibKey, key) in RepeatKeys)
        {
            if (Raylib.IsKeyPressed(raylibKey) || Raylib.IsKeyPressedRepeat(raylibKey))
            {
                input.FeedKey(key);
            }
        }
    }
}
