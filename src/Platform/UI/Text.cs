using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A text element. With rich text on, colour, bold, italic and size tags are parsed into <see cref="Runs"/>;
/// with auto-size on, the font size is the largest between the minimum and the maximum that fits the rectangle.
/// Sizes are in canvas units.
/// </summary>
public sealed class Text : Graphic
{
    // The value; null while it is held as characters set by SetValue, until a reader asks for it as a string.
    string m_value = "";
    char[] m_chars;
    int m_charCount;
    float m_fontSize = 36f;
    bool m_richText = true;
    IReadOnlyList<TextRun> m_runs;
    string m_plain;
    (string text, Vector2 box, float min, float max, bool wrap, object measure) m_fitKey;
    float m_fitSize;

    public string Value
    {
        get => m_value ??= new string(m_chars, 0, m_charCount);
        set
        {
            value ??= "";
            if (m_value != null ? value == m_value : value.AsSpan().SequenceEqual(HeldChars)) return;
            m_value = value;
            m_runs = null;
        }
    }

    /// <summary>
    /// Sets the value from characters, copied into a buffer the text keeps, so a text that changes every frame
    /// (a counting number) makes no string until it is read or drawn. The same characters again change nothing.
    /// </summary>
    public void SetValue(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(m_value != null ? m_value.AsSpan() : HeldChars)) return;
        if (m_chars == null || m_chars.Length < value.Length) m_chars = new char[Math.Max(16, value.Length)];
        value.CopyTo(m_chars);
        m_charCount = value.Length;
        m_value = null;
        m_runs = null;
    }

    ReadOnlySpan<char> HeldChars => m_chars.AsSpan(0, m_charCount);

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
                var value = Value;
                // Without a tag the one run is the value itself: nothing to parse or join.
                if (!m_richText || !value.Contains('<'))
                {
                    m_runs = value.Length == 0 ? Array.Empty<TextRun>() : new TextRun[] { new(value, null, false, false) };
                    m_plain = value;
                }
                else
                {
                    var runs = UI.RichText.Parse(value, m_fontSize);
                    var sb = new System.Text.StringBuilder();
                    foreach (var r in runs) sb.Append(r.Text);
                    m_plain = sb.ToString();
                    m_runs = runs;
                }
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
            var key = (plain, box, min, max, Wrap, (object)measure);
            if (key == m_fitKey) return m_fitSize;
            m_fitKey = key;
            m_fitSize = min;
            // Whole sizes from the top: the first that fits wins.
            for (float s = MathF.Floor(max); s > min; s -= 1f)
            {
                var need = measure(plain, s, Wrap ? box.X : float.PositiveInfinity);
                if (need.X <= box.X + 0.01f && need.Y <= box.Y + 0.01f)
                {
                    m_fitSize = s;
                    break;
                }
            }
            return m_fitSize;
        }
    }
}
