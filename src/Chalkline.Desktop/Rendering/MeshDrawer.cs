using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// Draws unit meshes with the scene shaders straight through rlgl. The shader, vertex array,
/// texture and face culling stay bound from one draw to the next and change only when a draw needs
/// another, so a run of draws that share them sets nothing but the per-draw uniforms (raylib's own
/// mesh call binds and unbinds all of it every time). Draws in a row that share the mesh and every
/// state but the placement and colour are held back and made as one instanced draw, in their order,
/// so the driver's work for a call (state checks, uniforms) is paid once a run. Between
/// <see cref="Begin"/> and <see cref="End"/> nothing else may draw through rlgl's batch, and GL
/// state changed between two draws needs a <see cref="Flush"/> before it.
/// </summary>
public sealed unsafe class MeshDrawer : IDisposable
{
    private const int NoCulling = 0;
    private const int CullBack = 1;
    private const int CullFront = 2;

    /// <summary>Instances one instanced draw takes at most.</summary>
    public const int MaxRun = 512;

    // The instance buffer holds several runs, so a frame's runs rarely write over an earlier one's.
    private const int BufferInstances = MaxRun * 4;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    // Vertex attribute locations of the instanced shader (SceneShaders).
    private const uint MvpLocation = 4;
    private const uint ModelLocation = 8;
    private const uint NormalLocation = 12;
    private const uint ColorLocation = 15;

    private readonly SceneShaders shaders;
    private readonly bool instancing;
    private readonly uint whiteTexture;
    private readonly Surface[] surfaces = new Surface[ShaderKind.Count];
    private readonly Instance[] pending = new Instance[MaxRun];
    private Matrix4x4 viewProjection;
    private uint boundShader;
    private uint boundArray;
    private uint boundTexture;
    private uint instanceBuffer;
    private int instanceCursor;
    private int culling;
    private int pendingCount;
    private RunState pendingState;
    private bool active;
    private bool disposed;

    /// <param name="shaders">The scene shaders; their instanced forms make the drawer join runs of equal draws into instanced draws.</param>
    /// <param name="whiteTexture">The plain white texture: meshes drawn with it take the untextured shaders.</param>
    public MeshDrawer(SceneShaders shaders, uint whiteTexture)
    {
        this.shaders = shaders ?? throw new ArgumentNullException(nameof(shaders));
        this.whiteTexture = whiteTexture;
        instancing = shaders.Instanced;
    }

    /// <summary>Draw calls since the drawer was made (callers take differences).</summary>
    public long Draws { get; private set; }

    /// <summary>Meshes drawn since the drawer was made, one per instance of an instanced draw.</summary>
    public long Meshes { get; private set; }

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
        pendingCount = 0;
        for (var i = 0; i < surfaces.Length; i++)
        {
            surfaces[i] = Surface.Unset;
        }

        active = true;
    }

    /// <summary>
    /// Draws one mesh, now or with the next draws that share its state. <paramref name="cull"/> hides
    /// the faces turned away from the camera; a world matrix that mirrors the mesh turns its faces
    /// inside out, so then the other side is culled.
    /// </summary>
    public void Draw(GpuMesh mesh, in Matrix4x4 world, RlColor color, bool lit, uint texture, Vector2 uvOffset, Vector2 uvScale, float alphaCutoff, bool cull)
    {
        if (!active)
        {
            throw new InvalidOperationException("MeshDrawer.Draw outside Begin/End");
        }

        // On white, every pixel has the colour's alpha: all of them stay or none.
        var textured = texture != whiteTexture;
        if (!textured && color.A / 255f < alphaCutoff)
        {
            return;
        }

        var state = new RunState(mesh, lit, textured, texture, uvOffset, uvScale, alphaCutoff, !cull ? NoCulling : Mirrors(world) ? CullFront : CullBack);
        if (pendingCount > 0 && (pendingCount == MaxRun || !pendingState.Equals(state)))
        {
            Flush();
        }

        pendingState = state;
        ref var instance = ref pending[pendingCount++];
        instance.Mvp = world * viewProjection;
        instance.Model = world;
        instance.Rgba = RenderMath.Pack(color);
        if (lit)
        {
            var normal = NormalMatrix(world);
            instance.Normal0 = new Vector3(normal.M11, normal.M12, normal.M13);
            instance.Normal1 = new Vector3(normal.M21, normal.M22, normal.M23);
            instance.Normal2 = new Vector3(normal.M31, normal.M32, normal.M33);
        }

        if (!instancing)
        {
            Flush();
        }
    }

    /// <summary>Makes the draws held back so far.</summary>
    public void Flush()
    {
        if (pendingCount == 0)
        {
            return;
        }

        var count = pendingCount;
        pendingCount = 0;
        var state = pendingState;
        var kind = new ShaderKind(state.Lit, state.Textured, instancing);
        var (shader, loc) = shaders.Get(kind);
        Bind(state, shader.Id);
        ref var surface = ref surfaces[kind.Index];
        if (surface.UvOffset != state.UvOffset && loc.UvOffset >= 0)
        {
            var uvOffset = state.UvOffset;
            Rlgl.SetUniform(loc.UvOffset, &uvOffset, (int)ShaderUniformDataType.Vec2, 1);
        }

        if (surface.UvScale != state.UvScale && loc.UvScale >= 0)
        {
            var uvScale = state.UvScale;
            Rlgl.SetUniform(loc.UvScale, &uvScale, (int)ShaderUniformDataType.Vec2, 1);
        }

        if (surface.AlphaCutoff != state.AlphaCutoff && loc.AlphaCutoff >= 0)
        {
            var alphaCutoff = state.AlphaCutoff;
            Rlgl.SetUniform(loc.AlphaCutoff, &alphaCutoff, (int)ShaderUniformDataType.Float, 1);
        }

        surface = new Surface(state.UvOffset, state.UvScale, state.AlphaCutoff);
        Draws++;
        Meshes += count;
        Triangles += (long)count * (state.Mesh.IndexCount / 3);
        if (instancing)
        {
            DrawInstances(count, state.Mesh.IndexCount);
            return;
        }

        DrawOne(pending[0], loc, state.Mesh.IndexCount);
    }

    private void Bind(in RunState state, uint shader)
    {
        if (shader != boundShader)
        {
            Rlgl.EnableShader(shader);
            boundShader = shader;
        }

        if (state.Textured && state.Texture != boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(state.Texture);
            boundTexture = state.Texture;
        }

        if (state.Mesh.VertexArray != boundArray)
        {
            Rlgl.EnableVertexArray(state.Mesh.VertexArray);
            boundArray = state.Mesh.VertexArray;
        }

        if (state.Culling != culling)
        {
            SetCulling(state.Culling);
        }
    }

    private static void DrawOne(in Instance instance, in SceneShaders.Locations loc, int indexCount)
    {
        var rgba = new Vector4(instance.Rgba & 0xFF, (instance.Rgba >> 8) & 0xFF, (instance.Rgba >> 16) & 0xFF, instance.Rgba >> 24) / 255f;
        if (loc.Color >= 0)
        {
            Rlgl.SetUniform(loc.Color, &rgba, (int)ShaderUniformDataType.Vec4, 1);
        }

        if (loc.Model >= 0)
        {
            Rlgl.SetUniformMatrix(loc.Model, RenderMath.ToRlgl(instance.Model));
        }

        if (loc.Normal >= 0)
        {
            var normal = new Matrix4x4(
                instance.Normal0.X, instance.Normal0.Y, instance.Normal0.Z, 0f,
                instance.Normal1.X, instance.Normal1.Y, instance.Normal1.Z, 0f,
                instance.Normal2.X, instance.Normal2.Y, instance.Normal2.Z, 0f,
                0f, 0f, 0f, 1f);
            Rlgl.SetUniformMatrix(loc.Normal, RenderMath.ToRlgl(normal));
        }

        Rlgl.SetUniformMatrix(loc.Mvp, RenderMath.ToRlgl(instance.Mvp));
        Rlgl.DrawVertexArrayElements(0, indexCount, null);
    }

    // The run goes into the instance buffer after the last one, and the mesh's vertex array reads
    // it from there, one instance a step. An engine matrix's rows are the shader's columns.
    private void DrawInstances(int count, int indexCount)
    {
        var stride = sizeof(Instance);
        if (instanceBuffer == 0)
        {
            instanceBuffer = Rlgl.LoadVertexBuffer(null, BufferInstances * stride, true);
        }

        if (instanceCursor + count > BufferInstances)
        {
            instanceCursor = 0;
        }

        var offset = instanceCursor * stride;
        instanceCursor += count;
        fixed (Instance* data = pending)
        {
            Rlgl.UpdateVertexBuffer(instanceBuffer, data, count * stride, offset);
        }

        Rlgl.EnableVertexBuffer(instanceBuffer);
        for (uint column = 0; column < 4; column++)
        {
            InstanceAttribute(MvpLocation + column, 4, GlFloat, false, stride, offset + (int)(column * 16));
            InstanceAttribute(ModelLocation + column, 4, GlFloat, false, stride, offset + 64 + (int)(column * 16));
        }

        for (uint column = 0; column < 3; column++)
        {
            InstanceAttribute(NormalLocation + column, 3, GlFloat, false, stride, offset + 128 + (int)(column * 12));
        }

        InstanceAttribute(ColorLocation, 4, GlUnsignedByte, true, stride, offset + 164);
        Rlgl.DrawVertexArrayElementsInstanced(0, indexCount, null, count);
    }

    private static void InstanceAttribute(uint location, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    /// <summary>Unbinds everything, leaving rlgl free to draw its batch, and culling off.</summary>
    public void End()
    {
        if (!active)
        {
            return;
        }

        Flush();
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

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(instanceBuffer);
            instanceBuffer = 0;
        }
    }

    // What a run of draws shares; only placement and colour differ within one.
    private readonly record struct RunState(GpuMesh Mesh, bool Lit, bool Textured, uint Texture, Vector2 UvOffset, Vector2 UvScale, float AlphaCutoff, int Culling);

    // One mesh of a run as the instanced shader reads it (168 bytes).
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct Instance
    {
        public Matrix4x4 Mvp;
        public Matrix4x4 Model;
        public Vector3 Normal0;
        public Vector3 Normal1;
        public Vector3 Normal2;
        public uint Rgba;
    }

    private readonly record struct Surface(Vector2 UvOffset, Vector2 UvScale, float AlphaCutoff)
    {
        public static Surface Unset => new(new Vector2(float.NaN), new Vector2(float.NaN), float.NaN);
    }
}
