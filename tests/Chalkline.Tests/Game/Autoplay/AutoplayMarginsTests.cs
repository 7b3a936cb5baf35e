using Chalkline.Game.Autoplay;
using Chalkline.Game.Content;

namespace Chalkline.Tests.Game.Autoplay;

public class AutoplayMarginsTests
{
    // A straight corridor from the cell to the exit, its walls' inner faces 0.7 from the route:
    // a prisoner of radius 0.28 may walk up to about 0.42 to either side.
    private const string Corridor = """
        {
          "title": "Corridor",
          "floor": { "width": 10, "depth": 15 },
          "start": { "id": "cell", "name": "Cell", "center": [0, -6.2], "size": [3.4, 2.0] },
          "prisoners": { "speed": 2.5, "positions": [[-1, -6.5], [0, -6.5], [1, -6.5]] },
          "finishZones": [{ "id": "exit", "center": [0, 6.4], "size": [2.4, 1.4] }],
          "walls": [
            { "id": "left", "from": [-0.9, -4.6], "to": [-0.9, 5.2] },
            { "id": "right", "from": [0.9, -4.6], "to": [0.9, 5.2] }
          ],
          "hint": [[0, -5.7], [0, 6.4]],
          "solution": { "route": ROUTE, "releases": [0.5, 1.0, 1.5] }
        }
        """;

    public static TheoryData<float, float> Thresholds() => new()
    {
        // Stepping out by 0.1 stops at the first loss, then the half step between is tried once.
        { 0.33f, 0.3f },
        { 0.37f, 0.35f },
        { 0.04f, 0f },
        { 0.06f, 0.05f },
        { 9f, 1f },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void The_widest_margin_is_the_last_step_that_still_wins(float threshold, float expected)
    {
        var widest = AutoplayMargins.Widest(d => d <= threshold + 1e-4f, 0.05f, 1f);

        Assert.Equal(expected, widest, 3);
    }

    [Fact]
    public void A_win_again_beyond_the_first_loss_does_not_widen_the_margin()
    {
        // A later laser window: the hand that aims at the first one cannot count on it.
        var tried = new List<float>();

        var widest = AutoplayMargins.Widest(d => { tried.Add(d); return d < 0.25f || d > 0.55f; }, 0.05f, 1f);

        Assert.Equal(0.2f, widest, 3);
        Assert.DoesNotContain(tried, d => d > 0.35f);
    }

    [Fact]
    public void Shifted_taps_keep_their_spacing_but_none_comes_before_the_route()
    {
        Assert.Equal([0f, 0.5f, 1.5f], AutoplayMargins.ShiftTaps([0.2f, 1.0f, 2.0f], -0.5f));
        Assert.Equal([0.5f, 1.3f, 2.3f], AutoplayMargins.ShiftTaps([0.2f, 1.0f, 2.0f], 0.3f));
    }

    [Fact]
    public void An_offset_route_runs_parallel_to_every_segment_and_meets_itself_at_the_corners()
    {
        // Up, then right: "right of the line" is +x on the way up and -z on the way across.
        FloorPoint[] route = [new(0, 0), new(0, 2), new(0, 2), new(2, 2)];

        var right = AutoplayMargins.OffsetRoute(route, 0.3f);
        var left = AutoplayMargins.OffsetRoute(route, -0.3f);

        AssertPoints([new(0.3f, 0), new(0.3f, 1.7f), new(2, 1.7f)], right);
        AssertPoints([new(-0.3f, 0), new(-0.3f, 2.3f), new(2, 2.3f)], left);
    }

    [Fact]
    public void A_corridor_gives_no_hazard_to_time_and_a_route_margin_set_by_its_walls()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("level01.json"), Corridor.Replace("ROUTE", "[[0, -5.7], [0, 6.4]]", StringComparison.Ordinal));
        var catalog = LevelCatalog.Load(folder.Path, new Chalkline.Engine.Platform.MemoryLog());
        var level = catalog.Definition(0)!;

        var result = AutoplayMargins.Measure(() => new GameWorld(catalog).World, level, 1, 3);

        Assert.True(result.SolutionWins);
        Assert.Equal((AutoplayMargins.TapLimit, AutoplayMargins.TapLimit), (result.TapsEarlier, result.TapsLater));
        Assert.InRange(result.RouteLeft, 0.3f, 0.45f);
        Assert.InRange(result.RouteRight, 0.3f, 0.45f);
        Assert.Matches(@"^level 1 difficulty 3 taps -1\.00/\+1\.00 s route -0\.\d\d/\+0\.\d\d units$", result.Line);
    }

    [Fact]
    public void A_solution_that_loses_has_no_margins()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("level01.json"), Corridor.Replace("ROUTE", "[[0, -5.7], [0, -2.0], [1.2, 0], [0, 6.4]]", StringComparison.Ordinal));
        var catalog = LevelCatalog.Load(folder.Path, new Chalkline.Engine.Platform.MemoryLog());

        var result = AutoplayMargins.Measure(() => new GameWorld(catalog).World, catalog.Definition(0)!, 1, 1);

        Assert.False(result.SolutionWins);
        Assert.Equal("level 1 difficulty 1 lost: the stored solution does not win", result.Line);
    }

    /// <summary>Every shipped level, the first ten as much as the rest: a new player starts there.</summary>
    public static TheoryData<int, int> HandMadeLevels()
    {
        var data = new TheoryData<int, int>();
        for (var level = 1; level <= GameWorld.ShippedFileCount; level++)
        {
            data.Add(level, 1);
            data.Add(level, 3);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(HandMadeLevels))]
    public void A_solution_still_wins_with_taps_a_little_early_or_late_and_the_route_a_finger_off(int levelNumber, int difficulty)
    {
        // A finger's width and a blink at difficulty 1; a little less with three prisoners to send.
        var (taps, route) = difficulty == 1 ? (0.3f, 0.2f) : (0.2f, 0.15f);
        var level = GameWorld.ShippedLevels.Definition(levelNumber - 1)!;

        var result = AutoplayMargins.Measure(static () => new GameWorld().World, level, levelNumber, difficulty);

        Assert.True(result.SolutionWins, result.Line);
        Assert.True(result.Taps >= taps - 1e-3f, result.Line);
        Assert.True(result.Route >= route - 1e-3f, result.Line);
    }

    private static void AssertPoints(FloorPoint[] expected, FloorPoint[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].X, actual[i].X, 3);
            Assert.Equal(expected[i].Z, actual[i].Z, 3);
        }
    }
}
