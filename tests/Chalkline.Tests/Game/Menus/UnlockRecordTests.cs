/*
 * Checks the text record in which MapController keeps wins, and how a stored difficulty is read.
 * An entry is the level number followed by the difficulty plus one, between two EntryMark
 * characters, so a win of "1:5" is stored as 52. Neighbouring entries have two marks between them,
 * and the lookup relies on the marks to match whole entries.
 */
using Chalkline.Engine;
using Chalkline.Game.Content;
using Chalkline.Game.Menus;

namespace Chalkline.Tests.Game.Menus;

public class UnlockRecordTests
{
    private const char B = MapController.EntryMark;

    /// <summary>
    /// Difficulty 3 adds no entry. In the row "0:4", "7:4" the 0 counts as 1 and gives 42, while
    /// the 7 counts as 3 and adds nothing.
    /// </summary>
    public static TheoryData<string[], string> Sequences() => new()
    {
        // Each call is "difficulty:level number".
        { ["1:5"], $"{B}52{B}" },
        { ["1:5", "1:5"], $"{B}52{B}" },
        { ["1:5", "1:5", "2:5"], $"{B}52{B}{B}53{B}" },
        { ["1:5", "2:5", "3:5"], $"{B}52{B}{B}53{B}" },
        { ["3:5"], "" },
        { ["1:15", "1:5"], $"{B}152{B}{B}52{B}" },
        { ["2:1", "1:1", "2:1"], $"{B}13{B}{B}12{B}" },
        // A difficulty that is no number reads as Easy, one out of range as the nearest.
        { ["x:4"], $"{B}42{B}" },
        { ["0:4", "7:4"], $"{B}42{B}" },
        { ["-2:3", "2.5:3"], $"{B}32{B}" },
        // No level number below 1 makes an entry.
        { ["1:0", "2:-3"], "" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Wins_extend_the_record_once_per_entry(string[] wins, string expected)
    {
        // The controller is created without being handed a world, so this one must be made current
        // first for the wins to land in its preferences.
        var world = new World().MakeCurrent();
        var map = new MapController();
        foreach (var win in wins)
        {
            var parts = win.Split(':');
            map.RefreshListComplexity(parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(expected, world.Prefs.GetString("listComplexity"));
    }

    [Theory]
    [InlineData("52", true)]
    [InlineData("53", false)]
    [InlineData("5", false)]
    [InlineData("2", false)]
    [InlineData("152", true)]
    [InlineData("15", false)]
    public void The_lookup_matches_whole_entries_only(string entry, bool held)
    {
        var record = $"{B}152{B}{B}52{B}";

        Assert.Equal(held, MapController.isRepeat(record, entry));
        // With 152 as the only entry, "52" is just its tail and must not be found.
        Assert.Equal(entry == "152", MapController.isRepeat($"{B}152{B}", entry));
    }

    /// <summary>
    /// Text that is no number reads as 1, and numbers are held within 1 to 3, so "-4" gives 1 and
    /// "9" gives 3.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("2", 2)]
    [InlineData("3", 3)]
    [InlineData("", 1)]
    [InlineData("hard", 1)]
    [InlineData("0", 1)]
    [InlineData("-4", 1)]
    [InlineData("9", 3)]
    public void A_stored_difficulty_reads_as_one_to_three(string text, int expected) =>
        Assert.Equal(expected, Difficulty.Read(text));
}
