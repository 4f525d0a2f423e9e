namespace Engine;

/// <summary>
/// Shipped resources by path, read from the "Resources" folder beside the binary. A path names a file
/// with or without its extension; paths that would leave the folder are refused.
/// </summary>
public static class Resources
{
    static readonly string[] s_extensions = { "", ".json", ".txt", ".bytes" };
    static string s_root = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The folder searched; tests point it at their own.</summary>
    public static string Root
    {
        get => s_root;
        set => s_root = Path.GetFullPath(value);
    }

    public static string LoadText(string path)
    {
        var file = Locate(path);
        if (file == null) return null;
        try { return File.ReadAllText(file); }
        catch (Exception e)
        {
            Log.Warning($"Resource '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    public static byte[] LoadBytes(string path)
    {
        var file = Locate(path);
        if (file == null) return null;
        try { return File.ReadAllBytes(file); }
        catch (Exception e)
        {
            Log.Warning($"Resource '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    public static bool Exists(string path) => Locate(path) != null;

    /// <summary>The names (without extension) of the files directly in a resource folder.</summary>
    public static IReadOnlyList<string> List(string folder)
    {
        var dir = Resolve(folder);
        if (dir == null || !Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir).Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray();
    }

    static string Locate(string path)
    {
        var baseFile = Resolve(path);
        if (baseFile == null) return null;
        foreach (var ext in s_extensions)
        {
            var candidate = baseFile + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    static string Resolve(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path)) return null;
        var parts = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Any(p => p == ".." || p == ".")) return null;
        var full = Path.GetFullPath(Path.Combine([s_root, .. parts]));
        return full.StartsWith(s_root, StringComparison.Ordinal) ? full : null;
    }
}
