using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace MergeBattery.Analytics;

/// <summary>
/// The analytics file: one JSON line per event, appended and flushed as it happens, e.g.
/// <code>{"time":"2025-05-01T10:00:00.000Z","event":"levelStarted","level":3,"reason":null}</code>
/// A line that would take the file past <see cref="MaxBytes"/> first moves it to the one older file.
/// A write that fails drops its event with one line on the error writer; the game goes on. Something
/// other than a plain file under the journal's name (a FIFO, a device, a folder) turns the journal off
/// for the run, with one line: its writes would block, vanish or fail.
/// </summary>
internal sealed class AnalyticsJournal
{
    public const string FileName = "analytics.jsonl";
    public const string OlderFileName = "analytics.1.jsonl";
    public const long MaxBytes = 1024 * 1024;

    readonly TimeProvider _clock;
    readonly TextWriter _errors;
    readonly long _maxBytes;
    readonly ArrayBufferWriter<byte> _line = new(256);
    // A crash mid-line leaves a torn tail; the first write of a run (and the one after a failure) ends it first.
    bool _checkTail = true;
    bool _off;
    bool _parentSynced;

    /// <summary>Flushes a folder's entries to the disk; a test watches when it is called.</summary>
    internal Func<string, bool> SyncFolder { get; set; } = Disk.SyncFolder;

    public string Folder { get; }
    public string FilePath { get; }
    public string OlderFilePath { get; }

    /// <param name="clock">Wall-clock time of the lines: the host's clock, fixed in tests.</param>
    public AnalyticsJournal(string folder, TimeProvider clock, TextWriter? errors = null, long maxBytes = MaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        OlderFilePath = Path.Combine(Folder, OlderFileName);
        _clock = clock;
        _errors = errors ?? Console.Error;
        _maxBytes = maxBytes;
    }

    /// <summary>Writes one event; false when it was dropped.</summary>
    public bool Write(string eventName, int? level = null, string? reason = null, int? step = null)
    {
        if (_off) return false;
        _line.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(_line))
        {
            json.WriteStartObject();
            json.WriteString("time", _clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("event", eventName);
            if (level is { } l) json.WriteNumber("level", l);
            else json.WriteNull("level");
            if (reason is not null) json.WriteString("reason", reason);
            else json.WriteNull("reason");
            if (step is { } s) json.WriteNumber("step", s);
            json.WriteEndObject();
        }
        _line.Write("\n"u8);
        try
        {
            if (Append(_line.WrittenSpan)) return true;
            _off = true;
            _errors.WriteLine($"merge-battery: analytics journal off for this run: {FilePath} is not a regular file");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _checkTail = true;
            _errors.WriteLine($"merge-battery: analytics event {eventName} dropped: {e.Message}");
            return false;
        }
    }

    /// <summary>Appends the line; false, writing nothing, when the journal's name leads to something other than a plain file.</summary>
    bool Append(ReadOnlySpan<byte> line)
    {
        Directory.CreateDirectory(Folder);
        var kind = Disk.KindOf(FilePath);
        if (kind is FileKind.Other or FileKind.Folder) return false;
        var named = kind == FileKind.Missing;
        var stream = Open();
        try
        {
            // Where the system cannot tell the kind: a FIFO at least cannot seek.
            if (!stream.CanSeek) return false;
            if (stream.Length > 0 && stream.Length + line.Length > _maxBytes)
            {
                // Its lines reach the disk before its new name does.
                stream.Flush(flushToDisk: true);
                stream.Dispose();
                File.Move(FilePath, OlderFilePath, overwrite: true);
                stream = Open();
                named = true;
            }
            if (_checkTail && stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                if (stream.ReadByte() != '\n') stream.WriteByte((byte)'\n');
            }
            stream.Seek(0, SeekOrigin.End);
            stream.Write(line);
            stream.Flush();
            _checkTail = false;
            if (named) SyncNames();
            return true;
        }
        finally
        {
            stream.Dispose();
        }
    }

    /// <summary>
    /// A name made or moved lasts through a power cut only once the folder's entries reach the disk;
    /// the first time in a run the parent too, which holds the folder's own name.
    /// </summary>
    void SyncNames()
    {
        SyncFolder(Folder);
        if (!_parentSynced && Path.GetDirectoryName(Folder) is { } parent) SyncFolder(parent);
        _parentSynced = true;
    }

    FileStream Open() => new(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 1, FileOptions.None);
}
