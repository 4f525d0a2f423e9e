using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using TLCore.Utils;

/// <summary>
/// A text that rides over a point of the 3D world: a UI text on the scene's label canvas, placed over this
/// object's position as the main camera sees it, shown only while this object is.
/// </summary>
public class WorldLabel : BaseBehaviour
{
    public const string CANVAS_NAME = "WorldLabelCanvas";

    public Text m_text;
    public Vector3 m_worldOffset;
    /// <summary>Keeps the text on screen, at the nearest edge, while its point is out of view.</summary>
    public bool m_clampToScreen;
    public float m_screenMargin = 70f;
    /// <summary>Held at the screen's foot, the text stays above the banner's strip.</summary>
    public bool m_keepClearOfBanner;
    Camera m_camera;

    /// <summary>Makes a label object under <paramref name="parent"/> with its text on the label canvas.</summary>
    public static WorldLabel Create(string name, Transform parent, string value, float fontSize, Color color)
    {
        var obj = new SceneObject(name, parent);
        var label = obj.AddComponent<WorldLabel>();
        var textObj = SceneObject.Create<RectTransform>(name + "Text", LabelCanvas().Transform);
        var rt = (RectTransform)textObj.Transform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(260f, 60f);
        var text = textObj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = true;
        text.OutlineWidth = 2f;
        text.RaycastTarget = false;
        label.m_text = text;
        textObj.SetActive(false);
        return label;
    }

    /// <summary>The canvas the labels draw on, under the screens; the scene builds it, else the first label does.</summary>
    public static Canvas LabelCanvas()
    {
        var found = SceneObject.Find(CANVAS_NAME);
        var canvas = found?.GetComponent<Canvas>();
        if (canvas != null) return canvas;
        var obj = SceneObject.Create<RectTransform>(CANVAS_NAME);
        canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        return canvas;
    }

    protected override void OnEnabled() => Place();

    protected override void OnDisabled()
    {
        if (m_text != null && !m_text.IsDestroyed) m_text.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_text != null && !m_text.IsDestroyed) SceneObject.Destroy(m_text.SceneObject);
    }

    protected override void OnLateUpdate() => Place();

    void Place()
    {
        if (m_text == null || m_text.IsDestroyed) return;
        // A canvas made while a template was being built never woke: switching it off and on wakes it.
        var canvas = m_text.Canvas;
        if (canvas != null && !canvas.IsActiveAndEnabled && canvas.SceneObject.ActiveSelf)
        {
            canvas.SceneObject.SetActive(false);
            canvas.SceneObject.SetActive(true);
        }
        // The camera is looked up once: the look-up walks the scenes and would cost every frame.
        if (m_camera == null || m_camera.IsDestroyed) m_camera = Camera.Main;
        bool shown;
        if (m_clampToScreen && m_camera != null)
        {
            var screen = m_camera.WorldToScreenPoint(Transform.Position + m_worldOffset);
            shown = screen.Z > 0f && float.IsFinite(screen.X) && float.IsFinite(screen.Y);
            if (shown)
            {
                float x = Math.Clamp(screen.X, m_screenMargin, Math.Max(m_screenMargin, Screen.Width - m_screenMargin));
                float bottom = m_screenMargin + (m_keepClearOfBanner ? GameUI.BannerSpacePixels() : 0f);
                float y = Math.Clamp(screen.Y, bottom, Math.Max(bottom, Screen.Height - m_screenMargin));
                var rect = m_text.RectTransform;
                rect.Position = new Vector3(x, y, rect.Position.Z);
            }
        }
        else shown = CanvasSpace.PlaceOverWorldPoint(m_text.RectTransform, m_camera, Transform.Position + m_worldOffset);
        if (m_text.SceneObject.ActiveSelf != shown) m_text.SceneObject.SetActive(shown);
    }
}
