namespace Engine.Rendering.Drawing;

/// <summary>How a frame's UI differs from the last presented one's.</summary>
internal enum UIChange
{
    None,
    /// <summary>Only pictures that raw images show (a render texture drawn again): they alone need drawing.</summary>
    Pictures,
    Other,
}
