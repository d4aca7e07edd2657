using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace OreGuard.Desktop;

/// <summary>
/// The little of Xlib the window needs beside the window library: whether the display answers at all
/// (the window library crashes the process when it does not), an error handler that turns the loss of
/// our window into a quit instead of Xlib's default exit, and the work area the desktop leaves for
/// windows. Everything here is optional: without libX11 the calls report "unknown" and change nothing.
/// </summary>
public static unsafe class X11
{
    const int BadWindow = 3, BadDrawable = 9;

    static nint lib;
    static bool loaded, handlerInstalled;
    static delegate* unmanaged[Cdecl]<byte*, nint> openDisplay;
    static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>, nint> setErrorHandler;
    static delegate* unmanaged[Cdecl]<nint, nint> defaultRootWindow;
    static delegate* unmanaged[Cdecl]<nint, byte*, int, nint> internAtom;
    static delegate* unmanaged[Cdecl]<nint, nint, nint, nint, nint, int, nint, nint*, int*, nuint*, nuint*, byte**, int> getWindowProperty;
    static delegate* unmanaged[Cdecl]<void*, int> free;

    [StructLayout(LayoutKind.Sequential)]
    struct XErrorEvent
    {
        public int type;
        public nint display;
        public nuint resourceid;
        public nuint serial;
        public byte error_code;
        public byte request_code;
        public byte minor_code;
    }

    /// <summary>Set once an X request met a window or drawable that no longer exists: our window was
    /// destroyed from outside.</summary>
    public static bool windowLost { get; private set; }

    /// <summary>Other X errors seen (and survived) since start.</summary>
    public static int otherErrors { get; private set; }

    static bool Load()
    {
        if (loaded) return lib != 0;
        loaded = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out lib)) return false;
        bool ok = true;
        nint Sym(string name)
        {
            if (NativeLibrary.TryGetExport(lib, name, out var p)) return p;
            ok = false;
            return 0;
        }
        openDisplay = (delegate* unmanaged[Cdecl]<byte*, nint>)Sym("XOpenDisplay");
        setErrorHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>, nint>)Sym("XSetErrorHandler");
        defaultRootWindow = (delegate* unmanaged[Cdecl]<nint, nint>)Sym("XDefaultRootWindow");
        internAtom = (delegate* unmanaged[Cdecl]<nint, byte*, int, nint>)Sym("XInternAtom");
        getWindowProperty = (delegate* unmanaged[Cdecl]<nint, nint, nint, nint, nint, int, nint, nint*, int*, nuint*, nuint*, byte**, int>)Sym("XGetWindowProperty");
        free = (delegate* unmanaged[Cdecl]<void*, int>)Sym("XFree");
        if (!ok) { lib = 0; return false; }
        // The window library runs Xlib thread-safe; that must be set before the first Xlib call,
        // which here is ours.
        if (NativeLibrary.TryGetExport(lib, "XInitThreads", out var init)) ((delegate* unmanaged[Cdecl]<int>)init)();
        return true;
    }

    // One connection of our own for the whole run: opening and closing connections around the window
    // library's own opening has been seen to make that opening fail now and then.
    static nint display;

    static nint Display()
    {
        if (display == 0 && Load()) display = openDisplay(null);
        return display;
    }

    /// <summary>Whether the X display named by DISPLAY accepts a connection; null when that cannot be
    /// told (no libX11, not Linux).</summary>
    public static bool? DisplayAnswers()
    {
        if (!Load()) return null;
        return Display() != 0;
    }

    /// <summary>Installs (again) the error handler that records a lost window and survives other errors;
    /// Xlib's own handler would end the process.</summary>
    public static void InstallErrorHandler()
    {
        if (!Load()) return;
        setErrorHandler(&OnError);
        handlerInstalled = true;
    }

    /// <summary>Forgets a lost window (a new window is opened).</summary>
    public static void ResetLostWindow() => windowLost = false;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnError(nint display, XErrorEvent* e)
    {
        if (e->error_code is BadWindow or BadDrawable) windowLost = true;
        else otherErrors++;
        return 0;
    }

    /// <summary>The work area of the desktop (x, y, width, height) as the window manager publishes it,
    /// or null when there is none (no window manager, no X).</summary>
    public static (int x, int y, int w, int h)? WorkArea()
    {
        var d = Display();
        if (d == 0) return null;
        {
            var root = defaultRootWindow(d);
            var name = "_NET_WORKAREA"u8;
            nint atom;
            Span<byte> z = stackalloc byte[name.Length + 1];
            name.CopyTo(z);
            z[^1] = 0;
            fixed (byte* zp = z) atom = internAtom(d, zp, 1);
            if (atom == 0) return null;
            nint actualType; int format; nuint items, after; byte* data = null;
            const nint XA_CARDINAL = 6;
            int status = getWindowProperty(d, root, atom, 0, 4, 0, XA_CARDINAL, &actualType, &format, &items, &after, &data);
            try
            {
                if (status != 0 || data is null || format != 32 || items < 4) return null;
                // 32-bit properties come back as longs.
                var v = (nint*)data;
                var area = ((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
                return area.Item3 > 0 && area.Item4 > 0 ? area : null;
            }
            finally { if (data is not null) free(data); }
        }
    }

    public static bool errorHandlerInstalled => handlerInstalled;
}
