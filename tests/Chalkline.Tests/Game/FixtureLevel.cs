using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Game;
using Chalkline.Game.Content;
using Chalkline.Game.Scenes;

namespace Chalkline.Tests.Game;

/// <summary>
/// A tiny level as a level definition: a straight corridor along +z from the cell (z = 0) to a
/// finish zone (z = 10), three prisoners, and whatever hazards a test adds. The game's own level
/// screen builds it, so every object is made as in a shipped level.
/// </summary>
internal sealed class FixtureLevel
{
    public const float PrisonerSpeed = 4f;
    public static readonly Vector3 CellCenter = new(0, 0, 0);
    public static readonly Vector3 FinishCenter = new(0, 0, 10);

    /// <summary>The names the builder gives the first of each hazard.</summary>
    public const string Guard = "Guard 1";
    public const string Laser = "Laser 1";
    public const string Detector = "Detector 1";
    public const string Slider = "Scanner 1";
    public const string Coin = "Coin 1";

    private readonly List<GuardDefinition> guards = [];
    private readonly List<WallDefinition> walls = [];
    private readonly List<LaserDefinition> lasers = [];
    private readonly List<CoinDefinition> coins = [];
    private readonly List<RotatingDetectorDefinition> rotating = [];
    private readonly List<SlidingDetectorDefinition> sliding = [];

    public LevelDefinition Definition => new()
    {
        FileName = "fixture.json",
        Title = "Fixture",
        FloorWidth = 12,
        FloorDepth = 40,
        Start = new StartDefinition("cell", "Cell", new FloorRect(Floor(CellCenter), 3, 2)),
        Prisoners = new PrisonerGroupDefinition(PrisonerSpeed, 1f, 0f, [new(-0.8f, -0.4f), new(0, -0.4f), new(0.8f, -0.4f)]),
        FinishZones = [new FinishZoneDefinition("exit", new FloorRect(Floor(FinishCenter), 4, 3))],
        Walls = walls,
        Guards = guards,
        RotatingDetectors = rotating,
        SlidingDetectors = sliding,
        Lasers = lasers,
        Coins = coins,
        Hint = [],
        Solution = new SolutionDefinition([Floor(CellCenter), Floor(FinishCenter)], [0.5f, 1f, 1.5f], 0),
    };

    /// <summary>The "Game" scene over <paramref name="levelCount"/> copies of the level, with plain screens for the others.</summary>
    public HeadlessHost Start(int level = 0, string difficulty = "3", Action<World>? beforeLoad = null, int levelCount = 1)
    {
        GameStatics.Reset();
        var world = new World();
        var levels = Enumerable.Repeat<LevelDefinition?>(Definition, levelCount).ToList();
        world.Scenes.Register("Game", w =>
        {
            GameScene.Build(w, GameWorld.ShippedTexts, levels);

            // The fixture looks straight down the corridor, so a tap on a floor point hits the floor there.
            var camera = w.MainCamera!;
            if (camera.GameObject.GetComponent<FloorCameraFit>() is { } fit)
            {
                w.Destroy(fit);
            }

            camera.Transform.Position = new Vector3(0, 22, 5);
            camera.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        });
        world.Scenes.Register("GameWin", w => w.CreateObject("WinScreen"));
        world.Scenes.Register("GameOver", w => w.CreateObject("LoseScreen"));
        world.Scenes.Register("Menu", w => w.CreateObject("MenuScreen"));
        var host = new HeadlessHost(world, 0.02f);
        world.Prefs.SetInt("Level", level);
        world.Prefs.SetString("Complexity", difficulty);
        beforeLoad?.Invoke(world);
        host.LoadScene("Game");
        host.Frame();
        return host;
    }

    private static FloorPoint Floor(Vector3 at) => new(at.X, at.Z);

    // ----- hazards a test can add -----

    /// <summary>A guard who sees all round him; on patrol he walks 4 to the right and back.</summary>
    public FixtureLevel WithGuard(Vector3 at, float radius = 1.5f, bool patrol = false)
    {
        var from = Floor(at);
        var points = patrol ? new[] { from, from + new FloorPoint(4, 0) } : new[] { from, from };
        guards.Add(new GuardDefinition(null, new PatrolDefinition(points, PatrolMode.PingPong, 1f), new VisionDefinition(radius, 180f)));
        return this;
    }

    /// <summary>A wall of the given size (across x, height, thickness along z) centred over <paramref name="at"/>.</summary>
    public FixtureLevel WithWall(Vector3 at, Vector3 size)
    {
        // The builder adds the thickness to the wall's length.
        var half = (size.X - size.Z) / 2;
        walls.Add(new WallDefinition(null, new FloorPoint(at.X - half, at.Z), new FloorPoint(at.X + half, at.Z), size.Z, size.Y));
        return this;
    }

    /// <summary>A one-beam laser across the corridor at depth z, named "Laser " and its id.</summary>
    public FixtureLevel WithLaser(float z, string id = "1")
    {
        lasers.Add(new LaserDefinition(id, new FloorPoint(-4, z), new FloorPoint(4, z), 1, []));
        return this;
    }

    public FixtureLevel WithCoin(Vector3 at)
    {
        coins.Add(new CoinDefinition(null, Floor(at)));
        return this;
    }

    /// <summary>A detector whose cone sweeps from up the corridor to down it and back every 2 s.</summary>
    public FixtureLevel WithRotatingDetector(Vector3 at)
    {
        rotating.Add(new RotatingDetectorDefinition(null, Floor(at), 0, 180, 2f, new VisionDefinition(1.5f, 30f)));
        return this;
    }

    /// <summary>A detector sliding between two points every 2 s, its cone up the corridor.</summary>
    public FixtureLevel WithSlidingDetector(Vector3 from, Vector3 to)
    {
        sliding.Add(new SlidingDetectorDefinition(null, Floor(from), Floor(to), 2f, 0, new VisionDefinition(1f, 30f)));
        return this;
    }
}
