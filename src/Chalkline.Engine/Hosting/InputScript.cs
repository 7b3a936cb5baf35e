/*
 * Turns a plain-text script of input commands into an immutable list of steps and back again. Load
 * reads a file and hands its text to Parse, which strips comments, skips empty lines and has
 * ParseLine turn each remaining line into one ScriptCommand. A list built in code enters through
 * the public constructor instead, where Validate applies rules close to the parser's, because
 * Serialize will write those commands as lines. Failures in reading or parsing surface as
 * ScriptFormatException with a source name and line, while bad commands from code raise
 * ArgumentException. Nothing here carries out a command.
 */
using System.Globalization;
using System.Text;
using Chalkline.Engine.Platform;

namespace Chalkline.Engine.Hosting;

/// <summary>
/// A new kind needs an entry in KindOf and WordOf, a case in ParseLine and Validate, and one in
/// AppendCommand if it has arguments. KindOf and WordOf must stay exact inverses, or a written
/// script reads back as something else.
/// </summary>
public enum ScriptCommandKind { Wait, Down, Move, Up, Tap, DownWorld, MoveWorld, TapWorld, Press, Type, Key, ExpectScene, Wheel, ExpectText }

/// <summary>
/// One scripted input step. Reference-space commands use X/Y in the 1080×1920 layout; the -world
/// commands use X and Y as the floor's x and z. Seconds is the wait length or the scene timeout, or
/// for the wheel the notches turned (positive: away from the player, scrolling up). Pattern is
/// the regular expression an expect-text waits for.
/// </summary>
public readonly record struct ScriptCommand(ScriptCommandKind Kind, int Line, float X, float Y, float Seconds, string Text, string Pattern = "");

/// <summary>
/// A replayable list of input commands, read from the plain-text script format and written back
/// to it when a session is recorded.
/// </summary>
/// <remarks>
/// In press/type/key/expect-scene/expect-text text, <c>\#</c> stands for '#', <c>\\</c> for a backslash and
/// <c>\s</c> for a space (needed only at either end, since lines are trimmed); any other backslash
/// is taken literally, so <c>type C:\games</c> types what it says.
/// </remarks>
public sealed class InputScript
{
    /// <summary>
    /// Upper bounds, inclusive, for the x and y of down, move, tap and wheel, used by both
    /// ParseLine and Validate. The error messages spell out 1080 and 1920 as plain text, so a
    /// change here has to be repeated there.
    /// </summary>
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    /// <summary>
    /// Seconds given to expect-scene and expect-text when the line names no timeout.
    /// </summary>
    public const float DefaultSceneTimeout = 5f;

    /// <summary>How long one match of an expect-text pattern may take before the script fails.</summary>
    public static readonly TimeSpan PatternMatchLimit = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Filled once by a constructor and not written to afterwards, so Commands can hand out this
    /// same array without copying it.
    /// </summary>
    private readonly ScriptCommand[] commands;

    /// <summary>Builds a script from commands made in code (the recorder); they are checked like parsed lines.</summary>
    /// <exception cref="ArgumentException">A command could not be written as a script line.</exception>
    public InputScript(IEnumerable<ScriptCommand> commands, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(commands);
        ArgumentNullException.ThrowIfNull(sourceName);
        // The spread copies the sequence, so later changes to the caller's collection do not reach
        // the script, and a lazy sequence is run only once.
        this.commands = [.. commands];
        SourceName = sourceName;
        for (var i = 0; i < this.commands.Length; i++)
        {
            // The first bad command stops construction. The message gives its zero-based position
            // in the list, not its Line, which Validate does not look at.
            var problem = Validate(this.commands[i]);
            if (problem is not null)
            {
                throw new ArgumentException($"command {i} ({this.commands[i].Kind}): {problem}", nameof(commands));
            }
        }
    }

    /// <summary>
    /// Used by Parse, whose commands ParseLine has already checked, so Validate is not run again.
    /// The value of the flag is discarded; it only tells this overload from the public one. The
    /// array is kept without a copy, so the caller must not hold on to it.
    /// </summary>
    private InputScript(ScriptCommand[] commands, string sourceName, bool trusted)
    {
        _ = trusted;
        this.commands = commands;
        SourceName = sourceName;
    }

    public IReadOnlyList<ScriptCommand> Commands => commands;

    public string SourceName { get; }

    /// <exception cref="ScriptFormatException">A line is not a valid command.</exception>
    public static InputScript Parse(string text, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(sourceName);
        var result = new List<ScriptCommand>();
        var lineNumber = 0;
        // Splitting on the line feed and trimming a trailing carriage return accepts both Unix and
        // Windows line ends.
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var content = StripComment(rawLine.TrimEnd('\r'));
            if (lineNumber == 1)
            {
                // A byte order mark is not white space to Trim, so left in place it would become
                // part of the first command word and make it unknown. Text from Load has normally
                // lost it in the StreamReader; this covers text passed straight to Parse.
                content = content.TrimStart('\uFEFF');
            }

            content = content.Trim();
            if (content.Length == 0)
            {
                continue;
            }

            // The first bad line throws out of the loop, so a caller gets a whole script or none.
            result.Add(ParseLine(content, lineNumber, sourceName));
        }

        return new InputScript([.. result], sourceName, trusted: true);
    }

    /// <summary>A script is a few hundred lines; anything near this size is not one.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <exception cref="ScriptFormatException">The file cannot be read, is not a regular file, is too large or holds a bad line.</exception>
    public static InputScript Load(string path)
    {
        // Outside the try, so a null path stays an ArgumentNullException and is not reported as an
        // unreadable script.
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            // Only a regular file of bounded size: a FIFO would block, a device would never end.
            var bytes = RegularFiles.ReadAllBytes(path, MaxFileBytes);
            // UTF-8 is the default; a byte order mark at the start of the data can select another
            // Unicode encoding and is dropped from the text.
            using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var why = e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message;
            throw new ScriptFormatException(path, 0, $"{path}: cannot read input script ({why})", e);
        }

        return Parse(text, path);
    }

    /// <summary>
    /// Writes one line per command, each ended by a line feed, and an empty string for an empty
    /// script. Comments, blank lines and the original letter case are not kept, and a default
    /// timeout is written out: expect-scene Menu comes back as expect-scene Menu 5.
    /// </summary>
    public string Serialize()
    {
        var sb = new StringBuilder();
        foreach (var c in commands)
        {
            AppendCommand(sb, c);
            sb.Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>
    /// Expects content that is trimmed and not empty, with its comment removed but its escapes
    /// still in place. Escapes are resolved only after the split into arguments, which lets an
    /// escaped space sit inside one argument.
    /// </summary>
    private static ScriptCommand ParseLine(string content, int line, string source)
    {
        var split = content.IndexOfAny([' ', '\t']);
        var word = split < 0 ? content : content[..split];
        var rest = split < 0 ? string.Empty : content[(split + 1)..].Trim();
        // The arguments are held in two forms: rest keeps the inner spacing for press and type, so
        // type a  b keeps both spaces, while args drops runs of blanks for commands with separate
        // fields.
        var args = rest.Length == 0 ? [] : rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        var kind = KindOf(word);
        if (kind is null)
        {
            throw Fail(source, line, $"unknown command '{word}'", content);
        }

        var name = word.ToLowerInvariant();
        switch (kind.Value)
        {
            case ScriptCommandKind.Wait:
                {
                    RequireCount(args, 1, "one number (seconds)", name, source, line, content);
                    var seconds = Number(args[0], name, source, line, content);
                    if (seconds < 0)
                    {
                        throw Fail(source, line, $"'{name}' needs a time of zero or more seconds", content);
                    }

                    return new ScriptCommand(kind.Value, line, 0, 0, seconds, string.Empty);
                }

            case ScriptCommandKind.Down or ScriptCommandKind.Move or ScriptCommandKind.Tap:
                {
                    RequireCount(args, 2, "two numbers", name, source, line, content);
                    var x = Number(args[0], name, source, line, content);
                    var y = Number(args[1], name, source, line, content);
                    // Both edges are allowed: 1080 passes and 1080.5 fails. NaN would slip through
                    // these comparisons, so the check relies on Number having refused it.
                    if (x is < 0 or > ReferenceWidth || y is < 0 or > ReferenceHeight)
                    {
                        throw Fail(source, line, $"'{name}' point is outside the 0..1080 x 0..1920 screen", content);
                    }

                    return new ScriptCommand(kind.Value, line, x, y, 0, string.Empty);
                }

            case ScriptCommandKind.Wheel:
                {
                    RequireCount(args, 3, "three numbers (x y notches)", name, source, line, content);
                    var x = Number(args[0], name, source, line, content);
                    var y = Number(args[1], name, source, line, content);
                    // Notches may be negative or zero, so they get no range check, and they travel
                    // in the Seconds field.
                    var notches = Number(args[2], name, source, line, content);
                    if (x is < 0 or > ReferenceWidth || y is < 0 or > ReferenceHeight)
                    {
                        throw Fail(source, line, $"'{name}' point is outside the 0..1080 x 0..1920 screen", content);
                    }

                    return new ScriptCommand(kind.Value, line, x, y, notches, string.Empty);
                }

            case ScriptCommandKind.DownWorld or ScriptCommandKind.MoveWorld or ScriptCommandKind.TapWorld:
                {
                    RequireCount(args, 2, "two numbers (x z)", name, source, line, content);
                    var x = Number(args[0], name, source, line, content);
                    var z = Number(args[1], name, source, line, content);
                    // The floor's z is stored in Y. Floor points have no screen range, so any
                    // finite value is accepted.
                    return new ScriptCommand(kind.Value, line, x, z, 0, string.Empty);
                }

            case ScriptCommandKind.Up:
                RequireCount(args, 0, "no arguments", name, source, line, content);
                return new ScriptCommand(kind.Value, line, 0, 0, 0, string.Empty);

            case ScriptCommandKind.Press or ScriptCommandKind.Type:
                {
                    // Typed text may be just a space (written \s); a control name needs a visible character.
                    var text = Unescape(rest);
                    // The test runs on the unescaped text: type \s yields one space and is
                    // accepted, while press \s is refused because a blank name names nothing.
                    if (kind == ScriptCommandKind.Press ? string.IsNullOrWhiteSpace(text) : text.Length == 0)
                    {
                        var what = kind == ScriptCommandKind.Press ? "a control name" : "some text";
                        throw Fail(source, line, $"'{name}' needs {what}", content);
                    }

                    return new ScriptCommand(kind.Value, line, 0, 0, 0, text);
                }

            // Only the word count is checked; whether the name stands for a real key is not
            // decided here, so a misspelt one still parses.
            case ScriptCommandKind.Key:
                RequireCount(args, 1, "one key name", name, source, line, content);
                return new ScriptCommand(kind.Value, line, 0, 0, 0, Unescape(args[0]));

            case ScriptCommandKind.ExpectScene:
                {
                    if (args.Length is < 1 or > 2)
                    {
                        throw Fail(source, line, $"'{name}' needs a scene name and an optional timeout", content);
                    }

                    // A timeout of zero is valid and differs from leaving it out, which gives 5
                    // seconds.
                    var timeout = DefaultSceneTimeout;
                    if (args.Length == 2)
                    {
                        timeout = Number(args[1], name, source, line, content);
                        if (timeout < 0)
                        {
                            throw Fail(source, line, $"'{name}' needs a timeout of zero or more seconds", content);
                        }
                    }

                    return new ScriptCommand(kind.Value, line, 0, 0, timeout, Unescape(args[0]));
                }

            case ScriptCommandKind.ExpectText:
                {
                    if (args.Length is < 2 or > 3)
                    {
                        throw Fail(source, line, $"'{name}' needs a label name, a pattern (one word; \\s for a space) and an optional timeout", content);
                    }

                    // The script's escapes are resolved before the regular expression is read. A
                    // lone \d stays as it is, but \s turns into a plain space, so the regex class
                    // for white space must be written \\s.
                    var pattern = Unescape(args[1]);
                    // Compiling the pattern now reports a bad one with its line number, instead of
                    // when the step is played.
                    if (PatternProblem(pattern) is { } problem)
                    {
                        throw Fail(source, line, $"'{name}' pattern is not a regular expression ({problem})", content);
                    }

                    var timeout = DefaultSceneTimeout;
                    if (args.Length == 3)
                    {
                        timeout = Number(args[2], name, source, line, content);
                        if (timeout < 0)
                        {
                            throw Fail(source, line, $"'{name}' needs a timeout of zero or more seconds", content);
                        }
                    }

                    return new ScriptCommand(kind.Value, line, 0, 0, timeout, Unescape(args[0]), pattern);
                }

            // Each kind that KindOf returns has a case above, so this is reached only if a kind is
            // added there without one here.
            default:
                throw Fail(source, line, $"unknown command '{word}'", content);
        }
    }

    /// <summary>The pattern as the script player matches it: .NET syntax, with a time limit per match.</summary>
    public static System.Text.RegularExpressions.Regex Pattern(string pattern) =>
        new(pattern, System.Text.RegularExpressions.RegexOptions.CultureInvariant, PatternMatchLimit);

    /// <summary>
    /// Returns null for a valid pattern, or the regex constructor's message for a bad one such as a
    /// lone opening bracket. It goes through Pattern so that the check uses the same options as the
    /// match.
    /// </summary>
    private static string? PatternProblem(string pattern)
    {
        try
        {
            _ = Pattern(pattern);
            return null;
        }
        catch (ArgumentException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Case is ignored, so TAP equals tap. An unknown word gives null, leaving ParseLine to raise
    /// the error with its line.
    /// </summary>
    private static ScriptCommandKind? KindOf(string word) => word.ToLowerInvariant() switch
    {
        "wait" => ScriptCommandKind.Wait,
        "down" => ScriptCommandKind.Down,
        "move" => ScriptCommandKind.Move,
        "up" => ScriptCommandKind.Up,
        "tap" => ScriptCommandKind.Tap,
        "down-world" => ScriptCommandKind.DownWorld,
        "move-world" => ScriptCommandKind.MoveWorld,
        "tap-world" => ScriptCommandKind.TapWorld,
        "press" => ScriptCommandKind.Press,
        "type" => ScriptCommandKind.Type,
        "key" => ScriptCommandKind.Key,
        "expect-scene" => ScriptCommandKind.ExpectScene,
        "wheel" => ScriptCommandKind.Wheel,
        "expect-text" => ScriptCommandKind.ExpectText,
        _ => null,
    };

    private static string WordOf(ScriptCommandKind kind) => kind switch
    {
        ScriptCommandKind.Wait => "wait",
        ScriptCommandKind.Down => "down",
        ScriptCommandKind.Move => "move",
        ScriptCommandKind.Up => "up",
        ScriptCommandKind.Tap => "tap",
        ScriptCommandKind.DownWorld => "down-world",
        ScriptCommandKind.MoveWorld => "move-world",
        ScriptCommandKind.TapWorld => "tap-world",
        ScriptCommandKind.Press => "press",
        ScriptCommandKind.Type => "type",
        ScriptCommandKind.Key => "key",
        ScriptCommandKind.ExpectScene => "expect-scene",
        ScriptCommandKind.Wheel => "wheel",
        ScriptCommandKind.ExpectText => "expect-text",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a script command"),
    };

    private static void RequireCount(string[] args, int count, string what, string name, string source, int line, string content)
    {
        if (args.Length != count)
        {
            throw Fail(source, line, $"'{name}' needs {what}", content);
        }
    }

    /// <summary>
    /// The invariant culture keeps a script's meaning the same on every machine: 1.5 is read with a
    /// point and 1,5 is refused. Signs and exponents are allowed, so 1e2 is 100.
    /// </summary>
    private static float Number(string token, string name, string source, int line, string content)
    {
        if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            throw Fail(source, line, $"'{name}' needs numbers, '{token}' is not one", content);
        }

        // Parsing can succeed with NaN or infinity, by name or by overflow as in 1e50. Refusing
        // them here lets the callers use plain range comparisons.
        if (!float.IsFinite(value))
        {
            throw Fail(source, line, $"'{name}' needs finite numbers, '{token}' is not", content);
        }

        return value;
    }

    /// <summary>
    /// True for blanks that Trim would remove and that have no escape, such as a tab. The space is
    /// left out because it can be written as \s.
    /// </summary>
    private static bool IsTrimmedAway(char c) => c != ' ' && char.IsWhiteSpace(c);

    private static ScriptFormatException Fail(string source, int line, string problem, string content) =>
        new(source, line, $"{source} line {line}: {problem}, got '{content}'");

    // A '#' ends the line unless escaped; escapes are kept here and resolved per argument.
    private static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '\\' && i + 1 < line.Length && line[i + 1] is '#' or '\\')
            {
                // Steps over the escaped character so that it is not examined by itself. In a\\#b
                // the two backslashes pair up, so the # does start a comment and a\\ remains.
                i++;
            }
            else if (line[i] == '#')
            {
                return line[..i];
            }
        }

        return line;
    }

    /// <summary>
    /// Works left to right in one pass, so the output of one escape is not read as the start of
    /// another: \\s gives a backslash and an s, not a space. A backslash at the very end is kept.
    /// </summary>
    private static string Unescape(string text)
    {
        if (!text.Contains('\\', StringComparison.Ordinal))
        {
            return text;
        }

        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\\' && i + 1 < text.Length)
            {
                var next = text[i + 1];
                switch (next)
                {
                    case '#' or '\\':
                        sb.Append(next);
                        i++;
                        // Continues the for loop, skipping the append below. The default case
                        // instead falls out to it, so an unknown escape keeps its backslash and
                        // the next character is handled on its own turn.
                        continue;
                    case 's':
                        sb.Append(' ');
                        i++;
                        continue;
                    default:
                        break;
                }
            }

            sb.Append(c);
        }

        return sb.ToString();
    }

    /// <summary>
    /// The inverse of Unescape. Each backslash is doubled, even where a single one would do, so
    /// C:\games is written C:\\games. Spaces are escaped only at the ends, where trimming would eat
    /// them, unless everySpace is set for text that must stay one word.
    /// </summary>
    private static void AppendEscaped(StringBuilder sb, string text, bool everySpace = false)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\\':
                    sb.Append(@"\\");
                    break;
                case '#':
                    sb.Append(@"\#");
                    break;
                case ' ' when everySpace || i == 0 || i == text.Length - 1:
                    sb.Append(@"\s");
                    break;
                default:
                    sb.Append(c);
                    break;
            }
        }
    }

    private static void AppendCommand(StringBuilder sb, ScriptCommand c)
    {
        var inv = CultureInfo.InvariantCulture;
        sb.Append(WordOf(c.Kind));
        switch (c.Kind)
        {
            case ScriptCommandKind.Wait:
                // The R format writes enough digits for the same float to be read back, and the
                // invariant culture matches what Number expects.
                sb.Append(' ').Append(c.Seconds.ToString("R", inv));
                break;
            case ScriptCommandKind.Down or ScriptCommandKind.Move or ScriptCommandKind.Tap
                or ScriptCommandKind.DownWorld or ScriptCommandKind.MoveWorld or ScriptCommandKind.TapWorld:
                sb.Append(' ').Append(c.X.ToString("R", inv)).Append(' ').Append(c.Y.ToString("R", inv));
                break;
            case ScriptCommandKind.Press or ScriptCommandKind.Type or ScriptCommandKind.Key:
                sb.Append(' ');
                AppendEscaped(sb, c.Text);
                break;
            case ScriptCommandKind.ExpectScene:
                sb.Append(' ');
                AppendEscaped(sb, c.Text);
                sb.Append(' ').Append(c.Seconds.ToString("R", inv));
                break;
            case ScriptCommandKind.Wheel:
                sb.Append(' ').Append(c.X.ToString("R", inv)).Append(' ').Append(c.Y.ToString("R", inv)).Append(' ').Append(c.Seconds.ToString("R", inv));
                break;
            case ScriptCommandKind.ExpectText:
                sb.Append(' ');
                AppendEscaped(sb, c.Text);
                sb.Append(' ');
                // A pattern is one argument among three, so an inner space left bare would split
                // it and shift the timeout.
                AppendEscaped(sb, c.Pattern, everySpace: true);
                sb.Append(' ').Append(c.Seconds.ToString("R", inv));
                break;
            // Reached by up, which is its word alone. An undefined kind does not get this far,
            // because WordOf throws first.
            default:
                break;
        }
    }

    // Mirrors the parser's rules so that a script built in code always serializes to one that parses.
    private static string? Validate(ScriptCommand c)
    {
        // Returns null for a valid command, otherwise the reason. Order matters: the guarded cases
        // catch bad numbers first, and a command that passes its guard falls on to a later case. A
        // wait of 2 seconds skips the first case and ends at the shared null, while expect-scene
        // goes on to have its name checked.
        switch (c.Kind)
        {
            // The finite test is needed beside the comparison, since NaN is not less than zero and
            // would pass.
            case ScriptCommandKind.Wait or ScriptCommandKind.ExpectScene or ScriptCommandKind.ExpectText when !float.IsFinite(c.Seconds) || c.Seconds < 0:
                return "time must be a finite number of zero or more seconds";
            case ScriptCommandKind.Down or ScriptCommandKind.Move or ScriptCommandKind.Tap
                when !float.IsFinite(c.X) || !float.IsFinite(c.Y) || c.X is < 0 or > ReferenceWidth || c.Y is < 0 or > ReferenceHeight:
                return "point must lie in the 0..1080 x 0..1920 screen";
            case ScriptCommandKind.DownWorld or ScriptCommandKind.MoveWorld or ScriptCommandKind.TapWorld
                when !float.IsFinite(c.X) || !float.IsFinite(c.Y):
                return "floor point must be finite";
            case ScriptCommandKind.Wheel:
                return !float.IsFinite(c.X) || !float.IsFinite(c.Y) || c.X is < 0 or > ReferenceWidth || c.Y is < 0 or > ReferenceHeight
                    ? "point must lie in the 0..1080 x 0..1920 screen"
                    : float.IsFinite(c.Seconds) ? null : "notches must be a finite number";
            case ScriptCommandKind.Press or ScriptCommandKind.Type:
                if (c.Kind == ScriptCommandKind.Press ? string.IsNullOrWhiteSpace(c.Text) : string.IsNullOrEmpty(c.Text))
                {
                    return "text must not be empty";
                }

                // A line break inside the text would end the script line early, and the remainder
                // would be read as a separate command.
                if (c.Text.AsSpan().IndexOfAny('\r', '\n') >= 0)
                {
                    return "text must be a single line";
                }

                // Lines are trimmed on reading, and only a space has an escape.
                return IsTrimmedAway(c.Text[0]) || IsTrimmedAway(c.Text[^1]) ? "text must not start or end with a tab or other blank" : null;
            case ScriptCommandKind.Key or ScriptCommandKind.ExpectScene:
                // The parser cuts these arguments at blanks, so a scene called Main Menu would
                // read back as a name and a bad timeout.
                return string.IsNullOrEmpty(c.Text) || c.Text.Any(char.IsWhiteSpace) ? "name must be one word" : null;
            case ScriptCommandKind.ExpectText:
                if (string.IsNullOrEmpty(c.Text) || c.Text.Any(char.IsWhiteSpace))
                {
                    return "name must be one word";
                }

                // A space is written escaped; any other blank would split the word.
                return string.IsNullOrEmpty(c.Pattern) || c.Pattern.Any(static ch => ch != ' ' && char.IsWhiteSpace(ch))
                    ? "pattern must be one word of text (spaces allowed)"
                    : PatternProblem(c.Pattern) is { } problem ? "pattern is not a regular expression: " + problem : null;
            case ScriptCommandKind.Wait or ScriptCommandKind.Down or ScriptCommandKind.Move or ScriptCommandKind.Tap
                or ScriptCommandKind.DownWorld or ScriptCommandKind.MoveWorld or ScriptCommandKind.TapWorld or ScriptCommandKind.Up:
                return null;
            // Catches enum values outside the declared kinds, which a cast can produce.
            default:
                return "unknown command kind";
        }
    }
}

/// <summary>A script that cannot be read or holds a line that is not a valid command.</summary>
public sealed class ScriptFormatException : Exception
{
    /// <summary>
    /// The message must arrive complete, with source and line already in it as Fail writes them;
    /// the two properties repeat them for code that wants the parts.
    /// </summary>
    public ScriptFormatException(string sourceName, int line, string message)
        : base(message)
    {
        SourceName = sourceName;
        Line = line;
    }

    /// <summary>
    /// For read failures, keeping the underlying exception so that its type and stack are not lost.
    /// </summary>
    public ScriptFormatException(string sourceName, int line, string message, Exception inner)
        : base(message, inner)
    {
        SourceName = sourceName;
        Line = line;
    }

    /// <summary>1-based line of the fault; 0 when the file itself could not be read.</summary>
    public int Line { get; }

    /// <summary>
    /// The path given to Load, or the name the caller passed to Parse.
    /// </summary>
    public string SourceName { get; }
}
