using System.Numerics;

namespace Chalkline.Engine.Motion;

/// <summary>
/// An ordered list of waypoint objects. Adding the component registers it by its object's name.
/// Given fewer than two waypoints the path keeps none.
/// </summary>
public sealed class WaypointPath : Behaviour
{
    private readonly List<Transform> waypoints = new();

    public IReadOnlyList<Transform> Waypoints => waypoints;
    public int Count => waypoints.Count;
    public string RegisteredName { get; private set; } = "";

    internal override void OnAttached() => RegisteredName = World.Paths.Register(this);

    internal override void OnDetached() => World.Paths.Unregister(this);

    /// <summary>Takes the waypoint objects in order and makes them children of the path object.</summary>
    public void SetWaypoints(IReadOnlyList<Transform> points)
    {
        waypoints.Clear();
        if (points.Count < 2)
        {
            return;
        }

        foreach (var p in points)
        {
            p.SetParent(Transform, true);
            waypoints.Add(p);
        }
    }

    public Vector3 PositionOf(int index) => waypoints[index].Position;
}
