using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Menus;

/// <summary>
/// The small live scene behind the main menu, drawn by the level's renderer: a prisoner sneaks
/// along a chalk line past a guard who patrols and looks about, on a loop. Nothing in it can be
/// touched and nothing in it counts.
/// </summary>
public static class MenuDiorama
{
    public const string CameraName = "DioramaCamera";

    /// <summary>Seconds of one round of the loop.</summary>
    public const float LoopSeconds = 12f;

    public const float PrisonerHeight = 1.3f;
    public const float GuardHeight = 1.35f;

    // The stage: the floor strip the figures walk on, at the foot of the menu.
    private static readonly Vector3[] ChalkLine =
    [
        new(-2.8f, 0f, -0.5f), new(-1.9f, 0f, -0.8f), new(-0.9f, 0f, -0.2f), new(0.1f, 0f, -0.8f), new(1.1f, 0f, -0.3f), new(2.0f, 0f, -0.7f), new(2.8f, 0f, -0.4f),
    ];

    public static void Build(World world, Color backdrop)
    {
        ArgumentNullException.ThrowIfNull(world);
        var cameraObject = world.CreateObject(CameraName);
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = backdrop;
        camera.FieldOfView = 40f;

        // Low and in front, so the figures are seen from the side and their stride shows; the stage
        // sits at the bottom of the picture, under the menu's buttons.
        cameraObject.Transform.Position = new Vector3(0f, 8.05f, -14.5f);
        cameraObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 11f * MathUtil.Deg2Rad);

        var light = world.CreateObject("DioramaLight").AddComponent<DirectionalLight>();
        light.Direction = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
        light.Ambient = 0.55f;

        // No floor of its own: the figures walk on the menu's backdrop, along their chalk line.
        var line = world.CreateObject("DioramaChalk").AddComponent<LineRenderer>();
        line.Width = 0.22f;
        line.Material = new Material(Shader.Unlit, Palette.Route);
        line.SetPositions(ChalkLine);

        var prisoner = Figure(world, "DioramaPrisoner", FigureLooks.Prisoner, PrisonerHeight);
        var guard = Figure(world, "DioramaGuard", FigureLooks.Guard, GuardHeight);
        var cone = world.CreateObject("DioramaCone", guard.Transform);
        var coneMesh = cone.AddComponent<MeshRenderer>();
        coneMesh.Shape = MeshShape.Wedge;
        coneMesh.WedgeHalfAngle = 28f;
        coneMesh.Size = new Vector3(3.2f, 0.05f, 3.2f);
        coneMesh.Offset = new Vector3(0f, 0.03f, 0f);
        coneMesh.Material = new Material(Shader.TransparentDiffuse, Palette.VisionCone);

        var loop = world.CreateObject("Diorama").AddComponent<DioramaLoop>();
        loop.Prisoner = prisoner;
        loop.Guard = guard;
        loop.Route = ChalkLine;
    }

    private static GameObject Figure(World world, string name, FigureLook look, float height)
    {
        var obj = world.CreateObject(name);
        var figure = obj.AddComponent<SkinnedMeshRenderer>();
        figure.Look = look;
        figure.Height = height;

        // A background figure: fewer parts, so the menu costs little more to draw than without it.
        figure.Simple = true;
        figure.Materials = [new Material(Shader.Lit, look.Body), new Material(Shader.Lit, look.Detail), new Material(Shader.Lit, look.Skin)];
        obj.AddComponent<Animator>().DeclareFloat("MoveSpeed");
        return obj;
    }

    /// <summary>Where the prisoner is on the chalk line, 0 (start) to 1 (end), <paramref name="t"/> seconds into a round: he waits while the guard looks his way.</summary>
    public static float PrisonerProgress(float t)
    {
        // Walk, wait (the guard turns towards the line), walk on, and stand at the end a moment.
        const float walk1 = 4.5f;
        const float wait = 2f;
        const float walk2 = 4.5f;
        t = ((t % LoopSeconds) + LoopSeconds) % LoopSeconds;
        if (t < walk1)
        {
            return 0.45f * t / walk1;
        }

        if (t < walk1 + wait)
        {
            return 0.45f;
        }

        return t < walk1 + wait + walk2 ? 0.45f + (0.55f * (t - walk1 - wait) / walk2) : 1f;
    }

    /// <summary>The guard's place along his beat (x) and heading (degrees about y), <paramref name="t"/> seconds into a round.</summary>
    public static (float X, float Heading) GuardAt(float t)
    {
        t = ((t % LoopSeconds) + LoopSeconds) % LoopSeconds;

        // Up the back of the stage and down again, looking along his way, and towards the line while he stands at the turn.
        var half = LoopSeconds / 2f;
        var forward = t < half;
        var u = forward ? t / half : (t - half) / half;
        var x = forward ? MathUtil.Lerp(2.2f, -2.2f, Ease(u)) : MathUtil.Lerp(-2.2f, 2.2f, Ease(u));
        var heading = forward ? -90f : 90f;
        if (u > 0.75f)
        {
            heading = MathUtil.Lerp(heading, 180f, (u - 0.75f) / 0.12f);
        }

        return (x, heading);
    }

    // Slow at the turns, a steady walk between.
    private static float Ease(float u) => u * u * (3f - (2f * u));
}

/// <summary>Moves the diorama's two figures through their round, on game time, looped.</summary>
public sealed class DioramaLoop : Behaviour
{
    public GameObject? Prisoner;
    public GameObject? Guard;
    public IReadOnlyList<Vector3> Route = [];

    private float time;

    protected override void Update()
    {
        var before = time;
        time = (time + Time.deltaTime) % MenuDiorama.LoopSeconds;
        var dt = Time.deltaTime;
        if (Prisoner.Exists() && Route.Count >= 2)
        {
            Place(Prisoner!, PointOnRoute(MenuDiorama.PrisonerProgress(time)), PointOnRoute(MenuDiorama.PrisonerProgress(time + 0.1f)), dt);
        }

        if (Guard.Exists())
        {
            var (x, heading) = MenuDiorama.GuardAt(time);
            var (lastX, _) = MenuDiorama.GuardAt(before);
            var t = Guard!.Transform;
            t.Position = new Vector3(x, 0f, 0.6f);
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathUtil.Deg2Rad);
            SetSpeed(Guard, dt > 0f ? MathF.Abs(x - lastX) / dt : 0f);
        }
    }

    private static void Place(GameObject figure, Vector3 at, Vector3 ahead, float dt)
    {
        var t = figure.Transform;
        var moved = Vector3.Distance(t.Position, at);
        t.Position = at;
        var heading = ahead - at;
        if (heading.LengthSquared() > 1e-6f)
        {
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
        }

        SetSpeed(figure, dt > 0f ? moved / dt : 0f);
    }

    private static void SetSpeed(GameObject figure, float speed) => figure.GetComponent<Animator>()?.SetFloat("MoveSpeed", speed);

    private Vector3 PointOnRoute(float u)
    {
        var total = 0f;
        for (var i = 1; i < Route.Count; i++)
        {
            total += Vector3.Distance(Route[i - 1], Route[i]);
        }

        var left = Math.Clamp(u, 0f, 1f) * total;
        for (var i = 1; i < Route.Count; i++)
        {
            var length = Vector3.Distance(Route[i - 1], Route[i]);
            if (left <= length || i == Route.Count - 1)
            {
                return Vector3.Lerp(Route[i - 1], Route[i], length > 0f ? Math.Clamp(left / length, 0f, 1f) : 0f);
            }

            left -= length;
        }

        return Route[^1];
    }
}
