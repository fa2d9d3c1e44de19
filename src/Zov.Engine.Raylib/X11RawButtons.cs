using System.Runtime.InteropServices;

namespace Zov.Engine.Raylib;

/// <summary>
/// Mouse button presses and releases as the X server sends them (XInput2 raw events on a connection of
/// our own). The window library only keeps each button's state, so a press and release that arrive
/// between two polls leave no trace there; these events keep both. Only presses made while the pointer
/// is inside the game's window count. Null from <see cref="TryOpen"/> where there is no X display or
/// no XInput2.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    const int XIAllMasterDevices = 1;

    readonly IntPtr display;
    readonly IntPtr root;
    readonly int opcode;
    readonly bool[] held = new bool[3];

    X11RawButtons(IntPtr display, IntPtr root, int opcode)
    {
        this.display = display;
        this.root = root;
        this.opcode = opcode;
    }

    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            IntPtr dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero) return null;
            if (!XQueryExtension(dpy, "XInputExtension", out int op, out _, out _))
            {
                XCloseDisplay(dpy);
                return null;
            }
            int major = 2, minor = 1;
            if (XIQueryVersion(dpy, ref major, ref minor) != 0)
            {
                XCloseDisplay(dpy);
                return null;
            }
            IntPtr rootWindow = XDefaultRootWindow(dpy);
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(dpy, rootWindow, &mask, 1);
            XFlush(dpy);
            return new X11RawButtons(dpy, rootWindow, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads the events that arrived since the last call. <paramref name="window"/> is the game window's
    /// place on the screen (x, y, width, height); presses outside it are ignored.</summary>
    public void Poll((int x, int y, int w, int h) window, Span<ButtonPoll> buttons)
    {
        Span<int> presses = stackalloc int[3];
        Span<int> releases = stackalloc int[3];
        byte* ev = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != opcode) continue;
            if (cookie->evtype != XI_RawButtonPress && cookie->evtype != XI_RawButtonRelease) continue;
            if (!XGetEventData(display, cookie)) continue;
            int detail = ((XIRawEvent*)cookie->data)->detail;
            int evtype = cookie->evtype;
            XFreeEventData(display, cookie);
            int b = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (b < 0) continue;
            if (evtype == XI_RawButtonPress)
            {
                if (held[b] || !PointerInside(window)) continue;
                held[b] = true;
                presses[b]++;
            }
            else if (held[b])
            {
                held[b] = false;
                releases[b]++;
            }
        }
        for (int b = 0; b < 3 && b < buttons.Length; b++) buttons[b] = new ButtonPoll(held[b], presses[b], releases[b]);
    }

    bool PointerInside((int x, int y, int w, int h) window)
    {
        if (!XQueryPointer(display, root, out _, out _, out int rx, out int ry, out _, out _, out _)) return false;
        return rx >= window.x && ry >= window.y && rx < window.x + window.w && ry < window.y + window.h;
    }

    public void Dispose() => XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern bool XQueryPointer(IntPtr display, IntPtr window, out IntPtr rootReturn, out IntPtr childReturn,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
