using System.Numerics;

namespace Engine.UI;

/// <summary>Sets how many screen pixels a canvas unit covers, so a layout made for one resolution fits another.</summary>
public sealed class CanvasScaler : Component
{
    CanvasScaleMode m_mode = CanvasScaleMode.ScaleWithScreenSize;
    Vector2 m_referenceResolution = new(1080f, 1920f);
    float m_match;
    float m_scaleFactor = 1f;

    public CanvasScaleMode Mode { get => m_mode; set { m_mode = value; Changed(); } }
    public Vector2 ReferenceResolution { get => m_referenceResolution; set { m_referenceResolution = value; Changed(); } }
    /// <summary>0 follows the width, 1 the height, between blends the two on a log scale.</summary>
    public float MatchWidthOrHeight { get => m_match; set { m_match = Mathf.Clamp01(value); Changed(); } }
    /// <summary>The pixels per canvas unit in constant-pixel mode.</summary>
    public float ScaleFactor { get => m_scaleFactor; set { m_scaleFactor = value > 0f ? value : 1f; Changed(); } }

    /// <summary>Pixels per canvas unit for a screen of this size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (m_mode == CanvasScaleMode.ConstantPixelSize) return m_scaleFactor;
        float rw = m_referenceResolution.X, rh = m_referenceResolution.Y;
        if (rw <= 0f || rh <= 0f || screenWidth <= 0f || screenHeight <= 0f) return 1f;
        if (m_mode == CanvasScaleMode.Expand) return MathF.Min(screenWidth / rw, screenHeight / rh);
        float logW = MathF.Log2(screenWidth / rw);
        float logH = MathF.Log2(screenHeight / rh);
        return MathF.Pow(2f, Mathf.LerpUnclamped(logW, logH, m_match));
    }

    void Changed()
    {
        if (SceneObject == null) return;
        GetComponent<Canvas>()?.Refresh(force: true);
    }

    protected internal override void OnEnabled() => Changed();
    protected internal override void OnDisabled() => Changed();
}
