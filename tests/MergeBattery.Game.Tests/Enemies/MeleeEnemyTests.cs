/*
 * Follows the melee enemy through its strike, its death and its return from the pool. Strike
 * timing is read from outside, by stepping frame by frame and noting when the base loses health,
 * and is then compared with the clip moments in EnemyLooks. The death tests kill pooled enemies
 * and check the animator state, the base's health and the object that comes back. A relay with no
 * enemy attached must do nothing.
 */
using System.Numerics;
using MergeBattery.Content;

namespace MergeBattery.Game.Tests.Enemies;

public class MeleeEnemyTests
{
    const float Frame = EnemyScene.Dt;

    /// <summary>Walks an E1 up to the base and logs the times of its stop and of the hits the base takes.</summary>
    static (float stop, List<float> hits) StrikeLog(float cooldown, float seconds)
    {
        var s = new EnemyScene(baseHealth: 10000);
        var start = new Vector3(3f, 0, EnemyScene.ReachZ(1f) + 0.6f);
        var e = s.Spawn(s.Copy(s.E1Template(EnemyScene.E1Record(cooldown: cooldown, damage: 7)), start), start);
        s.StartMatch();
        s.Frame();
        // Minus one means not stopped yet; the first frame in which the enemy stands still
        // replaces it, and later ones are ignored.
        var stop = -1f;
        var hits = new List<float>();
        var health = s.playerBase.currentHealth;
        for (var i = 0; i < (int)(seconds / Frame); i++)
        {
            s.Frame();
            if (stop < 0 && !e.isMoving) stop = s.Time;
            if (s.playerBase.currentHealth < health)
            {
                // The loss must be exactly one strike of 7, so two strikes landing in the same
                // frame would fail.
                Assert.Equal(health - 7, s.playerBase.currentHealth);
                health = s.playerBase.currentHealth;
                hits.Add(s.Time);
            }
        }
        Assert.True(stop >= 0, "the enemy stops at the base");
        return (stop, hits);
    }

    [Theory]
    // cooldown, expected time between hits: a cooldown shorter than the strike cannot start a second strike early
    [InlineData(1.6f, 1.6f)]
    [InlineData(0.2f, EnemyLooks.AttackLength)]
    public void TheStrikeLandsAtItsKeyFrame_AndRepeatsOnTheCooldown_ButNeverOverlapsAStrike(float cooldown, float interval)
    {
        // Six seconds leave room for the three hits asked for even at the longer interval of 1.6.
        var (stop, hits) = StrikeLog(cooldown, 6f);
        Assert.Equal(stop + EnemyLooks.StrikeMoment, hits[0], 2 * Frame);
        Assert.True(hits.Count >= 3);
        for (var i = 1; i < hits.Count; i++) Assert.Equal(interval, hits[i] - hits[i - 1], 3 * Frame);
    }

    [Fact]
    public void DeathPlaysOneOfTwoAnimationsAtRandom_ThenTheDeathStepHidesTheEnemy()
    {
        // The fixed seed makes the random choices repeatable, so the twelve deaths show both
        // animations on every run or on none.
        var s = new EnemyScene(seed: 11);
        var pool = s.BuildPool(10, s.E1Template());
        s.StartMatch();
        s.Frame();
        var seen = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            var e = (E1)s.Spawn(pool.GetEnemiesByType(EnemyType.E1), new Vector3(i * 0.5f, 0, 20));
            s.Frame();
            s.game.Run(() => e.TakeDamage(1000));
            s.Frame(2);
            seen.Add(e.animator!.CurrentStateName!);
            // A dying enemy stays visible and still until the death step at the end of its clip
            // hides it.
            Assert.True(e.GameObject.ActiveSelf);
            Assert.False(e.isMoving);
        }
        Assert.Equal(new HashSet<string> { "Death1", "Death2" }, seen);
        s.Seconds(EnemyLooks.Death2Length + 0.1f);
        Assert.Empty(s.ActiveEnemies());
    }

    [Fact]
    public void AnEnemyKilledMidStrike_DealsNoDamage_AndAFreshOneWalksAgain()
    {
        var s = new EnemyScene(baseHealth: 500);
        var pool = s.BuildPool(10, s.E1Template(EnemyScene.E1Record(damage: 25)));
        s.StartMatch();
        s.Frame();
        var e = (E1)s.Spawn(pool.GetEnemiesByType(EnemyType.E1), new Vector3(3f, 0, EnemyScene.ReachZ(1f) + 0.1f));
        s.StepUntil(() => e.animator!.CurrentStateName == "Attack", 60, "strike starts");
        // The kill has to fall inside the strike but before its key frame, or the 25 damage would
        // land first.
        s.Frame(5);
        s.game.Run(() => e.TakeDamage(1000));
        s.Seconds(2f);
        Assert.Equal(500f, s.playerBase.currentHealth);

        // The same object comes back from the pool walking, with the strike flag cleared.
        var queue = pool.enemiesPoolDict[EnemyType.E1];
        // A returned enemy joins the end of the queue. The loop below drops all the others, so the
        // next one taken must be this one.
        Assert.Equal(e, queue.Last());
        while (queue.Count > 1) queue.Dequeue();
        var again = (E1)s.Spawn(pool.GetEnemiesByType(EnemyType.E1), new Vector3(3f, 0, 20f));
        Assert.Same(e, again);
        s.Frame(2);
        Assert.Equal("Walk", again.animator!.CurrentStateName);
        Assert.False(again.animator.GetBool("IsAttacking"));
        Assert.True(again.isMoving);
    }

    [Fact]
    public void RelaysWithoutTheirEnemy_DoNothing()
    {
        var game = new Engine.Game();
        var relay = new GameObject(game, "Model").AddComponent<E1AnimationEvents>();
        relay.OnAttack();
        relay.OnDeath();
        Assert.Null(relay.e1);
    }
}
