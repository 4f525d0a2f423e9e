using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A text element. With rich text on, colour, bold, italic and size tags are parsed into <see cref="Runs"/>;
/// with auto-size on, the font size is the largest between the minimum and the maximum that fits the rectangle.
/// Sizes are in canvas units.
/// </summary>
public sealed class Text : Graphic
{
    string m_value = "";
    float m_fontSize = 36f;
    bool m_richText = true;
    List<TextRun> m_runs;
    string m_plain;

    public string Value
    {
        get => m_value;
        set
        {
            value ??= "";
            if (value == m_value) return;
            m_value = value;
            m_runs = null;
        }
    }

    public float FontSize { get => m_fontSize; set { m_fontSize = value > 0f && !float.IsNaN(value) ? value : 1f; m_runs = null; } }
    public Alignment Alignment { get; set; } = Alignment.MiddleCenter;
    public bool RichText { get => m_richText; set { m_richText = value; m_runs = null; } }
    public bool AutoSize { get; set; }
    public float AutoSizeMin { get; set; } = 10f;
    public float AutoSizeMax { get; set; } = 72f;
    public bool Bold { get; set; }
    /// <summary>Lines wrap at the rectangle's width when true.</summary>
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>The styled runs of the text, in order.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (m_runs == null)
            {
                m_runs = m_richText ? UI.RichText.Parse(m_value, m_fontSize) : (m_value.Length == 0 ? new List<TextRun>() : new List<TextRun> { new(m_value, null, false, false) });
                var sb = new System.Text.StringBuilder();
                foreach (var r in m_runs) sb.Append(r.Text);
                m_plain = sb.ToString();
            }
            return m_runs;
        }
    }

    /// <summary>The text as shown, without tags.</summary>
    public string PlainText
    {
        get
        {
            _ = Runs;
            return m_plain;
        }
    }

    /// <summary>The size drawn: the font size, or with auto-size the largest that fits (by the loop's text measure).</summary>
    public float ResolvedFontSize
    {
        get
        {
            if (!AutoSize) return m_fontSize;
            float min = MathF.Max(1f, MathF.Min(AutoSizeMin, AutoSizeMax)), max = MathF.Max(AutoSizeMin, AutoSizeMax);
            var box = RectTransform?.Size ?? Vector2.Zero;
            var measure = SceneObject?.Loop.UI.TextMeasure ?? UISystem.ApproximateMeasure;
            string plain = PlainText;
            if (plain.Length == 0) return max;
            // Whole sizes from the top: the first that fits wins.
            for (float s = MathF.Floor(max); s > min; s -= 1f)
            {
                var need = measure(plain, s, Wrap ? box.X : float.PositiveInfinity);
                if (need.X <= box.X + 0.01f && need.Y <= box.Y + 0.01f) return s;
            }
            return min;
        }
    }
}
