using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Chalkline.Game.Content;

namespace Chalkline.Game.Services;

/// <summary>
/// A level's hint on the floor: its route as a dashed chalk line whose dashes run towards the exit,
/// apart from the player's ink. It moves on real time, so it runs under a paused world too.
/// </summary>
public sealed class HintRoute : Behaviour
{
    public const float DashLength = 0.45f;
    public const float Period = 0.8f;
    public const float Speed = 0.9f;
    public const float Height = 0.03f;

    private readonly List<LineRenderer> dashes = [];
    private readonly List<Vector3> points = [];
    private readonly List<float> along = [];
    private readonly Vector3[] pair = new Vector3[2];
    private float phase;

    /// <summary>The route's points on the floor, from the start to the exit.</summary>
    public IReadOnlyList<Vector3> Points => points;

    public float Length => along.Count == 0 ? 0f : along[^1];

    /// <summary>Builds the hint object, hidden until the hint control shows it.</summary>
    public static HintRoute Build(World world, IReadOnlyList<FloorPoint> route, Color color, float width = 0.16f)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(route);
        var obj = world.CreateObject("HintRoute");
        var hint = obj.AddComponent<HintRoute>();
        var length = 0f;
        for (var i = 0; i < route.Count; i++)
        {
            if (i > 0)
            {
                length += FloorPoint.Distance(route[i - 1], route[i]);
            }

            hint.points.Add(route[i].At(Height));
            hint.along.Add(length);
        }

        var count = (int)MathF.Ceiling(length / Period) + 1;
        var material = new Material(Shader.Unlit, color);
        for (var i = 0; i < count; i++)
        {
            var dash = world.CreateObject("Dash", obj.Transform).AddComponent<LineRenderer>();
            dash.Width = width;
            dash.Material = material;
            dash.Reserve(2);
            hint.dashes.Add(dash);
        }

        hint.Place();
        obj.SetActive(false);
        return hint;
    }

    protected override void Update()
    {
        phase = (phase + (Time.unscaledDeltaTime * Speed)) % Period;
        Place();
    }

    private void Place()
    {
        var length = Length;
        for (var i = 0; i < dashes.Count; i++)
        {
            var from = phase + ((i - 1) * Period);
            var to = from + DashLength;
            var dash = dashes[i];
            if (to <= 0f || from >= length)
            {
                dash.Enabled = false;
                continue;
            }

            dash.Enabled = true;
            pair[0] = PointAt(MathF.Max(0f, from));
            pair[1] = PointAt(MathF.Min(length, to));
            dash.SetPositions(pair);
        }
    }

    /// <summary>The point at a distance along the route.</summary>
    public Vector3 PointAt(float distance)
    {
        if (points.Count == 0)
        {
            return Vector3.Zero;
        }

        for (var i = 1; i < points.Count; i++)
        {
            if (distance <= along[i])
            {
                var span = along[i] - along[i - 1];
                var t = span <= 0f ? 0f : (distance - along[i - 1]) / span;
                return Vector3.Lerp(points[i - 1], points[i], t);
            }
        }

        return points[^1];
    }
}
