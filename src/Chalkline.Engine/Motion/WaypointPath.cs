using System.Globalization;
using System.Numerics;

namespace Chalkline.Engine.Motion;

/// <summary>
/// An ordered list of waypoint objects. Adding the component registers it by its object's name
/// (see <see cref="PathRegistry"/>). Given fewer than two waypoints the path keeps none: a single
/// point is no route to walk.
/// </summary>
public sealed class WaypointPath : Behaviour
{
    public const int MinimumWaypoints = 2;

    private readonly List<Transform> waypoints = new();

    public IReadOnlyList<Transform> Waypoints => waypoints;
    public int Count => waypoints.Count;

    /// <summary>The name the path is registered under; its object bears it too.</summary>
    public string RegisteredName { get; private set; } = "";

    internal override void OnAttached() => RegisteredName = World.Paths.Register(this);

    internal override void OnDetached() => World.Paths.Unregister(this);

    /// <summary>
    /// Makes a path object named <paramref name="name"/> with one child waypoint per point
    /// ("Waypoint 0", "Waypoint 1", ...), in world coordinates.
    /// </summary>
    public static WaypointPath Create(World world, string name, IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(points);
        var pathObject = world.CreateObject(name);
        var path = pathObject.AddComponent<WaypointPath>();
        var transforms = new Transform[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var waypoint = world.CreateObject("Waypoint " + i.ToString(CultureInfo.InvariantCulture));
            waypoint.Transform.Position = points[i];
            transforms[i] = waypoint.Transform;
        }

        path.SetWaypoints(transforms);
        return path;
    }

    /// <summary>
    /// Takes the waypoint objects in order and makes them children of the path object, keeping
    /// their world positions. Fewer than two leaves the path empty.
    /// </summary>
    public void SetWaypoints(IReadOnlyList<Transform> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        waypoints.Clear();
        if (points.Count < MinimumWaypoints)
        {
            return;
        }

        for (var i = 0; i < points.Count; i++)
        {
            Take(points[i]);
        }
    }

    /// <summary>The same for a span of waypoints: no enumerator, so a reserved route allocates nothing.</summary>
    public void SetWaypoints(ReadOnlySpan<Transform> points)
    {
        waypoints.Clear();
        if (points.Length < MinimumWaypoints)
        {
            return;
        }

        foreach (var p in points)
        {
            Take(p);
        }
    }

    /// <summary>Makes room for this many waypoints ahead of time.</summary>
    public void ReserveWaypoints(int count) => waypoints.EnsureCapacity(count);

    private void Take(Transform p)
    {
        ArgumentNullException.ThrowIfNull(p, "points");
        p.SetParent(Transform, true);
        waypoints.Add(p);
    }

    /// <summary>World position of a waypoint now: waypoints move with the path object.</summary>
    public Vector3 PositionOf(int index) => waypoints[index].Position;

    /// <summary>Length of the polyline through the waypoints, first to last.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < waypoints.Count; i++)
            {
                total += Vector3.Distance(waypoints[i - 1].Position, waypoints[i].Position);
            }

            return total;
        }
    }
}
