using System.Globalization;
using System.Numerics;
using System.Text;
using Chalkline.Desktop.Cli;
using Chalkline.Desktop.Host;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.InputSystem;
using Chalkline.Game;

namespace Chalkline.Desktop.Modes;

/// <summary>What the world took in during one frame: the pointer's edge and place, keys and typed text.</summary>
/// <param name="Began">The pointer went down this frame.</param>
/// <param name="Held">The pointer is down after this frame.</param>
/// <param name="Ended">The pointer was released this frame.</param>
/// <param name="Position">Where the pointer is, in reference coordinates (1080×1920).</param>
/// <param name="Keys">Keys pressed this frame, in order.</param>
/// <param name="Text">Text typed this frame.</param>
/// <param name="Wheel">Mouse wheel notches turned this frame.</param>
public readonly record struct RecordedInput(bool Began, bool Held, bool Ended, Vector2 Position, IReadOnlyList<Key> Keys, string Text, float Wheel = 0f)
{
    /// <summary>The input a world took in during the frame it just ran.</summary>
    public static RecordedInput Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var input = world.Input;
        return new RecordedInput(
            input.RawPointerBegan,
            input.RawPointerHeld,
            input.RawPointerEnded,
            world.UI.ScreenToReference(input.PointerPosition),
            input.KeysPressed,
            input.HasTypedText ? input.TypedText : string.Empty,
            input.WheelDelta);
    }
}

/// <summary>
/// Turns the input of a run, frame by frame, into an input script that plays it back on the same
/// frames when stepped by the same frame time. Each script command takes a frame of its own, so
/// events that came in one frame (a press and a key) are played in successive frames; the waits
/// after them shrink to match, so later events land on their own frames again. The script starts by
/// checking the scene the recording started in and checks each scene change before the next event.
/// </summary>
public sealed class InputRecorder
{
    // Reference coordinates are kept to a hundredth: far below a pixel at any window size.
    private const int PositionDecimals = 2;

    private readonly List<ScriptCommand> commands = new(256);
    private readonly float frameTime;
    private readonly string sourceName;
    private string? startScene;
    private string? checkedScene;
    private string lastScene = string.Empty;
    private long frame;

    // The frame on which the last command plays back; the next one can play one frame later at the earliest.
    private long lastCommandFrame;
    private Vector2 lastPosition = new(float.NaN, float.NaN);
    private bool held;

    /// <param name="frameTime">Seconds per frame, in the recording and in the playback.</param>
    /// <param name="sourceName">Name the script is known by (its file).</param>
    public InputRecorder(float frameTime, string sourceName)
    {
        if (!(frameTime >= 0.001f))
        {
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "frames must last a millisecond or more");
        }

        this.frameTime = frameTime;
        this.sourceName = sourceName ?? throw new ArgumentNullException(nameof(sourceName));
    }

    /// <summary>Frames recorded so far.</summary>
    public long Frames => frame;

    /// <summary>Events written so far (not counting waits and scene checks).</summary>
    public int EventCount { get; private set; }

    /// <summary>
    /// Adds the next frame: <paramref name="sceneBefore"/> is the scene that was active when the frame
    /// began, <paramref name="input"/> what the frame took in.
    /// </summary>
    public void AddFrame(string sceneBefore, in RecordedInput input)
    {
        ArgumentNullException.ThrowIfNull(sceneBefore);
        frame++;
        startScene ??= sceneBefore;
        lastScene = sceneBefore;
        var position = Quantize(input.Position);
        if (input.Began)
        {
            Emit(sceneBefore, Command(ScriptCommandKind.Down, position));
            lastPosition = position;
            held = true;
        }
        else if (held && position != lastPosition)
        {
            // Moves only matter while held: hovering does nothing in the game.
            Emit(sceneBefore, Command(ScriptCommandKind.Move, position));
            lastPosition = position;
        }

        if (input.Ended && held)
        {
            Emit(sceneBefore, new ScriptCommand(ScriptCommandKind.Up, 0, 0f, 0f, 0f, string.Empty));
            held = false;
        }
        else if (!input.Held)
        {
            held = false;
        }

        if (input.Wheel != 0f && float.IsFinite(input.Wheel))
        {
            // A pointer beside the game's area (a wide window) still scrolls from the nearest edge.
            var x = Math.Clamp(position.X, 0f, InputScript.ReferenceWidth);
            var y = Math.Clamp(position.Y, 0f, InputScript.ReferenceHeight);
            Emit(sceneBefore, new ScriptCommand(ScriptCommandKind.Wheel, 0, x, y, input.Wheel, string.Empty));
        }

        var keys = input.Keys;
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] != Key.None)
            {
                Emit(sceneBefore, new ScriptCommand(ScriptCommandKind.Key, 0, 0f, 0f, 0f, keys[i].ToString()));
            }
        }

        var text = Typeable(input.Text);
        if (text.Length > 0)
        {
            Emit(sceneBefore, new ScriptCommand(ScriptCommandKind.Type, 0, 0f, 0f, 0f, text));
        }
    }

    /// <summary>
    /// The script so far: the events, then a wait to the last recorded frame and a check of the scene
    /// that was active then, so the playback runs as long as the recording did and ends where it ended.
    /// </summary>
    public InputScript ToScript()
    {
        var all = new List<ScriptCommand>(commands.Count + 3);
        if (startScene is not null)
        {
            all.Add(SceneCheck(startScene, 0f));
        }

        all.AddRange(commands);
        if (frame > 0)
        {
            var idle = frame - (lastCommandFrame + 1);
            if (idle > 0)
            {
                all.Add(Wait(idle));
            }

            all.Add(SceneCheck(lastScene, InputScript.DefaultSceneTimeout));
        }

        return new InputScript(all, sourceName);
    }

    /// <summary>The script as text, with a comment saying how it was made.</summary>
    public string Serialize(string howToPlay)
    {
        ArgumentNullException.ThrowIfNull(howToPlay);
        var sb = new StringBuilder();
        sb.Append("# recorded input: ").Append(EventCount.ToString(CultureInfo.InvariantCulture)).Append(" events in ")
            .Append(frame.ToString(CultureInfo.InvariantCulture)).Append(" frames\n");
        sb.Append("# play it back with: ").Append(howToPlay).Append('\n');
        sb.Append(ToScript().Serialize());
        return sb.ToString();
    }

    private void Emit(string scene, ScriptCommand command)
    {
        var earliest = lastCommandFrame + 1;
        if (frame > earliest)
        {
            commands.Add(Wait(frame - earliest));
        }

        if (!string.Equals(scene, checkedScene ?? startScene, StringComparison.Ordinal))
        {
            // Free when the scene is already there; a playback that drifted waits for it instead.
            commands.Add(SceneCheck(scene, InputScript.DefaultSceneTimeout));
            checkedScene = scene;
        }

        commands.Add(command);
        lastCommandFrame = Math.Max(frame, earliest);
        EventCount++;
    }

    // A wait of whole frames, rounded down to milliseconds: the player ends a wait on the first frame
    // at or past it, so anything in (frames − 1, frames] frame times lands on the same frame.
    private ScriptCommand Wait(long frames)
    {
        var milliseconds = Math.Floor((frames * (double)frameTime * 1000.0) + 1e-6);
        return new ScriptCommand(ScriptCommandKind.Wait, 0, 0f, 0f, (float)(milliseconds / 1000.0), string.Empty);
    }

    private static ScriptCommand SceneCheck(string scene, float timeout) =>
        new(ScriptCommandKind.ExpectScene, 0, 0f, 0f, timeout, scene);

    private static ScriptCommand Command(ScriptCommandKind kind, Vector2 position) =>
        new(kind, 0, position.X, position.Y, 0f, string.Empty);

    private static Vector2 Quantize(Vector2 reference)
    {
        static float Round(float value, float max) =>
            float.IsFinite(value) ? Math.Clamp(MathF.Round(value, PositionDecimals), 0f, max) : 0f;

        return new Vector2(Round(reference.X, InputScript.ReferenceWidth), Round(reference.Y, InputScript.ReferenceHeight));
    }

    // A script line holds one line of text, trimmed: drop line breaks and other control characters,
    // and blanks other than a space at either end (a space there is escaped when written).
    private static string Typeable(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!char.IsControl(c))
            {
                sb.Append(c);
            }
        }

        var start = 0;
        var end = sb.Length;
        while (start < end && sb[start] != ' ' && char.IsWhiteSpace(sb[start]))
        {
            start++;
        }

        while (end > start && sb[end - 1] != ' ' && char.IsWhiteSpace(sb[end - 1]))
        {
            end--;
        }

        return sb.ToString(start, end - start);
    }
}

/// <summary>
/// Lets the player play in the window while their input is recorded, and writes the script when the
/// window closes (or Ctrl+C is pressed in the terminal). The world steps by the scripts' frame time, so the playback sees the same frames.
/// </summary>
public static class RecordMode
{
    /// <summary>Records from the first scene the command line names into the --record file.</summary>
    public static int Start(LaunchContext launch)
    {
        ArgumentNullException.ThrowIfNull(launch);
        var world = launch.Worlds.Create();
        if (launch.OpenFirstScene(world) is null)
        {
            return Program.ExitUsage;
        }

        var path = launch.Options.RecordPath!;
        return Run(world, launch.WindowOptions, path, HowToPlay(launch.Options, path), launch.Error);
    }

    /// <summary>The command line that replays a recording made with these options.</summary>
    public static string HowToPlay(LaunchOptions o, string path)
    {
        ArgumentNullException.ThrowIfNull(o);
        var parts = new List<string> { GameInfo.Title, "--script", path };
        if (o.Level is { } level)
        {
            parts.Add($"--level {level.ToString(CultureInfo.InvariantCulture)}");
            if (o.Difficulty is { } d)
            {
                parts.Add($"--difficulty {d.ToString(CultureInfo.InvariantCulture)}");
            }
        }

        if (o.SceneName is { } scene)
        {
            parts.Add($"--scene {scene}");
        }

        if (o.Language is { } lang)
        {
            parts.Add($"--lang {lang}");
        }

        if (o.DataDir is { } dir)
        {
            parts.Add($"--data-dir {dir}");
        }

        return string.Join(' ', parts);
    }

    public const int ExitOk = 0;
    public const int ExitFailed = 1;

    /// <summary>Runs the window until it closes and writes the script to <paramref name="path"/>; 0 when it was written.</summary>
    public static int Run(World world, HostOptions options, string path, string howToPlay, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(error);
        var recorder = new InputRecorder(ScriptMode.FrameTime, path);
        var sceneBefore = world.Scenes.ActiveName;
        using var host = new DesktopHost(world, options with { FixedFrameTime = ScriptMode.FrameTime });
        host.BeforeStep = h => sceneBefore = h.World.Scenes.ActiveName;
        host.AfterFrame = h => recorder.AddFrame(sceneBefore, RecordedInput.Of(h.World));
        int code;
        using (new CloseOnSignal(host))
        {
            code = host.Run();
        }

        if (code != 0)
        {
            return code;
        }

        try
        {
            File.WriteAllText(path, recorder.Serialize(howToPlay), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error.WriteLine($"{path}: the recorded script could not be written ({e.Message})");
            return ExitFailed;
        }

        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"recorded {recorder.EventCount} events in {recorder.Frames} frames to {Path.GetFullPath(path)}"));
        return ExitOk;
    }
}
