using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Menus;

/// <summary>
/// The menu's own face: the title, the next level's card, "Play", "Levels", and the
/// shop and settings buttons (built hidden until their panels bind them).
/// </summary>
public static class MainMenu
{
    private const float Width = ScreenLayout.Width;

    public sealed record Handle(MenuController Menu, Button Play, Button LevelMenu, Button Shop, Button Settings);

    public static Handle Build(World world, Transform canvas, Texts texts, LevelCatalog levels, string rateUrl, string moreUrl)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(levels);
        UiKit.Label(world, texts, canvas, "Title", TextKeys.MenuTitle, 60, 290, Width - 120, 200, 130f, Palette.TextLight);
        UiKit.Label(world, texts, canvas, "Subtitle", TextKeys.MenuSubtitle, 60, 490, Width - 120, 90, 56f, Palette.TextMuted);

        var menu = world.CreateObject("MenuController", canvas).AddComponent<MenuController>();
        menu.RateURL = rateUrl ?? "";
        menu.MoreURL = moreUrl ?? "";
        menu.LevelLimit = levels.Count;

        const float cardWidth = Width - 380;
        var card = UiKit.Panel(world, canvas, "LevelCard", 190, 700, cardWidth, 280, Palette.Panel, 56f);
        card.Outline = Palette.Outline;
        var next = LevelMapPanel.PlayedNext(world, levels.Count);
        if (next < 0)
        {
            // Past the last slot there is no level to number: the card holds only the line that says so.
            UiKit.Label(world, texts, card.Transform, "LevelTitle", TextKeys.MenuNoMoreLevels, 20, 0, cardWidth - 40, 280, 60f, Palette.TextMuted);
        }
        else
        {
            // Caption and number are one label, so the pair is centred however long the language's caption is.
            menu.LevelText = UiKit.Label(world, texts, card.Transform, "LevelText", TextKeys.MenuLevel, 0, 30, cardWidth, 130, 84f, Palette.TextLight);

            // The level's title is the level file's own; the tables carry the titles in both languages, keyed by the file's own.
            var title = levels.Definition(next)?.Title ?? "";
            if (texts.Contains(LevelTitles.Key(title)))
            {
                UiKit.Label(world, texts, card.Transform, "LevelTitle", LevelTitles.Key(title), 0, 170, cardWidth, 80, 46f, Palette.TextMuted);
            }
            else
            {
                UiKit.Value(world, card.Transform, "LevelTitle", title, 0, 170, cardWidth, 80, 46f, Palette.TextMuted);
            }
        }

        var play = UiKit.Button(world, texts, canvas, "PlayGame", TextKeys.MenuPlay, 190, 1060, Width - 380, 190, Palette.ButtonGo, menu.StartGame, 76f);
        var levelMenu = UiKit.Button(world, texts, canvas, "LevelMenu", TextKeys.MenuLevels, 190, 1290, Width - 380, 150, Palette.ButtonCalm, static () => { }, 60f);
        var shop = UiKit.Button(world, texts, canvas, "Shop", TextKeys.MenuShop, 190, 1480, (Width - 420) / 2f, 140, Palette.ButtonWarm, static () => { }, 56f);
        var settings = UiKit.Button(world, texts, canvas, "Settings", TextKeys.MenuSettings, 230 + ((Width - 420) / 2f), 1480, (Width - 420) / 2f, 140,
            Palette.ButtonQuiet, static () => { }, 56f);
        // Bound by whoever builds their panels; the map binds the level menu.
        shop.RemoveAllListeners();
        settings.RemoveAllListeners();
        levelMenu.RemoveAllListeners();
        shop.GameObject.SetActive(false);
        settings.GameObject.SetActive(false);
        return new Handle(menu, play, levelMenu, shop, settings);
    }
}
