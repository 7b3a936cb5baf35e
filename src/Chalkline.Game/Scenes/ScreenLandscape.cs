using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Scenes;

/// <summary>
/// The menu, reward and game-over screens, the shop and the settings in a landscape window: their
/// panels shown larger (<see cref="LandscapePlacer.ReadableZoom"/>) so their text reads at the size
/// it has in a portrait window, a screen of two parts set side by side to use the width, the coin
/// bar at the window's top corners. Each part keeps what its builder made; only where it sits and
/// how large it is shown change, again in the next frame whenever the window changes shape.
/// </summary>
public static class ScreenLandscape
{
    // Where the menu's face divides: the title and the level's card above, the buttons below.
    private const float MenuSplit = 1020f;

    // The game-over's texts above, its buttons below.
    private const float GameOverSplit = 900f;

    /// <summary>The menu: the coin bar at the corners, the title and level card beside the buttons.</summary>
    public static LandscapePlacer Menu(World world, Transform canvas)
    {
        var layout = Start(world, "MenuLandscape", canvas);
        layout.AddSideBySide(canvas, MenuSplit, CoinBarNames);
        OwnLevels(world, layout);
        return layout;
    }

    // The page of the player's own levels: its back button in the corner, its list and the folder's line under the title, as large as the map's buttons.
    private static void OwnLevels(World world, LandscapePlacer layout)
    {
        if (world.FindIncludingInactive(Menus.OwnLevelsPage.PageName) is not { } page)
        {
            return;
        }

        const float zoom = ScreenLayout.ColumnZoom;
        const float gap = 24f;
        var (backPart, back) = Built(page.Transform.Find("MyLevelsBack"));
        var (titlePart, title) = Built(page.Transform.Find("MyLevelsTitle"));
        var (viewPart, view) = Built(page.Transform.Find("MyLevelsScroll"));
        var (folderPart, folder) = Built(page.Transform.Find("MyLevelsFolder"));
        float ViewHeight(UiRect visible) =>
            MathF.Min(view.Height, (visible.Bottom - LandscapePlacer.Margin - (folder.Height * zoom) - gap - view.Y) / zoom);
        float Left(float width) => (ScreenLayout.Width - (width * zoom)) / 2f;

        layout.AddZoomed(backPart, visible => (back with { X = visible.X + ScreenLayout.TopBarMargin }, zoom));
        layout.AddZoomed(titlePart, _ => (title with { X = Left(title.Width) }, zoom));
        layout.AddZoomed(viewPart, visible => (view with { X = Left(view.Width), Height = ViewHeight(visible) }, zoom));
        layout.AddZoomed(folderPart, visible =>
            (folder with { X = Left(folder.Width), Y = view.Y + (ViewHeight(visible) * zoom) + gap }, zoom));
    }

    // A part of the page and where its builder put it.
    private static (Transform? Part, UiRect Rect) Built(Transform? element) => (element, element?.GameObject.GetComponent<RectTransform>()?.Rect ?? default);

    /// <summary>The reward screen: the stars, the figures and the coins earned beside the buttons.</summary>
    public static LandscapePlacer Reward(World world, Transform canvas, Transform buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        var layout = Start(world, "RewardLandscape", canvas);
        layout.AddSideBySide(canvas, float.MaxValue, [.. CoinBarNames, buttons.GameObject.Name]);
        layout.AddSideBySide(buttons, float.MinValue);
        return layout;
    }

    /// <summary>The game-over screen: the level and what happened beside the buttons.</summary>
    public static LandscapePlacer GameOver(World world, Transform canvas)
    {
        var layout = Start(world, "GameOverLandscape", canvas);
        layout.AddSideBySide(canvas, GameOverSplit);
        return layout;
    }

    private const float ShopListTop = 320f;

    private static readonly string[] CoinBarNames = ["MoneyBar", "PiggyBank"];

    // The coin bar's two halves and the scene's large cards, which every one of these screens may hold.
    private static LandscapePlacer Start(World world, string name, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(canvas);
        var layout = LandscapePlacer.Create(world, name);
        layout.AddTopCorner(canvas.Find(CoinBarNames[0]), right: false);
        layout.AddTopCorner(canvas.Find(CoinBarNames[1]), right: true);
        Cards(world, layout);
        return layout;
    }

    /// <summary>The shop's and the settings' cards, wherever the scene holds them.</summary>
    public static void Cards(World world, LandscapePlacer layout)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(layout);
        // The shop's pages begin under its tabs.
        layout.AddTallCard(world.FindIncludingInactive("ShopCard")?.Transform, listTop: ShopListTop);
        layout.AddTallCard(world.FindIncludingInactive("SettingsCard")?.Transform);

        // Every other modal shade holds a dialog: its card and what stands beside it, larger as one.
        foreach (var shade in world.FindComponents<Image>(includeInactive: true))
        {
            if (shade.BlocksPointer && shade.RectTransform is { FillsWindow: true } && !HoldsPage(shade.Transform))
            {
                layout.AddDialog(shade.Transform);
            }
        }
    }

    // A shade over a whole page or a tall card (the shop, the settings, the map) is laid out by its own rule.
    private static bool HoldsPage(Transform shade) =>
        shade.Children.Any(static c => c.GameObject.GetComponent<RectTransform>() is { } rt && rt.Rect.Height > DialogHeight);

    // The tallest dialog card: the end panel with its links.
    private const float DialogHeight = 1300f;
}
