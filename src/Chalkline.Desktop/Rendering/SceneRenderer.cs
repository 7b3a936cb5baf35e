using System.Numerics;
using System.Runtime.InteropServices;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Raylib_cs;
using EngineColor = Chalkline.Engine.Color;
using EngineShader = Chalkline.Engine.Rendering.Shader;
using RlColor = Raylib_cs.Color;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// Draws a world's scene from its main camera with the camera's own view and projection matrices,
/// so what is under a screen point is exactly what the engine's rays hit. Opaque meshes first, then
/// chalk lines, then see-through meshes far to near without writing depth, then particles. The
/// opaque meshes are sorted by shader, texture and mesh and drawn with back faces culled; see-through
/// ones keep both faces. Steady frames allocate nothing.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>Cleared to this when the scene has no camera.</summary>
    public static readonly RlColor NoCameraColor = new((byte)38, (byte)42, (byte)50, (byte)255);

    // Lines and shadows sit this far above the surface they lie on, clear of depth fighting.
    public const float LineLift = 0.01f;
    public const float ShadowLift = 0.012f;

    /// <summary>
    /// Depth pull (in normalised depth) of everything drawn after the opaque pass, so a see-through
    /// surface lying on an opaque one (a vision cone on the floor) wins the depth test instead of
    /// flickering with it. Screen positions do not change.
    /// </summary>
    public const float OverlayDepthBias = 2e-5f;

    private const float OpaqueAlphaCutoff = 0.5f;
    private const float TransparentAlphaCutoff = 0.004f;

    private static readonly EngineColor ShadowColor = new(0.12f, 0.13f, 0.18f, 0.32f);

    private readonly MeshLibrary meshes;
    private readonly SceneShaders shaders;
    private readonly ProceduralTextures textures;
    private readonly MeshDrawer drawer;
    private readonly StaticBatches statics = new();
    private readonly bool mergeStill;
    private readonly ShapePart[] shapeScratch = new ShapePart[ShapeParts.MaxParts];
    private readonly FigurePart[] figureScratch = new FigurePart[FigureModel.MaxParts];
    private readonly List<DrawCommand> opaque = new(256);
    private readonly List<DrawCommand> transparent = new(256);
    private readonly List<DrawCommand> arranged = new(256);
    private long[] seeKeys = new long[256];
    private Vector4[] seeBounds = new Vector4[256];
    private int[] seeOrder = new int[256];
    private readonly List<MeshRenderer> meshRenderers = new(256);
    private readonly List<SkinnedMeshRenderer> figureRenderers = new(32);
    private readonly List<LineRenderer> lineRenderers = new(8);
    private readonly List<ParticleBurst> bursts = new(8);
    private readonly List<SparkBurst> effectSparks = new(16);

    // While the picture slows or holds (after a catch): where each drawn part was last shown, and in which frame.
    private readonly Dictionary<(Component Owner, int Part), (Matrix4x4 World, int Frame)> held = new();
    private float motion = 1f;
    private int frameNumber;
    private readonly Dictionary<SkinnedMeshRenderer, FigureAnimation> figureClocks = new();
    private readonly List<SkinnedMeshRenderer> staleFigures = new(64);
    private RibbonPoint[] ribbon = new RibbonPoint[256];
    private Matrix4x4 view;
    private MeshDetail detail;
    private Vector3 cameraRight;
    private Vector3 cameraUp;
    private int framesSincePrune;
    private int groupCounter;
    private float presentationTime;
    private bool disposed;

    /// <param name="mergeStill">Merge the still meshes of a material into one draw (off: each drawn alone).</param>
    /// <param name="instancing">Draw runs of one mesh in one state as one instanced draw (off: a call for each).</param>
    public SceneRenderer(bool mergeStill = true, bool instancing = true)
    {
        this.mergeStill = mergeStill;
        meshes = new MeshLibrary();
        shaders = new SceneShaders(instancing);
        textures = new ProceduralTextures();
        drawer = new MeshDrawer(shaders, textures.White.Id);
    }

    /// <summary>False when a scene shader did not compile (the scene then draws in raylib's plain shader).</summary>
    public bool ShadersValid => shaders.IsValid;

    /// <summary>Presentation drawn with the scene (glows, sparks, the camera's shake); null for none.</summary>
    public ISceneEffects? Effects { get; set; }

    /// <summary>The view and projection of the last frame drawn, for effects laid over it in screen space.</summary>
    public Matrix4x4 LastViewProjection { get; private set; }

    /// <summary>False when the last frame had no camera.</summary>
    public bool LastFrameHadCamera { get; private set; }

    /// <summary>Prisoners' feet that came down in the last frame, for their quiet steps.</summary>
    public int FootfallsLastFrame { get; private set; }

    /// <summary>Draw calls of the last frame; an instanced run of meshes is one.</summary>
    public int MeshDrawsLastFrame { get; private set; }

    /// <summary>Meshes the last frame drew, each instance counted.</summary>
    public int MeshesLastFrame { get; private set; }

    /// <summary>Triangles of those draws.</summary>
    public long TrianglesLastFrame { get; private set; }
    public int TransparentDrawsLastFrame { get; private set; }

    /// <summary>Still renderers drawn merged, and the merged meshes they make.</summary>
    public (int Renderers, int Meshes) Merged => (statics.MergedCount, statics.BatchCount);

    /// <summary>
    /// Draws the scene into the current framebuffer of <paramref name="width"/> × <paramref name="height"/> pixels.
    /// <paramref name="intoWindow"/>: the framebuffer is the window's, so with <see cref="KeepStillPicture"/>
    /// a scene that stands still may be copied from its kept picture instead of drawn.
    /// </summary>
    public void Draw(World world, int width, int height, bool intoWindow = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        MeshDrawsLastFrame = 0;
        MeshesLastFrame = 0;
        TrianglesLastFrame = 0;
        TransparentDrawsLastFrame = 0;
        FootfallsLastFrame = 0;
        groupCounter = 0;
        DirectionalLight? light = null;
        Camera? camera = null;
        Collect(world, ref camera, ref light);
        LastFrameHadCamera = camera is not null;
        if (intoWindow)
        {
            LastPictureMode = SceneFrameMode.Drawn;
        }

        if (camera is null || width <= 0 || height <= 0)
        {
            Raylib.ClearBackground(NoCameraColor);
            ClearCollected();
            return;
        }

        var background = RenderMath.ToRaylib(camera.BackgroundColor);
        var aspect = width / (float)height;
        view = camera.ViewMatrix * Matrix4x4.CreateTranslation(Effects?.CameraShake(world) ?? Vector3.Zero);
        var projection = camera.ProjectionMatrix(aspect);
        LastViewProjection = view * projection;
        detail = new MeshDetail(view, projection, height);
        var eye = camera.Transform.Position;
        cameraRight = camera.Transform.Right;
        cameraUp = camera.Transform.Up;
        var lightColor = light is null ? EngineColor.White : light.Color;
        var lightDirection = light?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        var lightRgb = new Vector3(lightColor.R, lightColor.G, lightColor.B);
        var ambient = light?.Ambient ?? 0.45f;
        shaders.SetFrame(lightDirection, lightRgb, ambient, eye);

        Begin3D(view, projection);
        frameNumber++;
        motion = Math.Clamp(Effects?.MotionScale(world) ?? 1f, 0f, 1f);
        if (motion >= 1f && held.Count > 0)
        {
            held.Clear();
        }

        var dt = world.Time.FrameDeltaTime * motion;
        presentationTime = (float)world.Time.UnscaledTime;
        statics.BeginFrame();
        for (var i = 0; i < meshRenderers.Count; i++)
        {
            SubmitMesh(meshRenderers[i]);
        }

        statics.EndFrame();

        for (var i = 0; i < figureRenderers.Count; i++)
        {
            SubmitFigure(figureRenderers[i], dt);
        }

        Effects?.Submit(world, this);

        var opaqueDraws = CollectionsMarshal.AsSpan(opaque);
        SortByState(opaqueDraws);
        SortFarthestFirst(CollectionsMarshal.AsSpan(transparent));
        var frame = new FrameState(width, height, RenderMath.Pack(background), view, projection, lightDirection, lightRgb, ambient, eye,
            statics.Generation);
        var mode = DecidePicture(frame, intoWindow);
        if (mode == SceneFrameMode.Shown)
        {
            // Laid in window pixels, so after the scene's matrices are put back.
            End3D();
            picture.Show(width, height);
            LastPictureMode = mode;
            ClearCollected();
            PruneFigureClocks();
            return;
        }

        Raylib.ClearBackground(background);
        var drawsBefore = drawer.Draws;
        var meshesBefore = drawer.Meshes;
        var trianglesBefore = drawer.Triangles;
        drawer.Begin(view * projection);
        for (var i = 0; i < opaqueDraws.Length; i++)
        {
            DrawNow(opaqueDraws[i]);
        }

        statics.Draw(drawer, OpaqueAlphaCutoff);
        drawer.End();

        // Everything after the opaque pass blends, leaves the depth buffer as it is and sits a hair nearer.
        var biased = RenderMath.WithDepthBias(projection, OverlayDepthBias);
        Rlgl.SetMatrixProjection(RenderMath.ToRlgl(biased));
        Rlgl.DisableDepthMask();
        for (var i = 0; i < lineRenderers.Count; i++)
        {
            DrawLine(lineRenderers[i]);
        }

        var sorted = Arranged(view * biased, width, height);
        drawer.Begin(view * biased);
        for (var i = 0; i < sorted.Length; i++)
        {
            if (sorted[i].Group == 0)
            {
                DrawNow(sorted[i]);
                continue;
            }

            i = DrawGroup(sorted, i) - 1;
        }

        drawer.End();
        TransparentDrawsLastFrame = transparent.Count;
        MeshDrawsLastFrame = (int)(drawer.Draws - drawsBefore);
        MeshesLastFrame = (int)(drawer.Meshes - meshesBefore);
        TrianglesLastFrame = drawer.Triangles - trianglesBefore;
        for (var i = 0; i < bursts.Count; i++)
        {
            DrawBurst(bursts[i]);
        }

        for (var i = 0; i < effectSparks.Count; i++)
        {
            var spark = effectSparks[i];
            DrawParticles(spark.Origin, spark.Seed, spark.Count, spark.Speed, spark.Lifetime, spark.Size, spark.Start, spark.End, spark.Age);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        End3D();
        if (intoWindow)
        {
            LastPictureMode = mode == SceneFrameMode.Kept && picture.Capture(width, height) ? SceneFrameMode.Kept : SceneFrameMode.Drawn;
        }

        ClearCollected();
        PruneFigureClocks();
    }

    private void Collect(World world, ref Camera? camera, ref DirectionalLight? light)
    {
        // The camera rule of the engine (the enabled one tagged "MainCamera", else the first enabled
        // one), found in the same walk over the objects as everything else.
        Camera? tagged = null;
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                continue;
            }

            var components = obj.Components;
            for (var c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case { IsDestroyed: true }:
                        break;
                    case MeshRenderer mesh when mesh.Enabled:
                        meshRenderers.Add(mesh);
                        break;
                    case SkinnedMeshRenderer figure when figure.Enabled:
                        figureRenderers.Add(figure);
                        break;
                    case LineRenderer line when line.Enabled && line.PositionCount >= 2:
                        lineRenderers.Add(line);
                        break;
                    case ParticleBurst burst when burst.IsVisible:
                        bursts.Add(burst);
                        break;
                    case DirectionalLight directional:
                        light ??= directional;
                        break;
                    case Camera cam when cam.Enabled:
                        camera ??= cam;
                        if (tagged is null && obj.CompareTag(GameObject.MainCameraTag))
                        {
                            tagged = cam;
                        }

                        break;
                }
            }
        }

        camera = tagged ?? camera;
    }

    private void ClearCollected()
    {
        meshRenderers.Clear();
        figureRenderers.Clear();
        lineRenderers.Clear();
        bursts.Clear();
        effectSparks.Clear();
        opaque.Clear();
        transparent.Clear();
    }

    // ----- meshes -----

    private void SubmitMesh(MeshRenderer renderer)
    {
        var count = ShapeParts.Build(renderer, shapeScratch);
        var material = renderer.Material;
        var drawn = TakeStill(renderer, count) ? 0 : count;
        for (var i = 0; i < drawn; i++)
        {
            ref readonly var part = ref shapeScratch[i];
            Submit(part.Mesh, part.WedgeHalfAngle, Held(renderer, i, part.World), material.Shader, material.Color, textures.ForName(material.Texture), material.MainTextureOffset, material.MainTextureScale);
        }

        if (renderer.CastsShadow && count > 0)
        {
            SubmitBlobShadow(renderer);
        }
    }

    // A still renderer's parts go into the merged meshes of its material instead of the frame's draws.
    private bool TakeStill(MeshRenderer renderer, int count)
    {
        if (!mergeStill || !renderer.Static || count == 0)
        {
            return false;
        }

        var material = renderer.Material;
        var shader = material.Shader;
        var still = StillMaterial.Of(
            !string.Equals(shader.Name, EngineShader.UnlitName, StringComparison.Ordinal),
            textures.ForName(material.Texture).Id,
            material.MainTextureOffset,
            material.MainTextureScale,
            RenderMath.ToRaylib(material.Color.WithAlpha(1f)));
        for (var i = 0; i < count; i++)
        {
            ref var part = ref shapeScratch[i];
            part = part with { Mesh = detail.Choose(part.Mesh, part.World) };
        }

        return statics.Take(renderer, shapeScratch.AsSpan(0, count), still, shader.IsTransparent);
    }

    private void Submit(UnitMesh mesh, float wedgeAngle, in Matrix4x4 world, EngineShader shader, EngineColor color, Texture2D texture, Vector2 uvOffset, Vector2 uvScale, int group = 0, float groupDepth = 0f)
    {
        var isTransparent = shader.IsTransparent;
        var command = new DrawCommand
        {
            Mesh = detail.Choose(mesh, world),
            WedgeAngle = wedgeAngle,
            World = world,
            Color = RenderMath.ToRaylib(isTransparent ? color : color.WithAlpha(1f)),
            Lit = !string.Equals(shader.Name, EngineShader.UnlitName, StringComparison.Ordinal),
            Transparent = isTransparent,
            Texture = texture,
            UvOffset = uvOffset,
            UvScale = uvScale,
        };
        if (!isTransparent)
        {
            command.StateKey = StateKey(command, opaque.Count);
            opaque.Add(command);
            return;
        }

        if (command.Color.A == 0)
        {
            return;
        }

        command.Group = group;
        command.Depth = group == 0 ? RenderMath.ViewDepth(view, world.Translation) : groupDepth;
        transparent.Add(command);
    }

    // A see-through figure is one sort unit: its parts first fill the depth buffer alone, then are
    // coloured where they are in front, so the figure reads as one translucent body and not as a
    // heap of overlapping parts. Returns the index after the group.
    private int DrawGroup(Span<DrawCommand> sorted, int first)
    {
        var group = sorted[first].Group;
        var end = first;
        while (end < sorted.Length && sorted[end].Group == group)
        {
            end++;
        }

        drawer.Flush();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthMask();
        for (var i = first; i < end; i++)
        {
            DrawNow(sorted[i]);
        }

        drawer.Flush();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthMask();
        for (var i = first; i < end; i++)
        {
            DrawNow(sorted[i]);
        }

        drawer.Flush();
        return end;
    }

    private void SubmitSoftDisc(Vector3 center, float sizeX, float sizeZ, Quaternion rotation, EngineColor color)
    {
        var world = Matrix4x4.CreateScale(sizeX, 1f, sizeZ) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center);
        transparent.Add(new DrawCommand
        {
            Mesh = UnitMesh.Plane,
            World = world,
            Color = RenderMath.ToRaylib(color),
            Lit = false,
            Transparent = true,
            Texture = textures.SoftDot,
            UvOffset = Vector2.Zero,
            UvScale = Vector2.One,

            // Shadows lie under everything else that is see-through, so they go first.
            Depth = RenderMath.ViewDepth(view, center) + 1000f,
        });
    }

    private void SubmitBlobShadow(MeshRenderer renderer)
    {
        var t = renderer.Transform;
        var scale = t.LossyScale;
        var size = renderer.Size;
        var footX = MathF.Abs(size.X * scale.X) * 1.35f;
        var footZ = MathF.Abs((renderer.Shape is MeshShape.Plane or MeshShape.Box ? size.Z : size.X) * scale.Z) * 1.35f;
        var center = Held(renderer, ShadowPart, Matrix4x4.CreateTranslation(t.TransformPoint(renderer.Offset))).Translation;
        center.Y -= (MathF.Abs(size.Y * scale.Y) * 0.5f) - ShadowLift;
        SubmitSoftDisc(center, footX, footZ, YawOnly(t.Rotation), ShadowColor);
    }

    // The see-through draws, farthest first, with those that pass nothing they overlap moved up
    // into runs of their own state (SeeThroughOrder).
    private Span<DrawCommand> Arranged(in Matrix4x4 viewProjection, int width, int height)
    {
        var count = transparent.Count;
        if (seeKeys.Length < count)
        {
            var size = Math.Max(count, seeKeys.Length * 2);
            seeKeys = new long[size];
            seeBounds = new Vector4[size];
            seeOrder = new int[size];
        }

        var commands = CollectionsMarshal.AsSpan(transparent);
        for (var i = 0; i < count; i++)
        {
            ref readonly var command = ref commands[i];
            seeKeys[i] = command.Group != 0 ? SeeThroughOrder.Fixed : RunKey(command);
            var (min, max) = LocalBounds(command.Mesh, command.WedgeAngle);
            seeBounds[i] = SeeThroughOrder.ScreenBounds(min, max, command.World * viewProjection, width, height);
        }

        SeeThroughOrder.Arrange(seeKeys.AsSpan(0, count), seeBounds.AsSpan(0, count), seeOrder);
        arranged.Clear();
        for (var i = 0; i < count; i++)
        {
            arranged.Add(commands[seeOrder[i]]);
        }

        return CollectionsMarshal.AsSpan(arranged);
    }

    // What the drawer's run of a see-through draw depends on besides placement and colour. Two
    // draws of different states that happen to share a key only keep each other out of a run.
    private static long RunKey(in DrawCommand command)
    {
        // A wedge's mesh is the one for its angle in hundredths of a degree, as the library keeps them.
        var wedge = command.Mesh == UnitMesh.Wedge ? (long)MathF.Round(WedgeMeshBuilder.ClampHalfAngle(command.WedgeAngle) * 100f) & 0xFFFF : 0L;
        var uv = (uint)BitConverter.SingleToInt32Bits(command.UvOffset.X);
        uv = (uv * 31) ^ (uint)BitConverter.SingleToInt32Bits(command.UvOffset.Y);
        uv = (uv * 31) ^ (uint)BitConverter.SingleToInt32Bits(command.UvScale.X);
        uv = (uv * 31) ^ (uint)BitConverter.SingleToInt32Bits(command.UvScale.Y);
        return (command.Lit ? 1L : 0L) | ((long)command.Mesh << 1) | (((long)command.Texture.Id & 0xFFFF) << 6) | (wedge << 22)
               | ((long)(uv & 0xFFFFFF) << 38);
    }

    /// <summary>A box around a unit mesh in its own space (ShapeParts' and WedgeMeshBuilder's shapes).</summary>
    public static (Vector3 Min, Vector3 Max) LocalBounds(UnitMesh mesh, float wedgeHalfAngle)
    {
        switch (mesh)
        {
            case UnitMesh.Cylinder or UnitMesh.CylinderMedium or UnitMesh.CylinderCoarse or UnitMesh.CoarseCylinder or UnitMesh.Cone:
                return (new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 1f, 0.5f));
            case UnitMesh.Plane:
                return (new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f));
            case UnitMesh.Wedge:
                // Up to a quarter turn either way the slice stays in front of its apex edge.
                var half = WedgeMeshBuilder.ClampHalfAngle(wedgeHalfAngle) * (MathF.PI / 180f);
                var (sin, cos) = MathF.SinCos(half);
                return half <= MathF.PI / 2f
                    ? (new Vector3(-sin, -0.5f, 0f), new Vector3(sin, 0.5f, 1f))
                    : (new Vector3(-1f, -0.5f, cos), new Vector3(1f, 0.5f, 1f));
            default:
                return (new Vector3(-0.5f), new Vector3(0.5f));
        }
    }

    private void DrawNow(in DrawCommand command)
    {
        drawer.Draw(
            meshes.Get(command.Mesh, command.WedgeAngle),
            command.World,
            command.Color,
            command.Lit,
            command.Texture.Id,
            command.UvOffset,
            command.UvScale,
            command.Transparent ? TransparentAlphaCutoff : OpaqueAlphaCutoff,
            cull: !command.Transparent);
    }

    // Opaque draws go in runs that share a shader, then a texture, then a mesh; the order of
    // submission breaks ties, so equal draws keep their order every frame.
    private static long StateKey(in DrawCommand command, int sequence)
    {
        var wedge = command.Mesh == UnitMesh.Wedge ? (long)MathF.Round(command.WedgeAngle * 100f) & 0xFFFF : 0L;
        return ((command.Lit ? 1L : 0L) << 62) | (((long)command.Texture.Id & 0xFFFF) << 46) | ((long)command.Mesh << 40)
               | (wedge << 24) | (long)(sequence & 0xFFFFFF);
    }

    private static void SortByState(Span<DrawCommand> commands)
    {
        for (var i = 1; i < commands.Length; i++)
        {
            var item = commands[i];
            var j = i - 1;
            while (j >= 0 && commands[j].StateKey > item.StateKey)
            {
                commands[j + 1] = commands[j];
                j--;
            }

            commands[j + 1] = item;
        }
    }

    // An insertion sort: the list is short and nearly in order from the last frame, and List.Sort
    // would wrap its comparer in a new delegate every call.
    private static void SortFarthestFirst(Span<DrawCommand> commands)
    {
        for (var i = 1; i < commands.Length; i++)
        {
            var item = commands[i];
            var j = i - 1;
            while (j >= 0 && commands[j].Depth < item.Depth)
            {
                commands[j + 1] = commands[j];
                j--;
            }

            commands[j + 1] = item;
        }
    }

    // ----- effects (called by Effects.Submit during a frame) -----

    /// <summary>
    /// A see-through, unlit copy of a mesh renderer's shape in <paramref name="color"/>, stretched by
    /// <paramref name="scale"/> along the object's own axes about its origin: a glow or a flash over it.
    /// </summary>
    public void SubmitGlow(MeshRenderer renderer, EngineColor color, Vector3 scale)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (color.A <= 0f)
        {
            return;
        }

        var objectWorld = renderer.Transform.WorldMatrix;
        if (!Matrix4x4.Invert(objectWorld, out var toLocal))
        {
            return;
        }

        var stretch = toLocal * Matrix4x4.CreateScale(scale) * objectWorld;
        var count = ShapeParts.Build(renderer, shapeScratch);
        for (var i = 0; i < count; i++)
        {
            ref readonly var part = ref shapeScratch[i];
            SubmitOverlay(part.Mesh, part.WedgeHalfAngle, Held(renderer, i, part.World * stretch, stretch: true), color);
        }
    }

    /// <summary>A thin slice of a renderer's wedge turned <paramref name="degrees"/> about its apex: a band sweeping through a cone.</summary>
    public void SubmitWedgeBand(MeshRenderer cone, float halfAngleDegrees, float degrees, EngineColor color)
    {
        ArgumentNullException.ThrowIfNull(cone);
        if (cone.Shape != MeshShape.Wedge || ShapeParts.Build(cone, shapeScratch) < 1)
        {
            return;
        }

        var world = Matrix4x4.CreateRotationY(degrees * MathF.PI / 180f) * Held(cone, 0, shapeScratch[0].World);
        SubmitOverlay(UnitMesh.Wedge, halfAngleDegrees, world, color);
    }

    /// <summary>A burst of sparks drawn from its age alone, with the scene's particles.</summary>
    public void SubmitSparks(in SparkBurst sparks)
    {
        if (sparks.Age >= 0f && sparks.Age <= sparks.Lifetime)
        {
            effectSparks.Add(sparks);
        }
    }

    private void SubmitOverlay(UnitMesh mesh, float wedgeAngle, in Matrix4x4 world, EngineColor color) =>
        transparent.Add(new DrawCommand
        {
            Mesh = detail.Choose(mesh, world),
            WedgeAngle = wedgeAngle,
            World = world,
            Color = RenderMath.ToRaylib(color),
            Lit = false,
            Transparent = true,
            Texture = textures.White,
            UvOffset = Vector2.Zero,
            UvScale = Vector2.One,
            Depth = RenderMath.ViewDepth(view, world.Translation),
        });

    // ----- holding the picture -----

    private const int ShadowPart = 1000;
    private const int StretchedPart = 2000;

    /// <summary>
    /// Where a part is drawn: where it is, or while the picture slows, part of the way from where it
    /// was last drawn (so everything decelerates together and stops). Asked twice in a frame, the same.
    /// </summary>
    private Matrix4x4 Held(Component owner, int part, in Matrix4x4 actual, bool stretch = false)
    {
        if (motion >= 1f)
        {
            return actual;
        }

        var key = (owner, stretch ? part + StretchedPart : part);
        if (!held.TryGetValue(key, out var last))
        {
            held[key] = (actual, frameNumber);
            return actual;
        }

        if (last.Frame == frameNumber)
        {
            return last.World;
        }

        var shown = Matrix4x4.Lerp(last.World, actual, motion);
        held[key] = (shown, frameNumber);
        return shown;
    }

    /// <summary>Where an object's figure (or, without one, the object) was drawn last frame.</summary>
    public Vector3 DrawnPosition(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var figure = obj.GetComponentInChildren<SkinnedMeshRenderer>();
        if (figure is not null && held.TryGetValue((figure, 0), out var last))
        {
            return last.World.Translation;
        }

        return obj.Transform.Position;
    }

    // ----- figures -----

    private void SubmitFigure(SkinnedMeshRenderer figure, float dt)
    {
        var t = figure.Transform;
        var animator = FindAnimator(figure.GameObject);
        if (!figureClocks.TryGetValue(figure, out var clock))
        {
            clock = new FigureAnimation();
            figureClocks[figure] = clock;
        }

        var phase = animator?.WalkPhase ?? clock.Phase;
        var playback = animator is null ? 1f : animator.Enabled ? animator.Speed : 0f;
        var moveSpeed = animator?.GetFloat("MoveSpeed") ?? 0f;
        var stunned = animator is not null && (animator.GetBool("Stun") || animator.GetBool("StunLong"));
        var height = MathF.Max(figure.Height, 0.01f);
        clock.Advance(dt, playback, t.Position, moveSpeed, stunned, height, ref phase);
        if (animator is not null)
        {
            animator.WalkPhase = phase;
        }

        if (clock.Footfalls > 0 && figure.Transform.Parent is { } carrier && carrier.GameObject.CompareTag("Player"))
        {
            FootfallsLastFrame += clock.Footfalls;
        }

        var forward = t.Forward;
        var yaw = MathF.Atan2(forward.X, forward.Z);
        clock.AdvanceLook(dt, playback, animator is not null && animator.GetBool(FigureShimmer.CheerParameter), yaw);
        var pose = new FigurePose(clock.Phase, clock.Amount, clock.Stunned, clock.StunTime, clock.IdleTime, clock.Cheer, clock.CheerTime);
        var group = ++groupCounter;
        var groupDepth = RenderMath.ViewDepth(view, t.Position);
        var count = FigureModel.Build(figure.Look, pose, figureScratch, figure.Simple);
        var materials = figure.Materials;
        var body = materials.Length > 0 ? materials[0] : null;
        var bodyShader = body?.Shader ?? EngineShader.Lit;

        // The drawn heading trails the object's a moment, so turns swivel; a see-through figure shimmers.
        var shimmer = bodyShader.IsTransparent ? FigureShimmer.At(presentationTime, groupCounter) : FigureShimmer.None;
        var root = Matrix4x4.CreateScale(height * shimmer.ScaleX, height, height * shimmer.ScaleX) *
                   Held(figure, 0, Matrix4x4.CreateRotationY(FigureAnimation.WrapAngle(clock.Yaw - yaw)) * t.WorldMatrix);
        for (var i = 0; i < count; i++)
        {
            ref readonly var part = ref figureScratch[i];
            var world = part.Local * root;
            var slot = (int)part.Slot;
            if (slot <= (int)FigureSlot.Skin && slot < materials.Length)
            {
                var material = materials[slot];
                var own = material.Shader.IsTransparent ? material.Color.WithAlpha(material.Color.A * shimmer.Alpha) : material.Color;
                Submit(part.Mesh, 0f, world, material.Shader, own, textures.White, Vector2.Zero, Vector2.One, group, groupDepth);
                continue;
            }

            // Parts without a material of their own share the body's shader (and so its see-through alpha).
            var color = FixedColor(figure.Look, part.Slot);
            if (body is not null && bodyShader.IsTransparent)
            {
                color = color.WithAlpha(color.A * body.Color.A * shimmer.Alpha);
            }

            Submit(part.Mesh, 0f, world, bodyShader.IsTransparent ? bodyShader : EngineShader.Lit, color, textures.White, Vector2.Zero, Vector2.One, group, groupDepth);
        }

        var shadowAlpha = body is not null && bodyShader.IsTransparent ? body.Color.A : 1f;
        var scale = t.LossyScale;
        var footprint = 0.62f * height * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        var feet = Held(figure, 0, t.WorldMatrix).Translation + new Vector3(0f, ShadowLift, 0f);
        if (!figure.Simple)
        {
            // A simple figure stands in a background scene, which spares the draw.
            SubmitSoftDisc(feet, footprint, footprint, Quaternion.Identity, ShadowColor.WithAlpha(ShadowColor.A * shadowAlpha));
        }
    }

    /// <summary>Colours for the parts a figure's materials do not cover.</summary>
    public static EngineColor FixedColor(FigureLook look, FigureSlot slot) => slot switch
    {
        FigureSlot.Body => look.Body,
        FigureSlot.Detail => look.Detail,
        FigureSlot.Skin => look.Skin,
        FigureSlot.Hair => look.Hair,
        FigureSlot.Gold => EngineColor.FromHex(0xffd23f),
        FigureSlot.Feature => look.FeatureColor,
        _ => EngineColor.FromHex(0x2b2f3a),
    };

    /// <summary>The animator that drives a figure: on its object, else the nearest parent's, else a child's.</summary>
    public static Animator? FindAnimator(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<Animator>() ?? obj.GetComponentInParent<Animator>() ?? obj.GetComponentInChildren<Animator>();
    }

    private void PruneFigureClocks()
    {
        // Forget figures that left the world, now and then rather than every frame.
        if (++framesSincePrune < 120)
        {
            return;
        }

        framesSincePrune = 0;
        DestroyedKeys.Remove(figureClocks, staleFigures);
    }

    private static Quaternion YawOnly(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
    }

    // ----- lines and particles (rlgl immediate mode, drawn when the batch is flushed) -----

    private void DrawLine(LineRenderer line)
    {
        var points = line.Points;
        if (ribbon.Length < points.Count)
        {
            ribbon = new RibbonPoint[Math.Max(points.Count, ribbon.Length * 2)];
        }

        var count = RibbonBuilder.Build(points, line.Width, LineLift, ribbon);
        if (count < 2)
        {
            return;
        }

        var material = line.Material;
        var color = RenderMath.ToRaylib(material.Color);
        var offset = material.MainTextureOffset;
        var scale = material.MainTextureScale;
        Rlgl.SetTexture(textures.ForName(material.Texture).Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var v0 = offset.Y;
        var v1 = scale.Y + offset.Y;
        for (var i = 0; i < count - 1; i++)
        {
            Rlgl.CheckRenderBatchLimit(4);
            ref readonly var a = ref ribbon[i];
            ref readonly var b = ref ribbon[i + 1];
            var ua = (a.U * scale.X) + offset.X;
            var ub = (b.U * scale.X) + offset.X;
            Vertex(a.Left, ua, v0);
            Vertex(b.Left, ub, v0);
            Vertex(b.Right, ub, v1);
            Vertex(a.Right, ua, v1);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawBurst(ParticleBurst burst) =>
        DrawParticles(burst.Transform.Position, burst.Seed, burst.Count, burst.Speed, burst.Lifetime, burst.Size, burst.StartColor, burst.EndColor, burst.Age);

    private void DrawParticles(Vector3 origin, int seed, int count, float speed, float lifetime, float size, EngineColor start, EngineColor end, float age)
    {
        Rlgl.SetTexture(textures.SoftDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < count; i++)
        {
            var p = ParticleMotion.Sample(seed, i, speed, lifetime, size, start, end, age);
            var c = RenderMath.ToRaylib(p.Color);
            if (c.A == 0)
            {
                continue;
            }

            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var center = origin + p.Offset;
            var r = cameraRight * (p.Size * 0.5f);
            var u = cameraUp * (p.Size * 0.5f);
            Vertex(center - r - u, 0f, 1f);
            Vertex(center + r - u, 1f, 1f);
            Vertex(center + r + u, 1f, 0f);
            Vertex(center - r + u, 0f, 0f);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ----- matrices -----

    private static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(RenderMath.ToRlgl(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RenderMath.ToRlgl(view));
        Rlgl.EnableDepthTest();

        // Culling is the mesh drawer's to switch; the rest of rlgl's drawing keeps both faces.
        Rlgl.DisableBackfaceCulling();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;

        picture.Dispose();
        statics.Dispose();
        drawer.Dispose();
        textures.Dispose();
        shaders.Dispose();
        meshes.Dispose();
    }

    private struct DrawCommand
    {
        public UnitMesh Mesh;
        public float WedgeAngle;
        public Matrix4x4 World;
        public RlColor Color;
        public bool Lit;
        public bool Transparent;
        public Texture2D Texture;
        public Vector2 UvOffset;
        public Vector2 UvScale;
        public float Depth;

        // Non-zero for the parts of one see-through figure, drawn together.
        public int Group;

        // Opaque draws only: shader, texture, mesh, then the order of submission (see StateKey).
        public long StateKey;

        /// <summary>True when both draw the same pixels (the depth and key only order the draws, which is compared by position).</summary>
        public readonly bool SameAs(in DrawCommand other) =>
            Mesh == other.Mesh && WedgeAngle == other.WedgeAngle && World == other.World && RenderMath.Pack(Color) == RenderMath.Pack(other.Color)
            && Lit == other.Lit && Transparent == other.Transparent && Texture.Id == other.Texture.Id
            && UvOffset == other.UvOffset && UvScale == other.UvScale && Group == other.Group;
    }
}
