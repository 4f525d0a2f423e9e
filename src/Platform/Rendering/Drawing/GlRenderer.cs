using System.Runtime.InteropServices;

namespace Engine.Rendering.Drawing;

/// <summary>The OpenGL renderer of the current context, read from the driver's own name string.</summary>
internal static unsafe class GlRenderer
{
    const uint GL_RENDERER = 0x1F01;

    /// <summary>The renderer's name, or null when it cannot be read.</summary>
    public static string Name()
    {
        try
        {
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (!NativeLibrary.TryLoad(lib, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var export)) return null;
            var getString = (delegate* unmanaged<uint, byte*>)export;
            var name = getString(GL_RENDERER);
            return name == null ? null : Marshal.PtrToStringUTF8((nint)name);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Caps Mesa's CPU rasteriser at <paramref name="threads"/> threads, unless LP_NUM_THREADS already says how
    /// many. Left alone it starts one thread per core and wakes every one of them for each picture it draws:
    /// the game draws two or three small pictures a frame, and past a few threads the waking costs more than
    /// the sharing saves. It must be set before the first context is made; GPU drivers never read it.
    /// </summary>
    public static void LimitSoftwareThreads(int threads)
    {
        if (!OperatingSystem.IsLinux() || SoftwareThreadsToSet(Environment.GetEnvironmentVariable("LP_NUM_THREADS"), Environment.ProcessorCount, threads) is not { } value) return;
        // The runtime keeps its own copy of the environment: the driver reads the C library's.
        try
        {
            if (setenv("LP_NUM_THREADS", value, 0) == 0) return;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: the driver keeps its own count.
        }
        Log.Warning("The software renderer's threads could not be limited.");
    }

    /// <summary>The LP_NUM_THREADS to set, or null to leave it: a value of the player's own stays, and so does the driver's one thread a core where that is no more.</summary>
    internal static string SoftwareThreadsToSet(string current, int cores, int threads)
    {
        if (!string.IsNullOrWhiteSpace(current) || threads <= 0 || cores <= threads) return null;
        return threads.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // By its full name, as for the heap trim: a bare "libc.so" can be a linker script that does not load.
    [DllImport("libc.so.6", EntryPoint = "setenv")]
    static extern int setenv(string name, string value, int overwrite);

    /// <summary>Whether a renderer name is one of the CPU rasterisers (Mesa's llvmpipe, softpipe and swrast, Windows' GDI Generic).</summary>
    public static bool IsSoftware(string name) =>
        name != null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase) || name.Contains("software", StringComparison.OrdinalIgnoreCase)
            || name.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));
}
