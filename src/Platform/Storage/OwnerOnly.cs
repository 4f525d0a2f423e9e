using System.Text;

namespace Engine.Storage;

/// <summary>
/// Folders and files that only their owner may read (mode 700 and 600 on Unix), written only inside the data
/// folder: a name that holds a link is never written through, and a folder that leads out of it is refused.
/// Reads are bounded, so a file that has grown beyond what it can hold (or a link to an endless device) is
/// reported as too large rather than read whole.
/// </summary>
public static class OwnerOnly
{
    internal const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    internal const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const int MaxLinkHops = 32;

    /// <summary>Creates the folder (and missing parents) and narrows it to its owner; true when it exists afterwards.</summary>
    public static bool EnsureFolder(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(path);
                return true;
            }
            Directory.CreateDirectory(path, FolderMode);
            // A folder that already existed keeps its old mode unless narrowed here; a link's target is not ours to change.
            if (IsLink(path)) Log.Warning($"Data folder '{path}' is a link; its target's mode is left alone.");
            else if ((File.GetUnixFileMode(path) & ~FolderMode) != 0) File.SetUnixFileMode(path, FolderMode);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Data folder '{path}' could not be prepared: {e.Message}");
            return Directory.Exists(path);
        }
    }

    /// <summary>True when the name itself is a link (to anything, or to nothing).</summary>
    internal static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>The path with every link along it followed; null when a link cannot be followed (a loop, say).</summary>
    internal static string Resolved(string path, int hops = 0)
    {
        if (hops > MaxLinkHops) return null;
        string full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full) ?? "";
        string current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, part);
            string target;
            try { target = new FileInfo(next).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            if (target != null)
            {
                next = Resolved(Path.IsPathRooted(target) ? target : Path.Combine(current, target), hops + 1);
                if (next == null) return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>True when <paramref name="path"/>, its links followed, lies in <paramref name="root"/> (its links followed too).</summary>
    internal static bool IsInside(string path, string root)
    {
        string p = Resolved(path), r = Resolved(root);
        if (p == null || r == null) return false;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        r = r.TrimEnd(Path.DirectorySeparatorChar);
        return p.Equals(r, comparison) || p.StartsWith(r + Path.DirectorySeparatorChar, comparison);
    }

    /// <summary>Throws unless the file's folder lies in the data folder <paramref name="root"/> (the running app's when null).</summary>
    internal static void CheckInside(string path, string root)
    {
        root ??= DataFolder.Current.Root;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder == null || !IsInside(folder, root))
            throw new IOException($"'{Path.GetFileName(path)}' would be written outside the data folder");
    }

    /// <summary>
    /// A new, empty file that only its owner may read and write. Whatever stood under the name (a leftover of an
    /// interrupted write, a link) is removed first, and the file is made with exclusive creation, which never
    /// follows a link: a link planted between the two makes the creation fail rather than write elsewhere.
    /// </summary>
    public static FileStream CreateNew(string path, string root = null)
    {
        CheckInside(path, root);
        RemoveEntry(path);
        var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        return new FileStream(path, options);
    }

    /// <summary>Removes a file or a link (never what the link names); a real folder under the name is an error.</summary>
    internal static void RemoveEntry(string path)
    {
        if (!IsLink(path) && Directory.Exists(path)) throw new IOException($"a folder stands under the name '{Path.GetFileName(path)}'");
        File.Delete(path);
    }

    /// <summary>Appends to a file, creating it owner-only; a link under the name is removed, never appended through.</summary>
    internal static void AppendText(string path, string text, string root = null)
    {
        CheckInside(path, root);
        if (IsLink(path))
        {
            Log.Warning($"'{Path.GetFileName(path)}' was a link; it is replaced by a file of our own.");
            File.Delete(path);
        }
        var options = new FileStreamOptions { Mode = System.IO.FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        using var stream = new FileStream(path, options);
        // A link planted between the check and the open is caught here: the open file must be the one named.
        if (OperatingSystem.IsLinux() && OpenedElsewhere(stream, path))
            throw new IOException($"'{Path.GetFileName(path)}' was replaced by a link while it was opened");
        // A file left by an older build may be readable by others; the open handle is the file itself, not a link.
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(stream.SafeFileHandle) & ~FileMode) != 0)
            File.SetUnixFileMode(stream.SafeFileHandle, FileMode);
        using var writer = new StreamWriter(stream);
        writer.Write(text);
    }

    /// <summary>Whether the open file (as the kernel names it) is another than the path, its folder's links followed.</summary>
    internal static bool OpenedElsewhere(FileStream stream, string path)
    {
        try
        {
            var opened = new FileInfo("/proc/self/fd/" + stream.SafeFileHandle.DangerousGetHandle()).LinkTarget;
            var folder = Resolved(Path.GetDirectoryName(Path.GetFullPath(path))!);
            return opened != null && folder != null && opened != Path.Combine(folder, Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false; // no /proc to ask: the check before the open stands
        }
    }

    /// <summary>Written beside under "name.tmp", flushed and moved over, so a crash never leaves half a file under the real name.</summary>
    public static void WriteAtomically(string path, byte[] data, string root = null)
    {
        var temp = path + ".tmp";
        using (var stream = CreateNew(temp, root))
        {
            stream.Write(data);
            stream.Flush(flushToDisk: true);
        }
        // A rename replaces a link under the real name; it never writes through it.
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Narrows an existing file to its owner; a link is left alone, its target is not ours.</summary>
    public static void NarrowFile(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (IsLink(path))
            {
                Log.Warning($"File '{Path.GetFileName(path)}' is a link; its target's mode is left alone.");
                return;
            }
            if ((File.GetUnixFileMode(path) & ~FileMode) != 0) File.SetUnixFileMode(path, FileMode);
        }
        catch (Exception e)
        {
            Log.Warning($"File '{path}' could not be narrowed to its owner: {e.Message}");
        }
    }

    /// <summary>
    /// The file's bytes when it holds at most <paramref name="maxBytes"/>; null with <paramref name="tooLarge"/> set
    /// when it holds more. No more than one byte past the bound is ever read. IO errors are thrown.
    /// </summary>
    public static byte[] ReadBounded(string path, long maxBytes, out bool tooLarge)
    {
        using var stream = new FileStream(path, System.IO.FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        long announced = 0;
        try { announced = stream.CanSeek ? stream.Length : 0; }
        catch (IOException) { }
        tooLarge = announced > maxBytes;
        if (tooLarge) return null;
        // Chunks rather than a doubling buffer: an endless source costs the bound once, not three times over.
        var chunks = new List<byte[]>();
        long total = 0;
        while (total <= maxBytes)
        {
            // The first read is sized by the length the file announces, so a small file costs little.
            long size = Math.Min(Math.Min(1 << 20, maxBytes + 1 - total), chunks.Count == 0 ? Math.Max(announced + 1, 4096) : 1 << 20);
            var chunk = new byte[(int)size];
            int filled = stream.ReadAtLeast(chunk, chunk.Length, throwOnEndOfStream: false);
            if (filled == 0) break;
            chunks.Add(filled == chunk.Length ? chunk : chunk[..filled]);
            total += filled;
            if (filled < chunk.Length) break;
        }
        tooLarge = total > maxBytes;
        if (tooLarge) return null;
        var bytes = new byte[total];
        int at = 0;
        foreach (var chunk in chunks)
        {
            chunk.CopyTo(bytes, at);
            at += chunk.Length;
        }
        return bytes;
    }

    /// <summary>The file's UTF-8 text (a byte-order mark dropped) when it holds at most <paramref name="maxBytes"/>; else null.</summary>
    public static string ReadBoundedText(string path, long maxBytes, out bool tooLarge)
    {
        var bytes = ReadBounded(path, maxBytes, out tooLarge);
        if (bytes == null) return null;
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
