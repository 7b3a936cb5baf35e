using System.Globalization;
using Chalkline.Desktop.Cli;
using Chalkline.Desktop.Modes;
using Chalkline.Engine;
using Chalkline.Engine.Platform;
using Chalkline.Game;
using Chalkline.Game.Content;
using Chalkline.Game.Editing;
using Chalkline.Game.Services;

namespace Chalkline.Desktop.Editor;

/// <summary>
/// The level editor in the window (`--edit N`, `--edit FILE`, `--edit new`): the level is opened
/// before the window, so a file that cannot be edited is said at once; the editor's scenes are
/// added to the world, and the keyboard's shortcuts run before every frame.
/// </summary>
public static class EditMode
{
    public const string NewLevel = "new";

    /// <summary>The folders levels are opened from and saved to, for this program and data folder.</summary>
    public static EditorFolders Folders(LaunchOptions options, GameConfig config, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(config);
        var data = DataFolder.Resolve(options.DataDir, environment);
        return new EditorFolders(EditorFolders.FindShipped(AppContext.BaseDirectory, config.LevelsFolder), Path.Combine(data, EditorFolders.PlayerFolderName));
    }

    /// <summary>Opens what --edit names; null with the reason on <paramref name="error"/> when it cannot be edited.</summary>
    public static LevelDocument? Open(string what, EditorFolders folders, TextWriter error, out int exitCode)
    {
        ArgumentNullException.ThrowIfNull(what);
        ArgumentNullException.ThrowIfNull(error);
        exitCode = Program.ExitOk;
        try
        {
            if (string.Equals(what, NewLevel, StringComparison.Ordinal))
            {
                return EditorSession.New(folders);
            }

            if (int.TryParse(what, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            {
                if (number is < CommandLine.MinLevel or > CommandLine.MaxLevel)
                {
                    error.WriteLine($"{GameInfo.Title}: --edit takes a level number {CommandLine.MinLevel}..{CommandLine.MaxLevel}, a file or '{NewLevel}', got '{what}'");
                    exitCode = Program.ExitUsage;
                    return null;
                }

                return EditorSession.OpenShipped(folders, number);
            }

            if (!File.Exists(what))
            {
                error.WriteLine($"{GameInfo.Title}: --edit: no level file '{what}'");
                exitCode = Program.ExitUsage;
                return null;
            }

            return EditorSession.OpenFile(folders, what);
        }
        catch (LevelFormatException e)
        {
            error.WriteLine($"{GameInfo.Title}: the level cannot be edited: {e.Message}");
            exitCode = Program.ExitFailed;
            return null;
        }
    }

    /// <summary>Adds the editor over <paramref name="document"/> to every world the run makes.</summary>
    public static void AddScenes(WorldFactory worlds, LevelDocument document, EditorFolders folders, int? difficulty)
    {
        ArgumentNullException.ThrowIfNull(worlds);
        EditorSession? session = null;
        EditorSession Session() => session ??= new EditorSession(document, folders, worlds.Game) { Difficulty = difficulty ?? 3 };
        worlds.MoreScenes = w => EditorScene.Register(w, Session);
    }

    /// <summary>Runs the editor in the window; edits not saved when it closes are kept in a copy, never lost.</summary>
    public static int Start(LaunchContext launch, LevelDocument document, EditorFolders folders)
    {
        ArgumentNullException.ThrowIfNull(launch);
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(folders);
        var code = PlayMode.Start(launch, EditorShortcuts.BeforeStep);
        // Only edits are kept: a new level opened and closed untouched leaves nothing behind.
        if (document.IsDirty && document.CanUndo && KeepUnsaved(document, folders) is { } kept)
        {
            launch.Error.WriteLine($"{GameInfo.Title}: the level was not saved; its edits are kept in {kept}");
        }

        return code;
    }

    /// <summary>Writes the level as it stands beside the player's own levels, under a name no file has; null when that fails too.</summary>
    public static string? KeepUnsaved(LevelDocument document, EditorFolders folders)
    {
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(folders);
        var path = folders.FreePlayerPath(Path.GetFileNameWithoutExtension(document.Target.Path) + "-unsaved");
        try
        {
            Directory.CreateDirectory(folders.Player);
            LevelWriter.Save(document.Level with { FileName = Path.GetFileName(path) }, path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"the unsaved level could not be kept in {path}: {e.Message}");
            return null;
        }
    }
}
