using System.Diagnostics;
using System.Runtime.InteropServices;
using MergeBattery.Running;

namespace MergeBattery.Tests;

/// <summary>What bounds the window, and so what a frame can cost.</summary>
public class WindowBoundTests
{
    public static TheoryData<(int, int)[], (int, int)> Screens => new()
    {
        // No screen known (before the window opens): the floor.
        { [], (2048, 2048) },
        // A small screen leaves room for a window a little larger than it, such as a tall one.
        { [(1280, 1024)], (2048, 2048) },
        { [(3840, 2160)], (3840, 2160) },
        // Each side from the screen largest in it.
        { [(2560, 1440), (1080, 2400)], (2560, 2400) },
        // Never past what the driver takes.
        { [(40000, 20000)], (RunOptions.MaxWindowSide, RunOptions.MaxWindowSide) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheBound_IsTheLargestScreen_AtLeastTheFloor(ValueTuple<int, int>[] screens, ValueTuple<int, int> bound)
        => Assert.Equal(bound, WindowBound.For(screens));

    [Theory]
    [InlineData(32767, 32767, 2048, 2048)]
    [InlineData(540, 960, 540, 960)]
    [InlineData(1, 5000, 64, 2048)]
    public void ARequestedSize_IsBroughtWithinTheSidesAcceptedAndTheBound(int width, int height, int expectedWidth, int expectedHeight)
        => Assert.Equal((expectedWidth, expectedHeight), WindowBound.Clamp(width, height, (2048, 2048)));
}

[Collection("window")]
public class WindowSizeTests
{
    /// <summary>What a run may hold resident at any window size (it takes about 175 MB at the default size).</summary>
    const long MostResidentBytes = 400L << 20;

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWindowGrownFarPastTheScreens_IsBroughtBack_AndStaysUnder400MB(bool fromOutside)
    {
        if (!OperatingSystem.IsLinux()) return;
        var shot = ProgramRun.TempFile("shot.png");
        var args = new List<string> { "--seed", "5", "--level", "1", "--data-dir", Path.GetDirectoryName(shot)!, "--frames", "240", "--screenshot", shot };
        if (!fromOutside)
        {
            var script = ProgramRun.TempFile("input.txt");
            File.WriteAllLines(script, ["0 size 32767 32767"]);
            args.AddRange(["--input-script", script]);
        }
        long most = 0;
        var run = ProgramRun.Start(args, watch: p =>
        {
            // As a window manager that ignores the size hints would, or none at all, once the match is on screen.
            var resized = !fromOutside;
            var started = Stopwatch.StartNew();
            while (!p.HasExited)
            {
                most = Math.Max(most, ResidentBytes(p.Id));
                if (most > MostResidentBytes)
                {
                    p.Kill();
                    return;
                }
                if (!resized && started.Elapsed.TotalSeconds > 2) resized = X11.ResizeWindowOf(p.Id, 16384, 16384);
                Thread.Sleep(20);
            }
        });
        Assert.True(most <= MostResidentBytes, $"{most >> 20} MB resident");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var image = PngImage.Load(shot);
        Assert.Equal(image.Width, image.Height);
        Assert.InRange(image.Width, WindowBound.FloorSide, RunOptions.MaxWindowSide - 1);
    }

    static long ResidentBytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) return long.Parse(line[6..].Trim().Split(' ')[0]) * 1024;
            }
        }
        catch (IOException)
        {
            // Gone between the check and the read.
        }
        return 0;
    }

    /// <summary>Just enough Xlib to find a process's window and resize it.</summary>
    static class X11
    {
        const string Lib = "libX11.so.6";
        [DllImport(Lib)] static extern nint XOpenDisplay(nint name);
        [DllImport(Lib)] static extern int XCloseDisplay(nint display);
        [DllImport(Lib)] static extern nuint XDefaultRootWindow(nint display);
        [DllImport(Lib)] static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);
        [DllImport(Lib)] static extern nuint XInternAtom(nint display, string name, bool onlyIfExists);
        [DllImport(Lib)]
        static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, bool delete, nuint type,
            out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint value);
        [DllImport(Lib)] static extern int XResizeWindow(nint display, nuint window, uint width, uint height);
        [DllImport(Lib)] static extern int XFlush(nint display);
        [DllImport(Lib)] static extern int XFree(nint data);

        /// <summary>Resizes the top-level window that process <paramref name="pid"/> made; false while it has none.</summary>
        public static bool ResizeWindowOf(int pid, uint width, uint height)
        {
            var display = XOpenDisplay(0);
            if (display == 0) return false;
            try
            {
                var pidAtom = XInternAtom(display, "_NET_WM_PID", true);
                if (pidAtom == 0 || XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count) == 0) return false;
                try
                {
                    for (var i = 0; i < count; i++)
                    {
                        var window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, 6, out _, out var format, out var items, out _, out var value) != 0 || value == 0) continue;
                        var owner = format == 32 && items == 1 ? Marshal.ReadInt64(value) : -1;
                        _ = XFree(value);
                        if (owner != pid) continue;
                        _ = XResizeWindow(display, window, width, height);
                        _ = XFlush(display);
                        return true;
                    }
                    return false;
                }
                finally
                {
                    if (children != 0) _ = XFree(children);
                }
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
    }
}
