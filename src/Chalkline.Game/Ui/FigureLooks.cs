using Chalkline.Engine;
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

    /// <summary>A character: the prisoner's striped suit in their own colours, and one feature that sets them apart.</summary>
    public static FigureLook Character(CharacterColours colours, FigureFeature feature)
    {
        ArgumentNullException.ThrowIfNull(colours);
        return Prisoner with
        {
            Body = colours.Suit,
            Detail = colours.Stripes,
            Skin = colours.Skin,
            Hair = colours.Hair,
            Feature = feature,
            FeatureColor = colours.Feature,
        };
    }
}

/// <summary>A character's colours: suit, stripes, skin, hair and the colour of their feature.</summary>
public sealed record CharacterColours(Color Suit, Color Stripes, Color Skin, Color Hair, Color Feature);
