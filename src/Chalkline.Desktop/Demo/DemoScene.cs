/*
 * Builds a small demonstration world in code and holds the behaviours that animate it. Register
 * hands Build to the scene registry, and Build adds the camera, yard, figures, laser, route,
 * controls and music one group at a time. The groups make their objects directly or through the
 * Mesh, Panel and Label helpers. After that the motion comes from components: CircleWalker moves
 * the prisoner, Sweeper turns the guard, Blinker switches the laser, and TapCounter updates a
 * label when the button is pressed. Many positions are fixed numbers that fit together, so moving
 * one piece may mean moving its neighbours.
 */
using System.Globalization;
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Audio;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Ui;

namespace Chalkline.Desktop.Demo;

/// <summary>
/// A small yard that shows everything the desktop host draws: floor and walls, a prisoner walking a
/// circle, a guard sweeping its vision cone, a blinking laser, a chalk route, and a few controls.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    // The palette: soft and clean.
    public static readonly Color Ground = Color.FromHex(0x4f5866);
    public static readonly Color Floor = Color.FromHex(0xece7dd);
    public static readonly Color Wall = Color.FromHex(0x8790a3);
    public static readonly Color Crate = Color.FromHex(0xc99d68);
    public static readonly Color PrisonerOrange = Color.FromHex(0xf28a26);
    public static readonly Color StripeWhite = Color.FromHex(0xfbf7ef);
    public static readonly Color Skin = Color.FromHex(0xf1c7a0);
    public static readonly Color GuardBlue = Color.FromHex(0x3f72d6);
    public static readonly Color GuardNavy = Color.FromHex(0x223766);
    public static readonly Color ConeYellow = Color.FromHex(0xffd84a, 0.38f);
    public static readonly Color LaserRed = Color.FromHex(0xff3347);
    public static readonly Color Chalk = Color.FromHex(0xffffff, 0.92f);
    public static readonly Color ExitGreen = Color.FromHex(0x5cc98b);
    public static readonly Color Accent = Color.FromHex(0xff8a3d);
    public static readonly Color Ink = Color.FromHex(0x2b2f3a);

    /// <summary>
    /// Width runs along X and depth along Z, with the floor centred on the origin, so it spans x
    /// -4..4 and z -7..7. The outer side walls, floor texture and right laser post follow these
    /// values; the north wall's pieces, inner walls, crates and chalk route are fixed numbers and
    /// have to be adjusted by hand.
    /// </summary>
    public const float FloorWidth = 8f;
    public const float FloorDepth = 14f;
    /// <summary>
    /// The cone's measures are shared by its collider and its visible mesh, so that what is drawn
    /// and what detects stay the same shape.
    /// </summary>
    public const float GuardConeRadius = 3.4f;
    public const float GuardConeHalfAngle = 28f;
    public const float GuardConeHeight = 0.12f;

    public static void Register(SceneRegistry scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Name, Build);
    }

    /// <summary>
    /// Fills the given world. No step looks up an object made by another, so the steps depend only
    /// on the world itself.
    /// </summary>
    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        AddCameraAndLight(world);
        AddYard(world);
        AddPrisoner(world);
        AddGuard(world);
        AddLaser(world);
        AddChalkRoute(world);
        AddControls(world);
        AddMusic(world);
    }

    /// <summary>
    /// Play comes last, after the clip, loop and volume have been set on the source.
    /// </summary>
    private static void AddMusic(World world)
    {
        var music = world.CreateObject("Music").AddComponent<AudioSource>();
        music.Clip = new AudioClip("music");
        music.IsMusic = true;
        music.Loop = true;
        music.Volume = 0.5f;
        music.Play();
    }

    private static void AddCameraAndLight(World world)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Tag = GameObject.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 14.2f, -5.6f);
        // LookAt works from the current position, so the position is set first. From 14.2 up and
        // 5.95 behind the target, the view slopes down at about 67 degrees.
        camera.Transform.LookAt(new Vector3(0f, 0f, 0.35f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 56f;
        cam.BackgroundColor = Color.FromHex(0x3b4350);

        var light = world.CreateObject("Sun").AddComponent<DirectionalLight>();
        // The raw vector is about 1.15 long, so it is normalized to give a pure direction.
        light.Direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        light.Ambient = 0.52f;
    }

    private static void AddYard(World world)
    {
        // Lies 0.02 below the floor, because two planes at the same height would flicker against
        // each other. The exit strip is raised by 0.005 for the same reason.
        Mesh(world, "Ground", MeshShape.Plane, new Vector3(0f, -0.02f, 0f), new Vector3(40f, 1f, 40f), new Material(Shader.Lit, Ground));
        // The texture scale equals the floor's size, so the tiles keep their proportions when the
        // floor is not square.
        var floor = new Material(Shader.Lit, Floor) { Texture = "tiles", MainTextureScale = new Vector2(FloorWidth, FloorDepth) };
        Mesh(world, "Floor", MeshShape.Plane, Vector3.Zero, new Vector3(FloorWidth, 1f, FloorDepth), floor);

        var wall = new Material(Shader.Lit, Wall);
        const float height = 0.9f;
        const float thick = 0.3f;
        var halfW = FloorWidth * 0.5f;
        var halfD = FloorDepth * 0.5f;
        // Positions are box centres, so half the thickness is added to put the wall's inner face
        // on the floor's edge. The extra two thicknesses of width make it 8.6 long and fill the
        // corners beside the west and east walls.
        Mesh(world, "Wall South", MeshShape.Box, new Vector3(0f, height * 0.5f, -halfD - (thick * 0.5f)), new Vector3(FloorWidth + (2 * thick), height, thick), wall);
        Mesh(world, "Wall West", MeshShape.Box, new Vector3(-halfW - (thick * 0.5f), height * 0.5f, 0f), new Vector3(thick, height, FloorDepth), wall);
        Mesh(world, "Wall East", MeshShape.Box, new Vector3(halfW + (thick * 0.5f), height * 0.5f, 0f), new Vector3(thick, height, FloorDepth), wall);

        // The north wall leaves a gap for the exit.
        Mesh(world, "Wall North A", MeshShape.Box, new Vector3(-2.6f, height * 0.5f, halfD + (thick * 0.5f)), new Vector3(3.4f, height, thick), wall);
        // This piece covers x 0.9..4.3 and its twin -4.3..-0.9. The gap is therefore 1.8 wide, the
        // same as the exit strip, and the outer ends are flush with the side walls.
        Mesh(world, "Wall North B", MeshShape.Box, new Vector3(2.6f, height * 0.5f, halfD + (thick * 0.5f)), new Vector3(3.4f, height, thick), wall);

        // Two inner walls make a corridor to walk.
        Mesh(world, "Wall Inner A", MeshShape.Box, new Vector3(-2.4f, height * 0.5f, 1.6f), new Vector3(3.2f, height, thick), wall);
        // Reaches from x 0.8 to the east wall at 4, while the other inner wall runs from the west
        // wall to -0.8. They stand at different depths, z -1.4 and 1.6, and the chalk route passes
        // the open end of both.
        Mesh(world, "Wall Inner B", MeshShape.Box, new Vector3(2.4f, height * 0.5f, -1.4f), new Vector3(3.2f, height, thick), wall);

        // The strip is 0.9 deep and centred 0.45 inside the edge, so it covers z 6.1..7 and ends
        // right at the gap.
        Mesh(world, "Exit", MeshShape.Plane, new Vector3(0f, 0.005f, halfD - 0.45f), new Vector3(1.8f, 1f, 0.9f), new Material(Shader.Unlit, ExitGreen) { Texture = "stripes", MainTextureScale = new Vector2(3f, 1.5f) });

        var crate = new Material(Shader.Lit, Crate);
        // The centre height is half the crate's side, which rests it on the floor; the second
        // crate follows the same rule with 0.3 and 0.6.
        Mesh(world, "Crate A", MeshShape.Box, new Vector3(3.3f, 0.35f, -6.2f), new Vector3(0.7f, 0.7f, 0.7f), crate).CastsShadow = true;
        Mesh(world, "Crate B", MeshShape.Box, new Vector3(-3.3f, 0.3f, 5.2f), new Vector3(0.6f, 0.6f, 0.6f), crate).CastsShadow = true;
    }

    /// <summary>
    /// No position is set here because CircleWalker works it out from its centre and radius when it
    /// starts.
    /// </summary>
    private static void AddPrisoner(World world)
    {
        var prisoner = world.CreateObject("Prisoner");
        prisoner.Tag = "Player";
        var figure = prisoner.AddComponent<SkinnedMeshRenderer>();
        figure.Look = FigureLooks.Prisoner;
        figure.Height = 1.45f;
        figure.Materials = [new Material(Shader.Lit, PrisonerOrange, "body"), new Material(Shader.Lit, StripeWhite, "stripes"), new Material(Shader.Lit, Skin, "skin")];
        // Declares the parameter that CircleWalker sets on every update; both use the same
        // constant, so the names cannot drift apart.
        prisoner.AddComponent<Animator>().DeclareFloat(CircleWalker.MoveSpeedParameter);
        var walker = prisoner.AddComponent<CircleWalker>();
        // With radius 1.3 the walk begins at (-1.5, 0, -2.2), which is also the first point of the
        // chalk route. The circle spans x -2.8..-0.2 and z -4.8..-2.2, clear of the walls, and at
        // 0.9 radians per second a lap takes about 7 seconds.
        walker.Center = new Vector3(-1.5f, 0f, -3.5f);
        walker.Radius = 1.3f;
        walker.AngularSpeed = 0.9f;
    }

    private static void AddGuard(World world)
    {
        var guard = world.CreateObject("Guard");
        guard.Transform.Position = new Vector3(2f, 0f, 4.2f);
        var figure = guard.AddComponent<SkinnedMeshRenderer>();
        figure.Look = FigureLooks.Guard;
        figure.Height = 1.55f;
        figure.Materials = [new Material(Shader.Lit, GuardBlue, "uniform"), new Material(Shader.Lit, GuardNavy, "cap"), new Material(Shader.Lit, Skin, "skin")];
        guard.AddComponent<Animator>();
        var sweep = guard.AddComponent<Sweeper>();
        // The heading swings 40 degrees either side of 205, so from 165 to 245, and a full swing
        // there and back takes about 7.9 seconds.
        sweep.CenterYaw = 205f;
        sweep.Amplitude = 40f;
        sweep.Speed = 0.8f;

        // The vision cone: the collider and the mesh that shows it, the same shape on one object.
        var vision = world.CreateObject("Vision", guard.Transform);
        // As a child of the guard the cone turns with him, with no code of its own. Raising it by
        // half its height puts its underside on the floor.
        vision.Transform.LocalPosition = new Vector3(0f, GuardConeHeight * 0.5f, 0.15f);
        var collider = vision.AddComponent<WedgeCollider>();
        collider.IsTrigger = true;
        collider.Radius = GuardConeRadius;
        collider.HalfAngleDegrees = GuardConeHalfAngle;
        collider.Height = GuardConeHeight;
        var cone = vision.AddComponent<MeshRenderer>();
        cone.Shape = MeshShape.Wedge;
        cone.WedgeHalfAngle = GuardConeHalfAngle;
        // The mesh takes full extents where the collider takes a radius, hence the doubling: a
        // radius of 3.4 becomes 6.8 across.
        cone.Size = new Vector3(2f * GuardConeRadius, GuardConeHeight, 2f * GuardConeRadius);
        cone.Material = new Material(Shader.TransparentDiffuse, ConeYellow, "vision");
    }

    private static void AddLaser(World world)
    {
        var post = new Material(Shader.Lit, Ink);
        const float z = 0.3f;
        const float left = 0.75f;
        // Gives 3.85, just inside the east wall. With the left post at 0.75 the beam is 3.1 long
        // and centred on x 2.3, and the chalk route goes by to the left of the posts.
        var right = (FloorWidth * 0.5f) - 0.15f;
        Mesh(world, "Laser Post A", MeshShape.Cylinder, new Vector3(left, 0.35f, z), new Vector3(0.22f, 0.7f, 0.22f), post);
        Mesh(world, "Laser Post B", MeshShape.Cylinder, new Vector3(right, 0.35f, z), new Vector3(0.22f, 0.7f, 0.22f), post);

        var laser = world.CreateObject("Laser");
        laser.Transform.Position = new Vector3((left + right) * 0.5f, 0.5f, z);
        // The cylinder's length is along its own Y axis, so a quarter turn about Z lays it flat
        // along X between the posts.
        laser.Transform.Rotation = MathUtil.FromEuler(0f, 0f, 90f);
        var length = right - left;
        var beam = laser.AddComponent<MeshRenderer>();
        beam.Shape = MeshShape.Cylinder;
        beam.Size = new Vector3(0.05f, length, 0.05f);
        beam.Material = new Material(Shader.Unlit, LaserRed, "beam");
        // A second, wider and translucent cylinder round the beam. It sits on the same object so
        // that the Blinker switches both together; the posts are separate objects and stay
        // visible.
        var glow = laser.AddComponent<MeshRenderer>();
        glow.Shape = MeshShape.Cylinder;
        glow.Size = new Vector3(0.2f, length, 0.2f);
        glow.Material = new Material(Shader.TransparentDiffuse, LaserRed.WithAlpha(0.28f), "glow");
        laser.AddComponent<Blinker>().Period = 1.5f;
    }

    /// <summary>
    /// Draws a line on the floor from the prisoner's starting point, past the laser and the inner
    /// walls, to z 6.3 inside the exit strip.
    /// </summary>
    private static void AddChalkRoute(World world)
    {
        var route = world.CreateObject("Chalk Route");
        var line = route.AddComponent<LineRenderer>();
        line.Width = 0.22f;
        line.Material = new Material(Shader.Unlit, Chalk, "chalk") { Texture = "chalk" };
        line.SetPositions(
        [
            new Vector3(-1.5f, 0f, -2.2f),
            new Vector3(-1.1f, 0f, -1.3f),
            new Vector3(-0.3f, 0f, -0.5f),
            new Vector3(0.25f, 0f, 0.7f),
            new Vector3(0.45f, 0f, 2.4f),
            new Vector3(-0.35f, 0f, 4.2f),
            new Vector3(0f, 0f, 6.3f),
        ]);
    }

    /// <summary>
    /// The rectangles are laid out for a canvas 1080 wide: the title bar has 40 on either side of
    /// its 1000, the name field 140 beside 800, the button 290 beside 500. Rectangles of child
    /// objects are measured within their parent, so a label at 0, 0 with the parent's size fills
    /// it.
    /// </summary>
    private static void AddControls(World world)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var root = canvas.Transform;

        var bar = Panel(world, "Title Bar", root, 40, 40, 1000, 160, Color.FromHex(0x1d222b, 0.78f), 40f);
        Label(world, "Title", bar.Transform, 0, 0, 1000, 160, "Chalkline", 96f, Color.White, TextAlignment.Center);

        var coins = Panel(world, "Coins", root, 40, 230, 440, 112, Color.FromHex(0xffffff, 0.94f), 32f);
        var coin = world.CreateObject("Coin Icon", coins.Transform);
        coin.AddComponent<RectTransform>().SetRect(22, 16, 80, 80);
        var icon = coin.AddComponent<Image>();
        icon.Sprite = "coin";
        icon.Color = Color.FromHex(0xffc23d);
        Label(world, "Coin Count", coins.Transform, 120, 0, 300, 112, "1 250", 54f, Ink, TextAlignment.Left);

        var taps = Panel(world, "Taps Panel", root, 600, 230, 440, 112, Color.FromHex(0xffffff, 0.94f), 32f);
        // Uses the counter's own formatter, so the text before the first press has the same form
        // as the text after it.
        var counter = Label(world, "Taps", taps.Transform, 0, 0, 440, 112, TapCounter.Format(0), 54f, Ink, TextAlignment.Center);

        var field = Panel(world, "Name Field", root, 140, 1450, 800, 124, Color.White, 28f);
        // Panel puts an Image on every object it makes, so the lookup cannot come back null.
        field.GetComponent<Image>()!.Outline = Color.FromHex(0xc9ced8);
        var input = field.AddComponent<InputField>();
        input.Placeholder = "Type your name…";
        input.CharacterLimit = 24;
        input.TextComponent = Label(world, "Name Text", field.Transform, 36, 0, 728, 124, "", 52f, Ink, TextAlignment.Left);

        // A corner radius of 75 is half the height of 150, which makes the ends fully round.
        var button = Panel(world, "Tap Button", root, 290, 1620, 500, 150, Accent, 75f);
        button.AddComponent<Button>();
        Label(world, "Tap Label", button.Transform, 0, 0, 500, 150, "Tap me", 64f, Color.White, TextAlignment.Center);
        var click = button.AddComponent<AudioSource>();
        click.Clip = new AudioClip("click");
        // Added after the Button, because TapCounter's Awake looks for one on this object. Its
        // label and sound may be set afterwards, since they are read only when a press arrives.
        var tapCounter = button.AddComponent<TapCounter>();
        tapCounter.Label = counter;
        tapCounter.Click = click;
    }

    /// <summary>
    /// Makes one object with one renderer. The position is the shape's centre and the size its full
    /// extents; the renderer is returned so that a caller can set more on it, as the crates do with
    /// their shadows.
    /// </summary>
    private static MeshRenderer Mesh(World world, string name, MeshShape shape, Vector3 position, Vector3 size, Material material)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>
    /// Returns the object rather than the image, so that callers can parent labels to it and add
    /// further components.
    /// </summary>
    private static GameObject Panel(World world, string name, Transform parent, float x, float y, float width, float height, Color color, float radius)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().SetRect(x, y, width, height);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return obj;
    }

    private static Text Label(World world, string name, Transform parent, float x, float y, float width, float height, string value, float size, Color color, TextAlignment alignment)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().SetRect(x, y, width, height);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }
}

/// <summary>Walks its object round a circle, facing the way it goes, and tells its animator how fast.</summary>
public sealed class CircleWalker : Behaviour
{
    public const string MoveSpeedParameter = "MoveSpeed";

    /// <summary>
    /// In radians, measured from the +Z side of the circle towards +X.
    /// </summary>
    private float angle;
    private Animator? animator;

    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 1f;

    /// <summary>Radians per second; positive goes clockwise seen from above.</summary>
    public float AngularSpeed { get; set; } = 1f;

    /// <summary>
    /// Places the object at once, so it is on its circle before the first update moves it. Without
    /// an Animator on the object it still walks, and only the speed report is skipped.
    /// </summary>
    protected override void Start()
    {
        animator = GetComponent<Animator>();
        Place();
    }

    protected override void Update()
    {
        // Scaling by the frame's time keeps the pace independent of the frame rate: at 0.9 radians
        // per second, a frame of 1/60 second adds 0.015.
        angle += AngularSpeed * World.Time.DeltaTime;
        Place();
        // Speed along the circle is angular speed times radius, 0.9 * 1.3 = 1.17 units per second
        // for the prisoner. Abs keeps it positive when walking the other way round.
        animator?.SetFloat(MoveSpeedParameter, MathF.Abs(AngularSpeed * Radius));
    }

    /// <summary>
    /// Sets the position outright from the angle, so any other change to it is lost at the next
    /// update. Height comes from Center alone.
    /// </summary>
    private void Place()
    {
        var (s, c) = MathF.SinCos(angle);
        Transform.Position = Center + new Vector3(Radius * s, 0f, Radius * c);

        // Moving clockwise the heading is the radius turned a quarter to the right.
        var heading = new Vector3(c, 0f, -s) * MathF.Sign(AngularSpeed);
        // An AngularSpeed of zero has a sign of 0 and leaves no heading to look along, so the last
        // rotation is kept. Otherwise the heading has length 1 and passes.
        if (heading.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = MathUtil.LookRotation(heading, Vector3.UnitY);
        }
    }
}

/// <summary>Turns its object left and right about a heading, as a watching guard does.</summary>
public sealed class Sweeper : Behaviour
{
    /// <summary>
    /// The middle of the swing, in degrees like Amplitude, which is the farthest turn to either
    /// side.
    /// </summary>
    public float CenterYaw { get; set; }
    public float Amplitude { get; set; } = 45f;

    /// <summary>How fast the swing goes, in radians of its sine per second.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Computes the yaw afresh from the level's time instead of adding to it, so no error builds
    /// up. The whole rotation is replaced, with pitch and roll at zero.
    /// </summary>
    protected override void Update()
    {
        var yaw = CenterYaw + (Amplitude * MathF.Sin(World.Time.TimeSinceLevelLoad * Speed));
        Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
    }
}

/// <summary>Shows and hides every mesh on its object, switching each <see cref="Period"/> seconds.</summary>
public sealed class Blinker : Behaviour
{
    private readonly List<MeshRenderer> renderers = new(2);

    public float Period { get; set; } = 1.5f;

    /// <summary>
    /// The renderers are gathered once, so one added to the object later would not blink.
    /// </summary>
    protected override void Start() => GameObject.GetComponents(renderers);

    protected override void Update()
    {
        // Counts whole periods since the level loaded and shows the meshes in the even ones. With
        // a period of 1.5, time 1.0 gives 0 (on), 2.0 gives 1 (off) and 3.2 gives 2 (on). The
        // floor of 0.01 keeps a zero or negative period from breaking the division.
        var on = ((int)MathF.Floor(World.Time.TimeSinceLevelLoad / MathF.Max(Period, 0.01f)) & 1) == 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            renderers[i].Enabled = on;
        }
    }
}

/// <summary>Counts presses of the button on its object into a label.</summary>
public sealed class TapCounter : Behaviour
{
    public Text? Label { get; set; }
    public AudioSource? Click { get; set; }
    public int Count { get; private set; }

    /// <summary>
    /// Static so that the scene can write the starting text before any counter exists; the
    /// invariant culture keeps the number's form the same on every machine.
    /// </summary>
    public static string Format(int count) => string.Create(CultureInfo.InvariantCulture, $"Taps: {count}");

    /// <summary>
    /// Subscribes to the Button on the same object. If there is none, nothing is subscribed and
    /// Count stays at 0.
    /// </summary>
    protected override void Awake() => GetComponent<Button>()?.AddListener(OnPress);

    /// <summary>
    /// The count rises even when no sound or label has been set, as both are optional.
    /// </summary>
    private void OnPress()
    {
        Count++;
        Click?.Play();
        if (Label is not null)
        {
            Label.Value = Format(Count);
        }
    }
}
