using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The C library's heap. Memory freed on threads other than the main one (the runtime's background
/// compiler's scratch memory above all) stays in that thread's part of the heap until it is trimmed.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>Gives the heap's free pages back to the system where the C library is glibc; elsewhere nothing happens.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, say): nothing to trim.
        }
    }

    [LibraryImport(Libc.Name, EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
