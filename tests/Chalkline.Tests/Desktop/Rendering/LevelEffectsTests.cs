/*
 * Samples the timing curves of the level effects at their start, middle and end, then plays losing
 * routes to see which catcher is reported. The curves are static functions of elapsed seconds,
 * some with a flag for reduced motion, so they are called directly without a level. The last test
 * needs a running game: it starts a level, draws a route, waits for the game to end and only then
 * asks KindOf.
 */
using Chalkline.Desktop.Rendering;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Tests.Game;
using Chalkline.Tests.Game.Autoplay;

namespace Chalkline.Tests.Desktop.Rendering;

public class LevelEffectsTests
{
    [Fact]
    public void The_shake_is_quick_fades_and_is_still_once_over()
    {
        var early = LevelEffects.Shake(0.02).Length();
        var late = LevelEffects.Shake(LevelEffects.ShakeSeconds * 0.8).Length();

        Assert.True(early > late, $"shake {early} early, {late} late");
        Assert.Equal(0f, LevelEffects.Shake(LevelEffects.ShakeSeconds).Length());
        // A time before the shake begins counts as no shake, just like a time past its end.
        Assert.Equal(0f, LevelEffects.Shake(-0.1).Length());
    }

    /// <summary>
    /// Positive infinity must give full speed although 3.0 seconds gives a full stop, so it is not
    /// simply a very late moment.
    /// </summary>
    [Theory]
    [InlineData(-1.0, 1f, 1f)]
    [InlineData(0.0, 1f, 1f)]
    [InlineData(0.1, 0.3f, 0.99f)]
    [InlineData(0.4, 0.001f, 0.2f)]
    [InlineData(LevelEffects.SlowdownSeconds, 0f, 0f)]
    [InlineData(3.0, 0f, 0f)]
    [InlineData(double.PositiveInfinity, 1f, 1f)]
    public void After_a_catch_the_picture_slows_to_a_stop_within_half_a_second(double seconds, float least, float most)
    {
        Assert.InRange(LevelEffects.Slowdown(seconds), least, most);
    }

    [Theory]
    [InlineData(false, LevelEffects.SceneFadeSeconds)]
    [InlineData(true, LevelEffects.ReducedFadeSeconds)]
    public void A_scene_comes_in_from_dark_within_its_fade(bool reduced, float length)
    {
        // This curve runs from 1 (dark) down to 0, the opposite way to OutAlpha below.
        Assert.Equal(1f, LevelEffects.FadeAlpha(0, reduced));
        var half = LevelEffects.FadeAlpha(length / 2f, reduced);
        Assert.InRange(half, 0.01f, 0.99f);
        Assert.Equal(0f, LevelEffects.FadeAlpha(length, reduced));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_left_screen_goes_dark_steadily_within_its_fade_and_faster_without_motion(bool reduced)
    {
        var length = LevelEffects.OutSeconds(reduced);
        // Dividing 0 to 20 by 20 includes both ends of the fade, and the neighbouring pairs are
        // then compared for any step back.
        var samples = Enumerable.Range(0, 21).Select(i => LevelEffects.OutAlpha(length * i / 20f, reduced)).ToArray();

        Assert.Equal(0f, samples[0]);
        Assert.Equal(1f, samples[^1], 3);
        Assert.True(samples.Zip(samples.Skip(1)).All(static p => p.Second >= p.First), "the screen brightens as it goes");
        Assert.InRange(LevelEffects.OutAlpha(length / 2f, reduced), 0.3f, 0.9f);
        Assert.InRange(length, 0.03f, LevelEffects.SceneFadeSeconds);
        Assert.True(LevelEffects.OutSeconds(true) < LevelEffects.OutSeconds(false));
    }

    [Fact]
    public void The_mark_pops_past_its_size_and_settles_and_without_motion_is_simply_there()
    {
        Assert.True(LevelEffects.MarkScale(0f, false) < 0.05f);
        // At 60% of the pop the scale has to exceed 1, so a curve that merely grows to full size
        // fails.
        Assert.True(LevelEffects.MarkScale(LevelEffects.MarkPopSeconds * 0.6f, false) > 1f);
        Assert.Equal(1f, LevelEffects.MarkScale(LevelEffects.MarkPopSeconds, false), 3);
        Assert.Equal(1f, LevelEffects.MarkScale(0f, true));
    }

    [Theory]
    [MemberData(nameof(LevelSolutionTests.LosingRoutes), MemberType = typeof(LevelSolutionTests))]
    public void A_catch_shows_what_caught_the_prisoner(string what, int levelNumber, FloorPoint[] route, float release)
    {
        var game = new GameWorld();
        game.StartLevel(levelNumber, 1);
        // The level runs its settling frames before the route is drawn.
        game.Host.Frames(Chalkline.Game.Autoplay.AutoplayDriver.SettleFrames);
        var drawn = game.DrawRoute(route);
        // The release is added to what DrawRoute returned, and the tap falls on the route's last
        // point.
        game.TapAt(drawn + release, route[^1]);
        var manager = GameManager.instance!;
        // The limit of 30 turns a route that is never caught into a named failure instead of an
        // endless run.
        Assert.True(game.Host.RunUntil(() => manager.isGameEnd, 30f), $"a route {what} was not caught");

        // The wording of the route data selects the catcher; any text without its own arm is
        // expected to be a detector.
        var expected = what switch
        {
            "into a wall" => LevelEffects.Catcher.Wall,
            "into an active laser" => LevelEffects.Catcher.Laser,
            "into the guard's cone" => LevelEffects.Catcher.Guard,
            _ => LevelEffects.Catcher.Detector,
        };
        Assert.Equal(expected, LevelEffects.KindOf(manager));
    }
}
