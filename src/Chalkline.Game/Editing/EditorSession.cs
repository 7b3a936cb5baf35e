using System.Globalization;
using System.Text.RegularExpressions;
using Chalkline.Engine;
using Chalkline.Game.Content;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Editing;

/// <summary>The result of a level played from the editor: who won, the route and taps that did it, and the level as it was played.</summary>
public sealed record PlaytestResult(int Difficulty, bool Won, float Seconds, IReadOnlyList<FloorPoint> Route, IReadOnlyList<float> Taps, LevelDefinition? Played = null);

/// <summary>
/// What the editor keeps while its scene comes and goes (a level played from it, then the editor
/// again): the document, the difficulty to play at, the last play's result, the margins run, and the
/// folders levels are opened from and saved to.
/// </summary>
public sealed partial class EditorSession
{
    public const string DefaultNewName = "my-level";

    public EditorSession(LevelDocument document, EditorFolders folders, GameServices services)
    {
        Document = document ?? throw new ArgumentNullException(nameof(document));
        Folders = folders ?? throw new ArgumentNullException(nameof(folders));
        Services = services ?? throw new ArgumentNullException(nameof(services));
    }

    public LevelDocument Document { get; }

    public EditorFolders Folders { get; }

    public GameServices Services { get; }

    /// <summary>The difficulty "Play" and "Record solution" use (1 to 3).</summary>
    public int Difficulty { get; set; } = 3;

    public PlaytestResult? LastPlay { get; set; }

    public MarginsRun? Margins { get; set; }

    /// <summary>The line under the toolbar: what the last command did.</summary>
    public string Status { get; set; } = "";

    /// <summary>The texts in the language a scene of this world shows (the settings' choice, else the system's).</summary>
    public Texts TextsFor(World world) => Services.InLanguage(Localisation.locomanager.Decide(world)).Texts;

    /// <summary>The level number the level plays as: its own for a shipped one, else 1.</summary>
    public int LevelNumber => ShippedNumber(Document.Target.Path) ?? 1;

    /// <summary>Opens level <paramref name="number"/> of the shipped folder.</summary>
    /// <exception cref="LevelFormatException">The file cannot be read or is refused.</exception>
    public static LevelDocument OpenShipped(EditorFolders folders, int number)
    {
        ArgumentNullException.ThrowIfNull(folders);
        var path = Path.Combine(folders.Shipped, LevelCatalog.FileNameOf(number - 1));
        return new LevelDocument(LevelReader.ReadFile(path), new EditorTarget(path, IsShipped: true, Exists: true));
    }

    /// <summary>Opens any level file; it is saved back where it came from.</summary>
    /// <exception cref="LevelFormatException">The file cannot be read or is refused.</exception>
    public static LevelDocument OpenFile(EditorFolders folders, string path)
    {
        ArgumentNullException.ThrowIfNull(folders);
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        var shipped = string.Equals(Path.GetDirectoryName(full), Path.GetFullPath(folders.Shipped), StringComparison.Ordinal)
            && ShippedNumber(full) is not null;
        return new LevelDocument(LevelReader.ReadFile(full), new EditorTarget(full, shipped, Exists: true));
    }

    /// <summary>
    /// A new level: an empty walled floor with the cell at the bottom and an exit at the top. It is
    /// saved as the next free level number of the shipped folder while there is one, else in the
    /// player's levels folder under a free name.
    /// </summary>
    public static LevelDocument New(EditorFolders folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        var level = EmptyLevel();
        for (var n = 1; n <= LevelCatalog.MaxLevels; n++)
        {
            var path = Path.Combine(folders.Shipped, LevelCatalog.FileNameOf(n - 1));
            if (!File.Exists(path))
            {
                return new LevelDocument(level with { FileName = Path.GetFileName(path) }, new EditorTarget(path, IsShipped: true, Exists: false));
            }
        }

        var own = folders.FreePlayerPath(DefaultNewName);
        return new LevelDocument(level with { FileName = Path.GetFileName(own) }, new EditorTarget(own, IsShipped: false, Exists: false));
    }

    /// <summary>Saves under a name of the player's choice in the player's levels folder from now on.</summary>
    /// <returns>Null when done, else why the name cannot be used.</returns>
    public SaveNameProblem? SaveAs(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var trimmed = name.Trim();
        if (trimmed.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            trimmed = trimmed[..^5];
        }

        // Only a plain name: no folder, no "..", nothing the file system reads as a path.
        if (!PlainName().IsMatch(trimmed))
        {
            return SaveNameProblem.NotPlain;
        }

        // Another of the player's levels is never written over; the level's own file keeps its name.
        var path = Path.Combine(Folders.Player, trimmed + ".json");
        var own = string.Equals(Path.GetFullPath(path), Path.GetFullPath(Document.Target.Path), StringComparison.Ordinal);
        if (!own && (File.Exists(path) || Directory.Exists(path)))
        {
            return SaveNameProblem.Taken;
        }

        Document.Retarget(new EditorTarget(path, IsShipped: false, Exists: own && Document.Target.Exists));
        return null;
    }

    public static LevelDefinition EmptyLevel()
    {
        FloorPoint P(float x, float z) => new(x, z);
        WallDefinition Wall(string id, FloorPoint from, FloorPoint to) =>
            new(id, from, to, LevelReader.DefaultWallThickness, LevelReader.DefaultWallHeight);
        return new LevelDefinition
        {
            FileName = "new.json",
            Schema = LevelReader.ShippedSchemaPath,
            Title = "New level",
            FloorWidth = 10,
            FloorDepth = 15,
            Start = new StartDefinition("cell", "Cell", new FloorRect(P(0, -6.2f), 3.4f, 2.0f)),
            Prisoners = new PrisonerGroupDefinition(2.5f, LevelReader.DefaultNecessaryTime, 0f, [P(-1, -6.5f), P(0, -6.5f), P(1, -6.5f)]),
            FinishZones = [new FinishZoneDefinition("exit", new FloorRect(P(0, 6.4f), 2.4f, 1.4f))],
            Walls =
            [
                Wall("border-left", P(-4.8f, -7.3f), P(-4.8f, 7.3f)),
                Wall("border-right", P(4.8f, -7.3f), P(4.8f, 7.3f)),
                Wall("border-bottom", P(-4.8f, -7.3f), P(4.8f, -7.3f)),
                Wall("border-top-left", P(-4.8f, 7.3f), P(-1.4f, 7.3f)),
                Wall("border-top-right", P(1.4f, 7.3f), P(4.8f, 7.3f)),
            ],
            Hint = [P(0, -5.7f), P(0, 6.4f)],
            Solution = new SolutionDefinition([P(0, -5.7f), P(0, 6.4f)], [0.5f, 1.0f, 1.5f], 0),
        };
    }

    /// <summary>"level07.json" is 7; any other name is no shipped level's.</summary>
    public static int? ShippedNumber(string path)
    {
        var match = ShippedName().Match(Path.GetFileName(path ?? ""));
        return match.Success && int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= LevelCatalog.MaxLevels
            ? n
            : null;
    }

    [GeneratedRegex("^level([0-9]{2})\\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex ShippedName();

    [GeneratedRegex("^[A-Za-z0-9_-]{1,40}$", RegexOptions.CultureInvariant)]
    private static partial Regex PlainName();
}

/// <summary>Why a name typed for Save as cannot be used.</summary>
public enum SaveNameProblem
{
    /// <summary>Not 1 to 40 letters, digits, '-' or '_' (a folder, "..", a space…).</summary>
    NotPlain,

    /// <summary>Another level of the player's has that name already.</summary>
    Taken,
}

/// <summary>Where levels are: the shipped ones (content/levels of the source tree when there is one) and the player's own.</summary>
public sealed record EditorFolders(string Shipped, string Player)
{
    public const string PlayerFolderName = "levels";

    /// <summary>
    /// The source tree's content/levels when the program runs from inside one (so a saved level is the
    /// one the build ships), else the copy beside the program.
    /// </summary>
    public static string FindShipped(string programFolder, string copied)
    {
        for (var folder = new DirectoryInfo(programFolder); folder is not null; folder = folder.Parent)
        {
            var levels = Path.Combine(folder.FullName, "content", "levels");
            if (File.Exists(Path.Combine(folder.FullName, "Chalkline.slnx")) && Directory.Exists(levels))
            {
                return levels;
            }
        }

        return copied;
    }

    /// <summary>The player's folder path for a name, with "-2", "-3"… added while the name is taken.</summary>
    public string FreePlayerPath(string stem)
    {
        var path = Path.Combine(Player, stem + ".json");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(Player, $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}.json");
        }

        return path;
    }
}
