/*
 * Checks how Disk classifies a path and flushes a folder, using real files, folders, links and
 * pipes made in a temporary folder that is disposed after each test.
 */
using MergeBattery.Engine.Tests.Prefs;

namespace MergeBattery.Engine.Tests;

public class DiskTests
{
    public static TheoryData<string, FileKind> Kinds => new()
    {
        { "nothing", FileKind.Missing },
        { "a file", FileKind.Regular },
        { "an empty file", FileKind.Regular },
        { "a folder", FileKind.Folder },
        { "a link to a file", FileKind.Regular },
        { "a link to nothing", FileKind.Missing },
        // Each of these looks like an empty file to .NET.
        { "a FIFO", FileKind.Other },
        { "a link to /dev/zero", FileKind.Other },
        { "a link to /dev/null", FileKind.Other },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void KindOf_TellsPlainFilesFromFoldersAndSpecialFiles(string what, FileKind kind)
    {
        var unixOnly = what.Contains("FIFO") || what.Contains("/dev/");
        // FIFOs and /dev exist only on Unix-like systems, so on Windows these rows end before
        // anything is created.
        if (unixOnly && OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "x");
        var file = Path.Combine(folder.Path, "file");
        File.WriteAllText(file, "content");
        // The "nothing" row matches no case, which leaves the path absent. For links the expected
        // kind is that of the target, so a link whose target is gone counts as Missing although
        // the link itself exists.
        switch (what)
        {
            case "a file": File.WriteAllText(path, "content"); break;
            case "an empty file": File.WriteAllBytes(path, []); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a link to a file": File.CreateSymbolicLink(path, file); break;
            case "a link to nothing": File.CreateSymbolicLink(path, Path.Combine(folder.Path, "gone")); break;
            case "a FIFO": Assert.Equal(0, Fifo.Make(path)); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link to /dev/null": File.CreateSymbolicLink(path, "/dev/null"); break;
        }
        Assert.Equal(kind, Disk.KindOf(path));
    }

    [Fact]
    public void SyncFolder_FlushesARealFolder_AndSaysNoToAMissingOne()
    {
        using var folder = new TempFolder();
        // Success is expected on Linux and macOS only; on other systems even an existing folder
        // has to give false.
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), Disk.SyncFolder(folder.Path));
        Assert.False(Disk.SyncFolder(Path.Combine(folder.Path, "gone")));
    }
}
