using System.Globalization;

/// <summary>
/// The distance label's texts by tenths of a unit, each made the first time it is shown and kept: the label
/// changes nearly every frame in flight, and a new string each time would be garbage every frame.
/// </summary>
public static class DistanceLabels
{
    const int BLOCK = 1000;          // tenths per block: 100 units
    const int WARM_BLOCKS = 6;       // the first 600 units are made before the first run needs them
    const int MAX_TENTHS = 100_000;  // beyond 10,000 units a label is made on the spot

    static string s_format;
    static readonly string[][] s_blocks = new string[MAX_TENTHS / BLOCK][];

    /// <summary>The label for <paramref name="tenths"/> (a distance times 10, rounded) in <paramref name="format"/>.</summary>
    public static string Get(string format, int tenths)
    {
        if (!ReferenceEquals(format, s_format) && format != s_format)
        {
            s_format = format;
            Array.Clear(s_blocks);
        }
        if (tenths < 0 || tenths >= MAX_TENTHS) return Make(format, tenths);
        var texts = s_blocks[tenths / BLOCK] ??= new string[BLOCK];
        return texts[tenths % BLOCK] ??= Make(format, tenths);
    }

    /// <summary>Makes the labels of the first blocks, so that the first runs make none.</summary>
    public static void Warm(string format)
    {
        for (int t = 0; t < WARM_BLOCKS * BLOCK; t++) Get(format, t);
    }

    static string Make(string format, int tenths)
    {
        // A format with the one place "{0}" (the usual "{0}m") is filled in one string, without a format call's arguments.
        int at = format.IndexOf("{0}", StringComparison.Ordinal);
        if (at < 0 || format.AsSpan(at + 3).IndexOfAny('{', '}') >= 0 || format.AsSpan(0, at).IndexOfAny('{', '}') >= 0)
            return Tovrel.SafeFormat(format, (tenths / 10f).ToString("F1", CultureInfo.InvariantCulture));
        Span<char> number = stackalloc char[24];
        (tenths / 10f).TryFormat(number, out int length, "F1", CultureInfo.InvariantCulture);
        return string.Concat(format.AsSpan(0, at), number[..length], format.AsSpan(at + 3));
    }

    internal static void Reset()
    {
        s_format = null;
        Array.Clear(s_blocks);
    }
}
