namespace Engine.Rendering;

/// <summary>An off-screen image a camera can draw into and a UI raw image can show.</summary>
public sealed class RenderTexture(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public string Name { get; set; } = "RenderTexture";

    /// <summary>The window's GPU copy; absent headless or before the first draw into it.</summary>
    internal object Handle { get; set; }
    public bool IsCreated => Handle != null && !IsReleased;
    public bool IsReleased { get; private set; }
    /// <summary>Times a camera drew into it so far: a camera that sees nothing new keeps the picture it drew and does not count.</summary>
    public int DrawCount { get; internal set; }

    /// <summary>Frees the GPU copy; the window drops it on its next frame.</summary>
    public void Release() => IsReleased = true;

    internal void Revive() => IsReleased = false;
}
