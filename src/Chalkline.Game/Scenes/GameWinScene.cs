using Chalkline.Engine;
using Chalkline.Game.Content;
using Chalkline.Game.Economy;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Menus;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Scenes;

/// <summary>
/// "GameWin": the coin bar, the result with the counted coins, and the way on: the next level,
/// a replay through the difficulty panel, or the menu.
/// </summary>
public static class GameWinScene
{
    public const string Name = "GameWin";

    private const float Width = ScreenLayout.Width;

    public static void Build(World world, LevelCatalog levels, MenuLinks links)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(links);
        var t = ScreenTexts.For(MenuScene.IsEnglish(world));
        var canvas = UiKit.Canvas(world, "Canvas");
        UiKit.Fill(world, canvas.Transform, "Backdrop", Palette.WinBackdrop);
        var bar = CoinBar.Build(world, canvas.Transform, piggyButton: false);
        RewardPanel.Build(world, canvas.Transform, t, bar);

        // The replay button's grandparent is the canvas, which holds the difficulty panel.
        var buttons = UiKit.Area(world, canvas.Transform, "Buttons", 0, 0, Width, 1);
        var half = (Width - 420) / 2f;
        var replay = UiKit.Button(world, buttons.Transform, "Replay", t("win.replay"), 190, 1460, half, 160, Palette.ButtonWarm, static () => { }, 60f);
        var menu = replay.GameObject.AddComponent<MenuController>();
        menu.RateURL = links.Rate;
        menu.MoreURL = links.MoreGames;
        menu.LevelLimit = levels.Count;
        replay.RemoveAllListeners();
        replay.AddListener(menu.RetryInGame);
        UiKit.Button(world, buttons.Transform, "Continue", t("win.continue"), 190, 1250, Width - 380, 180, Palette.ButtonGo, menu.StartGame, 72f);
        UiKit.Button(world, buttons.Transform, "Menu", t("win.menu"), 230 + half, 1460, half, 160, Palette.ButtonQuiet, menu.GoToMenu, 60f);
        var shop = UiKit.Button(world, buttons.Transform, "Shop", t("win.shop"), 190, 1660, half, 140, Palette.ButtonCalm, static () => { }, 56f);
        var twice = UiKit.Button(world, buttons.Transform, "DoubleReward", t("win.double"), 230 + half, 1660, half, 140, Palette.ButtonWarm,
            static () => { }, 52f);
        foreach (var unbound in new[] { shop, twice })
        {
            // Bound and shown by the shop and the advertisements once they are there.
            unbound.RemoveAllListeners();
            unbound.GameObject.SetActive(false);
        }

        var panel = MenuParts.DifficultyPanel(world, canvas.Transform, t, win: true);
        var end = MenuParts.EndPanel(world, canvas.Transform, t, menu);
        world.CreateObject("Escape").AddComponent<EscapeCloser>().Then(panel).Then(end);
        world.CreateObject("OnExit").AddComponent<OnExit>();
    }
}
