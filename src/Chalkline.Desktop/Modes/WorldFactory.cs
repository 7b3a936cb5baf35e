using Chalkline.Desktop.Host;
using Chalkline.Engine;
using Chalkline.Engine.Platform;
using Chalkline.Engine.Storage;
using Chalkline.Game;
using Chalkline.Game.Content;
using Chalkline.Game.Platform;
using Chalkline.Game.Services;

namespace Chalkline.Desktop.Modes;

/// <summary>
/// Makes the worlds a run plays in: the platform's services, the preference store, the desktop's
/// scenes and the game's. A run that keeps progress shares one store in the data folder; any other
/// gets a fresh store in memory for every world, so the player's saves are never touched.
/// </summary>
public sealed class WorldFactory
{
    /// <summary>Seed of the random source in scripted, recorded and measured runs, so they repeat.</summary>
    public const int RepeatableSeed = 1;

    private const string NoDeviceId = "00000000000000000000000000000000";

    private readonly PreferenceStore? sharedStore;
    private readonly Task<GameServices> game;

    /// <param name="log">The run's log.</param>
    /// <param name="game">The game's services (the levels, the texts), made once for every world.</param>
    /// <param name="dataDir">The data folder whose store, log and device id are used; null keeps everything in memory.</param>
    /// <param name="language">"en" or "ru" to pretend the system runs in that language; null asks the system.</param>
    /// <param name="repeatable">A fixed random seed and no real links opened (scripts, autoplay, benchmarks).</param>
    /// <param name="ads">`Offline` makes the network read as unreachable.</param>
    public WorldFactory(ILog log, GameServices game, string? dataDir, string? language, bool repeatable, AdsMode ads = AdsMode.On)
        : this(log, Task.FromResult(game ?? throw new ArgumentNullException(nameof(game))), dataDir, language, repeatable, ads)
    {
    }

    /// <param name="game">The game's services while they are still being read: a world can be made and a
    /// window opened meanwhile; the first scene built (or <see cref="Game"/>) waits for them.</param>
    public WorldFactory(ILog log, Task<GameServices> game, string? dataDir, string? language, bool repeatable, AdsMode ads = AdsMode.On)
    {
        Ads = ads;
        Log = log ?? throw new ArgumentNullException(nameof(log));
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        DataDir = dataDir;
        Language = language;
        Repeatable = repeatable;
        if (dataDir is not null)
        {
            sharedStore = new PreferenceStore(Path.Combine(dataDir, Program.PreferencesFileName), log);
        }
    }

    public ILog Log { get; }
    /// <summary>The game's services; waits for them while they are being read.</summary>
    public GameServices Game => game.GetAwaiter().GetResult();
    public LevelCatalog Catalog => Game.Levels;
    public string? DataDir { get; }
    public string? Language { get; }
    public bool Repeatable { get; }
    public AdsMode Ads { get; }

    /// <summary>Scenes a mode adds to every world made (the level editor's).</summary>
    public Action<World>? MoreScenes { get; set; }

    /// <summary>True when every world gets a fresh store in memory.</summary>
    public bool InMemory => sharedStore is null;

    /// <summary>A new world, made current, with every scene registered and nothing loaded yet.</summary>
    public World Create()
    {
        var services = new WorldServices
        {
            Log = Log,
            Clock = SystemClock.Instance,
            Random = new SeededRandom(Repeatable ? RepeatableSeed : Environment.TickCount),
            Language = Language is null ? new SystemLanguage() : new FixedLanguage(Language),
            // Repeatable runs read the network as fixed, so they repeat anywhere.
            Network = Ads == AdsMode.Offline ? new FixedReachability(Reachability.NotReachable)
                : Repeatable ? new FixedReachability(Reachability.ReachableViaLocalArea)
                : new SystemNetworkReachability(),
            DeviceId = DataDir is null ? new FixedDeviceId(NoDeviceId) : new FileDeviceId(DataDir, Log),
            Links = Repeatable ? new RecordingLinkOpener() : new SystemLinkOpener(Log),
        };
        var world = new World(sharedStore ?? PreferenceStore.InMemory(Log), services).MakeCurrent();
        DesktopScenes.Register(world.Scenes);
        GameSetup.Register(world, () => Game);
        MoreScenes?.Invoke(world);
        return world;
    }

    /// <summary>Sets the level (1-based) and difficulty the "Game" scene opens with.</summary>
    public static void ChooseLevel(World world, int levelNumber, int difficulty)
    {
        ArgumentNullException.ThrowIfNull(world);
        PrefKeys.Level.Set(world.Prefs, levelNumber - 1);
        PrefKeys.Complexity.Set(world.Prefs, difficulty.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
