namespace Chalkline.Desktop.Host;

/// <summary>How the desktop window is opened and paced.</summary>
public sealed record HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultTargetFps = 60;

    /// <summary>Longest frame time handed to the world; a stall (a dragged window) is not replayed as one huge step.</summary>
    public const float DefaultMaxFrameTime = 0.1f;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public string Title { get; init; } = Game.GameInfo.Title;
    public bool Resizable { get; init; } = true;
    /// <summary>Multisampling on, off or by the GL renderer; null takes the saved setting (auto when none).</summary>
    public Rendering.MsaaMode? Msaa { get; init; }

    /// <summary>Vertical sync and a frame cap of <see cref="TargetFps"/>.</summary>
    public bool VSync { get; init; } = true;

    public int TargetFps { get; init; } = DefaultTargetFps;

    /// <summary>No vertical sync and no frame cap: frames as fast as they come (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Open the window hidden. Some drivers leave a hidden window's pixels undefined, so screenshots want it shown.</summary>
    public bool Hidden { get; init; }

    /// <summary>Open the audio device and play the game's sounds.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>
    /// When set, every frame steps the world by exactly this many seconds whatever the clock says,
    /// so scripted runs and screenshots come out the same each time.
    /// </summary>
    public float? FixedFrameTime { get; init; }

    public float MaxFrameTime { get; init; } = DefaultMaxFrameTime;

    /// <summary>Where the window's own problems (none could be opened) are written: the program's error writer.</summary>
    public TextWriter Error { get; init; } = Console.Error;

    /// <summary>Keep the UI as a picture between frames, redrawn when it changes; off draws it in place every frame.</summary>
    public bool UiLayer { get; init; } = true;

    /// <summary>Merge the still meshes into one per material; off draws each alone (to compare the two).</summary>
    public bool MergeStill { get; init; } = true;

    /// <summary>Keep a scene that stands still as a picture, copied into the window until it changes; off draws it every frame.</summary>
    public bool ScenePicture { get; init; } = true;

    /// <summary>Draw runs of one mesh in one state as one instanced draw; off makes a call for every mesh (to compare the two).</summary>
    public bool Instancing { get; init; } = true;

    /// <summary>A font file to use instead of looking for a system one.</summary>
    public string? FontPath { get; init; }

    /// <summary>Open at the window size and place the player last left, and keep them when they change (play in the window).</summary>
    public bool RememberWindow { get; init; }

    /// <summary>The size was asked for (<c>--size</c>): it wins over a remembered one.</summary>
    public bool SizeGiven { get; init; }
}
