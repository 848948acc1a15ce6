/*
 * Holds the shipped levels and enemy records to the intended course of the game. The level tests
 * read the waves as flat lists of enemy types and check which types appear when, and how names and
 * themes are spread. The template tests compare ranges, health, damage and collider sizes between
 * looks. The last one plays a match for each outermost thrower position and checks that the shot
 * reaches the wall.
 */
using System.Numerics;
using MergeBattery.Content;

namespace MergeBattery.Game.Tests.Enemies.Kinds;

public class KindContentTests
{
    static EnemyContent Shipped => EnemyContent.Default;

    // Looks are one per kind; the armoured brute shares the melee behaviour.
    static EnemyType KindOf(string look) => Shipped.Enemies.Single(e => e.Look == look).EnemyType;

    /// <summary>
    /// One entry per enemy: a formation repeats its first type, so a count of 6 gives six entries,
    /// while a scattered wave already lists a type for each enemy.
    /// </summary>
    static IEnumerable<EnemyType> Kinds(LevelRecord level) => level.Waves.SelectMany(w => w.IsFormated ? Enumerable.Repeat(w.EnemyTypes[0], w.EnemyCount) : w.EnemyTypes);

    [Fact]
    public void ShippedLevels_OpenWithTwoMeleeOnlyLevels_BringInThrowersThenArmour_BossesFromTheFifth_TwoAndThreeAtOnceLater_AndEndWithEveryKind()
    {
        var levels = Shipped.Levels;
        var (melee, thrower, boss, armoured) = (KindOf("brute"), KindOf("thrower"), KindOf("boss"), KindOf("armoured"));
        Assert.True(levels.Count >= 20, $"{levels.Count} levels");
        Assert.All(levels.Take(2), l => Assert.All(Kinds(l), k => Assert.Equal(melee, k)));
        // FindIndex counts from zero, so 2 is the third level and 3 below is the fourth; a type
        // that never appears gives -1 and fails.
        Assert.Equal(2, levels.ToList().FindIndex(l => Kinds(l).Contains(thrower)));
        Assert.Equal(3, levels.ToList().FindIndex(l => Kinds(l).Contains(armoured)));

        // One boss on the fifth and tenth, a pair on the fifteenth and the one before the last, three on the last.
        var bosses = Enumerable.Range(1, levels.Count).Select(n => (n, count: Kinds(levels[n - 1]).Count(k => k == boss))).Where(b => b.count > 0).ToArray();
        // With 20 levels the last two pairs are (19, 2) and (20, 3). The order counts too, and a
        // boss on any other level adds a pair and fails.
        Assert.Equal(new[] { (5, 1), (10, 1), (15, 2), (levels.Count - 1, 2), (levels.Count, 3) }, bosses);
        // A boss level warms up before the boss walks in.
        Assert.All(bosses, b => Assert.DoesNotContain(boss, levels[b.n - 1].Waves[0].EnemyTypes));

        // The middle of the run mixes throwers into scattered waves and sets down formations.
        Assert.All(levels.Skip(3).Take(levels.Count - 4), l =>
        {
            // With 20 levels this covers the fourth to the nineteenth; each needs at least one
            // formation and one thrower.
            Assert.Contains(l.Waves, w => w.IsFormated);
            Assert.Contains(thrower, Kinds(l));
        });
        // Sorting both sides compares them as sets. The left side is not made distinct, so the
        // four looks must also have four different enemy types.
        Assert.Equal(new[] { melee, thrower, boss, armoured }.Order(), Kinds(levels[^1]).Distinct().Order());
    }

    [Fact]
    public void ShippedLevels_AreNamedOnce_AndSpreadOverEveryTheme_WithTheNightRaidAtNight()
    {
        var levels = Shipped.Levels;
        Assert.Equal(levels.Count, levels.Select(l => l.Name).Distinct().Count());
        // A theme added to the enum fails here until some level uses it.
        Assert.Equal(Enum.GetValues<MergeBattery.Art.ThemeId>().Order(), levels.Select(l => l.Theme).Distinct().Order());
        Assert.Equal(MergeBattery.Art.ThemeId.Night, levels.Single(l => l.Name == "Night Raid").Theme);
        // No theme twice in a row, so each level looks new.
        Assert.All(levels.Zip(levels.Skip(1)), p => Assert.True(p.First.Theme != p.Second.Theme, $"{p.First.Name} and {p.Second.Name} share {p.First.Theme}"));
    }

    [Fact]
    public void ShippedThrowerStandsBehindTheMeleeLine_AndTheBossIsTwiceTheirSize_AndStopsAtTheWall()
    {
        var e1 = Shipped.Template(KindOf("brute"))!;
        var e2 = Shipped.Template(KindOf("thrower"))!;
        var boss = Shipped.Template(KindOf("boss"))!;
        Assert.Equal(8f, e2.AttackRange);
        // Each thrower draws its range within 1 of the authored 8, so 7 is the closest it may
        // stand and 9, checked next, the farthest.
        Assert.True(EnemyScene.ReachZ(e2.AttackRange - 1f) > EnemyScene.ReachZ(e1.AttackRange) + 4f, "throwers stand well behind the melee line");
        Assert.True(EnemyScene.ReachZ(e2.AttackRange + 1f) < Shipped.Spawn.MinSpawnPointX.Z, "and in front of where they come from");
        Assert.True(e2.MaxHealth < e1.MaxHealth, "a lighter enemy");

        // The boss's stopping depth must lie between the base's own depth and z = 0.
        Assert.InRange(EnemyScene.ReachZ(boss.AttackRange), EnemiesSetup.BasePosition.Z, 0f);
        Assert.True(boss.MaxHealth >= 10 * e1.MaxHealth && boss.Damage > e1.Damage, "tougher and harder-hitting");
        Assert.Equal((4, 3), (boss.AttacksBetweenChest, boss.ChestPatternRepeatCount));

        var armoured = Shipped.Template(KindOf("armoured"))!;
        // The armoured brute has its own enemy type but runs the melee behaviour, so its toughness
        // comes from its record.
        Assert.Equal("E1", armoured.Behaviour);
        Assert.True(armoured.MaxHealth >= 2 * e1.MaxHealth && armoured.Damage > e1.Damage, "the armoured brute is the tougher melee enemy");
        Assert.InRange(EnemyScene.ReachZ(armoured.AttackRange), EnemiesSetup.BasePosition.Z, 0f);

        var game = new Engine.Game(1);
        var labels = game.Run(() => EnemyTemplates.BuildRewardLabels());
        var mask = EnemyScene.BaseMask;
        // Sizes are read from the built colliders, not the records; index 0 is the brute and 1 the
        // boss.
        var sizes = game.Run(() => new[] { e1, boss }.Select(r => EnemyTemplates.BuildEnemy(r, mask, labels).GameObject.GetComponent<BoxCollider>()!.size).ToArray());
        Assert.InRange(sizes[1].Y / sizes[0].Y, 1.8f, 2.2f);
        Assert.InRange(sizes[1].X / sizes[0].X, 1.8f, 2.2f);
    }

    /// <summary>The outermost places a thrower can stand: the ends of the spawn area and of the widest block of throwers.</summary>
    public static TheoryData<string, float> ThrowerPlaces()
    {
        var s = Shipped.Spawn;
        // Whole-number division gives the columns on each side of the middle one: 5 columns give
        // 2.
        var half = EnemyContent.MaxRangedColumns / 2;
        return new TheoryData<string, float>
        {
            { "spawn area, low end", MathF.Min(s.MinSpawnPointX.X, s.MaxSpawnPointX.X) },
            { "spawn area, high end", MathF.Max(s.MinSpawnPointX.X, s.MaxSpawnPointX.X) },
            { "widest block, left column", s.StartXOffset - s.XSpacing * half },
            { "widest block, right column", s.StartXOffset + s.XSpacing * half },
        };
    }

    [Theory]
    [MemberData(nameof(ThrowerPlaces))]
    public void AShippedThrowerThrowingFromWhereverItCanStand_HitsTheWall(string place, float x)
    {
        var s = new EnemyScene(seed: 5, baseHealth: 1000);
        var record = Shipped.Template(KindOf("thrower"))!;
        var pool = s.BuildPool(2, s.E2Template(record));
        s.StartMatch();
        s.Frame();
        var e = (E2)pool.GetEnemiesByType(record.EnemyType);
        // It starts 0.2 beyond its own drawn reach, so it walks only a moment and throws from very
        // near the x under test.
        s.Spawn(e, new Vector3(x, 0, EnemyScene.ReachZ(e.attackRange) + 0.2f));
        s.StepUntil(() => s.ShownShots().Count > 0, 180, "a throw from " + place);
        var shot = s.ShownShots()[0];
        // The wait ends on a hit, which hides the shot, or on a miss, which leaves it lying still
        // but shown; the next check tells the two apart.
        s.StepUntil(() => !shot.GameObject.ActiveSelf || !shot.isMoving, 60, "the shot comes down");
        Assert.False(shot.GameObject.ActiveSelf, $"from {place} (x {x}) the shot fell beside the wall, at {shot.Transform.Position}");
        // The exact loss shows that one shot landed, with the damage of the record.
        Assert.Equal(1000f - record.Damage, s.playerBase.currentHealth);
    }
}
