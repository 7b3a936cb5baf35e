using Chalkline.Engine;
using Chalkline.Game.Economy;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Menus;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Scenes;

/// <summary>
/// "GameWin": the coin bar, the result with the counted coins, and the way on: the next level,
/// a replay through the difficulty panel, the menu, or the shop.
/// </summary>
public static class GameWinScene
{
    private const float Width = ScreenLayout.Width;

    public static void Build(World world, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(services);
        var texts = services.Texts;
        var levels = services.Levels;
        var links = services.Links;
        var canvas = UiKit.Screen(world, Palette.WinBackdrop);
        var bar = CoinBar.Build(world, canvas, piggyButton: false);
        RewardPanel.Build(world, canvas, texts, bar);

        // The replay button's grandparent is the canvas, which holds the difficulty panel.
        var buttons = UiKit.Area(world, canvas, "Buttons", 0, 0, Width, 1);
        var half = (Width - 420) / 2f;
        var replay = UiKit.Button(world, texts, buttons.Transform, "Replay", TextKeys.WinReplay, 190, 1460, half, 160, Palette.ButtonWarm, static () => { }, 54f);
        var menu = replay.GameObject.AddComponent<MenuController>();
        menu.RateURL = links.Rate;
        menu.MoreURL = links.MoreGames;
        menu.LevelLimit = levels.Count;
        replay.RemoveAllListeners();
        replay.AddListener(menu.RetryInGame);
        var next = UiKit.Button(world, texts, buttons.Transform, "Continue", TextKeys.WinContinue, 190, 1250, Width - 380, 180, Palette.ButtonGo, menu.StartGame, 72f);
        if (OwnLevel.Playing is not null)
        {
            // After a level of one's own: Continue goes back to the list of them, Replay plays it again
            // on the same difficulty; the map's difficulty panel and its progress are not involved.
            next.RemoveAllListeners();
            next.AddListener(menu.GoToMenu);
            replay.RemoveAllListeners();
            replay.AddListener(static () => Engine.SceneManager.LoadScene(SceneNames.Game));
        }

        var toMenu = UiKit.Button(world, texts, buttons.Transform, "Menu", TextKeys.WinMenu, 230 + half, 1460, half, 160, Palette.ButtonQuiet, menu.GoToMenu, 54f);
        var shop = UiKit.Button(world, texts, buttons.Transform, "Shop", TextKeys.WinShop, 190, 1660, half, 140, Palette.ButtonCalm, static () => { }, 52f);
        var twice = UiKit.Button(world, texts, buttons.Transform, "DoubleReward", TextKeys.WinDouble, 230 + half, 1660, half, 140, Palette.ButtonWarm,
            static () => { }, 52f);
        // The shop over everything else, as in the menu.
        var shopCanvas = UiKit.Canvas(world, "ShopCanvas", 30);
        shop.RemoveAllListeners();
        var shopPanel = ShopPanel.Build(world, texts, shopCanvas.Transform, RewardedAdsBridge.In(world, services), catalog: services.Catalog, adCoinsPerDay: services.AdCoinsPerDay);
        shop.AddListener(shopPanel.ShopEnable);
        AdPanels.BuildWin(world, texts, services, world.FindComponent<GameWin>(), twice);

        var panel = MenuParts.DifficultyPanel(world, canvas, texts, win: true);
        var end = MenuParts.EndPanel(world, canvas, texts, menu);
        ScreenLandscape.Reward(world, canvas, buttons.Transform);
        world.CreateObject("Escape").AddComponent<EscapeCloser>()
            .Then(world.FindIncludingInactive(ShopPanel.WindowName), shopPanel.ShopDisable)
            .Then(panel)
            .Then(end)
            .OtherwisePress(toMenu);
        world.CreateObject("OnExit").AddComponent<OnExit>();
    }
}
