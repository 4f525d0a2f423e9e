using System.Runtime.InteropServices;

namespace Engine.Window;

/// <summary>
/// Tells when the X server lost some of the window's pixels (another window lay over it, it was shown
/// again): it sends the window an Expose then, which this watch reads on a connection of its own, so the
/// back end's events are not touched. A still picture is then sent again only when it has to be.
/// </summary>
internal sealed unsafe class ExposeWatch : IDisposable
{
    const string X11 = "libX11.so.6";
    const long ExposureMask = 1L << 15;
    const int Expose = 12;

    nint m_display;

    ExposeWatch(nint display) => m_display = display;

    /// <summary>A watch on this process's own top-level window, or null where there is none to watch (no X, no window found).</summary>
    public static ExposeWatch ForThisProcess()
    {
        if (!OperatingSystem.IsLinux()) return null;
        nint display = 0;
        try
        {
            display = XOpenDisplay(0);
            if (display == 0) return null;
            // A window that goes while it is looked at is an error the default handler ends the process for.
            var previous = XSetErrorHandler(&IgnoreError);
            nint window;
            try
            {
                window = Find(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", true), Environment.ProcessId, 3);
                if (window != 0) XSelectInput(display, window, (nint)ExposureMask);
                XSync(display, false);
            }
            finally
            {
                XSetErrorHandler(previous);
            }
            if (window == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            return new ExposeWatch(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (display != 0) XCloseDisplay(display);
            return null;
        }
    }

    /// <summary>Whether an Expose came since the last call.</summary>
    public bool Exposed()
    {
        if (m_display == 0) return false;
        bool exposed = false;
        // An XEvent is 24 longs.
        var e = stackalloc long[24];
        while (XPending(m_display) > 0)
        {
            XNextEvent(m_display, e);
            if (*(int*)e == Expose) exposed = true;
        }
        return exposed;
    }

    public void Dispose()
    {
        if (m_display == 0) return;
        XCloseDisplay(m_display);
        m_display = 0;
    }

    /// <summary>The window below <paramref name="parent"/>, to <paramref name="depth"/> levels (a window manager's frame holds it), whose _NET_WM_PID is <paramref name="pid"/>.</summary>
    static nint Find(nint display, nint parent, nint pidAtom, int pid, int depth)
    {
        if (pidAtom == 0 || depth == 0 || XQueryTree(display, parent, out _, out _, out var children, out uint count) == 0 || children == 0) return 0;
        try
        {
            var list = new ReadOnlySpan<nint>((void*)children, (int)count);
            foreach (var w in list)
                if (PidOf(display, w, pidAtom) == pid) return w;
            foreach (var w in list)
                if (Find(display, w, pidAtom, pid, depth - 1) is var found and not 0) return found;
            return 0;
        }
        finally
        {
            XFree(children);
        }
    }

    static long PidOf(nint display, nint window, nint pidAtom)
    {
        const nint Cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, Cardinal, out _, out int format, out nuint items, out _, out var data) != 0 || data == 0) return -1;
        try
        {
            // Format 32 comes as longs.
            return format == 32 && items == 1 ? *(long*)data : -1;
        }
        finally
        {
            XFree(data);
        }
    }

    [UnmanagedCallersOnly]
    static int IgnoreError(nint display, nint error) => 0;

    [DllImport(X11)] static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern nint XInternAtom(nint display, string name, bool onlyIfExists);
    [DllImport(X11)] static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);
    [DllImport(X11)] static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, bool delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
    [DllImport(X11)] static extern int XFree(nint data);
    [DllImport(X11)] static extern int XSelectInput(nint display, nint window, nint mask);
    [DllImport(X11)] static extern int XSync(nint display, bool discard);
    [DllImport(X11)] static extern int XPending(nint display);
    [DllImport(X11)] static extern int XNextEvent(nint display, long* e);
    [DllImport(X11)] static extern delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
}
