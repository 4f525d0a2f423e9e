using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Platform.Tests.UI;

/// <summary>A loop with one overlay canvas scaled from 1080 x 1920 onto the default 540 x 960 screen (0.5 px per unit), and a scripted pointer.</summary>
sealed class UIFixture
{
    public readonly EngineLoop Loop = new(new ManualClock());
    public readonly ScriptedPointerSource Pointer;
    public readonly Canvas Canvas;

    public UIFixture(int order = 0)
    {
        Pointer = ScriptedPointerSource.Attach(Loop);
        Canvas = NewCanvas("Canvas", order);
    }

    public Canvas NewCanvas(string name, int order, string layer = SortingLayers.DefaultName)
    {
        var obj = SceneObject.Create<RectTransform>(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        canvas.SortingLayerName = layer;
        obj.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        return canvas;
    }

    /// <summary>An element of the given kind, anchored at the centre of its parent, at a position and size in canvas units.</summary>
    public T Add<T>(string name, Transform parent, Vector2 position, Vector2 size) where T : Component, new()
    {
        var obj = SceneObject.Create<RectTransform>(name, parent ?? Canvas.Transform);
        var rt = (RectTransform)obj.Transform;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj.AddComponent<T>();
    }

    public List<UIDrawItem> Draw()
    {
        var items = new List<UIDrawItem>();
        Loop.UI.CollectDrawList(items);
        return items;
    }
}
