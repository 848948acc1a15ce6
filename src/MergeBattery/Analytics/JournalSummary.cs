using System.Globalization;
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
/// Lines that are not ours (torn by a crash, written by something else) are counted and skipped.
/// </summary>
internal sealed class JournalSummary
{
    public required IReadOnlyList<LevelTally> Levels { get; init; }
    /// <summary>Readable events by name, the level ones included.</summary>
    public required IReadOnlyDictionary<string, int> Events { get; init; }
    public required int Unreadable { get; init; }
    public required int FilesRead { get; init; }

    /// <summary>Reads the older file, then the current one, from <paramref name="folder"/>.</summary>
    public static JournalSummary Read(string folder)
    {
        var levels = new SortedDictionary<int, (int started, int completed, int failed, DateTimeOffset last)>();
        var events = new Dictionary<string, int>(StringComparer.Ordinal);
        var unreadable = 0;
        var files = 0;
        foreach (var name in new[] { AnalyticsJournal.OlderFileName, AnalyticsJournal.FileName })
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path)) continue;
            files++;
            foreach (var line in File.ReadLines(path))
            {
                if (line.Length == 0) continue;
                if (!TryParse(line, out var ev, out var time, out var level))
                {
                    unreadable++;
                    continue;
                }
                events[ev] = events.GetValueOrDefault(ev) + 1;
                if (level is not { } l) continue;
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
        }
        return new JournalSummary
        {
            Levels = levels.Select(p => new LevelTally(p.Key, p.Value.started, p.Value.completed, p.Value.failed, p.Value.last)).ToList(),
            Events = events,
            Unreadable = unreadable,
            FilesRead = files,
        };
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
        catch (JsonException)
        {
            return false;
        }
    }
}
