using System.Numerics;
using Engine;
using Engine.UI;

namespace Hoplark.Tests.Game;

/// <summary>Where UI elements land on the screen, and what the canvases draw over them.</summary>
public static class UIProbe
{
    /// <summary>The element's box in screen pixels (origin lower left).</summary>
    public static Rect ScreenBox(Component element) => ScreenBox(element.Transform);

    public static Rect ScreenBox(Transform element)
    {
        var corners = new Vector3[4];
        ((RectTransform)element).GetWorldCorners(corners);
        float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X), minY = corners.Min(c => c.Y), maxY = corners.Max(c => c.Y);
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    public static Rect ScreenBox(SceneObject element) => ScreenBox(element.Transform);

    public static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    /// <summary>True when the whole box lies on the screen.</summary>
    public static bool OnScreen(Rect box) => box.X >= -0.5f && box.Y >= -0.5f && box.XMax <= Screen.Width + 0.5f && box.YMax <= Screen.Height + 0.5f;

    /// <summary>The graphics drawn after <paramref name="target"/> whose box overlaps it, leaving out its own children.</summary>
    public static List<Graphic> DrawnOver(EngineLoop loop, Component target)
    {
        var items = new List<UIDrawItem>();
        loop.UI.CollectDrawList(items);
        int at = items.FindIndex(i => i.Graphic != null && i.Graphic.SceneObject == target.SceneObject);
        Assert.True(at >= 0, $"{target.SceneObject.Name} is not drawn");
        var box = ScreenBox(target);
        var over = new List<Graphic>();
        for (int i = at + 1; i < items.Count; i++)
        {
            var g = items[i].Graphic;
            if (g == null || IsUnder(g.Transform, target.Transform)) continue;
            if (Overlap(box, ScreenBox(g))) over.Add(g);
        }
        return over;
    }

    static bool IsUnder(Transform t, Transform root)
    {
        for (; t != null; t = t.Parent)
            if (t == root) return true;
        return false;
    }
}
