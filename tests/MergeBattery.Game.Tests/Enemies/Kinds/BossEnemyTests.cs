/*
 * Checks the boss's attack pattern: a chest display, a set number of strikes, the same again for a
 * number of cycles, then strikes without pause. Pattern plays a whole fight and returns it as a
 * string of D and S, which the first test compares with the expected one. The other tests step to
 * a chosen moment, such as the end of a display or the middle of a strike, and check timing, a
 * kill, or the end of the match there. Strikes are recognised by the base losing health, displays
 * by the animator's state.
 */
using System.Numerics;
using System.Text;
using MergeBattery.Content;

namespace MergeBattery.Game.Tests.Enemies.Kinds;

public class BossEnemyTests
{
    const float Frame = EnemyScene.Dt;
    /// <summary>
    /// Passed to the boss's record and expected as the loss per strike, so both sides of the checks
    /// use the same number.
    /// </summary>
    const float Damage = 22f;

    /// <summary>
    /// Walks a boss into reach and writes down what it does, in order: "D" for every chest display it
    /// plays, "S" for every strike that lands on the base; stops after <paramref name="strikes"/> strikes.
    /// </summary>
    static (string log, List<float> hits, BossEnemy boss) Pattern(int attacksBetweenChest, int cycles, int strikes)
    {
        // A long cooldown: the boss must not wait for it.
        var s = new EnemyScene(seed: 2, baseHealth: 100000);
        var pool = s.BuildPool(2, s.BossTemplate(KindScene.BossRecord(strikes: attacksBetweenChest, cycles: cycles, cooldown: 30f, damage: Damage)));
        s.StartMatch();
        s.Frame();
        // Starts 0.4 outside its reach, so the fight begins with a short walk and the stop is part
        // of what is observed.
        var boss = s.SpawnFromPool<BossEnemy>(EnemyType.E3, new Vector3(3f, 0, EnemyScene.ReachZ(1.6f) + 0.4f));
        var log = new StringBuilder();
        var hits = new List<float>();
        var health = s.playerBase.currentHealth;
        var state = "";
        Vector3? stand = null;
        // Gives up after 7200 frames, two minutes of play; the count after the loop then fails
        // instead of the test hanging.
        for (var i = 0; i < 60 * 120 && hits.Count < strikes; i++)
        {
            s.Frame();
            var now = boss.animator!.CurrentStateName!;
            // Only the change into Chest is logged, so a display that lasts many frames gives a
            // single D.
            if (now == "Chest" && state != "Chest") log.Append('D');
            state = now;
            if (s.playerBase.currentHealth != health)
            {
                // The loss must be exactly one strike's damage, so two strikes landing in the same
                // frame would fail here and not pass as one.
                Assert.Equal(health - Damage, s.playerBase.currentHealth);
                health = s.playerBase.currentHealth;
                log.Append('S');
                // The time is that of the frame in which the loss was seen, so it can be late by
                // part of a frame; the tests allow two frames for a difference.
                hits.Add(s.Time);
            }
            // Remembers where the boss stood when its sequence was first seen to have started;
            // from then on every frame checks that it has not moved.
            if (boss.hasStartedAttackSequence) stand ??= boss.Transform.Position;
            if (stand != null) Assert.Equal(stand.Value, boss.Transform.Position);
        }
        Assert.Equal(strikes, hits.Count);
        return (log.ToString(), hits, boss);
    }

    /// <summary>
    /// With zero cycles the boss still plays one display before it strikes without end.
    /// </summary>
    [Theory]
    // strikes between displays, cycles, what the boss plays once in reach (then only strikes)
    [InlineData(4, 3, "D SSSS D SSSS D SSSS")]
    [InlineData(2, 1, "D SS")]
    [InlineData(2, 0, "D")]
    [InlineData(1, 2, "D S D S")]
    public void InReach_TheBossPlaysItsDisplayAndStrikesInCycles_ThenStrikesWithoutPause(int attacksBetweenChest, int cycles, string pattern)
    {
        const int endless = 6;
        // Six strikes are added after the cycles. For 4 strikes and 3 cycles that makes 12 + 6 =
        // 18 to wait for.
        var expected = pattern.Replace(" ", "") + new string('S', endless);
        var strikes = expected.Count(c => c == 'S');
        var (log, hits, boss) = Pattern(attacksBetweenChest, cycles, strikes);
        Assert.Equal(expected, log);
        // Back to back: the strike clip sets the pace, not the cooldown.
        for (var i = hits.Count - endless + 1; i < hits.Count; i++) Assert.Equal(EnemyLooks.SlamLength, hits[i] - hits[i - 1], 2 * Frame);
        // The counter stops at the number of cycles, although the boss goes on striking.
        Assert.Equal(Math.Max(cycles, 0), boss.currentPatternCount);
        Assert.False(boss.isChestAnimationPlaying);
    }

    [Fact]
    public void TheDisplay_ComesAfterTheSwingOfTheStrikeThatEndsACycle_AndTheFirstStrikeFollowsItsEnd()
    {
        var s = new EnemyScene(seed: 2, baseHealth: 100000);
        // One strike per cycle makes the first strike also the one that ends a cycle, so a single
        // hit is enough to bring on the second display.
        var pool = s.BuildPool(2, s.BossTemplate(KindScene.BossRecord(strikes: 1, cycles: 2, damage: Damage)));
        s.StartMatch();
        s.Frame();
        var boss = s.SpawnFromPool<BossEnemy>(EnemyType.E3, new Vector3(3f, 0, EnemyScene.ReachZ(1.6f) + 0.1f));
        s.StepUntil(() => boss.isChestAnimationPlaying, 60, "the first display");
        // The flag has to be seen set before its clearing means anything, hence the two waits.
        s.StepUntil(() => !boss.isChestAnimationPlaying, 200, "the display ends");
        var displayEnd = s.Time;
        s.StepUntil(() => s.playerBase.currentHealth < 100000, 120, "the first strike lands");
        // The strike clip starts as the display ends, so the hit comes one SlamMoment later.
        Assert.Equal(EnemyLooks.SlamMoment, s.Time - displayEnd, 2 * Frame);
        // The strike that ends the cycle asks for the next display, which waits for the swing to end.
        Assert.True(boss.isChestAnimationPlaying);
        Assert.False(boss.canAttack);
        // The flag says that a display is due, the animator what is being played; between the hit
        // and the end of the swing the two differ.
        Assert.Equal("Attack", boss.animator!.CurrentStateName);
        var hitAt = s.Time;
        s.StepUntil(() => boss.animator.CurrentStateName == "Chest", 120, "the second display");
        // What is left of the swing after the hit is the clip's length less its hit moment.
        Assert.Equal(EnemyLooks.SlamLength - EnemyLooks.SlamMoment, s.Time - hitAt, 2 * Frame);
    }

    public enum KillPhase { Walking, Display, MidStrike }

    /// <summary>
    /// The same checks run for a boss killed on its way, during a display and with a strike under
    /// way, since each leaves different pattern state to clear.
    /// </summary>
    [Theory]
    [InlineData(KillPhase.Walking)]
    [InlineData(KillPhase.Display)]
    [InlineData(KillPhase.MidStrike)]
    public void ABossKilled_StopsWhereItIs_LandsNoMoreStrikes_DiesOnce_PaysOnce_AndComesBackWithItsPatternAfresh(KillPhase phase)
    {
        var s = new EnemyScene(seed: 8, baseHealth: 1000, withHud: true);
        var pool = s.BuildPool(2, s.BossTemplate(KindScene.BossRecord(health: 500, damage: Damage, xp: 80, energy: 12)));
        // The wave manager is here to count the kill. Its wave has a start delay of 100 s, far
        // longer than the test runs.
        var waves = s.BuildWaves(EnemyScene.Level(EnemyScene.Scattered(3, 100f, 100f, EnemyType.E3)));
        s.Frame();
        s.StartMatch();
        var hud = s.hud!;
        // The walking case needs a long way to go; the other two start 0.1 outside the reach, so
        // the pattern begins almost at once.
        var start = phase == KillPhase.Walking ? new Vector3(3f, 0, 20f) : new Vector3(3f, 0, EnemyScene.ReachZ(1.6f) + 0.1f);
        var boss = s.SpawnFromPool<BossEnemy>(EnemyType.E3, start);
        var animator = boss.animator!;
        var relay = animator.GameObject.GetComponent<BossEnemyAnimationEvents>()!;
        switch (phase)
        {
            case KillPhase.Walking:
                s.Seconds(1f);
                Assert.True(boss.Transform.Position.Z < start.Z);
                break;
            case KillPhase.Display:
                s.StepUntil(() => animator.CurrentStateName == "Chest" && animator.CurrentStateTime > 0.5f, 120, "mid-display");
                break;
            case KillPhase.MidStrike:
                // The second strike, wound up but not yet landed.
                s.StepUntil(() => s.playerBase.currentHealth < 1000, 400, "the first strike");
                // Right after the first hit the clip is already past this window, so the wait runs
                // on into the next strike. Staying 0.15 s short of the hit moment leaves time for
                // the kill to come first.
                s.StepUntil(() => animator.CurrentStateName == "Attack" && animator.CurrentStateTime > 0.2f && animator.CurrentStateTime < EnemyLooks.SlamMoment - 0.15f, 120, "mid-strike");
                break;
        }
        // Health, experience, energy and position are taken just before the kill, so the checks
        // further down compare against this moment.
        var health = s.playerBase.currentHealth;
        var (xp, energy) = (hud.CurrentXP, hud.CurrentEnergyCount);
        var at = boss.Transform.Position;

        s.game.Run(() => boss.TakeDamage(500));
        // A second deadly hit on a boss that is already dying; the counts below must still show
        // one kill and one reward.
        boss.TakeDamage(500);
        Assert.True(boss.isDying);
        Assert.False(boss.hasStartedAttackSequence);
        Assert.False(boss.canAttack);
        s.Frame();
        Assert.Equal("Death", animator.CurrentStateName);
        // Even a strike clip that still reached its hit moment lands nothing now.
        relay.OnAttackAnimationHit();
        // Runs until the dying boss is switched off. The time check inside ends the loop with a
        // failure if that does not happen.
        while (boss.GameObject.ActiveSelf)
        {
            s.Frame();
            Assert.Equal(at, boss.Transform.Position);
            Assert.False(boss.hasStartedAttackSequence, "a dying boss does not begin its pattern again");
            Assert.Equal("Death", animator.CurrentStateName);
            Assert.True(s.Time < 10f, "the death animation ends");
        }
        // Leaves time for a late strike or a second reward to show before the totals are compared.
        s.Seconds(2.5f);
        Assert.Equal(health, s.playerBase.currentHealth);
        Assert.Equal(1, waves.CurrentDestroyedEnemies);
        Assert.Equal(xp + 80, hud.CurrentXP);
        Assert.Equal(energy + 12, hud.CurrentEnergyCount);
        var queue = pool.enemiesPoolDict[EnemyType.E3];
        // The rotation below depends on this: if the boss were not in the queue, that loop would
        // never end.
        Assert.Contains(boss, queue);
        // Back in the pool the counters are at zero and canAttack is true again, although the
        // death had cleared it.
        Assert.Equal((0, 0, true, false, false), (boss.currentAttackCount, boss.currentPatternCount, boss.canAttack, boss.isDying, boss.hasStartedAttackSequence));

        // Taken again it walks, and in reach it begins with a display.
        while (queue.Peek() != boss) queue.Enqueue(queue.Dequeue());
        // The rotation brought the same boss to the head of the queue, because the checks below
        // read the animator taken from it earlier.
        s.SpawnFromPool<BossEnemy>(EnemyType.E3, new Vector3(3f, 0, EnemyScene.ReachZ(1.6f) + 0.5f));
        s.Frame(2);
        Assert.Equal("Walk", animator.CurrentStateName);
        s.StepUntil(() => animator.CurrentStateName == "Chest", 120, "a fresh pattern");
        // Unchanged health shows that the display came before any strike, so the old pattern was
        // not resumed.
        Assert.Equal(health, s.playerBase.currentHealth);
    }

    [Fact]
    public void OutsideAMatch_ABossInReachStrikesNoMore()
    {
        var s = new EnemyScene(seed: 2, baseHealth: 100000);
        // With zero cycles the boss strikes back to back after its one display, so without the
        // match's end the next strike would follow at once.
        var pool = s.BuildPool(2, s.BossTemplate(KindScene.BossRecord(strikes: 2, cycles: 0, damage: Damage)));
        s.StartMatch();
        s.Frame();
        var boss = s.SpawnFromPool<BossEnemy>(EnemyType.E3, new Vector3(3f, 0, EnemyScene.ReachZ(1.6f) + 0.1f));
        s.StepUntil(() => s.playerBase.currentHealth < 100000, 400, "the first strike");
        s.game.Run(() => s.gm.EndGame(false));
        var health = s.playerBase.currentHealth;
        // Two clip lengths are enough for a strike under way to land and for a further one to give
        // itself away.
        s.Seconds(2 * EnemyLooks.SlamLength + 0.1f);
        // A strike already wound up may still land; none starts after it.
        Assert.InRange(s.playerBase.currentHealth, health - Damage, health);
        health = s.playerBase.currentHealth;
        s.Seconds(3f);
        // The health was read again after the possible last hit, so from here no loss at all is
        // allowed.
        Assert.Equal(health, s.playerBase.currentHealth);
        Assert.False(boss.isAttacking);
    }
}
