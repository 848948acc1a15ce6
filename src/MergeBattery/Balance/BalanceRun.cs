using System.Globalization;
using MergeBattery.Play;
using MergeBattery.Running;

namespace MergeBattery.Balance;

/// <summary>How one match of the built-in player went.</summary>
internal readonly record struct MatchResult(int Level, int Seed, bool Finished, bool Won, double MatchSeconds, double BaseHealthLeft, int Cards);

/// <summary>
/// Plays levels x seeds with the built-in player, headless, one game per worker thread. Every game is
/// its own world (its clocks, random source and class-wide slots), so a result depends on its level
/// and seed only, never on which worker played it or when.
/// </summary>
internal static class BalanceRun
{
    public static MatchResult Play(int level, int seed, string? contentDir = null, bool relaxed = false, string? record = null)
    {
        // Kept by level and seed, every one of the run's (a run's matches are few enough).
        var recording = record is null ? null : SessionFactory.NewRecording(record, keep: 2 * BalanceCommand.MaxMatches, name: $"level{level:00}-seed{seed}{(relaxed ? "-relaxed" : "")}");
        // Relaxed from the start, in the saved values the session begins with (and a replay of it records).
        var prefs = new MergeBattery.Engine.Prefs.MemoryPreferenceStore();
        if (relaxed) prefs.SetInt(AccessSettings.RelaxedModeKey, 1);
        var session = new GameSession(new SessionOptions { Seed = seed, Level = level, Prefs = prefs, Headless = true, ContentDirectory = contentDir, Recording = recording });
        var bot = new AutoPlayer(session);
        for (var frame = 0; frame < SessionFactory.AutoplayFrameLimit && !bot.Finished; frame++)
        {
            bot.StageInput();
            session.Step(HeadlessRunner.FrameDelta);
        }
        var game = session.Game;
        var r = session.Recorder;
        // A fallen base is hidden, so look among inactive objects too.
        var playerBase = game.FindObjectOfType<TestPlayer>(includeInactive: true);
        var health = playerBase != null ? Math.Max(0f, playerBase.currentHealth) : 0f;
        session.Shutdown();
        return new MatchResult(level, seed, r.HasEnded, r.won == true, r.MatchSeconds, health, bot.Cards);
    }

    /// <summary>
    /// Every level with <paramref name="seeds"/> seeds from <paramref name="firstSeed"/> on, on <paramref name="workers"/>
    /// threads. Results come back in level, then seed order. <paramref name="progress"/> hears the count of finished
    /// matches on the calling thread, a few times a second. With <paramref name="relaxed"/> they are played in relaxed mode.
    /// </summary>
    public static MatchResult[] Run(IReadOnlyList<int> levels, int seeds, int workers, string? contentDir = null, Action<int>? progress = null, bool relaxed = false, string? record = null, int firstSeed = 1)
        => Schedule(levels, seeds, workers, firstSeed, progress, () => new InProcess(contentDir, relaxed, record));

    /// <summary>Plays each match asked of it; one per worker thread, disposed when that thread is done.</summary>
    internal interface IMatchPlayer : IDisposable
    {
        MatchResult Play(int index, int level, int seed);
    }

    sealed class InProcess(string? contentDir, bool relaxed, string? record) : IMatchPlayer
    {
        public MatchResult Play(int index, int level, int seed) => BalanceRun.Play(level, seed, contentDir, relaxed, record);

        public void Dispose() { }
    }

    /// <summary>
    /// Hands every (level, seed) of the run out to <paramref name="workers"/> threads, each playing through a player
    /// <paramref name="open"/> makes for it, longest matches first (the later levels), so no worker is left with a
    /// long one at the end. Each result lands in its own place: the table is the same on any number of workers.
    /// The first failure stops the handing out and is thrown once every thread has ended.
    /// </summary>
    internal static MatchResult[] Schedule(IReadOnlyList<int> levels, int seeds, int workers, int firstSeed, Action<int>? progress, Func<IMatchPlayer> open)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(seeds, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        var total = checked(levels.Count * seeds);
        var results = new MatchResult[total];
        var order = Enumerable.Range(0, total).OrderByDescending(i => levels[i / seeds]).ThenBy(i => i).ToArray();
        var next = -1;
        var done = 0;
        Exception? failure = null;

        void Work()
        {
            try
            {
                using var player = open();
                for (var k = Interlocked.Increment(ref next); k < total && Volatile.Read(ref failure) is null; k = Interlocked.Increment(ref next))
                {
                    var i = order[k];
                    results[i] = player.Play(i, levels[i / seeds], firstSeed + i % seeds);
                    Interlocked.Increment(ref done);
                }
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
            }
        }

        var threads = new Thread[Math.Min(workers, total)];
        for (var w = 0; w < threads.Length; w++)
        {
            threads[w] = new Thread(Work) { IsBackground = true, Name = "balance-" + w };
            threads[w].Start();
        }
        foreach (var t in threads)
        {
            while (!t.Join(100)) progress?.Invoke(Volatile.Read(ref done));
        }
        progress?.Invoke(Volatile.Read(ref done));
        if (failure is not null) throw new InvalidOperationException($"a balance match failed: {failure.Message}", failure);
        return results;
    }

    /// <summary>"1-12", "3" or "1,3,5-7" as level numbers, each within 1..<paramref name="levelCount"/>.</summary>
    public static List<int> ParseLevels(string text, int levelCount)
    {
        var levels = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var dash = part.IndexOf('-', 1);
            int from, to;
            var ok = dash < 0
                ? int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out from)
                : int.TryParse(part[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out from);
            to = from;
            if (ok && dash >= 0) ok = int.TryParse(part[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out to);
            if (!ok || from < 1 || to < from || to > levelCount)
            {
                throw new UsageException($"--levels takes level numbers from 1 to {levelCount} like 1-12 or 1,3,5-7 (got '{part}')");
            }
            for (var l = from; l <= to; l++)
            {
                if (!levels.Contains(l)) levels.Add(l);
            }
        }
        if (levels.Count == 0) throw new UsageException("--levels names no level");
        levels.Sort();
        return levels;
    }
}
