using Chalkline.Engine;
using Chalkline.Engine.Motion;
using Chalkline.Game.Ui;

namespace Chalkline.Game.LevelPlay;

/// <summary>
/// A route that ends outside every exit leaves the prisoners standing where it ends, neither caught
/// nor arrived. Once every released prisoner stands at the end of the route and has had the time a
/// finish zone needs without being counted, this shows a short line and makes Retry pulse. Nothing
/// else changes: the level goes on as it was.
/// </summary>
public sealed class DeadEndHint : Behaviour
{
    /// <summary>Time past the finish zones' own count before the prisoners are taken as stranded.</summary>
    public const float Grace = 0.25f;

    // Set in the scene.
    public GameObject? Line;
    public GameObject? Retry;
    public GameObject? Tutorial;

    private PrisonerControl? group;
    private float strandedFor;

    public bool Shown { get; private set; }

    protected override void Start() => Line?.SetActive(false);

    protected override void Update()
    {
        var manager = GameManager.instance;
        if (Shown || !manager.Exists() || manager.isGameEnd)
        {
            return;
        }

        if (!group.Exists())
        {
            group = World.FindActive("PrisonerControl")?.GetComponent<PrisonerControl>();
        }

        var wait = StrandedWait(group);
        strandedFor = wait is null ? 0f : strandedFor + Time.deltaTime;
        if (wait is { } needed && strandedFor > needed + Grace)
        {
            Show();
        }
    }

    /// <summary>
    /// When every released prisoner stands at the end of the route uncounted, the longest time
    /// one of them would need in a finish zone; otherwise null.
    /// </summary>
    public static float? StrandedWait(PrisonerControl? group)
    {
        var route = PathCreator.instance;
        if (!group.Exists() || !route.Exists() || !route.Ready)
        {
            return null;
        }

        var released = Math.Min(Math.Min(group.count, group.TotalPrisoner), group.Transform.ChildCount);
        if (released == 0)
        {
            return null;
        }

        var needed = 0f;
        for (var i = 0; i < released; i++)
        {
            var prisoner = group.Transform.GetChild(i).GameObject;
            var follower = prisoner.GetComponent<WaypointFollower>();
            var sensor = prisoner.GetComponent<parked>();
            if (follower is null || sensor is null || !follower.Finished || sensor.isParked)
            {
                return null;
            }

            needed = Math.Max(needed, sensor.necessaryTime);
        }

        return needed;
    }

    private void Show()
    {
        Shown = true;
        Tutorial?.SetActive(false);
        Line?.SetActive(true);
        if (Retry is not null && Retry.GetComponent<ButtonPulse>() is null)
        {
            var pulse = Retry.AddComponent<ButtonPulse>();
            pulse.Highlight = Palette.RetryPulse;
            pulse.Depth = 1f;
        }
    }
}
