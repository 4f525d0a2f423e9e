/*
 * Fits the canvas rectangle to the screen's safe area by moving its bottom and top edges. OnStart
 * caches the rectangle, optionally registers the canvas with the core, fits once, then fits again
 * on each Refitted event until the component is destroyed.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace TLCore.UI;

/// <summary>The root canvas component: registers the core canvas and keeps it inside the screen's safe area.</summary>
public sealed class TovrelCanvas : Component
{
    public Canvas m_canvas;
    public Image m_backgroundImage;
    public Sprite m_bgSprite;
    public bool m_useTopSafeArea = true;
    public bool m_useBottomSafeArea = true;
    public bool m_overrideCanvas;

    RectTransform m_rect;
    Canvas m_listening;

    protected override void OnStart()
    {
        if (m_canvas != null) m_rect = m_canvas.RectTransform;
        if (m_overrideCanvas && Zozidovi.Core != null) Zozidovi.Core.SetCanvas(m_canvas);
        if (m_backgroundImage != null)
        {
            if (m_bgSprite != null) m_backgroundImage.Sprite = m_bgSprite;
            else m_backgroundImage.SceneObject.SetActive(false);
        }
        ApplySafeArea();
        // Remembers the canvas subscribed to, so that OnDestroyed unsubscribes from the same one
        // even if m_canvas is reassigned.
        m_listening = m_canvas;
        if (m_listening != null) m_listening.Refitted += ApplySafeArea;
    }

    protected override void OnDestroyed()
    {
        if (m_listening != null) m_listening.Refitted -= ApplySafeArea;
    }

    public void ApplySafeArea()
    {
        if (m_rect == null) return;
        m_rect.AnchorMin = Vector2.Zero;
        m_rect.AnchorMax = Vector2.One;
        var safe = Screen.SafeArea;
        float bottom = float.IsNaN(safe.Y) ? 0f : safe.Y;
        float top = float.IsNaN(safe.YMax) ? 0f : safe.YMax;
        float screenHeight = Screen.Height;
        if (screenHeight == 0f) return;
        float h = m_rect.Size.Y;
        float bottomOffset = bottom != 0f ? bottom / screenHeight * h : 0f;
        // Turns screen units into canvas units, measured down from the top edge: with a screen of
        // 2000, a safe top of 1900 and h of 1000, this gives 950 - 1000 = -50.
        float topOffset = top != 0f ? top / screenHeight * h - h : 0f;
        if (bottomOffset != 0f && m_useBottomSafeArea) m_rect.OffsetMin = new Vector2(0f, bottomOffset);
        if (topOffset != 0f && m_useTopSafeArea) m_rect.OffsetMax = new Vector2(0f, topOffset);
    }
}
