using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MergeBattery.Analytics;

/// <summary>One level's line of the journal's table.</summary>
internal sealed record LevelTally(int Level, int Started, int Completed, int Failed, DateTimeOffset LastPlayed)
{
    /// <summary>Completions per start; none when the level was never started.</summary>
    public double? CompletionRate => Started == 0 ? null : (double)Completed / Started;
}

/// <summary>
/// What the journal says, per level: starts, completions, failures and the last time it was played.
/// Lines that are not ours (torn by a crash, written by something else, longer than
/// <see cref="MaxLineBytes"/>) are counted and skipped. Only plain files are read, up to
/// <see cref="MaxFileBytes"/> each and to the length they had when the reading began.
/// </summary>
internal sealed class JournalSummary
{
    public required IReadOnlyList<LevelTally> Levels { get; init; }
    /// <summary>Readable events by name, the level ones included.</summary>
    public required IReadOnlyDictionary<string, int> Events { get; init; }
    public required int Unreadable { get; init; }
    public required int FilesRead { get; init; }

    /// <summary>The game's lines are about a hundred bytes; a longer one is skipped without being held.</summary>
    public const int MaxLineBytes = 16 * 1024;

    /// <summary>64 times what the game lets a journal file grow to: a larger one is not the game's.</summary>
    public const long MaxFileBytes = 64 * AnalyticsJournal.MaxBytes;

    const int ChunkBytes = 64 * 1024;

    /// <summary>
    /// Reads the older file, then the current one, from <paramref name="folder"/>. One that is not a
    /// plain file (a FIFO would block the reading, a device never end it) or is too large throws an
    /// <see cref="IOException"/> naming it.
    /// </summary>
    public static JournalSummary Read(string folder)
    {
        var levels = new SortedDictionary<int, (int started, int completed, int failed, DateTimeOffset last)>();
        var events = new Dictionary<string, int>(StringComparer.Ordinal);
        var unreadable = 0;
        var files = 0;
        foreach (var name in new[] { AnalyticsJournal.OlderFileName, AnalyticsJournal.FileName })
        {
            var path = Path.Combine(folder, name);
            var kind = Disk.KindOf(path);
            if (kind == FileKind.Missing) continue;
            if (kind is FileKind.Folder or FileKind.Other) throw new IOException($"{path} is not a regular file");
            files++;
            EachLine(path, Count, () => unreadable++);
        }

        void Count(string line)
        {
            if (!TryParse(line, out var ev, out var time, out var level))
            {
                unreadable++;
                return;
            }
            events[ev] = events.GetValueOrDefault(ev) + 1;
            if (level is not { } l) return;
            var t = levels.GetValueOrDefault(l);
            switch (ev)
            {
                case JournalEvents.LevelStarted: t.started++; break;
                case JournalEvents.LevelCompleted: t.completed++; break;
                case JournalEvents.LevelFailed: t.failed++; break;
            }
            if (time > t.last) t.last = time;
            levels[l] = t;
        }

        return new JournalSummary
        {
            Levels = levels.Select(p => new LevelTally(p.Key, p.Value.started, p.Value.completed, p.Value.failed, p.Value.last)).ToList(),
            Events = events,
            Unreadable = unreadable,
            FilesRead = files,
        };
    }

    /// <summary>
    /// Hands each line that is not empty to <paramref name="line"/> as text (lines end at \n, \r or
    /// both, as text readers end them; a byte-order mark at the start is dropped, bytes that are not
    /// UTF-8 read as U+FFFD), and calls <paramref name="tooLong"/> once for each line longer than
    /// <see cref="MaxLineBytes"/>.
    /// </summary>
    static void EachLine(string path, Action<string> line, Action tooLong)
    {
        var info = new FileInfo(path);
        // A link reports its own size: judge what it leads to.
        if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
        var length = info.Length;
        if (length > MaxFileBytes) throw new IOException($"{path} is {length} bytes, more than the {MaxFileBytes} a journal file may hold");
        // Where the system could not tell the kind, a FIFO or a device reports no length: nothing to read.
        if (length == 0) return;
        // The game may append while this reads: the lines there at the start are the ones counted.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        var chunk = new byte[ChunkBytes];
        var held = new byte[MaxLineBytes];
        var heldLength = 0;
        var overlong = false;
        var first = true;
        var left = length;
        while (left > 0)
        {
            var n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, left));
            if (n == 0) break;
            left -= n;
            var rest = chunk.AsSpan(0, n);
            while (!rest.IsEmpty)
            {
                var end = rest.IndexOfAny((byte)'\n', (byte)'\r');
                var piece = end < 0 ? rest : rest[..end];
                if (!overlong && heldLength + piece.Length <= held.Length)
                {
                    piece.CopyTo(held.AsSpan(heldLength));
                    heldLength += piece.Length;
                }
                else
                {
                    overlong = true;
                }
                if (end < 0) break;
                EndLine();
                rest = rest[(end + 1)..];
            }
        }
        EndLine();

        void EndLine()
        {
            if (overlong)
            {
                tooLong();
            }
            else
            {
                var bytes = held.AsSpan(0, heldLength);
                if (first && bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
                if (!bytes.IsEmpty) line(Encoding.UTF8.GetString(bytes));
            }
            first = false;
            heldLength = 0;
            overlong = false;
        }
    }

    /// <summary>A line of ours: an object with a known event, a UTC time and, if any, a whole level number.</summary>
    static bool TryParse(string line, out string ev, out DateTimeOffset time, out int? level)
    {
        ev = "";
        time = default;
        level = null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("event", out var e) || e.ValueKind != JsonValueKind.String) return false;
            ev = e.GetString()!;
            if (Array.IndexOf(JournalEvents.All, ev) < 0) return false;
            if (!root.TryGetProperty("time", out var t) || t.ValueKind != JsonValueKind.String
                || !DateTimeOffset.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out time)) return false;
            if (root.TryGetProperty("level", out var l) && l.ValueKind != JsonValueKind.Null)
            {
                if (l.ValueKind != JsonValueKind.Number || !l.TryGetInt32(out var n)) return false;
                level = n;
            }
            return true;
        }
        // A lone surrogate escape ("\ud800") only shows when the text is decoded.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }
}
