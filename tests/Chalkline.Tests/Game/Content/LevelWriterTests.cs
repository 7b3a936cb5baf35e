/*
 * Checks that LevelWriter undoes LevelReader: a shipped level survives the round trip, and saving
 * over an existing file leaves just the new level behind.
 */
using System.Text.Json.Nodes;
using Chalkline.Game.Content;

namespace Chalkline.Tests.Game.Content;

public class LevelWriterTests
{
    private static string LevelsFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    public static TheoryData<string> ShippedLevels() => LevelSchemaTests.ShippedLevels();

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_read_and_written_again_is_the_same_json(string file)
    {
        var text = File.ReadAllText(Path.Combine(LevelsFolder, file));
        var written = LevelWriter.Write(LevelReader.Parse(file, text));

        // Compares the parsed trees, so layout and the order of properties do not matter, but a
        // lost or added field does.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(text), JsonNode.Parse(written)), written);
    }

    [Fact]
    public void A_saved_level_replaces_the_file_whole_and_reads_back_equal()
    {
        var folder = Directory.CreateTempSubdirectory("chalkline-writer-");
        try
        {
            var path = Path.Combine(folder.FullName, "level07.json");
            // Different content is put there first, so that the save has something to replace.
            File.WriteAllText(path, "{ \"title\": \"old\" }");
            var level = LevelReader.ReadFile(Path.Combine(LevelsFolder, "level07.json"));

            LevelWriter.Save(level with { Title = "Red lines, again" }, path);

            var back = LevelReader.ReadFile(path);
            Assert.Equal("Red lines, again", back.Title);
            Assert.Equal(LevelWriter.Write(level with { Title = "Red lines, again" }), File.ReadAllText(path));
            // The folder must hold this one file, so a temporary file left behind by Save would
            // fail here.
            Assert.Equal(["level07.json"], folder.GetFiles().Select(static f => f.Name));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
