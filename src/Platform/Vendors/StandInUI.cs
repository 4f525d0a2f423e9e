using System.Numerics;
using Engine;
using Engine.UI;

namespace Vendors;

/// <summary>The pieces the stand-ins draw their own windows with: a top canvas, centred boxes and labels.</summary>
internal static class StandInUI
{
    /// <summary>A canvas of the phone's 540 x 960 layout at <paramref name="sortingOrder"/>, above the game's.</summary>
    public static Canvas Canvas(string name, Transform parent, int sortingOrder)
    {
        var obj = SceneObject.Create<RectTransform>(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.Mode = CanvasScaleMode.Expand;
        scaler.ReferenceResolution = new Vector2(540f, 960f);
        return canvas;
    }

    public static RectTransform Box(string name, Transform parent, Vector2 size, Vector2 position, Color color)
    {
        var rt = Centred(name, parent, size, position);
        rt.SceneObject.AddComponent<Image>().Color = color;
        return rt;
    }

    public static Text Label(string name, Transform parent, string value, float size, Vector2 box, Vector2 position, Color color)
    {
        var text = Centred(name, parent, box, position).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }

    static RectTransform Centred(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var rt = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }
}
