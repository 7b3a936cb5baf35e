/*
 * Turns a character's look from the catalog into two separate things: a 3D figure for levels and a
 * flat portrait made of panels. Models calls Model for each character, and each prefab's callback
 * dresses its root through Figure, then attaches the character's component through AddCharacter
 * and hands it the catalog. Portrait shares none of that path and reads only the look, so a new
 * feature or colour has to be handled there separately.
 */
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Economy;

/// <summary>The characters' level models and shop portraits, from their looks in the catalog.</summary>
public static class CharacterLooks
{
    public const float ModelHeight = 1.7f;

    /// <summary>The level model of each character of the catalog, in "Skin" order; each carries its character's component.</summary>
    public static Prefab[] Models(GameCatalog catalog, float height = ModelHeight)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        return [.. catalog.Characters.Select(c => Model(catalog, c, height))];
    }

    /// <summary>
    /// The character's identity is carried by the component, not by the prefab's name, which is the
    /// same for every character.
    /// </summary>
    public static Prefab Model(GameCatalog catalog, Character character, float height = ModelHeight)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(character);
        return new Prefab(ConnectSkin.ModelName, root =>
        {
            Figure(root, character.Look, height);
            // AddCharacter returns the component as a Skin whichever kind it added, so this one
            // assignment gives the catalog to named and common components alike.
            AddCharacter(root, character).Catalog = catalog;
        });
    }

    /// <summary>Makes <paramref name="obj"/> a walking figure of a look.</summary>
    public static void Figure(GameObject obj, FigureLook look, float height)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(look);
        var figure = obj.AddComponent<SkinnedMeshRenderer>();
        figure.Look = look;
        figure.Height = height;
        // The order is body, detail, skin. Hair and feature colours get no material here; only the
        // portrait uses them.
        figure.Materials = [Lit(look.Body), Lit(look.Detail), Lit(look.Skin)];
        var animator = obj.AddComponent<Animator>();
        animator.DeclareFloat("MoveSpeed");

        // Declared with the figure, so the cheer at the exit adds nothing to it mid-level.
        animator.DeclareBool("Cheer");
        obj.AddComponent<SimpleCharacterController>();
    }

    private static Material Lit(Color color) => new(Shader.Lit, color);

    // The shipped characters each have a component named after them; any other gets the common one.
    private static readonly Dictionary<Character, Func<GameObject, Skin>> OwnComponents = new()
    {
        [GameCatalog.Tobin] = static root => root.AddComponent<Tobin>(),
        [GameCatalog.Krystal] = static root => root.AddComponent<Krystal>(),
        [GameCatalog.Jack] = static root => root.AddComponent<Jack>(),
        [GameCatalog.Lucy] = static root => root.AddComponent<Lucy>(),
        [GameCatalog.Chan] = static root => root.AddComponent<Chan>(),
        [GameCatalog.Johny] = static root => root.AddComponent<Johny>(),
    };

    private static Skin AddCharacter(GameObject root, Character character)
    {
        if (OwnComponents.TryGetValue(character, out var add))
        {
            return add(root);
        }

        // The common component serves many characters, so it must be told which one it stands for.
        var model = root.AddComponent<CharacterModel>();
        model.Character = character;
        return model;
    }

    /// <summary>A portrait built from rounded panels: backdrop, striped suit, head, hair, eyes and the feature.</summary>
    public static GameObject Portrait(World world, Transform parent, FigureLook look, float x, float y, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(look);
        var frame = UiKit.Panel(world, parent, "Portrait", x, y, width, height, look.Body.WithAlpha(0.28f), 40f);
        var t = frame.Transform;
        // Positions and sizes below are in units of a portrait 260 wide. At width 130, s is 0.5
        // and the head's 120 by 130 becomes 60 by 65. The backdrop's own corner radius of 40 is
        // not scaled.
        var s = width / 260f;
        void P(string name, float px, float py, float w, float h, Color c, float r) =>
            UiKit.Panel(world, t, name, px * s, py * s, w * s, h * s, c, r * s);

        // Added before the suit and head because it overlaps both: it spans 176 to 224 across,
        // while the head reaches 190, and ends at 226 down, below the suit's top at 214.
        if (look.Feature == FigureFeature.Ponytail)
        {
            P("Ponytail", 176, 96, 48, 130, look.Hair, 24);
        }

        // Dividing by s turns the real height into layout units, so the suit ends at the frame's
        // bottom edge: 260 by 360 gives a suit 146 high. The second stripe ends at 310, so height
        // / s must be at least that to contain it.
        P("Suit", 40, 214, 180, (height / s) - 214, look.Body, 56);
        P("Stripe1", 40, 254, 180, 16, look.Detail, 0);
        P("Stripe2", 40, 294, 180, 16, look.Detail, 0);
        P("Head", 70, 70, 120, 130, look.Skin, 58);
        P("Hair", 66, 58, 128, 48, look.Hair, 24);
        P("EyeLeft", 98, 124, 16, 16, Palette.TextDark, 8);
        P("EyeRight", 146, 124, 16, 16, Palette.TextDark, 8);
        // These features go over the finished face. Ponytail has no case because it was added
        // earlier.
        switch (look.Feature)
        {
            case FigureFeature.Beanie:
                P("Beanie", 62, 40, 136, 60, look.FeatureColor, 30);
                P("BeanieFold", 60, 84, 140, 18, look.FeatureColor.WithAlpha(0.85f), 8);
                break;
            case FigureFeature.Glasses:
                // Each lens is centred on its eye (106 and 154 across, 132 down) and translucent,
                // so the eye shows through.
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
