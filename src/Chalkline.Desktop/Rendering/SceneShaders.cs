using System.Numerics;
using Raylib_cs;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// The two scene shaders: lit (one directional light plus ambient on the meshes' flat face normals)
/// and unlit (the colour as it is). Both take the main texture with an offset and tiling, and an
/// alpha cut-off for opaque surfaces.
/// </summary>
public sealed unsafe class SceneShaders : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        out vec3 fragWorld;
        out vec2 fragUv;
        out vec3 fragNormal;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUv = vertexTexCoord * uvScale + uvOffset;

            // Boxes are scaled unevenly: normals go through the inverse transpose, made once a
            // draw on the CPU rather than once a vertex here.
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragUv;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 eyePosition;
        uniform float alphaCutoff;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragUv);
            float alpha = colDiffuse.a * texel.a;
            if (alpha < alphaCutoff) discard;
            // Each face's vertices carry its own normal, so facets stay flat. A see-through
            // surface's far side is lit as the side the eye sees.
            vec3 n = normalize(fragNormal);
            if (dot(n, eyePosition - fragWorld) < 0.0) n = -n;
            float diffuse = max(dot(n, -lightDirection), 0.0);
            // A little light from the sky on walls that face away keeps them from going flat.
            float sky = 0.12 * (0.5 + 0.5 * n.y);
            vec3 light = vec3(ambient + sky) + (1.0 - ambient) * diffuse * lightColor;
            finalColor = vec4(colDiffuse.rgb * texel.rgb * light, alpha);
        }
        """;

    private const string UnlitFragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float alphaCutoff;
        out vec4 finalColor;
        void main()
        {
            vec4 c = colDiffuse * texture(texture0, fragUv);
            if (c.a < alphaCutoff) discard;
            finalColor = c;
        }
        """;

    private readonly Locations litLocations;
    private readonly Locations unlitLocations;
    private bool disposed;

    public SceneShaders()
    {
        Lit = Raylib.LoadShaderFromMemory(VertexSource, LitFragmentSource);
        Unlit = Raylib.LoadShaderFromMemory(VertexSource, UnlitFragmentSource);
        IsValid = Raylib.IsShaderValid(Lit) && Raylib.IsShaderValid(Unlit);
        litLocations = new Locations(Lit);
        unlitLocations = new Locations(Unlit);
    }

    public Shader Lit { get; }
    public Shader Unlit { get; }
    public Locations LitLocations => litLocations;
    public Locations UnlitLocations => unlitLocations;

    /// <summary>False when the driver refused a shader; raylib then uses its default one.</summary>
    public bool IsValid { get; }

    /// <summary>Light and eye for the frame; the unlit shader has no use for them.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, float ambient, Vector3 eyePosition)
    {
        var shader = Lit;
        var direction = lightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        SetVec3(shader, litLocations.LightDirection, direction);
        SetVec3(shader, litLocations.LightColor, lightColor);
        SetFloat(shader, litLocations.Ambient, Math.Clamp(ambient, 0f, 1f));
        SetVec3(shader, litLocations.Eye, eyePosition);
    }

    private static void SetVec3(Shader shader, int location, Vector3 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec3);
        }
    }

    private static void SetFloat(Shader shader, int location, float value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Float);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Unlit);
    }

    /// <summary>Where a shader takes its per-draw values.</summary>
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
