using System.Numerics;
using Chalkline.Engine.InputSystem;

namespace Chalkline.Desktop.Host;

/// <summary>
/// Turns what the window layer says of the primary pointer each frame (position, press and release
/// edges, held) into the engine's pointer events. A click shorter than a frame, which the window
/// layer may report as a release alone, still arrives as a press followed by a release; a release or
/// press that the window layer lost (focus changes) is made up from the held state.
/// </summary>
public sealed class PointerTracker
{
    private Vector2 lastPosition = new(float.NaN, float.NaN);

    /// <summary>True while the engine has been told the pointer is down.</summary>
    public bool IsDown { get; private set; }

    /// <summary>True from <see cref="Suppress"/> until the pointer is up or pressed afresh.</summary>
    public bool AwaitsRelease { get; private set; }

    public void Update(InputState input, Vector2 position, bool pressed, bool released, bool held)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (position != lastPosition)
        {
            input.FeedPointerMove(position);
            lastPosition = position;
        }

        if (AwaitsRelease)
        {
            // A hold that began while the screen was hidden is not a press on what appears under it;
            // only a press that starts now is.
            if (!pressed)
            {
                AwaitsRelease = held;
                return;
            }

            AwaitsRelease = false;
        }

        if (pressed && !IsDown)
        {
            input.FeedPointerDown(position);
            IsDown = true;
        }

        if (released)
        {
            if (!IsDown)
            {
                input.FeedPointerDown(position);
            }

            input.FeedPointerUp(position);
            IsDown = false;

            // Released and pressed again within the frame (a fast double tap).
            if (held)
            {
                input.FeedPointerDown(position);
                IsDown = true;
            }

            return;
        }

        if (held && !IsDown)
        {
            input.FeedPointerDown(position);
            IsDown = true;
        }
        else if (!held && IsDown && !pressed)
        {
            input.FeedPointerUp(position);
            IsDown = false;
        }
    }

    /// <summary>
    /// Takes nothing from the pointer while the screen it would land on cannot be seen: a held pointer
    /// is let go, and a hold that lasts past the hidden time counts only once it has been released.
    /// </summary>
    public void Suppress(InputState input)
    {
        Cancel(input);
        AwaitsRelease = true;
    }

    /// <summary>Ends a held pointer (the window lost focus or closes).</summary>
    public void Cancel(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (IsDown)
        {
            input.FeedPointerUp(float.IsNaN(lastPosition.X) ? Vector2.Zero : lastPosition);
            IsDown = false;
        }
    }
}
