using System.Globalization;
using System.Text;
using MergeBattery.Content;

namespace MergeBattery.Balance;

/// <summary>One level's figures over all its seeds.</summary>
internal sealed record LevelFigures(int Level, string Name, int Enemies, int Matches, int Wins, int Unfinished, double MedianMatchSeconds, double MedianBaseHealth, double MedianCards)
{
    /// <summary>
    /// A fraction from 0 to 1. Unfinished matches stay in the divisor, and the cast avoids integer
    /// division: 47 wins in 50 give 0.94, not 0.
    /// </summary>
    public double WinRate => Matches == 0 ? 0 : (double)Wins / Matches;
}

/// <summary>The balance run's table, its check of the level curve, and its plot.</summary>
internal static class BalanceReport
{
    /// <summary>
    /// The curve the levels are tuned to: a gentle first level, a base that takes hits from the second on and
    /// loses a third of its health by the fifth, a hard end, and no level much easier than the one before.
    /// </summary>
    public const double FirstLevelWinRate = 0.95;
    public const double LastLevelWinRate = 0.45;
    public const double MaxRise = 0.05;
    /// <summary>From this level on the median match leaves the base below full health.</summary>
    public const int HurtFromLevel = 2;
    /// <summary>From this level on the median match leaves the base below <see cref="WornHealthShare"/> of its health.</summary>
    public const int WornFromLevel = 5;
    public const double WornHealthShare = 2.0 / 3.0;

    public static List<LevelFigures> Figures(IReadOnlyList<MatchResult> results, EnemyContent content)
    {
        var list = new List<LevelFigures>();
        foreach (var g in results.GroupBy(r => r.Level).OrderBy(g => g.Key))
        {
            // Level numbers start at 1 and indexes at 0. A number past the end wraps round: level
            // 13 of 12 takes index 0.
            var level = content.Levels[(g.Key - 1) % content.Levels.Count];
            var m = g.ToList();
            // The medians cover every match of the level, lost and unfinished ones included.
            list.Add(new LevelFigures(
                g.Key, level.Name, level.EnemyCount, m.Count, m.Count(r => r.Won), m.Count(r => !r.Finished),
                Median(m.Select(r => r.MatchSeconds)), Median(m.Select(r => r.BaseHealthLeft)), Median(m.Select(r => (double)r.Cards))));
        }
        return list;
    }

    /// <summary>
    /// Sorts a copy and takes the middle value, or the mean of the middle two: 1, 2, 4, 9 gives 3.
    /// An empty input gives 0.
    /// </summary>
    public static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        if (v.Length == 0) return 0;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>
    /// What breaks the curve, one line per rule broken; empty when the levels follow it. The ends are judged
    /// only when the run played them: the first level, and the last of <paramref name="levelCount"/>.
    /// </summary>
    public static List<string> CurveProblems(IReadOnlyList<LevelFigures> f, int levelCount, float baseMaxHealth)
    {
        var problems = new List<string>();
        if (f.Count == 0) return problems;
        if (f[0].Level == 1 && f[0].WinRate < FirstLevelWinRate) problems.Add($"level {f[0].Level} is won {Pct(f[0].WinRate)}, under {Pct(FirstLevelWinRate)}");
        if (f[^1].Level == levelCount && f[^1].WinRate > LastLevelWinRate) problems.Add($"level {f[^1].Level} is won {Pct(f[^1].WinRate)}, over {Pct(LastLevelWinRate)}");
        var worn = WornHealth(baseMaxHealth);
        foreach (var l in f)
        {
            if (l.Level >= WornFromLevel && l.MedianBaseHealth >= worn) problems.Add(Inv($"level {l.Level} leaves the base {l.MedianBaseHealth:0} of {baseMaxHealth:0} (median), not under {worn:0}"));
            else if (l.Level >= HurtFromLevel && l.MedianBaseHealth >= baseMaxHealth) problems.Add(Inv($"level {l.Level} leaves the base untouched (median {l.MedianBaseHealth:0} of {baseMaxHealth:0})"));
        }
        for (var i = 1; i < f.Count; i++)
        {
            var rise = f[i].WinRate - f[i - 1].WinRate;
            if (rise > MaxRise + 1e-9) problems.Add($"level {f[i].Level} is won {Pct(rise)} more often than level {f[i - 1].Level}");
        }
        return problems;
    }

    /// <summary>The median base health a level from <see cref="WornFromLevel"/> on must stay under.</summary>
    public static double WornHealth(float baseMaxHealth) => Math.Round(baseMaxHealth * WornHealthShare);

    /// <summary>The curve rule in words, as the report states it.</summary>
    public static string CurveRule(int levelCount, float baseMaxHealth)
        => Inv($"Curve: level 1 won at least {Pct(FirstLevelWinRate)}; from level {HurtFromLevel} on, the median match leaves the base under its full {baseMaxHealth:0}, ")
        + Inv($"and from level {WornFromLevel} on under {WornHealth(baseMaxHealth):0}; level {levelCount} (the last) won at most {Pct(LastLevelWinRate)}; ")
        + Inv($"no level won more than {MaxRise * 100:0} points more often than the one before.");

    /// <summary>The table; with <paramref name="relaxed"/> (the same levels and seeds in relaxed mode) its win rate and base health beside the normal ones.</summary>
    public static string Markdown(IReadOnlyList<LevelFigures> f, int seeds, float baseMaxHealth, int levelCount, IReadOnlyList<LevelFigures>? relaxed = null, int firstSeed = 1)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Balance");
        sb.AppendLine();
        sb.AppendLine(Inv($"The built-in player on seeds {firstSeed} to {firstSeed + seeds - 1} of every level, headless at 60 frames per second of game time."));
        sb.AppendLine("Made by `merge-battery balance`; the same seeds give the same table on any number of workers.");
        sb.AppendLine();
        var relaxedHead = relaxed is null ? "" : " Relaxed: win rate | Relaxed: median base health left |";
        sb.AppendLine(Inv($"| Level | Name | Enemies | Matches | Win rate | Median match time | Median base health left (of {baseMaxHealth:0}) | Median cards |{relaxedHead}"));
        sb.AppendLine("|---:|---|---:|---:|---:|---:|---:|---:|" + (relaxed is null ? "" : "---:|---:|"));
        for (var i = 0; i < f.Count; i++)
        {
            var l = f[i];
            var unfinished = l.Unfinished > 0 ? Inv($" ({l.Unfinished} unfinished)") : "";
            var r = relaxed?[i];
            var relaxedCells = r is null ? "" : Inv($" {Pct(r.WinRate)}{(r.Unfinished > 0 ? Inv($" ({r.Unfinished} unfinished)") : "")} | {r.MedianBaseHealth:0} |");
            sb.AppendLine(Inv($"| {l.Level} | {l.Name} | {l.Enemies} | {l.Matches}{unfinished} | {Pct(l.WinRate)} | {l.MedianMatchSeconds:0.0} s | {l.MedianBaseHealth:0} | {l.MedianCards:0.#} |{relaxedCells}"));
        }
        if (relaxed is not null)
        {
            sb.AppendLine();
            sb.AppendLine(Inv($"Relaxed: the same matches in relaxed mode, where each hit on the base does {AccessSettings.RelaxedBaseDamage * 100:0}% of its damage. The curve below is the normal game's."));
        }
        sb.AppendLine();
        var problems = CurveProblems(f, levelCount, baseMaxHealth);
        sb.AppendLine(CurveRule(levelCount, baseMaxHealth));
        sb.AppendLine();
        if (problems.Count == 0) sb.AppendLine("The levels follow it.");
        else foreach (var p in problems) sb.AppendLine("- " + p);
        if (UnfinishedNote(f) is { } note)
        {
            sb.AppendLine();
            sb.AppendLine(note);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Win rate as bars and median base health left as a line, both in percent, and median match time as a
    /// line on its own axis, one point per level.
    /// </summary>
    public static void Plot(IReadOnlyList<LevelFigures> f, string path, int seeds, IReadOnlyList<LevelFigures>? relaxed = null, float baseMaxHealth = 0, int firstSeed = 1)
    {
        var xs = f.Select(l => (double)l.Level).ToArray();
        var plot = new ScottPlot.Plot();
        var bars = plot.Add.Bars(xs, f.Select(l => l.WinRate * 100).ToArray());
        bars.LegendText = "Win rate (%)";
        bars.Color = ScottPlot.Color.FromHex("#4C9BE8");
        if (baseMaxHealth > 0)
        {
            var health = plot.Add.Scatter(xs, f.Select(l => l.MedianBaseHealth / baseMaxHealth * 100).ToArray());
            health.LegendText = Inv($"Median base health left (% of {baseMaxHealth:0})");
            health.Color = ScottPlot.Color.FromHex("#8E44AD");
            health.LineWidth = 3;
            health.MarkerSize = 9;
            health.MarkerShape = ScottPlot.MarkerShape.FilledSquare;
        }
        if (relaxed is not null)
        {
            var gentle = plot.Add.Scatter(xs, relaxed.Select(l => l.WinRate * 100).ToArray());
            gentle.LegendText = "Win rate, relaxed mode (%)";
            gentle.Color = ScottPlot.Color.FromHex("#3CA55C");
            gentle.LineWidth = 2;
            gentle.LinePattern = ScottPlot.LinePattern.Dashed;
            gentle.MarkerSize = 8;
        }
        var line = plot.Add.Scatter(xs, f.Select(l => l.MedianMatchSeconds).ToArray());
        line.LegendText = "Median match time (s)";
        line.Color = ScottPlot.Color.FromHex("#E8704C");
        line.LineWidth = 3;
        line.MarkerSize = 9;
        line.Axes.YAxis = plot.Axes.Right;
        plot.Title(Inv($"Merge Battery balance: the built-in player, seeds {firstSeed} to {firstSeed + seeds - 1} of each level"));
        plot.Axes.Bottom.Label.Text = "Level";
        plot.Axes.Left.Label.Text = baseMaxHealth > 0 ? "Win rate, base health left (%)" : "Win rate (%)";
        plot.Axes.Right.Label.Text = "Median match time (s)";
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, Math.Max(10, f.Max(l => l.MedianMatchSeconds) * 1.15), plot.Axes.Right);
        plot.Axes.SetLimitsX(xs.Min() - 0.7, xs.Max() + 0.7);
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        foreach (var x in xs) ticks.AddMajor(x, x.ToString(CultureInfo.InvariantCulture));
        plot.Axes.Bottom.TickGenerator = ticks;
        plot.ShowLegend(ScottPlot.Edge.Bottom);
        plot.SavePng(path, 1000, 560);
    }

    /// <summary>
    /// A line on the matches stopped at the cap, or null when every match ended: their win counts as none
    /// and their time and health as they stood, so the figures of those levels say little.
    /// </summary>
    public static string? UnfinishedNote(IReadOnlyList<LevelFigures> f)
    {
        var levels = f.Where(l => l.Unfinished > 0).ToList();
        if (levels.Count == 0) return null;
        var each = string.Join(", ", levels.Select(l => Inv($"level {l.Level}: {l.Unfinished} of {l.Matches} matches")));
        return Inv($"Unfinished, still going when the {Content.EnemyContent.MaxMatchSeconds} s a match may last ran out: {each}; counted as not won, with their time and base health at the cap.");
    }

    /// <summary>
    /// Rounds to a whole percent for display; the curve rules compare the unrounded rates.
    /// </summary>
    static string Pct(double rate) => Inv($"{rate * 100:0}%");

    /// <summary>
    /// The FormattableString parameter delays formatting until the culture is given, so 12.5 keeps
    /// its point on a machine that writes decimal commas.
    /// </summary>
    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
