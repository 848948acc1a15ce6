namespace MergeBattery.Engine.Files;

/// <summary>
/// Reads a small file whole, refusing what is not a plain file of a sane size. A FIFO would block the
/// frame loop's thread at open and a device such as /dev/zero never ends; both report a size of 0, so
/// only files that report a size from 1 byte up to the limit are opened, and no more than the limit is
/// ever read (a file that grows under us is refused too).
/// </summary>
public static class BoundedFile
{
    /// <summary>The file's bytes; anything else throws an <see cref="IOException"/> whose message is a short reason without the path.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var info = new FileInfo(path);
        // A link reports its own size: judge what it leads to.
        if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
        if (!info.Exists) throw new FileNotFoundException("it does not exist", path);
        var length = info.Length;
        if (length == 0) throw new IOException("it is empty or not a regular file");
        if (length > maxBytes) throw new IOException($"it is {length} bytes, more than the {maxBytes} a file of this kind may hold");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var buffer = new byte[length];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (read < buffer.Length) Array.Resize(ref buffer, read);
        else if (stream.ReadByte() >= 0) throw new IOException("it grew while it was read");
        return buffer;
    }
}
