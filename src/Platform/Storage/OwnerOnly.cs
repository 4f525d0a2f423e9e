namespace Engine.Storage;

/// <summary>Folders and files that only their owner may read: mode 700 and 600 on Unix.</summary>
internal static class OwnerOnly
{
    internal const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    internal const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder (and missing parents) and narrows it to its owner; true when it exists afterwards.</summary>
    internal static bool EnsureFolder(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(path);
                return true;
            }
            Directory.CreateDirectory(path, FolderMode);
            // A folder that already existed keeps its old mode unless narrowed here.
            if ((File.GetUnixFileMode(path) & ~FolderMode) != 0) File.SetUnixFileMode(path, FolderMode);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Data folder '{path}' could not be prepared: {e.Message}");
            return Directory.Exists(path);
        }
    }

    /// <summary>Options for a new file that only its owner may read and write.</summary>
    internal static FileStreamOptions NewFileOptions()
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        return options;
    }

    /// <summary>Appends to a file, creating it readable and writable by its owner only.</summary>
    internal static void AppendText(string path, string text)
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        using (var stream = new FileStream(path, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(text);
    }

    /// <summary>Writes a whole new file readable and writable by its owner only.</summary>
    internal static void WriteText(string path, string text)
    {
        using (var stream = new FileStream(path, NewFileOptions()))
        using (var writer = new StreamWriter(stream))
            writer.Write(text);
    }

    internal static void NarrowFile(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if ((File.GetUnixFileMode(path) & ~FileMode) != 0) File.SetUnixFileMode(path, FileMode);
        }
        catch (Exception e)
        {
            Log.Warning($"File '{path}' could not be narrowed to its owner: {e.Message}");
        }
    }
}
