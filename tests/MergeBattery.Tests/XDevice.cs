using System.Diagnostics;
using System.Runtime.InteropServices;

namespace MergeBattery.Tests;

/// <summary>
/// Input sent to the X server as a device would send it (the XTest extension), so a test reaches the game
/// through the window system and raylib exactly as a player's mouse and keyboard do, with no delay at all
/// between a press and its release if asked.
/// </summary>
public sealed unsafe class XDevice : IDisposable
{
    readonly nint _display;
    readonly nint _root;

    XDevice(nint display)
    {
        _display = display;
        _root = XDefaultRootWindow(display);
        // Xlib's own handler ends the process on any error (a window that went away, say).
        XSetErrorHandler(&IgnoreError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static int IgnoreError(nint display, nint error) => 0;

    /// <summary>Why XTest cannot be used here (no X display, no libXtst, no extension), or null.</summary>
    public static string? Unavailable { get; } = Probe();

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "X11 only";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no X display";
        if (!NativeLibrary.TryLoad("libXtst.so.6", out _)) return "libXtst.so.6 is missing (Debian: apt-get install libxtst6)";
        var d = XOpenDisplay(0);
        if (d == 0) return "the X display cannot be opened";
        try
        {
            return XTestQueryExtension(d, out _, out _, out _, out _) == 0 ? "the X server has no XTest extension" : null;
        }
        finally
        {
            _ = XCloseDisplay(d);
        }
    }

    public static XDevice Open()
    {
        var d = XOpenDisplay(0);
        if (d == 0) throw new InvalidOperationException("the X display cannot be opened");
        return new XDevice(d);
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    /// <summary>The game's window (titled "Merge Battery ...") of <paramref name="process"/> or of a child of it (a launcher's), once it is up.</summary>
    public nint WaitForWindow(Process process, TimeSpan timeout)
    {
        var pidAtom = XInternAtom(_display, "_NET_WM_PID", 0);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (process.HasExited) throw new InvalidOperationException($"the program exited ({process.ExitCode}) before its window came up");
            _ = XSync(_display, 0);
            if (XQueryTree(_display, _root, out _, out _, out var children, out var count) != 0 && children != 0)
            {
                try
                {
                    for (var i = 0; i < count; i++)
                    {
                        var w = ((nint*)children)[i];
                        var pid = PidOf(w, pidAtom);
                        if ((pid == process.Id || ParentOf(pid) == process.Id) && NameOf(w).StartsWith("Merge Battery", StringComparison.Ordinal)) return w;
                    }
                }
                finally
                {
                    _ = XFree(children);
                }
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException("the program's window did not come up");
    }

    static long ParentOf(long pid)
    {
        try
        {
            // /proc/PID/stat: "pid (name) state ppid ...", the name may hold spaces.
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            return long.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return -1;
        }
    }

    string NameOf(nint window)
    {
        if (XFetchName(_display, window, out var name) == 0 || name == 0) return "";
        try
        {
            return Marshal.PtrToStringUTF8(name) ?? "";
        }
        finally
        {
            _ = XFree(name);
        }
    }

    long PidOf(nint window, nint pidAtom)
    {
        // XA_CARDINAL = 6; a 32-bit format property comes back as longs.
        if (XGetWindowProperty(_display, window, pidAtom, 0, 1, 0, 6, out _, out var format, out var items, out _, out var data) != 0 || data == 0) return -1;
        try
        {
            return format == 32 && items == 1 ? *(long*)data : -1;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    /// <summary>Moves the window so its top left lies at (x, y) of the screen, and raises it over any other.</summary>
    public void Place(nint window, int x, int y)
    {
        _ = XMoveWindow(_display, window, x, y);
        _ = XRaiseWindow(_display, window);
        _ = XSync(_display, 0);
    }

    /// <summary>The colour shown at (x, y) of the window, as 0xRRGGBB (a 24-bit screen), or -1.</summary>
    public int Pixel(nint window, int x, int y)
    {
        // Read from the screen: the window itself refuses while it is not yet shown.
        _ = XTranslateCoordinates(_display, window, _root, x, y, out var sx, out var sy, out _);
        var image = XGetImage(_display, _root, sx, sy, 1, 1, ~0UL, 2);
        if (image == 0) return -1;
        try
        {
            return (int)(XGetPixel(image, 0, 0) & 0xFFFFFF);
        }
        finally
        {
            _ = XDestroyImage(image);
        }
    }

    /// <summary>
    /// Clicks the left button at (x, y) of the window: press and release sent together with no time between
    /// them, as a laptop's tap-to-click does. The window is raised first if another lies over that point.
    /// </summary>
    public void Tap(nint window, int x, int y)
    {
        MoveTo(window, x, y);
        _ = XTestFakeButtonEvent(_display, 1, 1, 0);
        _ = XTestFakeButtonEvent(_display, 1, 0, 0);
        _ = XSync(_display, 0);
    }

    /// <summary>Presses the left button at (x, y) of the window and releases it <paramref name="held"/> later.</summary>
    public void Click(nint window, int x, int y, TimeSpan held)
    {
        MoveTo(window, x, y);
        _ = XTestFakeButtonEvent(_display, 1, 1, 0);
        _ = XSync(_display, 0);
        Thread.Sleep(held);
        _ = XTestFakeButtonEvent(_display, 1, 0, 0);
        _ = XSync(_display, 0);
    }

    public void MoveTo(nint window, int x, int y)
    {
        _ = XTranslateCoordinates(_display, window, _root, x, y, out var sx, out var sy, out _);
        _ = XTestFakeMotionEvent(_display, -1, sx, sy, 0);
        _ = XSync(_display, 0);
        _ = XQueryPointer(_display, _root, out _, out var under, out _, out _, out _, out _, out _);
        if (under != window)
        {
            _ = XRaiseWindow(_display, window);
            _ = XSync(_display, 0);
        }
    }

    /// <summary>
    /// Presses and releases the key of X keysym <paramref name="keysym"/> in the window, with no time between
    /// them. The window takes the focus first: another program's window that opened since may have taken it.
    /// </summary>
    public void TapKey(nint window, ulong keysym)
    {
        var code = XKeysymToKeycode(_display, keysym);
        if (code == 0) throw new InvalidOperationException($"no key for keysym 0x{keysym:X}");
        // RevertToParent, CurrentTime.
        _ = XSetInputFocus(_display, window, 2, 0);
        _ = XTestFakeKeyEvent(_display, code, 1, 0);
        _ = XTestFakeKeyEvent(_display, code, 0, 0);
        _ = XSync(_display, 0);
    }

    /// <summary>Asks the window to close, as its close button does.</summary>
    public void Close(nint window)
    {
        var protocols = XInternAtom(_display, "WM_PROTOCOLS", 0);
        var delete = XInternAtom(_display, "WM_DELETE_WINDOW", 0);
        var e = new XClientMessageEvent { type = 33, display = _display, window = window, message_type = protocols, format = 32 };
        e.data0 = delete;
        _ = XSendEvent(_display, window, 0, 0, ref e);
        _ = XSync(_display, 0);
    }

    // The whole XEvent union is 24 longs; only the client message's fields are set.
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    struct XClientMessageEvent
    {
        public int type;
        public nint serial;
        public int send_event;
        public nint display, window, message_type;
        public int format;
        public nint data0, data1, data2, data3, data4;
    }

    const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    [DllImport(X11)] static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] static extern int XCloseDisplay(nint d);
    [DllImport(X11)] static extern nint XDefaultRootWindow(nint d);
    [DllImport(X11)] static extern int XSync(nint d, int discard);
    [DllImport(X11)] static extern nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
    [DllImport(X11)] static extern nint XInternAtom(nint d, string name, int onlyIfExists);
    [DllImport(X11)] static extern int XQueryTree(nint d, nint w, out nint root, out nint parent, out nint children, out int count);
    [DllImport(X11)] static extern int XGetWindowProperty(nint d, nint w, nint property, long offset, long length, int delete, nint type, out nint actualType, out int format, out ulong items, out ulong bytesAfter, out nint data);
    [DllImport(X11)] static extern int XFree(nint data);
    [DllImport(X11)] static extern int XFetchName(nint d, nint w, out nint name);
    [DllImport(X11)] static extern int XMoveWindow(nint d, nint w, int x, int y);
    [DllImport(X11)] static extern int XRaiseWindow(nint d, nint w);
    [DllImport(X11)] static extern int XTranslateCoordinates(nint d, nint from, nint to, int x, int y, out int toX, out int toY, out nint child);
    [DllImport(X11)] static extern int XQueryPointer(nint d, nint w, out nint root, out nint child, out int rootX, out int rootY, out int x, out int y, out uint mask);
    [DllImport(X11)] static extern nint XGetImage(nint d, nint w, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport(X11)] static extern ulong XGetPixel(nint image, int x, int y);
    [DllImport(X11)] static extern int XDestroyImage(nint image);
    [DllImport(X11)] static extern int XSetInputFocus(nint d, nint w, int revertTo, nint time);
    [DllImport(X11)] static extern byte XKeysymToKeycode(nint d, ulong keysym);
    [DllImport(X11)] static extern int XSendEvent(nint d, nint w, int propagate, long mask, ref XClientMessageEvent e);
    [DllImport(Xtst)] static extern int XTestQueryExtension(nint d, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport(Xtst)] static extern int XTestFakeButtonEvent(nint d, uint button, int press, ulong delay);
    [DllImport(Xtst)] static extern int XTestFakeKeyEvent(nint d, uint keycode, int press, ulong delay);
    [DllImport(Xtst)] static extern int XTestFakeMotionEvent(nint d, int screen, int x, int y, ulong delay);
}
