using MergeBattery.Play;

namespace MergeBattery.Running;

internal static class SessionFactory
{
    public static GameSession Create(RunOptions o) => new(new SessionOptions { Seed = o.Seed, DataDir = o.DataDir, Dev = o.Dev });

    /// <summary>The session's own figures, then the seed (so a run can be replayed).</summary>
    public static List<KeyValuePair<string, double>> Report(GameSession session, RunOptions o)
    {
        var pairs = new List<KeyValuePair<string, double>>(session.Report());
        pairs.Add(new KeyValuePair<string, double>("seed", o.Seed));
        return pairs;
    }
}
