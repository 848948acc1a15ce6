using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace MergeBattery.Input;

/// <summary>
/// The left mouse button's events as they arrive, seen on their way to raylib. raylib's once-a-frame state
/// loses a press and a release that come between two frames (a laptop's tap-to-click sends them back to
/// back), and neither its automation-event recorder (which compares those states at the end of the frame)
/// nor its gestures (a tap's release wipes the tap) keep them. So the window's button callback is wrapped:
/// each event is counted, then handed to raylib's own callback unchanged, so raylib sees what it saw before.
/// </summary>
/// <remarks>
/// Linux: the packaged libraylib.so does not export GLFW's functions, but keeps them in its full symbol
/// table; the callback is set only when that table matches the library loaded and the callback it
/// replaces is raylib's own. Windows: the window's procedure is wrapped instead, seeing the button's
/// messages before GLFW turns them into callbacks. Elsewhere (macOS), or when anything does not match,
/// nothing is wrapped and the pointer reads raylib's state alone, as it always did.
/// </remarks>
internal static unsafe class MouseButtonEvents
{
    // GLFW's values.
    const int LeftButton = 0, Release = 0;

    static readonly ButtonChanges Left = new();
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    static nint _window;

    /// <summary>Wraps the open window's button callback; the left button's changes, or null where they cannot be reached.</summary>
    public static ButtonChanges? Install()
    {
        // The X11 build hands out GLFW's window; the Windows one, the window's handle.
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return null;
        if (window == _window) return Left;
        if (OperatingSystem.IsWindows()) return InstallWindowProcedure(window);
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow)
            || dladdr(initWindow, out var info) == 0 || info.fileName == 0)
        {
            return null;
        }
        var path = Marshal.PtrToStringUTF8(info.fileName);
        if (path == null || ElfSymbols.Find(path, ["InitWindow", "glfwSetMouseButtonCallback", "MouseButtonCallback"]) is not [var init, var setter, var raylibs]
            || init == 0 || setter == 0 || raylibs == 0
            || info.fileBase + (nint)init != initWindow)
        {
            return null;
        }
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(info.fileBase + (nint)setter);
        var previous = set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        if (previous != info.fileBase + (nint)raylibs)
        {
            // Not the callback this was made for: put it back and leave the window as raylib set it up.
            set(window, previous);
            return null;
        }
        _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
        _window = window;
        return Left;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton) Left.Record(action != Release);
        _raylibCallback(window, button, action, mods);
    }

    static ButtonChanges? InstallWindowProcedure(nint window)
    {
        // The 32-bit user32 has no SetWindowLongPtrW (and no package is made for it).
        if (!Environment.Is64BitProcess) return null;
        var previous = SetWindowLongPtrW(window, WindowProcedureSlot, (nint)(delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint>)&WindowProcedure);
        if (previous == 0) return null;
        _previousProcedure = previous;
        _window = window;
        return Left;
    }

    const int WindowProcedureSlot = -4;
    const uint LeftButtonDown = 0x0201, LeftButtonUp = 0x0202;
    static nint _previousProcedure;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    static nint WindowProcedure(nint window, uint message, nint wParam, nint lParam)
    {
        if (message == LeftButtonDown) Left.Record(true);
        else if (message == LeftButtonUp) Left.Record(false);
        // Not yet known only if a message came in while the procedure was being swapped.
        return _previousProcedure != 0 ? CallWindowProcW(_previousProcedure, window, message, wParam, lParam) : DefWindowProcW(window, message, wParam, lParam);
    }

    [DllImport("user32.dll")]
    static extern nint SetWindowLongPtrW(nint window, int index, nint value);

    [DllImport("user32.dll")]
    static extern nint DefWindowProcW(nint window, uint message, nint wParam, nint lParam);

    [DllImport("user32.dll")]
    static extern nint CallWindowProcW(nint procedure, nint window, uint message, nint wParam, nint lParam);

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint fileName, fileBase, symbolName, symbolAddress;
    }

    // glibc 2.34 and later keep dladdr in libc itself (the game needs 2.35).
    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    static extern int dladdr(nint address, out DlInfo info);
}
