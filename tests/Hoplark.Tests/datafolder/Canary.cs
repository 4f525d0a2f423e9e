namespace Hoplark.Tests.DataFolderSafety;

/// <summary>
/// A folder next to a test's data folder that only the test itself writes: the targets of the links a test plants.
/// At the end it must hold exactly what the test put there, unchanged, and every file of the data folder must be
/// its owner's alone.
/// </summary>
public sealed class Canary : IDisposable
{
    readonly Dictionary<string, byte[]> m_files = new();
    readonly HashSet<string> m_folders = new();

    public Canary(string dataFolder)
    {
        Path = System.IO.Path.GetFullPath(dataFolder).TrimEnd(System.IO.Path.DirectorySeparatorChar) + "-canary";
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>A file of the canary with the given text, remembered as it is now.</summary>
    public string File(string name, string text)
    {
        var path = System.IO.Path.Combine(Path, name);
        System.IO.File.WriteAllText(path, text);
        m_files[path] = System.IO.File.ReadAllBytes(path);
        return path;
    }

    /// <summary>An empty folder of the canary, which must stay empty.</summary>
    public string Folder(string name)
    {
        var path = System.IO.Path.Combine(Path, name);
        Directory.CreateDirectory(path);
        m_folders.Add(path);
        return path;
    }

    public void AssertUntouchedAndOwnerOnly(string dataFolder)
    {
        var entries = Directory.GetFileSystemEntries(Path, "*", SearchOption.AllDirectories).Order().ToArray();
        Assert.Equal(m_files.Keys.Concat(m_folders).Order(), entries);
        foreach (var (path, bytes) in m_files) Assert.Equal(bytes, System.IO.File.ReadAllBytes(path));
        if (OperatingSystem.IsWindows() || !Directory.Exists(dataFolder)) return;
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;
        foreach (var file in Directory.GetFiles(dataFolder, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            if (new FileInfo(file).LinkTarget != null) continue; // a link the test planted; its target is the canary's
            Assert.True((System.IO.File.GetUnixFileMode(file) & others) == 0, "readable by others: " + file);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
