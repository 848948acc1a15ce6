using System.ComponentModel;
using System.Diagnostics;

namespace MergeBattery.Running;

/// <summary>Which opener hands an address to the system browser.</summary>
internal enum BrowserOpener
{
    /// <summary>xdg-open, Linux and the other freedesktop systems.</summary>
    XdgOpen,
    /// <summary>open, macOS.</summary>
    MacOpen,
    /// <summary>The shell's URL handler, Windows.</summary>
    WindowsShell,
}

/// <summary>
/// Opens web pages with the system's opener. The address is one argument of a started process,
/// never a command line that a shell parses, and the game never waits for it. The address is checked
/// again here, so nothing but a plain https page reaches the opener whatever the caller did. Without
/// an opener, one line on standard error and the game goes on.
/// </summary>
internal sealed class SystemBrowser : IUrlOpener
{
    readonly TextWriter _errors;
    readonly BrowserOpener _opener;
    readonly Func<ProcessStartInfo, IDisposable?> _start;

    public SystemBrowser(TextWriter errors, BrowserOpener? opener = null, Func<ProcessStartInfo, IDisposable?>? start = null)
    {
        _errors = errors;
        _opener = opener ?? ForThisSystem();
        _start = start ?? Process.Start;
    }

    public static BrowserOpener ForThisSystem() =>
        OperatingSystem.IsWindows() ? BrowserOpener.WindowsShell : OperatingSystem.IsMacOS() ? BrowserOpener.MacOpen : BrowserOpener.XdgOpen;

    public static ProcessStartInfo StartInfo(string address, BrowserOpener opener)
    {
        if (opener == BrowserOpener.WindowsShell) return new ProcessStartInfo(address) { UseShellExecute = true };
        var info = new ProcessStartInfo(opener == BrowserOpener.MacOpen ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }

    public void Open(string address)
    {
        if (WebAddress.Problem(address) is { } rule)
        {
            _errors.WriteLine("merge-battery: a web address was not opened: it " + rule);
            return;
        }
        var info = StartInfo(address, _opener);
        try
        {
            // Started and let go: the process object is dropped at once, the opener runs on by itself.
            using var process = _start(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            var what = _opener == BrowserOpener.WindowsShell ? "the system's URL handler" : info.FileName;
            _errors.WriteLine($"merge-battery: cannot open {address} in a browser: {what} could not be started ({e.Message.ReplaceLineEndings(" ")})");
        }
    }
}
