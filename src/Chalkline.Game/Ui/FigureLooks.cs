using Chalkline.Engine.Rendering;

namespace Chalkline.Game.Ui;

/// <summary>How the game's people look: the prisoners in striped orange, the guards in blue with cap and badge.</summary>
public static class FigureLooks
{
    public static readonly FigureLook Prisoner = new()
    {
        Body = Palette.PrisonerSuit,
        Detail = Palette.PrisonerStripes,
        Skin = Palette.Skin,
        Hair = Palette.Hair,
        Stripes = true,
    };

    public static readonly FigureLook Guard = new()
    {
        Body = Palette.GuardUniform,
        Detail = Palette.GuardCap,
        Skin = Palette.Skin,
        Hair = Palette.Hair,
        DetailLegs = true,
        Headwear = FigureHeadwear.Cap,
        Belt = true,
        Badge = true,
    };
}
