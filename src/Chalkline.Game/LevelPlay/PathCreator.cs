using System.Globalization;
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Audio;
using Chalkline.Engine.Motion;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Game.LevelPlay;

/// <summary>
/// Turns the player's finger into the escape route: a drawing begins on a route start object
/// (tagged "Stay"), samples the point under the finger every half unit, and becomes a named
/// waypoint path when the finger lifts. There is one route per level: a drawing too short to
/// walk makes none, and once the route exists touches only release prisoners.
/// </summary>
public sealed class PathCreator : Behaviour
{
    public const float MinimumSpacing = 0.5f;

    /// <summary>
    /// Waypoints made with the level for the first route from each start: a route of up to this many
    /// points is finished without making any garbage (a longer one, or a redrawn one, makes its own).
    /// </summary>
    public const int ReservedWaypoints = 96;

    [ThreadStatic]
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public static PathCreator? instance;
#pragma warning restore IDE1006

    public GameObject? Paint;
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public readonly List<Vector3> points = new(ReservedWaypoints);
    public bool candraw;
#pragma warning restore IDE1006

    // The chalk scratches while the finger draws, and a moment after it stops moving.
    private const float ScratchHold = 0.12f;
    private double lastScratch;

    /// <summary>The chalk's scratch, set in the scene.</summary>
    public AudioSource? Scratch;
    public bool Ready;
#pragma warning disable IDE1006 // the design's names (docs/kept-names.md)
    public string getName = "";
#pragma warning restore IDE1006

    private readonly Dictionary<string, ReservedRoute> reserved = new(StringComparer.Ordinal);
    private string pathName = "";

    protected override void Awake() => ClaimSingleInstance(ref instance);

    protected override void Start()
    {
        candraw = false;
        Ready = false;
        Paint?.GetComponent<RoutePainter>()?.PrepareStroke();
        foreach (var start in GameObject.FindGameObjectsWithTag(GameTags.RouteStart))
        {
            if (!reserved.ContainsKey(start.Name))
            {
                reserved[start.Name] = ReserveRoute(start.Name);
            }
        }
    }

    // The path object stays hidden, its waypoints already under it, until a route is drawn.
    private ReservedRoute ReserveRoute(string startName)
    {
        var pathObject = World.CreateObject(startName + "Path");
        var path = pathObject.AddComponent<WaypointPath>();
        path.ReserveWaypoints(ReservedWaypoints);
        var waypoints = new Transform[ReservedWaypoints];
        for (var i = 0; i < waypoints.Length; i++)
        {
            waypoints[i] = World.CreateObject("Waypoint " + i.ToString(CultureInfo.InvariantCulture), pathObject.Transform).Transform;
        }

        pathObject.SetActive(false);
        return new ReservedRoute(path, waypoints);
    }

    protected override void Update()
    {
        // A claimed touch (a Hack or Stun target's) neither draws nor releases.
        if (Input.IsPointerClaimed)
        {
            return;
        }

        // The prisoners follow the first route only, so once it exists nothing more is drawn.
        if (Ready)
        {
            return;
        }

        var camera = World.MainCamera;
        if (camera is null)
        {
            return;
        }

        if (Input.GetMouseButtonDown(0))
        {
            points.Clear();
            if (World.Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out var hit) && hit.GameObject.CompareTag(GameTags.RouteStart))
            {
                getName = hit.GameObject.Name;
                Paint?.SetActive(true);
                candraw = true;
            }
        }

        if (!candraw)
        {
            return;
        }

        if (Input.GetMouseButton(0))
        {
            if (World.Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out var hit) &&
                DistanceToLastPoint(hit.Point) > MinimumSpacing)
            {
                points.Add(hit.Point);
                lastScratch = Time.unscaledTime;
                Sfx.Keep(Scratch, true);
            }
            else if (Time.unscaledTime - lastScratch > ScratchHold)
            {
                Sfx.Keep(Scratch, false);
            }
        }
        else if (Input.GetMouseButtonUp(0))
        {
            if (World.Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out var lift))
            {
                EndAt(lift.Point);
            }

            if (points.Count >= 2)
            {
                DrawPathForRed();
            }
            else
            {
                // A tap on the cell is no route: its speck of chalk goes and the next drawing counts.
                Paint?.GetComponent<RoutePainter>()?.ClearStrokes();
            }

            candraw = false;
            Paint?.SetActive(false);
            Sfx.Keep(Scratch, false);
        }
    }

    /// <summary>
    /// The route ends where the finger lifted, even when that is closer than the spacing to the last
    /// sample (which it then replaces); a lift that close to the only sample is still a tap.
    /// </summary>
    public void EndAt(Vector3 lift)
    {
        if (points.Count == 0 || DistanceToLastPoint(lift) > MinimumSpacing)
        {
            points.Add(lift);
        }
        else if (points.Count >= 2)
        {
            points[^1] = lift;
        }
    }

    public float DistanceToLastPoint(Vector3 point) =>
        points.Count == 0 ? float.PositiveInfinity : Vector3.Distance(points[^1], point);

    public void DrawPathForRed()
    {
        if (reserved.TryGetValue(getName, out var slot) && !slot.Used)
        {
            // A route longer than the reserve grows it once; the path object stays the only one of its name.
            slot.GrowTo(World, points.Count);
            slot.Used = true;
            for (var i = 0; i < points.Count; i++)
            {
                slot.Waypoints[i].Position = points[i];
            }

            slot.Path.SetWaypoints(slot.Waypoints.AsSpan(0, points.Count));
            slot.Path.GameObject.SetActive(true);
            pathName = slot.Path.GameObject.Name;
            Ready = true;
            return;
        }

        pathName = WaypointPath.Create(World, getName + "Path", points).GameObject.Name;
        Ready = true;
    }

    /// <summary>Puts one prisoner on the current route.</summary>
    public void Escape(GameObject prisoner)
    {
        var pathObject = World.FindActive(pathName);
        if (pathObject is null)
        {
            return;
        }

        var path = World.Paths.Get(pathObject.Name);
        var follower = prisoner.GetComponent<WaypointFollower>();
        if (path is not null && follower is not null)
        {
            Sfx.Play("release");
            follower.SetPath(path);
        }
    }

    /// <summary>For scene wiring: an event that reports the prisoners outside (false) loses the level.</summary>
    public void CarStopped(bool inside)
    {
        if (!inside)
        {
            GameManager.instance?.GameOver();
        }
    }

    private sealed class ReservedRoute
    {
        public ReservedRoute(WaypointPath path, Transform[] waypoints)
        {
            Path = path;
            Waypoints = waypoints;
        }

        public WaypointPath Path { get; }
        public Transform[] Waypoints { get; private set; }
        public bool Used { get; set; }

        public void GrowTo(World world, int count)
        {
            if (count <= Waypoints.Length)
            {
                return;
            }

            var grown = new Transform[count];
            Waypoints.CopyTo(grown, 0);
            for (var i = Waypoints.Length; i < count; i++)
            {
                grown[i] = world.CreateObject("Waypoint " + i.ToString(CultureInfo.InvariantCulture), Path.Transform).Transform;
            }

            Waypoints = grown;
        }
    }
}
