using System.Runtime.InteropServices;

namespace MergeBattery.Running;

/// <summary>
/// Checks that a window can be opened before raylib tries: its window creation without a display
/// kills the process with no error to catch.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Why no window can be opened, or null when one can.</summary>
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
        try
        {
            var open = (delegate* unmanaged<sbyte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var connection = open(null);
            if (connection == 0) return $"cannot open the X display '{display}' (is the X server running, and may this user connect to it?)";
            close(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
