/*
 * Tests the level editor at two depths. Two tests pass a full command line to Program.Run through
 * the Run helper, with scripts that Write puts in a temporary folder, and judge the exit code, the
 * error text and the saved level. The third calls EditMode.KeepUnsaved directly on an editor
 * document. The folder is made for each test and deleted by Dispose, so the shipped levels are
 * copied or read but not edited in place.
 */
using Chalkline.Desktop;
using Chalkline.Game.Content;

namespace Chalkline.Tests.Desktop.Editor;

/// <summary>The level editor from the command line: a script drives its named controls headless, and what cannot be edited is said at once.</summary>
public sealed class EditModeTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("chalkline-edit-");

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void A_headless_script_places_a_piece_with_the_palette_and_saves_the_file_it_opened()
    {
        var level = Path.Combine(dir.FullName, "my-escape.json");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "levels", "level30.json"), level);
        var script = Write("place.script", "expect-scene Editor\npress PlaceCoin\ntap-world 1.5 -3.5\nwait 0.1\npress Save\nwait 0.1\n");

        var run = Run("--edit", level, "--headless", "--script", script, "--data-dir", dir.FullName);

        Assert.True(run.Code == 0, run.Describe());
        var saved = LevelReader.ReadFile(level);
        // The shipped level has to hold three coins for this count. With the next line it shows
        // that the tap added one coin at the end of the list, at the tapped point.
        Assert.Equal(4, saved.Coins.Count);
        Assert.Equal(new FloorPoint(1.5f, -3.5f), saved.Coins[^1].At);
        Assert.Equal(LevelReader.ShippedSchemaPath, saved.Schema);
    }

    /// <summary>
    /// Code 2 marks an argument that names no usable level; code 1 marks a file that was found but
    /// whose contents were refused.
    /// </summary>
    [Theory]
    [InlineData("99", 2, "--edit takes a level number 1..50")]
    [InlineData("nowhere.json", 2, "no level file")]
    [InlineData("broken", 1, "the level cannot be edited: broken.json: floor.width: must be above zero")]
    public void What_cannot_be_edited_is_said_before_any_window(string what, int code, string message)
    {
        var broken = Path.Combine(dir.FullName, "broken.json");
        // The replacement needs this exact text in level30.json. If the shipped width or spacing
        // changes, the file stays valid and the "broken" row fails.
        File.WriteAllText(broken, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "levels", "level30.json"))
            .Replace("\"width\": 10", "\"width\": 0", StringComparison.Ordinal));
        // Attribute arguments must be constants, so two rows carry short names that become paths
        // in the temporary folder here; "99" goes through as typed.
        var argument = what == "broken" ? broken : what == "nowhere.json" ? Path.Combine(dir.FullName, what) : what;

        var run = Run("--edit", argument, "--headless", "--script", Write("none.script", "wait 0.1\n"));

        Assert.True(run.Code == code, run.Describe());
        Assert.Contains(message, run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Edits_left_unsaved_are_kept_in_a_copy_beside_the_players_levels()
    {
        var folders = new Chalkline.Game.Editing.EditorFolders(dir.FullName, Path.Combine(dir.FullName, "mine"));
        var document = Chalkline.Game.Editing.EditorSession.New(folders);
        document.Place(Chalkline.Game.Editing.PieceKind.Coin, new FloorPoint(1, 1));

        var first = Chalkline.Desktop.Editor.EditMode.KeepUnsaved(document, folders);
        // Saving the same document again must pick a new name, so the first copy is not
        // overwritten.
        var second = Chalkline.Desktop.Editor.EditMode.KeepUnsaved(document, folders);

        Assert.Equal(Path.Combine(folders.Player, "level01-unsaved.json"), first);
        Assert.Equal(Path.Combine(folders.Player, "level01-unsaved-2.json"), second);
        Assert.Single(LevelReader.ReadFile(first!).Coins);
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(dir.FullName, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Runs the program inside the test process. The fixed newline keeps the captured text the same
    /// on each platform.
    /// </summary>
    private static ProcessRun Run(params string[] args)
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var code = Program.Run(args, output, error);
        return new ProcessRun(code, output.ToString(), error.ToString());
    }
}
