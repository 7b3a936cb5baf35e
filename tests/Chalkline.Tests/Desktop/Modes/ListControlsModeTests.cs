/*
 * Runs the program with --list-controls and checks the text it prints for a scene. Hidden controls
 * must appear in the listing, while the closing line names only those that can be pressed now. An
 * unknown scene must give exit code 2, no listing and an error that names the scenes.
 */
using Chalkline.Desktop;
using Chalkline.Game.Services;

namespace Chalkline.Tests.Desktop.Modes;

/// <summary>--list-controls prints the names a script presses and reads, hidden panels included.</summary>
public class ListControlsModeTests
{
    private static (int Code, string[] Lines, string Error) List(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(["--list-controls", .. args], output, error);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void The_menu_lists_its_buttons_with_their_texts_and_its_hidden_panels(string language)
    {
        // The expected button text is loaded for the language under test, so the rows need no
        // translated strings of their own.
        var texts = GameServices.LoadTexts(new GameConfig { Language = language }, Chalkline.Engine.Platform.NullLog.Instance);

        var (code, lines, error) = List("Menu", "--lang", language);

        Assert.True(code == 0, error);
        Assert.Contains(lines, l => l.Trim() == $"PlayGame  button  \"{texts["menu.play"]}\"");
        // The level map is hidden until asked for, and still listed.
        Assert.Contains(lines, l => l.Trim() == "Cell5  button, hidden  \"5\"");
        Assert.Contains(lines, l => l.TrimStart().StartsWith("Message  field, hidden", StringComparison.Ordinal));
        // The summary must come last. PlayGame is in it and the hidden Cell5 is not, although both
        // were listed above.
        var pressable = lines[^1];
        Assert.StartsWith("pressable now: ", pressable, StringComparison.Ordinal);
        Assert.Contains("PlayGame", pressable, StringComparison.Ordinal);
        Assert.DoesNotContain("Cell5", pressable, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_scene_is_a_bad_command_line_that_names_the_scenes()
    {
        var (code, lines, error) = List("Nowhere");

        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.Contains("no scene named 'Nowhere' (scenes: Game, GameOver, GameWin, Menu)", error, StringComparison.Ordinal);
    }
}
