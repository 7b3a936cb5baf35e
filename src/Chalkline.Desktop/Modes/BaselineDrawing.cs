/*
 * Measures the cost of drawing a scene without running the engine for each frame.
 * SceneSnapshot.Take walks the world once and turns mesh renderers and figures into a flat list of
 * draws, with the camera, light and clear colour copied beside it. BaselineDrawing then resolves
 * each draw to its GPU mesh, texture and matrix in its constructor, so DrawFrame only sets state
 * and issues draws. Both sides rely on one order: opaque draws come first, then see-through ones
 * from far to near. Take needs only a world, while BaselineDrawing needs an open window from
 * construction to Dispose.
 */
using System.Numerics;
using Chalkline.Desktop.Rendering;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Raylib_cs;
using EngineColor = Chalkline.Engine.Color;
using EngineShader = Chalkline.Engine.Rendering.Shader;
using RlColor = Raylib_cs.Color;

namespace Chalkline.Desktop.Modes;

/// <summary>
/// The meshes a scene showed at one moment (shape, world matrix, colour, shader, texture), with its
/// camera and light: what a bare drawing loop needs to draw the same picture without the engine.
/// Figures are taken standing, chalk lines, particles and the UI are left out.
/// </summary>
public sealed class SceneSnapshot
{
    /// <summary>Texture name of the soft shadow disc under figures and shadow casters.</summary>
    public const string SoftDotTexture = "@softdot";

    private static readonly EngineColor ShadowColor = new(0.12f, 0.13f, 0.18f, 0.32f);

    /// <summary>
    /// A scene without a directional light still gets a usable one: a slanted downward direction,
    /// white colour and 0.45 ambient. The direction is normalised here because the literal vector
    /// is longer than 1.
    /// </summary>
    private SceneSnapshot(IReadOnlyList<SnapshotMesh> meshes, Matrix4x4 view, Matrix4x4 projection, Vector3 eye, DirectionalLight? light, EngineColor background)
    {
        Meshes = meshes;
        View = view;
        Projection = projection;
        Eye = eye;
        LightDirection = light?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        var color = light?.Color ?? EngineColor.White;
        LightColor = new Vector3(color.R, color.G, color.B);
        Ambient = light?.Ambient ?? 0.45f;
        Background = RenderMath.ToRaylib(background);
    }

    /// <summary>Opaque meshes first, then the see-through ones farthest first.</summary>
    public IReadOnlyList<SnapshotMesh> Meshes { get; }

    /// <summary>
    /// View and projection stay in System.Numerics form, where a point is multiplied from the left
    /// (view first, then projection). BaselineDrawing converts them for rlgl.
    /// </summary>
    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Vector3 Eye { get; }
    public Vector3 LightDirection { get; }
    public Vector3 LightColor { get; }
    public float Ambient { get; }
    public RlColor Background { get; }

    /// <summary>The scene as its main camera sees it on a screen of the world's size; without a camera, nothing but the clear colour.</summary>
    public static SceneSnapshot Take(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var camera = world.MainCamera;
        if (camera is null)
        {
            // This colour is stored as bytes, so each channel is divided by 255 to fit the
            // engine's 0 to 1 range, and the constructor turns it back into bytes.
            var none = SceneRenderer.NoCameraColor;
            return new SceneSnapshot([], Matrix4x4.Identity, Matrix4x4.Identity, Vector3.Zero, null, new EngineColor(none.R / 255f, none.G / 255f, none.B / 255f));
        }

        var view = camera.ViewMatrix;
        var aspect = world.ScreenSize.X / world.ScreenSize.Y;
        var detail = new MeshDetail(view, camera.ProjectionMatrix(aspect), world.ScreenSize.Y);
        var opaque = new List<SnapshotMesh>(256);
        var transparent = new List<(float Depth, SnapshotMesh Mesh)>(64);
        // Files one draw under opaque or see-through. An opaque shader has its alpha forced to 1,
        // so a material colour with alpha 0.3 still draws solid. The optional depth replaces the
        // one measured from the matrix's translation, for draws that must sort as a group or ahead
        // of others.
        void Add(UnitMesh mesh, float wedge, Matrix4x4 at, EngineShader shader, EngineColor color, string texture, Vector2 uvOffset, Vector2 uvScale, float? depth = null)
        {
            var item = new SnapshotMesh(detail.Choose(mesh, at), wedge, at, RenderMath.ToRaylib(shader.IsTransparent ? color : color.WithAlpha(1f)),
                !string.Equals(shader.Name, EngineShader.UnlitName, StringComparison.Ordinal), shader.IsTransparent, texture, uvOffset, uvScale);
            if (!shader.IsTransparent)
            {
                opaque.Add(item);
            }
            else if (item.Color.A > 0)
            {
                // A see-through mesh whose alpha rounds to 0 as a byte never gets here, since it
                // would cost a draw and show nothing.
                transparent.Add((depth ?? RenderMath.ViewDepth(view, at.Translation), item));
            }
        }

        // Adding 1000 to the sort depth puts shadows ahead of other see-through meshes: one at
        // depth 12 sorts as 1012 and is drawn before glass at depth 40, which then blends over it.
        // Only the order changes, not the position.
        void Shadow(Vector3 center, float sizeX, float sizeZ, EngineColor color) =>
            Add(UnitMesh.Plane, 0f, Matrix4x4.CreateScale(sizeX, 1f, sizeZ) * Matrix4x4.CreateTranslation(center), EngineShader.TransparentDiffuse, color,
                SoftDotTexture, Vector2.Zero, Vector2.One, RenderMath.ViewDepth(view, center) + 1000f);

        // Both buffers have room for the largest possible build and are reused for each renderer,
        // so only the first count entries belong to the current one.
        var shapes = new ShapePart[ShapeParts.MaxParts];
        var figureParts = new FigurePart[FigureModel.MaxParts];
        foreach (var mesh in world.FindComponents<MeshRenderer>())
        {
            if (!mesh.Enabled)
            {
                continue;
            }

            var material = mesh.Material;
            var count = ShapeParts.Build(mesh, shapes);
            for (var i = 0; i < count; i++)
            {
                Add(shapes[i].Mesh, shapes[i].WedgeHalfAngle, shapes[i].World, material.Shader, material.Color, material.Texture, material.MainTextureOffset, material.MainTextureScale);
            }

            if (mesh.CastsShadow && count > 0)
            {
                var t = mesh.Transform;
                var scale = t.LossyScale;
                var center = t.TransformPoint(mesh.Offset);
                // Moves from the centre of the mesh to its underside, then up by the lift so that
                // the disc doesn't coincide with the floor. A mesh 2 high centred at height 1 gets
                // its shadow at exactly ShadowLift. The absolute value keeps mirrored (negative)
                // scales from turning the drop into a rise.
                center.Y -= (MathF.Abs(mesh.Size.Y * scale.Y) * 0.5f) - SceneRenderer.ShadowLift;
                // The disc reaches past the mesh: a width of 2 gives a shadow 2.7 wide.
                Shadow(center, MathF.Abs(mesh.Size.X * scale.X) * 1.35f, MathF.Abs(mesh.Size.Z * scale.Z) * 1.35f, ShadowColor);
            }
        }

        foreach (var figure in world.FindComponents<SkinnedMeshRenderer>())
        {
            if (!figure.Enabled)
            {
                continue;
            }

            var t = figure.Transform;
            // The floor of 0.01 keeps a zero or negative height from collapsing or flipping the
            // figure's matrix.
            var height = MathF.Max(figure.Height, 0.01f);
            var root = Matrix4x4.CreateScale(height) * t.WorldMatrix;
            // One depth for the whole figure gives its see-through parts equal sort keys, so they
            // stay in build order instead of interleaving with other meshes.
            var depth = RenderMath.ViewDepth(view, t.Position);
            var materials = figure.Materials;
            var bodyShader = materials.Length > 0 ? materials[0].Shader : EngineShader.Lit;
            var count = FigureModel.Build(figure.Look, new FigurePose(0f, 0f, false, 0f), figureParts);
            for (var i = 0; i < count; i++)
            {
                var part = figureParts[i];
                var slot = (int)part.Slot;
                var at = part.Local * root;
                // Slots up to Skin index the figure's own materials. Later slots, and those beyond
                // a short array, take a fixed colour from the look: with two materials, slots 0
                // and 1 use them and slot 2 doesn't.
                if (slot <= (int)FigureSlot.Skin && slot < materials.Length)
                {
                    Add(part.Mesh, 0f, at, materials[slot].Shader, materials[slot].Color, string.Empty, Vector2.Zero, Vector2.One, depth);
                }
                else
                {
                    // Fixed-colour parts follow the body only in transparency, so a see-through
                    // body doesn't keep solid parts; otherwise they are plainly lit.
                    Add(part.Mesh, 0f, at, bodyShader.IsTransparent ? bodyShader : EngineShader.Lit, SceneRenderer.FixedColor(figure.Look, part.Slot), string.Empty, Vector2.Zero, Vector2.One, depth);
                }
            }

            Shadow(t.Position + new Vector3(0f, SceneRenderer.ShadowLift, 0f), 0.62f * height, 0.62f * height, ShadowColor);
        }

        // Farthest first; a stable sort keeps a figure's parts together.
        var ordered = transparent.OrderByDescending(static x => x.Depth).Select(static x => x.Mesh);
        return new SceneSnapshot([.. opaque, .. ordered], view, camera.ProjectionMatrix(aspect), camera.Transform.Position, world.FindComponent<DirectionalLight>(), camera.BackgroundColor);
    }
}

/// <summary>One mesh draw of a <see cref="SceneSnapshot"/>.</summary>
public readonly record struct SnapshotMesh(UnitMesh Mesh, float WedgeHalfAngle, Matrix4x4 World, RlColor Color, bool Lit, bool Transparent, string Texture, Vector2 UvOffset, Vector2 UvScale);

/// <summary>
/// Draws a <see cref="SceneSnapshot"/> with the scene renderer's shaders, meshes and mesh drawer
/// (opaque meshes in runs of one shader and texture, back faces culled), and nothing else: the
/// floor under what the engine's frame costs. Needs an open window.
/// </summary>
public sealed unsafe class BaselineDrawing : IDisposable
{
    private readonly SceneSnapshot snapshot;
    private readonly MeshLibrary meshes = new();
    private readonly SceneShaders shaders = new();
    private readonly ProceduralTextures textures = new();
    private readonly MeshDrawer drawer;
    /// <summary>
    /// Draw sequence as indices into the snapshot's meshes and the three draw arrays, which share
    /// one numbering. Opaque meshes are grouped by unlit or lit, then texture, then shape;
    /// see-through ones get equal keys throughout, so the stable sort leaves their far-to-near
    /// order alone.
    /// </summary>
    private readonly int[] order;
    private readonly GpuMesh[] drawMeshes;
    private readonly Texture2D[] drawTextures;
    private readonly Matrix4x4[] drawMatrices;
    private readonly Matrix4x4 view;
    private readonly Matrix4x4 projection;
    private readonly Matrix4x4 biasedProjection;
    private readonly Matrix4x4 viewProjection;
    private readonly Matrix4x4 biasedViewProjection;
    private bool disposed;

    public BaselineDrawing(SceneSnapshot snapshot)
    {
        this.snapshot = snapshot ?? throw new ArgumentNullException(nameof(snapshot));
        drawer = new MeshDrawer(shaders, textures.White.Id);

        // Everything looked up once, so a frame is nothing but draw calls.
        var count = snapshot.Meshes.Count;
        drawMeshes = new GpuMesh[count];
        drawTextures = new Texture2D[count];
        drawMatrices = new Matrix4x4[count];
        for (var i = 0; i < count; i++)
        {
            var m = snapshot.Meshes[i];
            drawMeshes[i] = meshes.Get(m.Mesh, m.WedgeHalfAngle);
            drawTextures[i] = m.Texture == SceneSnapshot.SoftDotTexture ? textures.SoftDot : textures.ForName(m.Texture);
            drawMatrices[i] = m.World;
        }

        // The opaque ones in the renderer's order of state; the see-through ones stay farthest first.
        order = Enumerable.Range(0, count)
            .OrderBy(i => snapshot.Meshes[i].Transparent ? 1 : 0)
            .ThenBy(i => snapshot.Meshes[i].Transparent ? 0 : snapshot.Meshes[i].Lit ? 1 : 0)
            .ThenBy(i => snapshot.Meshes[i].Transparent ? 0u : drawTextures[i].Id)
            .ThenBy(i => snapshot.Meshes[i].Transparent ? 0 : (int)snapshot.Meshes[i].Mesh)
            .ToArray();

        view = RenderMath.ToRlgl(snapshot.View);
        projection = RenderMath.ToRlgl(snapshot.Projection);
        biasedProjection = RenderMath.ToRlgl(RenderMath.WithDepthBias(snapshot.Projection, SceneRenderer.OverlayDepthBias));
        viewProjection = snapshot.View * snapshot.Projection;
        // The drawer takes the combined matrix in System.Numerics order, while rlgl gets the
        // converted projection, so the same bias has to go into both.
        biasedViewProjection = snapshot.View * RenderMath.WithDepthBias(snapshot.Projection, SceneRenderer.OverlayDepthBias);
    }

    public int MeshCount => drawMeshes.Length;

    /// <summary>One frame: clear, the opaque meshes, then the see-through ones blended without writing depth.</summary>
    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(snapshot.Background);
        shaders.SetFrame(snapshot.LightDirection, snapshot.LightColor, snapshot.Ambient, snapshot.Eye);
        // Flushes what rlgl has already queued, because batched vertices are drawn with the
        // matrices in force at the flush, not those at queueing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        var meshesList = snapshot.Meshes;
        // Shared by both loops: the second resumes at the first see-through entry, which works
        // only because order holds all opaque meshes first.
        var i = 0;
        drawer.Begin(viewProjection);
        for (; i < order.Length && !meshesList[order[i]].Transparent; i++)
        {
            Draw(order[i], 0.5f);
        }

        // The opaque run must end before the projection and depth mask change, so that none of it
        // is drawn under the see-through state.
        drawer.End();
        Rlgl.SetMatrixProjection(biasedProjection);
        // The depth test stays on, so solid meshes still hide see-through ones, but these no
        // longer hide one another.
        Rlgl.DisableDepthMask();
        drawer.Begin(biasedViewProjection);
        for (; i < order.Length; i++)
        {
            Draw(order[i], 0.004f);
        }

        drawer.End();

        Rlgl.DrawRenderBatchActive();
        // Must be back on before the next frame, since OpenGL's depth clear is also blocked while
        // the mask is off.
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Restores the projection pushed at the start of the frame. The model-view matrix was not
        // pushed, so it is reset to identity instead.
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Raylib.EndDrawing();
    }

    private void Draw(int index, float alphaCutoff)
    {
        var m = snapshot.Meshes[index];
        drawer.Draw(drawMeshes[index], drawMatrices[index], m.Color, m.Lit, drawTextures[index].Id, m.UvOffset, m.UvScale, alphaCutoff, cull: !m.Transparent);
    }

    public void Dispose()
    {
        // A second call does nothing. The drawer goes first because it was built on the shaders
        // and the white texture.
        if (disposed)
        {
            return;
        }

        disposed = true;
        drawer.Dispose();
        textures.Dispose();
        shaders.Dispose();
        meshes.Dispose();
    }
}
