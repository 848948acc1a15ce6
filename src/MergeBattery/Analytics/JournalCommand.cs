/*
 * Resolves the journal folder from the command line, has JournalSummary tally both journal files,
 * and renders the result to the console. Run only settles the folder; Print does the reading and
 * the output, on whatever console it is handed. Bad arguments and unreadable files both surface as
 * a UsageException, while a folder without a journal is a normal, successful result.
 */
using System.CommandLine;
using System.Globalization;
using Spectre.Console;

namespace MergeBattery.Analytics;

/// <summary><c>merge-battery journal</c>: the analytics journal as a table per level.</summary>
internal sealed class JournalCommand : ToolCommand
{
    readonly Option<string?> _dataDir = new("--data-dir") { Description = "Folder of the analytics file (default: the user's data folder)", HelpName = "DIR" };

    public JournalCommand() : base("journal", "Show the analytics journal: per level, starts, completions, failures, completion rate and when it was last played")
    {
        Options.Add(_dataDir);
    }

    public override int Run(ParseResult parsed)
    {
        var given = parsed.GetValue(_dataDir);
        // An omitted option is null and falls back to the user's folder; a blank one is refused
        // instead of being treated as omitted.
        if (given != null && string.IsNullOrWhiteSpace(given)) throw new UsageException("--data-dir needs a folder name");
        return Print(given ?? PreferenceStore.UserDataFolder(), AnsiConsole.Console);
    }

    public static int Print(string folder, IAnsiConsole console)
    {
        JournalSummary summary;
        try
        {
            summary = JournalSummary.Read(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Also reached when Read rejects a folder, device or oversized file; line breaks are
            // flattened so the message stays on one line.
            throw new UsageException($"cannot read the analytics journal: {e.Message.ReplaceLineEndings(" ").Trim()}");
        }
        // Counts files found, not lines: an empty journal file still gets a table, without rows.
        if (summary.FilesRead == 0)
        {
            console.WriteLine($"No analytics journal in {Path.GetFullPath(folder)} yet.");
            return 0;
        }
        var table = new Table().Title("Analytics journal");
        table.AddColumns("Level", "Started", "Completed", "Failed", "Completion rate", "Last played (UTC)");
        foreach (var c in table.Columns.Take(5)) c.RightAligned();
        foreach (var l in summary.Levels)
        {
            // Two completions in three starts show as 67%; a level with no recorded start shows
            // "-".
            table.AddRow(
                N(l.Level), N(l.Started), N(l.Completed), N(l.Failed),
                l.CompletionRate is { } r ? (r * 100).ToString("0", CultureInfo.InvariantCulture) + "%" : "-",
                l.LastPlayed.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        }
        console.Write(table);
        // Read admits only names listed in All, so IndexOf always finds a position and the output
        // keeps that array's order.
        var others = summary.Events.Where(e => e.Key is not (JournalEvents.LevelStarted or JournalEvents.LevelCompleted or JournalEvents.LevelFailed))
            .OrderBy(e => Array.IndexOf(JournalEvents.All, e.Key)).Select(e => $"{e.Key} {N(e.Value)}");
        var line = string.Join(", ", others);
        if (line.Length > 0) console.WriteLine("Other events: " + line);
        console.WriteLine($"Unreadable lines skipped: {N(summary.Unreadable)}");
        return 0;
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
