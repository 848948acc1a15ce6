/*
 * Plays chosen levels on a range of seeds with the built-in player and reports how hard each level
 * turns out. Run checks its options first, so a bad one ends in a UsageException before a match is
 * played. It then plays the whole set of matches twice, in the normal game and then in relaxed
 * mode, and BalanceReport turns each set of results into one row of figures per level. The two
 * lists are read side by side by index, so both passes must cover the same levels. The Markdown
 * file is written first, then the plot, then the console table and notes.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using MergeBattery.Content;
using MergeBattery.Running;
using Spectre.Console;

namespace MergeBattery.Balance;

/// <summary><c>merge-battery balance</c>: the built-in player over levels and seeds on every core, as a table and a plot.</summary>
internal sealed class BalanceCommand : ToolCommand
{
    public const int DefaultSeeds = 50;
    /// <summary>Matches in one run at most (about 40 MB of results; hours of play on a desktop).</summary>
    public const int MaxMatches = 1_000_000;
    /// <summary>Games at once at most: each is a whole game world.</summary>
    public const int MaxWorkers = 1024;

    readonly Option<string?> _levels = new("--levels") { Description = "Levels to play, like 1-12 or 1,3,5-7 (default: every authored level)", HelpName = "LIST" };
    readonly Option<int> _seeds = new("--seeds") { Description = "Seeds per level, 1 to N", HelpName = "N", DefaultValueFactory = _ => DefaultSeeds };
    readonly Option<int> _firstSeed = new("--first-seed") { Description = "The first seed, so a run can check the curve on other seeds than 1 to N", HelpName = "S", DefaultValueFactory = _ => 1 };
    readonly Option<int?> _workers = new("--workers") { Description = "Games played at once, each in its own process (default: one per core)", HelpName = "N" };
    readonly Option<string> _out = new("--out") { Description = "Folder for balance.md and balance.png", HelpName = "DIR", DefaultValueFactory = _ => "." };
    readonly Option<string?> _contentDir = new("--content-dir") { Description = "Read the game data from DIR instead of the shipped files", HelpName = "DIR" };
    readonly Option<string?> _record = new("--record") { Description = "Keep a replay of every match in DIR, named by level and seed", HelpName = "DIR" };

    public BalanceCommand() : base("balance", "Play every level with the built-in player on many seeds, headless on every core, and write balance.md and balance.png")
    {
        // An option field needs adding here too, or the command line does not accept it.
        Options.Add(_levels);
        Options.Add(_seeds);
        Options.Add(_firstSeed);
        Options.Add(_workers);
        Options.Add(_out);
        Options.Add(_contentDir);
        Options.Add(_record);
    }

    public override int Run(ParseResult parsed)
    {
        var contentDir = parsed.GetValue(_contentDir);
        if (contentDir != null && !Directory.Exists(contentDir)) throw new UsageException($"content folder not found: {contentDir}");
        // Used here for level count, names and base health only. The matches get contentDir
        // itself, so the report and the games must read the same folder.
        var content = contentDir != null ? EnemyContent.Load(contentDir) : EnemyContent.Default;
        // Without --levels the default is written as a range, such as "1-12" for 12 levels, and
        // goes through the same parser as typed input.
        var levels = BalanceRun.ParseLevels(parsed.GetValue(_levels) ?? "1-" + content.Levels.Count.ToString(CultureInfo.InvariantCulture), content.Levels.Count);
        var seeds = parsed.GetValue(_seeds);
        if (seeds < 1) throw new UsageException("--seeds must be at least 1");
        var firstSeed = parsed.GetValue(_firstSeed);
        // Keeps the last seed, firstSeed + seeds - 1, within int. With 50 seeds the highest first
        // seed is 2147483598, whose last seed is 2147483647. The subtraction itself cannot
        // overflow, because seeds is already known to be at least 1.
        if (firstSeed < 1 || firstSeed > int.MaxValue - (seeds - 1)) throw new UsageException(string.Create(CultureInfo.InvariantCulture, $"--first-seed must be from 1 to {int.MaxValue - (seeds - 1)} with --seeds {seeds}"));
        // Each match keeps a result until the table is made: a bound keeps that memory small.
        var total = (long)levels.Count * seeds;
        // The total is a long because the product can pass int: 12 levels on 200,000,000 seeds
        // make 2.4 billion.
        if (total > MaxMatches) throw new UsageException(string.Create(CultureInfo.InvariantCulture, $"--seeds {seeds} on {(levels.Count == 1 ? "1 level" : levels.Count + " levels")} is {total} matches; a run plays at most {MaxMatches}"));
        var workers = parsed.GetValue(_workers) ?? Environment.ProcessorCount;
        if (workers < 1 || workers > MaxWorkers) throw new UsageException($"--workers must be from 1 to {MaxWorkers}");
        var outDir = parsed.GetValue(_out)!;
        if (string.IsNullOrWhiteSpace(outDir)) throw new UsageException("--out needs a folder name");
        // Found before the matches are played, not after.
        if (DataFolderCheck.WhyNotWritable(outDir) is { } why) throw new UsageException($"--out {outDir}: the report cannot be written there: {why}");
        var record = parsed.GetValue(_record);
        // A null answer means the folder can be used; otherwise the answer is the reason shown to
        // the user. Without --record nothing is checked.
        if (record != null && DataFolderCheck.WhyNotWritable(record) is { } recordWhy) throw new UsageException($"--record {record}: replays cannot be kept there: {recordWhy}");
        var md = Path.Combine(outDir, "balance.md");
        var png = Path.Combine(outDir, "balance.png");
        // A writable folder can still hold a subfolder named balance.md or balance.png, which
        // would make the write fail only after the matches were played. Plain files of those names
        // are overwritten.
        foreach (var file in new[] { md, png })
        {
            if (Directory.Exists(file)) throw new UsageException($"--out {outDir}: {file} is a folder; the report cannot be written over it");
        }

        var t0 = Stopwatch.GetTimestamp();
        // Set to empty because the compiler does not count assignments inside the lambda below.
        // Start returns only after the lambda has run, so both arrays are filled by then.
        MatchResult[] results = [];
        MatchResult[] relaxedResults = [];
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                // Each match twice: as the game is, and in relaxed mode. One worker plays in this process; more
                // play in child processes, each with its own collector.
                var task = ctx.AddTask($"{2 * total} matches on {Math.Min(workers, total)} workers", maxValue: 2 * total);
                MatchResult[] Play(bool relaxed, Action<int> progress) => workers == 1
                    ? BalanceRun.Run(levels, seeds, 1, contentDir, progress, relaxed, record, firstSeed)
                    : BalanceWorkers.Run(levels, seeds, workers, contentDir, progress, relaxed, record, firstSeed);
                results = Play(false, done => task.Value = done);
                // The callback gives a running count for its own pass, so the second pass starts
                // from total: with 600 matches it moves the bar from 600 to 1200.
                relaxedResults = Play(true, done => task.Value = total + done);
            });
        var seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;

        var figures = BalanceReport.Figures(results, content);
        // Figures groups by level and sorts by level number, so relaxed[i] and figures[i] are the
        // same level in whatever order the matches ended.
        var relaxed = BalanceReport.Figures(relaxedResults, content);
        File.WriteAllText(md, BalanceReport.Markdown(figures, seeds, content.BaseMaxHealth, content.Levels.Count, relaxed, firstSeed));
        // Comes after the Markdown file, so a missing drawing library still leaves the table on
        // disk.
        var plotted = TryPlot(figures, png, seeds, relaxed, content.BaseMaxHealth, firstSeed);

        var table = new Table();
        table.AddColumns("Level", "Name", "Win rate", "Median time", "Median base health", "Median cards", "Relaxed: win rate", "Relaxed: base health");
        // Only a run with matches stopped at the cap has the column, so it stands out.
        var unfinished = BalanceReport.UnfinishedNote(figures);
        if (unfinished != null) table.AddColumn(new TableColumn("Unfinished").NoWrap());
        for (var i = 0; i < figures.Count; i++)
        {
            var f = figures[i];
            // The cells follow the column order above. The name is escaped because the table reads
            // square brackets as markup.
            var cells = new List<string>
            {
                f.Level.ToString(CultureInfo.InvariantCulture), Markup.Escape(f.Name), (f.WinRate * 100).ToString("0", CultureInfo.InvariantCulture) + "%",
                f.MedianMatchSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s", f.MedianBaseHealth.ToString("0", CultureInfo.InvariantCulture),
                f.MedianCards.ToString("0.#", CultureInfo.InvariantCulture),
                (relaxed[i].WinRate * 100).ToString("0", CultureInfo.InvariantCulture) + "%", relaxed[i].MedianBaseHealth.ToString("0", CultureInfo.InvariantCulture),
            };
            // The extra cell is added under the same condition as its column, with "0" for levels
            // where every match ended, so the rows keep the width of the table.
            if (unfinished != null) cells.Add(f.Unfinished > 0 ? $"[yellow]{f.Unfinished} of {f.Matches}[/]" : "0");
            table.AddRow(cells.ToArray());
        }
        AnsiConsole.Write(table);
        // Judges the normal game's figures only; a broken rule is printed and does not change the
        // exit code.
        foreach (var p in BalanceReport.CurveProblems(figures, content.Levels.Count, content.BaseMaxHealth)) AnsiConsole.WriteLine("Curve: " + p);
        if (unfinished != null) AnsiConsole.WriteLine(unfinished);
        AnsiConsole.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{total} matches, and each again in relaxed mode, in {seconds:0.0} s; wrote {md}{(plotted ? " and " + png : "")}"));
        return 0;
    }

    /// <summary>
    /// The plot needs a native drawing library that the players' packages leave out (it is most of
    /// their size): there the table is written alone, with a line saying where the plot can be made.
    /// </summary>
    static bool TryPlot(IReadOnlyList<LevelFigures> figures, string png, int seeds, IReadOnlyList<LevelFigures> relaxed, float baseMaxHealth, int firstSeed)
    {
        try
        {
            BalanceReport.Plot(figures, png, seeds, relaxed, baseMaxHealth, firstSeed);
            return true;
        }
        catch (Exception e) when (IsMissingLibrary(e))
        {
            Console.Error.WriteLine("merge-battery: balance.png not written: the plotting library is left out of the players' packages (run balance from a source checkout for the plot)");
            return false;
        }
    }

    /// <summary>
    /// Walks the chain of inner exceptions, because a native library that fails to load inside a
    /// static constructor arrives wrapped in a TypeInitializationException. Any other failure, such
    /// as a full disk, gives false and leaves TryPlot uncaught.
    /// </summary>
    static bool IsMissingLibrary(Exception? e)
    {
        for (; e != null; e = e.InnerException)
        {
            // The first type means the library was not found, the second that it lacks a function
            // that was called.
            if (e is DllNotFoundException or EntryPointNotFoundException) return true;
        }
        return false;
    }
}
