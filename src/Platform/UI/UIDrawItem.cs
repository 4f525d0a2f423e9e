using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One element to draw, as <see cref="UISystem.CollectDrawList"/> hands it to the renderer. Positions
/// and sizes are screen pixels with the origin at the lower left (flip y for a top-left back end). The
/// quad is given by its four corners, which already hold every rotation and scale; <see cref="Center"/>,
/// <see cref="Size"/> and <see cref="Rotation"/> say the same for back ends that draw rotated rectangles.
/// Colours carry the canvas groups' alpha and any button tint.
/// </summary>
public struct UIDrawItem
{
    public UIDrawKind Kind;
    /// <summary>The element this item draws.</summary>
    public Graphic Graphic;
    /// <summary>The canvas whose turn in the order this item is drawn in.</summary>
    public Canvas Canvas;
    public int SortingLayer;
    public int SortingOrder;

    public Vector2 BottomLeft, TopLeft, TopRight, BottomRight;
    public Vector2 Center;
    /// <summary>Width (bottom edge) and height (left edge) in pixels.</summary>
    public Vector2 Size;
    /// <summary>Degrees counter-clockwise about <see cref="Center"/>.</summary>
    public float Rotation;
    /// <summary>Screen pixels per canvas unit for this element (canvas scale times its own scale).</summary>
    public float UnitScale;

    /// <summary>Colour times tint, alpha times every canvas group above.</summary>
    public Color Color;

    // Images
    /// <summary>The sprite; null draws a plain rectangle.</summary>
    public Sprite Sprite;
    public ImageType ImageType;
    /// <summary>The rounded corners' radius in pixels (0 for square corners).</summary>
    public float CornerRadius;
    /// <summary>The part of the sprite or texture shown, 0..1 from the lower left. A linear fill is already cut: the corners are the shown part.</summary>
    public Rect Uv;
    /// <summary>Radial fills only: the renderer cuts the pie. Linear fills arrive cut, with <see cref="IsRadialFill"/> false.</summary>
    public bool IsRadialFill;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;

    // Raw images
    /// <summary>A render texture, a sprite or another texture object of the renderer.</summary>
    public object Texture;

    // Texts
    public IReadOnlyList<TextRun> Runs;
    /// <summary>The font size in pixels (auto-size already resolved).</summary>
    public float FontSize;
    public Alignment Alignment;
    public bool Bold;
    public bool Wrap;
    public float LineSpacing;
    /// <summary>Outline thickness in pixels; 0 for none.</summary>
    public float OutlineWidth;
    public Color OutlineColor;

    /// <summary>The colour of a text run as drawn: the run's tag colour (its alpha times this item's), else the item's colour.</summary>
    public readonly Color RunColor(in TextRun run) =>
        run.Color is { } c ? c.WithAlpha(c.A * Color.A) : Color;
}
