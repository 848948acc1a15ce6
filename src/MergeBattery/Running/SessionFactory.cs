using MergeBattery.Analytics;
using MergeBattery.Play;

namespace MergeBattery.Running;

internal static class SessionFactory
{
    /// <summary>Frames an autoplay run may take at most: the longest a match may last, at 60 frames per second.</summary>
    public const int AutoplayFrameLimit = 60 * Content.EnemyContent.MaxMatchSeconds;

    /// <summary>
    /// A run given a level goes straight into it; otherwise the game opens on the home screen (where the
    /// built-in player presses Play itself). An autoplay run saves into a fresh temporary folder unless
    /// it is given one, so it never touches the player's progress. A run given a level keeps its saved values in memory
    /// but still sounds and feels as the player set it: it reads the settings from its data folder.
    /// </summary>
    public static GameSession Create(RunOptions o, MergeBattery.Engine.Audio.IAudioBackend? audio = null, MergeBattery.Engine.Haptics.IHapticsBackend? haptics = null)
    {
        var dataDir = o.DataDir;
        if (dataDir is null && o.Autoplay) dataDir = Directory.CreateTempSubdirectory("merge-battery-autoplay-").FullName;
        return new(new SessionOptions { Seed = o.Seed, DataDir = dataDir, SettingsFrom = o.Level is null ? null : dataDir ?? MergeBattery.Engine.Prefs.PreferenceStore.UserDataFolder(), Level = o.Level, ContentDirectory = o.ContentDir, StartMatch = o.Level is not null, Headless = o.Headless, Publisher = Publisher(dataDir, o), Audio = audio, Haptics = haptics, Recording = Recording(o) });
    }

    /// <summary>
    /// A player's window run keeps every match in the data folder's replays (the newest 50), its crash log
    /// beside them; a run given <c>--record</c> keeps them there instead. A tool's run (headless, the built-in
    /// player, a measured number of frames) records only when given <c>--record</c>.
    /// </summary>
    static Replays.ReplayRecording? Recording(RunOptions o)
    {
        string? folder, crashLog;
        if (o.Record != null)
        {
            folder = crashLog = o.Record;
        }
        else if (!o.Headless && !o.Autoplay && o.Frames is null)
        {
            crashLog = o.DataDir ?? MergeBattery.Engine.Prefs.PreferenceStore.UserDataFolder();
            folder = Path.Combine(crashLog, "replays");
        }
        else
        {
            return null;
        }
        return NewRecording(folder, crashLog);
    }

    public static Replays.ReplayRecording NewRecording(string folder, string? crashLog = null, int keep = Replays.ReplayShelf.DefaultKeep, string? name = null)
        => new() { GameVersion = GameVersion.Number, Commit = GameVersion.Commit, Shelf = new Replays.ReplayShelf(folder, keep, crashLog, Console.Error), Name = name };

    /// <summary>
    /// The local SDK, journalling beside the saved values; a run given a level without a folder keeps
    /// its saved values in memory, and so keeps no journal either.
    /// </summary>
    static LocalPublisherSdk Publisher(string? dataDir, RunOptions o)
    {
        var folder = dataDir ?? (o.Level is null ? MergeBattery.Engine.Prefs.PreferenceStore.UserDataFolder() : null);
        return new LocalPublisherSdk(folder != null ? new AnalyticsJournal(folder, TimeProvider.System) : null);
    }

    /// <summary>The session's local SDK, which the loop polls once a frame so it gets ready on the loop's thread.</summary>
    public static LocalPublisherSdk? Sdk(GameSession session) => session.Game.Publisher as LocalPublisherSdk;

    /// <summary>The session's own figures, then the seed (so a run can be replayed).</summary>
    public static List<KeyValuePair<string, double>> Report(GameSession session, RunOptions o, AutoPlayer? bot = null)
    {
        var pairs = new List<KeyValuePair<string, double>>(session.Report());
        pairs.Add(new KeyValuePair<string, double>("seed", o.Seed));
        if (o.Autoplay)
        {
            var r = session.Recorder;
            pairs.Add(new("level", r.level > 0 ? r.level : session.LevelNumber));
            pairs.Add(new("kills", r.kills));
            pairs.Add(new("enemies", r.enemies));
            pairs.Add(new("matchSeconds", Math.Round(r.MatchSeconds, 3)));
            pairs.Add(new("cards", bot?.Cards ?? 0));
            if (o.Matches is not null)
            {
                pairs.Add(new("matches", r.matchesEnded));
                pairs.Add(new("cardsTotal", bot?.CardsTotal ?? 0));
                pairs.Add(new("wins", r.wins));
                pairs.Add(new("losses", r.losses));
                pairs.Add(new("coins", session.Game.Run(static () => GameUsedValues.GetMoneyCount())));
                // As the player numbers levels: 1 is the first.
                pairs.Add(new("levelReached", session.LevelNumber));
            }
        }
        return pairs;
    }

    /// <summary>Text keys of the report: the autoplay outcome.</summary>
    public static List<KeyValuePair<string, string>> Texts(GameSession session, RunOptions o)
    {
        var texts = new List<KeyValuePair<string, string>>();
        if (o.Autoplay) texts.Add(new("outcome", session.Recorder.won switch { true => "win", false => "lose", null => "unfinished" }));
        return texts;
    }
}
