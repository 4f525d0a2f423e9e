using System.Numerics;

namespace Engine.Rendering;

/// <summary>A light; a directional light shines along its transform's forward (+Z).</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 1f;

    /// <summary>The unit direction the light travels.</summary>
    public Vector3 Direction => Mathf.SafeNormalize(Transform.Forward);

    protected internal override void OnEnabled()
    {
        var list = RenderSettings.Of(SceneObject.Loop).m_lights;
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisabled() => RenderSettings.Of(SceneObject.Loop).m_lights.Remove(this);
    protected internal override void OnDestroyed() => RenderSettings.Of(SceneObject.Loop).m_lights.Remove(this);

    /// <summary>The brightest enabled directional light of a loop, or null.</summary>
    public static Light MainOf(EngineLoop loop)
    {
        Light best = null;
        foreach (var l in RenderSettings.Of(loop).m_lights)
            if (l.IsActiveAndEnabled && l.Kind == LightKind.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
        return best;
    }
}
