using System.Runtime.InteropServices;

namespace Engine.Window;

/// <summary>This process's own top-level window on an X display, found by its _NET_WM_PID, for a connection other than the back end's.</summary>
internal static unsafe class X11OwnWindow
{
    const string X11 = "libX11.so.6";

    /// <summary>
    /// The window on <paramref name="display"/>, or 0 where none is found; <paramref name="found"/> runs on it
    /// while X errors are ignored, and the display is synced before this returns.
    /// </summary>
    public static nint Find(nint display, Action<nint> found = null)
    {
        // A window that goes while it is looked at is an error the default handler ends the process for.
        var previous = XSetErrorHandler(&IgnoreError);
        try
        {
            var window = Below(display, XDefaultRootWindow(display), PidAtom(display), Environment.ProcessId, 3);
            if (window != 0) found?.Invoke(window);
            XSync(display, 0);
            return window;
        }
        finally
        {
            XSetErrorHandler(previous);
        }
    }

    /// <summary>The window below <paramref name="parent"/>, to <paramref name="depth"/> levels (a window manager's frame holds it), whose _NET_WM_PID is <paramref name="pid"/>.</summary>
    static nint Below(nint display, nint parent, nint pidAtom, int pid, int depth)
    {
        nint root, parentOfParent, children;
        uint count;
        if (pidAtom == 0 || depth == 0 || XQueryTree(display, parent, &root, &parentOfParent, &children, &count) == 0 || children == 0) return 0;
        try
        {
            var list = new ReadOnlySpan<nint>((void*)children, (int)count);
            foreach (var w in list)
                if (PidOf(display, w, pidAtom) == pid) return w;
            foreach (var w in list)
                if (Below(display, w, pidAtom, pid, depth - 1) is var found and not 0) return found;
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
        nint type, data;
        int format;
        nuint items, bytesAfter;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, &type, &format, &items, &bytesAfter, &data) != 0 || data == 0) return -1;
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

    static nint PidAtom(nint display)
    {
        fixed (byte* name = "_NET_WM_PID\0"u8) return XInternAtom(display, name, 1);
    }

    [UnmanagedCallersOnly]
    static int IgnoreError(nint display, nint error) => 0;

    [DllImport(X11)] static extern nint XDefaultRootWindow(nint display);
    // Pointers and ints only, no marshalled types: the ahead-compiled image then holds the calls' stubs, which
    // would otherwise be generated at the first call on the window's thread.
    [DllImport(X11)] static extern nint XInternAtom(nint display, byte* name, int onlyIfExists);
    [DllImport(X11)] static extern int XQueryTree(nint display, nint window, nint* root, nint* parent, nint* children, uint* count);
    [DllImport(X11)] static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        nint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, nint* data);
    [DllImport(X11)] static extern int XFree(nint data);
    [DllImport(X11)] static extern int XSync(nint display, int discard);
    [DllImport(X11)] static extern delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
}
