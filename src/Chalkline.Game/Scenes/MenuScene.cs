using Chalkline.Engine;
using Chalkline.Game.Economy;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Menus;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Scenes;

/// <summary>
/// "Menu": the coin bar, the menu's face, the level map with its difficulty panel and reset, the
/// end panel, the piggy bank dialog and the shop; Escape closes the topmost of them.
/// </summary>
public static class MenuScene
{
    public static void Build(World world, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(services);
        var texts = services.Texts;
        var levels = services.Levels;
        var links = services.Links;
        // Back from a level of one's own: the list of them opens again, and the shipped levels play on as before.
        var fromOwnLevel = OwnLevel.Leave();

        // The backdrop is the diorama's camera's: the live scene shows behind the menu.
        MenuDiorama.Build(world, Palette.MenuBackdrop);
        var canvas = UiKit.Screen(world, Palette.MenuBackdrop.WithAlpha(0f));
        var bar = CoinBar.Build(world, canvas);
        var face = MainMenu.Build(world, canvas, texts, levels, links.Rate, links.MoreGames);
        face.Menu.Catalog = services.Catalog;

        var map = LevelMapPanel.Build(world, canvas, texts, levels, face.Menu);
        var opener = face.LevelMenu.GameObject.AddComponent<MapController>();
        opener.Bind(map.Map, map.Back.GetComponent<Engine.UI.Button>(), map.Content);
        face.LevelMenu.AddListener(opener.ToMap);
        face.LevelMenu.AddListener(map.ScrollToNext);

        var ownPage = OwnLevelsPage.Build(world, canvas, texts, services.PlayerLevels, services.PlayerLevelsFolder);
        UiKit.IconButton(world, texts, map.Map.Transform, "MyLevels", "star", TextKeys.MapOwn,
            ScreenLayout.Width - ScreenLayout.TopBarMargin - 270, ScreenLayout.TopBarTop, 270, 150, Palette.ButtonCalm, () => ownPage.SetActive(true));
        ownPage.SetActive(fromOwnLevel);
        MapLandscape.Build(world, map, levels.Count);

        var panel = MenuParts.DifficultyPanel(world, canvas, texts, win: false);
        var end = MenuParts.EndPanel(world, canvas, texts, face.Menu);
        var piggy = PiggyBankDialog.Build(world, canvas, texts, bar.Money, bar.ThriftBox);
        var settings = SettingsPanel.Build(world, canvas, services);
        SettingsPanel.Bind(face.Settings, settings);
        bar.PiggyBank!.AddListener(() => piggy.GameObject.SetActive(true));

        // The shop over everything else, opened by the menu's "Shop".
        var shopCanvas = UiKit.Canvas(world, "ShopCanvas", 30);
        var shop = ShopPanel.Build(world, texts, shopCanvas.Transform, RewardedAdsBridge.In(world, services), catalog: services.Catalog,
            adCoinsPerDay: services.AdCoinsPerDay);
        face.Shop.AddListener(shop.ShopEnable);
        face.Shop.GameObject.SetActive(true);

        ScreenLandscape.Menu(world, canvas);

        world.CreateObject("Escape").AddComponent<EscapeCloser>()
            .Then(world.FindIncludingInactive(ShopPanel.WindowName), shop.ShopDisable)
            .Then(settings.Panel)
            .Then(map.ResetConfirm)
            .Then(panel)
            .Then(piggy.GameObject)
            .Then(end)
            .Then(ownPage)
            .Then(map.Map, map.Back.CloseMap);
        world.CreateObject("OnExit").AddComponent<OnExit>();

        var analytics = world.CreateObject("ManAnalit").AddComponent<ManAnalit>();
        analytics.Analytics = services.Analytics;
        analytics.Repeatable = services.Repeatable;
    }
}
