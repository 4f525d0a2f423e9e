using System.Numerics;
using Engine;
using Engine.UI;

namespace Hoplark.Tests.Smoke;

/// <summary>A canvas laid out for 540x960, and plain images placed on it from its middle, for the window tests of the UI's drawing.</summary>
internal sealed class UICanvas
{
    readonly SceneObject m_canvas;

    public UICanvas()
    {
        m_canvas = SceneObject.Create<RectTransform>("Canvas");
        m_canvas.AddComponent<Canvas>();
        m_canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
    }

    public SceneObject Object => m_canvas;

    public Image Add(string name, Vector2 at, Vector2 size, Color color, Sprite sprite = null)
    {
        var obj = SceneObject.Create<RectTransform>(name, m_canvas.Transform);
        var rt = (RectTransform)obj.Transform;
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        var image = obj.AddComponent<Image>();
        image.Color = color;
        if (sprite != null) image.Sprite = sprite;
        return image;
    }
}
