/*
 * Plays a recorded match again, either in a window or headless as a check that it still ends as
 * recorded. Run checks the options, loads the replay and the game data, refuses a mismatch unless
 * forced, then hands over to DesktopRunner or to Headless. Headless steps a ReplayPlayback to its
 * end, prints the line built by Figures and draws its exit code from the list of differences. Load
 * is shared with the in-game viewer, so its failures are UsageExceptions that each caller can
 * print in one line.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using MergeBattery.Content;
using MergeBattery.Running;

namespace MergeBattery.Replays;

/// <summary>
/// <c>merge-battery replay FILE</c>: plays a recorded match again, in the window with a bar to pause,
/// step and speed it up, or with <c>--headless</c> at full speed, checking its end to the bit.
/// </summary>
internal sealed class ReplayCommand : ToolCommand
{
    /// <summary>Exit code of a replay that played differently from its recording.</summary>
    public const int Differed = 4;

    /// <summary>
    /// The option objects are also the keys Run reads values with, so each one must be both added
    /// in the constructor and looked up through the same field.
    /// </summary>
    readonly Argument<string> _file = new("FILE") { Description = "The replay to play (the game keeps its own in the data folder's replays)" };
    readonly Option<bool> _headless = new("--headless") { Description = "Play at full speed without a window, check the end against the recording: exit 0 when it matches, 4 when it differs" };
    readonly Option<bool> _force = new("--force") { Description = "Play a replay made by another game version or with other game data" };
    readonly Option<string?> _contentDir = new("--content-dir") { Description = "Read the game data from DIR (as the recording did) instead of the shipped files", HelpName = "DIR" };
    readonly Option<int?> _frames = new("--frames") { Description = "In the window: close after N drawn frames", HelpName = "N" };
    readonly Option<string?> _screenshot = new("--screenshot") { Description = "In the window: save the last drawn frame (with --frames) as a PNG file", HelpName = "FILE" };
    readonly Option<string?> _windowSize = new("--window-size") { Description = $"Initial window size (default: {RunOptions.DefaultWidth}x{RunOptions.DefaultHeight})", HelpName = "WxH" };

    public ReplayCommand() : base("replay", "Play a recorded match again: in the window (pause, step, 1x to 8x) or headless, checking it ends as recorded")
    {
        Arguments.Add(_file);
        Options.Add(_headless);
        Options.Add(_force);
        Options.Add(_contentDir);
        Options.Add(_windowSize);
        Options.Add(_frames);
        Options.Add(_screenshot);
    }

    public override int Run(ParseResult parsed)
    {
        // FILE is a required argument: without it parsing fails and Main returns before Run is
        // called, so the value is not null here.
        var file = parsed.GetValue(_file)!;
        var contentDir = parsed.GetValue(_contentDir);
        if (contentDir != null && !Directory.Exists(contentDir)) throw new UsageException($"content folder not found: {contentDir}");
        var (width, height) = Program.ParseSize(parsed.GetValue(_windowSize));
        var frames = parsed.GetValue(_frames);
        var screenshot = parsed.GetValue(_screenshot);
        if (frames is < 1) throw new UsageException("--frames must be at least 1");
        // The viewer saves the picture while drawing frame N - 1, counted from 0, so without N
        // there is no frame to save at.
        if (screenshot != null && frames is null) throw new UsageException("--screenshot needs --frames N (the frame it saves)");
        var replay = Load(file);
        var content = contentDir != null ? ContentLibrary.Load(contentDir) : ContentLibrary.Default;
        // Compares the replay with this game's version, commit and content hash, so the content
        // has to be loaded first. With --force the comparison is not made at all.
        if (!parsed.GetValue(_force) && ReplayPlayback.Refusal(replay, GameVersion.Number, GameVersion.Commit, content.Hash) is { } why)
        {
            throw new UsageException($"{file}: {why}");
        }
        if (parsed.GetValue(_headless)) return Headless(replay, contentDir, Console.Out, Console.Error);
        return DesktopRunner.RunReplay(replay, contentDir, width, height, frames, screenshot);
    }

    /// <summary>Reads a replay, or says in one line why it cannot be played.</summary>
    public static Replay Load(string file)
    {
        try
        {
            // The size limit is passed to the read itself, ahead of any decoding.
            return ReplayCodec.Read(BoundedFile.ReadAllBytes(file, ReplayCodec.MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            // Line breaks in the message become spaces to keep the report on one line. Exceptions
            // outside the filter pass through unchanged.
            throw new UsageException($"cannot play {file}: {e.Message.ReplaceLineEndings(" ").Trim()}");
        }
    }

    /// <summary>Plays to the end as fast as it goes and prints one JSON line of figures; 0 when the end matches the recording, 4 when not.</summary>
    public static int Headless(Replay replay, string? contentDir, TextWriter output, TextWriter errors)
    {
        var playback = new ReplayPlayback(replay, new PlaybackOptions { ContentDirectory = contentDir, Headless = true });
        // Started after the playback is built, so the figures time the playing and not the setting
        // up.
        var t0 = Stopwatch.GetTimestamp();
        playback.PlayToEnd();
        var wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        var differences = playback.Differences();
        // Printed whether or not the end matches, and to the output alone; explanations go to the
        // error writer, so a script can read the output as one JSON line.
        output.WriteLine(Figures(playback, wall, differences.Count == 0));
        // A crash does not set the exit code by itself: only the differences do.
        if (playback.Crash is { } crash)
        {
            // Takes the first line of the stack trace, where the exception was thrown. A missing
            // trace ends up as null and is left out of the message.
            var top = (crash.StackTrace ?? "").ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim();
            errors.WriteLine($"merge-battery: the game threw at frame {playback.Frame}: {playback.CrashText}{(top != null ? " " + top : "")}");
        }
        if (differences.Count == 0) return 0;
        errors.WriteLine($"merge-battery: the replay played differently: {string.Join("; ", differences)}");
        return Differed;
    }

    static string Figures(ReplayPlayback p, double wall, bool same)
    {
        var f = p.Figures;
        var footer = p.Replay.Footer;
        var game = p.Session.Game.Time;
        var stream = new MemoryStream();
        // The writer must be disposed before the stream is read below, because it buffers and
        // disposing it flushes the rest.
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", p.Frame);
            json.WriteNumber("wallSeconds", Math.Round(wall, 3));
            json.WriteNumber("gameSeconds", Math.Round(game.UnscaledTimeAsDouble, 3));
            // 180 game seconds played in 1.5 s give 120. A wall time of zero is written as 0,
            // since the division would not give a finite number and the JSON writer rejects those.
            json.WriteNumber("timesRealTime", wall > 0 ? Math.Round(game.UnscaledTimeAsDouble / wall, 1) : 0);
            json.WriteString("outcome", ReplayPlayback.Name(p.Outcome));
            json.WriteNumber("match", footer.Match);
            json.WriteNumber("level", footer.Level);
            json.WriteNumber("seed", p.Replay.Header.Seed);
            json.WriteNumber("energy", f.Energy);
            json.WriteNumber("kills", f.Kills);
            json.WriteNumber("baseHealth", f.BaseHealth);
            json.WriteString("board", f.BoardText);
            // Written as text, padded to 16 hex digits (255 gives 00000000000000ff), because many
            // JSON readers hold numbers as doubles and lose digits above 2^53.
            json.WriteString("hash", f.Hash.ToString("x16", CultureInfo.InvariantCulture));
            json.WriteString("recordedHash", footer.Figures.Hash.ToString("x16", CultureInfo.InvariantCulture));
            json.WriteBoolean("same", same);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
