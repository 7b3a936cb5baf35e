using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Chalkline.Game.Content;

namespace Chalkline.Game.LevelPlay;

/// <summary>Keeps its object turned towards the route start object.</summary>
public sealed class LookAtOther : Behaviour
{
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public Transform? target;
#pragma warning restore IDE1006

    protected override void Start() => target = GameObject.FindWithTag(GameTags.RouteStart)?.Transform;

    protected override void Update()
    {
        if (target is not null && target.GameObject.Exists())
        {
            Transform.LookAt(target.Position, Vector3.UnitY);
        }
    }
}

/// <summary>Spins a coin about its own vertical axis, 30 degrees per second of game time.</summary>
public sealed class CoinRotate : Behaviour
{
    public const float DegreesPerSecond = 30f;

    protected override void FixedUpdate() => Transform.Rotate(new Vector3(0, Time.deltaTime * DegreesPerSecond, 0));
}

/// <summary>Gives its object's mesh one material picked at random from a list, once.</summary>
public sealed class ChangeMaterial : Behaviour
{
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public List<Material> materials = new();
#pragma warning restore IDE1006

    /// <summary>The materials one of which the object wears, drawn when it is created.</summary>
    public void Bind(IEnumerable<Material> choices) => materials = [.. choices];

    protected override void Start()
    {
        if (materials.Count == 0)
        {
            return;
        }

        var i = World.Services.Random.Range(0, materials.Count);
        var mesh = GetComponent<MeshRenderer>();
        if (mesh is not null)
        {
            mesh.Material = materials[i].Clone();
        }
    }
}

/// <summary>Scrolls the texture of its line display along the line.</summary>
public sealed class LineMaker : Behaviour
{
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public Vector2 newPosition = new(1, 0);
    public LineRenderer? line;
#pragma warning restore IDE1006

    /// <summary>The painted line's run on the floor (x, z), whose length the dashes' tiling follows.</summary>
    public void Bind(Vector2 run) => newPosition = run;

    protected override void Awake() => line = GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (line is null)
        {
            return;
        }

        line.Material.SetTextureOffset(Material.MainTexture, new Vector2(Time.timeSinceLevelLoad * 4f, 0));
        line.Material.SetTextureScale(Material.MainTexture, new Vector2(newPosition.Length(), 1));
    }
}

/// <summary>
/// Drives the walk animation of a figure moved by other code, from the change of its distance to
/// the world origin since the previous frame.
/// </summary>
public sealed class SimpleCharacterController : Behaviour
{
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public float posFirst;
    public float posLast;
#pragma warning restore IDE1006

    protected override void Update()
    {
        var p = Transform.Position;
        posLast = new Vector2(p.X, p.Z).Length();
        var animator = GetComponentInChildren<Animator>();
        animator?.SetFloat("MoveSpeed", MathF.Abs(posLast - posFirst) * 100f);
        posFirst = posLast;
    }
}
