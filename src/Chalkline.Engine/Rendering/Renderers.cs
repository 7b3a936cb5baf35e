using System.Numerics;

namespace Chalkline.Engine.Rendering;

public enum MeshShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,

    /// <summary>A vertical slice of a cylinder (a vision cone from above), see <see cref="MeshRenderer.WedgeHalfAngle"/>.</summary>
    Wedge,
}

/// <summary>Draws a primitive mesh, sized by the object's scale and <see cref="Size"/>, in one material.</summary>
public class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Box;

    /// <summary>Size of the primitive in the object's space (box edges; sphere, cylinder, capsule: diameter x, height y).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Offset { get; set; }
    public float WedgeHalfAngle { get; set; } = 30f;
    public Material Material { get; set; } = new(Shader.Lit, Color.White);
    public bool Enabled { get; set; } = true;
    public bool CastsShadow { get; set; }

    /// <summary>
    /// Never moves and keeps its material (a floor, a wall, a prop): the host may merge it with the
    /// other still meshes of its material into one draw. One that changes after all is drawn alone again.
    /// </summary>
    public bool Static { get; set; }

    public bool IsVisible => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;
}

/// <summary>What a figure wears on its head.</summary>
public enum FigureHeadwear
{
    /// <summary>A cap of hair in the hair colour.</summary>
    Hair,

    /// <summary>A peaked cap in the detail colour.</summary>
    Cap,
}

/// <summary>One small thing that sets a figure apart, in the look's feature colour.</summary>
public enum FigureFeature
{
    None,

    /// <summary>A knitted cap over the hair, with a folded rim.</summary>
    Beanie,

    /// <summary>Two dark lenses over the eyes.</summary>
    Glasses,

    /// <summary>A full beard around the chin.</summary>
    Beard,

    /// <summary>A tail of hair down the back of the head.</summary>
    Ponytail,

    /// <summary>A band round the forehead.</summary>
    Headband,

    /// <summary>A peaked cap turned forward.</summary>
    Cap,
}

/// <summary>
/// How a figure looks, as data the renderer builds it from: the colours of its body, its detail
/// (stripes, trousers, cap) and its skin where its materials do not give them, its hair, what it
/// wears on its head, and the small features it may have.
/// </summary>
public sealed record FigureLook
{
    public Color Body { get; init; } = Color.FromHex(0x8A8F96);
    public Color Detail { get; init; } = Color.FromHex(0x5A6068);
    public Color Skin { get; init; } = Color.FromHex(0xF1C7A0);
    public Color Hair { get; init; } = Color.FromHex(0x6B4A32);

    /// <summary>The body in bands of the body and the detail colour.</summary>
    public bool Stripes { get; init; }

    /// <summary>Trousers in the detail colour rather than the body's.</summary>
    public bool DetailLegs { get; init; }

    public FigureHeadwear Headwear { get; init; } = FigureHeadwear.Hair;

    /// <summary>A dark belt at the waist.</summary>
    public bool Belt { get; init; }

    /// <summary>A gold badge on the chest.</summary>
    public bool Badge { get; init; }

    public FigureFeature Feature { get; init; }

    public Color FeatureColor { get; init; } = Color.FromHex(0x2B2F3A);

    /// <summary>A plain person in grey with brown hair.</summary>
    public static FigureLook Plain { get; } = new();
}

/// <summary>
/// A character figure made of primitives (body, head, limbs), animated by the renderer from the
/// figure's <see cref="Animator"/>. Each figure holds its own copies of its materials.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    private Material[] materials = [new Material(Shader.Lit, Color.White, "body")];

    public FigureLook Look { get; set; } = FigureLook.Plain;
    public float Height { get; set; } = 1f;
    public bool Enabled { get; set; } = true;

    /// <summary>Drawn with fewer, coarser parts (no eyes, hands, shoes, belt, badge or feature; limbs without rounded ends): a figure in the background.</summary>
    public bool Simple { get; set; }

    /// <summary>Body, then detail (clothes stripes, cap), then skin; the figure's own copies.</summary>
    public Material[] Materials
    {
        get => materials;
        set => materials = value.Select(static m => m.Clone()).ToArray();
    }

    public Material Material
    {
        get => materials[0];
        set => materials[0] = value.Clone();
    }

    public bool IsVisible => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;
}

/// <summary>A flat ribbon through points, with a material whose texture offset and tiling scroll along it.</summary>
public sealed class LineRenderer : Component
{
    private readonly List<Vector3> points = new();

    public float Width { get; set; } = 0.2f;
    public Material Material { get; set; } = new(Shader.Unlit, Color.White);
    public bool Enabled { get; set; } = true;
    public IReadOnlyList<Vector3> Points => points;
    public int PositionCount => points.Count;

    /// <summary>Increases whenever the points change, so a renderer can keep its buffers.</summary>
    public int Version { get; private set; }

    public void SetPositions(IReadOnlyList<Vector3> values)
    {
        points.Clear();
        points.AddRange(values);
        Version++;
    }

    /// <summary>Makes room for this many points ahead of time.</summary>
    public void Reserve(int count) => points.EnsureCapacity(count);

    public void AddPosition(Vector3 value)
    {
        points.Add(value);
        Version++;
    }

    public void Clear()
    {
        points.Clear();
        Version++;
    }

    public bool IsVisible => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;
}

/// <summary>A one-shot burst of particles (sparks of an explosion, a pickup flash).</summary>
public sealed class ParticleBurst : Component
{
    public int Count { get; set; } = 24;
    public float Speed { get; set; } = 3f;
    public float Lifetime { get; set; } = 0.8f;
    public float Size { get; set; } = 0.15f;
    public Color StartColor { get; set; } = new(1f, 0.8f, 0.2f, 1f);
    public Color EndColor { get; set; } = new(1f, 0.2f, 0.1f, 0f);
    public int Seed { get; set; } = 7;

    /// <summary>Game time of the burst; the renderer draws the particles from it.</summary>
    public double StartTime { get; private set; } = double.NaN;

    internal override void OnAttached() => StartTime = World.Time.TotalTime;

    public float Age => (float)(World.Time.TotalTime - StartTime);
    public bool IsVisible => !IsDestroyed && GameObject.ActiveInHierarchy && Age <= Lifetime;
}

/// <summary>The light of the scene: one direction and an ambient share.</summary>
public sealed class DirectionalLight : Component
{
    public Vector3 Direction { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Color Color { get; set; } = Color.White;
    public float Ambient { get; set; } = 0.45f;
}
