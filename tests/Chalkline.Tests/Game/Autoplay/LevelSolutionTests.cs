/*
 * Plays levels from start to end scene on the headless game and checks the outcome, the stored
 * progress and the timing. The tests that steer by hand start a level, let it settle, draw a route
 * and then tap once for each prisoner, with tap times counted from the moment DrawRoute returns.
 * The others leave those steps to LevelAutoplay and an AutoplayDriver and check the result it
 * reports. Losing routes are checked twice, at the catch while the Game scene is still active and
 * again on the screen that follows.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Platform;
using Chalkline.Game.Autoplay;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;

namespace Chalkline.Tests.Game.Autoplay;

/// <summary>
/// Every shipped level is played through the real route controller, with the pointer: the stored
/// route is drawn from the cell, then one tap per prisoner in play at the stored times.
/// </summary>
public class LevelSolutionTests
{
    /// <summary>
    /// The starting values are not zero, so a win that overwrote them instead of adding would show.
    /// A last level of 4 lies inside the range played, which tests both outcomes of the maximum:
    /// winning level 2 keeps 4, winning level 6 stores 6.
    /// </summary>
    private const int StartMoney = 120;
    private const float StartThrift = 2.5f;
    private const int StartLastLevel = 4;

    /// <summary>
    /// Difficulty is also the number of prisoners to release, which is why the tests loop up to it
    /// when tapping.
    /// </summary>
    public static TheoryData<int, int> EveryLevelAndDifficulty()
    {
        var data = new TheoryData<int, int>();
        for (var level = 1; level <= GameWorld.ShippedFileCount; level++)
        {
            for (var difficulty = 1; difficulty <= 3; difficulty++)
            {
                data.Add(level, difficulty);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevelAndDifficulty))]
    public void The_hint_route_with_the_solutions_releases_wins(int levelNumber, int difficulty)
    {
        var game = new GameWorld();
        game.StartLevel(levelNumber, difficulty);
        var level = game.Catalog.Definition(levelNumber - 1)!;
        game.Host.Frames(AutoplayDriver.SettleFrames);
        // Draws the hint shown to players instead of the stored route, yet uses the solution's
        // release times, so the two must stay close enough to share their timing.
        var drawn = game.DrawRoute(level.Hint);
        Assert.True(PathCreator.instance!.Ready, "the drawn hint was not taken");
        for (var i = 0; i < difficulty; i++)
        {
            game.TapAt(drawn + level.Solution.Releases[i], level.Hint[^1]);
        }

        // The limit of 120 seconds turns a level that gets stuck into a failure with its own
        // message, apart from a level that was lost.
        Assert.True(game.Host.RunUntil(() => game.Host.ActiveScene != "Game", 120), "the level neither won nor lost");
        Assert.Equal("GameWin", game.Host.ActiveScene);
    }

    [Theory]
    [MemberData(nameof(EveryLevelAndDifficulty))]
    public void The_stored_solution_wins_and_pays_as_the_win_rules_say(int levelNumber, int difficulty)
    {
        var game = new GameWorld();
        // Stored before the level starts, so that the win adds to these amounts.
        game.World.Prefs.SetInt("Money", StartMoney);
        game.World.Prefs.SetFloat("ThriftBox", StartThrift);
        game.World.Prefs.SetInt("LastLevel", StartLastLevel);
        game.StartLevel(levelNumber, difficulty);
        var level = game.Catalog.Definition(levelNumber - 1)!;
        game.Host.Frames(AutoplayDriver.SettleFrames);
        // Counted before anyone moves, as the base for the number of coins picked up.
        var coinsAtStart = game.CoinsOnTheFloor;

        var drawn = game.DrawRoute(level.Solution.Route);
        Assert.True(PathCreator.instance!.Ready, "the drawn route was not taken");
        var tapPoint = level.Solution.Route[^1];
        for (var i = 0; i < difficulty; i++)
        {
            game.TapAt(drawn + level.Solution.Releases[i], tapPoint);
        }

        var coinsLeft = game.CoinsOnTheFloor;
        var end = game.World.Time.TotalTime + 120;
        while (game.Host.ActiveScene == "Game" && game.World.Time.TotalTime < end)
        {
            // Read before each frame, because the frame that ends the level also leaves the Game
            // scene and its coins. The value kept is thus the last one seen while the level was
            // still running.
            coinsLeft = game.CoinsOnTheFloor;
            game.Host.Frame();
        }

        Assert.Equal("GameWin", game.Host.ActiveScene);
        var picked = coinsAtStart - coinsLeft;
        Assert.Equal(level.Solution.Coins, picked);
        var index = levelNumber - 1;
        // For level 5 the index is 4 and the award 30 + 2 * 5 = 40. With 3 coins picked, money
        // goes from 120 to 163 and the thrift box from 2.5 to 2.5 + 0.25 * 43 = 13.25.
        var award = 30 + (2 * (index + 1));
        Assert.Equal(StartMoney + award + picked, game.World.Prefs.GetInt("Money"));
        Assert.Equal(StartThrift + (0.25f * (award + picked)), game.World.Prefs.GetFloat("ThriftBox"), 3);
        // The stored level is a zero-based index, so index + 1 points at the level after the one
        // just won.
        Assert.Equal(index + 1, game.World.Prefs.GetInt("Level"));
        Assert.Equal(Math.Max(StartLastLevel, index + 1), game.World.Prefs.GetInt("LastLevel"));
    }

    /// <summary>
    /// Each row holds a description, a level number, a route and a release delay. The description
    /// also selects the check in AssertCaughtBy, which has no default case, so a new row needs a
    /// matching case there or its hazard goes unchecked.
    /// </summary>
    public static TheoryData<string, int, FloorPoint[], float> LosingRoutes() => new()
    {
        // Ends in the guard's walkway and waits there until the guard walks past facing it.
        { "into the guard's cone", 3, [new(0, -5.7f), new(0, 1.0f)], 0f },

        // Drawn over the divider: the route climbs onto the wall and the prisoner walks into it.
        { "into a wall", 1, [new(0, -5.7f), new(0, 3.0f)], 0f },

        // Ends between the posts of the first laser and waits there for the beams.
        { "into an active laser", 7, [new(0, -5.7f), new(0, -4.4f), new(-2.4f, -2.2f), new(-2.4f, -1.0f)], 0f },
    };

    [Theory]
    [MemberData(nameof(LosingRoutes))]
    public void A_caught_prisoner_shows_the_red_alert_then_the_game_over_screen_two_seconds_later(
        string what, int levelNumber, FloorPoint[] route, float release)
    {
        var game = new GameWorld();
        game.World.Prefs.SetInt("Money", StartMoney);
        game.StartLevel(levelNumber, 1);
        game.Host.Frames(AutoplayDriver.SettleFrames);
        var drawn = game.DrawRoute(route);
        game.TapAt(drawn + release, route[^1]);

        var manager = GameManager.instance!;
        // The flag is set at the catch itself, about two seconds before the scene changes, which
        // leaves time to look at the hazard.
        Assert.True(game.Host.RunUntil(() => manager.isGameEnd, 30f), $"a route {what} was not caught");
        var caughtAt = game.World.Time.TotalTime;
        Assert.True(manager.RedAlert!.ActiveSelf, "the red alert is not shown");
        // Has to come before the wait below, since it inspects guards, lasers and prisoners of the
        // Game scene.
        AssertCaughtBy(game, what);
        Assert.Equal("Game", game.Host.ActiveScene);

        Assert.True(game.Host.RunUntil(() => game.Host.ActiveScene != "Game", 5f));
        Assert.Equal("GameOver", game.Host.ActiveScene);
        // The tolerance of 0.05 is three frames of 1/60 second.
        Assert.InRange(game.World.Time.TotalTime - caughtAt, 2.0 - 0.05, 2.0 + 0.05);

        // A loss stores nothing: the same level is played next.
        Assert.Equal(levelNumber - 1, game.World.Prefs.GetInt("Level"));
        Assert.Equal(StartMoney, game.World.Prefs.GetInt("Money"));
    }

    // The capture came from the hazard the route was drawn into, not from something on the way.
    private static void AssertCaughtBy(GameWorld game, string what)
    {
        var prisoner = game.World.FindAllWithTag("Player")[0];
        switch (what)
        {
            case "into the guard's cone":
                var guard = game.World.FindComponent<Chalkline.Engine.Physics.WedgeCollider>()!;
                // Measured between the two positions, with half a unit allowed beyond the reach of
                // the guard's cone.
                Assert.True(Vector3.Distance(guard.Transform.Position, prisoner.Transform.Position) <= guard.Radius + 0.5f);
                break;
            case "into a wall":
                // A wall stops the whole group where it stands.
                Assert.All(game.World.FindComponents<Chalkline.Engine.Motion.WaypointFollower>()
                    .Where(static f => f.CompareTag("Player")), f => Assert.False(f.IsMoving));
                // Standing still is not enough: the walk animation must be stopped as well.
                Assert.Equal(0f, prisoner.GetComponentInChildren<Chalkline.Engine.Rendering.Animator>()!.Speed);
                break;
            case "into an active laser":
                Assert.Contains(game.World.FindComponents<Laser>(), static l => l.BeamsOn);
                break;
        }
    }

    [Fact]
    public void Without_a_release_tap_nobody_leaves_and_the_level_is_neither_won_nor_lost()
    {
        var game = new GameWorld().StartLevel(3, 3);
        game.Host.Frames(AutoplayDriver.SettleFrames);
        // The route is drawn but no tap follows, so 20 seconds must pass without any prisoner
        // setting out.
        game.DrawRoute(game.Catalog.Definition(2)!.Solution.Route);
        game.Host.Advance(20f);

        Assert.Equal("Game", game.Host.ActiveScene);
        Assert.False(GameManager.instance!.isGameEnd);
        // Routes start near z -5.7 and lead towards larger z, so anyone still below -5.5 has not
        // left.
        Assert.All(game.World.FindAllWithTag("Player"), p => Assert.True(p.Transform.Position.Z < -5.5f, $"{p.Name} left the cell"));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    [InlineData(10, 2)]
    public void Autoplay_wins_the_stored_solution_and_reports_it_in_one_line(int levelNumber, int difficulty)
    {
        var game = new GameWorld();
        var frames = 0;

        var result = LevelAutoplay.Play(game.World, game.Catalog, levelNumber, difficulty, () => frames++);

        Assert.True(result.Won);
        Assert.Equal("GameWin", result.EndScene);
        Assert.Equal(game.Catalog.Definition(levelNumber - 1)!.Solution.Coins, result.CoinsPicked);
        Assert.Matches($"^level {levelNumber} difficulty {difficulty} won [0-9]+\\.[0-9] s$", result.Line);
        // The callback counts frames, and the reported time must match them at 60 per second to
        // within one frame: 600 frames allow about 9.98 to 10.02.
        Assert.InRange(result.GameSeconds, (frames - 1) / 60f, (frames + 1) / 60f);
    }

    [Fact]
    public void Autoplay_reports_a_loss_when_the_route_leads_into_a_wall()
    {
        var game = new GameWorld();
        // One prisoner on level 1, released at once along a route that runs over the divider, as
        // in the wall case of LosingRoutes.
        var driver = new AutoplayDriver(1, [new(0, -5.7f), new(0, 3.0f)], [0f]);

        var result = LevelAutoplay.Play(game.World, 1, driver);

        Assert.False(result.Won);
        Assert.Equal("GameOver", result.EndScene);
        Assert.StartsWith("level 1 difficulty 1 lost ", result.Line);
        Assert.EndsWith(" s", result.Line);
    }

    [Fact]
    public void Linked_gates_hacked_while_dark_stay_dark_and_let_taps_off_the_rhythm_through()
    {
        // Level 29: two gates on one cable. Hacked while both are off, the hacked gate stays off for
        // the hack and the linked one is held off, so prisoners sent close together all get through.
        var level = GameWorld.ShippedLevels.Definition(28)!;
        // The test relies on this link in the level data. If the level is changed, it fails here
        // and not in the play below.
        Assert.Equal(["gate-high"], level.Lasers.Single(static l => l.Id == "gate-low").Links);
        var game = new GameWorld().StartLevel(29, 3);
        game.Host.Frames(AutoplayDriver.SettleFrames);
        var drawn = game.DrawRoute(level.Solution.Route);
        var lasers = game.World.FindComponents<Laser>();
        var low = lasers.Single(static l => l.GameObject.Name == "Laser gate-low");
        var high = lasers.Single(static l => l.GameObject.Name == "Laser gate-high");
        game.Host.RunUntil(() => !low.BeamsOn, 5f);

        // Starts the hack directly on the laser, without a tap on the screen, and only after the
        // wait above has found its beams off.
        low.lasershok(5);
        var tapPoint = level.Solution.Route[^1];
        for (var i = 0; i < 3; i++)
        {
            // Each tap is set 0.4 seconds after the time at which the loop reaches it, ignoring
            // the stored releases, so the prisoners do not follow the gates' rhythm.
            game.TapAt(game.World.Time.TotalTime + 0.4, tapPoint);
        }

        game.Host.RunUntil(() => game.Host.ActiveScene != "Game", 30f);
        Assert.Equal("GameWin", game.Host.ActiveScene);
        Assert.False(high.BeamsOn);
        Assert.True(game.World.Time.TotalTime - drawn < 12, "the hack should have saved waiting for the rhythm");
    }

    [Fact]
    public void Autoplay_told_to_stop_at_a_catch_ends_lost_on_the_spot_instead_of_on_the_game_over_screen()
    {
        FloorPoint[] intoTheWall = [new(0, -5.7f), new(0, 3.0f)];
        var waited = LevelAutoplay.Play(new GameWorld().World, 1, new AutoplayDriver(1, intoTheWall, [0f]));

        var stopped = LevelAutoplay.Play(new GameWorld().World, 1, new AutoplayDriver(1, intoTheWall, [0f]) { StopWhenCaught = true });

        Assert.False(stopped.Won);
        Assert.Equal("", stopped.EndScene);
        // Both runs are the same up to the catch. The first goes on to the game over screen two
        // seconds later, so the difference between their times is that delay.
        Assert.InRange(waited.GameSeconds - stopped.GameSeconds, 1.9f, 2.1f);
    }

    [Fact]
    public void Autoplay_of_a_level_without_a_file_is_a_loss_without_playing()
    {
        // A folder holding only the first level, so level 2 has no file whatever ships.
        var folder = Directory.CreateTempSubdirectory("chalkline-one-level-").FullName;
        try
        {
            File.Copy(Path.Combine(GameWorld.ShippedFolder, "level01.json"), Path.Combine(folder, "level01.json"));
            // The catalog gets a log of its own that keeps nothing, so the message looked for in
            // game.Log must come from the attempt to play.
            var game = new GameWorld(LevelCatalog.Load(folder, NullLog.Instance));

            var result = LevelAutoplay.Play(game.World, game.Catalog, 2, 1);

            Assert.False(result.Won);
            // A time of 0.0 shows that the loss was reported without the level being played.
            Assert.Equal("level 2 difficulty 1 lost 0.0 s", result.Line);
            Assert.True(game.Log.Contains("level 2 cannot be played"));
        }
        finally
        {
            // In a finally block, so the temporary folder goes away even when an assertion fails.
            Directory.Delete(folder, recursive: true);
        }
    }
}
