namespace Engine;

/// <summary>A rectangle: x, y of its lower-left corner, width and height.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public System.Numerics.Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public System.Numerics.Vector2 Size => new(Width, Height);
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

/// <summary>
/// The display the game draws on, in pixels, origin at the lower left. Portrait 540 x 960 until the
/// window says otherwise.
/// </summary>
public static class Screen
{
    static int s_width = 540;
    static int s_height = 960;
    static Rect? s_safeArea;

    public static int Width => s_width;
    public static int Height => s_height;
    public static float Dpi { get; set; } = 160f;

    /// <summary>The part of the screen that no notch covers: the whole window on a desktop.</summary>
    public static Rect SafeArea
    {
        get => s_safeArea ?? new Rect(0, 0, s_width, s_height);
        set => s_safeArea = value;
    }

    public static void SetSize(int width, int height)
    {
        s_width = Math.Max(1, width);
        s_height = Math.Max(1, height);
    }

    public static void ResetSafeArea() => s_safeArea = null;
}
