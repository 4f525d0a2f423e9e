using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Rendering.Drawing;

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
    public bool Same(List<UIDrawItem> items, int first) => Compare(items, first, 0, out _) == UIChange.None;

    /// <summary>
    /// How the elements from <paramref name="first"/> on differ from the kept ones; when only raw images'
    /// pictures changed, <paramref name="damage"/> holds the window pixels (y down) they cover, whole pixels out:
    /// of a render texture drawn again only in <paramref name="redrawn"/>'s texels since it was kept, just the
    /// pixels those reach.
    /// </summary>
    public UIChange Compare(List<UIDrawItem> items, int first, int screenHeight, out Rectangle damage, Dictionary<RenderTexture, RedrawnTexels> redrawn = null)
    {
        damage = default;
        if (items.Count - first != m_items.Count) return UIChange.Other;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < m_items.Count; i++)
        {
            var a = items[first + i];
            var b = m_items[i];
            if (a.Kind != UIDrawKind.RawImage)
            {
                if (!UIBackdrop.Same(a, b, m_versions[i])) return UIChange.Other;
                continue;
            }
            if (!UIBackdrop.SameLook(a, b, b.Sprite?.Version ?? 0)) return UIChange.Other;
            if (PictureVersion(a) == m_versions[i] || Hidden(items, first + i, screenHeight)) continue;
            if (a.Texture is RenderTexture rt && redrawn != null && redrawn.TryGetValue(rt, out var drawn)
                && m_versions[i] == rt.DrawCount - drawn.Draws && Reached(a, rt, drawn.Texels, screenHeight, ref x0, ref y0, ref x1, ref y1)) continue;
            foreach (var p in (ReadOnlySpan<Vector2>)[a.BottomLeft, a.TopLeft, a.TopRight, a.BottomRight])
                Add(p, screenHeight, ref x0, ref y0, ref x1, ref y1);
        }
        if (x0 > x1) return UIChange.None;
        // A pixel more all round: a filtered edge reaches into the pixel next to it.
        x0 = MathF.Floor(x0) - 1f;
        y0 = MathF.Floor(y0) - 1f;
        damage = new Rectangle(x0, y0, MathF.Ceiling(x1) + 1f - x0, MathF.Ceiling(y1) + 1f - y0);
        return UIChange.Pictures;
    }

    static void Add(Vector2 p, int screenHeight, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        x0 = MathF.Min(x0, p.X);
        x1 = MathF.Max(x1, p.X);
        y0 = MathF.Min(y0, screenHeight - p.Y);
        y1 = MathF.Max(y1, screenHeight - p.Y);
    }

    /// <summary>
    /// Widens the damage by the window pixels a raw image shows the texels of a render texture at (origin lower
    /// left, as drawn into), a texel more all round, as the filter blends each pixel from the texels next to it.
    /// False when the image is no flat parallelogram or shows more than one copy of the texture: its whole quad counts then.
    /// </summary>
    static bool Reached(in UIDrawItem a, RenderTexture rt, Rect texels, int screenHeight, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        var uv = a.Uv;
        if (uv.Width == 0f || uv.Height == 0f || MathF.Min(uv.X, uv.XMax) < 0f || MathF.Max(uv.X, uv.XMax) > 1f
            || MathF.Min(uv.Y, uv.YMax) < 0f || MathF.Max(uv.Y, uv.YMax) > 1f) return false;
        var across = a.BottomRight - a.BottomLeft;
        var up = a.TopLeft - a.BottomLeft;
        if (Vector2.DistanceSquared(a.BottomLeft + across + up, a.TopRight) > 1e-4f) return false;
        // Render targets are shown bottom row first: the texture's v runs up the image as its rows do.
        float s0 = Math.Clamp(((texels.X - 1f) / rt.Width - uv.X) / uv.Width, 0f, 1f);
        float s1 = Math.Clamp(((texels.XMax + 1f) / rt.Width - uv.X) / uv.Width, 0f, 1f);
        float t0 = Math.Clamp(((texels.Y - 1f) / rt.Height - uv.Y) / uv.Height, 0f, 1f);
        float t1 = Math.Clamp(((texels.YMax + 1f) / rt.Height - uv.Y) / uv.Height, 0f, 1f);
        foreach (var (s, t) in (ReadOnlySpan<(float, float)>)[(s0, t0), (s1, t0), (s0, t1), (s1, t1)])
            Add(a.BottomLeft + across * s + up * t, screenHeight, ref x0, ref y0, ref x1, ref y1);
        return true;
    }

    /// <summary>
    /// Whether an opaque element drawn after the one at <paramref name="index"/> surely paints every pixel
    /// of it (window pixels, y down): what it shows cannot be seen.
    /// </summary>
    public static bool Hidden(List<UIDrawItem> items, int index, int screenHeight)
    {
        var a = items[index];
        float x0 = MathF.Min(MathF.Min(a.BottomLeft.X, a.TopLeft.X), MathF.Min(a.TopRight.X, a.BottomRight.X));
        float x1 = MathF.Max(MathF.Max(a.BottomLeft.X, a.TopLeft.X), MathF.Max(a.TopRight.X, a.BottomRight.X));
        float y0 = screenHeight - MathF.Max(MathF.Max(a.BottomLeft.Y, a.TopLeft.Y), MathF.Max(a.TopRight.Y, a.BottomRight.Y));
        float y1 = screenHeight - MathF.Min(MathF.Min(a.BottomLeft.Y, a.TopLeft.Y), MathF.Min(a.TopRight.Y, a.BottomRight.Y));
        for (int j = index + 1; j < items.Count; j++)
            if (UIDrawer.OccludedBy(items[j], screenHeight) is { } over
                && over.X <= x0 - 1f && over.Y <= y0 - 1f && over.X + over.Width >= x1 + 1f && over.Y + over.Height >= y1 + 1f) return true;
        return false;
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

/// <summary>The texels of a render texture drawn into in a frame (origin lower left) and how often it was drawn into.</summary>
internal readonly record struct RedrawnTexels(Rect Texels, int Draws);
