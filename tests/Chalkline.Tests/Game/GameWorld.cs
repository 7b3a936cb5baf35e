using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Platform;
using Chalkline.Game;
using Chalkline.Game.Boosting;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game;

/// <summary>A headless world with the game's scenes and the shipped levels (read from beside the tests).</summary>
internal sealed class GameWorld
{
    private static readonly Lazy<LevelCatalog> Shipped = new(() => LevelCatalog.Load(ShippedFolder, NullLog.Instance));
    private static readonly Lazy<Texts> ShippedEnglish = new(() => GameServices.LoadTexts(new GameConfig(), NullLog.Instance));
    private static readonly Lazy<Texts> ShippedRussianTable = new(() => GameServices.LoadTexts(new GameConfig { Language = "ru" }, NullLog.Instance, ShippedEnglish.Value));

    /// <param name="catalog">The levels; the shipped ones by default.</param>
    /// <param name="systemLanguage">The language the system pretends to run in.</param>
    public GameWorld(LevelCatalog? catalog = null, string systemLanguage = "en")
        : this(new GameServices(catalog ?? ShippedLevels, ShippedTexts) { English = ShippedTexts, Russian = ShippedRussian }, systemLanguage)
    {
    }

    /// <summary>A world over services a test made (other links, other texts).</summary>
    public GameWorld(GameServices services, string systemLanguage = "en")
    {
        // The game's statics outlive scenes and worlds; a test elsewhere may have left them set.
        GameStatics.Reset();
        Log = new MemoryLog();
        World = new World(services: new WorldServices { Log = Log, Language = new FixedLanguage(systemLanguage) });
        Services = services;
        Catalog = services.Levels;
        GameSetup.Register(World, Services);
        Host = new HeadlessHost(World);
    }

    /// <summary>The "levels" folder the build copies next to the test assembly.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    public static LevelCatalog ShippedLevels => Shipped.Value;

    /// <summary>The English table the build copies next to the test assembly.</summary>
    public static Texts ShippedTexts => ShippedEnglish.Value;

    /// <summary>The Russian table, falling back to the English one.</summary>
    public static Texts ShippedRussian => ShippedRussianTable.Value;

    /// <summary>How many level files the build copied: the tests follow the content folder as it grows.</summary>
    public static int ShippedFileCount => Directory.GetFiles(ShippedFolder, "level*.json").Length;

    public MemoryLog Log { get; }
    public World World { get; }
    public LevelCatalog Catalog { get; }
    public GameServices Services { get; }
    public HeadlessHost Host { get; }

    /// <summary>Stores the level and difficulty the way the map does, then loads "Game".</summary>
    public GameWorld StartLevel(int levelNumber, int difficulty)
    {
        World.Prefs.SetInt("Level", levelNumber - 1);
        World.Prefs.SetString("Complexity", difficulty.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Host.LoadScene("Game");
        return this;
    }

    public int CoinsOnTheFloor => World.FindAllWithTag("Money").Length;

    /// <summary>Draws a route with the pointer, a finger step at a time, and returns the game time at which it was finished.</summary>
    public double DrawRoute(IReadOnlyList<FloorPoint> route, float fingerStep = 0.25f)
    {
        Host.Drag(FloorPoint.Densify(route, fingerStep).Select(static p => p.At()).ToList());
        return World.Time.TotalTime;
    }

    /// <summary>Runs until the given game time, then taps a floor point.</summary>
    public void TapAt(double time, FloorPoint where)
    {
        Host.RunUntil(() => World.Time.TotalTime >= time - 1e-6, 120f);
        Host.Tap(Host.FromFloor(where.X, where.Z));
    }
}
