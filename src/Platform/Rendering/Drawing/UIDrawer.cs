using System.Numerics;
using Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Rendering.Drawing;

/// <summary>
/// Draws the UI's draw list over the 3D picture: images (plain, rounded, circles, pixel sprites, linear
/// and radial fills), raw images (render textures, sprites, generated textures) and texts (by its
/// <see cref="TextDrawer"/>). The list is in screen pixels with the origin at
/// the lower left; the window's y runs down, so every y is flipped here.
/// </summary>
internal sealed class UIDrawer : IDisposable
{
    readonly GpuResources m_gpu;
    readonly TextDrawer m_text;

    public UIDrawer(GpuResources gpu, FontSet fonts, bool softwareRenderer)
    {
        m_gpu = gpu;
        m_backdrop = new UIBackdrop(softwareRenderer);
        m_text = new TextDrawer(fonts);
        m_drawItem = DrawItem;
        // The backdrop's texture is copied to the screen by raylib's own shader once its elements are in.
        m_itemsDrawn = () => Flat(false);
        m_bounds = Bounds;
    }

    readonly List<UIDrawItem> m_items = new();
    readonly Dictionary<Sprite, GpuResources.GpuTexture> m_sprites = new();
    int m_height;
    int m_failures;

    readonly UIBackdrop m_backdrop;
    readonly Action<UIDrawItem> m_drawItem;
    readonly Action m_itemsDrawn;
    readonly Func<UIDrawItem, Rectangle> m_bounds;
    int m_first;

    /// <summary>UI elements drawn in the last frame (those under a full-screen cover are not).</summary>
    public int LastItemCount { get; private set; }

    readonly List<Rectangle> m_occluders = new();
    // The largest mask and the element it is inside of.
    Rectangle m_largest;
    int m_largestAt = -1;

    /// <summary>This frame's draw list; drawing starts at <see cref="First"/>.</summary>
    public List<UIDrawItem> Items => m_items;
    /// <summary>The index of the last full-screen cover in <see cref="Items"/>, or 0 without one.</summary>
    public int First => m_first;

    /// <summary>Whether this frame's UI has an opaque element over the whole screen: nothing drawn before it shows.</summary>
    public bool CoversScreen { get; private set; }

    /// <summary>
    /// Rectangles (window pixels, y down) inside this frame's large opaque elements: whatever the world draws
    /// there is painted over, so the scene pass need not shade it.
    /// </summary>
    public IReadOnlyList<Rectangle> Occluders => m_occluders;

    /// <summary>Takes this frame's draw list and finds the last opaque element over the whole screen, where drawing starts.</summary>
    public void Collect(EngineLoop loop)
    {
        loop.UI.CollectDrawList(m_items);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        m_first = 0;
        CoversScreen = false;
        for (int i = m_items.Count - 1; i >= 0; i--)
            if (IsOpaqueCover(m_items[i], w, h))
            {
                m_first = i;
                CoversScreen = true;
                break;
            }
        LastItemCount = m_items.Count - m_first;
        m_occluders.Clear();
        m_largestAt = -1;
        if (CoversScreen) return;
        for (int i = 0; i < m_items.Count; i++)
            if (OccludedBy(m_items[i], h) is { } inside)
            {
                m_occluders.Add(inside);
                if (m_largestAt < 0 || inside.Width * inside.Height > m_largest.Width * m_largest.Height) (m_largest, m_largestAt) = (inside, i);
            }
    }

    /// <summary>
    /// The part of a large, plain (or rounded) upright opaque element that surely ends in its own colour:
    /// its rectangle less the corner radius and a pixel all round.
    /// </summary>
    internal static Rectangle? OccludedBy(in UIDrawItem item, int screenHeight)
    {
        const float MinSide = 96f;   // smaller ones save less than their mask costs
        if (item.Kind != UIDrawKind.Image || item.IsRadialFill || MathF.Abs(item.Rotation) >= 0.01f || Bytes(item.Color).A != 255) return null;
        if (item.Sprite != null && (item.Sprite.HasPixels || item.Sprite.Shape == SpriteShape.Circle)) return null;
        var r = new Rectangle(item.Center.X - item.Size.X / 2f, screenHeight - item.Center.Y - item.Size.Y / 2f, item.Size.X, item.Size.Y);
        float inset = MathF.Max(0f, item.CornerRadius) + 1f;
        float x0 = MathF.Ceiling(r.X + inset), y0 = MathF.Ceiling(r.Y + inset);
        float x1 = MathF.Floor(r.X + r.Width - inset), y1 = MathF.Floor(r.Y + r.Height - inset);
        if (x1 - x0 < MinSide || y1 - y0 < MinSide) return null;
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// A plain upright rectangle, fully opaque once in bytes, reaching past every edge of the screen: it
    /// replaces every pixel, so whatever was drawn under it cannot show.
    /// </summary>
    internal static bool IsOpaqueCover(in UIDrawItem item, int width, int height)
    {
        if (item.Kind != UIDrawKind.Image || item.IsRadialFill || item.CornerRadius > 0.5f || MathF.Abs(item.Rotation) >= 0.01f) return false;
        if (item.Sprite != null && (item.Sprite.HasPixels || item.Sprite.Shape == SpriteShape.Circle)) return false;
        if (Bytes(item.Color).A != 255) return false;
        float minX = MathF.Min(MathF.Min(item.BottomLeft.X, item.TopLeft.X), MathF.Min(item.TopRight.X, item.BottomRight.X));
        float maxX = MathF.Max(MathF.Max(item.BottomLeft.X, item.TopLeft.X), MathF.Max(item.TopRight.X, item.BottomRight.X));
        float minY = MathF.Min(MathF.Min(item.BottomLeft.Y, item.TopLeft.Y), MathF.Min(item.TopRight.Y, item.BottomRight.Y));
        float maxY = MathF.Max(MathF.Max(item.BottomLeft.Y, item.TopLeft.Y), MathF.Max(item.TopRight.Y, item.BottomRight.Y));
        return minX <= 0f && minY <= 0f && maxX >= width && maxY >= height;
    }

    /// <summary>
    /// Draws the collected list from its last full-screen cover on; with a <paramref name="clip"/> (window
    /// pixels, y down, the caller's scissor), only the elements that may touch it; over the kept picture
    /// of a still <paramref name="world"/>, which it puts on the screen first.
    /// </summary>
    public void Draw(Rectangle? clip = null, KeptWorld world = null)
    {
        try
        {
            DrawList(clip, world);
        }
        finally
        {
            Flat(false);
        }
    }

    void DrawList(Rectangle? clip, KeptWorld world)
    {
        LastTextDraws = 0;
        if (m_items.Count == 0)
        {
            world?.CopyPicture();
            return;
        }
        m_height = Raylib.GetScreenHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        m_text.BeginFrame();
        var inBackdrop = CoversScreen || world != null ? m_backdrop.Draw(m_items, m_first, Raylib.GetScreenWidth(), m_height, m_drawItem, m_itemsDrawn, m_bounds, world) : null;
        for (int i = m_first; i < m_items.Count; i++)
        {
            if (inBackdrop != null && i - m_first < inBackdrop.Count && inBackdrop[i - m_first]) continue;
            if (clip is { } c && !Touches(Bounds(m_items[i]), c)) continue;
            if (i < m_largestAt && Around(m_items[i], m_largest, m_height))
            {
                // A plain layer (a dim, say) under a later opaque panel is not painted where the panel will be.
                DrawAround(m_items[i], m_largest);
                continue;
            }
            if (i + 1 < m_items.Count && ShownBelow(m_items[i], m_items[i + 1], m_height) is { } rows)
            {
                // A shadow under its panel: only the strip the panel leaves uncovered is drawn.
                if (rows.Y == rows.X) continue;
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginScissorMode(0, (int)rows.X, Raylib.GetScreenWidth(), (int)(rows.Y - rows.X));
                DrawItem(m_items[i]);
                Raylib.EndScissorMode();
                continue;
            }
            DrawItem(m_items[i]);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        LastTextDraws = m_text.Draws;
    }

    static bool Touches(Rectangle a, Rectangle b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Whether the element is a plain upright rectangle (one colour over the default texture) holding the whole of <paramref name="hole"/>.</summary>
    internal static bool Around(in UIDrawItem item, Rectangle hole, int screenHeight)
    {
        if (item.Kind != UIDrawKind.Image || item.IsRadialFill || item.CornerRadius > 0.5f || MathF.Abs(item.Rotation) >= 0.01f || item.Sprite != null) return false;
        float left = item.Center.X - item.Size.X / 2f, top = screenHeight - (item.Center.Y + item.Size.Y / 2f);
        return left <= hole.X && top <= hole.Y && left + item.Size.X >= hole.X + hole.Width && top + item.Size.Y >= hole.Y + hole.Height;
    }

    /// <summary>The element less the hole, as up to four bands whose edges meet on whole pixels, so every pixel is painted once.</summary>
    void DrawAround(in UIDrawItem item, Rectangle hole)
    {
        Flat(true);
        var r = ScreenRect(item);
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        float hx0 = hole.X, hy0 = hole.Y, hx1 = hole.X + hole.Width, hy1 = hole.Y + hole.Height;
        var c = Bytes(item.Color);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Band(x0, y0, x1, hy0);      // above
        Band(x0, hy1, x1, y1);      // below
        Band(x0, hy0, hx0, hy1);    // left
        Band(hx1, hy0, x1, hy1);    // right
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Band(float x0, float y0, float x1, float y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>
    /// For an element drawn just before an opaque panel of the same width, corners and place across, whose
    /// top is no lower: the rows (window pixels, y down, first and past the last) of it the panel leaves
    /// showing, below the panel's straight sides; first = past when none. Null when the panel does not hide it so.
    /// </summary>
    internal static Vector2? ShownBelow(in UIDrawItem under, in UIDrawItem panel, int screenHeight)
    {
        static bool Plain(in UIDrawItem i) => i.Kind == UIDrawKind.Image && !i.IsRadialFill && MathF.Abs(i.Rotation) < 0.01f
            && !(i.Sprite != null && (i.Sprite.HasPixels || i.Sprite.Shape == SpriteShape.Circle));
        if (!Plain(under) || !Plain(panel) || Bytes(panel.Color).A != 255) return null;
        if (under.Size.X != panel.Size.X || under.Center.X != panel.Center.X || under.CornerRadius != panel.CornerRadius) return null;
        float underTop = screenHeight - (under.Center.Y + under.Size.Y / 2f), underBottom = underTop + under.Size.Y;
        float panelTop = screenHeight - (panel.Center.Y + panel.Size.Y / 2f), panelBottom = panelTop + panel.Size.Y;
        if (panelTop > underTop || panel.Size.Y < 2f * panel.CornerRadius + 4f) return null;
        if (panelBottom >= underBottom) return new Vector2(0f, 0f);
        // From a row inside the panel's straight sides (which cover every pixel across) to past the element.
        float first = MathF.Max(0f, MathF.Floor(panelBottom - panel.CornerRadius) - 1f);
        return new Vector2(first, MathF.Min(screenHeight, MathF.Ceiling(underBottom) + 1f));
    }

    /// <summary>The window pixels (y down) an element may touch: its quad, or for a text its laid-out lines with room for outline and glyph overhang.</summary>
    Rectangle Bounds(UIDrawItem item)
    {
        if (item.Kind == UIDrawKind.Text && item.Runs != null && item.FontSize > 0f) return m_text.Bounds(item, ScreenRect(item));
        float x0 = MathF.Min(MathF.Min(item.BottomLeft.X, item.TopLeft.X), MathF.Min(item.TopRight.X, item.BottomRight.X));
        float x1 = MathF.Max(MathF.Max(item.BottomLeft.X, item.TopLeft.X), MathF.Max(item.TopRight.X, item.BottomRight.X));
        float y0 = MathF.Min(MathF.Min(item.BottomLeft.Y, item.TopLeft.Y), MathF.Min(item.TopRight.Y, item.BottomRight.Y));
        float y1 = MathF.Max(MathF.Max(item.BottomLeft.Y, item.TopLeft.Y), MathF.Max(item.TopRight.Y, item.BottomRight.Y));
        return new Rectangle(x0 - 1f, m_height - y1 - 1f, x1 - x0 + 2f, y1 - y0 + 2f);
    }

    void DrawItem(UIDrawItem item)
    {
        Flat(IsFlat(item));
        try
        {
            switch (item.Kind)
            {
                case UIDrawKind.Image: DrawImage(item); break;
                case UIDrawKind.RawImage: DrawRaw(item); break;
                case UIDrawKind.Text: m_text.Draw(item, ScreenRect(item)); break;
            }
        }
        catch (Exception e)
        {
            // Logged the first time and then rarely: the same element fails again every frame.
            if (m_failures++ % 3600 == 0) Log.Exception(e, $"Drawing UI element '{item.Graphic?.Name}' (failure {m_failures})");
        }
    }

    // Raylib's shader less its texture read: plain elements sample only its white texel, so the bytes are the same.
    const string FlatFragment = """
        IN vec4 fragColor;
        uniform vec4 colDiffuse;
        void main()
        {
            FRAG_COLOR = fragColor * colDiffuse;
        }
        """;

    Raylib_cs.Shader? m_flatShader;
    bool m_flat;

    /// <summary>Whether an element is one colour over raylib's white texture (plain, rounded, a circle, a fill).</summary>
    internal static bool IsFlat(in UIDrawItem item) => item.Kind == UIDrawKind.Image && !(item.Sprite is { HasPixels: true });

    /// <summary>
    /// Draws the next elements with the flat colour shader, or with raylib's own again; the software renderer
    /// spends less a pixel on a shader that reads no texture, and the panels cover much of the screen.
    /// </summary>
    void Flat(bool on)
    {
        if (on == m_flat) return;
        if (on)
        {
            m_flatShader ??= TextOutlines.Load(FlatFragment, "The UI's flat colour shader did not compile; plain elements are drawn by raylib's own.");
            if (m_flatShader.Value.Id == Rlgl.GetShaderIdDefault()) return;
            Raylib.BeginShaderMode(m_flatShader.Value);
        }
        else Raylib.EndShaderMode();
        m_flat = on;
    }

    /// <summary>Text size in pixels by the regular font, for the UI's auto-size: (plain text, size, wrap width).</summary>
    public Vector2 Measure(string text, float size, float wrapWidth) => m_text.Measure(text, size, wrapWidth);

    Vector2 Screen(Vector2 p) => new(p.X, m_height - p.Y);

    static RColor Bytes(Color c) => GpuResources.ToBytes(c);

    // ----- images -----

    void DrawImage(in UIDrawItem item)
    {
        var sprite = item.Sprite;
        uint tex = Rlgl.GetTextureIdDefault();
        if (sprite is { HasPixels: true }) tex = SpriteTexture(sprite).Id;

        if (item.IsRadialFill)
        {
            bool round = sprite != null && sprite.Shape == SpriteShape.Circle;
            RadialFill(item, tex, round);
            return;
        }

        bool upright = MathF.Abs(item.Rotation) < 0.01f;
        if (sprite != null && upright && sprite.Shape == SpriteShape.Circle)
        {
            var c = Screen(item.Center);
            Raylib.DrawEllipse((int)MathF.Round(c.X), (int)MathF.Round(c.Y), item.Size.X / 2f, item.Size.Y / 2f, Bytes(item.Color));
            return;
        }
        if (upright && item.CornerRadius > 0.5f && !(sprite is { HasPixels: true }))
        {
            var r = ScreenRect(item);
            float shortest = MathF.Max(1f, MathF.Min(r.Width, r.Height));
            Raylib.DrawRectangleRounded(r, Math.Clamp(item.CornerRadius * 2f / shortest, 0f, 1f), 10, Bytes(item.Color));
            return;
        }
        if (upright && item.ImageType == ImageType.Sliced && sprite is { HasPixels: true } && sprite.Border != Vector4.Zero)
        {
            NineSlice(item, sprite, tex);
            return;
        }
        Quad(item, tex, item.Uv);
    }

    /// <summary>A pixel sprite with its borders kept at their size (in canvas units) and its middle stretched.</summary>
    void NineSlice(in UIDrawItem item, Sprite sprite, uint texture)
    {
        var r = ScreenRect(item);
        var b = sprite.Border;   // left, bottom, right, top in the sprite's pixels
        float s = item.UnitScale;
        float l = MathF.Min(b.X * s, r.Width / 2f), rr = MathF.Min(b.Z * s, r.Width / 2f);
        float t = MathF.Min(b.W * s, r.Height / 2f), bb = MathF.Min(b.Y * s, r.Height / 2f);
        Span<float> xs = [r.X, r.X + l, r.X + r.Width - rr, r.X + r.Width];
        Span<float> ys = [r.Y, r.Y + t, r.Y + r.Height - bb, r.Y + r.Height];
        Span<float> us = [0f, b.X / sprite.Width, 1f - b.Z / sprite.Width, 1f];
        Span<float> vs = [0f, b.W / sprite.Height, 1f - b.Y / sprite.Height, 1f];
        var c = Bytes(item.Color);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                Rlgl.TexCoord2f(us[i], vs[j]); Rlgl.Vertex2f(xs[i], ys[j]);
                Rlgl.TexCoord2f(us[i], vs[j + 1]); Rlgl.Vertex2f(xs[i], ys[j + 1]);
                Rlgl.TexCoord2f(us[i + 1], vs[j + 1]); Rlgl.Vertex2f(xs[i + 1], ys[j + 1]);
                Rlgl.TexCoord2f(us[i + 1], vs[j]); Rlgl.Vertex2f(xs[i + 1], ys[j]);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    Rectangle ScreenRect(in UIDrawItem item)
    {
        var c = Screen(item.Center);
        return new Rectangle(c.X - item.Size.X / 2f, c.Y - item.Size.Y / 2f, item.Size.X, item.Size.Y);
    }

    /// <summary>A textured quad through the item's four corners; uv is 0..1 from the lower left of the picture.</summary>
    void Quad(in UIDrawItem item, uint texture, Rect uv, bool flipV = false)
    {
        var c = Bytes(item.Color);
        float v0 = flipV ? uv.Y : 1f - uv.Y;        // picture rows run from the top
        float v1 = flipV ? uv.YMax : 1f - uv.YMax;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(item.TopLeft, uv.X, v1);
        Corner(item.BottomLeft, uv.X, v0);
        Corner(item.BottomRight, uv.XMax, v0);
        Corner(item.TopRight, uv.XMax, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Corner(Vector2 p, float u, float v)
    {
        var s = Screen(p);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    /// <summary>A pie of the rectangle (or its ellipse) from the fill origin, sweeping the fill amount.</summary>
    void RadialFill(in UIDrawItem item, uint texture, bool ellipse)
    {
        // Origins: 0 bottom, 1 right, 2 top, 3 left; angles counter-clockwise from +x, y up.
        float start = (item.FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * Mathf.Clamp01(item.FillAmount) * (item.FillClockwise ? -1f : 1f);
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 4f));
        var centre = (item.BottomLeft + item.TopRight) * 0.5f;
        var ax = (item.BottomRight - item.BottomLeft) * 0.5f;   // half the width, along the element's x
        var ay = (item.TopLeft - item.BottomLeft) * 0.5f;       // half the height, along its y
        var c = Bytes(item.Color);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vector2 prev = default;
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + sweep * i / steps) * Mathf.Deg2Rad;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Out from the centre to the ellipse, or to the edge of the square [-1, 1]².
            float k = ellipse ? 1f : 1f / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
            var local = dir * k;
            if (i > 0)
            {
                Pie(centre, ax, ay, Vector2.Zero, item.Uv);
                Pie(centre, ax, ay, prev, item.Uv);
                Pie(centre, ax, ay, local, item.Uv);
            }
            prev = local;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Pie(Vector2 centre, Vector2 ax, Vector2 ay, Vector2 local, Rect uv)
    {
        var p = centre + ax * local.X + ay * local.Y;
        float u = uv.X + (local.X * 0.5f + 0.5f) * uv.Width;
        float v = 1f - (uv.Y + (local.Y * 0.5f + 0.5f) * uv.Height);
        var s = Screen(p);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    Texture2D SpriteTexture(Sprite sprite)
    {
        if (m_sprites.TryGetValue(sprite, out var e) && e.Version == sprite.Version) return e.Gpu;
        var pixels = sprite.Pixels;
        Texture2D tex;
        if (e != null)
        {
            tex = e.Gpu;
        }
        else
        {
            tex = GpuResources.NewTexture(sprite.Width, sprite.Height, TextureFilter.Bilinear, TextureWrap.Clamp);
        }
        Raylib.UpdateTexture<byte>(tex, pixels);
        if (e != null) e.Version = sprite.Version;
        else m_sprites[sprite] = new GpuResources.GpuTexture(tex, sprite.Version);
        return tex;
    }

    // ----- raw images -----

    void DrawRaw(in UIDrawItem item)
    {
        switch (item.Texture)
        {
            case RenderTexture rt when m_gpu.TryGetTarget(rt, out var target):
                Quad(item, target.Texture.Id, item.Uv, flipV: true);   // render targets are stored bottom row first
                break;
            case Sprite { HasPixels: true } sprite:
                Quad(item, SpriteTexture(sprite).Id, item.Uv);
                break;
            case Texture texture:
                Quad(item, m_gpu.Texture(texture).Id, item.Uv);
                break;
            default:
                Quad(item, Rlgl.GetTextureIdDefault(), item.Uv);
                break;
        }
    }

    /// <summary>Runs of glyphs drawn in the last frame: one a piece of text, two when it is outlined.</summary>
    public int LastTextDraws { get; private set; }

    /// <summary>Outline atlases held, and their bytes.</summary>
    public (int count, long bytes) OutlineAtlases => m_text.OutlineAtlases;

    /// <summary>Times the unchanging backdrop was drawn into its texture again.</summary>
    public int BackdropRedraws => m_backdrop.Redraws;

    public void Dispose()
    {
        if (m_flatShader is { } flat && flat.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(flat);
        m_backdrop.Dispose();
        m_text.Dispose();
        foreach (var s in m_sprites.Values) Raylib.UnloadTexture(s.Gpu);
        m_sprites.Clear();
    }
}
