/*
 * Checks that a stored difficulty is brought into the range 1 to 3 when a level starts: low values
 * and text that is no number play as 1, high ones as 3.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.LevelPlay;

public class PlayedDifficultyTests
{
    [Theory]
    [InlineData("1", 1)]
    [InlineData("2", 2)]
    [InlineData("3", 3)]
    [InlineData("0", 1)]
    [InlineData("-4", 1)]
    [InlineData("7", 3)]
    [InlineData("2147483647", 3)]
    [InlineData("hard", 1)]
    [InlineData("", 1)]
    public void A_stored_difficulty_plays_as_the_nearest_of_one_to_three_and_the_win_records_that(string stored, int played)
    {
        new FixtureLevel().Start(level: 2, difficulty: stored, levelCount: 3);
        var recorded = new List<(string Id, int Level)>();
        // Captures what the win reports. The id must be the corrected difficulty, not the stored
        // text, and the level is index 2 plus one.
        GameManager.instance!.AddIdComplexity = (id, level) => recorded.Add((id, level));
        Assert.Equal(played, GameManager.instance!.TotalPrisoner);

        GameManager.instance!.LevelCompleted();

        Assert.Equal([(played.ToString(System.Globalization.CultureInfo.InvariantCulture), 3)], recorded);
    }
}
