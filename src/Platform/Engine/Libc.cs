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

    public const int O_RDONLY = 0, O_CLOEXEC = 0x80000;

    [LibraryImport(Name, EntryPoint = "open", SetLastError = true)]
    public static unsafe partial int Open(byte* path, int flags);

    [LibraryImport(Name, EntryPoint = "read", SetLastError = true)]
    public static unsafe partial nint Read(int fd, byte* buffer, nint count);
}
