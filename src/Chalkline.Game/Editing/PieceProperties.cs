/*
 * Turns a selected piece of a level into typed text fields for editing, and turns edited text back
 * into a changed level. Fields builds the list, putting x and z first for pieces that stand at one
 * point. Set builds the same list again to find the named field, checks and clamps the text
 * against it, and hands the result to Apply. Apply matches on the same field names, so a field has
 * to be handled both where it is listed and where it is applied. Nothing is kept between calls: an
 * edit is returned as a new level made with record copies, and a refused edit returns the level
 * passed in.
 */
using System.Globalization;
using Chalkline.Game.Content;

namespace Chalkline.Game.Editing;

/// <summary>
/// Decides how Set checks the typed text and how Min and Max are read: bounds of the value for
/// Number and Whole, while the text fields built here put a character count in Max.
/// </summary>
public enum PropertyType
{
    Number,
    /// <summary>
    /// Typed as any number, then rounded before it is held to the range, so Apply can cast it to
    /// int without losing a fraction.
    /// </summary>
    Whole,
    Text,
    /// <summary>
    /// The text has to equal one of Choices exactly, case included; "Loop" is refused where the
    /// choice is "loop".
    /// </summary>
    Choice,
}

/// <summary>One typed field of the properties panel: its value as shown, and the range the level limits allow.</summary>
public sealed record PropertyField(string Name, PropertyType Type, string Value, float Min = 0f, float Max = 0f, IReadOnlyList<string>? Choices = null)
{
    /// <summary>
    /// Lets Set accept empty text for this field. Without it, clearing a text field such as a title
    /// leaves the level as it was.
    /// </summary>
    public bool Optional { get; init; }
}

/// <summary>
/// The properties panel's fields of each piece and what a typed value does. Numbers are held to the
/// level limits (a value past them is brought to the nearest one the level may hold), so a typed
/// field never makes a level the reader would refuse for its size.
/// </summary>
public static class PieceProperties
{
    /// <summary>
    /// Built with the same LevelWriter call that OwnFields uses for the current value and Apply
    /// uses to turn a name back into its enum value, so the three agree on spelling.
    /// </summary>
    private static readonly string[] Themes = Enum.GetValues<LevelTheme>().Select(LevelWriter.ThemeName).ToArray();
    private static readonly string[] PropKinds = Enum.GetValues<PropKind>().Select(LevelWriter.PropName).ToArray();
    /// <summary>
    /// Written out by hand, unlike the two lists above. The names have to match what
    /// LevelWriter.ModeName gives, or NextChoice would not find the current mode and would start
    /// from the first. Apply tests for "loop" and takes the other name as ping-pong, so a further
    /// mode needs a change there too.
    /// </summary>
    private static readonly string[] Modes = ["pingpong", "loop"];

    // Smallest positive size or speed a field takes: the reader refuses zero.
    private const float Least = 0.05f;

    /// <summary>
    /// The piece's index has to be valid for its list in this level, since the entries are read by
    /// index without a check. A piece reference kept from before an entry was removed may point at
    /// another entry or past the end.
    /// </summary>
    public static IReadOnlyList<PropertyField> Fields(LevelDefinition level, PieceRef piece)
    {
        ArgumentNullException.ThrowIfNull(level);
        var own = OwnFields(level, piece);
        if (!HasPlace(piece))
        {
            return own;
        }

        // A piece that stands at one point can be put there exactly, as well as dragged.
        var at = LevelPieces.Handles(level, piece)[0];
        // Half the largest floor to either side of zero, whatever the size of this level's own
        // floor, so a point can be typed that lies outside the current floor.
        var limit = LevelLimits.MaxFloorSize / 2;
        return [Num("x", at.X, -limit, limit), Num("z", at.Z, -limit, limit), .. own];
    }

    /// <summary>
    /// Both Fields and Apply ask this, so x and z are offered and applied for the same kinds. A
    /// kind added here needs a first handle from LevelPieces that stands for its position.
    /// </summary>
    private static bool HasPlace(PieceRef piece) => piece.Kind is PieceKind.Start or PieceKind.Prisoner or PieceKind.FinishZone
        or PieceKind.RotatingDetector or PieceKind.Coin or PieceKind.Prop;

    /// <summary>
    /// The names given here are the keys Apply switches on. Many of its switches end in a catch-all
    /// arm, so a field added here without an arm of its own there would be written into another
    /// field.
    /// </summary>
    private static IReadOnlyList<PropertyField> OwnFields(LevelDefinition level, PieceRef piece)
    {
        var i = piece.Index;
        switch (piece.Kind)
        {
            // The three release fields read entries 0 to 2, so the solution needs at least three
            // releases. The coin count is capped by the coins now in the level: with 3 coins, a
            // typed 5 becomes 3.
            case PieceKind.Level:
                return
                [
                    new("title", PropertyType.Text, level.Title, Max: LevelLimits.MaxTitleLength),
                    new("theme", PropertyType.Choice, LevelWriter.ThemeName(level.Theme), Choices: Themes),
                    Num("floor.width", level.FloorWidth, 1f, LevelLimits.MaxFloorSize),
                    Num("floor.depth", level.FloorDepth, 1f, LevelLimits.MaxFloorSize),
                    Num("prisoners.speed", level.Prisoners.Speed, Least, LevelLimits.MaxSpeed),
                    Num("prisoners.necessaryTime", level.Prisoners.NecessaryTime, Least, LevelLimits.MaxTime),
                    Num("release 1", level.Solution.Releases[0], 0f, LevelLimits.MaxTime),
                    Num("release 2", level.Solution.Releases[1], 0f, LevelLimits.MaxTime),
                    Num("release 3", level.Solution.Releases[2], 0f, LevelLimits.MaxTime),
                    Whole("solution.coins", level.Solution.Coins, 0, level.Coins.Count),
                ];
            case PieceKind.Start:
                return [Id(level.Start.Id), new("name", PropertyType.Text, level.Start.Name, Max: LevelLimits.MaxIdLength), .. Area(level.Start.Area)];
            case PieceKind.FinishZone:
                return [Id(level.FinishZones[i].Id), .. Area(level.FinishZones[i].Area)];
            case PieceKind.Wall:
                var wall = level.Walls[i];
                return [Id(wall.Id), Num("thickness", wall.Thickness, Least, LevelLimits.MaxWallSize), Num("height", wall.Height, Least, LevelLimits.MaxWallSize)];
            case PieceKind.Guard:
                var guard = level.Guards[i];
                return
                [
                    Id(guard.Id),
                    new("mode", PropertyType.Choice, LevelWriter.ModeName(guard.Patrol.Mode), Choices: Modes),
                    Num("speed", guard.Patrol.Speed, Least, LevelLimits.MaxSpeed),
                    .. Vision(guard.Vision),
                ];
            case PieceKind.RotatingDetector:
                var eye = level.RotatingDetectors[i];
                return
                [
                    Id(eye.Id),
                    Num("fromAngle", eye.FromAngle, -LevelLimits.MaxAngle, LevelLimits.MaxAngle),
                    Num("toAngle", eye.ToAngle, -LevelLimits.MaxAngle, LevelLimits.MaxAngle),
                    Num("period", eye.Period, LevelLimits.MinPeriod, LevelLimits.MaxPeriod),
                    .. Vision(eye.Vision),
                ];
            case PieceKind.SlidingDetector:
                var scanner = level.SlidingDetectors[i];
                return
                [
                    Id(scanner.Id),
                    Num("period", scanner.Period, LevelLimits.MinPeriod, LevelLimits.MaxPeriod),
                    Num("facing", scanner.Facing, -LevelLimits.MaxAngle, LevelLimits.MaxAngle),
                    .. Vision(scanner.Vision),
                ];
            // The laser's id is spelled out rather than built with Id because it is not optional.
            // Links are shown as one line of ids parted by spaces, which Apply splits again.
            case PieceKind.Laser:
                var laser = level.Lasers[i];
                return
                [
                    new("id", PropertyType.Text, laser.Id, Max: LevelLimits.MaxIdLength),
                    Whole("beams", laser.Beams, 1, LevelReader.MaxBeams),
                    new("links", PropertyType.Text, string.Join(" ", laser.Links), Max: (LevelLimits.MaxIdLength * LevelReader.MaxLinks) + 1) { Optional = true },
                ];
            case PieceKind.Coin:
                return [Id(level.Coins[i].Id)];
            case PieceKind.Prop:
                var prop = level.Props[i];
                return [Id(prop.Id), new("kind", PropertyType.Choice, LevelWriter.PropName(prop.Kind), Choices: PropKinds), Num("yaw", prop.Yaw, -LevelLimits.MaxAngle, LevelLimits.MaxAngle)];
            // Facing is one value shared by all prisoners, so setting it on one turns them all;
            // only x and z belong to the single prisoner.
            case PieceKind.Prisoner:
                return [Num("facing", level.Prisoners.Facing, -LevelLimits.MaxAngle, LevelLimits.MaxAngle)];
            default:
                return [];
        }
    }

    /// <summary>
    /// The level with a field set from typed text. A number is read with a dot and held to the field's
    /// range; text that is not a number, or not one of a choice's names, leaves the level as it was.
    /// </summary>
    public static LevelDefinition Set(LevelDefinition level, PieceRef piece, string name, string value)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(value);
        // Besides giving the type and range, this lookup keeps out names the piece does not have.
        // Apply relies on it: for a wall, for instance, it takes any name but "id" and "thickness"
        // as the height.
        var field = Fields(level, piece).FirstOrDefault(f => f.Name == name);
        if (field is null)
        {
            return level;
        }

        var text = value.Trim();
        float number = 0f;
        switch (field.Type)
        {
            case PropertyType.Number or PropertyType.Whole:
                // The invariant culture refuses "1,5" but reads "1.5" and "1e1". "NaN" and
                // "Infinity" also parse, and clamping would let NaN through, hence the test for a
                // finite number.
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number) || !float.IsFinite(number))
                {
                    return level;
                }

                // Rounding comes before clamping and sends halves to the even neighbour: 2.5
                // becomes 2 and 3.5 becomes 4.
                number = Math.Clamp(field.Type == PropertyType.Whole ? MathF.Round(number) : number, field.Min, field.Max);
                break;
            case PropertyType.Choice when field.Choices is { } choices && !choices.Contains(text):
                return level;
            // An empty id is let through whatever the piece, because Apply decides what it means:
            // most pieces lose their id, a laser keeps the one it has.
            case PropertyType.Text when text.Length == 0 && !field.Optional && name != "id":
                return level;
        }

        // For text and choices the number is still 0, and the arms for those fields use only the
        // text.
        return Apply(level, piece, name, text, number);
    }

    /// <summary>The next of a choice's names after the current one, for a field clicked through.</summary>
    public static string NextChoice(PropertyField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var choices = field.Choices ?? [];
        // A value that is not among the choices gives -1, so the next one is the first. From the
        // last choice the remainder wraps round: with two modes, "loop" at 1 goes to 2 % 2 = 0,
        // "pingpong". The test for no choices comes first and avoids a division by zero.
        var at = choices.ToList().IndexOf(field.Value);
        return choices.Count == 0 ? field.Value : choices[(at + 1) % choices.Count];
    }

    /// <summary>
    /// Expects a name and value already checked by Set; it does no range checks of its own.
    /// </summary>
    private static LevelDefinition Apply(LevelDefinition level, PieceRef piece, string name, string text, float n)
    {
        // Has to come before the switch, whose catch-all arms would otherwise take "x" for
        // something else, such as the depth of a finish zone or the id of a coin. Handle 0 is the
        // one Fields showed, and the other coordinate is kept.
        if (HasPlace(piece) && name is "x" or "z")
        {
            var at = LevelPieces.Handles(level, piece)[0];
            return LevelPieces.SetHandle(level, piece, 0, name == "x" ? at with { X = n } : at with { Z = n });
        }

        var i = piece.Index;
        // A cleared id is stored as null rather than as an empty string, the reverse of how Id
        // shows a null one.
        string? id = text.Length == 0 ? null : text;
        switch (piece.Kind)
        {
            case PieceKind.Level:
                // A release's last character gives its index: "release 2" is '2' - '1' = 1. The
                // search for a theme always finds one, since Set has already refused names outside
                // Themes.
                return name switch
                {
                    "title" => level with { Title = text },
                    "theme" => level with { Theme = Enum.GetValues<LevelTheme>().First(t => LevelWriter.ThemeName(t) == text) },
                    "floor.width" => level with { FloorWidth = n },
                    "floor.depth" => level with { FloorDepth = n },
                    "prisoners.speed" => level with { Prisoners = level.Prisoners with { Speed = n } },
                    "prisoners.necessaryTime" => level with { Prisoners = level.Prisoners with { NecessaryTime = n } },
                    "solution.coins" => level with { Solution = level.Solution with { Coins = (int)n } },
                    _ when name.StartsWith("release ", StringComparison.Ordinal) => level with
                    {
                        Solution = level.Solution with { Releases = LevelPieces.Replace(level.Solution.Releases, name[^1] - '1', _ => n) },
                    },
                    _ => level,
                };
            case PieceKind.Start:
                return level with
                {
                    Start = name switch
                    {
                        "id" => level.Start with { Id = id },
                        "name" => level.Start with { Name = text },
                        _ => level.Start with { Area = SetArea(level.Start.Area, name, n) },
                    },
                };
            case PieceKind.FinishZone:
                return level with
                {
                    FinishZones = LevelPieces.Replace(level.FinishZones, i, z => name == "id" ? z with { Id = id } : z with { Area = SetArea(z.Area, name, n) }),
                };
            case PieceKind.Wall:
                return level with
                {
                    Walls = LevelPieces.Replace(level.Walls, i, w => name switch
                    {
                        "id" => w with { Id = id },
                        "thickness" => w with { Thickness = n },
                        _ => w with { Height = n },
                    }),
                };
            case PieceKind.Guard:
                return level with
                {
                    Guards = LevelPieces.Replace(level.Guards, i, g => name switch
                    {
                        "id" => g with { Id = id },
                        "mode" => g with { Patrol = g.Patrol with { Mode = text == "loop" ? PatrolMode.Loop : PatrolMode.PingPong } },
                        "speed" => g with { Patrol = g.Patrol with { Speed = n } },
                        _ => g with { Vision = SetVision(g.Vision, name, n) },
                    }),
                };
            case PieceKind.RotatingDetector:
                return level with
                {
                    RotatingDetectors = LevelPieces.Replace(level.RotatingDetectors, i, d => name switch
                    {
                        "id" => d with { Id = id },
                        "fromAngle" => d with { FromAngle = n },
                        "toAngle" => d with { ToAngle = n },
                        "period" => d with { Period = n },
                        _ => d with { Vision = SetVision(d.Vision, name, n) },
                    }),
                };
            case PieceKind.SlidingDetector:
                return level with
                {
                    SlidingDetectors = LevelPieces.Replace(level.SlidingDetectors, i, d => name switch
                    {
                        "id" => d with { Id = id },
                        "period" => d with { Period = n },
                        "facing" => d with { Facing = n },
                        _ => d with { Vision = SetVision(d.Vision, name, n) },
                    }),
                };
            // A null id fails the guard on the first arm and falls to the last, which leaves the
            // laser unchanged. Empty links text splits into no entries and so clears the links;
            // repeated spaces add no empty ones.
            case PieceKind.Laser:
                return level with
                {
                    Lasers = LevelPieces.Replace(level.Lasers, i, l => name switch
                    {
                        "id" when id is not null => l with { Id = id },
                        "beams" => l with { Beams = (int)n },
                        "links" => l with { Links = text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) },
                        _ => l,
                    }),
                };
            case PieceKind.Coin:
                return level with { Coins = LevelPieces.Replace(level.Coins, i, c => c with { Id = id }) };
            // The kind goes through ChangeKind so that the second end stays in step with it. A
            // prop turned into a line from a first coordinate of 2 gets an end at 3.5; one that
            // already has an end keeps it.
            case PieceKind.Prop:
                return level with
                {
                    Props = LevelPieces.Replace(level.Props, i, p => name switch
                    {
                        "id" => p with { Id = id },
                        "kind" => ChangeKind(p, Enum.GetValues<PropKind>().First(k => LevelWriter.PropName(k) == text)),
                        _ => p with { Yaw = n },
                    }),
                };
            case PieceKind.Prisoner:
                return level with { Prisoners = level.Prisoners with { Facing = n } };
            default:
                return level;
        }
    }

    // A painted line is the one prop with a second end: turning into one gives it an end, out of one takes it away.
    private static PropDefinition ChangeKind(PropDefinition p, PropKind kind) => kind == PropKind.Line
        ? p with { Kind = kind, To = p.To ?? p.At + new FloorPoint(1.5f, 0f) }
        : p with { Kind = kind, To = null };

    /// <summary>
    /// A missing id shows as empty text, and Optional lets that same text be typed back to remove
    /// one.
    /// </summary>
    private static PropertyField Id(string? id) => new("id", PropertyType.Text, id ?? "", Max: LevelLimits.MaxIdLength) { Optional = true };

    /// <summary>
    /// Shows at most three decimals, with a dot in every culture so that Set can read the text
    /// back: 1.23456 shows as "1.235" and 2 as "2". Setting the shown text unchanged therefore
    /// stores the rounded value.
    /// </summary>
    private static PropertyField Num(string name, float value, float min, float max) =>
        new(name, PropertyType.Number, value.ToString("0.###", CultureInfo.InvariantCulture), min, max);

    private static PropertyField Whole(string name, int value, int min, int max) =>
        new(name, PropertyType.Whole, value.ToString(CultureInfo.InvariantCulture), min, max);

    /// <summary>
    /// Shared by guards and both detectors. The "vision." prefix keeps these names apart from the
    /// piece's own, and they reach SetVision through the catch-all arm of each of those kinds.
    /// </summary>
    private static PropertyField[] Vision(VisionDefinition v) =>
        [Num("vision.radius", v.Radius, Least, LevelLimits.MaxVisionRadius), Num("vision.halfAngle", v.HalfAngle, 1f, 180f)];

    private static PropertyField[] Area(FloorRect r) =>
        [Num("width", r.Width, 0.2f, LevelLimits.MaxFloorSize), Num("depth", r.Depth, 0.2f, LevelLimits.MaxFloorSize)];

    /// <summary>
    /// Any name but "width" is taken as the depth, which holds because the start's and finish
    /// zone's other fields are dealt with before this is called.
    /// </summary>
    private static FloorRect SetArea(FloorRect r, string name, float n) => name == "width" ? r with { Width = n } : r with { Depth = n };

    /// <summary>
    /// Works the same way: the two names Vision gives are the only ones expected, and whatever is
    /// not the radius sets the half angle.
    /// </summary>
    private static VisionDefinition SetVision(VisionDefinition v, string name, float n) =>
        name == "vision.radius" ? v with { Radius = n } : v with { HalfAngle = n };
}
