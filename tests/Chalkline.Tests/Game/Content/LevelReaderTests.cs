/*
 * Pins down which level texts and files LevelReader accepts, which defaults it fills in, and how
 * it words a refusal. Tests of the content take ValidLevel, usually change it as a JsonNode tree,
 * and pass the text to LevelReader.Parse; tests of file kinds and encodings write to a TempFolder
 * and go through LevelReader.ReadFile. A refusal is a LevelFormatException carrying file name,
 * field and problem. The broken cases live in two places joined by their name: BrokenLevels holds
 * the expected field and words, Break makes the change, so a new case needs an entry in both.
 */
using System.Text.Json.Nodes;
using Chalkline.Game.Content;

namespace Chalkline.Tests.Game.Content;

/// <summary>
/// What the fixture leaves out matters as much as what it holds: it has no theme, necessary time,
/// wall thickness or wall height, its second laser has no beams and its second coin no id, so
/// defaults can be checked. Two tests edit it as text and need the title line spelled exactly as it
/// is. The start cell covers -1.7 to 1.7 across and -7.2 to -5.2 in depth; the exit covers 5.7 to
/// 7.1 in depth.
/// </summary>
public class LevelReaderTests
{
    // A small level that is valid; each case below breaks one thing of it.
    private const string ValidLevel = """
        {
          "title": "Fixture",
          "floor": { "width": 10, "depth": 15 },
          "start": { "id": "cell", "name": "Cell", "center": [0, -6.2], "size": [3.4, 2.0] },
          "prisoners": { "speed": 2.5, "positions": [[-1, -6.5], [0, -6.5], [1, -6.5]] },
          "finishZones": [{ "id": "exit", "center": [0, 6.4], "size": [2.4, 1.4] }],
          "walls": [{ "id": "w", "from": [-4.8, 0], "to": [2, 0] }],
          "guards": [{ "id": "g", "patrol": { "points": [[-3, 2], [3, 2]], "mode": "pingpong", "speed": 1.5 },
                       "vision": { "radius": 2, "halfAngle": 30 } }],
          "rotatingDetectors": [{ "id": "r", "position": [3, 4], "fromAngle": 200, "toAngle": 300, "period": 2,
                                  "vision": { "radius": 3, "halfAngle": 15 } }],
          "slidingDetectors": [{ "id": "s", "from": [-3, 5], "to": [3, 5], "period": 3, "facing": 180,
                                 "vision": { "radius": 2, "halfAngle": 20 } }],
          "lasers": [{ "id": "L1", "from": [-1, -2], "to": [1, -2], "beams": 2, "links": ["L2"] },
                     { "id": "L2", "from": [-1, -3], "to": [1, -3] }],
          "coins": [{ "id": "c", "at": [3, 0] }, { "at": [-3, 3] }],
          "props": [{ "kind": "crate", "at": [-4, -4] }, { "kind": "line", "at": [-4, 6], "to": [-2, 6] }],
          "hint": [[0, -5.7], [0, 6.4]],
          "solution": { "route": [[0, -5.7], [3.5, 0], [0, 6.4]], "releases": [0, 1, 2], "coins": 1 }
        }
        """;

    [Fact]
    public void The_fixture_level_reads_with_every_part_and_the_defaults_filled_in()
    {
        // Parse works on the text alone; the name is only a label that comes back in FileName and
        // in error messages, and no such file exists.
        var level = LevelReader.Parse("level07.json", ValidLevel);

        Assert.Equal("level07.json", level.FileName);
        Assert.Equal("Cell", level.Start.Name);
        Assert.Equal(new FloorRect(new FloorPoint(0, -6.2f), 3.4f, 2.0f), level.Start.Area);
        Assert.Equal(3, level.Prisoners.Positions.Count);
        // The fixture does not give this time, nor the wall's thickness and height, so the values
        // must come from the reader's own constants.
        Assert.Equal(LevelReader.DefaultNecessaryTime, level.Prisoners.NecessaryTime);
        Assert.Equal(LevelReader.DefaultWallThickness, level.Walls[0].Thickness);
        Assert.Equal(LevelReader.DefaultWallHeight, level.Walls[0].Height);
        Assert.Equal(PatrolMode.PingPong, level.Guards[0].Patrol.Mode);
        // L1 links to L2, which stands after it in the list, so a link may point forward and
        // cannot be judged before the later lasers are known.
        Assert.Equal(["L2"], level.Lasers[0].Links);
        // A laser without beams gets one, while a coin without an id keeps null and is given no
        // made-up name.
        Assert.Equal(1, level.Lasers[1].Beams);
        Assert.Null(level.Coins[1].Id);
        Assert.Equal(new FloorPoint(-2, 6), level.Props[1].To);
        Assert.Equal([0f, 1f, 2f], level.Solution.Releases);
        Assert.Equal(LevelTheme.Cells, level.Theme);
    }

    [Theory]
    [InlineData("cells", LevelTheme.Cells)]
    [InlineData("canteen", LevelTheme.Canteen)]
    [InlineData("yard", LevelTheme.Yard)]
    [InlineData("laundry", LevelTheme.Laundry)]
    [InlineData("office", LevelTheme.Office)]
    [InlineData("showers", LevelTheme.Showers)]
    [InlineData("workshop", LevelTheme.Workshop)]
    [InlineData("basement", LevelTheme.Basement)]
    public void A_theme_names_the_part_of_the_prison(string name, LevelTheme theme)
    {
        var json = JsonNode.Parse(ValidLevel)!.AsObject();
        // The fixture has no theme, so this adds the field; the tree is then written back to text
        // because Parse takes a string.
        json["theme"] = name;

        Assert.Equal(theme, LevelReader.Parse("level01.json", json.ToJsonString()).Theme);
    }

    [Theory]
    [InlineData("table", PropKind.Table)]
    [InlineData("hoop", PropKind.Hoop)]
    [InlineData("basket", PropKind.Basket)]
    [InlineData("washer", PropKind.Washer)]
    [InlineData("desk", PropKind.Desk)]
    public void The_room_props_read_with_their_heading(string name, PropKind kind)
    {
        var json = JsonNode.Parse(ValidLevel)!.AsObject();
        json["props"]![0]!["kind"] = name;
        json["props"]![0]!["yaw"] = 90;

        var prop = LevelReader.Parse("level01.json", json.ToJsonString()).Props[0];

        // The crate that is changed here has no second end, and for these kinds its absence must
        // read as null instead of being refused.
        Assert.Equal((kind, 90f, (FloorPoint?)null), (prop.Kind, prop.Yaw, prop.To));
    }

    /// <summary>
    /// Each row gives the name that Break understands, the exact field path and a fragment of the
    /// problem. Paths use dots and zero-based brackets, as in guards[0].vision.range. Where a
    /// change breaks more than one rule, the row also fixes which one is reported. Limits are
    /// mostly tried one step over, such as 101 where 100 is the most.
    /// </summary>
    public static TheoryData<string, string, string> BrokenLevels() => new()
    {
        { "no start", "start", "missing" },
        { "two prisoners", "prisoners.positions", "exactly 3 prisoners" },
        { "no finish zone", "finishZones", "at least one finish zone" },
        { "no finish list", "finishZones", "at least one finish zone" },
        { "one patrol point", "guards[0].patrol.points", "a patrol needs at least two points" },
        { "unknown top field", "colour", "unknown field" },
        { "unknown nested field", "guards[0].vision.range", "unknown field" },
        { "link to a missing laser", "lasers[0].links[0]", "no laser has the id 'L9'" },
        { "link to itself", "lasers[0].links[0]", "cannot link to itself" },
        { "negative start size", "start.size", "above zero" },
        { "negative floor width", "floor.width", "above zero" },
        { "negative speed", "prisoners.speed", "above zero" },
        { "non-finite number", "walls[0].from[0]", "not finite" },
        { "duplicate id", "coins[1].id", "the id 'c' is already used by coins[0]" },
        { "id used by another kind", "lasers[1].id", "already used by guards[0]" },
        { "text for a number", "prisoners.speed", "expected a number" },
        { "point with three numbers", "coins[0].at", "expected two numbers" },
        { "unknown patrol mode", "guards[0].patrol.mode", "'circle' is not one of" },
        { "unknown prop kind", "props[0].kind", "'statue' is not one of" },
        { "line without an end", "props[1].to", "needs its other end" },
        { "four beams", "lasers[0].beams", "from 1 to 3" },
        { "prisoner outside the cell", "prisoners.positions[2]", "must stand on the start object 'Cell'" },
        { "coin off the floor", "coins[0].at", "off the floor" },
        { "route beginning outside the cell", "solution.route[0]", "must begin on the start object 'Cell'" },
        { "route ending outside the exit", "solution.route[2]", "must end in a finish zone" },
        { "hint ending outside the exit", "hint[1]", "must end in a finish zone" },
        { "two release times", "solution.releases", "one release time per prisoner" },
        { "release times out of order", "solution.releases[2]", "in order" },
        { "more coins than the level has", "solution.coins", "the level has 2" },
        { "half-angle over 180", "rotatingDetectors[0].vision.halfAngle", "at most 180" },
        { "empty title", "title", "must not be empty" },
        { "unknown theme", "theme", "'dungeon' is not one of: cells, canteen, yard" },
        { "theme as a number", "theme", "expected" },
        { "a floor 101 wide", "floor.width", "at most 100 (found 101)" },
        { "201 walls", "walls", "at most 200 (found 201)" },
        { "21 guards", "guards", "at most 20 (found 21)" },
        { "21 lasers", "lasers", "at most 20 (found 21)" },
        { "201 coins", "coins", "at most 200 (found 201)" },
        { "101 props", "props", "at most 100 (found 101)" },
        { "a patrol of 101 points", "guards[0].patrol.points", "at most 100 (found 101)" },
        { "a route of 1001 points", "solution.route", "at most 1000 (found 1001)" },
        { "prisoners at 50 a second", "prisoners.speed", "at most 20 (found 50)" },
        { "a guard at 1000 a second", "guards[0].patrol.speed", "at most 20 (found 1000)" },
        { "a sweep in a millisecond", "rotatingDetectors[0].period", "between 0.1 and 600 (found 0.001)" },
        { "a slide of a day", "slidingDetectors[0].period", "between 0.1 and 600 (found 86400)" },
        { "a sweep through a million degrees", "rotatingDetectors[0].toAngle", "between -720 and 720 (found 1000000)" },
        { "an hour in the finish zone", "prisoners.necessaryTime", "at most 600 (found 3600)" },
        { "a release after an hour", "solution.releases[2]", "at most 600 (found 3600)" },
        { "a wall 50 high", "walls[0].height", "at most 20 (found 50)" },
        { "a vision of 500", "guards[0].vision.radius", "at most 100 (found 500)" },
        { "a title of 900000 characters", "title", "at most 60 characters (found 900000)" },
        { "a title of 61 characters", "title", "at most 60 characters (found 61)" },
        { "a title of 61 letters outside the basic plane", "title", "at most 60 characters (found 61)" },
        { "a start name of 41 characters", "start.name", "at most 40 characters (found 41)" },
        { "a wall id of 41 characters", "walls[0].id", "at most 40 characters (found 41)" },
        { "a laser id of 41 characters", "lasers[1].id", "at most 40 characters (found 41)" },
        { "a link of 41 characters", "lasers[0].links[0]", "at most 40 characters (found 41)" },
    };

    [Fact]
    public void Texts_at_their_limits_read()
    {
        // The counterpart of the rows that are one character too long: a text of exactly the
        // greatest length must still be accepted.
        var json = JsonNode.Parse(ValidLevel)!.AsObject();
        json["title"] = new string('T', LevelLimits.MaxTitleLength);
        // The start name is held to the limit for ids, not to the longer one for titles.
        json["start"]!["name"] = new string('N', LevelLimits.MaxIdLength);
        json["lasers"]![1]!["id"] = new string('L', LevelLimits.MaxIdLength);
        // The link has to change together with the id above it; the old link to L2 would point to
        // no laser and the level would be refused.
        json["lasers"]![0]!["links"] = new JsonArray(new string('L', LevelLimits.MaxIdLength));
        var level = LevelReader.Parse("level03.json", json.ToJsonString());
        Assert.Equal(LevelLimits.MaxTitleLength, level.Title.Length);

        // Sixty letters of two UTF-16 units each are still sixty characters.
        json["title"] = string.Concat(Enumerable.Repeat("\U0001D49C", LevelLimits.MaxTitleLength));
        Assert.Equal(2 * LevelLimits.MaxTitleLength, LevelReader.Parse("level03.json", json.ToJsonString()).Title.Length);
    }

    [Fact]
    public void A_busy_level_well_inside_the_limits_reads()
    {
        // Three guards, eight lasers, forty coins and sixty walls: far more than any shipped level.
        var json = JsonNode.Parse(ValidLevel)!.AsObject();
        // With two dollar signs only double braces are filled in, so single ones stay JSON. For i
        // = 0 the last point is written as -0, which is valid JSON and lies on the point before
        // it, so a patrol leg of no length is accepted.
        json["guards"] = Many(3, i => $$"""{ "patrol": { "points": [[-3, {{i}}], [3, {{i}}], [3, -{{i}}]], "mode": "loop", "speed": 4 }, "vision": { "radius": 4, "halfAngle": 40 } }""");
        // The row is pasted together as text: i = 0 gives -4.5, i = 3 gives -1.5 and i = 4 gives
        // 0.5. The lasers form a chain, each linked to the one before it.
        json["lasers"] = Many(8, i => $$"""{ "id": "L{{i}}", "from": [-4, {{i - 4}}.5], "to": [4, {{i - 4}}.5], "beams": 3, "links": [{{Link(i)}}] }""");
        // Eight columns from -4 to 3 and five rows from -2 to 2 put the forty coins on forty
        // different places.
        json["coins"] = Many(40, i => $$"""{ "at": [{{(i % 8) - 4}}, {{(i / 8) - 2}}] }""");
        // There are fourteen rows, from -7 to 6, so wall 14 lies exactly on wall 0; walls that
        // overlap are accepted.
        json["walls"] = Many(60, i => $$"""{ "from": [-4.5, {{(i % 14) - 7}}], "to": [-4, {{(i % 14) - 7}}], "thickness": 0.2 }""");

        var level = LevelReader.Parse("level30.json", json.ToJsonString());

        Assert.Equal(3, level.Guards.Count);
        Assert.Equal(8, level.Lasers.Count);
        Assert.Equal(40, level.Coins.Count);
        Assert.Equal(60, level.Walls.Count);
    }

    [Theory]
    [InlineData("fifo", "cannot be read: is not a regular file")]
    [InlineData("folder", "cannot be read: is a folder")]
    [InlineData("oversize", "cannot be read: is larger than 1 MB")]
    public void A_level_file_that_is_not_a_small_regular_file_is_refused_without_waiting(string kind, string problem)
    {
        using var folder = new TempFolder();
        var path = folder.File("level05.json");
        // Opening a named pipe that has no writer can block for good on Unix, which is why a pipe
        // is among the cases and why the read below runs inside Fifo.Within.
        switch (kind)
        {
            case "fifo": Fifo.Make(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            // Trailing spaces are legal JSON, so the text remains a valid level and its size is
            // the only reason to refuse it.
            default: File.WriteAllText(path, ValidLevel + new string(' ', (int)LevelLimits.MaxFileBytes)); break;
        }

        var error = Fifo.Within(() => Assert.Throws<LevelFormatException>(() => LevelReader.ReadFile(path)));

        // The message starts with the bare file name and ends with the full path.
        Assert.Equal($"level05.json: (file): {problem} ('{path}')", error.Message);
    }

    /// <summary>
    /// These names are also the keys of the switch in the test below. The missing brace has no arm
    /// of its own and takes the default, so a new form needs its own arm there.
    /// </summary>
    public static TheoryData<string> Encodings() => new() { "UTF-8", "UTF-8 with its mark", "UTF-16 with its mark", "a byte that is no UTF-8", "a second mark", "a brace missing" };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_level_file_reads_from_its_bytes_as_its_text_reads_or_is_refused_with_the_same_words(string form)
    {
        using var folder = new TempFolder();
        var path = folder.File("level06.json");
        // A Cyrillic title gives the file bytes outside ASCII, so a wrong choice of encoding would
        // show in the title.
        var json = ValidLevel.Replace("\"Fixture\"", "\"Побег\"", StringComparison.Ordinal);
        var utf8 = System.Text.Encoding.UTF8.GetBytes(json);
        byte[] mark = [0xEF, 0xBB, 0xBF];
        // The first 0xD0 is the lead byte of the title's first letter, which takes two bytes. The
        // invalid form puts 0xFF, a byte that never occurs in UTF-8, in place of both. GetBytes
        // writes no mark, so the marks are added by hand. The default arm cuts off three bytes,
        // and the closing brace of the whole level goes with them.
        byte[] bytes = form switch
        {
            "UTF-8" => utf8,
            "UTF-8 with its mark" => [.. mark, .. utf8],
            "UTF-16 with its mark" => [.. System.Text.Encoding.Unicode.GetPreamble(), .. System.Text.Encoding.Unicode.GetBytes(json)],
            "a byte that is no UTF-8" => [.. utf8[..utf8.AsSpan().IndexOf((byte)0xD0)], 0xFF, .. utf8[(utf8.AsSpan().IndexOf((byte)0xD0) + 2)..]],
            "a second mark" => [.. mark, .. mark, .. utf8],
            _ => utf8[..^3],
        };
        File.WriteAllBytes(path, bytes);
        // The same bytes are decoded separately, so that reading the file can be compared with
        // parsing its text.
        var text = Chalkline.Engine.Platform.RegularFiles.Decode(bytes);

        var read = Record.Exception(() => { LevelReader.ReadFile(path); });
        var fromText = Record.Exception(() => { LevelReader.Parse("level06.json", text); });

        // Two successes compare as null with null; two refusals must agree in the whole message,
        // including any position in the text.
        Assert.Equal(fromText?.Message, read?.Message);
        if (fromText is null)
        {
            // Both levels are compared through the text LevelWriter makes of them, so one
            // comparison covers all that it writes.
            Assert.Equal(LevelWriter.Write(LevelReader.Parse("level06.json", text)), LevelWriter.Write(LevelReader.ReadFile(path)));
        }

        // A byte that is not UTF-8 does not make the level unreadable, but it spoils the title, so
        // that form is left out of the title check below. Only one mark is tolerated: with a
        // second one the level is refused.
        var readable = form is "UTF-8" or "UTF-8 with its mark" or "UTF-16 with its mark" or "a byte that is no UTF-8";
        Assert.Equal(readable, fromText is null);
        if (form != "a byte that is no UTF-8" && readable)
        {
            Assert.Equal("Побег", LevelReader.ReadFile(path).Title);
        }
    }

    /// <summary>
    /// Gives the inside of a links list: nothing for laser 0, and for laser 3 the quoted id L2.
    /// </summary>
    private static string Link(int laser) => laser == 0 ? "" : $"\"L{laser - 1}\"";

    /// <summary>
    /// Parses a new node for each index from 0 to count - 1. A JsonNode can have only one parent,
    /// so a single parsed node could not be put into the array several times.
    /// </summary>
    private static JsonArray Many(int count, Func<int, string> item) =>
        new([.. Enumerable.Range(0, count).Select(i => JsonNode.Parse(item(i)))]);

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_broken_level_is_refused_naming_the_file_and_the_field(string breakage, string field, string problem)
    {
        var json = JsonNode.Parse(ValidLevel)!.AsObject();
        Break(json, breakage);

        var error = Assert.Throws<LevelFormatException>(() => LevelReader.Parse("level03.json", json.ToJsonString()));

        Assert.Equal("level03.json", error.FileName);
        // The field must match in full, while the problem need only contain the row's fragment, so
        // its wording may grow around it.
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"level03.json: {field}: ", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ \"title\": \"x\", }", "(line 1, column 17)")]
    [InlineData("{ \"title\": NaN }", "(line 1, column 12)")]
    [InlineData("{\n  \"title\": \"x\"\n  \"floor\": {} }", "(line 3, column 3)")]
    [InlineData("", "(line 1, column 1)")]
    public void Text_that_is_not_JSON_is_refused_with_its_place(string text, string field)
    {
        var error = Assert.Throws<LevelFormatException>(() => LevelReader.Parse("level05.json", text));

        // When the text is not JSON there is no field to name, so Field carries the position
        // instead.
        Assert.Equal(field, error.Field);
        Assert.StartsWith("level05.json: (line ", error.Message, StringComparison.Ordinal);
        Assert.Contains("not valid JSON", error.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_field_given_twice_is_refused()
    {
        // This is done on the text because a JsonObject cannot hold the same key twice.
        var text = ValidLevel.Replace("\"title\": \"Fixture\",", "\"title\": \"Fixture\", \"title\": \"Again\",", StringComparison.Ordinal);

        var error = Assert.Throws<LevelFormatException>(() => LevelReader.Parse("level01.json", text));

        Assert.Equal("title", error.Field);
        Assert.Contains("appears twice", error.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_top_level_that_is_not_an_object_is_refused_as_the_whole_file()
    {
        var error = Assert.Throws<LevelFormatException>(() => LevelReader.Parse("level01.json", "[1, 2]"));

        // A fault of the whole document has no field path, so "(file)" takes its place; the
        // message also tells the length of the list that was found.
        Assert.Equal("level01.json: (file): expected an object, found a list of 2", error.Message);
    }

    /// <summary>
    /// Changes the given tree in place, so callers pass a freshly parsed copy of the fixture.
    /// </summary>
    private static void Break(JsonObject level, string breakage)
    {
        // Walks from the top of the level to a nested object. Paths here use dots alone, as in
        // guards.0.patrol, unlike the bracketed paths in error messages. The last step must be an
        // object, or AsObject throws.
        JsonObject At(string path)
        {
            JsonNode node = level;
            foreach (var part in path.Split('.'))
            {
                // A part that reads as a whole number is taken as a list index, anything else as a
                // key.
                node = int.TryParse(part, out var i) ? node[i]! : node[part]!;
            }

            return node.AsObject();
        }

        switch (breakage)
        {
            case "no start": level.Remove("start"); break;
            case "two prisoners": At("prisoners")["positions"] = JsonNode.Parse("[[-1, -6.5], [0, -6.5]]"); break;
            case "no finish zone": level["finishZones"] = new JsonArray(); break;
            // A list that is absent must be refused in the same words as the empty list above.
            case "no finish list": level.Remove("finishZones"); break;
            case "one patrol point": At("guards.0.patrol")["points"] = JsonNode.Parse("[[-3, 2]]"); break;
            case "unknown top field": level["colour"] = "red"; break;
            case "unknown nested field": At("guards.0.vision")["range"] = 4; break;
            case "link to a missing laser": At("lasers.0")["links"] = JsonNode.Parse("[\"L9\"]"); break;
            case "link to itself": At("lasers.0")["links"] = JsonNode.Parse("[\"L1\"]"); break;
            case "negative start size": At("start")["size"] = JsonNode.Parse("[-3.4, 2]"); break;
            case "negative floor width": At("floor")["width"] = -10; break;
            case "negative speed": At("prisoners")["speed"] = -1; break;
            // The number is parsed from text so that it keeps its spelling when written out again;
            // an infinite double could not be written as JSON at all.
            case "non-finite number": At("walls.0")["from"] = JsonNode.Parse("[1e999, 0]"); break;
            case "duplicate id": At("coins.1")["id"] = "c"; break;
            // The link moves to the new id as well, so that the clash with the guard's id is the
            // only thing wrong.
            case "id used by another kind": At("lasers.1")["id"] = "g"; At("lasers.0")["links"] = JsonNode.Parse("[\"g\"]"); break;
            case "text for a number": At("prisoners")["speed"] = "fast"; break;
            case "point with three numbers": At("coins.0")["at"] = JsonNode.Parse("[3, 0, 1]"); break;
            case "unknown patrol mode": At("guards.0.patrol")["mode"] = "circle"; break;
            case "unknown prop kind": At("props.0")["kind"] = "statue"; break;
            case "line without an end": At("props.1").Remove("to"); break;
            case "four beams": At("lasers.0")["beams"] = 4; break;
            // The third prisoner stands at depth -4, beyond the cell's edge at -5.2.
            case "prisoner outside the cell": At("prisoners")["positions"] = JsonNode.Parse("[[-1, -6.5], [0, -6.5], [1, -4]]"); break;
            // A floor 10 wide reaches 5 to either side of its middle, so 6 is off it.
            case "coin off the floor": At("coins.0")["at"] = JsonNode.Parse("[6, 0]"); break;
            case "route beginning outside the cell": At("solution")["route"] = JsonNode.Parse("[[0, -3], [3.5, 0], [0, 6.4]]"); break;
            // The route stops at depth 4, short of the exit, which begins at 5.7.
            case "route ending outside the exit": At("solution")["route"] = JsonNode.Parse("[[0, -5.7], [3.5, 0], [0, 4]]"); break;
            case "hint ending outside the exit": level["hint"] = JsonNode.Parse("[[0, -5.7], [0, 4]]"); break;
            case "two release times": At("solution")["releases"] = JsonNode.Parse("[0, 1]"); break;
            // The last time, 1, is smaller than the 2 before it, so index 2 is the one reported.
            case "release times out of order": At("solution")["releases"] = JsonNode.Parse("[0, 2, 1]"); break;
            case "more coins than the level has": At("solution")["coins"] = 3; break;
            case "half-angle over 180": At("rotatingDetectors.0.vision")["halfAngle"] = 200; break;
            // A title of blanks alone counts as empty.
            case "empty title": level["title"] = " "; break;
            case "unknown theme": level["theme"] = "dungeon"; break;
            case "theme as a number": level["theme"] = 3; break;
            case "a floor 101 wide": At("floor")["width"] = 101; break;
            case "201 walls": level["walls"] = Many(201, _ => """{ "from": [-4.8, 0], "to": [2, 0] }"""); break;
            case "21 guards": level["guards"] = Many(21, _ => """{ "patrol": { "points": [[-3, 2], [3, 2]], "mode": "loop", "speed": 1 }, "vision": { "radius": 2, "halfAngle": 30 } }"""); break;
            // The ids differ so that the rule against repeated ids cannot be what refuses the
            // level.
            case "21 lasers": level["lasers"] = Many(21, i => $$"""{ "id": "L{{i}}", "from": [-1, -2], "to": [1, -2] }"""); break;
            case "201 coins": level["coins"] = Many(201, _ => """{ "at": [3, 0] }"""); break;
            case "101 props": level["props"] = Many(101, _ => """{ "kind": "crate", "at": [-4, -4] }"""); break;
            case "a patrol of 101 points": At("guards.0.patrol")["points"] = Many(101, i => $"[{(i % 2) - 0.5}, 2]"); break;
            // These points also never reach the exit, yet the row expects the count to be
            // reported, so the limit has to come before the check of the route's end.
            case "a route of 1001 points": At("solution")["route"] = Many(1001, _ => "[0, -5.7]"); break;
            case "prisoners at 50 a second": At("prisoners")["speed"] = 50; break;
            case "a guard at 1000 a second": At("guards.0.patrol")["speed"] = 1000; break;
            case "a sweep in a millisecond": At("rotatingDetectors.0")["period"] = 0.001; break;
            case "a slide of a day": At("slidingDetectors.0")["period"] = 86400; break;
            case "a sweep through a million degrees": At("rotatingDetectors.0")["toAngle"] = 1e6; break;
            case "an hour in the finish zone": At("prisoners")["necessaryTime"] = 3600; break;
            // The times are still in rising order, so only the upper limit is broken.
            case "a release after an hour": At("solution")["releases"] = JsonNode.Parse("[0, 1, 3600]"); break;
            case "a wall 50 high": At("walls.0")["height"] = 50; break;
            case "a vision of 500": At("guards.0.vision")["radius"] = 500; break;
            case "a title of 900000 characters": level["title"] = new string('x', 900_000); break;
            case "a title of 61 characters": level["title"] = new string('x', 61); break;
            // These 61 letters take 122 UTF-16 units, and the message must still say 61.
            case "a title of 61 letters outside the basic plane": level["title"] = string.Concat(Enumerable.Repeat("\U0001D49C", 61)); break;
            case "a start name of 41 characters": At("start")["name"] = new string('n', 41); break;
            case "a wall id of 41 characters": At("walls.0")["id"] = new string('w', 41); break;
            // The first laser still links to L2, which no longer exists; the row expects the
            // length of the id to be reported ahead of that broken link.
            case "a laser id of 41 characters": At("lasers.1")["id"] = new string('L', 41); break;
            // No laser has this id either, but the length is what must be reported.
            case "a link of 41 characters": At("lasers.0")["links"] = new JsonArray(new string('L', 41)); break;
            // A row whose name has no case here fails with this message instead of testing an
            // unchanged, valid level.
            default: throw new ArgumentException($"no breakage named '{breakage}'", nameof(breakage));
        }
    }
}
