using System.Numerics;
using System.Text;

namespace Chalkline.Engine.InputSystem;

public enum Key
{
    None,
    Backspace,
    Enter,
    Escape,
    Tab,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Space,
    F11,

    // Keyboard and gamepad play: Shift+Tab, the level's shortcuts.
    BackTab,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    H,
    R,
}

/// <summary>
/// The primary pointer (mouse button or touch), keys and typed text of one frame. A host feeds
/// events between frames; each frame takes at most one press or release edge, so a press and
/// release that arrive together still show as a press in one frame and a release in the next.
/// Positions are screen pixels, origin top-left.
/// </summary>
public sealed class InputState
{
    private enum EventKind
    {
        Move,
        Down,
        Up,
    }

    private enum ClaimState
    {
        None,
        NextPress,
        ThisPress,
        Released,
    }

    private readonly Queue<(EventKind Kind, Vector2 Position)> pointerEvents = new(16);
    private readonly List<Key> pendingKeys = new(8);
    private readonly List<Key> keysThisFrame = new(8);
    private readonly StringBuilder pendingText = new(16);
    private readonly StringBuilder textThisFrame = new(16);
    private string textCache = "";
    private bool textCacheValid = true;
    private ClaimState claim;
    private float pendingWheel;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The raw pointer, before the UI took its share.</summary>
    public bool RawPointerBegan { get; private set; }
    public bool RawPointerHeld { get; private set; }
    public bool RawPointerEnded { get; private set; }

    /// <summary>True while the pointer that is down went down on an interactive UI control.</summary>
    public bool CapturedByUi { get; internal set; }

    // What the world sees: nothing of a pointer the UI owns.
    public bool PointerBegan => RawPointerBegan && !CapturedByUi;
    public bool PointerHeld => RawPointerHeld && !CapturedByUi;
    public bool PointerEnded => RawPointerEnded && !CapturedByUi;

    /// <summary>Who claimed the world's press (or the next one); null when nobody did.</summary>
    public object? PointerClaimant { get; private set; }

    /// <summary>True while a claim holds: the press it was made on, through its release, or a claim that waits for the next press.</summary>
    public bool IsPointerClaimed => PointerClaimant is not null;

    public IReadOnlyList<Key> KeysPressed => keysThisFrame;

    public string TypedText
    {
        get
        {
            if (!textCacheValid)
            {
                textCache = textThisFrame.ToString();
                textCacheValid = true;
            }

            return textCache;
        }
    }

    public bool HasTypedText => textThisFrame.Length > 0;

    /// <summary>Mouse wheel notches turned since the last frame; positive is away from the player (scroll up).</summary>
    public float WheelDelta { get; private set; }

    // ----- fed by a host -----

    public void FeedPointerDown(Vector2 position) => pointerEvents.Enqueue((EventKind.Down, position));
    public void FeedPointerMove(Vector2 position) => pointerEvents.Enqueue((EventKind.Move, position));
    public void FeedPointerUp(Vector2 position) => pointerEvents.Enqueue((EventKind.Up, position));
    public void FeedKey(Key key) => pendingKeys.Add(key);
    public void FeedWheel(float notches) => pendingWheel += notches;
    public void FeedText(char c) => pendingText.Append(c);
    public void FeedText(string text) => pendingText.Append(text);

    public bool WasKeyPressed(Key key) => keysThisFrame.Contains(key);

    /// <summary>
    /// Claims the world's press for <paramref name="owner"/>: the one that is down, or the next one
    /// when nothing is down (or the press ends this frame). The claim lasts through that press's
    /// release frame, then clears; it also clears once its owner is destroyed. Whoever reads the
    /// pointer for something else skips a claimed press.
    /// </summary>
    public void ClaimPointer(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        PointerClaimant = owner;
        claim = PointerHeld ? ClaimState.ThisPress : ClaimState.NextPress;
    }

    // After the UI took its share: a waiting claim takes the world's new press, an ended one clears.
    internal void SettleClaim()
    {
        if (PointerClaimant is null)
        {
            return;
        }

        if (claim == ClaimState.Released || (PointerClaimant is EngineObject owner && owner.IsDestroyed))
        {
            PointerClaimant = null;
            claim = ClaimState.None;
            return;
        }

        if (claim == ClaimState.NextPress && PointerBegan)
        {
            claim = ClaimState.ThisPress;
        }
    }

    internal void BeginFrame()
    {
        RawPointerBegan = false;
        RawPointerEnded = false;

        while (pointerEvents.Count > 0)
        {
            var (kind, position) = pointerEvents.Peek();
            if (kind == EventKind.Move)
            {
                pointerEvents.Dequeue();
                PointerPosition = position;
                continue;
            }

            if (kind == EventKind.Down)
            {
                if (RawPointerHeld)
                {
                    // Already down: a second press without a release means the release was lost.
                    pointerEvents.Dequeue();
                    PointerPosition = position;
                    continue;
                }

                pointerEvents.Dequeue();
                PointerPosition = position;
                RawPointerBegan = true;
                RawPointerHeld = true;
                break;
            }

            pointerEvents.Dequeue();
            if (!RawPointerHeld)
            {
                continue;
            }

            PointerPosition = position;
            RawPointerHeld = false;
            RawPointerEnded = true;
            break;
        }

        WheelDelta = float.IsFinite(pendingWheel) ? pendingWheel : 0f;
        pendingWheel = 0f;
        keysThisFrame.Clear();
        keysThisFrame.AddRange(pendingKeys);
        pendingKeys.Clear();
        textThisFrame.Clear();
        textThisFrame.Append(pendingText);
        pendingText.Clear();
        textCacheValid = textThisFrame.Length == 0 ? SetEmptyText() : false;
    }

    internal void EndFrame()
    {
        if (claim == ClaimState.ThisPress && PointerEnded)
        {
            claim = ClaimState.Released;
        }

        if (RawPointerEnded)
        {
            CapturedByUi = false;
        }
    }

    private bool SetEmptyText()
    {
        textCache = "";
        return true;
    }
}
