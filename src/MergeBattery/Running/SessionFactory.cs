using MergeBattery.Play;

namespace MergeBattery.Running;

internal static class SessionFactory
{
    /// <summary>Frames an autoplay run may take at most (20 minutes of play at 60 frames per second).</summary>
    public const int AutoplayFrameLimit = 60 * 60 * 20;

    public static GameSession Create(RunOptions o) =>
        new(new SessionOptions { Seed = o.Seed, DataDir = o.DataDir, Level = o.Level, ContentDirectory = o.ContentDir });

    /// <summary>The session's own figures, then the seed (so a run can be replayed).</summary>
    public static List<KeyValuePair<string, double>> Report(GameSession session, RunOptions o)
    {
        var pairs = new List<KeyValuePair<string, double>>(session.Report());
        pairs.Add(new KeyValuePair<string, double>("seed", o.Seed));
        if (o.Autoplay)
        {
            var r = session.Recorder;
            pairs.Add(new("level", r.level > 0 ? r.level : session.LevelNumber));
            pairs.Add(new("kills", r.kills));
            pairs.Add(new("enemies", r.enemies));
            pairs.Add(new("matchSeconds", Math.Round(r.matchSeconds, 3)));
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
