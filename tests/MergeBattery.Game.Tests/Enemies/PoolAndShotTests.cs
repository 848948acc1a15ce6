/*
 * Tests the enemy pool and the shots it lends out: what is parked at start, how an empty queue
 * grows, and how a shot flies, hits the base and comes home. Each test builds its own EnemyScene
 * and then its pool, and those that throw run a frame before the first shot. Throw takes a shot
 * with its trail, places and shows both, then starts the flight, after which the test steps the
 * scene and reads the shot's position, its isMoving flag and the queues. The spin test calls
 * StartShooting itself, with no trail.
 */
using System.Numerics;

namespace MergeBattery.Game.Tests.Enemies;

public class PoolAndShotTests
{
    const float Frame = EnemyScene.Dt;

    [Fact]
    public void AtStart_EachKindHoldsTenHiddenResetEnemies_AndBothShotQueuesHoldPoolSize()
    {
        var s = new EnemyScene();
        // The 4 sizes the shot queues alone; enemies are parked ten per kind whatever that number
        // is.
        var pool = s.BuildPool(4, s.E1Template(), s.WalkerTemplate(kind: EnemyType.E3));
        s.Frame();
        Assert.Equal(new[] { EnemyType.E1, EnemyType.E3 }, pool.enemiesPoolDict.Keys.Order());
        foreach (var queue in pool.enemiesPoolDict.Values)
        {
            Assert.Equal(10, queue.Count);
            Assert.All(queue, e =>
            {
                Assert.False(e.GameObject.ActiveSelf);
                Assert.Same(pool.enemyParent, e.Transform.Parent);
                Assert.Equal(EnemiesSetup.ParkedEnemyPosition, e.Transform.Position);
                Assert.Null(e.currentTarget);
            });
        }
        Assert.Equal(4, pool.projectilePool.Count);
        Assert.Equal(4, pool.projectileParticalPool.Count);
        Assert.All(pool.projectilePool, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.Equal(Vector3.Zero, pool.enemyParent!.Position);
    }

    /// <summary>
    /// The parked count is the larger of the pool size and the throwers in the busiest level:
    /// max(2, 9) is 9, max(12, 9) is 12, and with no throwers the pool size of 4 stands.
    /// </summary>
    public static TheoryData<string, int, int> ShotWarmCases => new()
    {
        // name, pool size, shots parked at start
        { "no thrower in any level", 4, 4 },
        { "the busiest level's throwers outnumber the pool", 2, 9 },
        { "the pool already covers them", 12, 12 },
    };

    /// <summary>
    /// Levels: scattered throwers and brutes, a formation of throwers, and a busier mixed one. A thrower throws once per
    /// 1.4 s cooldown and a flight lasts 2/3 s, so each has one shot in the air at most.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShotWarmCases))]
    public void AtStart_TheShotQueuesHoldWhatTheBusiestLevelsThrowersCanHaveInTheAir(string name, int poolSize, int parked)
    {
        var s = new EnemyScene();
        if (name != "no thrower in any level")
        {
            // Two throwers here. They are not added to the next level's nine, or the second case
            // would park 11.
            s.level.levelData.Add(Level(new Wave { enemyTypes = { EnemyType.E2, EnemyType.E1, EnemyType.E2 } }));
            // Nine throwers: the formation repeats its one kind over 2 x 3 places for 6, and the
            // scattered wave lists 3 more.
            s.level.levelData.Add(Level(
                new Wave { isFormated = true, rowCount = 2, columnCount = 3, enemyTypes = { EnemyType.E2 } },
                new Wave { enemyTypes = { EnemyType.E1, EnemyType.E2, EnemyType.E2, EnemyType.E2 } }));
        }
        else
        {
            s.level.levelData.Add(Level(new Wave { enemyTypes = { EnemyType.E1, EnemyType.E1 } }));
        }
        var pool = s.BuildPool(poolSize, s.E1Template(), Kinds.KindScene.E2Template(s, Kinds.KindScene.E2Record(cooldown: 1.4f)));

        Assert.Equal(parked, pool.projectilePool.Count);
        Assert.Equal(parked, pool.projectileParticalPool.Count);
        Assert.All(pool.projectilePool, p => Assert.False(p.GameObject.ActiveSelf));
    }

    static LevelData Level(params Wave[] waves)
    {
        var level = new LevelData();
        level.waves.AddRange(waves);
        return level;
    }

    [Fact]
    public void AnEleventhEnemyIsBuiltOnTheSpot_AndJoinsTheQueueWhenItComesBack()
    {
        var s = new EnemyScene();
        var pool = s.BuildPool(10, s.E1Template());
        var taken = new List<EnemyBase>();
        // Ten enemies are warm, so the last call finds the queue empty and has to build its enemy.
        for (var i = 0; i < 11; i++) taken.Add(pool.GetEnemiesByType(EnemyType.E1));
        Assert.Empty(pool.enemiesPoolDict[EnemyType.E1]);
        var extra = taken[10];
        Assert.Equal(11, taken.Distinct().Count());
        Assert.False(extra.GameObject.ActiveSelf);
        Assert.Same(pool.enemyParent, extra.Transform.Parent);
        // No frame has run since it was built, so its health must already be set when the pool
        // hands it out.
        Assert.Equal(60f, extra.CurrentHealth);

        foreach (var e in taken) pool.ReturnEnemy(e);
        Assert.Equal(11, pool.enemiesPoolDict[EnemyType.E1].Count);
        // Compares order as well as content: returned enemies line up in the order they came back,
        // the one built late included.
        Assert.Equal(taken, pool.enemiesPoolDict[EnemyType.E1]);
    }

    [Fact]
    public void EmptyShotQueues_BuildOneMoreShotAndTrail()
    {
        var s = new EnemyScene();
        // With a pool size of 1 and no thrower in the scene, the second request for a shot, and
        // likewise for a trail, finds its queue empty.
        var pool = s.BuildPool(1, s.E1Template());
        var first = pool.GetPooledProjectile();
        var second = pool.GetPooledProjectile();
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.False(second.GameObject.ActiveSelf);
        Assert.NotSame(pool.GetPooledProjectilePartical(), pool.GetPooledProjectilePartical());
    }

    /// <summary>Takes a shot and its trail, places them at <paramref name="from"/>, shows them and throws at <paramref name="target"/>.</summary>
    static (Projectile shot, GameObject trail) Throw(EnemyPoolManager pool, Vector3 from, Vector3 target, float damage = 5f)
    {
        var shot = pool.GetPooledProjectile()!;
        var trail = pool.GetPooledProjectilePartical()!;
        shot.Transform.Position = from;
        trail.transform.Position = from;
        shot.SetDamage(damage);
        shot.GameObject.SetActive(true);
        trail.SetActive(true);
        // From here the shot looks after the trail: it carries it along the curve and takes it
        // back to the pool with itself after a hit.
        shot.StartShooting(target, trail);
        return (shot, trail);
    }

    [Theory]
    // thrower x, target x: the shot lands at target x + thrower x
    [InlineData(3f, 0f)]
    [InlineData(1f, 2f)]
    [InlineData(-2f, 0f)]
    public void AShotFliesItsCurveInTwoThirdsOfASecond_ToTheTargetsHeightAndDepthAtTheThrowersSide(float fromX, float targetX)
    {
        var s = new EnemyScene();
        var pool = s.BuildPool(2, s.E1Template());
        s.Frame();
        var from = new Vector3(fromX, 1.4f, 14f);
        var target = new Vector3(targetX, 0.5f, -12f);
        var (shot, trail) = Throw(pool, from, target);
        var t0 = s.Time;
        var peak = from.Y;
        var onCurve = true;
        // The 2 s limit makes a shot that never lands fail the asserts below instead of looping
        // for ever.
        while (shot.isMoving && s.Time - t0 < 2f)
        {
            s.Frame();
            var p = shot.Transform.Position;
            peak = MathF.Max(peak, p.Y);
            // Checked again because the frame just run may have landed the shot; its final place
            // gets an exact check after the loop.
            if (shot.isMoving)
            {
                // Despite its name, elapsedTime serves as the curve's parameter here, not as
                // seconds.
                var k = shot.elapsedTime;
                // A quadratic Bezier built from three blends. Halfway, at k = 0.5, the point is a
                // quarter startPos, half controlPoint and a quarter targetPos.
                var expected = Vector3.Lerp(Vector3.Lerp(shot.startPos, shot.controlPoint, k), Vector3.Lerp(shot.controlPoint, shot.targetPos, k), k);
                // The &= keeps an earlier miss, so one frame off the curve fails the test even if
                // later frames are on it.
                onCurve &= Vector3.Distance(expected, p) < 1e-4f;
                onCurve &= trail.transform.Position == p;
            }
        }
        // The landing is noticed only at the end of a whole frame, hence the tolerance of a frame
        // and a half.
        Assert.Equal(2f / 3f, s.Time - t0, 1.5f * Frame);
        Assert.Equal(new Vector3(targetX + fromX, target.Y, target.Z), shot.Transform.Position);
        Assert.True(onCurve, "follows the curve, its trail with it");
        // The target lies lower than the start (0.5 against 1.4), so a straight flight would never
        // rise above from.Y.
        Assert.True(peak > from.Y + 1f, "a throw toward the base arcs up");
        s.Seconds(1f);
        Assert.True(shot.GameObject.ActiveSelf, "a shot that lands beside the base stays where it fell");
    }

    [Fact]
    public void WhileTheGameClockStands_ShotsHangInTheAir()
    {
        var s = new EnemyScene();
        var pool = s.BuildPool(2, s.E1Template());
        s.Frame();
        var (shot, _) = Throw(pool, new Vector3(3, 1, 14), new Vector3(0, 0, -12));
        // Ten frames put the shot in mid-flight before the clock is stopped.
        s.Frame(10);
        var p = shot.Transform.Position;
        s.game.Time.timeScale = 0;
        // A second is longer than the whole 2/3 s flight, so a shot that ignored timeScale would
        // have landed by now.
        s.Seconds(1f);
        Assert.Equal(p, shot.Transform.Position);
        Assert.True(shot.isMoving);
        s.game.Time.timeScale = 1;
        // 0.6 s alone is shorter than a flight, so landing within it also shows that the ten
        // frames flown before the pause still count.
        s.Seconds(0.6f);
        Assert.False(shot.isMoving);
    }

    [Fact]
    public void OnlyTheBaseStopsAShot_WhichDealsItsDamageOnce_AndGoesBackToItsPoolWithItsTrail()
    {
        var s = new EnemyScene(baseHealth: 100);
        var pool = s.BuildPool(2, s.E1Template());
        // Something in the way: an enemy and a stretch of ground.
        s.Spawn(s.Copy(s.E1Template(), new Vector3(3, 0, 4)), new Vector3(3, 0, 4));
        var ground = new GameObject(s.game, "Ground") { layer = GameLayers.Ground, tag = GameLayers.GroundTag };
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 0.5f, 10);
        // The box is 0.5 high, so its centre at -0.25 puts the top of the ground at y = 0.
        ground.transform.Position = new Vector3(3, -0.25f, 2);
        s.Frame();
        // The thrower's x is added to the target's, so throwing from x = 0 leaves the landing x as
        // given.
        var (shot, trail) = Throw(pool, new Vector3(0, 1.2f, 10), EnemiesSetup.BasePosition - new Vector3(3, 0, 0), damage: 12);
        s.StepUntil(() => !shot.GameObject.ActiveSelf, 90, "the shot reaches the base");
        // 100 - 12. The same figure is read again a second later to show that the hit is not
        // repeated.
        Assert.Equal(88f, s.playerBase.currentHealth);
        Assert.False(trail.ActiveSelf);
        Assert.Contains(shot, pool.projectilePool);
        Assert.Contains(trail, pool.projectileParticalPool);
        Assert.Equal(EnemiesSetup.ParkedShotPosition, shot.Transform.Position);
        Assert.False(shot.isMoving);
        s.Seconds(1f);
        Assert.Equal(88f, s.playerBase.currentHealth);
    }

    [Fact]
    public void TheLaunchSpinIsZeroOrMinusTheMultiplierAboutEachOwnAxis_NoneAtAllInAboutOneThrowInEight()
    {
        var s = new EnemyScene(seed: 9);
        var pool = s.BuildPool(1, s.E1Template());
        s.Frame();
        var shot = pool.GetPooledProjectile()!;
        var rb = shot.rb!;
        // The speed one fixed step of torque gives a body at rest: torque / inertia * step time.
        // The X inertia is used for all three axes, so the figure holds for a body whose inertia
        // is the same about each.
        var kick = shot.torqueMultiplier / rb.inertiaTensor.X * s.game.Time.fixedDeltaTime;
        var still = 0;
        const int throws = 400;
        for (var i = 0; i < throws; i++)
        {
            // High above the scene and aimed level, so that nothing is hit before the spin is
            // read.
            shot.Transform.Position = new Vector3(0, 50, 50);
            shot.GameObject.SetActive(true);
            shot.StartShooting(new Vector3(0, 50, 40), null);
            var fixedTime = s.game.Time.FixedTime;
            // Torque turns into angular velocity only in a physics step, so the spin can't be read
            // until FixedTime has moved on.
            s.StepUntil(() => s.game.Time.FixedTime > fixedTime, 5, "a fixed step");
            // angularVelocity is in world axes; the inverse rotation turns it into the shot's own,
            // where each axis is zero or minus the kick.
            var local = Vector3.Transform(rb.angularVelocity, Quaternion.Inverse(shot.Transform.Rotation));
            foreach (var w in new[] { local.X, local.Y, local.Z })
            {
                // w + kick is near zero only for a negative w, so a spin of +kick fails. So would
                // spin left over from the previous throw, which would add up to about twice the
                // kick.
                Assert.True(MathF.Abs(w) < 1e-3f || MathF.Abs(w + kick) < 0.02f * kick, $"spin {w} is neither 0 nor -{kick}");
            }
            if (local.LengthSquared() < 1e-6f) still++;
            shot.GameObject.SetActive(false);
        }
        // Three axes that each stay still half the time give 1/2 * 1/2 * 1/2 = 1/8, or 50 of 400
        // throws; 25 to 75 pass, and the fixed seed makes the count repeatable.
        Assert.InRange(still, throws / 8 - 25, throws / 8 + 25);
    }
}
