namespace Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>The canvas keeps the reference resolution's proportions, matched to the width, the height or a blend.</summary>
    ScaleWithScreenSize,
    /// <summary>The canvas is never smaller than the reference resolution: the scale follows the screen's tighter side, so a layout made for it stays whole on any screen.</summary>
    Expand,
}
