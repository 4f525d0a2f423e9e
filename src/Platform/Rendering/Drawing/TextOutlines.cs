using Raylib_cs;

namespace Engine.Rendering.Drawing;

/// <summary>
/// Outlined text in one pass: an <see cref="OutlineAtlas"/> for each face and outline width drawn (made on
/// first use, let go when no longer drawn) and the shader that lays its count of shifted copies over each
/// other as that many draws in the outline colour would.
/// </summary>
internal sealed class TextOutlines : IDisposable
{
    // Atlases kept at once: a text whose size changes every frame makes a new one each time.
    const int MaxAtlases = 16;

    // Written once for both GLSL versions, through the lit shader's preludes; the UI's flat colour shader shares it.
    internal const string VertexBody = """
        IN vec3 vertexPosition;
        IN vec2 vertexTexCoord;
        IN vec4 vertexColor;
        uniform mat4 mvp;
        OUT vec2 fragTexCoord;
        OUT vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // n copies of alpha a leave (1 - a)^n of what is under them; a copy covering a part f leaves 1 - a f.
    const string FragmentBody = """
        IN vec2 fragTexCoord;
        IN vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        void main()
        {
            float n = TEXTURE(texture0, fragTexCoord).r * 8.0;
            vec4 c = fragColor * colDiffuse;
            float left = pow(max(1.0 - c.a, 1e-6), floor(n)) * (1.0 - c.a * fract(n));
            FRAG_COLOR = vec4(c.rgb, 1.0 - left);
        }
        """;

    readonly Dictionary<(uint face, int width), OutlineAtlas> m_atlases = new();
    readonly List<(uint, int)> m_unused = new();
    readonly bool m_smooth;
    Raylib_cs.Shader? m_shader;

    /// <param name="smooth">Whether the faces are filtered (TrueType) or drawn pixel for pixel (the built-in font).</param>
    public TextOutlines(bool smooth) => m_smooth = smooth;

    /// <summary>Bytes held by the atlases made so far.</summary>
    public long Bytes
    {
        get
        {
            long bytes = 0;
            foreach (var atlas in m_atlases.Values) bytes += atlas.Bytes;
            return bytes;
        }
    }

    public int AtlasCount => m_atlases.Count;

    /// <summary>
    /// The face to draw <paramref name="text"/>'s outline with, <paramref name="width"/> pixels wide at
    /// <paramref name="size"/>, between <see cref="Begin"/> and <see cref="End"/>.
    /// </summary>
    public Font For(Font face, float width, float size, string text, int frame)
    {
        // To an eighth of an atlas pixel: a small part of a screen pixel at the sizes drawn.
        int key = (int)MathF.Round(width * face.BaseSize / size * 8f);
        if (!m_atlases.TryGetValue((face.Texture.Id, key), out var atlas))
        {
            if (m_atlases.Count >= MaxAtlases) ForgetOldest(frame);
            m_atlases[(face.Texture.Id, key)] = atlas = new OutlineAtlas(face, key / 8f, m_smooth);
        }
        atlas.LastUsed = frame;
        atlas.Prepare(text);
        return atlas.Font;
    }

    /// <summary>Starts drawing outlines; false, with nothing started, where the shader could not be made (the outlines are left out).</summary>
    public bool Begin()
    {
        m_shader ??= Load(FragmentBody, "The text outline shader did not compile; texts are drawn without their outlines.");
        if (m_shader.Value.Id == Rlgl.GetShaderIdDefault()) return false;
        Raylib.BeginShaderMode(m_shader.Value);
        return true;
    }

    public void End() => Raylib.EndShaderMode();

    /// <summary>A 2D shader over raylib's vertex layout for this GL version; where it does not compile, the default shader, with <paramref name="failure"/> logged.</summary>
    internal static Raylib_cs.Shader Load(string fragmentBody, string failure)
    {
        var (vertex, fragment) = LitShader.Versioned(Rlgl.GetVersion() == GlVersion.OpenGlEs20, VertexBody, fragmentBody);
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == Rlgl.GetShaderIdDefault()) Log.Warning(failure);
        return shader;
    }

    /// <summary>Lets go of the atlases not drawn in the last <paramref name="frames"/> frames.</summary>
    public void ForgetUnused(int frame, int frames)
    {
        m_unused.Clear();
        foreach (var (key, atlas) in m_atlases)
            if (frame - atlas.LastUsed > frames) m_unused.Add(key);
        foreach (var key in m_unused) Forget(key);
    }

    /// <summary>Lets go of the atlas drawn longest ago, unless every one was drawn this frame (its quads may still be batched).</summary>
    void ForgetOldest(int frame)
    {
        (uint, int)? oldest = null;
        int oldestFrame = frame;
        foreach (var (key, atlas) in m_atlases)
            if (atlas.LastUsed < oldestFrame) (oldest, oldestFrame) = (key, atlas.LastUsed);
        if (oldest is { } found) Forget(found);
    }

    void Forget((uint, int) key)
    {
        m_atlases[key].Dispose();
        m_atlases.Remove(key);
    }

    public void Dispose()
    {
        foreach (var atlas in m_atlases.Values) atlas.Dispose();
        m_atlases.Clear();
        if (m_shader is { } shader && shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
    }
}
