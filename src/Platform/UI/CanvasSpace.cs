using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Conversions between the 3D world, the screen and canvases. A screen-space canvas's world space is screen pixels.</summary>
public static class CanvasSpace
{
    /// <summary>
    /// Moves <paramref name="target"/> so that its pivot shows over <paramref name="world"/> as seen by
    /// <paramref name="camera"/>. False (and no move) when the point is behind the camera.
    /// </summary>
    public static bool PlaceOverWorldPoint(RectTransform target, Camera camera, Vector3 world)
    {
        if (target == null || camera == null) return false;
        var screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0f || float.IsNaN(screen.X) || float.IsNaN(screen.Y)) return false;
        target.Position = new Vector3(screen.X, screen.Y, target.Position.Z);
        return true;
    }

    /// <summary>A world point as seen by the camera, in canvas units from the canvas's lower-left corner.</summary>
    public static Vector2 WorldToCanvasPoint(Canvas canvas, Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return canvas.ScreenToCanvasPoint(new Vector2(screen.X, screen.Y));
    }

    /// <summary>A screen point in the rectangle's own space (pivot at the origin); false when the rectangle is edge-on.</summary>
    public static bool ScreenPointToLocalPoint(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        local = default;
        if (rect == null || !Matrix4x4.Invert(rect.LocalToWorld, out var inv)) return false;
        var p = Vector3.Transform(new Vector3(screen, rect.Position.Z), inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>True when the screen point falls inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen) =>
        ScreenPointToLocalPoint(rect, screen, out var local) && rect.Rect.Contains(local);
}
