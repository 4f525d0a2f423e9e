namespace Engine.UI;

public enum UIDrawKind
{
    /// <summary>An <see cref="UI.Image"/>: a plain rectangle of the colour, or its sprite.</summary>
    Image,
    /// <summary>A <see cref="UI.RawImage"/>: its texture over the uv rectangle, or the colour.</summary>
    RawImage,
    /// <summary>A <see cref="UI.Text"/>: its runs in the rectangle.</summary>
    Text,
}
