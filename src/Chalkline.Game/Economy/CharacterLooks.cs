/*
 * Builds a character's visible forms from one FigureLook: a walking figure for levels and a flat
 * portrait made of UI panels. Models calls Model for each look, and the prefab callback there runs
 * Figure for mesh, colours and controls, then AddCharacter for the character's own component.
 * Portrait takes its colours from the same look but shares no geometry with the figure. Looks and
 * Skin.Names are both indexed through Skin.Index, so their orders must match or a character gets
 * another's colours.
 */
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Economy;

/// <summary>The six characters' looks, their level models and their shop portraits.</summary>
public static class CharacterLooks
{
    public const float ModelHeight = 1.7f;

    /// <summary>In "Skin" order: each character's own colours and one feature that sets them apart.</summary>
    public static readonly FigureLook[] Looks = FigureLooks.Characters;

    /// <summary>The level model of each character, in "Skin" order; each carries its character's component.</summary>
    public static Prefab[] Models(float height = ModelHeight) =>
        Enumerable.Range(0, Looks.Length).Select(i => Model(i, height)).ToArray();

    public static Prefab Model(int skin, float height = ModelHeight)
    {
        var name = Skin.Names[Skin.Index(skin)];
        return new Prefab(ConnectSkin.ModelName, root =>
        {
            Figure(root, skin, height);
            AddCharacter(root, name);
        });
    }

    /// <summary>Makes <paramref name="obj"/> a walking figure in a character's colours.</summary>
    public static void Figure(GameObject obj, int skin, float height) => Figure(obj, Looks[Skin.Index(skin)], height);

    /// <summary>Makes <paramref name="obj"/> a walking figure of a look.</summary>
    public static void Figure(GameObject obj, FigureLook look, float height)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(look);
        var figure = obj.AddComponent<SkinnedMeshRenderer>();
        figure.Look = look;
        figure.Height = height;
        // Only body, detail and skin colours become materials, in that order; hair and feature
        // colours reach the renderer through Look alone.
        figure.Materials = [Lit(look.Body), Lit(look.Detail), Lit(look.Skin)];
        obj.AddComponent<Animator>().DeclareFloat("MoveSpeed");
        obj.AddComponent<SimpleCharacterController>();
    }

    private static Material Lit(Color color) => new(Shader.Lit, color);

    private static void AddCharacter(GameObject root, string name)
    {
        // The cases must match the spellings in Skin.Names. A name without a case falls to Tobin,
        // so a newly added character would wear its own colours but carry Tobin's component.
        switch (name)
        {
            case "Krystal": root.AddComponent<Krystal>(); break;
            case "Jack": root.AddComponent<Jack>(); break;
            case "Lucy": root.AddComponent<Lucy>(); break;
            case "Chan": root.AddComponent<Chan>(); break;
            case "Johny": root.AddComponent<Johny>(); break;
            default: root.AddComponent<Tobin>(); break;
        }
    }

    /// <summary>A portrait built from rounded panels: backdrop, striped suit, head, hair, eyes and the feature.</summary>
    public static GameObject Portrait(World world, Transform parent, int skin, float x, float y, float width, float height)
    {
        var look = Looks[Skin.Index(skin)];
        var frame = UiKit.Panel(world, parent, "Portrait", x, y, width, height, look.Body.WithAlpha(0.28f), 40f);
        var t = frame.Transform;
        // Panel positions below are in units of a portrait 260 wide. At width 130, s is 0.5, so
        // the 120 by 130 head at (70, 70) becomes 60 by 65 at (35, 35).
        var s = width / 260f;
        void P(string name, float px, float py, float w, float h, Color c, float r) =>
            UiKit.Panel(world, t, name, px * s, py * s, w * s, h * s, c, r * s);

        // Added before suit, head and hair, which overlap it, so that it sits behind them.
        if (look.Feature == FigureFeature.Ponytail)
        {
            P("Ponytail", 176, 96, 48, 130, look.Hair, 24);
        }

        // Dividing height by s cancels the scaling in P, so the suit ends at the frame's bottom
        // edge: with s 0.5 and height 200 it starts at 107 and is 93 tall. Height must exceed 214
        // * s.
        P("Suit", 40, 214, 180, (height / s) - 214, look.Body, 56);
        P("Stripe1", 40, 254, 180, 16, look.Detail, 0);
        P("Stripe2", 40, 294, 180, 16, look.Detail, 0);
        P("Head", 70, 70, 120, 130, look.Skin, 58);
        P("Hair", 66, 58, 128, 48, look.Hair, 24);
        P("EyeLeft", 98, 124, 16, 16, Palette.TextDark, 8);
        P("EyeRight", 146, 124, 16, 16, Palette.TextDark, 8);
        // Ponytail needs no case, being already placed. The other features come last, to lie over
        // hair and face.
        switch (look.Feature)
        {
            case FigureFeature.Beanie:
                P("Beanie", 62, 40, 136, 60, look.FeatureColor, 30);
                P("BeanieFold", 60, 84, 140, 18, look.FeatureColor.WithAlpha(0.85f), 8);
                break;
            case FigureFeature.Glasses:
                // Partly transparent, so the eyes placed earlier show through; each lens extends
                // 12 units beyond its eye on every side.
                P("LensLeft", 86, 112, 40, 40, look.FeatureColor.WithAlpha(0.55f), 14);
                P("LensRight", 134, 112, 40, 40, look.FeatureColor.WithAlpha(0.55f), 14);
                P("Bridge", 124, 126, 12, 6, look.FeatureColor, 2);
                break;
            case FigureFeature.Beard:
                P("Beard", 72, 150, 116, 60, look.FeatureColor, 30);
                break;
            case FigureFeature.Headband:
                P("Headband", 64, 92, 132, 20, look.FeatureColor, 8);
                P("Knot", 186, 96, 34, 14, look.FeatureColor, 6);
                break;
            case FigureFeature.Cap:
                P("Cap", 62, 44, 136, 56, look.FeatureColor, 26);
                P("Brim", 110, 86, 110, 20, look.FeatureColor, 10);
                break;
        }

        return frame.GameObject;
    }
}
