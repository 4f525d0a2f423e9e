using System.Globalization;

/// <summary>
/// The distance label's texts by tenths of a unit, made once per localised format and kept: the label
/// changes nearly every frame in flight, and a new string each time would be garbage every frame.
/// </summary>
public static class DistanceLabels
{
    const int BLOCK = 1000;          // tenths per block: 100 units
    const int WARM_BLOCKS = 6;       // the first 600 units are made before the first run needs them
    const int MAX_TENTHS = 100_000;  // beyond 10,000 units a label is made on the spot

    static string s_format;
    static readonly Dictionary<int, string[]> s_blocks = new();

    /// <summary>The label for <paramref name="tenths"/> (a distance times 10, rounded) in <paramref name="format"/>.</summary>
    public static string Get(string format, int tenths)
    {
        if (!ReferenceEquals(format, s_format) && format != s_format)
        {
            s_format = format;
            s_blocks.Clear();
        }
        if (tenths < 0 || tenths >= MAX_TENTHS) return Make(format, tenths);
        int block = tenths / BLOCK;
        if (!s_blocks.TryGetValue(block, out var texts))
        {
            texts = new string[BLOCK];
            for (int i = 0; i < BLOCK; i++) texts[i] = Make(format, block * BLOCK + i);
            s_blocks[block] = texts;
        }
        return texts[tenths - block * BLOCK];
    }

    public static void Warm(string format)
    {
        for (int b = 0; b < WARM_BLOCKS; b++) Get(format, b * BLOCK);
    }

    static string Make(string format, int tenths) =>
        Tovrel.SafeFormat(format, (tenths / 10f).ToString("F1", CultureInfo.InvariantCulture));

    internal static void Reset()
    {
        s_format = null;
        s_blocks.Clear();
    }
}
