/*
 * Checks the text format of input scripts in both directions: script text parsed into
 * ScriptCommand values, and commands serialized back into text. The parsing methods hand a string
 * to InputScript.Parse and compare the commands by value, or catch a ScriptFormatException and
 * check its source name, line and message. The round-trip methods join Parse and Serialize, so a
 * change to the escapes or the number format has to be made on both sides. The Load methods do the
 * same through real paths under the temp folder. The methods share no state.
 */
using Chalkline.Engine.Hosting;

namespace Chalkline.Tests.Engine.Hosting;

public class InputScriptTests
{
    [Fact]
    public void Parses_every_command_with_its_arguments()
    {
        const string text = """
            wait 0.5
            down 10 20.25
            move 1080 1920
            up
            tap 0 1e2
            down-world -3.5 12
            move-world 4 -7.25
            tap-world 0 0
            press Play Button
            type Привет мир
            key Backspace
            expect-scene Menu
            expect-scene Level 12.5
            wheel 540 300 -1.5
            """;

        var script = InputScript.Parse(text, "all.script");

        // The arguments are kind, line, x, y, seconds and text. Wheel has no time of its own and
        // carries its third number, -1.5, in the seconds slot. "1e2" reads as 100, and
        // "expect-scene Menu" gives no timeout, so it gets DefaultSceneTimeout.
        ScriptCommand[] expected =
        [
            new(ScriptCommandKind.Wait, 1, 0, 0, 0.5f, ""),
            new(ScriptCommandKind.Down, 2, 10, 20.25f, 0, ""),
            new(ScriptCommandKind.Move, 3, 1080, 1920, 0, ""),
            new(ScriptCommandKind.Up, 4, 0, 0, 0, ""),
            new(ScriptCommandKind.Tap, 5, 0, 100, 0, ""),
            new(ScriptCommandKind.DownWorld, 6, -3.5f, 12, 0, ""),
            new(ScriptCommandKind.MoveWorld, 7, 4, -7.25f, 0, ""),
            new(ScriptCommandKind.TapWorld, 8, 0, 0, 0, ""),
            new(ScriptCommandKind.Press, 9, 0, 0, 0, "Play Button"),
            new(ScriptCommandKind.Type, 10, 0, 0, 0, "Привет мир"),
            new(ScriptCommandKind.Key, 11, 0, 0, 0, "Backspace"),
            new(ScriptCommandKind.ExpectScene, 12, 0, 0, InputScript.DefaultSceneTimeout, "Menu"),
            new(ScriptCommandKind.ExpectScene, 13, 0, 0, 12.5f, "Level"),
            new(ScriptCommandKind.Wheel, 14, 540, 300, -1.5f, ""),
        ];
        Assert.Equal(expected, script.Commands);
        Assert.Equal("all.script", script.SourceName);
    }

    [Fact]
    public void Comments_blank_lines_and_line_endings_are_skipped_but_lines_keep_their_numbers()
    {
        const string text = "\uFEFF# a whole-line comment\r\n\r\n   \t\r\nwait 1 # trailing comment\r\n  tap 5 6   \r\n#tap 1 1\npress Shop #opens the shop\n";

        var script = InputScript.Parse(text, "c.script");

        Assert.Equal(
            [
                new ScriptCommand(ScriptCommandKind.Wait, 4, 0, 0, 1, ""),
                new ScriptCommand(ScriptCommandKind.Tap, 5, 5, 6, 0, ""),
                new ScriptCommand(ScriptCommandKind.Press, 7, 0, 0, 0, "Shop"),
            ],
            script.Commands);
    }

    /// <summary>
    /// Each row pairs a bad line with a piece of the message it must cause. "1e39" is a well-formed
    /// number but beyond the float range of about 3.4e38, so it is refused as not finite and not as
    /// unreadable. "press # only a comment" shows that the comment goes before the arguments are
    /// counted. World coordinates have no screen limits, but they must still be finite.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("tap 12", "'tap' needs two numbers, got 'tap 12'")]
    [InlineData("tap 1 2 3", "'tap' needs two numbers")]
    [InlineData("down 1", "'down' needs two numbers")]
    [InlineData("move", "'move' needs two numbers")]
    [InlineData("tap-world 1", "'tap-world' needs two numbers")]
    [InlineData("down-world a 1", "'a' is not one")]
    [InlineData("wait", "'wait' needs one number")]
    [InlineData("wait 1 2", "'wait' needs one number")]
    [InlineData("wait soon", "'soon' is not one")]
    [InlineData("wait 1,5", "'1,5' is not one")]
    [InlineData("wait -0.1", "zero or more seconds")]
    [InlineData("wait NaN", "finite")]
    [InlineData("wait Infinity", "finite")]
    [InlineData("wait 1e39", "finite")]
    [InlineData("move-world NaN 0", "finite")]
    [InlineData("tap -1 5", "outside the 0..1080 x 0..1920 screen")]
    [InlineData("tap 1080.5 5", "outside")]
    [InlineData("down 5 1921", "outside")]
    [InlineData("move 5 -0.01", "outside")]
    [InlineData("up now", "'up' needs no arguments")]
    [InlineData("press", "'press' needs a control name")]
    [InlineData("press # only a comment", "'press' needs a control name")]
    [InlineData("type", "'type' needs some text")]
    [InlineData("key", "'key' needs one key name")]
    [InlineData("key Left Right", "'key' needs one key name")]
    [InlineData("expect-scene", "'expect-scene' needs a scene name")]
    [InlineData("expect-scene Menu 1 2", "'expect-scene' needs a scene name")]
    [InlineData("expect-scene Menu -2", "timeout of zero or more")]
    [InlineData("expect-scene Menu later", "'later' is not one")]
    [InlineData("wheel 10 10", "'wheel' needs three numbers")]
    [InlineData("wheel 10 10 up", "'up' is not one")]
    [InlineData("wheel 10 2000 1", "outside")]
    [InlineData("wheel 10 10 NaN", "finite")]
    [InlineData("expect-text Coins", "'expect-text' needs a label name, a pattern")]
    [InlineData("expect-text Coins a b c", "'expect-text' needs a label name, a pattern")]
    [InlineData("expect-text Coins (unclosed", "pattern is not a regular expression")]
    [InlineData("expect-text Coins \\d+ -1", "timeout of zero or more")]
    [InlineData("expect-text Coins \\d+ soon", "'soon' is not one")]
    public void A_bad_line_is_reported_with_the_source_and_its_line_number(string badLine, string fragment)
    {
        var text = $"# header\nwait 1\n\n{badLine}\nwait 2\n";

        var e = Assert.Throws<ScriptFormatException>(() => InputScript.Parse(text, "demo.script"));

        Assert.Equal(4, e.Line);
        Assert.Equal("demo.script", e.SourceName);
        Assert.StartsWith("demo.script line 4: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Round_trip_through_serialize_keeps_every_command()
    {
        // The escapes under test are "\#" for a hash that starts no comment, "\\" for a backslash
        // and "\s" for a space that trimming would otherwise take. A backslash before another
        // letter stays as it is, so "C:\games" comes through unchanged.
        const string text = """
            # menu walk-through
            wait 0.016666668
            tap 540 960.125
            down 0.1 1919.9
            move 333.33334 44
            up
            down-world -12.75 0.001
            move-world 1e-5 3
            tap-world 7 -7
            press Settings Button
            type Ёлка, 100% \# not a comment \\ and C:\games
            type \s
            type \sleading and trailing\s
            key F11
            wheel 540 700 -2.5
            expect-scene Level_3 0
            expect-scene Menu
            expect-text Shop/Coins ^\d+\scoins\s\#1$ 2.5
            expect-text LevelText Level
            """;
        var first = InputScript.Parse(text, "a.script");

        var again = InputScript.Parse(first.Serialize(), "b.script");

        // The source text starts with a comment that Serialize does not write, so the second parse
        // numbers its lines differently. The first script's numbers are copied over, which leaves
        // the comparison to everything else.
        Assert.Equal(first.Commands, again.Commands.Select((c, i) => c with { Line = first.Commands[i].Line }));
        Assert.Equal("Ёлка, 100% # not a comment \\ and C:\\games", first.Commands[9].Text);
        Assert.Equal(" ", first.Commands[10].Text);
        Assert.Equal(" leading and trailing ", first.Commands[11].Text);
        // Serializing the reparsed script must give the same text again, so writing is stable
        // after one pass.
        Assert.Equal(first.Serialize(), again.Serialize());
        // The script's own escapes are undone before the pattern is used: "\s" becomes a plain
        // space and "\#" a hash, while "\d" stays for the regular expression. The text and the
        // pattern are separate fields.
        Assert.Equal(new ScriptCommand(ScriptCommandKind.ExpectText, 18, 0, 0, 2.5f, "Shop/Coins", "^\\d+ coins #1$"), first.Commands[16]);
        Assert.Equal(InputScript.DefaultSceneTimeout, first.Commands[17].Seconds);
    }

    [Fact]
    public void A_script_built_in_code_serializes_to_one_that_parses_back()
    {
        // One third and one seventh have no short decimal form, so the writer must print enough
        // digits to get the very same float back. The type text holds a hash, a backslash and a
        // trailing space, which all need escaping. The pattern holds a regular expression's own
        // "\s", which must come back as those two characters and not as a space.
        ScriptCommand[] recorded =
        [
            new(ScriptCommandKind.Wait, 0, 0, 0, 1f / 3f, ""),
            new(ScriptCommandKind.Down, 0, 1f / 7f, 1919.999f, 0, ""),
            new(ScriptCommandKind.Up, 0, 0, 0, 0, ""),
            new(ScriptCommandKind.Type, 0, 0, 0, 0, "#1 \\ "),
            new(ScriptCommandKind.Key, 0, 0, 0, 0, "Enter"),
            new(ScriptCommandKind.Wheel, 0, 100.25f, 1700f, -1f / 3f, ""),
            new(ScriptCommandKind.ExpectText, 0, 0, 0, 3f, "Coins", " \\d+ of #\\s "),
        ];

        var parsed = InputScript.Parse(new InputScript(recorded, "rec").Serialize(), "rec");

        Assert.Equal(recorded, parsed.Commands.Select(c => c with { Line = 0 }));
        Assert.Equal(7, parsed.Commands[^1].Line);
    }

    /// <summary>
    /// The constructor does the refusing, so an unwritable command never gets as far as Serialize.
    /// A line break would split the text into two commands, "Left Right" would read as two key
    /// names, and blank or missing text would leave a line that Parse rejects.
    /// </summary>
    [Theory]
    [InlineData(ScriptCommandKind.Wait, 0f, 0f, -1f, "")]
    [InlineData(ScriptCommandKind.Tap, 2000f, 0f, 0f, "")]
    [InlineData(ScriptCommandKind.MoveWorld, float.NaN, 0f, 0f, "")]
    [InlineData(ScriptCommandKind.Type, 0f, 0f, 0f, "")]
    [InlineData(ScriptCommandKind.Type, 0f, 0f, 0f, "two\nlines")]
    [InlineData(ScriptCommandKind.Type, 0f, 0f, 0f, "\tindented")]
    [InlineData(ScriptCommandKind.Press, 0f, 0f, 0f, "  ")]
    [InlineData(ScriptCommandKind.Key, 0f, 0f, 0f, "Left Right")]
    [InlineData(ScriptCommandKind.ExpectScene, 0f, 0f, 5f, "")]
    [InlineData(ScriptCommandKind.Wheel, -1f, 0f, 1f, "")]
    [InlineData(ScriptCommandKind.Wheel, 10f, 10f, float.PositiveInfinity, "")]
    [InlineData(ScriptCommandKind.ExpectText, 0f, 0f, 5f, "")]
    [InlineData(ScriptCommandKind.ExpectText, 0f, 0f, -1f, "Coins")]
    public void A_command_that_cannot_be_written_as_a_line_is_refused(ScriptCommandKind kind, float x, float y, float seconds, string text)
    {
        var command = new ScriptCommand(kind, 1, x, y, seconds, text);

        Assert.Throws<ArgumentException>(() => new InputScript([command], "rec"));
    }

    [Fact]
    public void Load_names_a_missing_file_in_the_error()
    {
        // The random folder name means that the folder is missing as well as the file, and Load
        // must still turn that into a ScriptFormatException.
        var path = Path.Combine(Path.GetTempPath(), $"chalkline-missing-{Guid.NewGuid():N}", "demo.script");

        var e = Assert.Throws<ScriptFormatException>(() => InputScript.Load(path));

        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.Equal(path, e.SourceName);
        Assert.Equal(0, e.Line);
    }

    [Fact]
    public void Load_reads_utf8_and_reports_bad_lines_under_the_file_path()
    {
        var dir = Directory.CreateTempSubdirectory("chalkline-script-");
        try
        {
            var good = Path.Combine(dir.FullName, "good.script");
            // WriteAllText writes UTF-8 without a byte order mark, so Load has to read it as UTF-8
            // with no hint from the file.
            File.WriteAllText(good, "type Съешь ещё\nwait 2\n");
            var bad = Path.Combine(dir.FullName, "bad.script");
            File.WriteAllText(bad, "wait 2\nwait\n");

            var script = InputScript.Load(good);
            var e = Assert.Throws<ScriptFormatException>(() => InputScript.Load(bad));

            Assert.Equal("Съешь ещё", script.Commands[0].Text);
            Assert.Equal(good, script.SourceName);
            Assert.StartsWith($"{bad} line 2: ", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs when an assertion fails too, so no temp folder is left behind.
            dir.Delete(recursive: true);
        }
    }
}
