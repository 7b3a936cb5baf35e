using System.Numerics;
using Chalkline.Desktop.Demo;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Ui;

namespace Chalkline.Desktop.Host;

/// <summary>
/// Hidden scenes for checking the host from outside: markers whose drawn pixels must land where the
/// engine projects them, and the demo with a probe that logs what steady frames allocate.
/// </summary>
public static class ProbeScenes
{
    public const string Projection = "Probe.Projection";
    public const string SteadyFrames = "Probe.SteadyFrames";
    public const string Ui = "Probe.Ui";
    public const string Figures = "Probe.Figures";
    public const string Still = "Probe.Still";

    public const float MarkerSize = 0.12f;

    /// <summary>Names, colours and places of the projection markers: pure red, green and blue on black.</summary>
    public static readonly (string Name, Color Color, Vector3 Position)[] Markers =
    [
        ("Marker Red", new Color(1f, 0f, 0f), new Vector3(-2.2f, 0.4f, 1.5f)),
        ("Marker Green", new Color(0f, 1f, 0f), new Vector3(1.7f, -0.3f, -1.2f)),
        ("Marker Blue", new Color(0f, 0f, 1f), new Vector3(0.4f, 1.1f, 3.8f)),
    ];

    public static void Register(SceneRegistry scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Projection, BuildProjection);
        scenes.Register(SteadyFrames, BuildSteadyFrames);
        scenes.Register(Ui, BuildUi);
        scenes.Register(Figures, BuildFigures);
        scenes.Register(Still, BuildStill);
    }

    /// <summary>Where the still probe's boxes stand, and where the red one goes after <see cref="StillChanges.After"/> seconds.</summary>
    public static readonly Vector3 StillRedFrom = new(-2f, 0f, 1.5f);
    public static readonly Vector3 StillRedTo = new(-2f, 0f, -1.5f);
    public static readonly Vector3 StillGreenAt = new(0f, 0f, 1.5f);
    public static readonly Vector3 StillBlueAt = new(2f, 0f, 1.5f);
    public static readonly Vector3 StillYellowAt = new(2f, 0f, -1.5f);

    /// <summary>A box that is not merged, purple until it turns cyan in place; a chalk line along z = 0 that grows from x = -2 to x = 2.</summary>
    public static readonly Vector3 StillTintedAt = new(0f, 0f, -1.5f);
    public static readonly Vector3 StillLineFrom = new(-2f, 0f, 0f);
    public static readonly Vector3 StillLineTo = new(2f, 0f, 0f);

    /// <summary>A grey lit box under a grazing light, dim until the light's ambient share rises; the background turns from black to blue before that.</summary>
    public static readonly Vector3 StillLitAt = new(0f, 0f, 3f);
    public static readonly Color StillLaterBackground = new(0f, 0f, 1f);

    /// <summary>
    /// Four still boxes seen from above, merged by the renderer; after a moment the red one moves,
    /// the green one hides and the blue one turns white, while the yellow one stays as it was. Beside
    /// them a box drawn alone changes only its colour and a chalk line only its points, then the
    /// camera only its background and the light only its ambient share, so a picture kept of the
    /// scene while it stood still must see each change.
    /// </summary>
    public static void BuildStill(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0f, 10f, 0f);
        camera.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.BackgroundColor = Color.Black;
        MeshRenderer Box(string name, Vector3 at, Color color)
        {
            var box = world.CreateObject(name);
            box.Transform.Position = at;
            var renderer = box.AddComponent<MeshRenderer>();
            renderer.Size = new Vector3(1f, 0.2f, 1f);
            renderer.Material = new Material(Shader.Unlit, color);
            renderer.Static = true;
            return renderer;
        }

        var changes = world.CreateObject("Changes").AddComponent<StillChanges>();
        changes.Moves = Box("Red", StillRedFrom, new Color(1f, 0f, 0f)).Transform;
        changes.Hides = Box("Green", StillGreenAt, new Color(0f, 1f, 0f)).GameObject;
        changes.Recolours = Box("Blue", StillBlueAt, new Color(0f, 0f, 1f));
        Box("Yellow", StillYellowAt, new Color(1f, 1f, 0f));
        var tinted = Box("Tinted", StillTintedAt, new Color(1f, 0f, 1f));
        tinted.Static = false;
        changes.Tints = tinted;
        var line = world.CreateObject("Line").AddComponent<LineRenderer>();
        line.Width = 0.3f;
        line.SetPositions([StillLineFrom, StillLineFrom + new Vector3(0.5f, 0f, 0f)]);
        changes.Grows = line;
        var lit = Box("Lit", StillLitAt, Color.White);
        lit.Static = false;
        lit.Material = new Material(Shader.Lit, new Color(0.6f, 0.6f, 0.6f));
        var light = world.CreateObject("Light").AddComponent<DirectionalLight>();
        light.Direction = Vector3.Normalize(new Vector3(1f, -0.1f, 0f));
        light.Ambient = 0.2f;
        changes.Shades = cam;
        changes.Brightens = light;
    }

    /// <summary>
    /// A camera off to one side, tilted and rolled a little, so a mistake in any axis, the aspect or
    /// the depth range moves the markers; nothing else in the scene.
    /// </summary>
    public static void BuildProjection(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var camera = world.CreateObject("Main Camera");
        camera.Tag = GameObject.MainCameraTag;
        camera.Transform.Position = new Vector3(3f, 7f, -6f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 1f), Vector3.Normalize(new Vector3(0.25f, 1f, 0f)));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.NearClip = 0.3f;
        cam.FarClip = 60f;
        cam.BackgroundColor = Color.Black;
        foreach (var (name, color, position) in Markers)
        {
            var marker = world.CreateObject(name);
            marker.Transform.Position = position;
            var renderer = marker.AddComponent<MeshRenderer>();
            renderer.Shape = MeshShape.Sphere;
            renderer.Size = new Vector3(MarkerSize);
            renderer.Material = new Material(Shader.Unlit, color);
        }
    }

    public static void BuildSteadyFrames(World world)
    {
        DemoScene.Build(world);
        world.CreateObject("Allocation Probe").AddComponent<AllocationProbe>();
    }

    // ----- UI probe: fills, clipping and a held button, each in a box of its own -----

    public static readonly Color UiRed = new(1f, 0f, 0f);
    public static readonly Color UiGreen = new(0f, 1f, 0f);
    public static readonly Color UiBlue = new(0f, 0f, 1f);
    public static readonly Color UiGrey = new(200 / 255f, 200 / 255f, 200 / 255f);
    public static readonly Color UiWhite = Color.White;

    /// <summary>Reference-space boxes of the UI probe's elements.</summary>
    public static readonly UiRect HorizontalFillBox = new(100, 100, 400, 200);
    public static readonly UiRect VerticalFillBox = new(600, 100, 400, 200);
    public static readonly UiRect RadialFillBox = new(100, 400, 300, 300);
    public static readonly UiRect ScrollBox = new(600, 400, 400, 300);
    public static readonly UiRect ScrollContentBox = new(600, 400, 400, 900);
    public static readonly UiRect ButtonBox = new(100, 800, 400, 200);
    public static readonly UiRect LabelBox = new(100, 1300, 880, 200);
    public static readonly UiRect TypedFieldBox = new(100, 1550, 880, 120);
    public static readonly UiRect EmptyFieldBox = new(100, 1720, 880, 120);
    public const string TypedText = "Анна";

    public const float UiFill = 0.5f;
    public const float UiRadialFill = 0.25f;

    /// <summary>
    /// A half-filled bar each way, a quarter pie, a scroll area whose content runs past its bottom, a
    /// button held down by the scene itself, and a label, on a plain background (no camera).
    /// </summary>
    public static void BuildUi(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var root = canvas.Transform;
        Box(world, "Horizontal Fill", root, HorizontalFillBox, UiRed, FillMethod.Horizontal, UiFill);
        Box(world, "Vertical Fill", root, VerticalFillBox, UiGreen, FillMethod.Vertical, UiFill);
        Box(world, "Radial Fill", root, RadialFillBox, UiBlue, FillMethod.Radial360, UiRadialFill);

        var scroll = world.CreateObject("Scroll", root);
        scroll.AddComponent<RectTransform>().SetRect(ScrollBox.X, ScrollBox.Y, ScrollBox.Width, ScrollBox.Height);
        var area = scroll.AddComponent<ScrollRect>();
        var content = Box(world, "Scroll Content", scroll.Transform, ScrollContentBox, UiWhite, FillMethod.None, 1f);
        area.Content = content.GetComponent<RectTransform>();

        var button = Box(world, "Held Button", root, ButtonBox, UiGrey, FillMethod.None, 1f);
        button.AddComponent<Button>();
        button.AddComponent<PointerHolder>().Target = ButtonBox.Center;

        var label = world.CreateObject("Label", root);
        label.AddComponent<RectTransform>().SetRect(LabelBox.X, LabelBox.Y, LabelBox.Width, LabelBox.Height);
        var text = label.AddComponent<Text>();
        text.Value = "Chalkline: побег";
        text.FontSize = 90f;
        text.Color = UiWhite;

        Field(world, "Typed Field", root, TypedFieldBox, "").Text = TypedText;
        Field(world, "Empty Field", root, EmptyFieldBox, "Type your name…");

        // Focus after the held button's press went through, which takes focus away from fields.
        world.FindActive("Typed Field")!.AddComponent<FocusAfter>().Frames = 3;
    }

    private static InputField Field(World world, string name, Transform parent, UiRect rect, string placeholder)
    {
        var obj = Box(world, name, parent, rect, UiWhite, FillMethod.None, 1f);
        var field = obj.AddComponent<InputField>();
        field.Placeholder = placeholder;
        var label = world.CreateObject(name + " Text", obj.Transform);
        label.AddComponent<RectTransform>().SetRect(30, 0, rect.Width - 60, rect.Height);
        var text = label.AddComponent<Text>();
        text.FontSize = 56f;
        text.Color = Color.FromHex(0x2b2f3a);
        text.Alignment = TextAlignment.Left;
        field.TextComponent = text;
        return field;
    }

    private static GameObject Box(World world, string name, Transform parent, UiRect rect, Color color, FillMethod fill, float amount)
    {
        var obj = world.CreateObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        var parentRect = parent.GameObject.GetComponent<RectTransform>();
        rt.SetRect(rect.X - (parentRect?.Rect.X ?? 0f), rect.Y - (parentRect?.Rect.Y ?? 0f), rect.Width, rect.Height);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.FillMethod = fill;
        image.FillAmount = amount;
        return obj;
    }

    // ----- figures up close -----

    /// <summary>
    /// Four figures near the camera: a prisoner walking on the spot, a guard standing, a stunned
    /// prisoner, a see-through guard, and a burst of sparks.
    /// </summary>
    public static void BuildFigures(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var camera = world.CreateObject("Main Camera");
        camera.Tag = GameObject.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 4.2f, -4.4f);
        camera.Transform.LookAt(new Vector3(0f, 0.5f, 0.3f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.BackgroundColor = Color.FromHex(0x3b4350);
        world.CreateObject("Sun").AddComponent<DirectionalLight>().Ambient = 0.52f;

        var floor = world.CreateObject("Floor");
        var plane = floor.AddComponent<MeshRenderer>();
        plane.Shape = MeshShape.Plane;
        plane.Size = new Vector3(8f, 1f, 8f);
        plane.Material = new Material(Shader.Lit, DemoScene.Floor) { Texture = "tiles", MainTextureScale = new Vector2(8f, 8f) };

        Figure(world, "Walking Prisoner", FigureLooks.Prisoner, new Vector3(-1.2f, 0f, 1.2f), 200f, Shader.Lit, 1f).SetFloat("MoveSpeed", 1.2f);
        Figure(world, "Standing Guard", FigureLooks.Guard, new Vector3(1.2f, 0f, 1.2f), 160f, Shader.Lit, 1f);
        Figure(world, "Stunned Prisoner", FigureLooks.Prisoner, new Vector3(-1.2f, 0f, -0.8f), 180f, Shader.Lit, 1f).SetBool("Stun", true);
        Figure(world, "Ghost Guard", FigureLooks.Guard, new Vector3(1.2f, 0f, -0.8f), 180f, Shader.TransparentDiffuse, 0.45f);

        var sparks = world.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(0f, 0.3f, 0.2f);
        var burst = sparks.AddComponent<ParticleBurst>();
        burst.Lifetime = 1e6f;
        burst.Speed = 1.5f;
    }

    private static Animator Figure(World world, string name, FigureLook look, Vector3 position, float yaw, Shader shader, float alpha)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        var figure = obj.AddComponent<SkinnedMeshRenderer>();
        figure.Look = look;
        figure.Height = 1.2f;
        var guard = look == FigureLooks.Guard;
        figure.Materials =
        [
            new Material(shader, (guard ? DemoScene.GuardBlue : DemoScene.PrisonerOrange).WithAlpha(alpha)),
            new Material(shader, (guard ? DemoScene.GuardNavy : DemoScene.StripeWhite).WithAlpha(alpha)),
            new Material(shader, DemoScene.Skin.WithAlpha(alpha)),
        ];
        return obj.AddComponent<Animator>();
    }
}

/// <summary>Focuses the input field on its object after some frames.</summary>
public sealed class FocusAfter : Behaviour
{
    private int frame;

    public int Frames { get; set; } = 1;

    protected override void Update()
    {
        if (++frame == Frames)
        {
            GetComponent<InputField>()?.Focus();
        }
    }
}

/// <summary>Holds the pointer down on a reference-space point from the first frame on, as a finger resting on a button.</summary>
public sealed class PointerHolder : Behaviour
{
    private bool pressed;

    public System.Numerics.Vector2 Target { get; set; }

    protected override void Update()
    {
        if (!pressed)
        {
            pressed = true;
            World.Input.FeedPointerDown(World.UI.ReferenceToScreen(Target));
        }
    }
}

/// <summary>
/// Measures the managed bytes allocated on the main thread over a run of frames once the scene has
/// settled, and logs one line: "steady frames: N bytes allocated in M frames".
/// </summary>
public sealed class AllocationProbe : Behaviour
{
    public const string LogPrefix = "steady frames: ";

    private long startBytes;
    private int frame;

    public int WarmUpFrames { get; set; } = 60;
    public int MeasuredFrames { get; set; } = 120;

    protected override void Update()
    {
        frame++;
        if (frame == WarmUpFrames)
        {
            startBytes = GC.GetAllocatedBytesForCurrentThread();
        }
        else if (frame == WarmUpFrames + MeasuredFrames)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread() - startBytes;
            Debug.Log($"{LogPrefix}{allocated} bytes allocated in {MeasuredFrames} frames");
        }
    }
}

/// <summary>
/// Changes three of the still probe's boxes once, after <see cref="After"/> seconds; each time the
/// scene has stood still again, only the unmerged box's colour (<see cref="TintAfter"/>), only
/// the line's points (<see cref="GrowAfter"/>), only the background (<see cref="ShadeAfter"/>),
/// then only the light's ambient share (<see cref="BrightenAfter"/>).
/// </summary>
public sealed class StillChanges : Behaviour
{
    public const float After = 0.2f;
    public const float TintAfter = 0.3f;
    public const float GrowAfter = 0.4f;
    public const float ShadeAfter = 0.6f;
    public const float BrightenAfter = 0.7f;

    private float elapsed;

    public Transform? Moves { get; set; }
    public GameObject? Hides { get; set; }
    public MeshRenderer? Recolours { get; set; }
    public MeshRenderer? Tints { get; set; }
    public LineRenderer? Grows { get; set; }
    public Camera? Shades { get; set; }
    public DirectionalLight? Brightens { get; set; }

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        if (elapsed >= ShadeAfter && Shades is not null)
        {
            Shades.BackgroundColor = ProbeScenes.StillLaterBackground;
            Shades = null;
        }

        if (elapsed >= BrightenAfter && Brightens is not null)
        {
            Brightens.Ambient = 1f;
            Brightens = null;
        }

        if (elapsed >= TintAfter && Tints is not null)
        {
            Tints.Material.Color = new Color(0f, 1f, 1f);
            Tints = null;
        }

        if (elapsed >= GrowAfter && Grows is not null)
        {
            Grows.AddPosition(ProbeScenes.StillLineTo);
            Grows = null;
        }

        if (elapsed < After || Moves is null)
        {
            return;
        }

        Moves.Position = ProbeScenes.StillRedTo;
        Hides?.SetActive(false);
        Recolours?.Material = new Material(Shader.Unlit, Color.White);
        Moves = null;
    }
}
