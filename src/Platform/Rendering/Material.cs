using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How a surface looks: a main colour, a main texture with its offset and scale, named float, vector and
/// colour parameters, and a render queue. Queue 3000 and above, or <see cref="Transparent"/>, draws in the
/// blended pass; so does a surface whose colour alpha or "_Transparency" is below 1.
/// </summary>
public sealed class Material
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;
    public const string ColorName = "_Color";
    public const string TransparencyName = "_Transparency";
    public const string MainTextureName = "_MainTex";

    readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> m_vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> m_colors = new(StringComparer.Ordinal);
    int m_queue = OpaqueQueue;
    bool m_transparent;
    string m_shaderName = "Lit";
    Color m_color = Color.White;
    Color m_emission = Color.Black;
    Texture m_mainTexture;
    Vector2 m_offset;
    Vector2 m_scale = Vector2.One;

    public Material(string name = "Material") => Name = name;

    public Material(Color color, string name = "Material") : this(name) => Color = color;

    /// <summary>A copy with the same values (a renderer's own instance of a shared material).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        ShaderName = source.ShaderName;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        Emission = source.Emission;
        m_queue = source.m_queue;
        m_transparent = source.m_transparent;
        foreach (var kv in source.m_floats) m_floats[kv.Key] = kv.Value;
        foreach (var kv in source.m_vectors) m_vectors[kv.Key] = kv.Value;
        foreach (var kv in source.m_colors) m_colors[kv.Key] = kv.Value;
    }

    public string Name { get; set; }
    /// <summary>The shader it is drawn with; "Lit" (the one directional light and the ambient) or "Unlit".</summary>
    public string ShaderName { get => m_shaderName; set => Set(ref m_shaderName, value); }
    public Color Color { get => m_color; set => Set(ref m_color, value); }
    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color Emission { get => m_emission; set => Set(ref m_emission, value); }
    public Texture MainTexture { get => m_mainTexture; set => Set(ref m_mainTexture, value); }
    public Vector2 MainTextureOffset { get => m_offset; set => Set(ref m_offset, value); }
    public Vector2 MainTextureScale { get => m_scale; set => Set(ref m_scale, value); }

    /// <summary>
    /// Changes whenever a value of it does (a value set again to what it was changes nothing): a picture
    /// drawn with it is still right while this and its texture's version stay the same.
    /// </summary>
    public int Version { get; private set; }

    public int RenderQueue
    {
        get => m_queue;
        set => Set(ref m_queue, value);
    }

    /// <summary>Draws blended, back to front. Switching it on moves an opaque queue to the transparent one.</summary>
    public bool Transparent
    {
        get => m_transparent || m_queue >= TransparentQueue;
        set
        {
            Set(ref m_transparent, value);
            if (value && m_queue < TransparentQueue) RenderQueue = TransparentQueue;
            else if (!value && m_queue >= TransparentQueue) RenderQueue = OpaqueQueue;
        }
    }

    /// <summary>"_Transparency": 1 is solid, 0 invisible. Absent means 1.</summary>
    public float Transparency => Mathf.Clamp01(GetFloat(TransparencyName, 1f));

    /// <summary>The colour drawn: the main colour with its alpha times the transparency.</summary>
    public Color EffectiveColor => Color with { A = Mathf.Clamp01(Color.A * Transparency) };

    /// <summary>Whether it is drawn in the blended pass.</summary>
    public bool IsBlended => Transparent || EffectiveColor.A < 1f;

    // ----- named parameters -----

    public void SetFloat(string name, float value)
    {
        if (name == null) return;
        Put(m_floats, name, value);
    }

    public void SetFloat(int id, float value) => SetFloat(ShaderProperty.Name(id), value);

    public float GetFloat(string name, float fallback = 0f) => name != null && m_floats.TryGetValue(name, out var v) ? v : fallback;
    public float GetFloat(int id) => GetFloat(ShaderProperty.Name(id));
    public bool HasFloat(string name) => name != null && m_floats.ContainsKey(name);

    public void SetVector(string name, Vector4 value)
    {
        if (name == null) return;
        Put(m_vectors, name, value);
    }

    public void SetVector(int id, Vector4 value) => SetVector(ShaderProperty.Name(id), value);
    public Vector4 GetVector(string name) => name != null && m_vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public bool HasVector(string name) => name != null && m_vectors.ContainsKey(name);

    /// <summary>"_Color" is the main colour; other names are extra colour parameters.</summary>
    public void SetColor(string name, Color value)
    {
        if (name == null) return;
        if (name == ColorName) Color = value;
        else Put(m_colors, name, value);
    }

    public Color GetColor(string name)
    {
        if (name == ColorName) return Color;
        return name != null && m_colors.TryGetValue(name, out var c) ? c : Color.Black;
    }

    public bool HasProperty(string name) =>
        name == ColorName || name == MainTextureName || HasFloat(name) || HasVector(name) || (name != null && m_colors.ContainsKey(name));

    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name == MainTextureName) MainTextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string name) => name == MainTextureName ? MainTextureOffset : Vector2.Zero;

    public IReadOnlyDictionary<string, float> Floats => m_floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => m_vectors;
    public IReadOnlyDictionary<string, Color> Colors => m_colors;

    /// <summary>Blends colour, offsets and every float, vector and colour both sides have, towards <paramref name="to"/>.</summary>
    public void Lerp(Material from, Material to, float t)
    {
        Color = Color.Lerp(from.Color, to.Color, t);
        MainTextureOffset = Vector2.Lerp(from.MainTextureOffset, to.MainTextureOffset, Mathf.Clamp01(t));
        foreach (var kv in to.m_floats)
            if (from.m_floats.TryGetValue(kv.Key, out var a)) Put(m_floats, kv.Key, Mathf.Lerp(a, kv.Value, t));
        foreach (var kv in to.m_vectors)
            if (from.m_vectors.TryGetValue(kv.Key, out var a)) Put(m_vectors, kv.Key, Vector4.Lerp(a, kv.Value, Mathf.Clamp01(t)));
        foreach (var kv in to.m_colors)
            if (from.m_colors.TryGetValue(kv.Key, out var a)) Put(m_colors, kv.Key, Color.Lerp(a, kv.Value, t));
    }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    void Put<T>(Dictionary<string, T> values, string name, T value)
    {
        if (values.TryGetValue(name, out var old) && EqualityComparer<T>.Default.Equals(old, value)) return;
        values[name] = value;
        Version++;
    }

    public override string ToString() => Name;
}
