using System.Runtime.InteropServices;

namespace Zov.Engine.Raylib;

/// <summary>
/// Mouse button presses and releases as the X server sends them (XInput2 raw events on a connection of
/// our own). The window library only keeps each button's state, so a press and release that arrive
/// between two polls leave no trace there; these events keep both. Raw events come from every window on
/// the display, so a press counts only while the window under the pointer is one of this process's
/// (its _NET_WM_PID), not merely while the pointer is inside our window's rectangle: another window on
/// top of ours, or another program's window on the same display, takes its own clicks. Null from
/// <see cref="TryOpen"/> where there is no X display or no XInput2.
/// Raw events carry no position, so the connection also watches the pointer's moves over our own windows:
/// each press and release keeps the place the pointer had when it came, not the place it has moved on to
/// by the next poll. While a button is held the window library's grab hides those moves from us; a release
/// after such a move has no place of its own (the caller uses the pointer's place then).
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XI_RawMotion = 17;
    const int MotionNotify = 6, EnterNotify = 7, LeaveNotify = 8, NotifyNormal = 0;
    const long EnterWindowMask = 1 << 4, LeaveWindowMask = 1 << 5, PointerMotionMask = 1 << 6;
    const int XIAllMasterDevices = 1;

    const int XA_CARDINAL = 6;
    const int MaxDepth = 8;

    readonly IntPtr display;
    readonly IntPtr root;
    readonly int opcode;
    readonly IntPtr pidAtom;
    readonly long pid;
    readonly bool[] held = new bool[3];
    readonly HashSet<IntPtr> watched = new();
    // Where the pointer is over one of our windows as far as the events read so far say; null when unknown.
    System.Numerics.Vector2? known;

    X11RawButtons(IntPtr display, IntPtr root, int opcode, long pid)
    {
        this.display = display;
        this.root = root;
        this.opcode = opcode;
        this.pid = pid;
        pidAtom = XInternAtom(display, "_NET_WM_PID", false);
    }

    /// <param name="displayName">The X display (null: $DISPLAY).</param>
    /// <param name="ownerPid">Whose windows take the presses (0: this process).</param>
    public static X11RawButtons? TryOpen(string? displayName = null, long ownerPid = 0)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (displayName == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            IntPtr dpy = XOpenDisplay(displayName);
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
            bits[XI_RawMotion >> 3] |= (byte)(1 << (XI_RawMotion & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(dpy, rootWindow, &mask, 1);
            XFlush(dpy);
            return new X11RawButtons(dpy, rootWindow, op, ownerPid != 0 ? ownerPid : Environment.ProcessId);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads the events that arrived since the last call. <paramref name="window"/> is the game window's
    /// place on the screen (x, y, width, height); presses outside it are ignored. Adds the presses and releases
    /// to <paramref name="events"/> in order, each with the pointer's place in its window where known, and
    /// writes each button's state now to <paramref name="down"/>.</summary>
    public void Poll((int x, int y, int w, int h) window, List<ButtonEvent> events, Span<bool> down)
    {
        WatchOwnWindows();
        byte* ev = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var head = (XPointerEventHead*)ev;
            if (head->type is MotionNotify or EnterNotify)
            {
                known = new System.Numerics.Vector2(head->x, head->y);
                continue;
            }
            if (head->type == LeaveNotify)
            {
                if (head->mode == NotifyNormal) known = null;
                continue;
            }
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != opcode) continue;
            if (cookie->evtype == XI_RawMotion)
            {
                // Moved: a move over our window follows with the place, one hidden by a grab does not.
                known = null;
                continue;
            }
            if (cookie->evtype != XI_RawButtonPress && cookie->evtype != XI_RawButtonRelease) continue;
            if (!XGetEventData(display, cookie)) continue;
            int detail = ((XIRawEvent*)cookie->data)->detail;
            int evtype = cookie->evtype;
            XFreeEventData(display, cookie);
            int b = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (b < 0) continue;
            if (evtype == XI_RawButtonPress)
            {
                // A known place came from a move over our own window, so the press landed there.
                if (held[b] || (known == null && !PointerInside(window))) continue;
                held[b] = true;
                events.Add(new ButtonEvent(b, true, known));
            }
            else if (held[b])
            {
                held[b] = false;
                events.Add(new ButtonEvent(b, false, known));
            }
        }
        for (int b = 0; b < 3 && b < down.Length; b++) down[b] = held[b];
    }

    // Moves and crossings over the windows of the game's process come to this connection too (the window
    // library keeps its own; these masks are shared).
    void WatchOwnWindows()
    {
        if (watched.Count > 0) return;
        Watch(root, 0);
        if (watched.Count > 0) XFlush(display);
    }

    void Watch(IntPtr window, int depth)
    {
        if (depth > 0 && OwnPid(window) == pid && watched.Add(window))
        {
            XSelectInput(display, window, (IntPtr)(PointerMotionMask | EnterWindowMask | LeaveWindowMask));
            return;
        }
        if (depth >= 3) return;
        if (XQueryTree(display, window, out _, out _, out IntPtr children, out uint count) == 0) return;
        try
        {
            for (uint i = 0; i < count; i++) Watch(((IntPtr*)children)[i], depth + 1);
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    bool PointerInside((int x, int y, int w, int h) window)
    {
        if (!XQueryPointer(display, root, out _, out IntPtr child, out int rx, out int ry, out _, out _, out _)) return false;
        if (rx < window.x || ry < window.y || rx >= window.x + window.w || ry >= window.y + window.h) return false;
        // Down the windows under the pointer (a window manager's frame, then the client): one must be ours.
        for (int depth = 0; depth < MaxDepth && child != IntPtr.Zero; depth++)
        {
            if (OwnPid(child) is { } owner) return owner == pid;
            if (!XQueryPointer(display, child, out _, out child, out _, out _, out _, out _, out _)) break;
        }
        // No window there names its process: the rectangle alone decides.
        return true;
    }

    /// <summary>The process id a window carries, null where it carries none.</summary>
    long? OwnPid(IntPtr window)
    {
        if (pidAtom == IntPtr.Zero) return null;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, (IntPtr)XA_CARDINAL, out _, out int format,
                out nuint items, out _, out IntPtr data) != 0) return null;
        try
        {
            if (data == IntPtr.Zero || format != 32 || items < 1) return null;
            // Format 32 arrives as C longs.
            return *(long*)data;
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    public void Dispose() => XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    // The start of XMotionEvent and XCrossingEvent (the same up to the root place); mode is a crossing's.
    [StructLayout(LayoutKind.Sequential)]
    struct XPointerEventHead
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public IntPtr window, root, subwindow;
        public nuint time;
        public int x, y, x_root, y_root;
        public int mode;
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
    [DllImport(X11)] static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length,
        bool delete, IntPtr reqType, out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);
    [DllImport(X11)] static extern int XFree(IntPtr data);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XSelectInput(IntPtr display, IntPtr window, IntPtr mask);
    [DllImport(X11)] static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr rootReturn, out IntPtr parentReturn,
        out IntPtr children, out uint count);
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
