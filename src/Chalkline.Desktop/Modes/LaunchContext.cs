using Chalkline.Desktop.Cli;
using Chalkline.Desktop.Host;
using Chalkline.Engine;
using Chalkline.Game;

namespace Chalkline.Desktop.Modes;

/// <summary>What every mode starts from: the command line, the worlds to play in and the program's writers.</summary>
public sealed record LaunchContext(LaunchOptions Options, WorldFactory Worlds, TextWriter Output, TextWriter Error, long MainEntryTimestamp)
{
    /// <summary>Set to "off", the UI is drawn in place every frame instead of kept as a picture (to compare the two).</summary>
    public const string UiLayerVariable = "CHALKLINE_UI_LAYER";

    /// <summary>Set to "off", every still mesh is drawn alone instead of merged with its material's others (to compare the two).</summary>
    public const string MergeStillVariable = "CHALKLINE_MERGE_STILL";

    /// <summary>Set to "off", a scene that stands still is drawn every frame instead of copied from its kept picture (to compare the two).</summary>
    public const string ScenePictureVariable = "CHALKLINE_SCENE_PICTURE";

    /// <summary>Set to "off", every mesh is its own draw call instead of runs of equal ones drawn instanced (to compare the two).</summary>
    public const string InstancingVariable = "CHALKLINE_INSTANCING";

    /// <summary>The window the command line asks for; its problems go to the program's error writer.</summary>
    public HostOptions WindowOptions => new()
    {
        Width = Options.Width,
        Height = Options.Height,
        Msaa = Options.Msaa,
        SizeGiven = Options.SizeGiven,
        Error = Error,
        UiLayer = NotOff(UiLayerVariable),
        MergeStill = NotOff(MergeStillVariable),
        ScenePicture = NotOff(ScenePictureVariable),
        Instancing = NotOff(InstancingVariable),
    };

    // A comparison switch stays on unless its variable says "off".
    private static bool NotOff(string variable) =>
        !string.Equals(Environment.GetEnvironmentVariable(variable), "off", StringComparison.OrdinalIgnoreCase);

    /// <summary>Opens the scene <see cref="FirstScene"/> names; null (said on the error writer) when there is no such scene.</summary>
    public string? OpenFirstScene(World world)
    {
        var scene = FirstScene(world);
        if (scene is not null)
        {
            world.LoadSceneNow(scene);
        }

        return scene;
    }

    /// <summary>
    /// The scene to open, not yet built: "Game" at the chosen level, the named scene, or the menu;
    /// null (said on the error writer) when there is no such scene.
    /// </summary>
    public string? FirstScene(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        string scene;
        if (Options.Edit is not null)
        {
            scene = Game.Editing.EditorScene.Name;
        }
        else if (Options.Level is { } level)
        {
            WorldFactory.ChooseLevel(world, level, Options.Difficulty ?? AutoplayMode.DefaultDifficulty);
            scene = Game.Scenes.GameScene.Name;
        }
        else
        {
            scene = Options.SceneName ?? Program.DefaultScene;
        }

        if (!world.Scenes.Contains(scene))
        {
            Error.WriteLine($"{GameInfo.Title}: no scene named '{scene}' (known: {string.Join(", ", world.Scenes.Names)})");
            return null;
        }

        return scene;
    }
}
