using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A picture an image shows: a generated shape (rectangle, rounded box, circle) or RGBA pixels made in
/// code. The renderer turns it into a texture once per <see cref="Version"/>.
/// </summary>
public sealed class Sprite
{
    byte[] m_pixels;

    public string Name { get; set; }
    /// <summary>The picture's size in pixels; its aspect is what "preserve aspect" keeps.</summary>
    public int Width { get; }
    public int Height { get; }
    public SpriteShape Shape { get; }
    /// <summary>Corner radius in the sprite's pixels, for rounded boxes.</summary>
    public float CornerRadius { get; }
    /// <summary>Borders left, bottom, right, top in the sprite's pixels, kept unstretched by sliced images.</summary>
    public Vector4 Border { get; set; }
    /// <summary>Changes whenever the pixels change, so the renderer knows to upload them again.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA bytes, row by row from the top; null for generated shapes.</summary>
    public ReadOnlySpan<byte> Pixels => m_pixels;
    public bool HasPixels => m_pixels != null;

    Sprite(string name, int width, int height, SpriteShape shape, float radius, byte[] pixels)
    {
        Name = name ?? "Sprite";
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Shape = shape;
        CornerRadius = MathF.Max(0f, radius);
        m_pixels = pixels;
    }

    public static Sprite Rectangle(string name, int width = 4, int height = 4) => new(name, width, height, SpriteShape.Rectangle, 0f, null);

    /// <summary>A rounded box; its border equals the radius so a sliced image keeps the corners round at any size.</summary>
    public static Sprite RoundedBox(string name, int width, int height, float cornerRadius) =>
        new(name, width, height, SpriteShape.RoundedBox, cornerRadius, null) { Border = new Vector4(cornerRadius) };

    public static Sprite Circle(string name, int diameter = 64) => new(name, diameter, diameter, SpriteShape.Circle, diameter / 2f, null);

    /// <summary>A sprite of RGBA pixels (width x height x 4 bytes, rows from the top).</summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("A sprite needs a positive size.");
        if (rgba == null || rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA.");
        return new Sprite(name, width, height, SpriteShape.Pixels, 0f, (byte[])rgba.Clone());
    }

    /// <summary>Replaces the pixels of a pixel sprite (same size).</summary>
    public void SetPixels(byte[] rgba)
    {
        if (Shape != SpriteShape.Pixels) throw new InvalidOperationException("Only a pixel sprite has pixels.");
        if (rgba == null || rgba.Length != Width * Height * 4) throw new ArgumentException($"Expected {Width * Height * 4} bytes of RGBA.");
        m_pixels = (byte[])rgba.Clone();
        Version++;
    }

    public override string ToString() => Name;
}
