/*
 * Scans a string once from left to right, gathering plain characters in a buffer and keeping a
 * list of the tags open at that point. When TryTag accepts a tag, the buffer is first flushed as a
 * run in the old style and only then is the list changed, so a run carries the style that held
 * while its characters were read. The list, buffer and runs are locals handed to the helpers, so
 * nothing is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>
/// Splits text with colour, bold, italic and size tags into runs: &lt;color=#RRGGBB&gt; (also #RGB,
/// #RRGGBBAA or a plain colour name), &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; and their closing tags. A tag
/// it does not understand stays in the text as written; a tag left open runs to the end.
/// </summary>
public static class RichText
{
    enum TagKind { Color, Bold, Italic, Size }

    readonly record struct Open(TagKind Kind, Color Color, float Size);

    public static List<TextRun> Parse(string text, float baseFontSize)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var stack = new List<Open>();
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // When the tag is refused, only the '<' is added as text and the scan resumes one
                // character later, so a real tag inside is still found: in "<x<b>" the content
                // "x<b" fails, then "<b>" is read as bold.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), baseFontSize, stack, out var change))
                {
                    Flush(runs, sb, stack, baseFontSize);
                    change();
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush(runs, sb, stack, baseFontSize);
        return runs;
    }

    /// <summary>The text without the tags that <see cref="Parse"/> understands.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        // The base size affects only SizeScale, which is dropped here, so 1 serves for any text.
        foreach (var r in Parse(text, 1f)) sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>
    /// Later entries overwrite earlier ones, so the innermost colour and size win, while bold and
    /// italic simply add up. Size is kept as a ratio: with a base of 20, size 30 gives 1.5. An
    /// empty buffer adds no run, so adjacent tags leave no empty ones.
    /// </summary>
    static void Flush(List<TextRun> runs, StringBuilder sb, List<Open> stack, float baseSize)
    {
        if (sb.Length == 0) return;
        Color? color = null;
        bool bold = false, italic = false;
        float size = 1f;
        foreach (var o in stack)
        {
            switch (o.Kind)
            {
                case TagKind.Color: color = o.Color; break;
                case TagKind.Bold: bold = true; break;
                case TagKind.Italic: italic = true; break;
                case TagKind.Size: size = baseSize > 0f ? o.Size / baseSize : 1f; break;
            }
        }
        runs.Add(new TextRun(sb.ToString(), color, bold, italic, size));
        sb.Clear();
    }

    /// <summary>
    /// Hands back the change instead of applying it, because Parse must flush the waiting text
    /// under the old list first. On false, change is null and the list is untouched.
    /// </summary>
    static bool TryTag(ReadOnlySpan<char> tag, float baseSize, List<Open> stack, out Action change)
    {
        change = null;
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            if (!TryKind(tag[1..], out var kind)) return false;
            // A closing tag with nothing open of its kind is shown as text.
            int at = stack.FindLastIndex(o => o.Kind == kind);
            // The latest entry of the kind is removed even when other kinds were opened after it:
            // in "<b><i>x</b>y" the y stays italic. The index holds because Parse runs the change
            // before reading another tag.
            if (at < 0) return false;
            change = () => stack.RemoveAt(at);
            return true;
        }
        int eq = tag.IndexOf('=');
        var name = eq < 0 ? tag : tag[..eq];
        // Only the value is trimmed, not the name: "size= 20" is understood, "size =20" stays
        // text.
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : tag[(eq + 1)..].Trim().Trim('"');
        if (!TryKind(name, out var k)) return false;
        switch (k)
        {
            case TagKind.Color:
                if (!TryColor(value.ToString(), out var c)) return false;
                change = () => stack.Add(new Open(TagKind.Color, c, 0f));
                return true;
            case TagKind.Size:
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0f || float.IsInfinity(s)) return false;
                change = () => stack.Add(new Open(TagKind.Size, default, s));
                return true;
            default:
                // Bold and italic take no value, so "<b=1>" stays text.
                if (eq >= 0) return false;
                change = () => stack.Add(new Open(k, default, 0f));
                return true;
        }
    }

    static bool TryKind(ReadOnlySpan<char> name, out TagKind kind)
    {
        kind = default;
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Color;
        else if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Italic;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Size;
        else return false;
        return true;
    }

    static bool TryColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        color = value.ToLowerInvariant() switch
        {
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "white" => Color.White,
            "black" => Color.Black,
            "yellow" => Color.Yellow,
            "grey" or "gray" => Color.Grey,
            "cyan" => new Color(0, 1, 1),
            "magenta" => new Color(1, 0, 1),
            "orange" => new Color(1, 0.647f, 0),
            "purple" => new Color(0.5f, 0, 0.5f),
            _ => Color.Clear,
        };
        // Clear doubles as the mark for an unknown name, so a name mapped to it in the list above
        // would be refused too. Hex values return earlier and skip this test.
        return color != Color.Clear;
    }
}
