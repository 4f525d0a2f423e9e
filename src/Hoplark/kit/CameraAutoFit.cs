using Engine;
using Engine.Rendering;

namespace TLGameplay;

/// <summary>Keeps its camera at the game's portrait aspect with bands above and below, or left and right.</summary>
public sealed class CameraAutoFit : Component
{
    public const float TARGET_ASPECT = 0.5609717f;

    protected override void OnStart()
    {
        var camera = GetComponent<Camera>();
        if (camera != null) camera.Viewport = ViewportFor(Screen.Width, Screen.Height);
    }

    public static Rect ViewportFor(float width, float height)
    {
        if (width <= 0f || height <= 0f) return new Rect(0f, 0f, 1f, 1f);
        float a = width / height / TARGET_ASPECT;
        return a < 1f ? new Rect(0f, (1f - a) / 2f, 1f, a) : new Rect((1f - 1f / a) / 2f, 0f, 1f / a, 1f);
    }
}
