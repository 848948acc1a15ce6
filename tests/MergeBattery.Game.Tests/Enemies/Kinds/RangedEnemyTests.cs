/*
 * Plays the ranged enemy through whole matches: drawing its range, walking up, throwing, dying and
 * coming back from its pool. Most tests build a scene, fill a pool from a template, start the
 * match, then take a thrower and place it just outside its reach so that it soon throws. They
 * watch the held ball, the animator state and the base's health to find the moment of release and
 * of the hit. One test measures memory per frame, and the last two check what happens when the
 * pool, the enemy or the ball is absent.
 */
using System.Numerics;
using MergeBattery.Content;

namespace MergeBattery.Game.Tests.Enemies.Kinds;

/// <summary>
/// xUnit does not run tests of one collection side by side, which matters to the test below that
/// counts allocated bytes.
/// </summary>
[Collection(AllocationCollection.Name)]
public class RangedEnemyTests
{
    const float Frame = EnemyScene.Dt;
    /// <summary>One fixed step's walk of the default thrower, with a little room for rounding.</summary>
    const float Step = 1.3f * 0.02f + 1e-3f;

    /// <summary>
    /// The point on the ground that a thrower's distance is measured from when the wall's colliders
    /// are out of play.
    /// </summary>
    static readonly Vector3 BasePoint = EnemiesSetup.BasePosition;

    [Theory]
    // authored range: every thrower draws its own within 1 of it
    [InlineData(8f)]
    [InlineData(3.5f)]
    public void EachThrowerDrawsItsRangeOnce_WithinOneOfTheAuthoredValue_AndKeepsItAcrossPoolReuse(float authored)
    {
        var s = new EnemyScene(seed: 4, withHud: true);
        var template = s.E2Template(KindScene.E2Record(range: authored));
        var pool = s.BuildPool(4, template);
        s.StartMatch();
        s.Frame();

        var all = new List<E2>();
        for (var i = 0; i < 10; i++) all.Add((E2)pool.GetEnemiesByType(EnemyType.E2));
        // An eleventh, built on the spot, draws too.
        var extra = (E2)pool.GetEnemiesByType(EnemyType.E2);
        all.Add(extra);
        // All eleven go back, so the queue used below holds each of them, the one built on the
        // spot included.
        foreach (var e in all) pool.ReturnEnemy(e);
        // The draw must change only the pooled copies; a template that drew for itself would shift
        // the range of every later copy.
        Assert.Equal(authored, template.attackRange);
        Assert.All(all, e =>
        {
            Assert.InRange(e.attackRange, authored - 1f, authored + 1f);
            // Both fields must agree, because a reset or a pool return may not bring back another
            // range.
            Assert.Equal(e.attackRange, e.tempAttackRange);
            Assert.Equal(e.attackRange, e.AttackRange);
        });
        // Nine different values among eleven leave room for a chance match, yet still fail if the
        // copies share one draw.
        Assert.True(all.Select(e => e.attackRange).Distinct().Count() >= 9, "each object draws its own");

        // A whole life, a death and a return do not redraw it, and neither does a reset.
        var drawn = all.ToDictionary(e => e, e => e.attackRange);
        var queue = pool.enemiesPoolDict[EnemyType.E2];
        // Peek and the Dequeue below return the same object, so this is the thrower that is
        // spawned, killed and followed.
        var thrower = queue.Peek();
        s.Spawn(queue.Dequeue(), new Vector3(3f, 0, 20f));
        s.Seconds(0.5f);
        // Far above the default health of 40, so a single hit kills.
        s.game.Run(() => thrower.TakeDamage(1000));
        s.StepUntil(() => queue.Contains(thrower), 300, "the dead thrower is back in its pool");
        thrower.ResetEnemyProperties();
        while (queue.Peek() != thrower) queue.Enqueue(queue.Dequeue());
        // The loop above turned the queue until this thrower stood at the front, so the next one
        // taken must be the one that died.
        var again = (E2)pool.GetEnemiesByType(EnemyType.E2);
        Assert.Same(thrower, again);
        Assert.All(all, e => Assert.Equal(drawn[e], e.attackRange));
        Assert.All(all, e => Assert.Equal(drawn[e], e.tempAttackRange));
    }

    [Theory]
    // wall in reach: the base's colliders count (the reach sphere touches the wall first);
    // without: only the thrower's own stop, on the ground distance to the point the base stood at.
    [InlineData(true)]
    [InlineData(false)]
    public void AThrowerStopsAtItsDrawnRange_AtTheLatest_ThrowsFromThere_AndWalksOnIfItFindsItselfBeyond(bool wallInReach)
    {
        var s = new EnemyScene(seed: 7, baseHealth: 10000);
        var pool = s.BuildPool(4, s.E2Template());
        s.StartMatch();
        s.Frame();
        var e = (E2)pool.GetEnemiesByType(EnemyType.E2);
        // An empty mask matches no layer, so the reach check finds no wall and only the distance
        // to the base point can stop the thrower.
        if (!wallInReach) e.playerMask = 0;
        var r = e.attackRange;
        var stopZ = wallInReach ? EnemyScene.ReachZ(r) : BasePoint.Z + r;
        // The x is that of the base point, so the ground distance is purely a difference in z and
        // the stop can be worked out as BasePoint.Z + r.
        s.Spawn(e, new Vector3(BasePoint.X, 0, stopZ + 2f));

        var stop = s.WalkUntilStill(e);
        // It moves in fixed steps, so it may overrun the exact depth by up to one: 1.3 * 0.02 =
        // 0.026, plus 0.001 for rounding.
        Assert.Equal(stopZ, stop.Z, Step);
        Assert.True(KindScene.Ground(stop, e.targetPosition) >= r - Step, $"stopped at {KindScene.Ground(stop, e.targetPosition)}, inside its range {r}");
        s.StepUntil(() => s.ShownShots().Count > 0, 120, "a throw from where it stands");
        // Compared exactly: a thrower may not creep forward while it throws.
        Assert.Equal(stop, e.Transform.Position);

        // Pushed back beyond its range it walks in again, and stops at the same depth.
        e.Transform.Position = stop + new Vector3(0, 0, 1.5f);
        // A few frames are enough to see it move; where it ends up is checked by the second wait.
        s.Frame(6);
        Assert.True(e.Transform.Position.Z < stop.Z + 1.5f, "walks on");
        Assert.Equal(stopZ, s.WalkUntilStill(e).Z, Step);
    }

    [Fact]
    public void AThrow_HidesTheHeldBall_LaunchesAShotFromTheHand_ShowsANewBall_AndTheShotHurtsTheBaseWithTheDamageOfItsMoment()
    {
        var s = new EnemyScene(seed: 3, baseHealth: 500);
        var pool = s.BuildPool(4, s.E2Template(KindScene.E2Record(damage: 8, cooldown: 2.6f)));
        s.StartMatch();
        s.Frame();
        var e = (E2)pool.GetEnemiesByType(EnemyType.E2);
        s.Spawn(e, new Vector3(2f, 0, EnemyScene.ReachZ(e.attackRange) + 0.5f));
        var relay = e.animator!.GameObject.GetComponent<E2AnimationEvents>()!;
        var ball = relay.spikeBall!;
        var hand = e.projectileSpawnPoint!;
        Assert.True(KindScene.IsUnder(hand, e.Transform) && KindScene.IsUnder(ball.transform, hand), "the ball is held in the hand the shots leave from");

        var releases = new List<float>();
        for (var n = 0; n < 2; n++)
        {
            // Raised between the throws, so the second shot must carry 13 and not the 8 of the
            // record: damage is taken at the release, not when the enemy is built.
            if (n == 1) e.damage = 13;
            var health = s.playerBase.currentHealth;
            Projectile? shot = null;
            var handBefore = hand.Position;
            // The search takes the first shown shot, so it relies on the previous one being hidden
            // already; the wait near the end of the outer loop sees to that. After 240 frames
            // without a shot the null check fails.
            for (var i = 0; i < 60 * 4 && shot == null; i++)
            {
                Assert.True(ball.ActiveSelf, "the ball stays in the hand until the release");
                handBefore = hand.Position;
                s.Frame();
                shot = s.ShownShots().FirstOrDefault();
            }
            Assert.NotNull(shot);
            releases.Add(s.Time);
            Assert.Equal("Throw", e.animator.CurrentStateName);
            // The release may be seen up to a frame late, hence the tolerance of one and a half
            // frames.
            Assert.Equal(EnemyLooks.ReleaseMoment, e.animator.CurrentStateTime, 1.5f * Frame);
            Assert.False(ball.ActiveSelf, "the held ball is hidden as the shot leaves");
            // The clip poses after its key frames, so the shot leaves from where the hand was posed last.
            Assert.True(Vector3.Distance(handBefore, shot.startPos) < 1e-4f, $"leaves from the hand at {handBefore}, not {shot.startPos}");
            Assert.Equal(e.damage, shot.Damage);
            Assert.True(shot.isMoving);
            var trail = shot.partical!;
            Assert.True(trail.ActiveSelf);

            s.StepUntil(() => ball.ActiveSelf, 60, "a new ball in the hand");
            // Both moments are times within the throw clip, so their difference is how long the
            // hand stays empty.
            Assert.Equal(EnemyLooks.PickUpMoment - EnemyLooks.ReleaseMoment, s.Time - releases[n], 1.5f * Frame);
            s.StepUntil(() => !shot.GameObject.ActiveSelf, 60, "the shot reaches the base");
            // The flight rate is the share of the path covered per second, so its inverse is the
            // whole flight time, whatever the distance.
            Assert.True(s.Time - releases[n] <= 1f / Projectile.FlightRate + Frame, "it lands within its flight");
            Assert.Equal(health - e.damage, s.playerBase.currentHealth);
            // The shot and its trail are pooled separately, and both must be returned or later
            // throws would run short.
            Assert.Contains(shot, pool.projectilePool);
            Assert.Contains(trail, pool.projectileParticalPool);
            // Reaching Idle shows that the throw has ended, so the next round starts from a
            // standing enemy with a ball.
            s.StepUntil(() => e.animator.CurrentStateName == "Idle", 30, "it stands between throws");
        }
        // The cooldown is measured from release to release, not from the end of one throw to the
        // start of the next.
        Assert.Equal(2.6f, releases[1] - releases[0], 0.05f);
        Assert.Equal(500f - 8f - 13f, s.playerBase.currentHealth);
    }

    [Theory]
    // when it is killed: before the release no shot leaves; after it the shot already thrown still lands
    [InlineData(false)]
    [InlineData(true)]
    public void AThrowerKilledMidThrow_DiesOnce_PaysOnce_AndComesBackFromItsPoolHoldingABall(bool afterRelease)
    {
        var s = new EnemyScene(seed: 12, baseHealth: 500, withHud: true);
        var pool = s.BuildPool(4, s.E2Template(KindScene.E2Record(damage: 8, xp: 12, energy: 3)));
        var waves = s.BuildWaves(EnemyScene.Level(EnemyScene.Scattered(5, 100f, 100f, EnemyType.E2)));
        s.Frame();
        s.StartMatch();
        var hud = s.hud!;
        var e = (E2)pool.GetEnemiesByType(EnemyType.E2);
        s.Spawn(e, new Vector3(3f, 0, EnemyScene.ReachZ(e.attackRange) + 0.3f));
        var ball = e.animator!.GameObject.GetComponent<E2AnimationEvents>()!.spikeBall!;
        // Read before the kill, so the checks below compare gains and do not depend on the
        // starting values.
        var (xp, energy) = (hud.CurrentXP, hud.CurrentEnergyCount);

        // The ball vanishes in the frame the shot leaves, which makes it the sign that the release
        // has happened.
        if (afterRelease) s.StepUntil(() => !ball.ActiveSelf, 240, "the release");
        else s.StepUntil(() => e.animator.CurrentStateName == "Throw" && e.animator.CurrentStateTime > 0.2f, 240, "the wind-up");
        s.game.Run(() => e.TakeDamage(1000));
        // A second deadly hit on an enemy already dying must be ignored, or the kill, the 12 xp
        // and the 3 energy would be counted twice.
        e.TakeDamage(1000);
        s.Frame();
        // The prefix accepts whichever death state is played.
        Assert.StartsWith("Death", e.animator.CurrentStateName);
        Assert.False(e.animator.GetBool("IsAttacking"));
        // The clip can no longer throw for it.
        e.OnAttackAnimationHit();

        s.StepUntil(() => !e.GameObject.ActiveSelf, 120, "the death animation ends");
        // Time for a stray shot to land or a second reward to arrive before the totals are read.
        s.Seconds(2.5f);
        // After the release the shot is on its own and still costs 8, leaving 492; before it
        // nothing was thrown.
        Assert.Equal(afterRelease ? 492f : 500f, s.playerBase.currentHealth);
        Assert.Empty(s.ShownShots());
        Assert.Equal(1, waves.CurrentDestroyedEnemies);
        Assert.Equal(xp + 12, hud.CurrentXP);
        Assert.Equal(energy + 3, hud.CurrentEnergyCount);
        var queue = pool.enemiesPoolDict[EnemyType.E2];
        Assert.Contains(e, queue);
        // The model must return to the pool upright, or the next life would start with the turn
        // left by the death.
        Assert.Equal(Quaternion.Identity, e.animator.Transform.LocalRotation);

        while (queue.Peek() != e) queue.Enqueue(queue.Dequeue());
        // The loop above brought the dead thrower to the front, so this spawns the same object and
        // the checks on its ball and animator concern its second life.
        s.Spawn(pool.GetEnemiesByType(EnemyType.E2), new Vector3(3f, 0, 20f));
        s.Frame(2);
        Assert.True(ball.ActiveSelf, "a thrower back from its pool holds a ball");
        Assert.Equal("Walk", e.animator.CurrentStateName);
        Assert.False(e.isDying);
        Assert.True(e.Transform.Position.Z < 20f);
    }

    [Fact]
    public void SeveralThrowersWalkingAndThrowing_AllocateNothingPerFrame_BesidesTheHitsTheBaseTakes()
    {
        // The scene is built inside the measured function, so each run of it starts afresh. It
        // returns the frames that allocated, and that list has to be empty.
        Assert.Empty(Allocations.Steadiest(() =>
        {
            var s = new EnemyScene(seed: 21, baseHealth: 100000);
            // The base's bar tweens a while after every hit, by its own design: without its bar, a hit costs only its step.
            s.playerBase.healthBar = null;
            s.playerBase.healthBarWhite = null;
            s.playerBase.healthBarParent = null;
            // With 1000 health the one point of damage dealt below cannot kill, so nobody dies
            // while frames are measured.
            var pool = s.BuildPool(10, s.E2Template(KindScene.E2Record(health: 1000, cooldown: 1.4f)));
            s.StartMatch();
            s.Frame();
            var throwers = new List<E2>();
            var walkers = new List<E2>();
            for (var i = 0; i < 4; i++)
            {
                var e = (E2)pool.GetEnemiesByType(EnemyType.E2);
                // The throwers stand side by side at x 0.5, 2.1, 3.7 and 5.3, each placed by its
                // own drawn range.
                throwers.Add(s.Spawn(e, new Vector3(0.5f + 1.6f * i, 0, EnemyScene.ReachZ(e.attackRange) + 0.2f)));
            }
            // Far enough back to be walking during the whole measurement, so walking and throwing
            // are measured together.
            for (var i = 0; i < 3; i++) walkers.Add(s.SpawnFromPool<E2>(EnemyType.E2, new Vector3(1f + 2f * i, 0, 38f)));
            foreach (var e in throwers.Concat(walkers)) s.game.Run(() => e.TakeDamage(1f));
            // Warm-up: every thrower throws and its shot lands at least once.
            s.Seconds(3f);

            var health = s.playerBase.currentHealth;
            var thrown = 0;
            var dirty = new List<string>();
            var walkersAt = walkers.Select(w => w.Transform.Position.Z).ToList();
            // Collected once, before measuring, with inactive shots included; OfType drops
            // children that have no Projectile.
            var shots = Enumerable.Range(0, pool.projParent!.ChildCount).Select(i => pool.projParent.GetChild(i).GameObject.GetComponent<Projectile>()).OfType<Projectile>().ToArray();
            var flying = new bool[shots.Length];
            for (var i = 0; i < 300; i++)
            {
                // The count is read right after the frame, so the bookkeeping below does not add
                // the test's own allocations.
                var count = FrameBytes.Start();
                s.Frame();
                var bytes = count.Bytes;
                for (var k = 0; k < shots.Length; k++)
                {
                    // Only the change from still to moving counts, so a shot in flight for many
                    // frames is one throw.
                    if (shots[k].isMoving && !flying[k]) thrown++;
                    flying[k] = shots[k].isMoving;
                }
                var hit = s.playerBase.currentHealth != health;
                health = s.playerBase.currentHealth;
                // A null count means there is no measurement and is skipped, as is a frame in
                // which the base lost health.
                if (bytes is { } allocated and not 0 && !hit) dirty.Add($"frame {i}: {allocated} bytes");
            }
            Assert.True(thrown >= 8, $"{thrown} throws while measuring");
            // Eight hits of 8 make 64, so health must fall below 99936; hits from the warm-up
            // count as well.
            Assert.True(s.playerBase.currentHealth < 100000 - 8 * 8, "the shots landed");
            // Shots in the pool and shots shown must still add up to ten: none lost and none built
            // on top.
            Assert.Equal(10, pool.projectilePool.Count + s.ShownShots().Count);
            for (var i = 0; i < walkers.Count; i++) Assert.True(walkers[i].Transform.Position.Z < walkersAt[i] - 4f, "the far ones kept walking");
            return dirty;
        }));
    }

    [Fact]
    public void WithoutAPoolManager_AThrowerSkipsItsThrow_AndItsThrowFlagStaysUpUntilItsReset()
    {
        var s = new EnemyScene(seed: 6, baseHealth: 500);
        var template = s.E2Template();
        var at = new Vector3(3f, 0, 6f);
        // Copied straight from the template, as this scene never builds a pool to take it from.
        var e = s.Copy(template, at);
        s.Spawn(e, new Vector3(3f, 0, EnemyScene.ReachZ(e.attackRange) + 0.2f));
        s.StartMatch();
        s.StepUntil(() => e.animator!.CurrentStateName == "Throw", 120, "the throw starts");
        // Longer than the default cooldown of 2.6 seconds, so a second attempt would have had time
        // to start.
        s.Seconds(4f);
        Assert.Equal(500f, s.playerBase.currentHealth);
        Assert.True(e.animator!.GetBool("IsAttacking"));
        Assert.Equal("Throw", e.animator.CurrentStateName);
        // With no throw completed, the reset is what lowers the flag; without it a reused enemy
        // would be stuck in its throw.
        e.ResetEnemyProperties();
        Assert.False(e.animator.GetBool("IsAttacking"));
    }

    [Fact]
    public void RelaysWithoutTheirEnemyOrBall_DoNothing()
    {
        var game = new Engine.Game();
        var model = new GameObject(game, "Model");
        // Turned on purpose: a relay that reset the model's rotation would go unnoticed on an
        // unturned one.
        model.transform.LocalRotation = MathEx.Euler(0, 90f, 0);
        var turned = model.transform.LocalRotation;
        var thrower = model.AddComponent<E2AnimationEvents>();
        thrower.OnAttack();
        thrower.OnSpikeBall();
        thrower.OnSpikeBallEnd();
        thrower.OnDeath();
        var boss = model.AddComponent<BossEnemyAnimationEvents>();
        boss.OnAttackAnimationHit();
        boss.OnChestAnimationComplete();
        boss.OnDeath();
        Assert.Equal(turned, model.transform.LocalRotation);
    }
}
