/*
 * Converts points in two steps: world and screen points first become viewport points running from
 * 0 to 1, then ViewportToCanvasPosition scales them by the canvas size. One helper goes the other
 * way, from a random viewport point to the world.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>World, viewport and screen points turned into positions relative to a canvas's centre.</summary>
public static class CanvasPositioningExtensions
{
    public static Vector3 WorldToCanvasPosition(this Canvas canvas, Vector3 worldPosition, Camera camera = null)
    {
        camera ??= Camera.Main;
        // Without a camera the result is zero, the same value as the canvas centre.
        if (camera == null) return Vector3.Zero;
        return canvas.ViewportToCanvasPosition(camera.WorldToViewportPoint(worldPosition));
    }

    public static Vector3 ViewportToCanvasPosition(this Canvas canvas, Vector3 viewportPosition)
    {
        // On an 800 by 600 canvas, viewport (0.75, 0.5) gives (200, 0). A missing canvas counts as
        // size zero, so the result is zero.
        var size = canvas?.RectTransform?.Size ?? Vector2.Zero;
        return new Vector3((viewportPosition.X - 0.5f) * size.X, (viewportPosition.Y - 0.5f) * size.Y, 0f);
    }

    public static Vector3 ScreenToCanvasPosition(this Canvas canvas, Vector3 screenPosition)
    {
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        return canvas.ViewportToCanvasPosition(new Vector3(screenPosition.X / w, screenPosition.Y / h, 0f));
    }

    public static Vector3 GetRandomVisableWorldPoint(float zPos = 0f)
    {
        var camera = Camera.Main;
        if (camera == null) return new Vector3(0f, 0f, zPos);
        var p = camera.ViewportToWorldPoint(new Vector3(Random.Shared.NextSingle(), Random.Shared.NextSingle(), 0f));
        return new Vector3(p.X, p.Y, zPos);
    }
}
