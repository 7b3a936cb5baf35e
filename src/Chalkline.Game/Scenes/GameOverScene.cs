using Chalkline.Engine;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Scenes;

/// <summary>The game-over screen: a backdrop, the game-over's panel, and the step that forgets the drawn booster at quit.</summary>
public static class GameOverScene
{
    public static void Build(World world, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(services);
        var canvas = UiKit.Screen(world, Palette.LoseBackdrop);
        ResultPanels.BuildGameOver(world, services.Texts, canvas);
        world.CreateObject("OnExit").AddComponent<OnExit>();
        var menu = canvas.Find("Menu")?.GameObject.GetComponent<Engine.UI.Button>();
        ScreenLandscape.GameOver(world, canvas);
        world.CreateObject("Escape").AddComponent<Menus.EscapeCloser>().OtherwisePress(menu);
    }
}
