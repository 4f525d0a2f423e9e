using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Rendering.Drawing;

/// <summary>
/// The UI's unchanging layers, drawn once into a texture of the screen's size and copied to the screen
/// while they stay the same. Only a list that starts with an opaque full-screen element, or that lies over
/// the kept picture of a still world, is kept: the texture then holds every pixel, and copying it without
/// blending gives exactly what drawing the world and the elements again would. An element that changes
/// (a live picture, an animation) stays out, and so does whatever is drawn after it over the same pixels; the unchanging elements elsewhere on the screen
/// still go into the texture, since elements that share no pixel may be drawn in either order.
/// </summary>
/// <param name="softwareRenderer">Whether the renderer rasterises on the CPU: the redraw then waits for what is in
/// flight before it starts, so that the large picture goes into the renderer's slot the next frame takes again.</param>
internal sealed class UIBackdrop(bool softwareRenderer) : IDisposable
{
    // A shorter run of unchanged elements costs less to draw than to copy.
    const int MinItems = 8;

    readonly List<UIDrawItem> m_previous = new();
    readonly List<int> m_previousVersions = new();
    readonly List<UIDrawItem> m_kept = new();
    readonly List<int> m_keptVersions = new();
    readonly List<bool> m_inTexture = new();
    readonly List<bool> m_candidates = new();
    readonly List<Rectangle> m_outside = new();
    RenderTexture2D m_target;
    bool m_hasTarget;
    // The world picture under the texture's elements (its version; -1 for none), and how many frames in a row it changed.
    int m_worldVersion = -1;
    int m_lastWorldVersion = -1;
    int m_worldChanges;

    /// <summary>Times the texture was drawn again (a changed backdrop, a resized window).</summary>
    public int Redraws { get; private set; }

    /// <summary>
    /// Puts the unchanged elements from <paramref name="first"/> (an opaque full-screen element, or any over
    /// the still <paramref name="world"/>, which then goes on the screen first either way) on the screen,
    /// from the texture, drawing it again first when they changed; answers, by index from
    /// <paramref name="first"/>, which elements it put there (the rest are the caller's to draw, in order).
    /// <paramref name="itemsDrawn"/> is called once the texture's elements are in and before it is copied: the
    /// elements are drawn one after another without restoring state between them, since the software renderer
    /// keeps a record of the state for each change in a picture, and the backdrop holds many elements.
    /// </summary>
    public IReadOnlyList<bool> Draw(List<UIDrawItem> items, int first, int width, int height, Action<UIDrawItem> drawItem, Action itemsDrawn, Func<UIDrawItem, Rectangle> bounds, KeptWorld world = null)
    {
        int worldVersion = world?.Version ?? -1;
        m_worldChanges = worldVersion != m_lastWorldVersion ? m_worldChanges + 1 : 0;
        m_lastWorldVersion = worldVersion;
        int count = items.Count - first;
        // Unchanged since the last frame, and free to be drawn before whatever stays out.
        m_candidates.Clear();
        for (int i = 0; i < count; i++)
            m_candidates.Add(i < m_previous.Count && Same(items[first + i], m_previous[i], m_previousVersions[i]));
        int candidates = Select(items, first, m_candidates, bounds);
        Remember(items, first, count, m_previous, m_previousVersions, null);

        bool sized = m_hasTarget && m_target.Texture.Width == width && m_target.Texture.Height == height;
        bool valid = sized && m_kept.Count > 0 && m_worldVersion == worldVersion && StillKept(items, first, bounds);
        // A world that changes frame after frame would have the texture drawn again every frame: it is copied alone then.
        bool keepable = world == null ? m_candidates.Count > 0 && m_candidates[0] : m_worldChanges < 2;
        if ((!valid || candidates >= m_kept.Count + MinItems) && candidates >= MinItems && keepable)
        {
            Redraw(items, first, width, height, drawItem, itemsDrawn, world);
            valid = true;
        }
        else if (!valid)
        {
            m_kept.Clear();
            m_inTexture.Clear();
            world?.CopyPicture();
            return m_inTexture;
        }

        GpuResources.CopyUpright(m_target, width, height);
        return m_inTexture;
    }

    /// <summary>
    /// Keeps, of the flagged elements, those that share no pixel with an earlier element left out; answers how many.
    /// </summary>
    int Select(List<UIDrawItem> items, int first, List<bool> flags, Func<UIDrawItem, Rectangle> bounds)
    {
        m_outside.Clear();
        int n = 0;
        for (int i = 0; i < flags.Count; i++)
        {
            var box = bounds(items[first + i]);
            if (flags[i] && !Overlaps(box)) n++;
            else
            {
                flags[i] = false;
                m_outside.Add(box);
            }
        }
        return n;
    }

    /// <summary>Whether the texture's elements are all still there, unchanged, and still clear of every element left out before them.</summary>
    bool StillKept(List<UIDrawItem> items, int first, Func<UIDrawItem, Rectangle> bounds)
    {
        m_outside.Clear();
        m_inTexture.Clear();
        int k = 0;
        for (int i = first; i < items.Count; i++)
        {
            var box = bounds(items[i]);
            bool kept = k < m_kept.Count && Same(items[i], m_kept[k], m_keptVersions[k]);
            if (kept && Overlaps(box)) return false;
            m_inTexture.Add(kept);
            if (kept) k++;
            else m_outside.Add(box);
        }
        return k == m_kept.Count;
    }

    bool Overlaps(Rectangle box)
    {
        foreach (var o in m_outside)
            if (box.X < o.X + o.Width && o.X < box.X + box.Width && box.Y < o.Y + o.Height && o.Y < box.Y + box.Height) return true;
        return false;
    }

    void Redraw(List<UIDrawItem> items, int first, int width, int height, Action<UIDrawItem> drawItem, Action itemsDrawn, KeptWorld world)
    {
        if (!m_hasTarget || m_target.Texture.Width != width || m_target.Texture.Height != height)
        {
            if (m_hasTarget) Raylib.UnloadRenderTexture(m_target);
            m_target = GpuResources.ColourTarget(width, height);
            Raylib.SetTextureFilter(m_target.Texture, TextureFilter.Point);
            m_hasTarget = true;
        }
        Rlgl.DrawRenderBatchActive();
        // A frame drawn only inside a rectangle must not cut the texture: the rest of that frame then draws
        // unclipped, which costs time but shows nothing more (only the rectangle is presented).
        Rlgl.DisableScissorTest();
        Raylib.BeginTextureMode(m_target);
        // The backdrop is the largest picture: kept in a slot of the software renderer's own, it would stay there.
        if (softwareRenderer) GlRenderer.Finish();
        world?.CopyPicture();
        m_worldVersion = world?.Version ?? -1;
        for (int i = 0; i < m_candidates.Count; i++)
            if (m_candidates[i]) drawItem(items[first + i]);
        itemsDrawn();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        Remember(items, first, m_candidates.Count, m_kept, m_keptVersions, m_candidates);
        m_inTexture.Clear();
        m_inTexture.AddRange(m_candidates);
        Redraws++;
    }

    static void Remember(List<UIDrawItem> items, int first, int count, List<UIDrawItem> into, List<int> versions, List<bool> only)
    {
        into.Clear();
        versions.Clear();
        for (int i = 0; i < count; i++)
        {
            if (only != null && !only[i]) continue;
            into.Add(items[first + i]);
            versions.Add(items[first + i].Sprite?.Version ?? 0);
        }
    }

    /// <summary>Whether two elements draw the same pixels. Raw images are never taken as the same: their textures change under them.</summary>
    internal static bool Same(in UIDrawItem a, in UIDrawItem b, int spriteVersion) => a.Kind != UIDrawKind.RawImage && SameLook(a, b, spriteVersion);

    /// <summary>Whether two elements are alike in every value, the picture a raw image shows aside (its texture is the same object, drawn or not since).</summary>
    internal static bool SameLook(in UIDrawItem a, in UIDrawItem b, int spriteVersion) =>
        a.Kind == b.Kind && ReferenceEquals(a.Graphic, b.Graphic) && ReferenceEquals(a.Texture, b.Texture)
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
