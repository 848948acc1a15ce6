using System.Runtime.InteropServices;
using System.Text;

namespace MergeBattery.Engine.Files;

/// <summary>What a path leads to, links followed.</summary>
public enum FileKind
{
    Missing,
    /// <summary>A plain file: it holds what was written to it, and reading it ends.</summary>
    Regular,
    Folder,
    /// <summary>A FIFO, a device or a socket: opening it may block, reading it may never end, writes may vanish.</summary>
    Other,
    /// <summary>Not a folder, but the system could not say whether it is a plain file.</summary>
    Unknown,
}

/// <summary>
/// Two things about files that .NET does not tell: whether a path leads to a plain file (a FIFO or a
/// device looks like an empty file to it), and making a rename in a folder last (a power cut can undo
/// one whose folder was not flushed, on some file systems). Both ask the C library on Linux and macOS;
/// on Windows a folder holds only files and folders, and a rename needs nothing more.
/// </summary>
public static class Disk
{
    public static FileKind KindOf(string path)
    {
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!File.Exists(path)) return FileKind.Missing;
        if (OperatingSystem.IsWindows()) return FileKind.Regular;
        return Native.TypeOf(path) switch
        {
            null => FileKind.Unknown,
            Native.NoneType => FileKind.Missing, // a link that leads nowhere
            Native.RegularType => FileKind.Regular,
            Native.FolderType => FileKind.Folder,
            _ => FileKind.Other,
        };
    }

    /// <summary>
    /// Flushes the folder's own entries (names made, renamed or removed in it) to the disk; true when
    /// the system did. Where it cannot (Windows, a file system that refuses), nothing happens.
    /// </summary>
    public static bool SyncFolder(string folder) => !OperatingSystem.IsWindows() && Native.SyncFolder(folder);

    /// <summary>The C library's calls. Each failure, a missing call included, is an answer of "cannot tell".</summary>
    static class Native
    {
        internal const int RegularType = 0x8000;
        internal const int FolderType = 0x4000;
        internal const int NoneType = 0;
        const int NoSuchEntry = 2;
        const int NotAFolder = 20;
        const int TypeMask = 0xF000;
        const int ReadOnly = 0;
        const int CurrentFolder = -100;
        const uint StatxType = 1;
        // Linux's struct statx keeps the mode at 28 on every processor; macOS's struct stat at 4.
        const int StatxModeOffset = 28;
        const int MacModeOffset = 4;
        // Room for either: struct statx is 256 bytes, macOS's struct stat 144.
        const int StatBytes = 256;
        const string LinuxLibrary = "libc.so.6";
        const string MacLibrary = "libc";

        [DllImport(LinuxLibrary, EntryPoint = "statx", SetLastError = true)]
        static extern int LinuxStatx(int folderFd, byte[] path, int flags, uint mask, byte[] result);

        [DllImport(LinuxLibrary, EntryPoint = "open", SetLastError = true)]
        static extern int LinuxOpen(byte[] path, int flags);

        [DllImport(LinuxLibrary, EntryPoint = "fsync", SetLastError = true)]
        static extern int LinuxFsync(int fd);

        [DllImport(LinuxLibrary, EntryPoint = "close", SetLastError = true)]
        static extern int LinuxClose(int fd);

        // Intel Macs keep the old 32-bit-inode layout under the plain name.
        [DllImport(MacLibrary, EntryPoint = "stat$INODE64", SetLastError = true)]
        static extern int MacStatIntel(byte[] path, byte[] result);

        [DllImport(MacLibrary, EntryPoint = "stat", SetLastError = true)]
        static extern int MacStatArm(byte[] path, byte[] result);

        [DllImport(MacLibrary, EntryPoint = "open", SetLastError = true)]
        static extern int MacOpen(byte[] path, int flags);

        [DllImport(MacLibrary, EntryPoint = "fsync", SetLastError = true)]
        static extern int MacFsync(int fd);

        [DllImport(MacLibrary, EntryPoint = "close", SetLastError = true)]
        static extern int MacClose(int fd);

        // A layout read wrongly would call every file special: the answers are trusted only once
        // this program's own folder reads as a folder and its executable as a plain file.
        static readonly bool Trusted = SelfCheck();

        static bool SelfCheck()
        {
            if (RawTypeOf(AppContext.BaseDirectory) != FolderType) return false;
            var exe = Environment.ProcessPath;
            return exe is null || RawTypeOf(exe) == RegularType;
        }

        internal static int? TypeOf(string path) => Trusted ? RawTypeOf(path) : null;

        static int? RawTypeOf(string path)
        {
            var result = new byte[StatBytes];
            try
            {
                int done, offset;
                if (OperatingSystem.IsLinux())
                {
                    done = LinuxStatx(CurrentFolder, CString(path), 0, StatxType, result);
                    offset = StatxModeOffset;
                }
                else if (OperatingSystem.IsMacOS())
                {
                    done = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacStatIntel(CString(path), result) : MacStatArm(CString(path), result);
                    offset = MacModeOffset;
                }
                else
                {
                    return null;
                }
                if (done == 0) return BitConverter.ToUInt16(result, offset) & TypeMask;
                return Marshal.GetLastPInvokeError() is NoSuchEntry or NotAFolder ? NoneType : null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }

        internal static bool SyncFolder(string folder)
        {
            try
            {
                var linux = OperatingSystem.IsLinux();
                if (!linux && !OperatingSystem.IsMacOS()) return false;
                var path = CString(folder);
                var fd = linux ? LinuxOpen(path, ReadOnly) : MacOpen(path, ReadOnly);
                if (fd < 0) return false;
                var synced = (linux ? LinuxFsync(fd) : MacFsync(fd)) == 0;
                _ = linux ? LinuxClose(fd) : MacClose(fd);
                return synced;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }

        static byte[] CString(string s)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
            Encoding.UTF8.GetBytes(s, bytes);
            return bytes;
        }
    }
}
