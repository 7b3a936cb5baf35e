/*
 * Turns a level into JSON text and puts that text on disk. Write collects one finished "name:
 * value" string per top-level field and joins them at the end; the small helpers below it each
 * return a JSON fragment, nested by passing one's result to the next. Strings are escaped by Text
 * and floats formatted by Number, so the other helpers only add brackets, commas and spacing. Save
 * calls Write first, then replaces the target file through a temporary one. No state is kept
 * between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Chalkline.Engine.Platform;

namespace Chalkline.Game.Content;

/// <summary>
/// Writes a level in the format <see cref="LevelReader"/> reads, laid out as the shipped files are:
/// one line per field at the top, one line per element of a list. Optional fields at their default
/// are left out (the solution's coins and the theme are always written, as every shipped file
/// does), so a level read and written again is the same JSON.
/// </summary>
public static class LevelWriter
{
    private static readonly JsonWriterOptions TextOptions = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    public static string Write(LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var top = new List<string>();
        if (level.Schema is { } schema)
        {
            top.Add(Field("$schema", Text(schema)));
        }

        top.Add(Field("title", Text(level.Title)));
        top.Add(Field("theme", Text(ThemeName(level.Theme))));
        top.Add(Field("floor", Inline(("width", Number(level.FloorWidth)), ("depth", Number(level.FloorDepth)))));
        top.Add(Field("start", Inline(
            Optional("id", level.Start.Id),
            ("name", Text(level.Start.Name)),
            ("center", Point(level.Start.Area.Center)),
            ("size", Pair(level.Start.Area.Width, level.Start.Area.Depth)))));
        var prisoners = level.Prisoners;
        // Entries that Optional or Unless turn into a default tuple have a null name, and Inline
        // drops them, so a field is left out without breaking the commas.
        top.Add(Field("prisoners", Inline(
            ("speed", Number(prisoners.Speed)),
            Unless("necessaryTime", prisoners.NecessaryTime, LevelReader.DefaultNecessaryTime),
            Unless("facing", prisoners.Facing, 0f),
            ("positions", Points(prisoners.Positions)))));
        // Goes through List directly, not AddList, so an empty set of finish zones is still
        // written, as [].
        top.Add(Field("finishZones", List(level.FinishZones, static z => Inline(
            Optional("id", z.Id), ("center", Point(z.Area.Center)), ("size", Pair(z.Area.Width, z.Area.Depth))))));
        AddList(top, "walls", level.Walls, static w => Inline(
            Optional("id", w.Id), ("from", Point(w.From)), ("to", Point(w.To)),
            Unless("thickness", w.Thickness, LevelReader.DefaultWallThickness),
            Unless("height", w.Height, LevelReader.DefaultWallHeight)));
        AddList(top, "guards", level.Guards, static g => Inline(
            Optional("id", g.Id),
            ("patrol", Inline(("points", Points(g.Patrol.Points)), ("mode", Text(ModeName(g.Patrol.Mode))), ("speed", Number(g.Patrol.Speed)))),
            ("vision", Vision(g.Vision))));
        AddList(top, "rotatingDetectors", level.RotatingDetectors, static d => Inline(
            Optional("id", d.Id), ("position", Point(d.Position)), ("fromAngle", Number(d.FromAngle)), ("toAngle", Number(d.ToAngle)),
            ("period", Number(d.Period)), ("vision", Vision(d.Vision))));
        AddList(top, "slidingDetectors", level.SlidingDetectors, static d => Inline(
            Optional("id", d.Id), ("from", Point(d.From)), ("to", Point(d.To)), ("period", Number(d.Period)),
            Unless("facing", d.Facing, 0f), ("vision", Vision(d.Vision))));
        // Unlike the other elements' ids, a laser's id is written unconditionally. A single beam
        // and an empty link list are left out.
        AddList(top, "lasers", level.Lasers, static l => Inline(
            ("id", Text(l.Id)), ("from", Point(l.From)), ("to", Point(l.To)),
            l.Beams == 1 ? default : ("beams", l.Beams.ToString(CultureInfo.InvariantCulture)),
            l.Links.Count == 0 ? default : ("links", "[" + string.Join(", ", l.Links.Select(Text)) + "]")));
        AddList(top, "coins", level.Coins, static c => Inline(Optional("id", c.Id), ("at", Point(c.At))));
        AddList(top, "props", level.Props, static p => Inline(
            Optional("id", p.Id), ("kind", Text(PropName(p.Kind))), ("at", Point(p.At)),
            Unless("yaw", p.Yaw, 0f), p.To is { } to ? ("to", Point(to)) : default));
        top.Add(Field("hint", Points(level.Hint)));
        // One level deeper than the other fields: its members are indented four spaces and its
        // closing brace two, to line up under the top level.
        top.Add(Field("solution", "{\n    " + string.Join(",\n    ",
            Field("route", Points(level.Solution.Route)),
            Field("releases", "[" + string.Join(", ", level.Solution.Releases.Select(Number)) + "]"),
            Field("coins", level.Solution.Coins.ToString(CultureInfo.InvariantCulture))) + "\n  }"));

        var text = new StringBuilder("{\n");
        text.Append("  ").AppendJoin(",\n  ", top).Append("\n}\n");
        return text.ToString();
    }

    /// <summary>
    /// Writes the level to <paramref name="path"/> so that a reader sees either the old file or the
    /// whole new one: a fresh temporary file beside it, flushed to the disk, then renamed over it.
    /// </summary>
    public static void Save(LevelDefinition level, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // The whole text is made before any file is touched, so a level that cannot be written
        // leaves the disk as it was. The false means no byte order mark.
        var bytes = new UTF8Encoding(false).GetBytes(Write(level));
        // Made absolute first because a bare file name has an empty directory part.
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        // In the same folder as the target, so the move is a rename within one volume and not a
        // copy.
        var temporary = path + ".tmp";
        try
        {
            // A fresh file: a link planted at the temporary name is replaced, never written through.
            using (var stream = RegularFiles.CreateFresh(temporary))
            {
                stream.Write(bytes);
                // Must come before the rename; otherwise a power cut could leave the final name on
                // a file whose contents never reached the disk.
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Does nothing if the temporary file was never created; the rethrow then hands the
            // caller the first failure.
            File.Delete(temporary);
            throw;
        }

        // Reached only once the move has succeeded, and outside the try, so a failure here leaves
        // the new file in place.
        RegularFiles.SyncFolder(folder);
    }

    /// <summary>
    /// The enum member's own name, lowercased, is the file's word for it, so renaming a member
    /// changes the format.
    /// </summary>
    public static string ThemeName(LevelTheme theme) => theme.ToString().ToLowerInvariant();

    public static string PropName(PropKind kind) => kind.ToString().ToLowerInvariant();

    public static string ModeName(PatrolMode mode) => mode == PatrolMode.PingPong ? "pingpong" : "loop";

    private static void AddList<T>(List<string> top, string name, IReadOnlyList<T> items, Func<T, string> write)
    {
        if (items.Count > 0)
        {
            top.Add(Field(name, List(items, write)));
        }
    }

    /// <summary>
    /// The indents assume a list sitting directly under a top-level field. Two walls take a line
    /// each; a single wall stays on the field's line.
    /// </summary>
    private static string List<T>(IReadOnlyList<T> items, Func<T, string> write) => items.Count switch
    {
        0 => "[]",
        1 => "[" + write(items[0]) + "]",
        _ => "[\n    " + string.Join(",\n    ", items.Select(write)) + "\n  ]",
    };

    /// <summary>
    /// Only the name is escaped here; the value must already be JSON.
    /// </summary>
    private static string Field(string name, string value) => Text(name) + ": " + value;

    private static string Inline(params (string? Name, string? Value)[] fields) =>
        "{ " + string.Join(", ", fields.Where(static f => f.Name is not null).Select(static f => Field(f.Name!, f.Value!))) + " }";

    /// <summary>
    /// Only null is left out; an empty string is written as "".
    /// </summary>
    private static (string?, string?) Optional(string name, string? text) => text is null ? default : (name, Text(text));

    /// <summary>
    /// An exact comparison with no tolerance: against a default of 0, a facing of 0.001 is written.
    /// The default passed must be the one the reader fills in, or the level changes on a round
    /// trip.
    /// </summary>
    private static (string?, string?) Unless(string name, float value, float defaultValue) =>
        value.Equals(defaultValue) ? default : (name, Number(value));

    private static string Vision(VisionDefinition v) => Inline(("radius", Number(v.Radius)), ("halfAngle", Number(v.HalfAngle)));

    private static string Points(IReadOnlyList<FloorPoint> points) => "[" + string.Join(", ", points.Select(Point)) + "]";

    private static string Point(FloorPoint p) => Pair(p.X, p.Z);

    private static string Pair(float a, float b) => "[" + Number(a) + ", " + Number(b) + "]";

    /// <summary>
    /// "R" gives text that parses back to the same float. The invariant culture keeps the decimal
    /// point: with a comma, 1.5 inside a pair would read as two numbers.
    /// </summary>
    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    // Through the writer, not the serializer: a natively compiled build has no reflection to serialise with.
    private static string Text(string text)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // Disposing the writer flushes it into the buffer, so the buffer is read only after this
        // block.
        using (var writer = new Utf8JsonWriter(buffer, TextOptions))
        {
            writer.WriteStringValue(text);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
