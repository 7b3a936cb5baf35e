/*
 * Feeds argument strings to CommandLine.Parse and checks the options, the exit code and the text
 * written to the output and error writers. The tests go through Run, which splits the string,
 * calls Parse and hands back those four values together. Three outcomes are told apart: options
 * with code 0, no options with code 0 and a help text on output, and no options with code 2 and a
 * reason with the usage on error. Parse runs inside the test process, and the file names in the
 * arguments are plain text that need not exist.
 */
using Chalkline.Desktop.Cli;
using Chalkline.Desktop.Rendering;

namespace Chalkline.Tests.Desktop.Cli;

public class CommandLineTests
{
    /// <summary>
    /// Options is null when the program should stop instead of starting, and ExitCode then tells
    /// help (0) from a refusal (2). Fresh writers on each call keep the text of one run out of
    /// another.
    /// </summary>
    private static (LaunchOptions? Options, int ExitCode, string Output, string Error) Run(string args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Splitting is on spaces alone, with no quoting, so no test argument can hold a space.
        // Dropping empty entries makes Run("") pass an empty array; without it Parse would get one
        // empty argument.
        var split = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var (options, code) = CommandLine.Parse(split, output, error);
        return (options, code, output.ToString(), error.ToString());
    }

    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var (options, code, output, error) = Run("");

        Assert.Equal(0, code);
        // The two objects are separate instances, so this relies on LaunchOptions comparing by
        // value.
        Assert.Equal(new LaunchOptions(), options);
        // The comparison above would hold for any defaults, so the numbers themselves are pinned
        // here: 60 frames not marked as given, and a size of 540 wide by 960 high.
        Assert.Equal((60, false, 540, 960), (options!.Frames, options.FramesGiven, options.Width, options.Height));
        Assert.Equal("", output + error);
    }

    [Fact]
    public void Every_option_is_read_into_its_property()
    {
        // The list has to obey the rules on combinations as well: --autoplay allows --margins, and
        // the two together allow --jobs, while --level or --autoplay allows --difficulty.
        // --headless is left out because it refuses --screenshot.
        var (options, code, _, error) = Run(
            "--data-dir /tmp/saves --level 50 --difficulty 3 --lang ru --screenshot shot.png --frames 7 " +
            "--script demo.script --benchmark --size 1080x1920 --autoplay --margins --jobs 3 --msaa off --colours safe");

        Assert.True(code == 0, error);
        // Comparing the whole object also catches an option that changes a property it should
        // leave alone. FramesGiven and SizeGiven have no option of their own; they become true
        // because --frames and --size are present.
        Assert.Equal(
            new LaunchOptions
            {
                DataDir = "/tmp/saves",
                Level = 50,
                Difficulty = 3,
                Language = "ru",
                ScreenshotPath = "shot.png",
                Frames = 7,
                FramesGiven = true,
                ScriptPath = "demo.script",
                Benchmark = true,
                Width = 1080,
                Height = 1920,
                SizeGiven = true,
                Autoplay = true,
                Margins = true,
                Jobs = 3,
                Msaa = MsaaMode.Off,
                Colours = Chalkline.Game.Ui.ColourScheme.Safe,
            },
            options);
    }

    /// <summary>
    /// Several rows sit on the edge of a range: 1 and 64 jobs, and sides of 100 and 8192. Others
    /// hold the accepted spellings, such as --level=12 and a capital X in the size. The last row
    /// shows that parsing does not ask whether the script file exists.
    /// </summary>
    [Theory]
    [InlineData("--headless --script s.script --frames 300")]
    [InlineData("--headless --autoplay --difficulty 1")]
    [InlineData("--autoplay --margins --level 12 --difficulty 3")]
    [InlineData("--headless --autoplay --jobs 1")]
    [InlineData("--autoplay --margins --jobs 64")]
    [InlineData("--record out.script --level 1")]
    [InlineData("--scene TestScene --size 100x8192")]
    [InlineData("--level=12 --difficulty=2")]
    [InlineData("--lang en --size 540X960")]
    [InlineData("--script missing/nowhere.script")]
    public void Sensible_argument_lists_are_accepted(string args)
    {
        var (options, code, _, error) = Run(args);

        Assert.True(code == 0, error);
        Assert.NotNull(options);
        // Code 0 alone is not enough: a warning written beside accepted options fails the test
        // too.
        Assert.Equal("", error);
    }

    [Fact]
    public void Headless_runs_keep_the_headless_and_script_settings()
    {
        var (options, _, _, _) = Run("--headless --script run.script --scene Sandbox");

        Assert.True(options!.Headless);
        Assert.Equal("run.script", options.ScriptPath);
        Assert.Equal("Sandbox", options.SceneName);
        // Without --frames the flag stays false, which lets a caller tell the default of 60 from a
        // 60 that was typed.
        Assert.False(options.FramesGiven);
    }

    /// <summary>
    /// The number rows step just outside a range: level 0 and 51, jobs 0 and 65, sides 99 and 8193.
    /// The rest cover missing, repeated or unknown values, unknown arguments and options that do
    /// not go together. Each fragment is a part of the expected message, so its other wording may
    /// change freely.
    /// </summary>
    [Theory]
    [InlineData("--level 0", "--level must be a whole number 1..50, got '0'")]
    [InlineData("--level 51", "--level must be a whole number 1..50")]
    [InlineData("--level three", "got 'three'")]
    [InlineData("--level", "--level")]
    [InlineData("--level 2 --level 3", "--level")]
    [InlineData("--level 2 --difficulty 4", "--difficulty must be a whole number 1..3")]
    [InlineData("--autoplay --difficulty 0", "--difficulty must be a whole number 1..3")]
    [InlineData("--frames 0", "--frames must be a whole number 1 or more")]
    [InlineData("--frames -5", "--frames must be a whole number 1 or more")]
    [InlineData("--frames 2.5", "got '2.5'")]
    [InlineData("--lang de", "'de'")]
    [InlineData("--size 540", "--size must be WIDTHxHEIGHT")]
    [InlineData("--size 540x", "--size must be WIDTHxHEIGHT")]
    [InlineData("--size x960", "--size must be WIDTHxHEIGHT")]
    [InlineData("--size -540x960", "--size must be WIDTHxHEIGHT")]
    [InlineData("--size 99x960", "--size sides must each be 100..8192")]
    [InlineData("--size 540x8193", "--size sides must each be 100..8192")]
    [InlineData("--msaa 8x", "'8x'")]
    [InlineData("--msaa", "--msaa")]
    [InlineData("--colours grey", "'grey'")]
    [InlineData("--fullscreen", "'--fullscreen'")]
    [InlineData("stray", "'stray'")]
    [InlineData("--version", "'--version'")]
    [InlineData("--headless", "--headless needs --script FILE or --autoplay")]
    [InlineData("--headless --level 3", "--headless needs --script FILE or --autoplay")]
    [InlineData("--headless --script s.script --record r.script", "--record cannot be used with --headless")]
    [InlineData("--headless --autoplay --screenshot a.png", "--screenshot cannot be used with --headless")]
    [InlineData("--difficulty 2", "--difficulty only applies with --level or --autoplay")]
    [InlineData("--margins --level 3", "--margins only applies with --autoplay")]
    [InlineData("--headless --autoplay --jobs 0", "--jobs must be a whole number 1..64, got '0'")]
    [InlineData("--headless --autoplay --jobs 65", "--jobs must be a whole number 1..64, got '65'")]
    [InlineData("--headless --autoplay --jobs many", "--jobs must be a whole number 1..64, got 'many'")]
    [InlineData("--autoplay --level 3 --jobs 2", "--jobs only applies with --autoplay --headless or --autoplay --margins")]
    [InlineData("--headless --script s.script --jobs 2", "--jobs only applies with --autoplay --headless or --autoplay --margins")]
    [InlineData("--scene Menu --level 4", "--scene and --level")]
    [InlineData("--edit 3 --level 4", "--edit opens the level editor")]
    [InlineData("--edit new --autoplay", "--edit opens the level editor")]
    [InlineData("--edit 3 --scene Menu", "--edit opens the level editor")]
    public void Bad_arguments_stop_with_exit_code_2_a_reason_and_the_usage(string args, string fragment)
    {
        var (options, code, output, error) = Run(args);

        Assert.Null(options);
        Assert.Equal(2, code);
        Assert.Contains(fragment, error, StringComparison.Ordinal);
        Assert.Contains("Usage:", error, StringComparison.Ordinal);
        Assert.Contains("--autoplay", error, StringComparison.Ordinal);
        // A refusal goes to the error writer alone, so whoever reads standard output gets no half
        // result.
        Assert.Equal("", output);
    }

    [Fact]
    public void Every_broken_rule_is_reported_not_just_the_first()
    {
        // --autoplay is there to satisfy the rule that --headless needs a script or autoplay,
        // which leaves exactly the two conflicts checked below.
        var (_, code, _, error) = Run("--headless --autoplay --record r.script --screenshot s.png");

        Assert.Equal(2, code);
        Assert.Contains("--record cannot be used with --headless", error, StringComparison.Ordinal);
        Assert.Contains("--screenshot cannot be used with --headless", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// In the last row level 99 is out of range, yet asking for help wins: the code is 0 and
    /// nothing is written to error.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    [InlineData("--level 99 --help")]
    public void Help_prints_every_option_to_output_and_exits_0(string args)
    {
        var (options, code, output, error) = Run(args);

        Assert.Null(options);
        Assert.Equal(0, code);
        Assert.Equal("", error);
        // The names are listed by hand, so a new option is checked here once it is added to the
        // list.
        foreach (var name in new[] { "--data-dir", "--level", "--difficulty", "--lang", "--screenshot", "--frames", "--script", "--headless", "--record", "--benchmark", "--size", "--autoplay", "--margins", "--jobs", "--scene", "--msaa", "--level-file", "--colours", "--help" })
        {
            Assert.Contains(name, output, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// A null problem means the arguments must be accepted. The second row gives --difficulty
    /// without --level or --autoplay, which is refused when no level file is named; --level may
    /// stand beside the file, but --scene may not.
    /// </summary>
    [Theory]
    [InlineData("--level-file stress.json", null)]
    [InlineData("--level-file stress.json --difficulty 3 --benchmark --script shop.script", null)]
    [InlineData("--level-file stress.json --level 12", null)]
    [InlineData("--level-file stress.json --scene Demo", "--level-file opens its level first")]
    public void A_level_file_is_read_and_stands_alone(string args, string? problem)
    {
        var (options, code, _, error) = Run(args);

        if (problem is null)
        {
            Assert.True(code == 0, error);
            Assert.Equal("stress.json", options!.LevelFile);
        }
        else
        {
            Assert.Equal(2, code);
            Assert.Contains(problem, error, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Null and MsaaMode.Auto are different answers: null means the option was not typed, so the
    /// stored setting can decide, while Auto was asked for outright.
    /// </summary>
    [Theory]
    [InlineData("--msaa auto", MsaaMode.Auto)]
    [InlineData("--msaa on", MsaaMode.On)]
    [InlineData("--msaa off", MsaaMode.Off)]
    [InlineData("", null)]
    public void Msaa_is_read_and_left_to_the_setting_when_not_given(string args, MsaaMode? expected)
    {
        var (options, code, _, error) = Run(args);

        Assert.True(code == 0, error);
        Assert.Equal(expected, options!.Msaa);
    }

    [Fact]
    public void A_path_starting_with_at_is_taken_as_a_path_not_a_response_file()
    {
        var (options, code, _, error) = Run("--script @nowhere.script");

        Assert.True(code == 0, error);
        Assert.Equal("@nowhere.script", options!.ScriptPath);
    }
}
