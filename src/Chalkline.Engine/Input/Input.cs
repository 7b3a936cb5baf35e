using System.Numerics;
using Chalkline.Engine.InputSystem;

namespace Chalkline.Engine;

/// <summary>The pointer as the current world's scene sees it (button 0 is the primary pointer).</summary>
public static class Input
{
    private static InputState State => World.RequireCurrent().Input;

    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerBegan;
    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerEnded;

    /// <summary>Screen pixels, origin top-left.</summary>
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public static Vector2 mousePosition => State.PointerPosition;
#pragma warning restore IDE1006

    public static bool GetKeyDown(Key key) => State.WasKeyPressed(key);

    /// <summary>Claims the world's press, or the next one if nothing is down (see <see cref="InputState.ClaimPointer"/>).</summary>
    public static void ClaimPointer(object owner) => State.ClaimPointer(owner);

    /// <summary>True when someone claimed the world's press: a route or a release must leave it alone.</summary>
    public static bool IsPointerClaimed => State.IsPointerClaimed;
}
