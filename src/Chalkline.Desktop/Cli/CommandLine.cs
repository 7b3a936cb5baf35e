/*
 * Turns the argument array into a LaunchOptions record, or into a null and an exit code when the
 * program should stop. Parse makes a fresh Symbols object, lets it build the root command, and
 * parses the arguments with that command. Help is dealt with first, then the parser's errors; only
 * an error-free parse is read into options, which then go through the checks on combinations.
 * Symbols holds the option objects, so the command that parses and the Read that follows must come
 * from the same instance. Text goes to the writers the caller passes in, with the usage after the
 * reasons when something is wrong.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Chalkline.Desktop.Cli;

/// <summary>Reads the program's arguments into <see cref="LaunchOptions"/>.</summary>
public static class CommandLine
{
    public const int ExitOk = 0;
    public const int ExitUsage = 2;

    /// <summary>
    /// These limits feed the custom parsers, their error messages and the help text alike, so
    /// changing one here moves all three together.
    /// </summary>
    public const int MinLevel = 1;
    public const int MaxLevel = 50;
    public const int MinDifficulty = 1;
    public const int MaxDifficulty = 3;
    public const int MinWindowSide = 100;
    public const int MaxWindowSide = 8192;
    /// <summary>
    /// The ceiling for a number given with --jobs. It is higher than LaunchOptions.DefaultMaxJobs,
    /// which caps only the count that JobCount picks by itself.
    /// </summary>
    public const int MaxJobs = 64;

    private const string ProgramName = "Chalkline";

    /// <summary>
    /// Returns the options to run with and 0, or null options and the exit code when the program should stop
    /// now: 0 after --help (written to <paramref name="output"/>), 2 after a bad option, value or combination
    /// (the reason and the usage written to <paramref name="error"/>).
    /// </summary>
    public static (LaunchOptions? Options, int ExitCode) Parse(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);

        var o = new Symbols();
        var root = o.BuildRoot();

        // No "@file" expansion: a path that starts with '@' is just a path here.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        // Help is tested before the errors are looked at, so a command line that asks for help
        // ends with 0 here and nothing is written to the error writer.
        if (result.Action is HelpAction)
        {
            WriteUsage(root, output);
            return (null, ExitOk);
        }

        var problems = result.Errors.Select(e => e.Message).ToList();
        LaunchOptions? options = null;
        // Values are read only when the parser found nothing wrong, so the combination checks
        // never see a value that failed to parse. As a result "--level 99 --margins" reports the
        // level alone; the complaint about --margins appears once the level is right.
        if (problems.Count == 0)
        {
            options = o.Read(result);
            problems.AddRange(CombinationProblems(options));
        }

        // Both kinds of problem end here. The whole list is printed, one line each, so the user
        // can correct several mistakes in one go.
        if (problems.Count > 0)
        {
            foreach (var problem in problems)
            {
                error.WriteLine($"{ProgramName}: {problem}");
            }

            error.WriteLine();
            WriteUsage(root, error);
            return (null, ExitUsage);
        }

        // Reaching this point means the list stayed empty, so Read has run and options is not
        // null.
        return (options, ExitOk);
    }

    /// <summary>
    /// Yields one message for each broken rule. The rules are tested independently, so one command
    /// line can break several: "--headless --record a.txt" gives both the missing driver and the
    /// recording message. Being an iterator, it does its work only as AddRange walks through it in
    /// Parse.
    /// </summary>
    private static IEnumerable<string> CombinationProblems(LaunchOptions o)
    {
        if (o.Headless && o.ScriptPath is null && !o.Autoplay)
        {
            yield return "--headless needs --script FILE or --autoplay: with no window nothing else would drive the game";
        }

        if (o.Headless && o.RecordPath is not null)
        {
            yield return "--record cannot be used with --headless: recording captures a person's input in a window";
        }

        if (o.Headless && o.ScreenshotPath is not null)
        {
            yield return "--screenshot cannot be used with --headless: there is no window to capture";
        }

        // A level, a level file, an autoplay run or the editor each gives the difficulty something
        // to act on; it is refused only when all four are absent.
        if (o.Difficulty is not null && o.Level is null && o.LevelFile is null && !o.Autoplay && o.Edit is null)
        {
            yield return "--difficulty only applies with --level or --autoplay, or with --edit";
        }

        if (o.Margins && !o.Autoplay)
        {
            yield return "--margins only applies with --autoplay";
        }

        // Several levels are played at once only in an autoplay run that is headless or measures
        // margins. So "--headless --script FILE --jobs 4" is refused, while "--autoplay --margins
        // --jobs 4" passes without --headless.
        if (o.Jobs is not null && !(o.Autoplay && (o.Headless || o.Margins)))
        {
            yield return "--jobs only applies with --autoplay --headless or --autoplay --margins";
        }

        if (o.SceneName is not null && o.Level is not null)
        {
            yield return "--scene and --level both choose what opens first: give only one";
        }

        // --level is left out of this rule on purpose of meaning: with --level-file it names the
        // level whose place the file takes.
        if (o.LevelFile is not null && (o.SceneName is not null || o.Edit is not null))
        {
            yield return "--level-file opens its level first: give no --scene or --edit with it";
        }

        // The level editor opens a level of its own: nothing else may choose what opens first.
        if (o.Edit is not null && (o.Level is not null || o.SceneName is not null || o.Autoplay || o.Benchmark || o.RecordPath is not null))
        {
            yield return "--edit opens the level editor: give no --level, --scene, --autoplay, --benchmark or --record with it";
        }
    }

    /// <summary>
    /// Takes the same root that parsed the arguments, so the usage lists just the options
    /// registered on it. Output and Error both point at the chosen writer, which keeps the text off
    /// the console whether it is asked-for help or follows an error.
    /// </summary>
    private static void WriteUsage(RootCommand root, TextWriter writer)
    {
        // The help text is only reachable through the help action, so run it against the chosen writer.
        root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = writer, Error = writer });
    }

    // Own integer parsing, so a bad number gets the same plain message as an out-of-range one.
    private static Func<ArgumentResult, int?> WholeNumber(string name, int min, int max) => r =>
    {
        // Anything but exactly one token is treated as empty text, which fails the number test
        // below and so ends in the ordinary error message.
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : string.Empty;
        // A maximum of int.MaxValue stands for no upper limit, and the message is worded to match:
        // "--frames 0" is told "1 or more", while "--level 51" is told "1..50".
        var range = max == int.MaxValue ? $"{min} or more" : $"{min}..{max}";
        // Only digits with an optional leading sign are taken, whatever the machine's culture:
        // "+5" is 5, while "5.0", "1,000" and " 5" fail. A number too big for an int makes
        // TryParse return false, so it gets the same message as one out of range.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return value;
        }

        // The error has to be recorded before returning, because a null by itself is also what
        // Read sees for an option that was not given.
        r.AddError($"{name} must be a whole number {range}, got '{text}'");
        return null;
    };

    /// <summary>
    /// Adds a validator that refuses an empty or whitespace value, as in --data-dir "". An option
    /// left off the command line is not validated, so it stays null without an error.
    /// </summary>
    private static void RejectBlank(Option<string?> option, string what)
    {
        option.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>()))
            {
                r.AddError($"{option.Name} needs {what}");
            }
        });
    }

    /// <summary>
    /// Splits the text at the first x of either case and parses the two sides. "540x960" splits at
    /// index 3 into 540 and 960; "540x960x2" fails because "960x2" is not a number.
    /// </summary>
    private static (int Width, int Height)? ParseSize(ArgumentResult r)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : string.Empty;
        var x = text.IndexOfAny(['x', 'X']);
        // An index of -1 (no x) and of 0 (no width) are both refused here. NumberStyles.None
        // allows digits only, so signs and spaces fail too, as does a side too large for an int;
        // these all get the format message at the end.
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            // The form is right by now, so a side out of range gets a message of its own: "50x960"
            // is told the limits, not the format.
            if (w is >= MinWindowSide and <= MaxWindowSide && h is >= MinWindowSide and <= MaxWindowSide)
            {
                return (w, h);
            }

            r.AddError($"--size sides must each be {MinWindowSide}..{MaxWindowSide} pixels, got '{text}'");
            return null;
        }

        r.AddError($"--size must be WIDTHxHEIGHT, e.g. 540x960, got '{text}'");
        return null;
    }

    /// <summary>The option objects of one parse, so that values are read back by object rather than by name.</summary>
    private sealed class Symbols
    {
        private readonly Option<string?> dataDir = new("--data-dir") { Description = "Folder for saves, settings and logs", HelpName = "DIR" };
        /// <summary>
        /// The value types are nullable so that an option that was not given reads as null and can
        /// be told from one that was. The custom parser takes the place of the library's own
        /// conversion and its wording.
        /// </summary>
        private readonly Option<int?> level = new("--level") { Description = $"Open level N directly ({MinLevel}..{MaxLevel})", HelpName = "N", CustomParser = WholeNumber("--level", MinLevel, MaxLevel) };
        private readonly Option<int?> difficulty = new("--difficulty") { Description = $"Difficulty {MinDifficulty}..{MaxDifficulty}, with --level or --autoplay", HelpName = "D", CustomParser = WholeNumber("--difficulty", MinDifficulty, MaxDifficulty) };
        private readonly Option<string?> language = new("--lang") { Description = "The system language the game believes it runs under; a language chosen in the settings still wins", HelpName = "en|ru" };
        private readonly Option<string?> screenshot = new("--screenshot") { Description = "Save a PNG of the window after --frames frames, then quit", HelpName = "FILE" };
        /// <summary>
        /// The default is only mentioned in the help text and not set on the option. Otherwise Read
        /// could not tell a given 60 from a missing value; --size works the same way.
        /// </summary>
        private readonly Option<int?> frames = new("--frames") { Description = $"Frames to run before the screenshot or a headless stop (default {LaunchOptions.DefaultFrames})", HelpName = "N", CustomParser = WholeNumber("--frames", 1, int.MaxValue) };
        private readonly Option<string?> script = new("--script") { Description = "Replay an input script", HelpName = "FILE" };
        private readonly Option<bool> headless = new("--headless") { Description = "Run with no window (needs --script or --autoplay)" };
        private readonly Option<string?> record = new("--record") { Description = "Record your input to an input script", HelpName = "FILE" };
        private readonly Option<bool> benchmark = new("--benchmark") { Description = "Measure frame times and report them on exit" };
        private readonly Option<(int Width, int Height)?> size = new("--size") { Description = $"Window size in pixels (default {LaunchOptions.DefaultWidth}x{LaunchOptions.DefaultHeight})", HelpName = "WxH", CustomParser = ParseSize };
        private readonly Option<bool> autoplay = new("--autoplay") { Description = "Let the game play itself" };
        private readonly Option<bool> margins = new("--margins") { Description = "With --autoplay: how far taps and route may be off and still win" };
        private readonly Option<bool> checkFit = new("--check-fit") { Description = "Check that every text fits its box on every screen, in both languages, and exit" };
        private readonly Option<string?> scene = new("--scene") { Description = "Open a scene by name (for test scenes)", HelpName = "NAME" };
        private readonly Option<int?> jobs = new("--jobs") { Description = $"With --autoplay --headless or --margins: levels played at once on threads of their own (1..{MaxJobs}; default one for each core but one, at most {LaunchOptions.DefaultMaxJobs})", HelpName = "N", CustomParser = WholeNumber("--jobs", 1, MaxJobs) };
        private readonly Option<string?> levelFile = new("--level-file") { Description = "Play this level file in the place of --level N (default 1), opened first (a level made for testing or measuring, docs/levels.md)", HelpName = "FILE" };
        private readonly Option<string?> colours = new("--colours") { Description = "The level's colours: normal, or safe for red-green colour blindness (default: the saved setting, else normal)", HelpName = "normal|safe" };
        private readonly Option<string?> edit = new("--edit") { Description = $"Open the level editor on level N ({MinLevel}..{MaxLevel}), a level FILE, or 'new' for an empty floor", HelpName = "N|FILE|new" };
        private readonly Option<string?> listControls = new("--list-controls") { Description = "Print every named control and label of a scene and its panels, with its text, and exit (no window needed)", HelpName = "SCENE" };
        private readonly Option<string?> msaa = new("--msaa") { Description = "Anti-aliasing: 4x multisampling on, off, or auto (on a GPU, off on a software renderer; default: the saved setting, else auto)", HelpName = "auto|on|off" };

        // Terminal detail.
        private readonly Option<bool> verbose = new("--verbose") { Description = "Show every log line on the terminal, not only warnings and errors (the log file always has them all)" };

        /// <summary>
        /// Attaches the value rules, registers the options and strips what the library adds by
        /// itself. Call it once for each Symbols: the validators are added to the option fields, so
        /// a second call would make a blank value be reported twice.
        /// </summary>
        public RootCommand BuildRoot()
        {
            // With these word lists a different value is a parse error, so the Parse helpers
            // called in Read get either null or one of the listed words. It also makes a separate
            // blank check needless for these three.
            language.AcceptOnlyFromAmong("en", "ru");
            msaa.AcceptOnlyFromAmong("auto", "on", "off");
            colours.AcceptOnlyFromAmong("normal", "safe");
            RejectBlank(dataDir, "a folder");
            RejectBlank(screenshot, "a file name");
            RejectBlank(script, "a file name");
            RejectBlank(record, "a file name");
            RejectBlank(scene, "a scene name");
            RejectBlank(levelFile, "a file name");
            RejectBlank(edit, "a level number, a file or 'new'");
            RejectBlank(listControls, "a scene name");

            var root = new RootCommand($"{Game.GameInfo.Title}: a puzzle game.");
            // A new option field must be registered in this list or after it, and read in Read;
            // without registration the parser would reject its name as unknown.
            foreach (var option in new Option[] { dataDir, level, difficulty, language, screenshot, frames, script, headless, record, benchmark, size, autoplay, margins, jobs, checkFit, scene, msaa, verbose, edit, levelFile, colours })
            {
                root.Options.Add(option);
            }

            root.Options.Add(listControls);

            // Only the options above (and --help): no version switch, no [directives].
            for (var i = root.Options.Count - 1; i >= 0; i--)
            {
                if (root.Options[i] is VersionOption)
                {
                    root.Options.RemoveAt(i);
                }
            }

            root.Directives.Clear();
            return root;
        }

        /// <summary>
        /// Expects an error-free result that came from this instance's root, since values are
        /// looked up by the option objects themselves.
        /// </summary>
        public LaunchOptions Read(ParseResult r)
        {
            // Frames and size are held in locals because each feeds both a value and a flag.
            // "--frames 60" gives 60 with FramesGiven true; leaving it out gives the same 60 with
            // the flag false. A missing size likewise falls back to the default width and height
            // together.
            var givenFrames = r.GetValue(frames);
            var givenSize = r.GetValue(size);
            return new LaunchOptions
            {
                DataDir = r.GetValue(dataDir),
                Level = r.GetValue(level),
                Difficulty = r.GetValue(difficulty),
                Language = r.GetValue(language),
                ScreenshotPath = r.GetValue(screenshot),
                Frames = givenFrames ?? LaunchOptions.DefaultFrames,
                FramesGiven = givenFrames is not null,
                ScriptPath = r.GetValue(script),
                Headless = r.GetValue(headless),
                RecordPath = r.GetValue(record),
                Benchmark = r.GetValue(benchmark),
                Width = givenSize?.Width ?? LaunchOptions.DefaultWidth,
                Height = givenSize?.Height ?? LaunchOptions.DefaultHeight,
                SizeGiven = givenSize is not null,
                Autoplay = r.GetValue(autoplay),
                Margins = r.GetValue(margins),
                Jobs = r.GetValue(jobs),
                CheckFit = r.GetValue(checkFit),
                SceneName = r.GetValue(scene),
                Msaa = Rendering.Antialiasing.Parse(r.GetValue(msaa)),
                Verbose = r.GetValue(verbose),
                LevelFile = r.GetValue(levelFile),
                Colours = Game.Ui.HazardColours.Parse(r.GetValue(colours)),
                Edit = r.GetValue(edit),
                ListControls = r.GetValue(listControls),
            };
        }
    }
}
