using Chalkline.Engine;
using Chalkline.Game.Content;
using Chalkline.Game.Economy;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Menus;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Scenes;

/// <summary>
/// "Menu": the coin bar, the menu's face, the level map with its difficulty panel and reset, the
/// end panel and the piggy bank dialog; Escape closes the topmost of them.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";

    public static void Build(World world, LevelCatalog levels, MenuLinks links)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(links);
        var t = ScreenTexts.For(IsEnglish(world));
        var canvas = UiKit.Canvas(world, "Canvas");
        UiKit.Fill(world, canvas.Transform, "Backdrop", Palette.MenuBackdrop);
        var bar = CoinBar.Build(world, canvas.Transform);
        var face = MainMenu.Build(world, canvas.Transform, t, levels, links.Rate, links.MoreGames);

        var map = LevelMapPanel.Build(world, canvas.Transform, t, levels, face.Menu);
        var opener = face.LevelMenu.GameObject.AddComponent<MapController>();
        opener.Map = map.Map;
        opener.toMap = map.Back.GetComponent<Engine.UI.Button>();
        opener.Content = map.Content;
        face.LevelMenu.AddListener(opener.ToMap);
        face.LevelMenu.AddListener(map.ScrollToNext);

        var panel = MenuParts.DifficultyPanel(world, canvas.Transform, t, win: false);
        var end = MenuParts.EndPanel(world, canvas.Transform, t, face.Menu);
        var piggy = PiggyBankDialog.Build(world, canvas.Transform, t, bar.Money, bar.ThriftBox);
        bar.PiggyBank!.AddListener(() => piggy.GameObject.SetActive(true));

        world.CreateObject("Escape").AddComponent<EscapeCloser>()
            .Then(map.ResetConfirm)
            .Then(panel)
            .Then(piggy.GameObject)
            .Then(end)
            .Then(map.Map, map.Back.CloseMap);
        world.CreateObject("OnExit").AddComponent<OnExit>();
    }

    /// <summary>The screens speak English unless the stored language says Russian.</summary>
    public static bool IsEnglish(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return !world.Prefs.HasKey("Lng") || world.Prefs.GetInt("Lng") != 0;
    }
}
