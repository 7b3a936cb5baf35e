using System.Globalization;
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Motion;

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

    public static PathCreator? instance;

    public GameObject? Paint;
    public readonly List<Vector3> points = new();
    public bool candraw;
    public bool Ready;
    public string getName = "";

    protected override void Awake()
    {
        if (!instance.Exists())
        {
            instance = this;
        }
        else if (instance != this)
        {
            Destroy(GameObject);
        }
    }

    protected override void Start()
    {
        candraw = false;
        Ready = false;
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
            if (World.Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out var hit) && hit.GameObject.CompareTag("Stay"))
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
        WaypointPath.Create(World, getName + "Path", points);
        Ready = true;
    }

    /// <summary>Puts one prisoner on the current route.</summary>
    public void Escape(GameObject prisoner)
    {
        var pathObject = World.FindActive(getName + "Path");
        if (pathObject is null)
        {
            return;
        }

        var path = World.Paths.Get(pathObject.Name);
        var follower = prisoner.GetComponent<WaypointFollower>();
        if (path is not null && follower is not null)
        {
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
}
