/*
 * Runs level files through the JSON schema and through LevelReader and compares the two verdicts.
 * Shipped files go in as they are, while the two tables of problems hold small edits, each applied
 * to a fresh node tree from SoundLevel. Evaluate and ReaderRefuses turn that tree back into text,
 * so both sides judge the same JSON. A row belongs in BrokenFiles when the schema can see the
 * fault by itself, and in WholeLevelProblems when the reader has to compare parts of the level.
 * The schema and the levels are read from the folder the tests run in.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Chalkline.Game.Content;
using Json.Schema;

namespace Chalkline.Tests.Game.Content;

/// <summary>
/// docs/level.schema.json against the shipped levels and against broken files: what the schema can
/// say about a file, it says the same as the reader.
/// </summary>
public class LevelSchemaTests
{
    /// <summary>
    /// Parsed on first use and shared by the tests from then on. Lazy also keeps an exception from
    /// the factory, so a missing or malformed schema file fails each test that evaluates with the
    /// same error.
    /// </summary>
    private static readonly Lazy<JsonSchema> Schema = new(() =>
        JsonSchema.FromText(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "level.schema.json"))));

    private static string LevelsFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>
    /// Rows carry bare file names, which the tests join with LevelsFolder, so test names do not
    /// depend on the machine's paths. The sort is needed because Directory.GetFiles promises no
    /// order. LevelWriterTests takes its rows from here too.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(LevelsFolder, "level*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_names_the_schema_and_follows_it(string file)
    {
        var text = File.ReadAllText(Path.Combine(LevelsFolder, file));
        using var document = JsonDocument.Parse(text);
        var result = Evaluate(document.RootElement);

        Assert.True(result.IsValid, $"{file}: {Errors(result)}");
        // Parse throws on a file it refuses, so this line also proves that the reader accepts what
        // the schema has just accepted.
        Assert.Equal(LevelReader.ShippedSchemaPath, LevelReader.Parse(file, text).Schema);
    }

    /// <summary>Each row breaks one thing of a sound level; the schema and the reader both refuse it.</summary>
    public static TheoryData<string, Action<JsonObject>> BrokenFiles() => new()
    {
        { "an unknown top field", l => l["speedrun"] = true },
        { "$schema not a text", l => l["$schema"] = 3 },
        { "no title", l => l.Remove("title") },
        { "a blank title", l => l["title"] = "   " },
        { "a title of 61 characters", l => l["title"] = new string('t', 61) },
        { "an id of 41 characters", l => l["coins"]![0]!["id"] = new string('c', 41) },
        { "a cell name of 41 characters", l => l["start"]!["name"] = new string('n', 41) },
        { "an unknown theme", l => l["theme"] = "rooftop" },
        { "a floor of width zero", l => l["floor"]!["width"] = 0 },
        { "a floor past the limit", l => l["floor"]!["depth"] = 101 },
        { "a point of three numbers", l => l["start"]!["center"] = new JsonArray(0, -6.2, 1) },
        { "a point given as text", l => l["coins"]![0]!["at"] = "here" },
        { "a negative size", l => l["finishZones"]![0]!["size"] = new JsonArray(-2.4, 1.4) },
        { "two prisoners", l => l["prisoners"]!["positions"]!.AsArray().RemoveAt(2) },
        { "prisoners too fast", l => l["prisoners"]!["speed"] = 21 },
        { "a zero waiting time", l => l["prisoners"]!["necessaryTime"] = 0 },
        { "no finish zone", l => l["finishZones"] = new JsonArray() },
        { "eleven finish zones", l => l["finishZones"] = Copies(l["finishZones"]![0]!, 11) },
        { "201 walls", l => l["walls"] = Copies(l["walls"]![0]!, 201) },
        { "a wall too thick", l => l["walls"]![0]!["thickness"] = 21 },
        { "a wall with a field of a guard", l => l["walls"]![0]!["speed"] = 1 },
        { "a patrol of one point", l => l["guards"]![0]!["patrol"]!["points"]!.AsArray().RemoveAt(1) },
        { "an unknown patrol mode", l => l["guards"]![0]!["patrol"]!["mode"] = "circle" },
        { "a half-angle past 180", l => l["guards"]![0]!["vision"]!["halfAngle"] = 181 },
        { "a vision radius past the limit", l => l["guards"]![0]!["vision"]!["radius"] = 100.5 },
        { "a sweep too quick", l => l["rotatingDetectors"]![0]!["period"] = 0.05 },
        { "a sweep past the angle limit", l => l["rotatingDetectors"]![0]!["fromAngle"] = 800 },
        { "a detector without a vision", l => l["rotatingDetectors"]![0]!.AsObject().Remove("vision") },
        { "a laser without an id", l => l["lasers"]![0]!.AsObject().Remove("id") },
        { "four beams", l => l["lasers"]![0]!["beams"] = 4 },
        { "a beam count that is not whole", l => l["lasers"]![0]!["beams"] = 1.5 },
        { "three links", l => l["lasers"]![0]!["links"] = new JsonArray("gate-high", "a", "b") },
        { "a link given twice", l => l["lasers"]![0]!["links"] = new JsonArray("gate-high", "gate-high") },
        { "201 coins", l => l["coins"] = Copies(l["coins"]![0]!, 201) },
        { "an unknown prop", l => l["props"]![0]!["kind"] = "sofa" },
        { "a painted line without its other end", l => l["props"]![0]!["kind"] = "line" },
        { "a crate with a second end", l => l["props"]![1]!["to"] = new JsonArray(1, 1) },
        { "a hint of one point", l => l["hint"] = new JsonArray(new JsonArray(0, -5.7)) },
        { "two release times", l => l["solution"]!["releases"]!.AsArray().RemoveAt(2) },
        { "a negative release", l => l["solution"]!["releases"]![0] = -1 },
        { "a release past the limit", l => l["solution"]!["releases"]![2] = 601 },
        { "negative coins picked up", l => l["solution"]!["coins"] = -1 },
    };

    /// <summary>
    /// The text in "what" plays no part in the verdict; it names the row in the failure messages.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void The_schema_and_the_reader_refuse_the_same_broken_files(string what, Action<JsonObject> breakIt)
    {
        // Parsed anew for each row, because breakIt edits the tree in place and must not reach the
        // next row.
        var sound = SoundLevel();
        // Without this check a level that already failed the schema would let each row pass
        // whether or not its edit was noticed.
        Assert.True(Evaluate(sound).IsValid, "the sound level itself must pass");
        breakIt(sound);

        var schemaRefuses = !Evaluate(sound).IsValid;
        var readerRefuses = ReaderRefuses(sound);

        Assert.True(schemaRefuses, $"{what}: the schema accepts it");
        Assert.True(readerRefuses, $"{what}: the reader accepts it");
    }

    /// <summary>What needs the whole level (positions against the floor, ids against each other) only the reader sees.</summary>
    public static TheoryData<string, Action<JsonObject>> WholeLevelProblems() => new()
    {
        { "the cell off the floor", l => l["start"]!["center"] = new JsonArray(0, -7.5) },
        { "an id used twice", l => l["coins"]![1]!["id"] = "coin-low" },
        { "a link to no laser", l => l["lasers"]![0]!["links"] = new JsonArray("nowhere") },
        { "a solution ending outside the exits", l => l["solution"]!["route"]!.AsArray().RemoveAt(6) },
        { "release times out of order", l => l["solution"]!["releases"] = new JsonArray(5, 3, 7) },
    };

    [Theory]
    [MemberData(nameof(WholeLevelProblems))]
    public void Whole_level_problems_pass_the_schema_and_are_refused_by_the_reader(string what, Action<JsonObject> breakIt)
    {
        var level = SoundLevel();
        breakIt(level);

        // Release times 5, 3, 7 show the divide: each number is in range, so a check of single
        // values passes them, and the fault appears when 3 is compared with the 5 before it.
        Assert.True(Evaluate(level).IsValid, $"{what}: the schema refuses it; move it to the table of broken files");
        Assert.True(ReaderRefuses(level), $"{what}: the reader accepts it");
    }

    // Level 30 holds a piece of nearly every kind, each with a field to break.
    private static JsonObject SoundLevel()
    {
        // The tables index straight into this level. Among other things it must keep two coins,
        // two props, three prisoners, three release times and seven route points, or an edit such
        // as RemoveAt(6) throws before anything is judged.
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelsFolder, "level30.json")))!.AsObject();
        // Set here so that the sound level has a valid sliding detector as well; an array of that
        // name in the file would be replaced.
        level["slidingDetectors"] = JsonNode.Parse("""
            [{ "id": "rail", "from": [-3, 4], "to": [0, 4], "period": 3, "facing": 180, "vision": { "radius": 1, "halfAngle": 20 } }]
            """);
        return level;
    }

    /// <summary>
    /// Only LevelFormatException counts as a refusal. Another exception escapes and fails the test,
    /// so a reader that crashes on a broken file is not taken for one that rejects it.
    /// </summary>
    private static bool ReaderRefuses(JsonObject level)
    {
        try
        {
            LevelReader.Parse("level30.json", level.ToJsonString());
            return false;
        }
        catch (LevelFormatException)
        {
            return true;
        }
    }

    /// <summary>
    /// Builds arrays that break a count limit, such as 201 walls. Each entry is a clone because a
    /// JsonNode can have one parent, and adding the same node twice throws. The id is removed so
    /// that the reader cannot refuse the level for a repeated id instead of for the count. The item
    /// must be a JSON object.
    /// </summary>
    private static JsonArray Copies(JsonNode item, int count)
    {
        var copies = new JsonArray();
        for (var i = 0; i < count; i++)
        {
            var copy = item.DeepClone().AsObject();
            copy.Remove("id");
            copies.Add(copy);
        }

        return copies;
    }

    /// <summary>
    /// Goes through text because the schema is evaluated on a JsonElement. The document is disposed
    /// on return, and callers of this overload read nothing but IsValid.
    /// </summary>
    private static EvaluationResults Evaluate(JsonNode level)
    {
        using var document = JsonDocument.Parse(level.ToJsonString());
        return Evaluate(document.RootElement);
    }

    /// <summary>
    /// The List format lays nested results out flat, which lets Errors walk Details once without
    /// recursion.
    /// </summary>
    private static EvaluationResults Evaluate(JsonElement level) =>
        Schema.Value.Evaluate(level, new EvaluationOptions { OutputFormat = OutputFormat.List });

    /// <summary>
    /// Joins the failures as "location: message", the location being a JSON pointer such as
    /// /coins/0/at. Details may be null, and entries without errors are passed over.
    /// </summary>
    private static string Errors(EvaluationResults result) =>
        string.Join("; ", (result.Details ?? []).Where(static d => d.Errors is not null)
            .SelectMany(static d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}")));
}
