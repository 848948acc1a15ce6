using System.Numerics;
using MergeBattery.Content;
using MergeBattery.Engine;

namespace MergeBattery.Game.Tests.Enemies.Kinds;

public class KindContentTests
{
    static EnemyContent Shipped => EnemyContent.Default;

    static EnemyType KindOf(string behaviour) => Shipped.Enemies.Single(e => e.Behaviour == behaviour).EnemyType;

    static IEnumerable<EnemyType> Kinds(LevelRecord level) => level.Waves.SelectMany(w => w.IsFormated ? Enumerable.Repeat(w.EnemyTypes[0], w.EnemyCount) : w.EnemyTypes);

    [Fact]
    public void ShippedLevels_OpenWithTwoMeleeOnlyLevels_BringInThrowers_ThenTheBossAroundTheFifth_AndEndMixed()
    {
        var levels = Shipped.Levels;
        var (melee, thrower, boss) = (KindOf("E1"), KindOf("E2"), KindOf("BossEnemy"));
        Assert.True(levels.Count >= 5);
        Assert.All(levels.Take(2), l => Assert.All(Kinds(l), k => Assert.Equal(melee, k)));
        var firstThrowers = levels.ToList().FindIndex(l => Kinds(l).Contains(thrower));
        var firstBoss = levels.ToList().FindIndex(l => Kinds(l).Contains(boss));
        Assert.Equal(2, firstThrowers);
        Assert.InRange(firstBoss, 3, 5);
        Assert.Equal(1, Kinds(levels[firstBoss]).Count(k => k == boss));
        Assert.Equal(new[] { melee, thrower, boss }.Order(), Kinds(levels[^1]).Distinct().Order());
        // The boss level warms up before the boss walks in.
        Assert.DoesNotContain(boss, levels[firstBoss].Waves[0].EnemyTypes);
    }

    [Fact]
    public void ShippedThrowerStandsBehindTheMeleeLine_AndTheBossIsTwiceTheirSize_AndStopsAtTheWall()
    {
        var e1 = Shipped.Template(KindOf("E1"))!;
        var e2 = Shipped.Template(KindOf("E2"))!;
        var boss = Shipped.Template(KindOf("BossEnemy"))!;
        Assert.Equal(8f, e2.AttackRange);
        Assert.True(EnemyScene.ReachZ(e2.AttackRange - 1f) > EnemyScene.ReachZ(e1.AttackRange) + 4f, "throwers stand well behind the melee line");
        Assert.True(EnemyScene.ReachZ(e2.AttackRange + 1f) < Shipped.Spawn.MinSpawnPointX.Z, "and in front of where they come from");
        Assert.True(e2.MaxHealth < e1.MaxHealth, "a lighter enemy");

        Assert.InRange(EnemyScene.ReachZ(boss.AttackRange), EnemiesSetup.BasePosition.Z, 0f);
        Assert.True(boss.MaxHealth >= 10 * e1.MaxHealth && boss.Damage > e1.Damage, "tougher and harder-hitting");
        Assert.Equal((4, 3), (boss.AttacksBetweenChest, boss.ChestPatternRepeatCount));

        var game = new Engine.Game(1);
        var labels = EnemyTemplates.BuildRewardLabels();
        var mask = EnemyScene.BaseMask;
        var sizes = new[] { e1, boss }.Select(r => EnemyTemplates.BuildEnemy(r, mask, labels).gameObject.GetComponent<BoxCollider>()!.size).ToArray();
        Assert.InRange(sizes[1].Y / sizes[0].Y, 1.8f, 2.2f);
        Assert.InRange(sizes[1].X / sizes[0].X, 1.8f, 2.2f);
    }

    /// <summary>The outermost places a thrower can stand: the ends of the spawn area and of the widest block of throwers.</summary>
    public static TheoryData<string, float> ThrowerPlaces()
    {
        var s = Shipped.Spawn;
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
        var record = Shipped.Template(KindOf("E2"))!;
        var pool = s.BuildPool(2, s.E2Template(record));
        s.StartMatch();
        s.Frame();
        var e = (E2)pool.GetEnemiesByType(record.EnemyType);
        s.Spawn(e, new Vector3(x, 0, EnemyScene.ReachZ(e.attackRange) + 0.2f));
        s.StepUntil(() => s.ShownShots().Count > 0, 180, "a throw from " + place);
        var shot = s.ShownShots()[0];
        s.StepUntil(() => !shot.gameObject.activeSelf || !shot.isMoving, 60, "the shot comes down");
        Assert.False(shot.gameObject.activeSelf, $"from {place} (x {x}) the shot fell beside the wall, at {shot.transform.position}");
        Assert.Equal(1000f - record.Damage, s.playerBase.currentHealth);
    }
}
