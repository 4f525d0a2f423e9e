using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// One loop's drawing state: ambient light, the global shader parameters and the renderers and lights
/// that are switched on. Each loop has its own, so tests never share it.
/// </summary>
public sealed class RenderSettings
{
    static readonly ConditionalWeakTable<EngineLoop, RenderSettings> s_byLoop = new();

    readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> m_vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> m_colors = new(StringComparer.Ordinal);
    internal readonly List<Renderer> m_renderers = new();
    internal readonly List<Light> m_lights = new();
    internal readonly List<Camera> m_cameras = new();
    internal int m_registrations;

    RenderSettings() { }

    public static RenderSettings Of(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return s_byLoop.GetValue(loop, static _ => new RenderSettings());
    }

    /// <summary>The settings of the current loop.</summary>
    public static RenderSettings Current => EngineLoop.Current is { } loop ? Of(loop) : null;

    public Color AmbientColor { get; set; } = new(0.55f, 0.6f, 0.7f);
    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>When set, the screen behind the world blends from the camera's background at the top to this at the bottom.</summary>
    public Color? SkyHorizonColor { get; set; }

    /// <summary>Distance fog towards <see cref="FogColor"/> (the camera's background when unset).</summary>
    public bool Fog { get; set; }
    public Color? FogColor { get; set; }
    public float FogStart { get; set; } = 30f;
    public float FogEnd { get; set; } = 120f;

    public IReadOnlyList<Renderer> Renderers => m_renderers;
    public IReadOnlyList<Light> Lights => m_lights;

    public void SetFloat(string name, float value)
    {
        if (name != null) m_floats[name] = value;
    }

    public float GetFloat(string name, float fallback = 0f) => name != null && m_floats.TryGetValue(name, out var v) ? v : fallback;
    public bool HasFloat(string name) => name != null && m_floats.ContainsKey(name);

    public void SetVector(string name, Vector4 value)
    {
        if (name != null) m_vectors[name] = value;
    }

    public Vector4 GetVector(string name) => name != null && m_vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public bool HasVector(string name) => name != null && m_vectors.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        if (name != null) m_colors[name] = value;
    }

    public Color GetColor(string name) => name != null && m_colors.TryGetValue(name, out var c) ? c : Color.Black;

    public IReadOnlyDictionary<string, float> Floats => m_floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => m_vectors;
    public IReadOnlyDictionary<string, Color> Colors => m_colors;

    /// <summary>The current world bend, read from "_BendAmount", "_BendOrigin" and "_BendFalloff".</summary>
    public WorldBend Bend => new(GetVector(WorldBend.AmountName), GetVector(WorldBend.OriginName), GetFloat(WorldBend.FalloffName));

    internal void Add(Renderer r)
    {
        if (r.m_registered) return;
        r.m_registered = true;
        r.m_registrationOrder = ++m_registrations;
        m_renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        if (!r.m_registered) return;
        r.m_registered = false;
        m_renderers.Remove(r);
    }

    internal void Add(Camera c)
    {
        if (!m_cameras.Contains(c)) m_cameras.Add(c);
    }

    internal void Remove(Camera c) => m_cameras.Remove(c);
}
