using System.Numerics;
using Raylib_cs;

namespace Chalkline.Desktop.Rendering;

/// <summary>How a scene shader colours a mesh.</summary>
/// <param name="Lit">One directional light plus ambient on the meshes' flat face normals; else the colour as it is.</param>
/// <param name="Textured">Samples the main texture (with an offset and tiling) and drops pixels under the alpha cut-off; else the plain colour.</param>
/// <param name="Instanced">Reads each mesh's matrices and colour from the vertex arrays (MeshDrawer's instance layout) instead of uniforms.</param>
public readonly record struct ShaderKind(bool Lit, bool Textured, bool Instanced)
{
    public const int Count = 8;

    public int Index => (Lit ? 1 : 0) | (Textured ? 2 : 0) | (Instanced ? 4 : 0);
}

/// <summary>
/// The scene shaders, one per <see cref="ShaderKind"/>, made from one source on first use. The
/// light is worked out per vertex: every face's vertices carry its own normal, so a face is lit
/// evenly either way, and the colour crosses to the pixels as one flat value. A plain (untextured)
/// shader writes that colour and nothing else, the cheapest pixel the software renderer can fill.
/// </summary>
public sealed unsafe class SceneShaders : IDisposable
{
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        layout(location = 4) in mat4 instanceMvp;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in mat3 instanceNormal;
        layout(location = 15) in vec4 instanceColor;
        #else
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        #endif
        #ifdef LIT
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 eyePosition;
        #endif
        #ifdef TEXTURED
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        out vec2 fragUv;
        #endif
        flat out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceModel;
            mat3 normalMatrix = instanceNormal;
            vec4 color = instanceColor;
            gl_Position = instanceMvp * vec4(vertexPosition, 1.0);
        #else
            mat4 model = matModel;
            // Boxes are scaled unevenly: normals go through the inverse transpose, made once a
            // draw on the CPU rather than once a vertex here.
            mat3 normalMatrix = mat3(matNormal);
            vec4 color = colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        #ifdef LIT
            // A see-through surface's far side is lit as the side the eye sees.
            vec3 world = (model * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(normalMatrix * vertexNormal);
            if (dot(n, eyePosition - world) < 0.0) n = -n;
            float diffuse = max(dot(n, -lightDirection), 0.0);
            // A little light from the sky on walls that face away keeps them from going flat.
            float sky = 0.12 * (0.5 + 0.5 * n.y);
            vec3 light = vec3(ambient + sky) + (1.0 - ambient) * diffuse * lightColor;
            color = vec4(color.rgb * light, color.a);
        #endif
        #ifdef TEXTURED
            fragUv = vertexTexCoord * uvScale + uvOffset;
        #endif
            fragColor = color;
        }
        """;

    private const string FragmentSource = """
        flat in vec4 fragColor;
        out vec4 finalColor;
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform float alphaCutoff;
        #endif
        void main()
        {
        #ifdef TEXTURED
            vec4 c = fragColor * texture(texture0, fragUv);
            if (c.a < alphaCutoff) discard;
            finalColor = c;
        #else
            finalColor = fragColor;
        #endif
        }
        """;

    private readonly Shader[] programs = new Shader[ShaderKind.Count];
    private readonly Locations[] locations = new Locations[ShaderKind.Count];
    private readonly bool[] loaded = new bool[ShaderKind.Count];
    private Vector3 lightDirection = -Vector3.UnitY;
    private Vector3 lightColor = Vector3.One;
    private float ambient = 0.45f;
    private Vector3 eyePosition;
    private bool disposed;

    /// <param name="instanced">Draw through the instanced forms (off: the uniform ones, a call for every mesh).</param>
    public SceneShaders(bool instanced = true)
    {
        // Two that every scene uses are made at once, to learn whether the driver takes the source;
        // when the instanced forms are refused, the uniform ones stand in.
        Instanced = instanced && Raylib.IsShaderValid(Get(new ShaderKind(true, true, true)).Shader) &&
                    Raylib.IsShaderValid(Get(new ShaderKind(false, true, true)).Shader);
        IsValid = Raylib.IsShaderValid(Get(new ShaderKind(true, true, Instanced)).Shader) &&
                  Raylib.IsShaderValid(Get(new ShaderKind(false, true, Instanced)).Shader);
    }

    /// <summary>False when the driver refused a shader; raylib then uses its default one.</summary>
    public bool IsValid { get; }

    /// <summary>True when meshes are drawn through the instanced forms.</summary>
    public bool Instanced { get; }

    /// <summary>The shader of a kind and where it takes its values, made the first time it is asked for.</summary>
    public (Shader Shader, Locations Locations) Get(ShaderKind kind)
    {
        var index = kind.Index;
        if (!loaded[index])
        {
            Load(kind);
        }

        return (programs[index], locations[index]);
    }

    /// <summary>Light and eye for the frame, in every lit shader; the unlit ones have no use for them.</summary>
    public void SetFrame(Vector3 direction, Vector3 color, float ambientLight, Vector3 eye)
    {
        lightDirection = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        lightColor = color;
        ambient = Math.Clamp(ambientLight, 0f, 1f);
        eyePosition = eye;
        for (var i = 0; i < ShaderKind.Count; i++)
        {
            if (loaded[i])
            {
                SetLight(i);
            }
        }
    }

    private void Load(ShaderKind kind)
    {
        var index = kind.Index;
        var defines = "#version 330\n" + (kind.Lit ? "#define LIT\n" : "") + (kind.Textured ? "#define TEXTURED\n" : "") +
                      (kind.Instanced ? "#define INSTANCED\n" : "");
        programs[index] = Raylib.LoadShaderFromMemory(defines + VertexSource, defines + FragmentSource);
        locations[index] = new Locations(programs[index]);
        loaded[index] = true;
        SetLight(index);
    }

    private void SetLight(int index)
    {
        var shader = programs[index];
        ref readonly var loc = ref locations[index];
        SetVec3(shader, loc.LightDirection, lightDirection);
        SetVec3(shader, loc.LightColor, lightColor);
        if (loc.Ambient >= 0)
        {
            var value = ambient;
            Raylib.SetShaderValue(shader, loc.Ambient, &value, ShaderUniformDataType.Float);
        }

        SetVec3(shader, loc.Eye, eyePosition);
    }

    private static void SetVec3(Shader shader, int location, Vector3 value)
    {
        // raylib reports -1 for a uniform the program lacks, and such values are skipped.
        if (location >= 0)
        {
            // The parameter is a local copy on the stack, so its address can be taken without
            // pinning.
            Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec3);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        for (var i = 0; i < ShaderKind.Count; i++)
        {
            if (loaded[i])
            {
                Raylib.UnloadShader(programs[i]);
                loaded[i] = false;
            }
        }
    }

    /// <summary>Where a shader takes its per-draw values (-1 where it has none).</summary>
    public readonly struct Locations
    {
        public Locations(Shader shader)
        {
            LightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
            LightColor = Raylib.GetShaderLocation(shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(shader, "ambient");
            Eye = Raylib.GetShaderLocation(shader, "eyePosition");
            UvOffset = Raylib.GetShaderLocation(shader, "uvOffset");
            UvScale = Raylib.GetShaderLocation(shader, "uvScale");
            AlphaCutoff = Raylib.GetShaderLocation(shader, "alphaCutoff");
            Mvp = Raylib.GetShaderLocation(shader, "mvp");
            Model = Raylib.GetShaderLocation(shader, "matModel");
            Normal = Raylib.GetShaderLocation(shader, "matNormal");
            Color = Raylib.GetShaderLocation(shader, "colDiffuse");
        }

        public int LightDirection { get; }
        public int LightColor { get; }
        public int Ambient { get; }
        public int Eye { get; }
        public int UvOffset { get; }
        public int UvScale { get; }
        public int AlphaCutoff { get; }
        public int Mvp { get; }
        public int Model { get; }
        public int Normal { get; }
        public int Color { get; }
    }
}
