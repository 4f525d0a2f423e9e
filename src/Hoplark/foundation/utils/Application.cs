using System.Globalization;

namespace TLCore.Utils;

/// <summary>The build's version text and a dotted-version comparison.</summary>
public static class Application
{
    public const string VERSION = "1.5.3.2076";

    /// <summary>The package identifier of the build.</summary>
    public const string IDENTIFIER = "com.ambrisko.hoplark";

    public static string GetApplicationVersion() => VERSION;

    /// <summary>The first <paramref name="depth"/> parts (at least one), padded with ".0".</summary>
    public static string GetApplicationVersion(int depth)
    {
        var parts = VERSION.Split('.');
        int take = Math.Max(1, Math.Min(depth, parts.Length));
        var result = new List<string>(parts.Take(take));
        while (result.Count < depth) result.Add("0");
        return string.Join(".", result);
    }

    /// <summary>True when, at the first position where they differ, <paramref name="versionToCompare"/> is larger.</summary>
    public static bool PrecedesVersion(string version, string versionToCompare)
    {
        var mine = (version ?? "").Split('.');
        var other = (versionToCompare ?? "").Split('.');
        for (int i = 0; i < other.Length; i++)
        {
            int a = i < mine.Length && int.TryParse(mine[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x) ? x : 0;
            int b = int.TryParse(other[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y) ? y : 0;
            if (a != b) return b > a;
        }
        return false;
    }
}
