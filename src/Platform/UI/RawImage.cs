namespace Engine.UI;

/// <summary>A texture shown as it is: a render texture, a sprite's pixels, or a texture the renderer knows.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>A <see cref="Rendering.RenderTexture"/>, a <see cref="UI.Sprite"/>, or another texture object of the renderer; none draws the colour.</summary>
    public object Texture { get; set; }
    /// <summary>The part of the texture shown, in 0..1 texture units from the lower left.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}
