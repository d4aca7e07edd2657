/*
 * Each public method opens its own connection to the X server, searches from the root window with
 * FindIn, acts on the match and closes the connection in a finally block. FindIn returns 0 when
 * nothing matches, which the callers turn into false. A true result means the request was sent,
 * not that the process has ended.
 */
using System.Runtime.InteropServices;

namespace OreGuard.Desktop.Tests;

/// <summary>Another X client's view of the desktop: finds a process's top-level window by its
/// _NET_WM_PID and destroys it, as a window manager or `xdotool windowclose` would.</summary>
static unsafe class XWindows
{
    const string X = "libX11.so.6";
    [DllImport(X)] static extern nint XOpenDisplay(byte* name);
    [DllImport(X)] static extern int XCloseDisplay(nint d);
    [DllImport(X)] static extern nint XDefaultRootWindow(nint d);
    [DllImport(X)] static extern int XQueryTree(nint d, nint w, out nint root, out nint parent, out nint* children, out uint count);
    [DllImport(X)] static extern nint XInternAtom(nint d, string name, int onlyIfExists);
    [DllImport(X)] static extern int XGetWindowProperty(nint d, nint w, nint prop, nint offset, nint length, int delete, nint type,
        out nint actualType, out int format, out nuint items, out nuint after, out byte* data);
    [DllImport(X)] static extern int XDestroyWindow(nint d, nint w);
    [DllImport(X)] static extern int XSync(nint d, int discard);
    [DllImport(X)] static extern int XFree(void* p);
    [DllImport(X)] static extern int XSendEvent(nint d, nint w, int propagate, nint mask, byte* ev);

    /// <summary>
    /// Depth-first search that tests w before its children; depth is how many levels below w may
    /// still be visited. Starting at the root with 2 reaches its grandchildren, so a window nested
    /// inside a window manager's frame is found too.
    /// </summary>
    static nint FindIn(nint d, nint w, nint pidAtom, int pid, int depth)
    {
        // Zero means success for this call, but failure for XQueryTree below. Type 6 is
        // XA_CARDINAL.
        if (XGetWindowProperty(d, w, pidAtom, 0, 1, 0, 6, out _, out int format, out nuint items, out _, out byte* data) == 0 && data is not null)
        {
            // Xlib returns format 32 items as C longs, eight bytes each on 64-bit Linux, hence the
            // read through nint.
            bool match = format == 32 && items == 1 && (int)*(nint*)data == pid;
            XFree(data);
            if (match) return w;
        }
        if (depth == 0 || XQueryTree(d, w, out _, out _, out nint* children, out uint count) == 0) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                var found = FindIn(d, children[i], pidAtom, pid, depth - 1);
                if (found != 0) return found;
            }
        }
        finally { if (children is not null) XFree(children); }
        return 0;
    }

    /// <summary>Asks the process's window to close, as a window manager's close button does
    /// (WM_DELETE_WINDOW); false when none is found.</summary>
    public static bool RequestCloseOf(int pid)
    {
        var d = XOpenDisplay(null);
        if (d == 0) return false;
        try
        {
            var w = FindIn(d, XDefaultRootWindow(d), XInternAtom(d, "_NET_WM_PID", 0), pid, 2);
            if (w == 0) return false;
            // XClientMessageEvent: type, serial, send_event, display, window, message_type, format, data.
            var ev = stackalloc byte[192];
            // Stack memory may hold leftovers, and fields not set below must be zero. The offsets
            // follow the 64-bit layout, where padding puts window at 32.
            new Span<byte>(ev, 192).Clear();
            *(int*)ev = 33;
            *(nint*)(ev + 32) = w;
            *(nint*)(ev + 40) = XInternAtom(d, "WM_PROTOCOLS", 0);
            *(int*)(ev + 48) = 32;
            *(nint*)(ev + 56) = XInternAtom(d, "WM_DELETE_WINDOW", 0);
            // With an event mask of 0 the server delivers the event to the client that created the
            // window.
            XSendEvent(d, w, 0, 0, ev);
            XSync(d, 0);
            return true;
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Destroys the process's window; false when none is found.</summary>
    public static bool DestroyWindowOf(int pid)
    {
        var d = XOpenDisplay(null);
        if (d == 0) return false;
        try
        {
            var w = FindIn(d, XDefaultRootWindow(d), XInternAtom(d, "_NET_WM_PID", 0), pid, 2);
            if (w == 0) return false;
            XDestroyWindow(d, w);
            // Waits until the server has processed the destroy request before reporting success.
            XSync(d, 0);
            return true;
        }
        finally { XCloseDisplay(d); }
    }
}
