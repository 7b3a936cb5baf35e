using Chalkline.Engine;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Scenes;

/// <summary>The win screen: a backdrop and the win's panel.</summary>
public static class GameWinScene
{
    public static void Build(World world, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(services);
        var canvas = UiKit.Canvas(world, "Canvas");
        UiKit.Fill(world, canvas.Transform, "Backdrop", Palette.WinBackdrop);
        ResultPanels.BuildWin(world, services.Texts, canvas.Transform);
    }
}
