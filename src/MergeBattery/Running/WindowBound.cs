using Raylib_cs;

namespace MergeBattery.Running;

/// <summary>
/// The largest window the game keeps: what the largest screen can show, and never less than
/// <see cref="FloorSide"/> a side, so a window a little larger than a small screen still opens as
/// asked. A frame's memory and time follow the window's pixels: a 16384 x 16384 window took 2.3 GB
/// and half a second a frame, almost all of it off every screen.
/// </summary>
internal static class WindowBound
{
    /// <summary>Kept whatever the screens: about 200 MB resident at 2048 x 2048.</summary>
    public const int FloorSide = 2048;

    /// <summary>The bound for screens of these sizes (screen coordinates), within what the program accepts at all.</summary>
    public static (int Width, int Height) For(ReadOnlySpan<(int Width, int Height)> monitors)
    {
        int w = FloorSide, h = FloorSide;
        foreach (var m in monitors)
        {
            w = Math.Max(w, m.Width);
            h = Math.Max(h, m.Height);
        }
        return (Math.Min(w, RunOptions.MaxWindowSide), Math.Min(h, RunOptions.MaxWindowSide));
    }

    /// <summary>The bound for the screens connected now (they can come and go while the game runs).</summary>
    public static (int Width, int Height) Current()
    {
        Span<(int, int)> monitors = stackalloc (int, int)[8];
        var n = Math.Min(Raylib.GetMonitorCount(), monitors.Length);
        for (var i = 0; i < n; i++) monitors[i] = (Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        return For(monitors[..n]);
    }

    /// <summary>A requested window size brought within the accepted sides and the bound.</summary>
    public static (int Width, int Height) Clamp(int width, int height, (int Width, int Height) bound)
        => (Math.Min(RunOptions.ClampSide(width), bound.Width), Math.Min(RunOptions.ClampSide(height), bound.Height));

    /// <summary>
    /// Tells the window manager the bound and shrinks a window that grew past it anyway (a manager that
    /// ignores the hint, or none at all). Call after a resize; it allocates nothing.
    /// </summary>
    public static void Keep()
    {
        var bound = Current();
        Raylib.SetWindowMaxSize(bound.Width, bound.Height);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > bound.Width || h > bound.Height) Raylib.SetWindowSize(Math.Min(w, bound.Width), Math.Min(h, bound.Height));
    }
}
