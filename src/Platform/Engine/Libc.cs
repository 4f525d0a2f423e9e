using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The C library, named by its full file name: the bare "libc.so" of a machine with the C headers installed is a
/// linker script, which does not load.
/// </summary>
internal static partial class Libc
{
    public const string Name = "libc.so.6";
    public const int EINTR = 4;

    [LibraryImport(Name, EntryPoint = "socket", SetLastError = true)]
    public static partial int Socket(int domain, int type, int protocol);

    [LibraryImport(Name, EntryPoint = "close")]
    public static partial int Close(int fd);

    public const int O_RDONLY = 0, O_CLOEXEC = 0x80000, SOCK_CLOEXEC = 0x80000;

    [LibraryImport(Name, EntryPoint = "open", SetLastError = true)]
    public static unsafe partial int Open(byte* path, int flags);

    [LibraryImport(Name, EntryPoint = "read", SetLastError = true)]
    public static unsafe partial nint Read(int fd, byte* buffer, nint count);

    const short POLLIN = 1;

    struct PollFd
    {
        public int Fd;
        public short Events, Revents;
    }

    [LibraryImport(Name, EntryPoint = "poll", SetLastError = true)]
    private static unsafe partial int Poll(PollFd* fds, nuint count, int timeoutMs);

    /// <summary>
    /// Reads <paramref name="fd"/> to its end into <paramref name="buffer"/>, grown as it fills; false where a read
    /// failed or <paramref name="deadline"/> (<see cref="Environment.TickCount64"/>) passed first, with what came
    /// before in the first <paramref name="length"/> bytes.
    /// </summary>
    public static unsafe bool ReadToEnd(int fd, ref byte[] buffer, out int length, long deadline = long.MaxValue)
    {
        length = 0;
        var poll = new PollFd { Fd = fd, Events = POLLIN };
        while (true)
        {
            if (deadline != long.MaxValue)
            {
                // A writer that neither writes nor closes would otherwise hold the read for ever.
                int ready = Poll(&poll, 1, (int)Math.Clamp(deadline - Environment.TickCount64, 0, int.MaxValue));
                if (ready < 0)
                {
                    if (Marshal.GetLastPInvokeError() != EINTR) return false;
                    continue;
                }
                if (ready == 0) return false;
            }
            if (length == buffer.Length) Array.Resize(ref buffer, Math.Max(4096, buffer.Length * 2));
            nint got;
            fixed (byte* b = &buffer[length]) got = Read(fd, b, buffer.Length - length);
            if (got > 0) length += (int)got;
            else if (got == 0) return true;
            else if (Marshal.GetLastPInvokeError() != EINTR) return false;
        }
    }
}
