using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Rendering.Drawing;

/// <summary>
/// Presents one rectangle of the back buffer, copied onto the window in place of a whole swap (GLX's
/// copy-sub-buffer extension). A frame in which only a small picture changed (the start screen's hero)
/// then draws and sends only its rectangle; the back buffer outside it is never shown. Offered only on
/// a software renderer under X, where every presented pixel costs the CPU.
/// </summary>
internal sealed unsafe class SubBufferPresenter
{
    const string Gl = "libGL.so.1";

    readonly nint m_display;
    readonly nint m_drawable;
    readonly delegate* unmanaged<nint, nint, int, int, int, int, void> m_copy;

    SubBufferPresenter(nint display, nint drawable, nint copy)
    {
        m_display = display;
        m_drawable = drawable;
        m_copy = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy;
    }

    /// <summary>The presenter for the window's current context, or null where it cannot copy a rectangle.</summary>
    public static SubBufferPresenter ForCurrentContext(string renderer)
    {
        if (!OperatingSystem.IsLinux() || !GlRenderer.IsSoftware(renderer)) return null;
        try
        {
            return Find();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    // Apart from the try: native calls through pointers inside one are not compiled inline, and cost stubs made
    // at run time on the window's thread.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static SubBufferPresenter Find()
    {
        if (!NativeLibrary.TryLoad(GlRenderer.Glx, out var gl) && !NativeLibrary.TryLoad(Gl, out gl)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var getDisplay)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var getDrawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var query)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)) return null;
        var display = ((delegate* unmanaged<nint>)getDisplay)();
        var drawable = ((delegate* unmanaged<nint>)getDrawable)();
        if (display == 0 || drawable == 0) return null;
        var extensions = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint, int, nint>)query)(display, 0));
        if (extensions == null || !extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
        var name = "glXCopySubBufferMESA\0"u8;
        nint copy;
        fixed (byte* p = name) copy = ((delegate* unmanaged<byte*, nint>)getProc)(p);
        return copy == 0 ? null : new SubBufferPresenter(display, drawable, copy);
    }

    /// <summary>Puts the rectangle (window pixels, y down) of what was drawn on the window; drawing must be flushed first.</summary>
    public void Present(int x, int y, int width, int height, int windowHeight) =>
        m_copy(m_display, m_drawable, x, windowHeight - (y + height), width, height);
}
