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
        #ifdef TEXTURED
            vec4 base = TEXTURE(texture0, fragTexCoord) * tint;
        #else
            vec4 base = tint;
        #endif
            vec3 n = normalize(fragNormal);
            float wrap = max((dot(n, -lightDir) + 0.3) / 1.3, 0.0);
            vec3 sky = ambient * (0.8 + 0.2 * n.y);
        #ifdef SHADED
            vec3 rgb = base.rgb * (sky + lightColor * wrap);
        #else
            vec3 rgb = mix(base.rgb * (sky + lightColor * wrap), base.rgb, unlit) + emission;
        #endif
        #ifdef FOGGED
            float f = clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            rgb = mix(rgb, fogColor, f * f);
        #endif
            FRAG_COLOR = vec4(rgb, base.a * clamp(transparency, 0.0, 1.0));
        }
        """;

    /// <summary>
    /// The vertex and fragment texts for GLSL ES 1.00 (<paramref name="es2"/>) or GLSL 3.30; without
    /// <paramref name="textured"/>, the variant that reads no texture, for surfaces that have none: on the CPU
    /// rasteriser the read is a tenth of a pixel's cost, and the white texel it would read gives the tint back unchanged.
    /// <paramref name="shaded"/>: the variant for lit surfaces with no emission, which leaves out the unlit mix and
    /// the emission's sum: with "unlit" 0 and no emission they give the shaded colour back to the last bit.
    /// Without <paramref name="fogged"/>, the variant for surfaces nearer than the fog's start, which leaves the fog
    /// out: its share there is 0, and mixing in none of the fog gives the colour back to the last bit.
    /// </summary>
    internal static (string vertex, string fragment) Source(bool es2, bool textured = true, bool shaded = false, bool fogged = true)
    {
        var (vertex, fragment) = Versioned(es2, VertexBody, FragmentBody);
        var defines = (textured ? "#define TEXTURED\n" : "") + (shaded ? "#define SHADED\n" : "") + (fogged ? "#define FOGGED\n" : "");
        if (defines.Length == 0) return (vertex, fragment);
        // After the #version line, which must come first.
        int line = fragment.IndexOf('\n') + 1;
        return (vertex, fragment[..line] + defines + fragment[line..]);
    }

    /// <summary>
    /// A shader's two texts for the GLSL version asked for, from bodies written with IN, OUT, TEXTURE and
    /// FRAG_COLOR: the renderer's other shaders are written once the same way.
    /// </summary>
    internal static (string vertex, string fragment) Versioned(bool es2, string vertexBody, string fragmentBody) => es2
        ? (Vertex100Prelude + vertexBody, Fragment100Prelude + fragmentBody)
        : (Vertex330Prelude + vertexBody, Fragment330Prelude + fragmentBody);

    readonly bool m_es2;
    // By (textured, shaded, fogged): a variant is compiled when a surface first needs it, but the plain shaded one
    // without fog, which the start screen's hero is drawn with, at once.
    readonly Program[] m_programs = new Program[8];
    Program m_current;
    FrameValues m_frame;

    public LitShader()
    {
        m_es2 = Rlgl.GetVersion() == GlVersion.OpenGlEs20;
        m_current = Variant(textured: false, shaded: true, fogged: false);
    }

    /// <summary>The material of the variant the last <see cref="SetSurface"/> chose, to draw with.</summary>
    public ref Raylib_cs.Material Material => ref m_current.Material;
    public bool IsValid => m_programs.All(p => p?.IsValid != false);

    /// <summary>Whether surfaces nearer than the fog may be drawn by the variant without it; off, every surface goes through the fog (a reference picture).</summary>
    internal bool UsesFoglessVariant { get; set; } = true;

    /// <summary>Surfaces drawn so far by a variant without fog.</summary>
    internal int FoglessSurfaces { get; private set; }

    /// <summary>Values that hold for a whole camera's pass, in our world's axes.</summary>
    public void SetFrame(Vector3 lightDirection, Color light, Color ambient, Color fog, Vector2 fogRange, Rendering.WorldBend bend)
    {
        m_frame = new FrameValues(lightDirection, light, ambient, fog, fogRange, bend);
        foreach (var program in m_programs) program?.SetFrame(m_frame);
    }

    /// <summary>
    /// Values of one surface, and the variant it is drawn with: the plain one without a texture, the shaded one when
    /// lit without emission, the one without fog when every point of it is nearer than the fog starts.
    /// </summary>
    public void SetSurface(bool textured, Color tint, float transparency, Color emission, bool unlit, Vector2 uvOffset, Vector2 uvScale, bool fogged = true)
    {
        fogged |= !UsesFoglessVariant;
        if (!fogged) FoglessSurfaces++;
        m_current = Variant(textured, shaded: !unlit && emission.R == 0f && emission.G == 0f && emission.B == 0f, fogged);
        m_current.SetSurface(tint, transparency, emission, unlit, uvOffset, uvScale);
    }

    Program Variant(bool textured, bool shaded, bool fogged)
    {
        int index = (textured ? 1 : 0) | (shaded ? 2 : 0) | (fogged ? 4 : 0);
        if (m_programs[index] is { } made) return made;
        var program = new Program(Source(m_es2, textured, shaded, fogged));
        if (!program.IsValid) Log.Warning($"The lit shader's {(textured ? "textured" : "plain")}{(shaded ? " shaded" : "")}{(fogged ? "" : " fogless")} variant did not compile; its surfaces draw unlit.");
        program.SetFrame(m_frame);
        return m_programs[index] = program;
    }

    public void Dispose()
    {
        foreach (var program in m_programs) program?.Dispose();
    }

    readonly record struct FrameValues(Vector3 LightDirection, Color Light, Color Ambient, Color Fog, Vector2 FogRange, Rendering.WorldBend Bend);

    /// <summary>One compiled variant, its material and where its values go.</summary>
    sealed class Program : IDisposable
    {
        readonly Raylib_cs.Shader m_shader;
        readonly int m_tint, m_transparency, m_lightDir, m_lightColor, m_ambient, m_emission, m_unlit, m_fogColor, m_fogRange;
        readonly int m_bendAmount, m_bendOrigin, m_bendFalloff, m_uvTransform;
        public Raylib_cs.Material Material;

        public Program((string vertex, string fragment) source)
        {
            m_shader = Raylib.LoadShaderFromMemory(source.vertex, source.fragment);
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
            Material.Shader = m_shader;
        }

        public bool IsValid => Raylib.IsShaderValid(m_shader) && m_shader.Id != Rlgl.GetShaderIdDefault();

        int Loc(string name) => Raylib.GetShaderLocation(m_shader, name);

        public void SetFrame(in FrameValues f)
        {
            Set(m_lightDir, f.LightDirection with { Z = -f.LightDirection.Z });
            Set(m_lightColor, new Vector3(f.Light.R, f.Light.G, f.Light.B));
            Set(m_ambient, new Vector3(f.Ambient.R, f.Ambient.G, f.Ambient.B));
            Set(m_fogColor, new Vector3(f.Fog.R, f.Fog.G, f.Fog.B));
            Raylib.SetShaderValue(m_shader, m_fogRange, f.FogRange, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(m_shader, m_bendAmount, f.Bend.Amount, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(m_shader, m_bendOrigin, f.Bend.Origin with { Z = -f.Bend.Origin.Z }, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(m_shader, m_bendFalloff, f.Bend.Falloff, ShaderUniformDataType.Float);
        }

        public void SetSurface(Color tint, float transparency, Color emission, bool unlit, Vector2 uvOffset, Vector2 uvScale)
        {
            Raylib.SetShaderValue(m_shader, m_tint, new Vector4(tint.R, tint.G, tint.B, tint.A), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(m_shader, m_transparency, transparency, ShaderUniformDataType.Float);
            Set(m_emission, new Vector3(emission.R, emission.G, emission.B));
            Raylib.SetShaderValue(m_shader, m_unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
            // The plain variant reads no texture and has no place for it: -1, which sets nothing.
            Raylib.SetShaderValue(m_shader, m_uvTransform, new Vector4(uvOffset.X, uvOffset.Y, uvScale.X, uvScale.Y), ShaderUniformDataType.Vec4);
        }

        void Set(int loc, Vector3 v) => Raylib.SetShaderValue(m_shader, loc, v, ShaderUniformDataType.Vec3);

        public void Dispose()
        {
            if (m_shader.Id != 0 && m_shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(m_shader);
        }
    }
}
