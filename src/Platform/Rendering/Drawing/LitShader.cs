using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering.Drawing;

/// <summary>
/// Our one surface shader: a directional light with a soft wrap, hemisphere ambient, colour, texture with
/// offset and scale, "_Transparency", distance fog towards the sky, and the world bend in the vertex stage.
/// Positions reach it in the back end's right-handed space (our +Z is its −Z).
/// </summary>
internal sealed class LitShader : IDisposable
{
    // One body a stage, written for both GLSL versions the back end may ask for: the prelude of each names
    // the inputs, outputs, texture read and fragment colour as that version spells them.
    const string Vertex330Prelude = """
        #version 330
        #define IN in
        #define OUT out

        """;

    const string Vertex100Prelude = """
        #version 100
        #define IN attribute
        #define OUT varying

        """;

    const string Fragment330Prelude = """
        #version 330
        #define IN in
        #define TEXTURE texture
        #define FRAG_COLOR finalColor
        out vec4 finalColor;

        """;

    const string Fragment100Prelude = """
        #version 100
        precision mediump float;
        #define IN varying
        #define TEXTURE texture2D
        #define FRAG_COLOR gl_FragColor

        """;

    const string VertexBody = """
        IN vec3 vertexPosition;
        IN vec2 vertexTexCoord;
        IN vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform vec4 bendAmount;
        uniform vec4 bendOrigin;
        uniform float bendFalloff;
        uniform vec4 uvTransform;
        OUT vec3 fragNormal;
        OUT vec2 fragTexCoord;
        OUT float fragDepth;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            float d = max(0.0, (bendOrigin.z - world.z) - max(bendFalloff, 0.0));
            world.x += bendAmount.x * d * d;
            world.y += bendAmount.y * d * d;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            vec4 view = matView * world;
            fragDepth = -view.z;
            gl_Position = matProjection * view;
        }
        """;

    const string FragmentBody = """
        IN vec3 fragNormal;
        IN vec2 fragTexCoord;
        IN float fragDepth;
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform float transparency;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        void main()
        {
            vec4 base = TEXTURE(texture0, fragTexCoord) * tint;
            vec3 n = normalize(fragNormal);
            float wrap = max((dot(n, -lightDir) + 0.3) / 1.3, 0.0);
            vec3 sky = ambient * (0.8 + 0.2 * n.y);
            vec3 rgb = mix(base.rgb * (sky + lightColor * wrap), base.rgb, unlit) + emission;
            float f = clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            rgb = mix(rgb, fogColor, f * f);
            FRAG_COLOR = vec4(rgb, base.a * clamp(transparency, 0.0, 1.0));
        }
        """;

    /// <summary>The vertex and fragment texts for GLSL ES 1.00 (<paramref name="es2"/>) or GLSL 3.30.</summary>
    internal static (string vertex, string fragment) Source(bool es2) => Versioned(es2, VertexBody, FragmentBody);

    /// <summary>
    /// A shader's two texts for the GLSL version asked for, from bodies written with IN, OUT, TEXTURE and
    /// FRAG_COLOR: the renderer's other shaders are written once the same way.
    /// </summary>
    internal static (string vertex, string fragment) Versioned(bool es2, string vertexBody, string fragmentBody) => es2
        ? (Vertex100Prelude + vertexBody, Fragment100Prelude + fragmentBody)
        : (Vertex330Prelude + vertexBody, Fragment330Prelude + fragmentBody);

    readonly int m_tint, m_transparency, m_lightDir, m_lightColor, m_ambient, m_emission, m_unlit, m_fogColor, m_fogRange;
    readonly int m_bendAmount, m_bendOrigin, m_bendFalloff, m_uvTransform;

    public LitShader()
    {
        bool es2 = Rlgl.GetVersion() == GlVersion.OpenGlEs20;
        var (vertex, fragment) = Source(es2);
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        m_tint = Loc("tint");
        m_transparency = Loc("transparency");
        m_lightDir = Loc("lightDir");
        m_lightColor = Loc("lightColor");
        m_ambient = Loc("ambient");
        m_emission = Loc("emission");
        m_unlit = Loc("unlit");
        m_fogColor = Loc("fogColor");
        m_fogRange = Loc("fogRange");
        m_bendAmount = Loc("bendAmount");
        m_bendOrigin = Loc("bendOrigin");
        m_bendFalloff = Loc("bendFalloff");
        m_uvTransform = Loc("uvTransform");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Raylib_cs.Shader Shader { get; }
    public Raylib_cs.Material Material;
    public bool IsValid => Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();

    int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>Values that hold for a whole camera's pass, in our world's axes.</summary>
    public void SetFrame(Vector3 lightDirection, Color light, Color ambient, Color fog, Vector2 fogRange, Rendering.WorldBend bend)
    {
        Set(m_lightDir, lightDirection with { Z = -lightDirection.Z });
        Set(m_lightColor, new Vector3(light.R, light.G, light.B));
        Set(m_ambient, new Vector3(ambient.R, ambient.G, ambient.B));
        Set(m_fogColor, new Vector3(fog.R, fog.G, fog.B));
        Raylib.SetShaderValue(Shader, m_fogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, m_bendAmount, bend.Amount, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, m_bendOrigin, bend.Origin with { Z = -bend.Origin.Z }, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, m_bendFalloff, bend.Falloff, ShaderUniformDataType.Float);
    }

    /// <summary>Values of one surface.</summary>
    public void SetSurface(Color tint, float transparency, Color emission, bool unlit, Vector2 uvOffset, Vector2 uvScale)
    {
        Raylib.SetShaderValue(Shader, m_tint, new Vector4(tint.R, tint.G, tint.B, tint.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, m_transparency, transparency, ShaderUniformDataType.Float);
        Set(m_emission, new Vector3(emission.R, emission.G, emission.B));
        Raylib.SetShaderValue(Shader, m_unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, m_uvTransform, new Vector4(uvOffset.X, uvOffset.Y, uvScale.X, uvScale.Y), ShaderUniformDataType.Vec4);
    }

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(Shader);
    }
}
