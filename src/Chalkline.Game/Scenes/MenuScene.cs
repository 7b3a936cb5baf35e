using Chalkline.Engine;
using Chalkline.Game.Menus;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Scenes;

/// <summary>The menu: a backdrop and the start panel.</summary>
public static class MenuScene
{
    public static void Build(World world, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(services);
        var canvas = UiKit.Canvas(world, "Canvas");
        UiKit.Fill(world, canvas.Transform, "Backdrop", Palette.MenuBackdrop);
        StartPanel.Build(world, services.Texts, canvas.Transform, services.Levels);
        var settings = SettingsPanel.Build(world, canvas.Transform, services);
        SettingsPanel.SettingsButton(world, canvas.Transform, settings, 190, 1380, ScreenLayout.Width - 380, 150, services.Texts);
    }
}
