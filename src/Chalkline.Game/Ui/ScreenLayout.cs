using System.Numerics;
using Chalkline.Engine.UI;

namespace Chalkline.Game.Ui;

/// <summary>
/// The bands of the portrait screen, top to bottom, in the 1080×1920 reference space: the top bar,
/// the tutorial's line under it, the band the level camera fills, and the booster bar. Every
/// builder and the camera fit read them from here, so moving one boundary moves all of them.
/// </summary>
public static class ScreenLayout
{
    public const float Width = UiSystem.ReferenceWidth;
    public const float Height = UiSystem.ReferenceHeight;

    // The top bar: the level label between the menu and retry buttons.
    public const float TopBarMargin = 24f;
    public const float TopBarTop = 28f;
    public const float TopBarHeight = 150f;
    public const float TopBarBottom = TopBarTop + TopBarHeight;
    public const float TopBarWidth = Width - (2 * TopBarMargin);

    /// <summary>Width of the top bar's Menu and Retry: room for their captions in either language.</summary>
    public const float TopBarButtonWidth = 180f;

    /// <summary>Top of the tutorial's line, just below the top bar.</summary>
    public const float TutorialTop = TopBarBottom + 8f;

    // The booster bar along the bottom edge.
    public const float BoosterBarTop = 1640f;
    public const float BoosterBarHeight = 250f;

    /// <summary>Top of the strip kept free for the booster bar.</summary>
    public const float BoosterAreaTop = BoosterBarTop - 10f;

    // The play band the level camera fits the floor into: below the labels, above the booster bar.
    public const float BandTop = TopBarBottom + 32f;
    public const float BandBottom = BoosterBarTop - 30f;
    public const float BandSide = 20f;

    // A landscape window: the top bar and the booster bar stand as columns at its sides, and the
    // floor fills the height between them. In reference units, from the window's own edges.
    public const float ColumnMargin = 24f;
    public const float ColumnTop = 28f;
    public const float LeftColumnWidth = 420f;
    public const float LeftColumnHeight = 530f;
    public const float BoosterColumnWidth = 250f;
    public const float BoosterGap = 12f;

    /// <summary>The column's height for the five boosters and the cart; a bar of other boosters sets its own.</summary>
    public const float BoosterColumnHeight = (5 * (170f + BoosterGap)) + 194f;

    /// <summary>True when a window of this size gets the landscape layouts.</summary>
    public static bool IsLandscape(Vector2 screen) => screen.X > screen.Y;

    /// <summary>The window in reference units: the reference space fitted and centred, and what lies beside it.</summary>
    public static UiRect Visible(Vector2 screen)
    {
        var scale = MathF.Min(screen.X / Width, screen.Y / Height);
        if (scale <= 0f)
        {
            return new UiRect(0, 0, Width, Height);
        }

        var offsetX = (screen.X - (Width * scale)) * 0.5f;
        var offsetY = (screen.Y - (Height * scale)) * 0.5f;
        return new UiRect(-offsetX / scale, -offsetY / scale, screen.X / scale, screen.Y / scale);
    }

    /// <summary>How much larger the columns (and the lines over the floor) are shown than built, so their captions and counts read at a readable size.</summary>
    public const float ColumnZoom = 1.4f;

    /// <summary>The left column (the level's label, menu, hint and retry) in a landscape window, as shown.</summary>
    public static UiRect LeftColumn(UiRect visible) => new(visible.X + ColumnMargin, visible.Y + ColumnTop, LeftColumnWidth * ColumnZoom, LeftColumnHeight * ColumnZoom);

    /// <summary>The right column (the boosters and the cart) in a landscape window, as shown.</summary>
    public static UiRect BoosterColumn(UiRect visible) =>
        new(visible.Right - ColumnMargin - (BoosterColumnWidth * ColumnZoom), visible.Y + ColumnTop, BoosterColumnWidth * ColumnZoom, BoosterColumnHeight * ColumnZoom);

    /// <summary>The middle of the floor's band between the two columns, in reference units.</summary>
    public static float BandMiddle(UiRect visible) => (LeftColumn(visible).Right + BoosterColumn(visible).X) / 2f;

    /// <summary>
    /// The band the level camera fits the floor into, in window pixels (top, bottom, left, right):
    /// under the top bar and over the booster bar in a portrait window, between the two columns
    /// over the whole height in a landscape one.
    /// </summary>
    public static (float Top, float Bottom, float Left, float Right) Band(Vector2 screen)
    {
        var scale = MathF.Min(screen.X / Width, screen.Y / Height);
        var offset = new Vector2((screen.X - (Width * scale)) * 0.5f, (screen.Y - (Height * scale)) * 0.5f);
        if (!IsLandscape(screen))
        {
            var left = offset.X + (BandSide * scale);
            return (offset.Y + (BandTop * scale), offset.Y + (BandBottom * scale), left, screen.X - left);
        }

        var visible = Visible(screen);
        float Px(float x) => offset.X + (x * scale);
        return (ColumnTop * scale, screen.Y - (ColumnTop * scale), Px(LeftColumn(visible).Right + BandSide), Px(BoosterColumn(visible).X - BandSide));
    }
}
