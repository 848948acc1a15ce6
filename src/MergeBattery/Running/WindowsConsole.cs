using System.Runtime.InteropServices;

namespace MergeBattery.Running;

/// <summary>
/// The Windows build is a GUI program, so a double-click opens no console window. Started from a
/// terminal it has no standard output either: it borrows the terminal's console for its messages
/// (help, the figures line, errors). Output already redirected to a file or a pipe is left alone.
/// </summary>
internal static unsafe class WindowsConsole
{
    const int StdOutput = -11;
    const int StdError = -12;
    const uint AttachParentProcess = 0xFFFFFFFF;
    const uint GenericRead = 0x80000000, GenericWrite = 0x40000000;
    const uint FileShareRead = 1, FileShareWrite = 2;
    const uint OpenExisting = 3;

    /// <summary>Call first, before anything touches <see cref="Console"/>.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        var outMissing = !IsOpen(GetStdHandle(StdOutput));
        var errMissing = !IsOpen(GetStdHandle(StdError));
        if (!outMissing && !errMissing) return;
        // Fails when there is no parent console (a double-click): then there is nowhere to write.
        if (AttachConsole(AttachParentProcess) == 0) return;
        nint console;
        fixed (char* name = "CONOUT$") console = CreateFileW(name, GenericRead | GenericWrite, FileShareRead | FileShareWrite, 0, OpenExisting, 0, 0);
        if (!IsOpen(console)) return;
        if (outMissing) _ = SetStdHandle(StdOutput, console);
        if (errMissing) _ = SetStdHandle(StdError, console);
    }

    // FILE_TYPE_UNKNOWN (0) for a handle that leads nowhere.
    static bool IsOpen(nint handle) => handle != 0 && handle != -1 && GetFileType(handle) != 0;

    [DllImport("kernel32.dll")]
    static extern nint GetStdHandle(int which);

    [DllImport("kernel32.dll")]
    static extern int SetStdHandle(int which, nint handle);

    [DllImport("kernel32.dll")]
    static extern int AttachConsole(uint processId);

    [DllImport("kernel32.dll")]
    static extern uint GetFileType(nint handle);

    [DllImport("kernel32.dll")]
    static extern nint CreateFileW(char* name, uint access, uint share, nint security, uint creation, uint flags, nint template);
}
