using System.Globalization;
using Engine.UI;

/// <summary>
/// The distance label's text: the localised format filled with a distance in tenths of a unit. The label
/// changes nearly every frame in flight, so a format with the one place "{0}" (the usual "{0}m") is written
/// straight into the label's own characters, making no string; any other format goes through the formatter.
/// </summary>
public static class DistanceLabels
{
    // Room for a format's text around the number; a longer one goes through the formatter.
    const int MAX_CHARS = 128;

    /// <summary>Shows the label for <paramref name="tenths"/> (a distance times 10, rounded) in <paramref name="format"/>.</summary>
    public static void Show(Text text, string format, int tenths)
    {
        Span<char> chars = stackalloc char[MAX_CHARS];
        if (TryWrite(format, tenths, chars, out int length)) text.SetValue(chars[..length]);
        else text.Value = Tovrel.SafeFormat(format, Number(tenths).ToString("F1", CultureInfo.InvariantCulture));
    }

    static float Number(int tenths) => tenths / 10f;

    static bool TryWrite(string format, int tenths, Span<char> into, out int length)
    {
        length = 0;
        int at = format.IndexOf("{0}", StringComparison.Ordinal);
        if (at < 0 || format.AsSpan(at + 3).IndexOfAny('{', '}') >= 0 || format.AsSpan(0, at).IndexOfAny('{', '}') >= 0) return false;
        var before = format.AsSpan(0, at);
        var after = format.AsSpan(at + 3);
        if (!before.TryCopyTo(into)) return false;
        if (!Number(tenths).TryFormat(into[before.Length..], out int digits, "F1", CultureInfo.InvariantCulture)) return false;
        length = before.Length + digits;
        if (!after.TryCopyTo(into[length..])) return false;
        length += after.Length;
        return true;
    }
}
