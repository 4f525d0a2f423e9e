using System.Runtime.InteropServices;

namespace Engine.Window;

/// <summary>
/// Whether a local X display has a server listening, asked with a bare socket connect and never through the X
/// library: a connection of the library's own before the back end's leaves the back end's thread set-up too late.
/// A socket file left by a server that is gone refuses the connect; the back end would crash the process there.
/// Where the kernel lists the server's listening socket, no connection is made at all: a server holds back the
/// connections that follow one which hung up without a word (Xvfb was seen to, the back end's own for up to 60 ms).
/// </summary>
internal static unsafe class XServerSocket
{
    const int AF_UNIX = 1, SOCK_STREAM = 1;
    const int PathSize = 108;

    /// <summary>
    /// True where <paramref name="display"/> (the DISPLAY value) names a server that takes a connection, or one
    /// this look cannot judge (a remote or unusual name, or no socket calls); false for a local display nothing
    /// listens on.
    /// </summary>
    public static bool Listens(string display)
    {
        if (!TryLocalNumber(display, out int number)) return true;
        var path = "/tmp/.X11-unix/X" + number.ToString();
        if (ListedAsListening("@" + path)) return true;
        try
        {
            // Linux servers listen on an abstract name beside the file, which a container may not share.
            return Connects(path, isAbstract: true) || Connects(path, isAbstract: false);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.Exists(path);
        }
    }

    /// <summary>The display number of ":N", ":N.S" or "unix:N"; false for a remote display or a name not of that shape.</summary>
    /// <remarks>
    /// Read digit by digit, as the path is built by concatenation and its bytes copied: this runs on the window's
    /// thread right before the window opens, where the number parser, string formatting and the encoder would be
    /// set up at their first use for about 20 ms.
    /// </remarks>
    internal static bool TryLocalNumber(string display, out int number)
    {
        number = 0;
        if (string.IsNullOrEmpty(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0 || (colon > 0 && (colon != 4 || !display.StartsWith("unix", StringComparison.Ordinal)))) return false;
        int end = display.IndexOf('.', colon + 1);
        if (end < 0) end = display.Length;
        if (end == colon + 1) return false;
        long value = 0;
        for (int i = colon + 1; i < end; i++)
        {
            char c = display[i];
            if (c is < '0' or > '9') return false;
            value = value * 10 + (c - '0');
            if (value > int.MaxValue) return false;
        }
        number = (int)value;
        return true;
    }

    /// <summary>
    /// Whether the kernel's table of this network's local sockets (/proc/net/unix) holds a stream socket listening on
    /// <paramref name="name"/>; false where it holds none or cannot be read. Only an abstract name ("@" first) can be
    /// trusted there: a file's socket is listed under the path it was bound at, which may since have moved.
    /// </summary>
    internal static bool ListedAsListening(string name, string table = "/proc/net/unix")
    {
        // Read through the C library, as the connect is: the runtime's file classes cost several milliseconds more at
        // their first use, here on the window's thread just before it opens.
        var text = new byte[16 * 1024];
        int length;
        Span<byte> path = stackalloc byte[table.Length + 1];
        for (int i = 0; i < table.Length; i++)
        {
            if (table[i] is '\0' or > (char)0x7F) return false;
            path[i] = (byte)table[i];
        }
        path[^1] = 0;
        try
        {
            int fd;
            fixed (byte* p = path) fd = Libc.Open(p, Libc.O_RDONLY | Libc.O_CLOEXEC);
            if (fd < 0) return false;
            try
            {
                if (!Libc.ReadToEnd(fd, ref text, out length)) return false;
            }
            finally
            {
                Libc.Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        // Each line: "Num: RefCount Protocol Flags Type St Inode Path", the path last.
        Span<byte> wanted = stackalloc byte[name.Length + 1];
        wanted[0] = (byte)' ';
        for (int i = 0; i < name.Length; i++)
        {
            if (name[i] > 0x7F) return false;
            wanted[1 + i] = (byte)name[i];
        }
        var rest = text.AsSpan(0, length);
        int at;
        while ((at = rest.IndexOf(wanted)) >= 0)
        {
            int end = at + wanted.Length;
            int lineStart = rest[..at].LastIndexOf((byte)'\n') + 1;
            var line = rest[lineStart..at];
            rest = rest[end..];
            if (rest.Length > 0 && rest[0] != (byte)'\n') continue;   // a longer name that starts with this one
            if (IsStreamListener(line)) return true;
        }
        return false;
    }

    // Of "Num: RefCount Protocol Flags Type St Inode": the flags say it takes connections (__SO_ACCEPTCON), the type
    // is SOCK_STREAM and the state unconnected, as a listening socket's are.
    static bool IsStreamListener(ReadOnlySpan<byte> line)
    {
        for (int field = 0; field < 6; field++)
        {
            line = line.TrimStart((byte)' ');
            int space = line.IndexOf((byte)' ');
            if (space < 0) return false;
            var value = line[..space];
            line = line[space..];
            if ((field == 3 && !value.SequenceEqual("00010000"u8)) || (field == 4 && !value.SequenceEqual("0001"u8))
                || (field == 5 && !value.SequenceEqual("01"u8)))
                return false;
        }
        return true;
    }

    static bool Connects(string path, bool isAbstract)
    {
        int offset = isAbstract ? 1 : 0;
        if (path.Length + offset >= PathSize) return false;
        var address = new SocketAddress();
        address.Family = AF_UNIX;
        // The path is ours and ASCII throughout: its characters are its bytes.
        for (int i = 0; i < path.Length; i++) address.Path[offset + i] = (byte)path[i];
        // An abstract name is as long as it is, with no closing zero; a file's path ends with one.
        int length = sizeof(ushort) + offset + path.Length + (isAbstract ? 0 : 1);
        int socket = Libc.Socket(AF_UNIX, SOCK_STREAM | Libc.SOCK_CLOEXEC, 0);
        if (socket < 0) return false;
        try
        {
            return Connect(socket, &address, length) == 0;
        }
        finally
        {
            Libc.Close(socket);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct SocketAddress
    {
        public ushort Family;
        public fixed byte Path[PathSize];
    }

    [DllImport(Libc.Name, EntryPoint = "connect")]
    static extern int Connect(int socket, SocketAddress* address, int length);
}
