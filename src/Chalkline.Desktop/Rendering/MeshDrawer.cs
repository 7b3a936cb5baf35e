using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// Draws unit meshes with the scene shaders straight through rlgl. The shader, vertex array,
/// texture and face culling stay bound from one draw to the next and change only when a draw needs
/// another, so a run of draws that share them sets nothing but the per-draw uniforms (raylib's own
/// mesh call binds and unbinds all of it every time). Between <see cref="Begin"/> and
/// <see cref="End"/> nothing else may draw through rlgl's batch.
/// </summary>
public sealed unsafe class MeshDrawer
{
    private const int NoCulling = 0;
    private const int CullBack = 1;
    private const int CullFront = 2;

    private readonly SceneShaders shaders;
    private readonly Surface[] surfaces = new Surface[2];
    private Matrix4x4 viewProjection;
    private uint boundShader;
    private uint boundArray;
    private uint boundTexture;
    private int culling;
    private bool active;

    public MeshDrawer(SceneShaders shaders)
    {
        this.shaders = shaders ?? throw new ArgumentNullException(nameof(shaders));
    }

    /// <summary>Draw calls since the drawer was made (callers take differences).</summary>
    public long Draws { get; private set; }

    /// <summary>Triangles drawn since the drawer was made.</summary>
    public long Triangles { get; private set; }

    /// <summary>Starts a run of draws seen through <paramref name="viewProjectionMatrix"/> (engine, row-vector order).</summary>
    public void Begin(in Matrix4x4 viewProjectionMatrix)
    {
        // Whatever rlgl has batched goes first, and nothing is assumed bound.
        Rlgl.DrawRenderBatchActive();
        viewProjection = viewProjectionMatrix;
        boundShader = 0;
        boundArray = 0;
        boundTexture = uint.MaxValue;
        culling = -1;
        surfaces[0] = Surface.Unset;
        surfaces[1] = Surface.Unset;
        active = true;
    }

    /// <summary>
    /// Draws one mesh. <paramref name="cull"/> hides the faces turned away from the camera; a world
    /// matrix that mirrors the mesh turns its faces inside out, so then the other side is culled.
    /// </summary>
    public void Draw(GpuMesh mesh, in Matrix4x4 world, RlColor color, bool lit, uint texture, Vector2 uvOffset, Vector2 uvScale, float alphaCutoff, bool cull)
    {
        if (!active)
        {
            throw new InvalidOperationException("MeshDrawer.Draw outside Begin/End");
        }

        var shader = lit ? shaders.Lit : shaders.Unlit;
        var loc = lit ? shaders.LitLocations : shaders.UnlitLocations;
        if (shader.Id != boundShader)
        {
            Rlgl.EnableShader(shader.Id);
            boundShader = shader.Id;
        }

        if (texture != boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            boundTexture = texture;
        }

        if (mesh.VertexArray != boundArray)
        {
            Rlgl.EnableVertexArray(mesh.VertexArray);
            boundArray = mesh.VertexArray;
        }

        var wantCulling = !cull ? NoCulling : Mirrors(world) ? CullFront : CullBack;
        if (wantCulling != culling)
        {
            SetCulling(wantCulling);
        }

        ref var surface = ref surfaces[lit ? 1 : 0];
        if (surface.UvOffset != uvOffset && loc.UvOffset >= 0)
        {
            Rlgl.SetUniform(loc.UvOffset, &uvOffset, (int)ShaderUniformDataType.Vec2, 1);
        }

        if (surface.UvScale != uvScale && loc.UvScale >= 0)
        {
            Rlgl.SetUniform(loc.UvScale, &uvScale, (int)ShaderUniformDataType.Vec2, 1);
        }

        if (surface.AlphaCutoff != alphaCutoff && loc.AlphaCutoff >= 0)
        {
            Rlgl.SetUniform(loc.AlphaCutoff, &alphaCutoff, (int)ShaderUniformDataType.Float, 1);
        }

        surface = new Surface(uvOffset, uvScale, alphaCutoff);
        var rgba = new Vector4(color.R, color.G, color.B, color.A) / 255f;
        if (loc.Color >= 0)
        {
            Rlgl.SetUniform(loc.Color, &rgba, (int)ShaderUniformDataType.Vec4, 1);
        }

        if (loc.Model >= 0)
        {
            Rlgl.SetUniformMatrix(loc.Model, RenderMath.ToRlgl(world));
        }

        if (loc.Normal >= 0)
        {
            Rlgl.SetUniformMatrix(loc.Normal, RenderMath.ToRlgl(NormalMatrix(world)));
        }

        Rlgl.SetUniformMatrix(loc.Mvp, RenderMath.ToRlgl(world * viewProjection));
        Rlgl.DrawVertexArrayElements(0, mesh.IndexCount, null);
        Draws++;
        Triangles += mesh.IndexCount / 3;
    }

    /// <summary>Unbinds everything, leaving rlgl free to draw its batch, and culling off.</summary>
    public void End()
    {
        if (!active)
        {
            return;
        }

        active = false;
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (culling != NoCulling)
        {
            SetCulling(NoCulling);
        }
    }

    private void SetCulling(int mode)
    {
        culling = mode;
        if (mode == NoCulling)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(mode == CullFront ? 0 : 1);
    }

    /// <summary>
    /// What turns a mesh's normals into the world's (row-vector order, as the world matrix): the
    /// inverse transpose, so unevenly scaled boxes keep their faces' normals square to the faces.
    /// </summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 world) =>
        Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;

    /// <summary>True when the matrix turns a mesh into its mirror image (an odd number of negative scales).</summary>
    public static bool Mirrors(in Matrix4x4 m) =>
        (m.M11 * ((m.M22 * m.M33) - (m.M23 * m.M32))) - (m.M12 * ((m.M21 * m.M33) - (m.M23 * m.M31))) + (m.M13 * ((m.M21 * m.M32) - (m.M22 * m.M31))) < 0f;

    private readonly record struct Surface(Vector2 UvOffset, Vector2 UvScale, float AlphaCutoff)
    {
        public static Surface Unset => new(new Vector2(float.NaN), new Vector2(float.NaN), float.NaN);
    }
}
