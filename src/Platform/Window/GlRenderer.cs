using System.Runtime.InteropServices;

namespace Engine.Window;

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

    /// <summary>Whether a renderer name is one of the CPU rasterisers (Mesa's llvmpipe, softpipe and swrast, Windows' GDI Generic).</summary>
    public static bool IsSoftware(string name) =>
        name != null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase) || name.Contains("software", StringComparison.OrdinalIgnoreCase)
            || name.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));
}
