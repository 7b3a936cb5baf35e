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

    private static readonly FigureFeature[] CharacterFeatures =
        [FigureFeature.Beanie, FigureFeature.Glasses, FigureFeature.Beard, FigureFeature.Ponytail, FigureFeature.Headband, FigureFeature.Cap];

    /// <summary>The six characters in "Skin" order: the prisoner's striped suit in each one's colours, and one feature each.</summary>
    public static readonly FigureLook[] Characters = Enumerable.Range(0, CharacterFeatures.Length).Select(static i => Prisoner with
    {
        Body = Palette.CharacterSuits[i],
        Detail = Palette.CharacterStripes[i],
        Skin = Palette.CharacterSkins[i],
        Hair = Palette.CharacterHairs[i],
        Feature = CharacterFeatures[i],
        FeatureColor = Palette.CharacterFeatures[i],
    }).ToArray();
}
