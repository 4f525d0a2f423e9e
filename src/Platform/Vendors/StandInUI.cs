using System.Numerics;
using Engine;
using Engine.UI;

namespace Vendors;

/// <summary>The pieces the stand-ins draw their own windows with (on a <see cref="Canvas.CreatePortrait"/> canvas): centred boxes and labels.</summary>
internal static class StandInUI
{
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
        // Labels take no pointer hits, so a tap on the words reaches what lies behind them.
        text.RaycastTarget = false;
        return text;
    }

    static RectTransform Centred(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var rt = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        // Both anchors sit on the parent's middle, so the size is absolute and the position is an
        // offset from that middle.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }
}
