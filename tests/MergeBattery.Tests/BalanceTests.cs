/*
 * Checks the batch runner that plays matches over levels and seeds, and the report built from its
 * results. Some tests play real matches through BalanceRun, turn them into figures and then into a
 * markdown table, comparing runs that differ in worker count, relaxed mode or first seed. The
 * others play nothing: they feed level lists to the parser, or made-up figures to the curve check,
 * and compare the exact answer. Results are matched by position, so level-then-seed order matters
 * throughout.
 */
using MergeBattery.Balance;
using MergeBattery.Content;

namespace MergeBattery.Tests;

public class BalanceTests
{
    [Fact]
    public void ATwoLevelFewSeedRun_GivesTheSameTable_OnOneWorkerAndOnMany()
    {
        var levels = new[] { 1, 2 };
        string Table(int workers)
        {
            // Three seeds over two levels must come back as (1,1), (1,2), (1,3), (2,1) and so on,
            // whichever worker finishes first.
            var results = BalanceRun.Run(levels, seeds: 3, workers);
            Assert.Equal(levels.SelectMany(l => Enumerable.Range(1, 3).Select(s => (l, s))), results.Select(r => (r.Level, r.Seed)));
            Assert.All(results, r => Assert.True(r.Finished, $"level {r.Level} seed {r.Seed} reached an end"));
            var content = EnemyContent.Default;
            return BalanceReport.Markdown(BalanceReport.Figures(results, content), 3, content.BaseMaxHealth, content.Levels.Count);
        }
        var one = Table(1);
        Assert.Equal(one, Table(6));
        Assert.Contains("| 1 | Meadow Road |", one);
    }

    /// <summary>
    /// Both runs share levels and seeds, so Zip pairs the same match. A normal win that costs the
    /// base 80 health must cost 40 when relaxed.
    /// </summary>
    [Fact]
    public void TheRelaxedRun_WinsEveryMatchTheNormalOneWins_WithHalfTheHurt_AndStandsBesideItInTheTable()
    {
        var levels = new[] { 9, 11 };
        var normal = BalanceRun.Run(levels, seeds: 4, workers: 4);
        var relaxed = BalanceRun.Run(levels, seeds: 4, workers: 4, relaxed: true);
        var content = EnemyContent.Default;
        var max = content.BaseMaxHealth;
        foreach (var (n, r) in normal.Zip(relaxed))
        {
            Assert.True(!n.Won || r.Won, $"level {n.Level} seed {n.Seed}: won, but lost relaxed");
            // A base that stands either way sees the same match: every hit halved.
            if (n.Won) Assert.Equal((max - n.BaseHealthLeft) / 2, max - r.BaseHealthLeft, 3);
        }
        // Without at least one loss turned into a win, the checks above could pass on matches that
        // relaxing never decided.
        Assert.Contains(normal.Zip(relaxed), p => !p.First.Won && p.Second.Won);
        var md = BalanceReport.Markdown(BalanceReport.Figures(normal, content), 4, max, content.Levels.Count, BalanceReport.Figures(relaxed, content));
        Assert.Contains("| Relaxed: win rate | Relaxed: median base health left |", md);
    }

    /// <summary>
    /// Entries may mix ranges and single numbers, with spaces; the result is sorted and a level
    /// named twice, like 6 here, appears once.
    /// </summary>
    [Theory]
    [InlineData("1-12", 12, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    [InlineData("3", 12, new[] { 3 })]
    [InlineData("5-7, 1,6", 12, new[] { 1, 5, 6, 7 })]
    public void LevelLists_ReadAsTheirNumbers(string text, int count, int[] expected)
        => Assert.Equal(expected, BalanceRun.ParseLevels(text, count));

    /// <summary>
    /// "4-2" stays within the 12 levels but runs backwards, and "," names no level.
    /// </summary>
    [Theory]
    [InlineData("0-3")]
    [InlineData("1-13")]
    [InlineData("4-2")]
    [InlineData("x")]
    [InlineData("-1")]
    [InlineData(",")]
    public void LevelListsOutsideTheAuthoredLevels_AreRefused(string text)
        => Assert.Throws<UsageException>(() => BalanceRun.ParseLevels(text, 12));

    [Fact]
    public void ARunFromALaterSeed_PlaysThoseSeeds_AsSingleMatchesDo()
    {
        var results = BalanceRun.Run(new[] { 2 }, seeds: 2, workers: 2, firstSeed: 7);
        Assert.Equal(new[] { 7, 8 }, results.Select(r => r.Seed));
        // Index 1 is seed 8; played alone it must give an equal result, so a match cannot depend
        // on its neighbours in the batch.
        Assert.Equal(BalanceRun.Play(2, 8), results[1]);
        var content = EnemyContent.Default;
        var md = BalanceReport.Markdown(BalanceReport.Figures(results, content), 2, content.BaseMaxHealth, content.Levels.Count, firstSeed: 7);
        Assert.Contains("on seeds 7 to 8 of every level", md);
    }

    /// <summary>
    /// A rate of 0.45 becomes 45 beside the 100; rounding before the cast stops a product just
    /// below a whole number losing one.
    /// </summary>
    static LevelFigures Level(int level, double winRate, double health) => new(level, "L", 10, 100, (int)Math.Round(winRate * 100), 0, 60, health, 2);

    const float Full = 300;

    /// <summary>
    /// Each row holds win rates and median base health by level, the level count, and the exact
    /// messages expected, in order.
    /// </summary>
    public static TheoryData<string, double[], double[], int, string[]> Curves() => new()
    {
        { "falls as it should", new[] { 1.0, 0.9, 0.6, 0.45, 0.4 }, new[] { 300.0, 290, 250, 210, 199 }, 5, Array.Empty<string>() },
        { "easy last level", new[] { 1.0, 0.8, 0.7, 0.6 }, new[] { 300.0, 200, 150, 100 }, 4, new[] { "level 4 is won 60%, over 45%" } },
        { "hard first level", new[] { 0.9, 0.8, 0.7, 0.4 }, new[] { 300.0, 200, 150, 100 }, 4, new[] { "level 1 is won 90%, under 95%" } },
        { "a rise of more than five points", new[] { 1.0, 0.7, 0.76, 0.4 }, new[] { 300.0, 200, 150, 100 }, 4, new[] { "level 3 is won 6% more often than level 2" } },
        { "a rise of five points is within the noise", new[] { 1.0, 0.7, 0.75, 0.4 }, new[] { 300.0, 200, 150, 100 }, 4, Array.Empty<string>() },
        // The first level may leave the base whole; the second must not.
        { "an untouched base on the second level", new[] { 1.0, 0.98, 0.9, 0.4 }, new[] { 300.0, 300, 250, 100 }, 4, new[] { "level 2 leaves the base untouched (median 300 of 300)" } },
        { "a base not worn down by the fifth level", new[] { 1.0, 0.98, 0.9, 0.8, 0.7, 0.4 }, new[] { 300.0, 290, 280, 250, 200, 100 }, 6, new[] { "level 5 leaves the base 200 of 300 (median), not under 200" } },
        // A run of some levels judges only the ends it played.
        { "a run of the middle levels", new[] { 0.7, 0.6 }, new[] { 150.0, 120 }, 12, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void TheCurveCheck_NamesEachRuleBroken(string name, double[] winRates, double[] health, int levelCount, string[] problems)
    {
        // The two-level row becomes levels 5 and 6 of 12, so neither the first-level minimum nor
        // the last-level maximum applies to its 70% and 60%.
        var first = levelCount == 12 && winRates.Length == 2 ? 5 : 1;
        var figures = winRates.Select((w, i) => Level(first + i, w, health[i])).ToList();
        var found = BalanceReport.CurveProblems(figures, levelCount, Full);
        Assert.True(problems.SequenceEqual(found), name + ": " + string.Join("; ", found));
    }
}
