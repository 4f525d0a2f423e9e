namespace Engine.Rendering;

/// <summary>
/// A picture made in code (no art files): pixels in linear RGBA, row 0 at the top. The back end uploads it
/// again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    readonly Color[] m_pixels;

    public Texture(int width, int height, string name = "Texture")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
        m_pixels = new Color[Width * Height];
        Array.Fill(m_pixels, Color.White);
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }
    /// <summary>Nearest-neighbour sampling when true (crisp pixel art), smooth otherwise.</summary>
    public bool PointFilter { get; set; }
    /// <summary>Repeats outside 0..1 when true, clamps otherwise.</summary>
    public bool Repeat { get; set; } = true;
    public int Version { get; private set; }

    public ReadOnlySpan<Color> Pixels => m_pixels;

    public Color GetPixel(int x, int y) =>
        (uint)x < (uint)Width && (uint)y < (uint)Height ? m_pixels[y * Width + x] : Color.Clear;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        m_pixels[y * Width + x] = c;
        Version++;
    }

    /// <summary>Fills every pixel from a function of (x, y).</summary>
    public void Fill(Func<int, int, Color> paint)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                m_pixels[y * Width + x] = paint(x, y);
        Version++;
    }

    public static Texture Solid(Color c, int size = 4)
    {
        var t = new Texture(size, size, "Solid");
        t.Fill((_, _) => c);
        return t;
    }

    /// <summary>A chequerboard of <paramref name="cells"/> x <paramref name="cells"/> squares.</summary>
    public static Texture Checker(Color a, Color b, int size = 64, int cells = 8)
    {
        var t = new Texture(size, size, "Checker") { PointFilter = true };
        int cell = Math.Max(1, size / Math.Max(1, cells));
        t.Fill((x, y) => ((x / cell + y / cell) & 1) == 0 ? a : b);
        return t;
    }

    /// <summary>A vertical blend from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Texture VerticalGradient(Color top, Color bottom, int height = 64)
    {
        var t = new Texture(1, height, "Gradient") { Repeat = false };
        t.Fill((_, y) => Color.Lerp(top, bottom, height <= 1 ? 0 : y / (float)(height - 1)));
        return t;
    }

    /// <summary>A soft round spot, white in the middle fading to clear: particles and glows.</summary>
    public static Texture SoftDot(int size = 32)
    {
        var t = new Texture(size, size, "SoftDot") { Repeat = false };
        float r = size * 0.5f;
        t.Fill((x, y) =>
        {
            float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = Mathf.Clamp01(1f - d);
            return new Color(1, 1, 1, a * a * (3f - 2f * a));
        });
        return t;
    }
}
