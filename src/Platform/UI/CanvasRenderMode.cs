namespace Engine.UI;

/// <summary>How a canvas reaches the screen. Both are laid out in screen space; a camera canvas also names the camera it sits in front of.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, after the 3D scene.</summary>
    Overlay,
    /// <summary>Placed in front of a camera at a plane distance; drawn after the 3D scene and before overlay canvases.</summary>
    Camera,
}
