/*
 * Checks the animated scene behind the menu, in which a prisoner sneaks past a guard. Two tests
 * run it through a host and compare the prisoner's position and MoveSpeed after set stretches of
 * time, once alone and once inside the real Menu scene. The third needs no world: it asks GuardAt
 * and PrisonerProgress for chosen moments, since both take the time as an argument.
 */
using Chalkline.Engine.Rendering;
using Chalkline.Game.Menus;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.Menus;

public class MenuDioramaTests
{
    [Fact]
    public void The_prisoner_sneaks_along_the_line_waits_while_the_guard_turns_and_the_round_repeats()
    {
        var host = MenuFixture.Start(static w => MenuDiorama.Build(w, Palette.MenuBackdrop));
        var prisoner = host.World.FindActive("DioramaPrisoner")!;
        var animator = prisoner.GetComponent<Animator>()!;
        host.Frames(2);
        var start = prisoner.Transform.Position;

        host.Advance(2f);
        var walking = prisoner.Transform.Position;
        Assert.True(walking.X > start.X + 0.5f, $"from {start} to {walking}");
        Assert.True(animator.GetFloat("MoveSpeed") > 0.1f);

        host.Advance(3f);
        var waiting = prisoner.Transform.Position;
        host.Advance(0.5f);
        // The equality is exact: while he waits he may not drift at all.
        Assert.Equal(waiting, prisoner.Transform.Position);
        Assert.True(animator.GetFloat("MoveSpeed") < 0.1f);

        // 2, 3 and 0.5 seconds have passed since start was read, so advancing by the loop length
        // less 5.5 lands exactly one round later.
        host.Advance(MenuDiorama.LoopSeconds - 5.5f);
        Assert.True(Vector3Distance(start, prisoner.Transform.Position) < 0.3f, "a round ends where it began");
    }

    [Fact]
    public void The_menu_screen_plays_its_diorama_behind_the_buttons()
    {
        var game = new Chalkline.Tests.Game.GameWorld();
        game.Host.LoadScene("Menu");
        var prisoner = game.World.FindActive("DioramaPrisoner")!;
        game.Host.Frames(2);
        var start = prisoner.Transform.Position;
        game.Host.Advance(2f);

        Assert.True(prisoner.Transform.Position.X > start.X + 0.5f, $"from {start} to {prisoner.Transform.Position}");
        Assert.Equal("DioramaCamera", game.World.MainCamera!.GameObject.Name);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(6.5f)]
    [InlineData(9f)]
    [InlineData(11.9f)]
    public void The_prisoner_is_never_in_front_of_the_guard_while_he_moves(float t)
    {
        // Moving is safe only while the guard looks along his beat, away from the line in front.
        var (_, heading) = MenuDiorama.GuardAt(t);
        // He counts as moving when his progress differs between two moments 0.05 seconds apart.
        var moving = MenuDiorama.PrisonerProgress(t + 0.05f) != MenuDiorama.PrisonerProgress(t);
        if (moving)
        {
            // The heading must lie within 45 degrees of +90 or -90: 100 gives 10 and passes, 180
            // gives 90 and fails.
            Assert.True(MathF.Abs(MathF.Abs(heading) - 90f) < 45f, $"at {t} s the guard looks at {heading} while the prisoner moves");
        }
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);
}
