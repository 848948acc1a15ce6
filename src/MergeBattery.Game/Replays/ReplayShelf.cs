using System.Globalization;
using System.Text;

namespace MergeBattery.Replays;

/// <summary>One replay on the shelf, as the list of recent ones shows it.</summary>
public sealed record ReplayEntry(string Path, string Name, ReplayOutcome Outcome, int Level, double MatchSeconds);

/// <summary>
/// The folder replays are kept in: the newest <see cref="Keep"/> stay, older ones go as each new one
/// comes. Each is written whole under a temporary name and then renamed, so a file on the shelf is
/// never half written. A crash also leaves a few lines in the crash log beside it.
/// </summary>
public sealed class ReplayShelf
{
    internal const string Extension = ".mbreplay";
    public const int DefaultKeep = 50;
    internal const string CrashLogName = "crash.log";
    /// <summary>Crashes the log keeps, the newest last.</summary>
    internal const int CrashesKept = 5;

    readonly TextWriter _errors;
    bool _toldOnce;

    /// <param name="folder">Where the replays go (made when the first is written).</param>
    /// <param name="crashLogFolder">Where the crash log goes; the replays' folder when null.</param>
    public ReplayShelf(string folder, int keep = DefaultKeep, string? crashLogFolder = null, TextWriter? errors = null)
    {
        Folder = folder;
        Keep = keep;
        CrashLogFolder = crashLogFolder ?? folder;
        _errors = errors ?? TextWriter.Null;
    }

    internal string Folder { get; }
    public int Keep { get; }
    internal string CrashLogFolder { get; }

    /// <summary>Writes a replay named <paramref name="name"/> (no extension); its path, or null when it could not be written (said once).</summary>
    internal string? Put(byte[] replay, string name)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var path = Path.Combine(Folder, name + Extension);
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(Folder, $"{name}-{n}{Extension}");
            var temporary = path + ".part";
            File.WriteAllBytes(temporary, replay);
            File.Move(temporary, path);
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_toldOnce) _errors.WriteLine($"merge-battery: replays cannot be kept in {Folder}: {e.Message}");
            _toldOnce = true;
            return null;
        }
    }

    /// <summary>The replays on the shelf, newest first (their names begin with the time they were made).</summary>
    internal List<string> Files()
    {
        if (!Directory.Exists(Folder)) return [];
        var files = Directory.GetFiles(Folder, "*" + Extension);
        Array.Sort(files, (a, b) => string.CompareOrdinal(Path.GetFileName(b), Path.GetFileName(a)));
        return [.. files];
    }

    void Prune()
    {
        var files = Files();
        for (var i = Keep; i < files.Count; i++) File.Delete(files[i]);
    }

    /// <summary>Up to <paramref name="count"/> of the newest replays that can be read, with how each went.</summary>
    internal List<ReplayEntry> Recent(int count)
    {
        var list = new List<ReplayEntry>();
        foreach (var path in Files())
        {
            if (list.Count >= count) break;
            try
            {
                var replay = ReplayCodec.Read(Engine.Files.BoundedFile.ReadAllBytes(path, ReplayCodec.MaxFileBytes));
                var f = replay.Footer;
                var seconds = f.Match > 0 ? ReplayTiming.Seconds(replay, f.MatchStartFrame, replay.Frames) : 0;
                list.Add(new ReplayEntry(path, Path.GetFileNameWithoutExtension(path), f.Outcome, f.Level, seconds));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
            {
                // Not one this game can play: it is not offered.
            }
        }
        return list;
    }

    /// <summary>Adds a crash to the log, keeping the last few.</summary>
    internal void LogCrash(DateTimeOffset when, string build, Exception e, string? replay)
    {
        try
        {
            Directory.CreateDirectory(CrashLogFolder);
            var path = Path.Combine(CrashLogFolder, CrashLogName);
            var entries = new List<string>();
            if (File.Exists(path) && new FileInfo(path).Length < 1 << 20)
            {
                entries.AddRange(File.ReadAllText(path).Split("\n\n", StringSplitOptions.RemoveEmptyEntries));
            }
            var entry = new StringBuilder();
            entry.Append(when.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)).Append(" Merge Battery ").Append(build).Append('\n');
            entry.Append(e.GetType().FullName).Append(": ").Append(e.Message.ReplaceLineEndings(" ")).Append('\n');
            entry.Append("replay: ").Append(replay ?? "(not written)").Append('\n');
            // The top of the stack says where; the rest would only make the log long.
            var lines = (e.StackTrace ?? "").ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            foreach (var line in lines.Take(12)) entry.Append(line.TrimEnd()).Append('\n');
            entries.Add(entry.ToString().TrimEnd('\n'));
            var kept = entries.Skip(Math.Max(0, entries.Count - CrashesKept));
            File.WriteAllText(path, string.Join("\n\n", kept) + "\n");
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            _errors.WriteLine($"merge-battery: the crash log cannot be written in {CrashLogFolder}: {io.Message}");
        }
    }
}

/// <summary>Game time over a stretch of a replay's frames, from its recorded steps.</summary>
public static class ReplayTiming
{
    /// <summary>Real seconds of frames <paramref name="from"/> (exclusive) to <paramref name="to"/> (inclusive), each step capped as the game caps it.</summary>
    public static double Seconds(Replay replay, int from, int to)
    {
        var at = 0;
        var s = new ReplayCodec.StepState();
        var data = replay.Steps.AsSpan();
        double total = 0;
        for (var frame = 1; frame <= to && ReplayCodec.TryReadStep(data, ref at, ref s, out var step); frame++)
        {
            if (frame > from) total += Math.Min(step, 0.1f);
        }
        return total;
    }
}
