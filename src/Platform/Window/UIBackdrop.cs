using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// The UI's unchanging bottom layers, drawn once into a texture of the screen's size and copied to the
/// screen while they stay the same. Only a list that starts with an opaque full-screen element is kept:
/// the texture then holds every pixel, and copying it without blending gives exactly what drawing the
/// elements again would.
/// </summary>
internal sealed class UIBackdrop : IDisposable
{
    // A shorter run of unchanged elements costs less to draw than to copy.
    const int MinItems = 8;

    readonly List<UIDrawItem> m_previous = new();
    readonly List<int> m_previousVersions = new();
    readonly List<UIDrawItem> m_kept = new();
    readonly List<int> m_keptVersions = new();
    RenderTexture2D m_target;
    bool m_hasTarget;

    /// <summary>Times the texture was drawn again (a changed backdrop, a resized window).</summary>
    public int Redraws { get; private set; }

    /// <summary>
    /// Puts the unchanged elements from <paramref name="first"/> (an opaque full-screen element) on the
    /// screen, from the texture, drawing it again first when they changed; answers how many it put there.
    /// </summary>
    public int Draw(List<UIDrawItem> items, int first, int width, int height, Action<UIDrawItem> drawItem)
    {
        bool sized = m_hasTarget && m_target.Texture.Width == width && m_target.Texture.Height == height;
        int kept = sized ? Matching(items, first, m_kept, m_keptVersions) : 0;
        bool valid = kept > 0 && kept == m_kept.Count;
        // The elements that also stood unchanged in the last frame: worth keeping once they are enough.
        int steady = Matching(items, first, m_previous, m_previousVersions);
        Remember(items, first, m_previous, m_previousVersions, items.Count - first);

        if ((!valid || steady >= m_kept.Count + MinItems) && steady >= MinItems)
        {
            Redraw(items, first, steady, width, height, drawItem);
            valid = true;
        }
        else if (!valid)
        {
            m_kept.Clear();
            return 0;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first: a negative height copies them upright, texel for pixel.
        Raylib.DrawTextureRec(m_target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        return m_kept.Count;
    }

    void Redraw(List<UIDrawItem> items, int first, int count, int width, int height, Action<UIDrawItem> drawItem)
    {
        if (!m_hasTarget || m_target.Texture.Width != width || m_target.Texture.Height != height)
        {
            if (m_hasTarget) Raylib.UnloadRenderTexture(m_target);
            m_target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(m_target.Texture, TextureFilter.Point);
            m_hasTarget = true;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(m_target);
        for (int i = first; i < first + count; i++) drawItem(items[i]);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        Remember(items, first, m_kept, m_keptVersions, count);
        Redraws++;
    }

    static void Remember(List<UIDrawItem> items, int first, List<UIDrawItem> into, List<int> versions, int count)
    {
        into.Clear();
        versions.Clear();
        for (int i = first; i < first + count; i++)
        {
            into.Add(items[i]);
            versions.Add(items[i].Sprite?.Version ?? 0);
        }
    }

    /// <summary>How many elements from <paramref name="first"/> draw the same as the remembered ones, in order.</summary>
    static int Matching(List<UIDrawItem> items, int first, List<UIDrawItem> remembered, List<int> versions)
    {
        int n = 0;
        while (n < remembered.Count && first + n < items.Count && Same(items[first + n], remembered[n], versions[n])) n++;
        return n;
    }

    /// <summary>Whether two elements draw the same pixels. Raw images are never taken as the same: their textures change under them.</summary>
    internal static bool Same(in UIDrawItem a, in UIDrawItem b, int spriteVersion) =>
        a.Kind == b.Kind && a.Kind != UIDrawKind.RawImage && ReferenceEquals(a.Graphic, b.Graphic)
        && a.BottomLeft == b.BottomLeft && a.TopLeft == b.TopLeft && a.TopRight == b.TopRight && a.BottomRight == b.BottomRight
        && a.Center == b.Center && a.Size == b.Size && a.Rotation == b.Rotation && a.UnitScale == b.UnitScale && a.Color == b.Color
        && ReferenceEquals(a.Sprite, b.Sprite) && (a.Sprite?.Version ?? 0) == spriteVersion && a.ImageType == b.ImageType
        && a.CornerRadius == b.CornerRadius && a.Uv == b.Uv && a.IsRadialFill == b.IsRadialFill && a.FillAmount == b.FillAmount
        && a.FillOrigin == b.FillOrigin && a.FillClockwise == b.FillClockwise
        && ReferenceEquals(a.Runs, b.Runs) && a.FontSize == b.FontSize && a.Alignment == b.Alignment && a.Bold == b.Bold
        && a.Wrap == b.Wrap && a.LineSpacing == b.LineSpacing && a.OutlineWidth == b.OutlineWidth && a.OutlineColor == b.OutlineColor;

    public void Dispose()
    {
        if (m_hasTarget) Raylib.UnloadRenderTexture(m_target);
        m_hasTarget = false;
    }
}
