/*
 * Turns a list of script commands into the player actions they stand for, driven by one
 * BeforeFrame call per frame. A cursor walks the list: a finished wait or a met expectation moves
 * straight on to the next command within the same call, while a press or fed input ends the call
 * so the world can run a frame on it. Pointer, key, text and wheel commands go through Feed into
 * the world's input queue, but a named press goes directly to the UI. Running off the end of the
 * list or calling Fail sets Finished, after which further calls do nothing.
 */
using System.Numerics;
using Chalkline.Engine.InputSystem;

namespace Chalkline.Engine.Hosting;

/// <summary>
/// Plays an input script into a world, one command per frame (waits span frames). The host calls
/// <see cref="BeforeFrame"/> before each frame and stops when <see cref="Finished"/> is set.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly InputScript script;
    private int index;
    /// <summary>
    /// NaN means no deadline is running. Waits and both expectations share this field, so it must
    /// go back to NaN before the cursor leaves one of them, or the next would inherit an old
    /// deadline.
    /// </summary>
    private double waitUntil = double.NaN;
    private bool pendingUp;
    /// <summary>
    /// Where the pointer was last sent, in screen pixels. An Up command releases here, as does the
    /// second half of a tap.
    /// </summary>
    private Vector2 lastScreen;
    /// <summary>
    /// Keyed by script line, so an expectation retried over many frames builds its regex once. This
    /// relies on a line holding no more than one text expectation.
    /// </summary>
    private readonly Dictionary<int, System.Text.RegularExpressions.Regex> patterns = [];

    public ScriptPlayer(InputScript script) => this.script = script;

    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    public string? FailureMessage { get; private set; }

    public void BeforeFrame(World world)
    {
        if (Finished)
        {
            return;
        }

        var input = world.Input;
        // The second half of a tap. It takes a whole call of its own, before any command is read,
        // so the press is seen held for a frame first.
        if (pendingUp)
        {
            input.FeedPointerUp(lastScreen);
            pendingUp = false;
            return;
        }

        while (index < script.Commands.Count)
        {
            var c = script.Commands[index];
            switch (c.Kind)
            {
                case ScriptCommandKind.Wait:
                    if (double.IsNaN(waitUntil))
                    {
                        waitUntil = world.Time.UnscaledTime + c.Seconds;
                    }

                    // The small tolerance keeps rounding in the summed clock from costing an extra
                    // frame: a 0.5 s wait begun at 2.0 ends at 2.5, and a clock of 2.4999995
                    // already passes.
                    if (world.Time.UnscaledTime + 1e-6 < waitUntil)
                    {
                        return;
                    }

                    waitUntil = double.NaN;
                    index++;
                    continue;
                case ScriptCommandKind.ExpectScene:
                    // Tested before the deadline, so a scene that becomes active on the very frame
                    // time runs out still counts. With zero seconds, the first miss fails at once.
                    if (world.Scenes.ActiveName == c.Text)
                    {
                        waitUntil = double.NaN;
                        index++;
                        continue;
                    }

                    if (double.IsNaN(waitUntil))
                    {
                        waitUntil = world.Time.UnscaledTime + c.Seconds;
                    }

                    if (world.Time.UnscaledTime >= waitUntil)
                    {
                        Fail(c, $"expected scene '{c.Text}' within {c.Seconds:0.##} s, but '{world.Scenes.ActiveName}' is active");
                    }

                    return;
                case ScriptCommandKind.Press:
                    index++;
                    // Only what a player could press: not under a modal panel, not outside the window.
                    if (ScriptReach.WhyNotPressable(world, c.Text) is { } why)
                    {
                        Fail(c, why);
                    }
                    else if (!world.UI.Press(c.Text))
                    {
                        Fail(c, $"'{c.Text}' did not take the press; {ScriptReach.DescribePressable(world)}");
                    }

                    return;
                case ScriptCommandKind.ExpectText:
                    if (ExpectText(world, c))
                    {
                        waitUntil = double.NaN;
                        index++;
                        continue;
                    }

                    return;
                default:
                    // False comes back only after Fail, so the cursor stays on the failed command.
                    if (!Feed(world, c))
                    {
                        return;
                    }

                    index++;
                    return;
            }
        }

        // Reached one call after the last command at the earliest, so that command gets its frame.
        // A script of a single tap presses on call one, releases on call two and finishes on call
        // three.
        Finished = true;
    }

    /// <summary>True once the label shows matching text; fails the script when the time is up.</summary>
    private bool ExpectText(World world, ScriptCommand c)
    {
        var pattern = patterns.TryGetValue(c.Line, out var known) ? known : patterns[c.Line] = InputScript.Pattern(c.Pattern);
        var shown = ScriptReach.ShownText(world, c.Text, out var problem);
        try
        {
            if (shown is not null && pattern.IsMatch(shown))
            {
                return true;
            }
        }
        catch (System.Text.RegularExpressions.RegexMatchTimeoutException)
        {
            Fail(c, $"the pattern '{c.Pattern}' took over {InputScript.PatternMatchLimit.TotalSeconds:0.#} s to match '{Quote(shown!)}'");
            return false;
        }

        if (double.IsNaN(waitUntil))
        {
            waitUntil = world.Time.UnscaledTime + c.Seconds;
        }

        if (world.Time.UnscaledTime >= waitUntil)
        {
            var found = shown is null ? problem : $"it shows '{Quote(shown)}'";
            Fail(c, $"expected the label '{c.Text}' to show text matching '{c.Pattern}' within {c.Seconds:0.##} s, but {found}");
        }

        return false;
    }

    // One line, and not a whole page of it.
    private static string Quote(string text)
    {
        // Line breaks become a visible \n before the length is measured, so the escapes count
        // towards the 200 characters.
        var line = text.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
        return line.Length <= 200 ? line : line[..200] + "…";
    }

    private bool Feed(World world, ScriptCommand c)
    {
        var input = world.Input;
        switch (c.Kind)
        {
            case ScriptCommandKind.Down:
                input.FeedPointerDown(lastScreen = world.UI.ReferenceToScreen(new Vector2(c.X, c.Y)));
                return true;
            case ScriptCommandKind.Move:
                input.FeedPointerMove(lastScreen = world.UI.ReferenceToScreen(new Vector2(c.X, c.Y)));
                return true;
            case ScriptCommandKind.Up:
                input.FeedPointerUp(lastScreen);
                return true;
            case ScriptCommandKind.Tap:
                input.FeedPointerDown(lastScreen = world.UI.ReferenceToScreen(new Vector2(c.X, c.Y)));
                pendingUp = true;
                return true;
            case ScriptCommandKind.DownWorld or ScriptCommandKind.MoveWorld or ScriptCommandKind.TapWorld:
                var camera = world.MainCamera;
                if (camera is null)
                {
                    Fail(c, "the scene has no camera to aim a world point through");
                    return false;
                }

                // The script's second coordinate is world Z on the ground plane: 3, 5 aims at (3,
                // 0, 5).
                var p = camera.WorldToScreenPoint(new Vector3(c.X, 0f, c.Y));
                lastScreen = new Vector2(p.X, p.Y);
                if (c.Kind == ScriptCommandKind.MoveWorld)
                {
                    input.FeedPointerMove(lastScreen);
                }
                else
                {
                    input.FeedPointerDown(lastScreen);
                    // DownWorld leaves the pointer held until the script sends an Up.
                    pendingUp = c.Kind == ScriptCommandKind.TapWorld;
                }

                return true;
            case ScriptCommandKind.Type:
                input.FeedText(c.Text);
                return true;
            case ScriptCommandKind.Wheel:
                // The wheel turns where the pointer is, held or not.
                input.FeedPointerMove(lastScreen = world.UI.ReferenceToScreen(new Vector2(c.X, c.Y)));
                // For a wheel command, Seconds carries the notches to turn.
                input.FeedWheel(c.Seconds);
                return true;
            case ScriptCommandKind.Key:
                if (!Enum.TryParse<Key>(c.Text, true, out var key) || key == Key.None)
                {
                    Fail(c, $"unknown key '{c.Text}'");
                    return false;
                }

                input.FeedKey(key);
                return true;
            default:
                return true;
        }
    }

    private void Fail(ScriptCommand c, string message)
    {
        Failed = true;
        Finished = true;
        FailureMessage = $"{script.SourceName} line {c.Line}: {message}";
    }
}
