using System.Globalization;
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Motion;

namespace Chalkline.Game.LevelPlay;

/// <summary>
/// Turns the player's finger into the escape route: a drawing begins on a route start object
/// (tagged "Stay"), samples the point under the finger every half unit, and becomes a named
/// waypoint path when the finger lifts.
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
            DrawPathForRed();
            candraw = false;
            Paint?.SetActive(false);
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
