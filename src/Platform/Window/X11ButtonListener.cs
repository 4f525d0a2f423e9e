using System.Runtime.InteropServices;

namespace Engine.Window;

/// <summary>
/// Hears every mouse button press and release on an X display, however close together. The window's
/// own back end keeps only the button state at each poll, so a click whose press and release arrive
/// together (a touchpad tap, a synthetic click) never shows there. This listener opens its own display
/// connection and selects the input extension's raw button events on the root window, which every
/// client may hear; it knows no window, so the caller decides whether a press belongs to the game.
/// </summary>
public sealed unsafe class X11ButtonListener : IDisposable
{
    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";
    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15;
    const int XI_RawButtonRelease = 16;
    const int XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // The fields every generic X event starts with, as laid out on a 64-bit system.
    [StructLayout(LayoutKind.Sequential)]
    struct GenericHeader
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Cookie
    {
        public GenericHeader Header;
        public uint CookieId;
        public void* Data;
    }

    // The first fields of a raw input event.
    [StructLayout(LayoutKind.Sequential)]
    struct RawEvent
    {
        public GenericHeader Header;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [DllImport(X11)] static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern int XPending(nint display);
    [DllImport(X11)] static extern int XNextEvent(nint display, void* ev);
    [DllImport(X11)] static extern int XFlush(nint display);
    // Pointers and ints only, no marshalled types: the ahead-compiled image then holds the calls' stubs, which
    // would otherwise be generated at the first call on the window's thread.
    [DllImport(X11)] static extern int XQueryExtension(nint display, byte* name, int* opcode, int* firstEvent, int* firstError);
    [DllImport(X11)] static extern int XGetEventData(nint display, Cookie* cookie);
    [DllImport(X11)] static extern void XFreeEventData(nint display, Cookie* cookie);
    [DllImport(X11)]
    static extern int XQueryPointer(nint display, nuint window, nuint* root, nuint* child, int* rootX, int* rootY,
        int* winX, int* winY, uint* mask);
    [DllImport(Xi)] static extern int XIQueryVersion(nint display, int* major, int* minor);
    [DllImport(Xi)] static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    nint m_display;
    readonly nuint m_root;
    nuint m_window;
    bool m_windowLooked;
    readonly int m_opcode;
    // XEvent is a union of 24 longs; a little more room costs nothing.
    readonly byte[] m_event = new byte[256];

    X11ButtonListener(nint display, nuint root, int opcode)
    {
        m_display = display;
        m_root = root;
        m_opcode = opcode;
    }

    /// <summary>A listener on the display the window runs on, or null (no X display, no input extension 2).</summary>
    public static X11ButtonListener TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        nint display = 0;
        try
        {
            display = XOpenDisplay(0);
            if (display == 0) return null;
            int opcode, firstEvent, firstError;
            int found;
            fixed (byte* name = "XInputExtension\0"u8) found = XQueryExtension(display, name, &opcode, &firstEvent, &firstError);
            if (found == 0) { XCloseDisplay(display); return null; }
            int major = 2, minor = 1;
            if (XIQueryVersion(display, &major, &minor) != 0 || major < 2) { XCloseDisplay(display); return null; }
            var root = XDefaultRootWindow(display);
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, root, &mask, 1);
            XFlush(display);
            return new X11ButtonListener(display, root, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (display != 0) XCloseDisplay(display);
            Log.Info("No X input listener (" + e.Message + "); quick clicks may be missed.");
            return null;
        }
    }

    /// <summary>
    /// Hands every button change that arrived since the last call to <paramref name="onButton"/>, in
    /// order: the X button number (1 left, 2 middle, 3 right) and whether it went down.
    /// </summary>
    public void Drain(Action<int, bool> onButton)
    {
        if (m_display == 0) return;
        fixed (byte* ev = m_event)
        {
            while (XPending(m_display) > 0)
            {
                XNextEvent(m_display, ev);
                var cookie = (Cookie*)ev;
                if (cookie->Header.Type != GenericEvent || cookie->Header.Extension != m_opcode) continue;
                if (XGetEventData(m_display, cookie) == 0) continue;
                try
                {
                    int type = cookie->Header.EvType;
                    if (type is XI_RawButtonPress or XI_RawButtonRelease && cookie->Data != null)
                        onButton(((RawEvent*)cookie->Data)->Detail, type == XI_RawButtonPress);
                }
                finally
                {
                    XFreeEventData(m_display, cookie);
                }
            }
        }
    }

    /// <summary>The pointer's place on the screen (root window pixels, origin top left).</summary>
    public bool TryGetPointer(out int x, out int y)
    {
        x = y = 0;
        if (m_display == 0) return false;
        return QueryPointer(m_root, out x, out y, out _, out _);
    }

    /// <summary>
    /// The pointer's place in this process's window (pixels from its top left corner), read in one round trip
    /// where the screen's place would need a second for the window's origin; false where the window is not found
    /// (looked for once) or the pointer is on another screen.
    /// </summary>
    public bool TryGetPointerInWindow(out int x, out int y)
    {
        x = y = 0;
        if (m_display == 0) return false;
        if (!m_windowLooked)
        {
            m_windowLooked = true;
            m_window = (nuint)X11OwnWindow.Find(m_display);
        }
        return m_window != 0 && QueryPointer(m_window, out _, out _, out x, out y);
    }

    /// <summary>The pointer's place on the screen and relative to <paramref name="window"/>; false where it is on another screen.</summary>
    bool QueryPointer(nuint window, out int rootX, out int rootY, out int winX, out int winY)
    {
        nuint root, child;
        int rx = 0, ry = 0, wx = 0, wy = 0;
        uint mask;
        bool same = XQueryPointer(m_display, window, &root, &child, &rx, &ry, &wx, &wy, &mask) != 0;
        rootX = rx;
        rootY = ry;
        winX = wx;
        winY = wy;
        return same;
    }

    public void Dispose()
    {
        if (m_display == 0) return;
        XCloseDisplay(m_display);
        m_display = 0;
    }
}
