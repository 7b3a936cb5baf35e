using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Scenes;

/// <summary>
/// The level screen in a landscape window: the top bar becomes a column at the left (menu and
/// retry, the level's label, the hint), the booster bar a column at the right, and the camera
/// fits the floor into the whole height between them (<see cref="ScreenLayout.Band"/>). A window
/// that changes shape (its edge dragged, F11) is laid out again in the next frame; nothing else
/// about the level changes.
/// </summary>
public static class LevelLandscape
{
    /// <summary>The level's bars, by the names their builders gave them.</summary>
    public static LandscapePlacer Build(World world, GameCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(catalog);
        var layout = LandscapePlacer.Create(world, "LevelLandscape");
        var top = world.FindIncludingInactive("TopBar")?.Transform;
        const float zoom = ScreenLayout.ColumnZoom;
        layout.AddZoomed(top, visible => (ScreenLayout.LeftColumn(visible) with { Width = ScreenLayout.LeftColumnWidth, Height = ScreenLayout.LeftColumnHeight }, zoom));
        // As wide as in portrait: their captions are laid out for that width.
        layout.Add(top?.Find("Menu"), _ => new UiRect(20, 20, ScreenLayout.TopBarButtonWidth, 130));
        layout.Add(top?.Find("Retry"), _ => new UiRect(ScreenLayout.LeftColumnWidth - 20 - ScreenLayout.TopBarButtonWidth, 20, ScreenLayout.TopBarButtonWidth, 130));
        layout.Add(top?.Find("LevelText"), _ => new UiRect(0, 170, ScreenLayout.LeftColumnWidth, 180));
        layout.Add(top?.Find("Hint"), _ => new UiRect((ScreenLayout.LeftColumnWidth - AdPanels.HintSize) / 2f, 380, AdPanels.HintSize, AdPanels.HintSize));

        // The slots keep their own size (more boosters, smaller slots), one under another, the cart last.
        var bar = world.FindIncludingInactive("BoosterBar")?.Transform;
        var y = 24f;
        foreach (var booster in catalog.Bar)
        {
            var slot = bar?.Find(booster.Name + "Slot");
            var size = slot?.GameObject.GetComponent<RectTransform>()?.SizeDelta.X ?? 170f;
            var slotTop = y;
            layout.Add(slot, _ => new UiRect((ScreenLayout.BoosterColumnWidth - size) / 2f, slotTop, size, size));
            y += size + ScreenLayout.BoosterGap;
        }

        var cartTop = y + 10f;
        var height = cartTop + 136f + 24f;
        layout.AddZoomed(bar, visible => (ScreenLayout.BoosterColumn(visible) with { Width = ScreenLayout.BoosterColumnWidth, Height = height }, zoom));

        // The lines and cards over the floor (the first level's line, the hint's question and limit) at
        // its top, the targeting hint at its foot, as large as the columns.
        foreach (var (name, atTop) in new[] { ("TutorialPanel", true), ("HintAsk", true), ("HintLimit", true), ("TargetHint", false) })
        {
            if (world.FindIncludingInactive(name)?.GetComponent<RectTransform>() is { } line)
            {
                var size = line.Rect;
                layout.AddZoomed(line.Transform, visible =>
                {
                    var y = atTop ? visible.Y + ScreenLayout.ColumnTop : visible.Bottom - ScreenLayout.ColumnTop - (size.Height * zoom);
                    return (new UiRect(ScreenLayout.BandMiddle(visible) - (size.Width * zoom / 2f), y, size.Width, size.Height), zoom);
                });
            }
        }

        layout.Add(bar?.Find("Shop"), _ => new UiRect((ScreenLayout.BoosterColumnWidth - 112f) / 2f, cartTop, 112, 136));
        return layout;
    }
}
