using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.UI;

namespace Chalkline.Game.LevelPlay;

/// <summary>
/// Moves the tutorial's hand along a route on the floor, from the cell to the exit, again and
/// again: it shows where a drawing begins and where it goes. Once a route stands it taps at the
/// cell instead (the touch that sends a prisoner), and when the first prisoner is on his way the
/// tutorial has done its work and goes.
/// </summary>
public sealed class TutorialHand : Behaviour
{
    /// <summary>Seconds of one tap: down onto the floor and up again.</summary>
    public const float TapSeconds = 0.7f;
    private const float TapDepth = 26f;

    private readonly List<Vector2> route = new();
    private float length;
    private float travelled;
    private float rest;
    private float tapClock;
    private PrisonerControl? prisoners;

    /// <summary>The hand shows the tap that sends a prisoner (the route is drawn).</summary>
    public bool Tapping { get; private set; }

    /// <summary>The route on the floor, in world points.</summary>
    public List<Vector3> WorldRoute { get; } = new();

    /// <summary>Reference pixels per second along the route.</summary>
    public float Speed { get; set; } = 520f;

    /// <summary>Seconds the hand waits at each end.</summary>
    public float Pause { get; set; } = 0.5f;

    /// <summary>The fingertip's offset from the icon's top-left corner, as a share of its size.</summary>
    public Vector2 Fingertip { get; set; } = new(0.38f, 0.08f);

    /// <summary>Where the fingertip is now, in reference pixels.</summary>
    public Vector2 Tip { get; private set; }

    protected override void Start()
    {
        route.Clear();
        length = 0f;
        var camera = World.MainCamera;
        if (camera is null)
        {
            return;
        }

        foreach (var p in WorldRoute)
        {
            var screen = camera.WorldToScreenPoint(p);
            var point = World.UI.ScreenToReference(new Vector2(screen.X, screen.Y));
            if (route.Count > 0)
            {
                length += Vector2.Distance(route[^1], point);
            }

            route.Add(point);
        }

        travelled = 0f;
        rest = Pause;
        Place(0f);
        prisoners = World.FindComponent<PrisonerControl>();
    }

    protected override void Update()
    {
        if (prisoners is { count: > 0 })
        {
            // The first prisoner is sent: the player has both moves.
            Transform.Parent?.GameObject.SetActive(false);
            return;
        }

        if (route.Count < 2)
        {
            return;
        }

        var dt = Time.deltaTime;
        if (PathCreator.instance is { Ready: true })
        {
            Tap(dt);
            return;
        }

        Tapping = false;
        if (rest > 0f)
        {
            rest -= dt;
            return;
        }

        travelled += Speed * dt;
        if (travelled >= length)
        {
            Place(length);
            travelled = 0f;
            rest = Pause * 2f;
            return;
        }

        Place(travelled);
    }

    // At the cell, the fingertip goes down to the floor and comes up again.
    private void Tap(float dt)
    {
        if (!Tapping)
        {
            Tapping = true;
            tapClock = 0f;
        }

        tapClock = (tapClock + dt) % TapSeconds;
        var lift = TapDepth * (1f - MathF.Sin(tapClock / TapSeconds * MathF.PI));
        Place(0f);
        Tip = route[0];
        var rect = GetComponent<RectTransform>();
        if (rect is not null)
        {
            var size = rect.SizeDelta;
            rect.SetRect(route[0].X - (Fingertip.X * size.X), route[0].Y - (Fingertip.Y * size.Y) - lift, size.X, size.Y);
        }
    }

    private void Place(float distance)
    {
        if (route.Count == 0)
        {
            return;
        }

        var point = route[^1];
        for (var i = 1; i < route.Count; i++)
        {
            var segment = Vector2.Distance(route[i - 1], route[i]);
            if (distance <= segment)
            {
                point = Vector2.Lerp(route[i - 1], route[i], segment > 0f ? distance / segment : 0f);
                break;
            }

            distance -= segment;
        }

        Tip = point;
        var rect = GetComponent<RectTransform>();
        if (rect is not null)
        {
            var size = rect.SizeDelta;
            rect.SetRect(point.X - (Fingertip.X * size.X), point.Y - (Fingertip.Y * size.Y), size.X, size.Y);
        }
    }
}

/// <summary>Makes the red alert throb while it is shown.</summary>
public sealed class AlertPulse : Behaviour
{
    private float clock;

    public float BaseAlpha { get; set; } = 0.35f;

    /// <summary>Pulses per second.</summary>
    public float Rate { get; set; } = 2f;

    protected override void OnEnable() => clock = 0f;

    protected override void Update()
    {
        clock += Time.deltaTime;
        var image = GetComponent<Image>();
        if (image is not null)
        {
            var wave = 0.5f + (0.5f * MathF.Sin(clock * Rate * MathF.PI * 2f));
            image.Color = image.Color.WithAlpha(BaseAlpha * (0.45f + (0.55f * wave)));
        }
    }
}
