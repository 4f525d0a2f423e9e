using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Rendering.Drawing;

/// <summary>
/// One face's outline at one width: a second glyph atlas whose glyphs hold, a pixel, how many of eight
/// copies of the face's glyph shifted by the width round it cover there (0..8 kept as 0..1, one byte), so that
/// <see cref="TextOutlines"/>' shader draws the outline in one pass where eight offset draws used to.
/// Made from the face's own rasterised glyphs, only those drawn, each the first time it is; the atlas
/// doubles when they no longer fit. It shares the face's glyph table, so it measures and places as the face does.
/// </summary>
internal sealed unsafe class OutlineAtlas : IDisposable
{
    const int Copies = 8;
    const int StartHeight = 128;

    readonly Font m_face;
    readonly float m_radius;     // the width in the face's atlas pixels
    readonly int m_padding;
    readonly bool m_smooth;
    readonly int m_width;
    readonly bool[] m_made;
    readonly Rectangle* m_recs;
    Texture2D m_texture;
    int m_height, m_shelfX, m_shelfY, m_shelfHeight;

    public OutlineAtlas(Font face, float radius, bool smooth)
    {
        m_face = face;
        m_radius = radius;
        // Room for the shifted copies and the filter's reach past them, and an empty texel round it so neighbours never bleed in.
        m_padding = (int)MathF.Ceiling(radius) + 1;
        m_smooth = smooth;
        m_made = new bool[face.GlyphCount];
        m_recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)face.GlyphCount, (nuint)sizeof(Rectangle));
        int widest = 0;
        for (int i = 0; i < face.GlyphCount; i++) widest = Math.Max(widest, (int)face.Recs[i].Width);
        m_width = Math.Max(256, widest + 2 * m_padding + 1);
        Create(StartHeight);
    }

    /// <summary>The face with this atlas's glyphs in place of its own.</summary>
    public Font Font => new()
    {
        BaseSize = m_face.BaseSize,
        GlyphCount = m_face.GlyphCount,
        GlyphPadding = m_padding,
        Texture = m_texture,
        Recs = m_recs,
        Glyphs = m_face.Glyphs,
    };

    /// <summary>The texture's bytes.</summary>
    public long Bytes => (long)m_width * m_height;

    /// <summary>The frame it was last drawn in.</summary>
    public int LastUsed;

    /// <summary>Makes the glyphs of <paramref name="text"/> this atlas does not hold yet.</summary>
    public void Prepare(string text)
    {
        Image atlas = default;
        try
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value == ' ' || rune.Value == '\t' || rune.Value == '\n') continue;   // never drawn
                int index = Raylib.GetGlyphIndex(m_face, rune.Value);
                if (m_made[index]) continue;
                m_made[index] = true;
                if (!Make(index, ref atlas)) Grow(ref atlas);
            }
        }
        finally
        {
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
        }
    }

    void Create(int height)
    {
        m_height = height;
        m_shelfX = m_shelfY = m_shelfHeight = 0;
        var blank = new byte[m_width * height];
        fixed (byte* pixels = blank)
            m_texture = Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = m_width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale });
        Raylib.SetTextureFilter(m_texture, m_smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(m_texture, TextureWrap.Clamp);
    }

    /// <summary>A bigger texture with every glyph made so far placed again.</summary>
    void Grow(ref Image atlas)
    {
        // Quads already batched this frame still name the old texture.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(m_texture);
        int height = m_height;
        for (bool placed = false; !placed;)
        {
            height *= 2;
            Create(height);
            placed = true;
            for (int i = 0; i < m_made.Length && placed; i++)
                if (m_made[i]) placed = Make(i, ref atlas);
            if (!placed) Raylib.UnloadTexture(m_texture);
        }
    }

    /// <summary>Places the glyph's outline in the texture; false when it no longer fits.</summary>
    bool Make(int index, ref Image atlas)
    {
        var rec = m_face.Recs[index];
        int w = (int)rec.Width, h = (int)rec.Height, p = m_padding;
        int boxW = w + 2 * p, boxH = h + 2 * p;
        if (m_shelfX + boxW > m_width)
        {
            m_shelfY += m_shelfHeight + 1;
            m_shelfX = m_shelfHeight = 0;
        }
        if (m_shelfY + boxH > m_height) return false;
        int x = m_shelfX, y = m_shelfY;
        m_shelfX += boxW + 1;
        m_shelfHeight = Math.Max(m_shelfHeight, boxH);

        // The glyph's ink on a grid wider than the box by as far as a copy reaches, so no read falls outside.
        int margin = (int)MathF.Ceiling(m_radius) + 1, stride = boxW + 2 * margin;
        var ink = new float[stride * (boxH + 2 * margin)];
        Ink(index, w, h, ink, stride, (p + margin) * (stride + 1), ref atlas);
        var box = new byte[boxW * boxH];
        Spread(ink, stride, margin, m_radius, box, boxW, boxH);
        fixed (byte* pixels = box)
            Raylib.UpdateTextureRec(m_texture, new Rectangle(x, y, boxW, boxH), pixels);
        m_recs[index] = new Rectangle(x + p, y + p, w, h);
        return true;
    }

    /// <summary>
    /// The sum of eight copies of the ink shifted by the radius round it, read between texels as the
    /// filter reads them, into the box (count / 8 as 0..255); the ink's grid is the box's widened by <paramref name="margin"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]   // made on the frame that first draws it
    static void Spread(float[] ink, int stride, int margin, float radius, byte[] box, int boxW, int boxH)
    {
        var sum = new float[boxW * boxH];
        for (int k = 0; k < Copies; k++)
        {
            // The copy shifted by this offset reads the glyph that far back.
            float a = k * MathF.PI / 4f, sx = -radius * MathF.Cos(a), sy = -radius * MathF.Sin(a);
            int dx = (int)MathF.Floor(sx), dy = (int)MathF.Floor(sy);
            float fx = sx - dx, fy = sy - dy;
            float w00 = (1f - fx) * (1f - fy), w10 = fx * (1f - fy), w01 = (1f - fx) * fy, w11 = fx * fy;
            for (int by = 0; by < boxH; by++)
            {
                int from = (by + margin + dy) * stride + margin + dx, to = by * boxW;
                for (int bx = 0; bx < boxW; bx++)
                {
                    int i = from + bx;
                    sum[to + bx] += w00 * ink[i] + w10 * ink[i + 1] + w01 * ink[i + stride] + w11 * ink[i + stride + 1];
                }
            }
        }
        for (int i = 0; i < box.Length; i++) box[i] = (byte)MathF.Round(Math.Clamp(sum[i] / Copies, 0f, 1f) * 255f);
    }

    /// <summary>
    /// Writes the glyph's ink, 0..1 a pixel, into <paramref name="ink"/> from <paramref name="at"/> on: from the
    /// image the face keeps of it, or where it keeps none, from its atlas read back once for all the glyphs made in one go.
    /// </summary>
    void Ink(int index, int w, int h, float[] ink, int stride, int at, ref Image atlas)
    {
        if (w == 0 || h == 0) return;
        var image = m_face.Glyphs[index].Image;
        bool own = image.Data != null && image.Width == w && image.Height == h;
        if (!own && atlas.Data == null) atlas = Raylib.LoadImageFromTexture(m_face.Texture);
        Image cut = own ? default : Raylib.ImageFromImage(atlas, m_face.Recs[index]), copy = default;
        var source = own ? image : cut;
        // One byte a pixel is coverage alone (our faces' pictures, and their atlas read back).
        if (source.Format is not (PixelFormat.UncompressedGrayAlpha or PixelFormat.UncompressedGrayscale))
        {
            copy = Raylib.ImageCopy(source);
            Raylib.ImageFormat(ref copy, PixelFormat.UncompressedGrayAlpha);
            source = copy;
        }
        bool coverage = source.Format == PixelFormat.UncompressedGrayscale;
        Read((byte*)source.Data + (coverage ? 0 : 1), coverage ? 1 : 2, w, h, ink, stride, at);
        if (copy.Data != null) Raylib.UnloadImage(copy);
        if (cut.Data != null) Raylib.UnloadImage(cut);
    }

    /// <summary>The coverage of pixels <paramref name="step"/> bytes apart from <paramref name="pixels"/> on, a row of the glyph to a row of the ink.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Read(byte* pixels, int step, int w, int h, float[] ink, int stride, int at)
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                ink[at + y * stride + x] = pixels[(y * w + x) * step] / 255f;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(m_texture);
        NativeMemory.Free(m_recs);
    }
}
