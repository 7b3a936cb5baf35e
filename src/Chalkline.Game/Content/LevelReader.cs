/*
 * Turns the bytes or text of a JSON level file into a LevelDefinition. ReadFile loads the bytes
 * with a size cap, and both Parse overloads end in ReadDocument, which builds the level with Read
 * and hands it to LevelValidator before returning it. Read opens each JSON object as a JsonFields,
 * which carries the file name and the path for messages, and gives it to a small method for that
 * kind of object. Those methods check rules local to one object and throw on the first one broken.
 * No state is kept between calls.
 */
using System.Text.Json;
using System.Text.Unicode;
using Chalkline.Engine.Platform;

namespace Chalkline.Game.Content;

/// <summary>
/// Reads a level file (JSON, the format of docs/levels.md) into a <see cref="LevelDefinition"/>,
/// refusing anything malformed or inconsistent with a <see cref="LevelFormatException"/>.
/// </summary>
public static class LevelReader
{
    public const float DefaultWallThickness = 0.4f;
    public const float DefaultWallHeight = 0.9f;
    public const float DefaultNecessaryTime = 1.0f;
    /// <summary>
    /// Sizes both the prisoners' positions and the solution's releases, so changing it makes files
    /// written for the old count fail to load.
    /// </summary>
    public const int PrisonerCount = 3;
    public const int MaxBeams = 3;
    public const int MaxLinks = 2;

    /// <summary>The field naming the file's schema (docs/level.schema.json), so an editor that reads schemas checks a level as it is typed.</summary>
    public const string SchemaField = "$schema";

    /// <summary>How the shipped levels name the schema, from content/levels/.</summary>
    public const string ShippedSchemaPath = "../../docs/level.schema.json";

    /// <summary>
    /// Strict JSON: a comment or a trailing comma is an error. The points of a guard's patrol
    /// already sit five levels deep counting the root (root, guards, guard, patrol, points), so 16
    /// leaves room while stopping runaway nesting.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 16,
    };

    /// <exception cref="LevelFormatException">The file is unreadable, malformed or inconsistent.</exception>
    public static LevelDefinition ReadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var fileName = System.IO.Path.GetFileName(path);
        byte[] bytes;
        try
        {
            // Only a regular file of bounded size: a FIFO would block loading, a device never ends.
            bytes = RegularFiles.ReadAllBytes(path, LevelLimits.MaxFileBytes);
        }
        catch (RefusedFileException e)
        {
            // The full path is added here because fileName holds only its last part.
            throw new LevelFormatException(fileName, "(file)", $"cannot be read: {e.Reason} ('{path}')");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Other exception types pass through unchanged, so a caller sees a
            // LevelFormatException just for a file that could not be read or was refused.
            throw new LevelFormatException(fileName, "(file)", $"cannot be read: {e.Message}");
        }

        return Parse(fileName, bytes);
    }

    /// <summary>
    /// The UTF-8 byte-order mark. The JSON parser does not accept it in raw bytes, so Parse steps
    /// over it.
    /// </summary>
    private static readonly byte[] Utf8Mark = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// A level file's bytes. A well-formed UTF-8 file is parsed from them as they are, with no text
    /// made of the whole file; anything else (a byte-order mark of UTF-16 or 32, bytes that are no
    /// UTF-8, malformed JSON) is read as text, so what it gives and its messages are as they were.
    /// </summary>
    /// <exception cref="LevelFormatException">The file is malformed or the level inconsistent.</exception>
    public static LevelDefinition Parse(string fileName, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(bytes);
        var start = bytes.AsSpan().StartsWith(Utf8Mark) ? Utf8Mark.Length : 0;
        // Checked before parsing because the parser can accept a string holding bad UTF-8 and fail
        // later, when its text is fetched, with an exception that is not a JsonException.
        if (Utf8.IsValid(bytes.AsSpan(start)))
        {
            JsonDocument? document = null;
            try
            {
                // The document reads from this same array rather than a copy, so the bytes must
                // stay unchanged until it is disposed.
                document = JsonDocument.Parse(bytes.AsMemory(start), Options);
            }
            catch (JsonException)
            {
                // Reported from the text below, with the line and column it has always named.
            }

            if (document is not null)
            {
                return ReadDocument(fileName, document);
            }
        }

        // Malformed JSON is therefore parsed twice, and the second pass produces the error the
        // caller sees.
        return Parse(fileName, RegularFiles.Decode(bytes));
    }

    /// <exception cref="LevelFormatException">The text is malformed or the level inconsistent.</exception>
    public static LevelDefinition Parse(string fileName, string json)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            throw new LevelFormatException(fileName, $"(line {line}, column {column})", "not valid JSON: " + FirstSentence(e.Message));
        }

        return ReadDocument(fileName, document);
    }

    /// <summary>
    /// Takes ownership of the document and disposes it even when reading or validation throws.
    /// Elements cannot be read after that, so everything the level needs must be taken out inside
    /// the block.
    /// </summary>
    private static LevelDefinition ReadDocument(string fileName, JsonDocument document)
    {
        using (document)
        {
            var level = Read(fileName, document.RootElement);
            // Runs last because it is given the finished level, when each part has been read and
            // can be compared with the others.
            LevelValidator.Validate(level);
            return level;
        }
    }

    private static LevelDefinition Read(string fileName, JsonElement root)
    {
        // Every field read below is also named in the list given to Open or Object, so a new field
        // has to be added in both places.
        var top = JsonFields.Open(fileName, "", root,
            SchemaField, "title", "theme", "floor", "start", "prisoners", "finishZones", "walls", "guards", "rotatingDetectors",
            "slidingDetectors", "lasers", "coins", "props", "hint", "solution");

        var floor = top.Object("floor", "width", "depth");
        // Initialisers run from top to bottom, so a file with several mistakes reports the first
        // in this order: a bad floor width is named before a bad wall.
        return new LevelDefinition
        {
            FileName = fileName,
            Schema = top.OptionalText(SchemaField),
            Title = top.Text("title"),
            Theme = top.Has("theme") ? ReadTheme(top) : LevelTheme.Cells,
            FloorWidth = floor.Positive("width"),
            FloorDepth = floor.Positive("depth"),
            Start = ReadStart(top.Object("start", "id", "name", "center", "size")),
            Prisoners = ReadPrisoners(top.Object("prisoners", "speed", "necessaryTime", "facing", "positions")),
            FinishZones = top.List("finishZones", (e, p) => ReadFinish(JsonFields.Open(fileName, p, e, "id", "center", "size"))),
            Walls = top.List("walls", (e, p) => ReadWall(JsonFields.Open(fileName, p, e, "id", "from", "to", "thickness", "height"))),
            Guards = top.List("guards", (e, p) => ReadGuard(JsonFields.Open(fileName, p, e, "id", "patrol", "vision"))),
            RotatingDetectors = top.List("rotatingDetectors", (e, p) =>
                ReadRotating(JsonFields.Open(fileName, p, e, "id", "position", "fromAngle", "toAngle", "period", "vision"))),
            SlidingDetectors = top.List("slidingDetectors", (e, p) =>
                ReadSliding(JsonFields.Open(fileName, p, e, "id", "from", "to", "period", "facing", "vision"))),
            Lasers = top.List("lasers", (e, p) => ReadLaser(JsonFields.Open(fileName, p, e, "id", "from", "to", "beams", "links"))),
            Coins = top.List("coins", (e, p) => ReadCoin(JsonFields.Open(fileName, p, e, "id", "at"))),
            Props = top.List("props", (e, p) => ReadProp(JsonFields.Open(fileName, p, e, "id", "kind", "at", "yaw", "to"))),
            Hint = top.Points("hint"),
            Solution = ReadSolution(top.Object("solution", "route", "releases", "coins")),
        };
    }

    private static LevelTheme ReadTheme(JsonFields f) => f.Choice("theme",
        ("cells", LevelTheme.Cells), ("canteen", LevelTheme.Canteen), ("yard", LevelTheme.Yard), ("laundry", LevelTheme.Laundry),
        ("office", LevelTheme.Office), ("showers", LevelTheme.Showers), ("workshop", LevelTheme.Workshop), ("basement", LevelTheme.Basement));

    /// <summary>
    /// The area is stored by its centre: a centre of (0, -6) with size 4 by 2 covers x from -2 to 2
    /// and z from -7 to -5.
    /// </summary>
    private static StartDefinition ReadStart(JsonFields f)
    {
        var (w, d) = f.Size("size");
        return new StartDefinition(f.OptionalText("id"), f.Text("name"), new FloorRect(f.Point("center"), w, d));
    }

    private static PrisonerGroupDefinition ReadPrisoners(JsonFields f)
    {
        var positions = f.Points("positions");
        if (positions.Count != PrisonerCount)
        {
            throw f.Error("positions", $"a prisoner group has exactly {PrisonerCount} prisoners (found {positions.Count})");
        }

        return new PrisonerGroupDefinition(
            f.Positive("speed"),
            f.Positive("necessaryTime", DefaultNecessaryTime),
            f.Number("facing", 0f),
            positions);
    }

    private static FinishZoneDefinition ReadFinish(JsonFields f)
    {
        var (w, d) = f.Size("size");
        return new FinishZoneDefinition(f.OptionalText("id"), new FloorRect(f.Point("center"), w, d));
    }

    private static WallDefinition ReadWall(JsonFields f)
    {
        var from = f.Point("from");
        var to = f.Point("to");
        // Ends closer than this leave a wall with no usable direction: (1, 2) to (1.005, 2) is
        // 0.005 long and is refused.
        if (FloorPoint.Distance(from, to) < 0.01f)
        {
            throw f.Error("to", "a wall needs two different ends");
        }

        return new WallDefinition(f.OptionalText("id"), from, to, f.Positive("thickness", DefaultWallThickness), f.Positive("height", DefaultWallHeight));
    }

    private static VisionDefinition ReadVision(JsonFields f)
    {
        var halfAngle = f.Positive("halfAngle");
        // The angle is measured to either side of the facing, so 180 already covers the full
        // circle and is still accepted.
        if (halfAngle > 180f)
        {
            throw f.Error("halfAngle", "a half-angle is at most 180 degrees");
        }

        return new VisionDefinition(f.Positive("radius"), halfAngle);
    }

    private static GuardDefinition ReadGuard(JsonFields f)
    {
        var patrol = f.Object("patrol", "points", "mode", "speed");
        var points = patrol.Points("points");
        if (points.Count < 2)
        {
            // Raised on patrol rather than f, so the message points at the field inside the patrol
            // object.
            throw patrol.Error("points", "a patrol needs at least two points");
        }

        var mode = patrol.Choice("mode", ("loop", PatrolMode.Loop), ("pingpong", PatrolMode.PingPong));
        return new GuardDefinition(
            f.OptionalText("id"),
            new PatrolDefinition(points, mode, patrol.Positive("speed")),
            ReadVision(f.Object("vision", "radius", "halfAngle")));
    }

    /// <summary>
    /// The angles may be negative and in either order, so a sweep from 45 to -45 is accepted here;
    /// the period must be above zero.
    /// </summary>
    private static RotatingDetectorDefinition ReadRotating(JsonFields f) =>
        new(f.OptionalText("id"), f.Point("position"), f.Number("fromAngle"), f.Number("toAngle"), f.Positive("period"),
            ReadVision(f.Object("vision", "radius", "halfAngle")));

    private static SlidingDetectorDefinition ReadSliding(JsonFields f)
    {
        var from = f.Point("from");
        var to = f.Point("to");
        if (FloorPoint.Distance(from, to) < 0.01f)
        {
            throw f.Error("to", "a sliding detector needs two different ends of its rail");
        }

        return new SlidingDetectorDefinition(f.OptionalText("id"), from, to, f.Positive("period"), f.Number("facing", 0f),
            ReadVision(f.Object("vision", "radius", "halfAngle")));
    }

    private static LaserDefinition ReadLaser(JsonFields f)
    {
        var from = f.Point("from");
        var to = f.Point("to");
        // Stricter than the 0.01 for walls and rails: posts at (0, 0) and (0.3, 0) are refused.
        if (FloorPoint.Distance(from, to) < 0.5f)
        {
            throw f.Error("to", "the two posts of a laser must stand at least 0.5 apart");
        }

        var links = f.Texts("links");
        if (links.Count > MaxLinks)
        {
            throw f.Error("links", $"a laser freezes at most {MaxLinks} other lasers (found {links.Count})");
        }

        // The id is required here, though optional on other objects, because links refer to lasers
        // by it. Without "beams" a laser has one.
        return new LaserDefinition(f.Text("id"), from, to, f.Integer("beams", 1, MaxBeams, 1), links);
    }

    private static CoinDefinition ReadCoin(JsonFields f) => new(f.OptionalText("id"), f.Point("at"));

    private static PropDefinition ReadProp(JsonFields f)
    {
        var kind = f.Choice("kind",
            ("crate", PropKind.Crate), ("plant", PropKind.Plant), ("bench", PropKind.Bench), ("camera", PropKind.Camera), ("line", PropKind.Line),
            ("table", PropKind.Table), ("hoop", PropKind.Hoop), ("basket", PropKind.Basket), ("washer", PropKind.Washer), ("desk", PropKind.Desk));
        var to = f.OptionalPoint("to");
        // Together with the next check this keeps a rule for later code: To is set exactly when
        // the kind is Line. A line without "to" fails here, a crate with one fails below.
        if (kind == PropKind.Line && to is null)
        {
            throw f.Error("to", "a painted line needs its other end");
        }

        if (kind != PropKind.Line && to is not null)
        {
            throw f.Error("to", "only a painted line has a second end");
        }

        return new PropDefinition(f.OptionalText("id"), kind, f.Point("at"), f.Number("yaw", 0f), to);
    }

    private static SolutionDefinition ReadSolution(JsonFields f)
    {
        var route = f.Points("route");
        if (route.Count < 2)
        {
            throw f.Error("route", "a route needs at least two points");
        }

        var releases = f.Numbers("releases");
        if (releases.Count != PrisonerCount)
        {
            throw f.Error("releases", $"one release time per prisoner: {PrisonerCount} (found {releases.Count})");
        }

        // Equal times are allowed, so two prisoners may leave together: 0, 1.5, 1.5 passes, while
        // 0, 2, 1 fails at index 2. The path is built by hand to name the entry at fault.
        for (var i = 0; i < releases.Count; i++)
        {
            if (releases[i] < 0)
            {
                throw new LevelFormatException(f.FileName, $"{f.PathOf("releases")}[{i}]", "a release time must not be negative");
            }

            if (i > 0 && releases[i] < releases[i - 1])
            {
                throw new LevelFormatException(f.FileName, $"{f.PathOf("releases")}[{i}]", "release times go in order: each at or after the one before");
            }
        }

        // The coin count is only held between 0 and 1000 here, not compared with the coins the
        // level places.
        return new SolutionDefinition(route, releases, f.Integer("coins", 0, 1000, 0));
    }

    /// <summary>
    /// Cuts the parser's own zero-based position off its message, since it would contradict the
    /// one-based position the caller reports. "Bad value. LineNumber: 2 | BytePositionInLine: 0."
    /// becomes "Bad value."; a message without that tail is kept whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (end > 0 ? message[..end] : message).Trim();
    }
}
