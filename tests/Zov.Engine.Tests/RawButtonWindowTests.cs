using System.Diagnostics;
using System.Runtime.InteropServices;
using Zov.Engine.Raylib;
using Zov.Engine.Tests.Rendering;

namespace Zov.Engine.Tests;

/// <summary>Runs only where the Xvfb server is installed; skipped with the reason otherwise.</summary>
public sealed class XServerFactAttribute : TheoryAttribute
{
    public XServerFactAttribute()
    {
        if (WindowRunTests.FindOnPath("Xvfb") == null) Skip = "Xvfb not found (Debian package xvfb): raw button run skipped";
    }
}

/// <summary>
/// The X server's raw button events against real windows on a display of the test's own: a click counts
/// only where the window under the pointer belongs to the game's process.
/// </summary>
public sealed class RawButtonWindowTests : IDisposable
{
    const long OtherPid = 1;
    readonly Process server;
    readonly string name;
    readonly IntPtr dpy;

    public RawButtonWindowTests()
    {
        // Another server may take the number between the check and the start (tests run side by side):
        // a server that exits at once or never answers is dropped and a new number tried.
        for (int attempt = 0; ; attempt++)
        {
            int n = 0;
            for (int tries = 0; tries < 50; tries++)
            {
                n = 400 + System.Random.Shared.Next(500);
                if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) break;
            }
            name = ":" + n;
            server = Process.Start(new ProcessStartInfo("Xvfb", $"{name} -screen 0 640x480x24 -nolisten tcp")
                { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
            var sw = Stopwatch.StartNew();
            while ((dpy = XOpenDisplay(name)) == IntPtr.Zero && !server.HasExited && sw.ElapsedMilliseconds < 15_000) Thread.Sleep(50);
            if (dpy != IntPtr.Zero || attempt == 4) break;
            try { server.Kill(); server.WaitForExit(5000); } catch (InvalidOperationException) { }
            server.Dispose();
        }
        Assert.True(dpy != IntPtr.Zero, "Xvfb " + name + " did not start");
    }

    public void Dispose()
    {
        if (dpy != IntPtr.Zero) XCloseDisplay(dpy);
        try { server.Kill(); server.WaitForExit(5000); } catch (InvalidOperationException) { }
        server.Dispose();
    }

    IntPtr Window(int x, int y, long? pid)
    {
        var w = XCreateSimpleWindow(dpy, XDefaultRootWindow(dpy), x, y, 200, 200, 0, 0, 0);
        if (pid is { } p) XChangeProperty(dpy, w, XInternAtom(dpy, "_NET_WM_PID", false), (IntPtr)6, 32, 0, [p], 1);
        XMapRaised(dpy, w);
        XSync(dpy, false);
        return w;
    }

    (int presses, int releases) ClickAt(X11RawButtons raw, int x, int y)
    {
        XTestFakeMotionEvent(dpy, 0, x, y, 0);
        XTestFakeButtonEvent(dpy, 1, true, 0);
        XTestFakeButtonEvent(dpy, 1, false, 0);
        var events = Read(raw);
        return (events.Count(e => e.down), events.Count(e => !e.down));
    }

    List<ButtonEvent> Read(X11RawButtons raw)
    {
        XSync(dpy, false);
        var events = new List<ButtonEvent>();
        Span<bool> down = stackalloc bool[3];
        for (int i = 0; i < 10; i++)
        {
            Thread.Sleep(20);
            raw.Poll((10, 10, 200, 200), events, down);
        }
        return events;
    }

    // The game's window takes presses as a window library does (so a press grabs the pointer until its
    // release); the steps come faster than any poll. Places are in the window, which sits at (10, 10).
    [XServerFact]
    [InlineData("move 100 100, press, release, move 150 150", "P@90,90 R@90,90")]
    [InlineData("move 100 100, press, move 120 100, release, move 150 150", "P@90,90 R@?")]
    [InlineData("move 100 100, press, release, move 40 40, press, release", "P@90,90 R@90,90 P@30,30 R@30,30")]
    public void Each_press_and_release_keeps_the_place_it_happened_at(string steps, string expected)
    {
        long me = Environment.ProcessId;
        using var raw = X11RawButtons.TryOpen(name, me);
        Assert.NotNull(raw);
        var w = Window(10, 10, me);
        XSelectInput(dpy, w, (IntPtr)((1 << 2) | (1 << 3) | (1 << 6))); // button press, release, motion
        XTestFakeMotionEvent(dpy, 0, 300, 300, 0);
        Read(raw!); // the window is watched from the first poll on
        foreach (var step in steps.Split(", "))
        {
            var part = step.Split(' ');
            if (part[0] == "move") XTestFakeMotionEvent(dpy, 0, int.Parse(part[1]), int.Parse(part[2]), 0);
            else XTestFakeButtonEvent(dpy, 1, part[0] == "press", 0);
        }
        var seen = Read(raw!).Select(e => (e.down ? "P@" : "R@") + (e.at is { } at ? $"{at.X},{at.Y}" : "?"));
        Assert.Equal(expected, string.Join(" ", seen));
    }

    // What lies under the pointer at (100, 100), over the game's window at (10, 10, 200 x 200).
    [XServerFact]
    [InlineData("game window alone", 1)]
    [InlineData("another program's window on top", 0)]
    [InlineData("a window naming no process on top", 1)]
    [InlineData("pointer beside the game window", 0)]
    public void A_press_counts_only_on_the_games_own_window(string over, int counted)
    {
        long me = Environment.ProcessId;
        using var raw = X11RawButtons.TryOpen(name, me);
        Assert.NotNull(raw);
        Window(10, 10, me);
        int x = 100, y = 100;
        switch (over)
        {
            case "another program's window on top": Window(50, 50, OtherPid); break;
            case "a window naming no process on top": Window(50, 50, null); break;
            case "pointer beside the game window":
                Window(300, 10, OtherPid);
                x = 350;
                break;
        }
        // Beside the window the rectangle says no; on top of it only the window's owner can.
        var rect = over == "pointer beside the game window" ? (presses: 0, releases: 0) : (presses: counted, releases: counted);
        Assert.Equal(rect, ClickAt(raw!, x, y));
    }

    const string X11 = "libX11.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern IntPtr XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint w, uint h, uint border, nuint borderColour, nuint background);
    [DllImport(X11)] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, long[] data, int count);
    [DllImport(X11)] static extern int XMapRaised(IntPtr display, IntPtr window);
    [DllImport(X11)] static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] static extern int XSelectInput(IntPtr display, IntPtr window, IntPtr mask);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, nuint delay);
}
