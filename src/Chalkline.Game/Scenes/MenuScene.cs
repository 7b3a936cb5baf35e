using Chalkline.Engine;
using Chalkline.Game.Economy;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Menus;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Scenes;

/// <summary>The menu: a backdrop, the start panel, the shop and its button, and the quit hook.</summary>
public static class MenuScene
{
    public static void Build(World world, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(services);
        var canvas = UiKit.Canvas(world, "Canvas");
        UiKit.Fill(world, canvas.Transform, "Backdrop", Palette.MenuBackdrop);
        StartPanel.Build(world, services.Texts, canvas.Transform, services.Levels);

        var shopCanvas = UiKit.Canvas(world, "ShopCanvas", 30);
        var shop = ShopPanel.Build(world, services.Texts, shopCanvas.Transform);
        UiKit.Button(world, services.Texts, canvas.Transform, "Shop", ShopTexts.Title, 290, 1400, ScreenLayout.Width - 580, 150, Palette.ButtonCalm, shop.ShopEnable, 64f);
        world.CreateObject("OnExit").AddComponent<OnExit>();
    }
}
