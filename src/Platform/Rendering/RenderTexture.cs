namespace Engine.Rendering;

/// <summary>An off-screen image a camera can draw into and a UI raw image can show.</summary>
public sealed class RenderTexture(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public string Name { get; set; } = "RenderTexture";
}
