using System.Globalization;
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Game.Autoplay;

/// <summary>
/// Plays a level the way a player would, one frame at a time: it draws a route with the pointer
/// (down on the first point, a move a frame, up after the last), then taps once per prisoner in
/// play at the given times after the route was drawn, and watches for the scene to change.
/// Call <see cref="BeforeFrame"/> before every frame of the world, from any host.
/// </summary>
public sealed class AutoplayDriver
{
    /// <summary>Frames to let the level start before the finger goes down.</summary>
    public const int SettleFrames = 2;

    private readonly List<FloorPoint> stroke;
    private readonly IReadOnlyList<float> releases;
    private readonly FloorPoint tapPoint;
    private Phase phase = Phase.Settling;
    private int frame;
    private int strokeIndex;
    private int released;
    private bool tapHeld;
    private double startTime = double.NaN;
    private double routeDrawnAt;
    private int coinsAtStart = -1;
    private int coinsLeft;

    // The level's coins, found once when play starts (a level makes no coins later), so that
    // counting them each frame does not walk every object of the world.
    private readonly List<GameObject> coinObjects = new(16);

    /// <param name="difficulty">Prisoners in play, 1 to 3: that many taps are made.</param>
    /// <param name="route">Floor points of the route, the first on the start object.</param>
    /// <param name="releases">Seconds after the route is drawn of each tap; only the first <paramref name="difficulty"/> are used.</param>
    /// <param name="fingerStep">Greatest distance the finger moves in one frame while drawing.</param>
    public AutoplayDriver(int difficulty, IReadOnlyList<FloorPoint> route, IReadOnlyList<float> releases, float fingerStep = 0.25f)
    {
        ArgumentNullException.ThrowIfNull(route);
        ArgumentNullException.ThrowIfNull(releases);
        if (route.Count == 0)
        {
            throw new ArgumentException("a route needs at least one point", nameof(route));
        }

        if (!(fingerStep > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(fingerStep), fingerStep, "the finger must move forwards");
        }

        Difficulty = Math.Clamp(difficulty, 1, 3);
        this.releases = releases;
        stroke = FloorPoint.Densify(route, fingerStep);
        tapPoint = route[^1];
    }

    /// <summary>A driver that plays a level's stored solution.</summary>
    public static AutoplayDriver ForSolution(LevelDefinition level, int difficulty)
    {
        ArgumentNullException.ThrowIfNull(level);
        return new AutoplayDriver(difficulty, level.Solution.Route, level.Solution.Releases);
    }

    private enum Phase
    {
        Settling,
        Drawing,
        Lifting,
        Releasing,
        Watching,
        Done,
    }

    public int Difficulty { get; }

    /// <summary>Seconds of game time a level may take before the driver gives up.</summary>
    public float TimeoutSeconds { get; init; } = 120f;

    /// <summary>
    /// Ends the play as lost the moment a prisoner is caught, without waiting for the game-over
    /// screen: for searches that play many variants.
    /// </summary>
    public bool StopWhenCaught { get; init; }

    public bool IsDone => phase == Phase.Done;

    /// <summary>The level ended on the win screen.</summary>
    public bool Won { get; private set; }

    /// <summary>Game seconds from the level's start to the scene change (or to now, while it runs).</summary>
    public float GameSeconds { get; private set; }

    /// <summary>The scene that followed the level; empty while it runs, after a time-out or when stopped at a catch.</summary>
    public string EndScene { get; private set; } = "";

    /// <summary>Coins picked up so far in the level.</summary>
    public int CoinsPicked => coinsAtStart < 0 ? 0 : coinsAtStart - coinsLeft;

    // As the world counts tagged objects: shown ones only, and a destroyed one is gone.
    private int CountShownCoins()
    {
        var count = 0;
        for (var i = 0; i < coinObjects.Count; i++)
        {
            var coin = coinObjects[i];
            if (!coin.IsDestroyed && coin.ActiveInHierarchy && coin.CompareTag(GameTags.Coin))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Screen point of a floor point through the main camera.</summary>
    public static Vector2 ScreenOf(World world, FloorPoint p)
    {
        ArgumentNullException.ThrowIfNull(world);
        var camera = world.MainCamera ?? throw new InvalidOperationException("the level has no camera");
        var screen = camera.WorldToScreenPoint(p.At());
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Feeds the pointer for the coming frame and notes how the level stands.</summary>
    public void BeforeFrame(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (phase == Phase.Done)
        {
            return;
        }

        var now = world.Time.TotalTime;
        if (double.IsNaN(startTime))
        {
            startTime = now;
        }

        GameSeconds = (float)(now - startTime);
        if (!string.Equals(world.Scenes.ActiveName, "Game", StringComparison.Ordinal))
        {
            Finish(world.Scenes.ActiveName);
            return;
        }

        int coins;
        if (coinsAtStart < 0 && frame >= 1)
        {
            var objects = world.Objects;
            for (var i = 0; i < objects.Count; i++)
            {
                if (objects[i].CompareTag(GameTags.Coin))
                {
                    coinObjects.Add(objects[i]);
                }
            }

            coins = CountShownCoins();
            coinsAtStart = coins;
        }
        else
        {
            coins = coinsAtStart < 0 ? world.CountWithTag(GameTags.Coin) : CountShownCoins();
        }

        coinsLeft = coins;
        if (GameSeconds > TimeoutSeconds || (StopWhenCaught && GameManager.instance.Exists() && GameManager.instance.isGameEnd))
        {
            Finish("");
            return;
        }

        var input = world.Input;
        switch (phase)
        {
            case Phase.Settling:
                if (++frame > SettleFrames)
                {
                    input.FeedPointerDown(ScreenOf(world, stroke[0]));
                    strokeIndex = 1;
                    phase = Phase.Drawing;
                }

                break;
            case Phase.Drawing:
                if (strokeIndex < stroke.Count)
                {
                    input.FeedPointerMove(ScreenOf(world, stroke[strokeIndex++]));
                }
                else
                {
                    input.FeedPointerUp(ScreenOf(world, stroke[^1]));
                    phase = Phase.Lifting;
                }

                break;
            case Phase.Lifting:
                // The frame that took the lift has run: the route exists from now.
                routeDrawnAt = now;
                phase = Phase.Releasing;
                goto case Phase.Releasing;
            case Phase.Releasing:
                if (tapHeld)
                {
                    input.FeedPointerUp(ScreenOf(world, tapPoint));
                    tapHeld = false;
                    released++;
                }
                else if (released >= Difficulty || released >= releases.Count)
                {
                    phase = Phase.Watching;
                }
                else if (now - routeDrawnAt >= releases[released] - 1e-6)
                {
                    input.FeedPointerDown(ScreenOf(world, tapPoint));
                    tapHeld = true;
                }

                break;
        }
    }

    private void Finish(string scene)
    {
        EndScene = scene;
        Won = string.Equals(scene, "GameWin", StringComparison.Ordinal);
        phase = Phase.Done;
    }

}
