using Engine.Rendering;
using Engine.UI;

namespace Engine.Window;

/// <summary>
/// The UI elements of the last presented frame, each with the version of the picture it showed (a
/// sprite's, a texture's, or how often a render texture was drawn into): while a frame's elements are
/// all the same, the UI on the screen is too.
/// </summary>
internal sealed class PresentedUI
{
    readonly List<UIDrawItem> m_items = new();
    readonly List<int> m_versions = new();

    /// <summary>Whether the elements from <paramref name="first"/> on draw what the kept ones drew.</summary>
    public bool Same(List<UIDrawItem> items, int first)
    {
        if (items.Count - first != m_items.Count) return false;
        for (int i = 0; i < m_items.Count; i++)
        {
            var a = items[first + i];
            var b = m_items[i];
            if (a.Kind == UIDrawKind.RawImage)
            {
                if (b.Kind != UIDrawKind.RawImage || !ReferenceEquals(a.Texture, b.Texture) || PictureVersion(a) != m_versions[i]
                    || !UIBackdrop.SameLook(a, b, b.Sprite?.Version ?? 0)) return false;
            }
            else if (!UIBackdrop.Same(a, b, m_versions[i])) return false;
        }
        return true;
    }

    public void Keep(List<UIDrawItem> items, int first)
    {
        m_items.Clear();
        m_versions.Clear();
        for (int i = first; i < items.Count; i++)
        {
            m_items.Add(items[i]);
            m_versions.Add(items[i].Kind == UIDrawKind.RawImage ? PictureVersion(items[i]) : items[i].Sprite?.Version ?? 0);
        }
    }

    /// <summary>Changes whenever the picture a raw image shows does.</summary>
    static int PictureVersion(in UIDrawItem item) => item.Texture switch
    {
        RenderTexture rt => rt.IsReleased ? -1 : rt.DrawCount,
        Sprite s => s.Version,
        Texture t => t.Version,
        _ => 0,
    };
}
