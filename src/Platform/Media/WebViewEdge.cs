/*
 * Edge argument of WebView.Show and Hide, which switch visibility without reading it.
 */
namespace Engine.Media;

public enum WebViewEdge
{
    None = 0,
    Top = 1,
    Left = 2,
    Bottom = 3,
    Right = 4,
}
