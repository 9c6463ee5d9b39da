using System.Runtime.InteropServices;

namespace Quillora.Desktop.Tests;

/// <summary>
/// Just enough of the X11 client library to do to a window what a window manager or a user
/// would: find it by title, take its focus away and give it back, ask it to close.
/// </summary>
public sealed unsafe class X11 : IDisposable
{
    const string Lib = "libX11.so.6";

    [DllImport(Lib)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Lib)] static extern int XCloseDisplay(IntPtr d);
    [DllImport(Lib)] static extern IntPtr XDefaultRootWindow(IntPtr d);
    [DllImport(Lib)] static extern int XQueryTree(IntPtr d, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr* children, out uint count);
    [DllImport(Lib)] static extern int XFetchName(IntPtr d, IntPtr w, out IntPtr name);
    [DllImport(Lib)] static extern int XFree(IntPtr p);
    [DllImport(Lib)] static extern IntPtr XInternAtom(IntPtr d, string name, int onlyIfExists);
    [DllImport(Lib)] static extern int XSendEvent(IntPtr d, IntPtr w, int propagate, IntPtr mask, byte* ev);
    [DllImport(Lib)] static extern int XSetInputFocus(IntPtr d, IntPtr w, int revertTo, IntPtr time);
    [DllImport(Lib)] static extern int XFlush(IntPtr d);
    [DllImport(Lib)] static extern int XSync(IntPtr d, int discard);
    [DllImport(Lib)] static extern int XChangeProperty(IntPtr d, IntPtr w, IntPtr property, IntPtr type, int format, int mode, IntPtr* data, int count);
    [DllImport(Lib)] static extern int XDeleteProperty(IntPtr d, IntPtr w, IntPtr property);
    [DllImport(Lib)] static extern int XWarpPointer(IntPtr d, IntPtr from, IntPtr to, int sx, int sy, uint sw, uint sh, int x, int y);
    [DllImport(Lib)] static extern byte XKeysymToKeycode(IntPtr d, IntPtr keysym);
    [DllImport(Lib)] static extern IntPtr XCreateSimpleWindow(IntPtr d, IntPtr parent, int x, int y, uint w, uint h, uint border, ulong borderColour, ulong background);
    [DllImport(Lib)] static extern int XSelectInput(IntPtr d, IntPtr w, IntPtr mask);
    [DllImport(Lib)] static extern int XMapWindow(IntPtr d, IntPtr w);
    [DllImport(Lib)] static extern int XDestroyWindow(IntPtr d, IntPtr w);
    [DllImport(Lib)] static extern int XWindowEvent(IntPtr d, IntPtr w, IntPtr mask, byte* ev);
    const string Test = "libXtst.so.6";
    [DllImport(Test)] static extern int XTestFakeButtonEvent(IntPtr d, uint button, int press, IntPtr delay);
    [DllImport(Test)] static extern int XTestFakeKeyEvent(IntPtr d, uint keycode, int press, IntPtr delay);

    readonly IntPtr display;

    public X11()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
    }

    IntPtr other;

    public void Dispose()
    {
        if (other != IntPtr.Zero) XDestroyWindow(display, other);
        XCloseDisplay(display);
    }

    /// <summary>The first window with this title, searched from the root; zero when none.</summary>
    public IntPtr Find(string title) => Find(XDefaultRootWindow(display), title);

    IntPtr Find(IntPtr w, string title)
    {
        if (XFetchName(display, w, out var name) != 0 && name != IntPtr.Zero)
        {
            string? n = Marshal.PtrToStringAnsi(name);
            XFree(name);
            if (n == title) return w;
        }
        if (XQueryTree(display, w, out _, out _, out var kids, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var found = Find(kids[i], title);
                if (found != IntPtr.Zero) return found;
            }
        }
        finally { if (kids != null) XFree((IntPtr)kids); }
        return IntPtr.Zero;
    }

    /// <summary>Publishes a work area on the root window as a window manager does (one desktop).</summary>
    public void SetWorkArea(int x, int y, int width, int height)
    {
        const int XA_CARDINAL = 6, PropModeReplace = 0;
        var values = stackalloc IntPtr[4] { x, y, width, height };
        XChangeProperty(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WORKAREA", 0), XA_CARDINAL, 32, PropModeReplace, values, 4);
        XSync(display, 0);
    }

    public void RemoveWorkArea()
    {
        XDeleteProperty(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WORKAREA", 0));
        XSync(display, 0);
    }

    /// <summary>Gives the keyboard focus to the window, or to the root (away from every window).</summary>
    public void Focus(IntPtr w)
    {
        const int RevertToParent = 2;
        XSetInputFocus(display, w == IntPtr.Zero ? XDefaultRootWindow(display) : w, RevertToParent, IntPtr.Zero);
        XSync(display, 0);
    }

    /// <summary>
    /// Opens a window of another program and gives it the focus, as a user switching to another
    /// program does: a window manager hands the focus straight back to the last window when it is
    /// given to the root, so that would not take it away for long enough to be seen.
    /// </summary>
    public void FocusAnotherWindow()
    {
        if (other == IntPtr.Zero)
        {
            const long StructureNotifyMask = 1L << 17;
            const int MapNotify = 19;
            other = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 200, 100, 0, 0, 0);
            XSelectInput(display, other, (IntPtr)StructureNotifyMask);
            XMapWindow(display, other);
            // The focus can only go to a window that is on screen (the manager maps it when it likes).
            var ev = stackalloc byte[192];
            do XWindowEvent(display, other, (IntPtr)StructureNotifyMask, ev);
            while (*(int*)ev != MapNotify);
        }
        Focus(other);
    }

    /// <summary>Puts the pointer at a point of the window.</summary>
    public void PointAt(IntPtr w, int x, int y)
    {
        XWarpPointer(display, IntPtr.Zero, w, 0, 0, 0, 0, x, y);
        XSync(display, 0);
    }

    /// <summary>
    /// Quick left clicks as a touchpad's tap sends them: every press and release is queued and
    /// sent at once, so all of them reach the window between two of its frames.
    /// </summary>
    public void QuickClicks(int count)
    {
        for (int i = 0; i < count; i++)
        {
            XTestFakeButtonEvent(display, 1, 1, IntPtr.Zero);
            XTestFakeButtonEvent(display, 1, 0, IntPtr.Zero);
        }
        XFlush(display);
    }

    /// <summary>
    /// Quick taps of a key (keysym 0xff54 is Down), sent at once, <paramref name="apartMs"/>
    /// apart: the windowing layer drops a second press stamped with the same time as the first.
    /// </summary>
    public void QuickTaps(int keysym, int count, int apartMs = 12)
    {
        uint code = XKeysymToKeycode(display, keysym);
        for (int i = 0; i < count; i++)
        {
            XTestFakeKeyEvent(display, code, 1, i == 0 ? IntPtr.Zero : apartMs);
            XTestFakeKeyEvent(display, code, 0, 1);
        }
        XFlush(display);
    }

    /// <summary>What a window manager's close button sends: a WM_DELETE_WINDOW client message.</summary>
    public void RequestClose(IntPtr w)
    {
        // XClientMessageEvent on 64-bit: type, serial, send_event, display, window, message_type, format, data.
        var ev = stackalloc byte[192];
        new Span<byte>(ev, 192).Clear();
        *(int*)ev = 33; // ClientMessage
        *(IntPtr*)(ev + 24) = display;
        *(IntPtr*)(ev + 32) = w;
        *(IntPtr*)(ev + 40) = XInternAtom(display, "WM_PROTOCOLS", 0);
        *(int*)(ev + 48) = 32;
        *(IntPtr*)(ev + 56) = XInternAtom(display, "WM_DELETE_WINDOW", 0);
        XSendEvent(display, w, 0, IntPtr.Zero, ev);
        XFlush(display);
    }
}
