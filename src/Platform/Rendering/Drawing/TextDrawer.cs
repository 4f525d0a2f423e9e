using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Rendering.Drawing;

/// <summary>
/// The UI's texts: lays them out (TrueType, rich-text runs, bold and italic, alignment, wrapping at spaces),
/// measures them and draws them with their outline. A text element's layout is kept until its text, size or
/// box changes. Rectangles are window pixels, y down.
/// </summary>
internal sealed class TextDrawer(FontSet fonts) : IDisposable
{
    readonly FontSet m_fonts = fonts;
    readonly TextOutlines m_outlines = new(fonts.IsTrueType);
    readonly Dictionary<Graphic, TextLayout> m_layouts = new();
    readonly List<Graphic> m_unused = new();
    readonly TextLayout m_measured = new();
    TextLayout m_layout;
    int m_frame;

    /// <summary>Runs of glyphs drawn since the frame began: one a piece of text, two when it is outlined.</summary>
    public int Draws { get; private set; }

    /// <summary>Outline atlases held, and their bytes.</summary>
    public (int count, long bytes) OutlineAtlases => (m_outlines.AtlasCount, m_outlines.Bytes);

    /// <summary>Starts a frame's drawing; every 600 frames the layouts and outlines of texts no longer drawn are let go.</summary>
    public void BeginFrame()
    {
        Draws = 0;
        if (++m_frame % 600 == 0)
        {
            ForgetUnusedLayouts();
            m_outlines.ForgetUnused(m_frame, 600);
        }
    }

    /// <summary>The window pixels a text in <paramref name="rect"/> may touch: its laid-out lines with room for outline and glyph overhang.</summary>
    public Rectangle Bounds(in UIDrawItem item, Rectangle rect)
    {
        // The lines where the drawing puts them (see Draw), widened by the outline and a glyph's overhang.
        LayOut(item, rect);
        float total = 0f;
        foreach (var lh in m_layout.Heights) total += lh;
        int col = (int)item.Alignment % 3, row = (int)item.Alignment / 3;
        float top = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) / 2f, _ => rect.Y + rect.Height - total };
        float left = float.MaxValue, right = float.MinValue;
        foreach (var lw in m_layout.Widths)
        {
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - lw) / 2f, _ => rect.X + rect.Width - lw };
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + lw);
        }
        float pad = item.OutlineWidth + item.FontSize * 0.4f + 2f;
        return new Rectangle(left - pad, top - pad, right - left + 2f * pad, total + 2f * pad);
    }

    /// <summary>Text size in pixels by the regular font, for the UI's auto-size: (plain text, size, wrap width).</summary>
    public Vector2 Measure(string text, float size, float wrapWidth)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return Vector2.Zero;
        m_layout = m_measured;
        Layout([new TextRun(text, null, false, false)], size, wrapWidth > 0f && !float.IsInfinity(wrapWidth) ? wrapWidth : float.MaxValue, 1f);
        float w = 0f, h = 0f;
        for (int i = 0; i < m_layout.Lines.Count; i++)
        {
            w = MathF.Max(w, m_layout.Widths[i]);
            h += m_layout.Heights[i];
        }
        return new Vector2(w, h);
    }

    float Spacing(float size) => m_fonts.IsTrueType ? 0f : size / 10f;

    float Width(string s, bool bold, bool italic, float size)
    {
        if (s.Length == 0) return 0f;
        // Measured without trailing spaces, which the back end's measure leaves out; each space is added back.
        var ink = s.TrimEnd(' ');
        float w = ink.Length == 0 ? 0f : Raylib.MeasureTextEx(m_fonts.Of(bold, italic), ink, size, Spacing(size)).X;
        int spaces = s.Length - ink.Length;
        if (spaces > 0) w += spaces * SpaceWidth(bold, italic, size);
        return w;
    }

    float SpaceWidth(bool bold, bool italic, float size)
    {
        var font = m_fonts.Of(bold, italic);
        float spacing = Spacing(size);
        return Raylib.MeasureTextEx(font, "x x", size, spacing).X - Raylib.MeasureTextEx(font, "xx", size, spacing).X;
    }

    /// <summary>Breaks runs into lines of pieces, wrapping at spaces when a line would pass <paramref name="maxWidth"/>.</summary>
    void Layout(IReadOnlyList<TextRun> runs, float size, float maxWidth, float lineSpacing, bool boldAll = false)
    {
        foreach (var l in m_layout.Lines) l.Clear();
        int used = 0;
        List<(string, TextRun, float, float)> NewLine()
        {
            if (used == m_layout.Lines.Count) m_layout.Lines.Add(new());
            return m_layout.Lines[used++];
        }
        var line = NewLine();
        float lineWidth = 0f;
        m_layout.Widths.Clear();
        m_layout.Heights.Clear();
        float lineSize = size;

        void EndLine()
        {
            m_layout.Widths.Add(lineWidth);
            m_layout.Heights.Add(lineSize * 1.2f * lineSpacing);
            line = NewLine();
            lineWidth = 0f;
            lineSize = size;
        }

        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            float s = size * run.SizeScale;
            var parts = run.Text.Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                if (p > 0) EndLine();
                var words = parts[p].Split(' ');
                for (int w = 0; w < words.Length; w++)
                {
                    string piece = w < words.Length - 1 ? words[w] + " " : words[w];
                    if (piece.Length == 0) continue;
                    float width = Width(piece, run.Bold || boldAll, run.Italic, s);
                    float ink = Width(piece.TrimEnd(' '), run.Bold || boldAll, run.Italic, s);
                    if (lineWidth > 0f && lineWidth + ink > maxWidth) EndLine();
                    line.Add((piece, run, width, s));
                    lineWidth += width;
                    lineSize = MathF.Max(lineSize, s);
                }
            }
        }
        m_layout.Widths.Add(lineWidth);
        m_layout.Heights.Add(lineSize * 1.2f * lineSpacing);
        while (m_layout.Lines.Count > used) m_layout.Lines.RemoveAt(m_layout.Lines.Count - 1);
    }

    /// <summary>Draws a text element in its rectangle: the whole outline first, so no piece's outline lies over another's fill.</summary>
    public void Draw(in UIDrawItem item, Rectangle rect)
    {
        if (item.Runs == null || item.FontSize <= 0f) return;
        LayOut(item, rect);
        if (item.OutlineWidth > 0f && item.OutlineColor.A > 0f && m_outlines.Begin())
        {
            try
            {
                DrawLines(item, rect, outline: true);
            }
            finally
            {
                m_outlines.End();
            }
        }
        DrawLines(item, rect, outline: false);
    }

    /// <summary>The laid-out lines of the text in their colours, or their outline in the outline colour.</summary>
    void DrawLines(in UIDrawItem item, Rectangle rect, bool outline)
    {
        float total = 0f;
        foreach (var h in m_layout.Heights) total += h;
        int col = (int)item.Alignment % 3, row = (int)item.Alignment / 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) / 2f, _ => rect.Y + rect.Height - total };
        var outlineColor = GpuResources.ToBytes(item.OutlineColor);

        for (int i = 0; i < m_layout.Lines.Count; i++)
        {
            float lw = m_layout.Widths[i];
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - lw) / 2f, _ => rect.X + rect.Width - lw };
            float lh = m_layout.Heights[i];
            foreach (var (text, run, width, s) in m_layout.Lines[i])
            {
                var font = m_fonts.Of(item.Bold || run.Bold, run.Italic);
                // Pieces share a baseline: smaller ones sit lower in the line.
                var at = new Vector2(MathF.Round(x), MathF.Round(y + (lh - s * 1.2f) + s * 0.1f));
                if (outline) Raylib.DrawTextEx(m_outlines.For(font, item.OutlineWidth, s, text, m_frame), text, at, s, Spacing(s), outlineColor);
                else Raylib.DrawTextEx(font, text, at, s, Spacing(s), GpuResources.ToBytes(item.RunColor(run)));
                Draws++;
                x += width;
            }
            y += lh;
        }
    }

    /// <summary>Makes <see cref="m_layout"/> the element's layout, laid out again only if the text, its size or its box changed.</summary>
    void LayOut(in UIDrawItem item, Rectangle rect)
    {
        float size = item.FontSize;
        bool boldAll = item.Bold;
        float maxWidth = item.Wrap ? MathF.Max(1f, rect.Width) : float.MaxValue, spacing = item.LineSpacing <= 0f ? 1f : item.LineSpacing;
        if (!m_layouts.TryGetValue(item.Graphic, out m_layout)) m_layouts[item.Graphic] = m_layout = new TextLayout();
        m_layout.LastUsed = m_frame;
        if (m_layout.IsFor(item.Runs, size, maxWidth, spacing, boldAll)) return;
        Layout(item.Runs, size, maxWidth, spacing, boldAll);
        m_layout.Remember(item.Runs, size, maxWidth, spacing, boldAll);
    }

    void ForgetUnusedLayouts()
    {
        m_unused.Clear();
        foreach (var (graphic, layout) in m_layouts)
            if (m_frame - layout.LastUsed > 600) m_unused.Add(graphic);
        foreach (var graphic in m_unused) m_layouts.Remove(graphic);
    }

    public void Dispose() => m_outlines.Dispose();
}
