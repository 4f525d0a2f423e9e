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
            var window = X11OwnWindow.Find(display, w => XSelectInput(display, w, (nint)ExposureMask));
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

    [DllImport(X11)] static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern int XSelectInput(nint display, nint window, nint mask);
    [DllImport(X11)] static extern int XPending(nint display);
    [DllImport(X11)] static extern int XNextEvent(nint display, long* e);
}
