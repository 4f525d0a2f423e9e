namespace Engine.UI;

/// <summary>How a generated sprite is drawn when it carries no pixels of its own.</summary>
public enum SpriteShape
{
    /// <summary>A plain filled rectangle.</summary>
    Rectangle,
    /// <summary>A rectangle with rounded corners of <see cref="Sprite.CornerRadius"/> pixels.</summary>
    RoundedBox,
    /// <summary>An ellipse filling the rectangle.</summary>
    Circle,
    /// <summary>The sprite's own RGBA pixels.</summary>
    Pixels,
}
