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

    static Canvas LabelCanvas()
    {
        var found = SceneObject.Find(CANVAS_NAME);
        var canvas = found?.GetComponent<Canvas>();
        if (canvas != null) return canvas;
        var obj = SceneObject.Create<RectTransform>(CANVAS_NAME);
        canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = -10;
        return canvas;
    }

    protected internal override void OnEnabled() => Place();

    protected internal override void OnDisabled()
    {
        if (m_text != null && !m_text.IsDestroyed) m_text.SceneObject.SetActive(false);
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_text != null && !m_text.IsDestroyed) SceneObject.Destroy(m_text.SceneObject);
    }

    protected internal override void OnLateUpdate() => Place();

    void Place()
    {
        if (m_text == null || m_text.IsDestroyed) return;
        // The camera is looked up once: the look-up walks the scenes and would cost every frame.
        if (m_camera == null || m_camera.IsDestroyed) m_camera = Camera.Main;
        bool shown = CanvasSpace.PlaceOverWorldPoint(m_text.RectTransform, m_camera, Transform.Position + m_worldOffset);
        if (m_text.SceneObject.ActiveSelf != shown) m_text.SceneObject.SetActive(shown);
    }
}
