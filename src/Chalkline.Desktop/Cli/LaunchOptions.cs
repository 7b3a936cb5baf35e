namespace Chalkline.Desktop.Cli;

/// <summary>How the program was asked to start, already checked for values and combinations that make no sense.</summary>
public sealed record LaunchOptions
{
    public const int DefaultFrames = 60;
    public const int DefaultWidth = Host.HostOptions.DefaultWidth;
    public const int DefaultHeight = Host.HostOptions.DefaultHeight;

    /// <summary>The most threads a headless run of many levels takes by itself.</summary>
    public const int DefaultMaxJobs = 8;

    /// <summary>Where saves, settings and logs go; null means the platform's usual place.</summary>
    public string? DataDir { get; init; }

    /// <summary>Level to open directly (1..50).</summary>
    public int? Level { get; init; }

    /// <summary>Difficulty for the level or autoplay run (1..3).</summary>
    public int? Difficulty { get; init; }

    /// <summary>"en" or "ru": the system language the game believes in; null asks the system. A language chosen with the settings toggle wins over either.</summary>
    public string? Language { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before the screenshot or before a headless run stops.</summary>
    public int Frames { get; init; } = DefaultFrames;

    /// <summary>True when --frames was on the command line, so the default is not silently used.</summary>
    public bool FramesGiven { get; init; }

    public string? ScriptPath { get; init; }

    public bool Headless { get; init; }

    public string? RecordPath { get; init; }

    public bool Benchmark { get; init; }

    public int Width { get; init; } = DefaultWidth;

    /// <summary>True when --size was on the command line: it wins over the remembered window.</summary>
    public bool SizeGiven { get; init; }

    public int Height { get; init; } = DefaultHeight;

    public bool Autoplay { get; init; }

    /// <summary>With --autoplay: measure how far each solution may be played off and still win.</summary>
    public bool Margins { get; init; }

    /// <summary>With headless autoplay or margins: levels played at once; null picks by the cores.</summary>
    public int? Jobs { get; init; }

    /// <summary>The levels played at once: as asked, else one for each core but one (the printing thread's), at most <see cref="DefaultMaxJobs"/>.</summary>
    public int JobCount => Jobs ?? Math.Clamp(Environment.ProcessorCount - 1, 1, DefaultMaxJobs);

    /// <summary>Lay out every screen's texts with the game's font and report those that do not fit.</summary>
    public bool CheckFit { get; init; }

    /// <summary>A scene opened by name instead of the menu, for looking at test scenes.</summary>
    public string? SceneName { get; init; }

    /// <summary>The level editor's level: a number, a file, or "new"; null plays the game.</summary>
    public string? Edit { get; init; }

    /// <summary>Multisampling as asked on the command line; null leaves it to the saved setting.</summary>
    public Rendering.MsaaMode? Msaa { get; init; }

    /// <summary>Every log line on the terminal, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>A level file played in the place of level <see cref="Level"/> (1 when not given), opened first.</summary>
    public string? LevelFile { get; init; }

    /// <summary>The level's colours as asked on the command line; null leaves them to the saved setting.</summary>
    public Game.Ui.ColourScheme? Colours { get; init; }

    /// <summary>A scene whose named controls and labels are printed, for writing scripts; no window opens.</summary>
    public string? ListControls { get; init; }
}
