using System.Runtime.InteropServices;

namespace MergeBattery.Running;

/// <summary>
/// Checks that a window can be opened before raylib tries: its window creation without a display
/// kills the process with no error to catch.
/// </summary>
internal static unsafe class DisplayProbe
{
    static nint s_x11;
    static nint s_connection;

    /// <summary>The test connection while it is open, for the OpenGL check to reuse; otherwise 0.</summary>
    internal static nint Connection => s_connection;

    /// <summary>
    /// Why no window can be opened, or null when one can. On success the test connection stays open
    /// until <see cref="Release"/>: an X server resets when its last client leaves, and a window opened
    /// during that reset fails.
    /// </summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set (start it from a desktop session, or under a virtual screen: xvfb-run -a dotnet run --project src/MergeBattery)"
                : "no X display: this Wayland session has no XWayland (DISPLAY is not set); the window needs X11 or XWayland";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "cannot load libX11.so.6, which the window needs (on Debian: apt-get install libx11-6)";
        }
        var open = (delegate* unmanaged<sbyte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        nint connection = 0;
        // A server that is just resetting (another program's last window closed) refuses for a moment.
        for (var attempt = 0; attempt < 10 && connection == 0; attempt++)
        {
#pragma warning disable RS0030 // Before the window and the loop exist: waiting out a server reset blocks nothing.
            if (attempt > 0) Thread.Sleep(100);
#pragma warning restore RS0030
            connection = open(null);
        }
        s_connection = connection;
        if (connection == 0)
        {
            NativeLibrary.Free(x11);
            return $"cannot open the X display '{display}' (is the X server running, and may this user connect to it?)";
        }
        s_x11 = x11;
        return null;
    }

    /// <summary>Closes the test connection (call once the window is open).</summary>
    public static void Release()
    {
        if (s_connection == 0) return;
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(s_x11, "XCloseDisplay");
        close(s_connection);
        s_connection = 0;
        NativeLibrary.Free(s_x11);
        s_x11 = 0;
    }
}
