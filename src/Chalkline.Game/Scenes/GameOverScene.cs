using Chalkline.Engine;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Scenes;

/// <summary>The game-over screen: a backdrop and the game-over's panel.</summary>
public static class GameOverScene
{
    public static void Build(World world, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(services);
        var canvas = UiKit.Screen(world, Palette.LoseBackdrop);
        ResultPanels.BuildGameOver(world, services.Texts, canvas);
        var menu = canvas.Find("Menu")?.GameObject.GetComponent<Engine.UI.Button>();
        ScreenLandscape.GameOver(world, canvas);
        world.CreateObject("Escape").AddComponent<Menus.EscapeCloser>().OtherwisePress(menu);
    }
}
