using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Rendering.Drawing;

/// <summary>The OpenGL renderer of the current context, read from the driver's own name string.</summary>
internal static unsafe class GlRenderer
{
    const uint GL_RENDERER = 0x1F01;

    const uint GL_DEPTH_BUFFER_BIT = 0x100, GL_STENCIL_BUFFER_BIT = 0x400, GL_COLOR_BUFFER_BIT = 0x4000;
    static delegate* unmanaged<uint, void> s_clear;
    static delegate* unmanaged<float, float, float, float, void> s_clearColor;
    static bool s_clearLooked;

    /// <summary>The library that exports the GL 1.x entry points here.</summary>
    static string Library => OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";

    /// <summary>
    /// The GLX library the window's context was made through where the system dispatches GL by vendor; its
    /// look-up answers for every GL entry point, so the whole of the older libGL need not be mapped as well.
    /// </summary>
    internal const string Glx = "libGLX.so.0";

    /// <summary>A GL entry point the system's GL library exports (dispatched to the current context), or 0 where there is none.</summary>
    internal static nint Export(string name)
    {
        try
        {
            return Look(name);
        }
        catch (Exception)
        {
            return 0;
        }
    }

    // Apart from the try: a native call through a pointer inside one is not compiled inline, and costs a stub
    // made at run time on the window's thread.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static nint Look(string name)
    {
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Glx, out var glx) && NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var look))
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return ((delegate* unmanaged<byte*, nint>)look)(p);
        }
        return NativeLibrary.TryLoad(Library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var export) ? export : 0;
    }

    /// <summary>
    /// Clears the current target's depth and stencil, and its colour to <paramref name="color"/> unless null (the
    /// colour then kept); false, clearing nothing, where the driver's entry points cannot be found. The back
    /// end clears the depth without the stencil, which in a buffer holding both costs a read and a write of every
    /// word; both at once are a plain fill, which the software renderer does in a fraction of the time. Nothing
    /// draws with the stencil.
    /// </summary>
    public static bool Clear(Raylib_cs.Color? color)
    {
        if (!s_clearLooked)
        {
            s_clearLooked = true;
            nint clear = Export("glClear"), clearColor = Export("glClearColor");
            if (clear != 0 && clearColor != 0)
            {
                s_clear = (delegate* unmanaged<uint, void>)clear;
                s_clearColor = (delegate* unmanaged<float, float, float, float, void>)clearColor;
            }
        }
        if (s_clear == null) return false;
        uint bits = GL_DEPTH_BUFFER_BIT | GL_STENCIL_BUFFER_BIT;
        if (color is { } c)
        {
            // As the back end sets it, so the cleared bytes are the same.
            s_clearColor(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            bits |= GL_COLOR_BUFFER_BIT;
        }
        s_clear(bits);
        return true;
    }

    static delegate* unmanaged<void> s_finish;
    static bool s_finishLooked;

    /// <summary>
    /// Sends what is drawn so far and waits until it is drawn; nothing where the entry point cannot be found. On a
    /// GPU it only stalls: it is for the software renderer, which takes the first of its pictures in flight that is
    /// done for the next one, and keeps the memory of the others until it takes them again.
    /// </summary>
    public static void Finish()
    {
        if (!s_finishLooked)
        {
            s_finishLooked = true;
            s_finish = (delegate* unmanaged<void>)Export("glFinish");
        }
        if (s_finish != null) s_finish();
    }

    /// <summary>The renderer's name, or null when it cannot be read.</summary>
    public static string Name()
    {
        nint export = Export("glGetString");
        if (export == 0) return null;
        var name = ((delegate* unmanaged<uint, byte*>)export)(GL_RENDERER);
        return name == null ? null : Marshal.PtrToStringUTF8((nint)name);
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

    [DllImport(Libc.Name, EntryPoint = "setenv")]
    static extern int setenv(string name, string value, int overwrite);

    /// <summary>Whether a renderer name is one of the CPU rasterisers (Mesa's llvmpipe, softpipe and swrast, Windows' GDI Generic).</summary>
    public static bool IsSoftware(string name) =>
        name != null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase) || name.Contains("software", StringComparison.OrdinalIgnoreCase)
            || name.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));
}
