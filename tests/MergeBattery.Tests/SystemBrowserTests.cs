/*
 * Checks how SystemBrowser turns a web address into a process start, without opening a real
 * browser. The tests pass in a writer for error output and a start function, mostly the recording
 * Starts.Start, then look at the ProcessStartInfo and the text written. They cover the start
 * settings per platform, the refusal of unsuitable addresses, and an opener that fails to start.
 */
using System.ComponentModel;
using System.Diagnostics;
using MergeBattery.Running;

namespace MergeBattery.Tests;

/// <summary>The desktop's opener for web pages: one argument, no shell, no waiting, and quiet failure.</summary>
public class SystemBrowserTests
{
    /// <summary>
    /// The query holds an ampersand, which a shell would treat as a separator, so the tests show
    /// the address arriving in one piece.
    /// </summary>
    const string Page = "https://www.example.com/merge-battery/privacy?a=1&b=2";

    sealed class Starts
    {
        public readonly List<ProcessStartInfo> started = new();
        public Exception? fails;

        public IDisposable? Start(ProcessStartInfo info)
        {
            // Recorded before any throw, so a failing start still counts as an attempt.
            started.Add(info);
            if (fails is not null) throw fails;
            return null;
        }
    }

    [Theory]
    [InlineData("linux", "xdg-open")]
    [InlineData("mac", "open")]
    public void OnLinuxAndMac_TheAddressIsTheOpenersOneArgument_WithNoShell(string system, string program)
    {
        var opener = system == "mac" ? BrowserOpener.MacOpen : BrowserOpener.XdgOpen;
        var starts = new Starts();
        var errors = new StringWriter();
        new SystemBrowser(errors, opener, starts.Start).Open(Page);
        var info = Assert.Single(starts.started);
        Assert.Equal(program, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { Page }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void OnWindows_TheShellsUrlHandlerGetsTheAddressAlone()
    {
        // StartInfo only builds the settings and launches nothing, so the Windows case can be
        // checked on any platform.
        var info = SystemBrowser.StartInfo(Page, BrowserOpener.WindowsShell);
        Assert.True(info.UseShellExecute);
        Assert.Equal(Page, info.FileName);
        Assert.Empty(info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// The cases differ in what disqualifies them: a scheme other than a web one, text that an
    /// opener would read as an option, a user name and password, and quote characters.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--new-window https://example.com")]
    [InlineData("https://user:pw@example.com/")]
    [InlineData("https://example.com/\"quoted\"")]
    public void AHostileAddress_NeverReachesTheOpener(string address)
    {
        var starts = new Starts();
        var errors = new StringWriter();
        new SystemBrowser(errors, BrowserOpener.XdgOpen, starts.Start).Open(address);
        Assert.Empty(starts.started);
        Assert.Single(errors.ToString().TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void WithNoOpener_OneLineOnStandardError_AndTheGameGoesOn()
    {
        var starts = new Starts { fails = new Win32Exception(2, "No such file or directory") };
        var errors = new StringWriter();
        new SystemBrowser(errors, BrowserOpener.XdgOpen, starts.Start).Open(Page);
        // Trimming the final newline before the split makes a one-line message a single element; a
        // second line would fail here.
        var line = Assert.Single(errors.ToString().TrimEnd('\n').Split('\n'));
        Assert.StartsWith("merge-battery: ", line);
        Assert.Contains("xdg-open", line);
    }

    [Fact]
    public void AnOpenerThatIsNotInstalled_IsReportedNotThrown_AndReturnsAtOnce()
    {
        // The real starter, with a program that is nowhere on the path.
        var errors = new StringWriter();
        var watch = Stopwatch.StartNew();
        // The lambda swaps in a missing program name, so Process.Start itself throws and
        // SystemBrowser has to handle a genuine start failure.
        new SystemBrowser(errors, BrowserOpener.XdgOpen, info =>
        {
            info.FileName = "merge-battery-no-such-opener";
            return Process.Start(info);
        }).Open(Page);
        Assert.True(watch.ElapsedMilliseconds < 2000);
        Assert.Contains("could not be started", errors.ToString());
    }
}
