/*
 * Follows an enemy from its first hit to its return to the pool: health and its bar, the single
 * payout for a death, the rising reward labels, and the state it is pooled in. An EnemyScene
 * supplies the game, templates, pool and clock; the tests spawn enemies, hit them and then step
 * time to see what has happened by a given moment. Two clocks matter here, since the bar and the
 * labels move on the game clock while the wait for the energy label runs on real time. Which
 * deaths show labels is random, so those tests either fix a seed and allow a range or try again
 * until one does.
 */
using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Game.Tests.Enemies;

public class EnemyDeathTests
{
    /// <summary>
    /// Its height of 0 is the base for the label heights checked below: a label starts at 2 and
    /// ends at 4.
    /// </summary>
    static readonly Vector3 Field = new(3f, 0f, 20f);

    [Theory]
    // max health, hits, dead afterwards
    [InlineData(60, new[] { 20f, 40f }, true)]
    [InlineData(60, new[] { 60f }, true)]
    [InlineData(60, new[] { 59.5f }, false)]
    [InlineData(60, new[] { 30f, 29.99f }, false)]
    [InlineData(60, new[] { 100f }, true)]
    public void HealthZeroOrLessKills_AndTheAmountIsTakenUnchanged(int maxHealth, float[] hits, bool dead)
    {
        var s = new EnemyScene();
        var e = s.Spawn(s.Copy(s.E1Template(EnemyScene.E1Record(health: maxHealth)), Field), Field);
        s.StartMatch();
        foreach (var h in hits) s.game.Run(() => e.TakeDamage(h));
        // Health isn't clamped at zero: a hit of 100 on 60 leaves -40. In the other direction, 30
        // and 29.99 leave 0.01, and that is still alive.
        Assert.Equal(maxHealth - hits.Sum(), e.CurrentHealth, 3);
        Assert.Equal(dead, e.isDead);
        Assert.Equal(dead, e.isDying);
        Assert.Equal(!dead, e.healthBarParent!.ActiveSelf);
    }

    [Fact]
    public void TheBarAppearsOnTheFirstHit_AndItsFillFollowsInAFifthOfASecondOnTheGameClock()
    {
        var s = new EnemyScene();
        var e = s.Spawn(s.Copy(s.E1Template(EnemyScene.E1Record(health: 80)), Field), Field);
        s.StartMatch();
        s.Frame();
        Assert.False(e.healthBarParent!.ActiveSelf);
        s.game.Run(() => e.TakeDamage(20));
        Assert.True(e.healthBarParent.ActiveSelf);
        // With the game clock stopped the bar must stay full although the hit has already been
        // taken.
        s.game.Time.timeScale = 0;
        s.Seconds(0.5f);
        Assert.Equal(1f, e.healthBar!.FillAmount);
        s.game.Time.timeScale = 1;
        // Six frames are 0.1 s, half of the bar's 0.2 s, so the fill is somewhere between 1 and
        // its goal of 60/80 = 0.75. Seven more make about 0.22 s, and the goal is reached exactly.
        s.Frame(6);
        Assert.InRange(e.healthBar.FillAmount, 0.76f, 0.99f);
        s.Frame(7);
        Assert.Equal(0.75f, e.healthBar.FillAmount);
    }

    [Fact]
    public void WithMaxHealthZero_TheBarNeverMoves()
    {
        var s = new EnemyScene();
        var e = s.Spawn(s.Copy(s.E1Template(EnemyScene.E1Record(health: 0)), Field), Field);
        // Health is set by hand because the record gives none, and the first hit would otherwise
        // kill. Three hits of 30 then leave 10.
        e.CurrentHealth = 100;
        s.StartMatch();
        for (var i = 0; i < 3; i++)
        {
            s.game.Run(() => e.TakeDamage(30));
            s.Seconds(0.3f);
        }
        Assert.True(e.healthBarParent!.ActiveSelf);
        // There is no fraction to show of a maximum of 0, so the bar appears but stays full.
        Assert.Equal(1f, e.healthBar!.FillAmount);
        Assert.Equal(10f, e.CurrentHealth);
        Assert.Equal(0f, e.tempHealth);
    }

    [Fact]
    public void TwoLethalHitsOnOneStep_DieOnce_AndHitsDuringTheDeathAnimationChangeNothing()
    {
        var s = new EnemyScene(withHud: true);
        var pool = s.BuildPool(10, s.E1Template(EnemyScene.E1Record(health: 50, energy: 3)));
        var waves = s.BuildWaves(EnemyScene.Level(EnemyScene.Scattered(5, 100f, 100f)));
        s.Frame();
        s.StartMatch();
        var e = (E1)s.Spawn(pool.GetEnemiesByType(EnemyType.E1), Field);
        var energy = s.hud!.CurrentEnergyCount;
        s.game.Run(() => e.TakeDamage(50));
        // No frame passes between the two hits, so the second finds an enemy that is already
        // dying. Health must stay at 0 rather than fall to -80.
        s.game.Run(() => e.TakeDamage(80));
        Assert.Equal(0f, e.CurrentHealth);
        s.Frame(20);
        e.TakeDamage(10);
        Assert.Equal(0f, e.CurrentHealth);
        Assert.True(e.GameObject.ActiveSelf, "the enemy stands during its death animation");
        s.StepUntil(() => !e.GameObject.ActiveSelf, 120, "death animation ends");
        // The enemy is counted and its 3 energy paid once, not once for each lethal hit.
        Assert.Equal(1, waves.CurrentDestroyedEnemies);
        Assert.Equal(energy + 3, s.hud.CurrentEnergyCount);
        // The extra time would bring out a second payout that was merely delayed, and by its end
        // the enemy must be back in the queue.
        s.Seconds(2.5f);
        Assert.Equal(1, waves.CurrentDestroyedEnemies);
        Assert.Equal(energy + 3, s.hud.CurrentEnergyCount);
        Assert.Contains(e, pool.enemiesPoolDict[EnemyType.E1]);
    }

    /// <summary>The reward labels on show (used ones are parked, hidden, for the next death).</summary>
    static List<GameObject> Labels(EnemyPoolManager pool, string name)
    {
        // Looks only at direct children of the pool's enemy parent, by exact name, and leaves out
        // inactive ones, so the result changes as labels are shown and parked.
        var list = new List<GameObject>();
        var parent = pool.enemyParent!;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var go = parent.GetChild(i).GameObject;
            if (go.name == name && go.ActiveSelf) list.Add(go);
        }
        return list;
    }

    [Fact]
    public void AboutAThirdOfDeaths_ShowTwoLabels_TheEnergyOne0_75sLater_AndThoseEnemiesArePooledOnlyAfter()
    {
        var s = new EnemyScene(seed: 5);
        var walker = s.WalkerTemplate(health: 10, kind: EnemyType.E3);
        walker.XPValue = 10;
        walker.energyValue = 3;
        var pool = s.BuildPool(10, walker);
        s.StartMatch();
        s.Frame();
        var enemies = new List<EnemyBase>();
        // All 100 are taken before any is killed, so none is used twice. The pool starts with 10
        // and has to grow, which is why the queue holds 100 at the end.
        for (var i = 0; i < 100; i++) enemies.Add(s.Spawn(pool.GetEnemiesByType(EnemyType.E3), Field + new Vector3(0, 0, i * 0.1f)));
        foreach (var e in enemies) s.game.Run(() => e.TakeDamage(10));

        var xp = Labels(pool, "XPText");
        var queue = pool.enemiesPoolDict[EnemyType.E3];
        // A third of 100 is about 33, and the range leaves room for the luck of the draw. Deaths
        // without labels go back to the queue at once; the others are hidden but missing from it.
        Assert.InRange(xp.Count, 22, 48);
        Assert.Equal(100 - xp.Count, queue.Count);
        Assert.Empty(Labels(pool, "EnergyText"));
        Assert.All(enemies, e => Assert.False(e.GameObject.ActiveSelf));

        var label = xp[0];
        var text = label.GetComponentInChildren<Text>()!;
        Assert.Equal("+10 <sprite=0>", text.Value);
        Assert.Same(GameSprites.Star, text.GetInlineSprite(0));
        Assert.Equal(Field.Y + 2f, label.transform.Position.Y, 3);

        // The checks at 0.7 s and 0.8 s close in on the energy label's delay of 0.75 s from both
        // sides.
        s.Seconds(0.7f);
        Assert.Empty(Labels(pool, "EnergyText"));
        s.Seconds(0.1f);
        var energy = Labels(pool, "EnergyText");
        Assert.Equal(xp.Count, energy.Count);
        var energyText = energy[0].GetComponentInChildren<Text>()!;
        Assert.Equal("+3 <sprite=0>", energyText.Value);
        Assert.Same(GameSprites.Energy, energyText.GetInlineSprite(0));
        Assert.Equal(100 - xp.Count, queue.Count);

        // The XP label has risen its 2 units and faded out by now; the energy label is on its way.
        s.Seconds(0.3f);
        Assert.Equal(Field.Y + 4f, label.transform.Position.Y, 3);
        Assert.Equal(0f, text.Alpha);
        Assert.Equal(100 - xp.Count, queue.Count);

        // This makes 1.85 s since the deaths. The energy labels came at 0.75 s and rise for about
        // a second, so they are done and their enemies are queued.
        s.Seconds(0.75f);
        Assert.Equal(100, queue.Count);
        Assert.Empty(Labels(pool, "XPText"));
        Assert.Empty(Labels(pool, "EnergyText"));
    }

    [Fact]
    public void LabelsOfEarlierDeaths_AreShownAgain_RisingAndFadingAsNewOnes_WithoutNewCopies()
    {
        var s = new EnemyScene(seed: 5);
        var walker = s.WalkerTemplate(health: 10, kind: EnemyType.E3);
        var pool = s.BuildPool(10, walker);
        s.StartMatch();
        s.Frame();
        HashSet<GameObject> Round(float z)
        {
            var seen = new HashSet<GameObject>();
            for (var i = 0; i < 30; i++)
            {
                // No time passes inside the loop, so the labels of one round are all on show
                // together and none can be used twice within it.
                s.game.Run(() => s.Spawn(pool.GetEnemiesByType(EnemyType.E3), Field + new Vector3(0, 0, z + i * 0.1f)).TakeDamage(10));
                seen.UnionWith(Labels(pool, "XPText"));
            }
            // Two seconds outlast the 0.75 s delay and the rise of the energy label, so every
            // label is parked before the next round.
            s.Seconds(2f);
            return seen;
        }

        var first = Round(0);
        Assert.NotEmpty(first);
        var later = Round(5);
        later.UnionWith(Round(10));
        // Every label of the later rounds is one of the first round's, parked and shown again.
        Assert.NotEmpty(later);
        // The first argument is the larger set. This relies on the seed: a later round showing
        // more labels at once than the first did would need some that the first never used.
        Assert.Subset(first, later);
        Assert.Empty(Labels(pool, "XPText"));

        // A label shown again starts where a new one would: full alpha, 2 units over its enemy, then rises its 2 units.
        GameObject? again = null;
        // Only about a third of deaths show labels, so it tries until one does. Forty misses in a
        // row have a chance of roughly one in ten million.
        for (var i = 0; i < 40 && again == null; i++)
        {
            s.game.Run(() => s.Spawn(pool.GetEnemiesByType(EnemyType.E3), Field).TakeDamage(10));
            var found = Labels(pool, "XPText");
            if (found.Count > 0) again = found[0];
        }
        Assert.NotNull(again);
        var text = again.GetComponentInChildren<Text>()!;
        Assert.Equal(1f, text.Alpha);
        Assert.Equal(Field.Y + 2f, again.transform.Position.Y, 3);
        s.Seconds(1.05f);
        Assert.Equal(Field.Y + 4f, again.transform.Position.Y, 3);
        Assert.Equal(0f, text.Alpha);
    }

    [Fact]
    public void WhileTheGameClockStands_TheLabelsStandStill_ButTheEnergyLabelStillAppearsOnRealTime()
    {
        var s = new EnemyScene(seed: 3);
        var pool = s.BuildPool(10, s.WalkerTemplate(health: 10, kind: EnemyType.E3));
        s.StartMatch();
        s.Frame();
        GameObject? xp = null;
        for (var i = 0; i < 40 && xp == null; i++)
        {
            s.game.Run(() => s.Spawn(pool.GetEnemiesByType(EnemyType.E3), Field).TakeDamage(10));
            var found = Labels(pool, "XPText");
            if (found.Count > 0) xp = found[0];
        }
        Assert.NotNull(xp);
        // Deaths without labels are already back in the queue, so the one enemy still missing is
        // the one whose label was found.
        var queued = pool.enemiesPoolDict[EnemyType.E3].Count;
        var y = xp.transform.Position.Y;
        s.game.Time.timeScale = 0;
        s.Seconds(1f);
        Assert.Equal(y, xp.transform.Position.Y);
        // The 0.75 s wait ran out although the game clock stood, but the new label stays at its
        // starting height, the same as that of the XP label.
        var energy = Assert.Single(Labels(pool, "EnergyText"));
        Assert.Equal(y, energy.transform.Position.Y);
        // However long the clock stands, the enemy isn't pooled, because that waits for the energy
        // label to finish its rise.
        s.Seconds(3f);
        Assert.Equal(queued, pool.enemiesPoolDict[EnemyType.E3].Count);
        s.game.Time.timeScale = 1;
        s.Seconds(1.1f);
        Assert.Equal(queued + 1, pool.enemiesPoolDict[EnemyType.E3].Count);
        Assert.Empty(Labels(pool, "XPText"));
    }

    [Fact]
    public void APooledEnemyIsBackInItsPooledState()
    {
        var s = new EnemyScene();
        var pool = s.BuildPool(10, s.E1Template(EnemyScene.E1Record(health: 40)));
        s.StartMatch();
        s.Frame();
        var e = (E1)s.Spawn(pool.GetEnemiesByType(EnemyType.E1), Field);
        // Half a second in play gives the enemy a chance to take on state that the reset then has
        // to clear.
        s.Seconds(0.5f);
        s.game.Run(() => e.TakeDamage(40));
        s.StepUntil(() => pool.enemiesPoolDict[EnemyType.E1].Contains(e), 300, "back in the pool");

        Assert.False(e.GameObject.ActiveSelf);
        Assert.Null(e.currentTarget);
        Assert.Null(e.targetDamageable);
        Assert.False(e.isMoving);
        Assert.False(e.isDead);
        Assert.False(e.isDying);
        // Full health and cleared flags matter because the same object is spawned again: anything
        // left over would carry into its next life.
        Assert.Equal(40f, e.CurrentHealth);
        Assert.Equal(Vector3.Zero, e.moveDirection);
        Assert.Equal(0f, e.nextAttackTime);
        Assert.False(e.healthBarParent!.ActiveSelf);
        Assert.Equal(1f, e.healthBar!.FillAmount);
        Assert.Equal(EnemiesSetup.ParkedEnemyPosition, e.Transform.Position);
        Assert.Equal(180f, e.Transform.LocalEulerAngles.Y, 2);
    }
}
