using Engine.UI;

namespace Engine.Rendering.Drawing;

/// <summary>
/// A text broken into lines of pieces, kept per text element with what it was laid out from: a text that
/// did not change is drawn from it again instead of being split, joined and measured every frame.
/// </summary>
internal sealed class TextLayout
{
    public readonly List<List<(string text, TextRun run, float width, float size)>> Lines = new();
    public readonly List<float> Widths = new();
    public readonly List<float> Heights = new();
    /// <summary>The frame it was last drawn in, to let go of the layouts of texts no longer drawn.</summary>
    public int LastUsed;

    IReadOnlyList<TextRun> m_runs;
    float m_size, m_maxWidth, m_lineSpacing;
    bool m_bold;

    public bool IsFor(IReadOnlyList<TextRun> runs, float size, float maxWidth, float lineSpacing, bool bold) =>
        ReferenceEquals(runs, m_runs) && size == m_size && maxWidth == m_maxWidth && lineSpacing == m_lineSpacing && bold == m_bold;

    public void Remember(IReadOnlyList<TextRun> runs, float size, float maxWidth, float lineSpacing, bool bold)
    {
        m_runs = runs;
        m_size = size;
        m_maxWidth = maxWidth;
        m_lineSpacing = lineSpacing;
        m_bold = bold;
    }
}
