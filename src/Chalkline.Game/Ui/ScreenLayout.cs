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
    public const float TopBarButtonWidth = 190f;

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
}
