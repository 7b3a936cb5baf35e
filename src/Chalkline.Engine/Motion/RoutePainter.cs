using System.Numerics;
using Chalkline.Engine.Rendering;

namespace Chalkline.Engine.Motion;

/// <summary>
/// Leaves an ink trace where the pointer drags over the scene: while its object is shown and the
/// primary pointer is held, the point under the pointer (through the main camera) is added to the
/// stroke whenever it is at least <see cref="Spacing"/> from the last one. Each stroke is its own
/// root object "Ink", not a child of the painter, so the trace stays after the painter is hidden.
/// </summary>
public sealed class RoutePainter : Behaviour
{
    public const string InkObjectName = "Ink";
    public const string ChalkTexture = "chalk";

    /// <summary>Points the first stroke holds before it has to grow.</summary>
    public const int ReservedPoints = 256;

    private const string SpareObjectName = "Ink (spare)";

    private readonly List<LineRenderer> strokes = new(4);
    private LineRenderer? current;
    private LineRenderer? spare;
    private float spacing = 0.15f;
    private float width = 0.28f;

    /// <summary>Layers the pointer ray can paint on.</summary>
    public int LayerMask { get; set; } = Layers.DefaultRaycastMask;

    /// <summary>Height of the ink above the surface it is drawn on, so it does not flicker into it.</summary>
    public float InkLift { get; set; } = 0.03f;

    /// <summary>Least distance between two points of a stroke.</summary>
    public float Spacing
    {
        get => spacing;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the spacing must be zero or positive");
            }

            spacing = value;
        }
    }

    public float Width
    {
        get => width;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the width must be positive");
            }

            width = value;
        }
    }

    /// <summary>Chalk white.</summary>
    public Color InkColor { get; set; } = new(0.96f, 0.96f, 0.92f, 1f);

    /// <summary>Every stroke drawn so far, oldest first.</summary>
    public IReadOnlyList<LineRenderer> Strokes => strokes;

    /// <summary>A stroke is being drawn: the pointer is held and has put at least one point down.</summary>
    public bool IsDrawing => current is not null;

    /// <summary>Removes every stroke drawn so far.</summary>
    public void ClearStrokes()
    {
        foreach (var stroke in strokes)
        {
            World.Destroy(stroke.GameObject);
        }

        strokes.Clear();
        current = null;
    }

    protected override void Start() => PrepareStroke();

    /// <summary>
    /// Makes the next stroke ready, hidden, so that putting the pen down makes no garbage. A painter
    /// that starts hidden is started only when first shown, so whoever builds the scene calls this.
    /// </summary>
    public void PrepareStroke()
    {
        if (spare.Exists() && !spare.GameObject.IsDestroyed)
        {
            return;
        }

        spare = MakeStroke(SpareObjectName);
        spare.Reserve(ReservedPoints);
        spare.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var input = World.Input;
        if (!input.PointerHeld)
        {
            current = null;
            return;
        }

        var camera = World.MainCamera;
        if (camera is null ||
            !World.Physics.Raycast(camera.ScreenPointToRay(input.PointerPosition), out var hit, float.PositiveInfinity, LayerMask))
        {
            return;
        }

        var point = hit.Point + new Vector3(0f, InkLift, 0f);
        if (!current.Exists())
        {
            current = BeginStroke();
        }
        else if (Vector3.Distance(current.Points[^1], point) < spacing)
        {
            return;
        }

        current.AddPosition(point);
    }

    // A hidden painter ends its stroke; shown again with the pointer down, it starts a new one.
    protected override void OnDisable() => current = null;

    private LineRenderer BeginStroke()
    {
        LineRenderer line;
        if (spare.Exists() && !spare.GameObject.IsDestroyed)
        {
            line = spare;
            spare = null;
            line.GameObject.Name = InkObjectName;
            line.Width = width;
            line.Material.Color = InkColor;
            line.GameObject.SetActive(true);
        }
        else
        {
            line = MakeStroke(InkObjectName);
        }

        strokes.Add(line);
        return line;
    }

    private LineRenderer MakeStroke(string name)
    {
        var ink = World.CreateObject(name);
        var line = ink.AddComponent<LineRenderer>();
        line.Width = width;
        line.Material = new Material(Shader.Unlit, InkColor, InkObjectName) { Texture = ChalkTexture };
        return line;
    }
}
