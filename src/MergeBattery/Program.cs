/*
 * Turns the command line into one run of the game or of a subcommand, and turns the way it ended
 * into an exit code. Main parses the options, answers help, parse errors and the version itself,
 * then either hands over to a ToolCommand or builds a RunOptions, puts it through Validate and
 * DataFolderCheck, and starts the headless or the desktop runner. Requests those checks refuse are
 * thrown as UsageException, which Main's catch blocks print in one line. The replay subcommand
 * borrows ParseSize and relies on the same catch blocks.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using MergeBattery.Running;

namespace MergeBattery;

public static class Program
{
    /// <summary>
    /// Returns 2 for a refused command line, 3 for broken game data and 1 for any other exception;
    /// otherwise the number comes from the runner or the subcommand, such as the 4 of a replay that
    /// differed.
    /// </summary>
    public static int Main(string[] args)
    {
        WindowsConsole.Attach();
        // Older macOS hands an app opened from the Finder a process serial number to ignore.
        if (OperatingSystem.IsMacOS()) args = Array.FindAll(args, a => !a.StartsWith("-psn_", StringComparison.Ordinal));
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames and print one JSON line of figures", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG file", HelpName = "FILE" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, at a fixed 1/60 s per frame (needs --frames or --autoplay)" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source (default: a new seed each run)", HelpName = "N" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved values and the analytics file (default: the user's data folder)", HelpName = "DIR" };
        var dev = new Option<bool>("--dev") { Description = "Developer overlay: board and bin outlines, frame-time readout" };
        var inputScript = new Option<string?>("--input-script") { Description = "Scripted pointer: lines 'frame x y down' in window pixels (canvas pixels when headless)", HelpName = "FILE" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A built-in player summons and merges until the match ends, then the run prints its JSON line" };
        var matches = new Option<int?>("--matches") { Description = "With --autoplay: play N matches in a row through the end screens", HelpName = "N" };
        var level = new Option<int?>("--level") { Description = "Play level N (1 is the first) without touching saved progress", HelpName = "N" };
        var contentDir = new Option<string?>("--content-dir") { Description = "Read the game data (units, levels, enemies, power-ups, sounds) from DIR instead of the shipped files", HelpName = "DIR" };
        var windowSize = new Option<string?>("--window-size") { Description = $"Initial window size (default: {RunOptions.DefaultWidth}x{RunOptions.DefaultHeight})", HelpName = "WxH" };
        var record = new Option<string?>("--record") { Description = "Keep the run's replays in DIR (a window run keeps them in the data folder's replays anyway)", HelpName = "DIR" };

        var root = new RootCommand("Merge Battery: summon, drag and merge artillery units to hold off waves of enemies.")
        {
            frames, screenshot, headless, seed, dataDir, dev, inputScript, autoplay, matches, level, contentDir, windowSize, record,
        };
        root.Subcommands.Add(new Analytics.JournalCommand());
        root.Subcommands.Add(new Balance.BalanceCommand());
        root.Subcommands.Add(new Balance.BalanceWorkerCommand());
        root.Subcommands.Add(new Replays.ReplayCommand());
        // Runs the game itself (below): without an action of its own, the root would demand a subcommand.
        root.SetAction(_ => 0);

        var parsed = root.Parse(args);
        // Tested before the errors, so a request for help is answered rather than refused.
        if (parsed.Action is HelpAction) return parsed.Invoke();
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine($"merge-battery: {parsed.Errors[0].Message} (see --help)");
            return 2;
        }
        // The parse result is not invoked past this point, so the library's own version action
        // does not run: the option is looked up by hand instead.
        if (root.Options.OfType<VersionOption>().Any(v => parsed.GetResult(v) is not null))
        {
            Console.Out.WriteLine(GameVersion.Line);
            return 0;
        }

        try
        {
            // Called directly and inside the try, so a subcommand's UsageException or
            // ContentException gets the same message and exit code as the game's own.
            if (parsed.CommandResult.Command is ToolCommand tool) return tool.Run(parsed);
            var (width, height) = ParseSize(parsed.GetValue(windowSize));
            // Kept nullable so that a given 0 differs from no seed: --seed 0 sets Seed 0 and
            // SeedGiven true, while leaving it out sets the tick count and false.
            var givenSeed = parsed.GetValue(seed);
            var options = new RunOptions
            {
                Frames = parsed.GetValue(frames),
                Screenshot = parsed.GetValue(screenshot),
                Headless = parsed.GetValue(headless),
                Seed = givenSeed ?? Environment.TickCount,
                SeedGiven = givenSeed.HasValue,
                DataDir = parsed.GetValue(dataDir),
                Dev = parsed.GetValue(dev),
                InputScript = parsed.GetValue(inputScript),
                Autoplay = parsed.GetValue(autoplay),
                Matches = parsed.GetValue(matches),
                Level = parsed.GetValue(level),
                ContentDir = parsed.GetValue(contentDir),
                WindowWidth = width,
                WindowHeight = height,
                Record = parsed.GetValue(record),
            };
            Validate(options);
            // Comes after Validate because testing the folder also makes it when it is missing,
            // and a command line refused above should not leave one behind. FolderOf gives null
            // when nothing is to be saved there, as with --level and no --data-dir, and the test
            // is skipped.
            if (DataFolderCheck.FolderOf(options) is { } folder && DataFolderCheck.Problem(folder) is { } problem) throw new UsageException(problem);
            return options.Headless ? HeadlessRunner.Run(options) : DesktopRunner.Run(options);
        }
        catch (Content.ContentException e)
        {
            Console.Error.WriteLine($"merge-battery: broken game data: {e.Message}");
            return 3;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"merge-battery: {e.Message}");
            return 2;
        }
        catch (Exception e)
        {
            // Must stay the last catch, since it takes every type the two above do not. Only the
            // type and message are printed, not the stack trace.
            Console.Error.WriteLine($"merge-battery: {e.GetType().Name}: {e.Message}");
            if (CrashReplay(e) is { } file) Console.Error.WriteLine($"merge-battery: the match up to the crash is kept in {file} (merge-battery replay FILE plays it again)");
            return 1;
        }
    }

    /// <summary>The replay a crash left, if it left one (on the exception or one it wraps).</summary>
    static string? CrashReplay(Exception? e)
    {
        // Walks from the outermost exception inwards and stops at the first one that carries a
        // file name, so a wrapper added on the way up does not hide the replay.
        for (; e != null; e = e.InnerException)
        {
            if (e.Data[Play.GameSession.CrashReplayKey] is string file) return file;
        }
        return null;
    }

    /// <summary>
    /// Checks what the parser cannot know: ranges, combinations and paths. The first broken rule
    /// throws, so the order decides which message is seen. An option that was not given is null and
    /// passes its range test, because a null never matches "is &lt; 1".
    /// </summary>
    static void Validate(RunOptions o)
    {
        if (o.Frames is < 1) throw new UsageException("--frames must be at least 1");
        if (o.Headless && o.Frames is null && !o.Autoplay) throw new UsageException("--headless needs --frames N or --autoplay (a headless run has no window to close)");
        if (o.Level is < 1) throw new UsageException("--level counts from 1");
        // The pattern skips the rule when --matches is absent. Both --matches 0 with --autoplay
        // and --matches 3 without it are refused.
        if (o.Matches is { } m && (m < 1 || !o.Autoplay)) throw new UsageException("--matches needs --autoplay and at least 1");
        if (o.ContentDir != null && !Directory.Exists(o.ContentDir)) throw new UsageException($"content folder not found: {o.ContentDir}");
        if (o.Autoplay && o.InputScript != null) throw new UsageException("--autoplay plays by itself; drop --input-script");
        if (o.Headless && o.Screenshot != null) throw new UsageException("--screenshot needs a window; drop --headless");
        if (o.InputScript != null && !File.Exists(o.InputScript)) throw new UsageException($"input script not found: {o.InputScript}");
        if (o.DataDir != null && string.IsNullOrWhiteSpace(o.DataDir)) throw new UsageException("--data-dir needs a folder name");
        // This check and the next may make folders on disk, so they follow the ones that only
        // look: a line refused earlier leaves nothing behind.
        if (o.Screenshot != null) CheckScreenshotPath(o.Screenshot);
        if (o.Record != null && DataFolderCheck.WhyNotWritable(o.Record) is { } why) throw new UsageException($"--record {o.Record}: replays cannot be kept there: {why}");
    }

    /// <summary>A screenshot is written after the last frame: a path that cannot take it fails before the first.</summary>
    static void CheckScreenshotPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new UsageException("--screenshot needs a file name");
        string full;
        try
        {
            // Resolves a relative name against the current folder, so the checks below have a
            // parent to test: shot.png gets the current folder, which exists, and passes.
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"--screenshot {path}: {e.Message}");
        }
        if (Directory.Exists(full)) throw new UsageException($"--screenshot {path} is a folder; give a file name");
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || Directory.Exists(folder)) return;
        // The run makes a missing folder itself, as it always did; only one it cannot make is an error.
        if (File.Exists(folder)) throw new UsageException($"--screenshot {path}: {folder} is a file, not a folder");
        try
        {
            // Makes missing parents too. The folder stays even if a later check refuses the run.
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--screenshot {path}: the folder {folder} cannot be made ({e.Message})");
        }
    }

    /// <summary>
    /// Reads a size such as 540x960 (or 540X960) into two sides, or gives the default when the
    /// option is absent. Anything else throws instead of being corrected, so the caller gets either
    /// usable sides or a UsageException.
    /// </summary>
    internal static (int Width, int Height) ParseSize(string? text)
    {
        if (text is null) return (RunOptions.DefaultWidth, RunOptions.DefaultHeight);
        var parts = text.Split('x', 'X');
        // NumberStyles.None takes digits only, so signs and spaces fail. Comparing each side with
        // its clamped self is the range test: 540 clamps to 540 and passes, while 50 clamps to 64,
        // differs and is refused.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w == RunOptions.ClampSide(w) && h == RunOptions.ClampSide(h))
        {
            return (w, h);
        }
        throw new UsageException($"--window-size must look like 540x960 ({RunOptions.MinWindowSide} to {RunOptions.MaxWindowSide} each), got '{text}'");
    }
}
