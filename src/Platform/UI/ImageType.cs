namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>The sprite's borders kept at their size, the middle stretched.</summary>
    Sliced,
    /// <summary>Only a part shown, by fill method and amount.</summary>
    Filled,
}
