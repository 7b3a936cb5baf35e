using System.Numerics;

namespace Chalkline.Engine.Rendering;

/// <summary>A shader known by name. The renderer decides how each one is drawn.</summary>
public sealed class Shader
{
    public const string LitName = "Chalkline/Lit";
    public const string UnlitName = "Chalkline/Unlit";

    /// <summary>Honours the alpha of "_Color": drawn blended, after the opaque objects, back to front.</summary>
    public const string TransparentDiffuseName = "Transparent/Diffuse";

    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal)
    {
        [LitName] = new Shader(LitName, false),
        [UnlitName] = new Shader(UnlitName, false),
        [TransparentDiffuseName] = new Shader(TransparentDiffuseName, true),
    };

    private Shader(string name, bool transparent)
    {
        Name = name;
        IsTransparent = transparent;
    }

    public string Name { get; }
    public bool IsTransparent { get; }

    public static Shader Lit => Known[LitName];
    public static Shader Unlit => Known[UnlitName];
    public static Shader TransparentDiffuse => Known[TransparentDiffuseName];

    /// <summary>The shader of that name, or null when there is none.</summary>
    public static Shader? Find(string name) => Known.TryGetValue(name, out var s) ? s : null;
}

/// <summary>Surface settings: a shader, the colour property "_Color", and main-texture offset and tiling.</summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTexture = "_MainTex";

    public Material(Shader shader, Color color, string name = "")
    {
        Shader = shader;
        Color = color;
        Name = name;
    }

    public string Name { get; set; }
    public Shader Shader { get; set; }

    /// <summary>The value of "_Color".</summary>
    public Color Color { get; set; }

    /// <summary>Procedural texture the renderer paints on the surface ("stripes", "dashes", "" for none).</summary>
    public string Texture { get; set; } = "";

    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Lit materials reflect the light; unlit ones keep their colour.</summary>
    public bool HasProperty(string property) => property == ColorProperty || property == MainTexture;

    public void SetColor(string property, Color value)
    {
        if (property == ColorProperty)
        {
            Color = value;
        }
    }

    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == MainTexture)
        {
            MainTextureOffset = offset;
        }
    }

    public void SetTextureScale(string property, Vector2 scale)
    {
        if (property == MainTexture)
        {
            MainTextureScale = scale;
        }
    }

    public Material Clone() => new(Shader, Color, Name)
    {
        Texture = Texture,
        MainTextureOffset = MainTextureOffset,
        MainTextureScale = MainTextureScale,
    };
}
