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

    private readonly Queue<(EventKind Kind, Vector2 Position)> pointerEvents = new(16);
    private readonly List<Key> pendingKeys = new(8);
    private readonly List<Key> keysThisFrame = new(8);
    private readonly StringBuilder pendingText = new(16);
    private readonly StringBuilder textThisFrame = new(16);
    private string textCache = "";
    private bool textCacheValid = true;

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

    // ----- fed by a host -----

    public void FeedPointerDown(Vector2 position) => pointerEvents.Enqueue((EventKind.Down, position));
    public void FeedPointerMove(Vector2 position) => pointerEvents.Enqueue((EventKind.Move, position));
    public void FeedPointerUp(Vector2 position) => pointerEvents.Enqueue((EventKind.Up, position));
    public void FeedKey(Key key) => pendingKeys.Add(key);
    public void FeedText(char c) => pendingText.Append(c);
    public void FeedText(string text) => pendingText.Append(text);

    public bool WasKeyPressed(Key key) => keysThisFrame.Contains(key);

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
