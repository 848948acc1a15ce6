/*
 * Checks the cycle of a placed unit: search for an enemy in range, lock it, turn, fire, cool down,
 * and search again once the target is gone. Most tests get a scene and a unit from Mortar, add
 * enemies, advance the scene by a frame or a span of time, and then read lockedTarget, CanAttack
 * and the recorded launchTimes. Because Mortar has already run the scene for 0.3 s without
 * enemies, the unit is ready and its first shot comes on the frame after an enemy appears. The
 * last tests cover the launcher's wiring, a whole match on the board, and memory use per frame.
 */
using System.Numerics;
using MergeBattery.Content;
using Units;

namespace MergeBattery.Game.Tests.Units;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps them from
/// disturbing the allocation measurement at the end of this class.
/// </summary>
[Collection(AllocationCollection.Name)]
public class UnitBehaviourTests
{
    /// <summary>A Mortarix at the origin with range 10 and a 1.5 s cooldown, shooting the shipped shell.</summary>
    static (CombatScene s, UnitBase unit) Mortar(bool playing = true, float fireRate = 1.5f, float timeScale = 1f)
    {
        var s = new CombatScene(playing: playing);
        s.game.Time.timeScale = timeScale;
        var unit = s.Unit(s.MortarDefinition(fireRate: fireRate), Vector3.Zero);
        s.Run(0.3f); // past the launcher's first aim refresh interval
        return (s, unit);
    }

    [Fact]
    public void NoEnemyInRange_NeverFires_AndOneWalkingIn_IsLockedAtOnce()
    {
        var (s, unit) = Mortar();
        // The range is 10, so 11 is just outside it and the later move to 9 is just inside.
        var enemy = s.Enemy(new Vector3(0, 0, 11));
        s.Run(4f);
        Assert.Empty(s.launchTimes);
        Assert.Null(unit.lockedTarget);

        enemy.Transform.Position = new Vector3(0, 0, 9);
        s.Frame();
        Assert.Same(enemy, unit.lockedTarget);
        Assert.Single(s.launchTimes);
    }

    [Fact]
    public void TheNearerOfTwo_IsLocked_AndKeptWhileItLives_EvenWhenAnotherComesNearerOrItLeavesRange()
    {
        var (s, unit) = Mortar();
        // The distances are sqrt(4 + 64) = 8.2 and sqrt(1 + 36) = 6.1. The nearer one is created
        // second, so taking the first enemy found would fail.
        var far = s.Enemy(new Vector3(2, 0, 8));
        var near = s.Enemy(new Vector3(-1, 0, 6));
        s.Frame();
        Assert.Same(near, unit.lockedTarget);

        // Both reasons to switch are given at once: the other enemy is now 2 away, and the locked
        // one, at 25, is far beyond the range of 10. Range and distance count when a target is
        // chosen, not while it is kept.
        far.Transform.Position = new Vector3(0, 0, 2);
        near.Transform.Position = new Vector3(0, 0, 25);
        s.Run(4f);
        Assert.Same(near, unit.lockedTarget);
        Assert.Same(near, unit.trajectory!.currentEnemy);
        Assert.True(s.launchTimes.Count >= 3, "keeps firing at the locked enemy out of range");
    }

    [Fact]
    public void ALockedEnemyThatDies_IsDroppedNextFrame_AndAnotherSearchedOnlyAfterTheCooldown()
    {
        var (s, unit) = Mortar();
        var first = s.Enemy(new Vector3(0, 0, 8));
        s.Frame();
        Assert.Same(first, unit.lockedTarget);
        var firedAt = s.Time;
        var second = s.Enemy(new Vector3(3, 0, 8));
        // The second enemy is already in range when the first dies, so the delay measured below
        // comes from the cooldown and not from a lack of targets.
        s.game.Run(() => first.TakeDamage(1e6f));
        Assert.True(first.isDead);

        s.Frame();
        Assert.Null(unit.lockedTarget);
        s.StepUntil(() => unit.lockedTarget != null, what: "a new target");
        Assert.Same(second, unit.lockedTarget);
        Assert.True(s.Time - firedAt >= 1.5f - 1e-4f, $"searched {s.Time - firedAt:0.000} s after firing");
        // The new lock and the second shot come in the same frame, so the count is already 2.
        Assert.Equal(2, s.launchTimes.Count);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void FireRate_IsAtMostOneShotPerIntervalOfGameTime(float timeScale)
    {
        var (s, _) = Mortar(timeScale: timeScale);
        s.Enemy(new Vector3(0, 0, 8));
        // The next shot would be due at 7.5 s, so 7 s leaves a margin for cooldowns that end a
        // frame late. Both time scales expect the same count because the interval is measured in
        // game time.
        s.Run(7f);

        var t = s.launchTimes;
        Assert.Equal(5, t.Count); // at 0, 1.5, 3, 4.5 and 6 s
        for (var i = 1; i < t.Count; i++)
        {
            var gap = t[i] - t[i - 1];
            // A cooldown can end only on a frame, so a gap may run over by up to two steps, but it
            // may not fall short beyond rounding.
            Assert.True(gap >= 1.5f - 1e-4f && gap < 1.5f + 2 * CombatScene.Dt, $"gap {gap:0.000} s of game time");
        }
    }

    [Fact]
    public void AMerge_MakesTheUnitReadyAtOnce()
    {
        var (s, unit) = Mortar();
        s.Enemy(new Vector3(0, 0, 8));
        s.Frame();
        Assert.Single(s.launchTimes);
        s.Run(1f);
        Assert.False(unit.CanAttack);

        // The merge comes about 1 s into the first cooldown of 1.5 s, so readiness here cannot
        // come from the cooldown running out.
        s.game.Run(() => unit.UpgradeLevel(1));
        Assert.True(unit.CanAttack);
        Assert.Null(unit.lockedTarget);
        s.Frame();
        Assert.Equal(2, s.launchTimes.Count);
        // The first shot's cooldown was cancelled: it must not end the second one early.
        s.Run(1.3f);
        Assert.Equal(2, s.launchTimes.Count);
    }

    [Fact]
    public void WhileDragged_TheUnitNeitherSearchesNorFires()
    {
        var (s, unit) = Mortar();
        unit.isDragging = true;
        var enemy = s.Enemy(new Vector3(0, 0, 8));
        s.Run(2f);
        Assert.Null(unit.lockedTarget);
        Assert.Empty(s.launchTimes);

        unit.isDragging = false;
        s.Frame();
        Assert.Same(enemy, unit.lockedTarget);
        Assert.Single(s.launchTimes);
    }

    [Fact]
    public void WhileTheMatchIsNotPlayed_NothingHappens_ButARunningCooldownEndsOnTime()
    {
        var (s, unit) = Mortar();
        s.Enemy(new Vector3(0, 0, 8));
        // This shot starts the cooldown before the match stops; the 3 s that follow are twice its
        // length.
        s.Frame();
        Assert.Single(s.launchTimes);
        s.level.isPlaying = false;
        s.Run(3f);
        Assert.Single(s.launchTimes);
        Assert.True(unit.CanAttack, "the cooldown ended while the match was stopped");

        var (idle, idleUnit) = Mortar(playing: false);
        idle.Enemy(new Vector3(0, 0, 8));
        idle.Run(3f);
        Assert.Null(idleUnit.lockedTarget);
        Assert.Empty(idle.launchTimes);
    }

    [Fact]
    public void TheUnitTurnsItsPlatformTowardTheTarget()
    {
        var (s, unit) = Mortar();
        var enemy = s.Enemy(new Vector3(6, 0, 6));
        // The target lies at 45 degrees and 8.5 away, inside the range. The half second gives the
        // platform time to finish its turn.
        s.Run(0.5f);
        var platform = unit.CurrentVisual!.rotatingPlatform!;
        var facing = platform.Forward;
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), facing) < 1e-3f, $"faces {facing}");
        Assert.Same(enemy, unit.lockedTarget);
    }

    [Fact]
    public void SetUp_WiresTheLauncher_AndTheMortarWritesBlastIntoItsSharedTemplate()
    {
        var s = new CombatScene();
        var def = s.MortarDefinition();
        var template = def.mainPrefab!.GetComponent<UnitBase>()!.projectile!;
        var settings = template.GetComponent<UnitProjectile>()!;
        // Set to the other type first, so that the Blast found below must have been written during
        // setup. The write goes to the template and not to a copy, so whatever shares the template
        // sees it.
        settings.projectileType = UnitProjectile.ProjectileType.Direct;
        var unit = s.Unit(def, Vector3.Zero);

        Assert.Equal(UnitProjectile.ProjectileType.Blast, settings.projectileType);
        Assert.Same(template, unit.trajectory!.projectilePrefab);
        Assert.Same(unit.CurrentVisual!.firePoint, unit.trajectory.firePoint);
        var fireBefore = unit.trajectory.firePoint;
        s.game.Run(() => unit.UpgradeLevel(1));
        s.Frame();
        // A local variable cannot become null by itself: this holds because the engine's
        // comparison treats a destroyed object as null. The launcher must therefore be given the
        // new look's fire point, or it would keep a dead one.
        Assert.True(fireBefore == null, "the old look went with its fire point");
        Assert.Same(unit.CurrentVisual!.firePoint, unit.trajectory.firePoint);
        // Without a projectile-speed power-up the flight time stays as authored.
        Assert.Equal(1.5f, unit.trajectory.timeToTarget);
    }

    [Fact]
    public void AShotFromAUnitOnTheBoard_ReachesAndDamagesAnEnemyInTheField()
    {
        var f = new MatchFixture();
        f.game.Run(() => ProjectileContent.Default.Apply(new[] { f.s1 }));
        var unit = f.Place(f.s1, 1, 3);
        // The enemy has 1000 health, so one shell cannot kill it and the lock must still be there
        // at the end.
        var enemy = MakeEnemy(f.game, unit.Transform.Position + new Vector3(1, 0, 7));
        f.Frame(20);
        f.game.Run(() => f.Gm.StartGame());
        UnitProjectile? shell = null;
        f.StepUntil(() => (shell = f.game.FindObjectOfType<UnitProjectile>()) != null, what: "the unit fires");
        f.StepUntil(() => enemy.Taken > 0, what: "the shell lands");

        // A 10-damage shell bursting within its blast radius: the full amount at most, half at the least.
        Assert.InRange(enemy.Taken, 5f, 10f);
        Assert.False(shell!.GameObject.ActiveInHierarchy, "the shell is out of play after its blast");
        Assert.Same(enemy, unit.lockedTarget);
    }

    static TestEnemy MakeEnemy(Engine.Game game, Vector3 at)
    {
        var go = new GameObject(game, "Enemy") { tag = GameLayers.EnemyTag, layer = GameLayers.Enemies };
        go.transform.Position = at;
        // The collider is centred half a unit above the object's position, so the body of the
        // enemy sits above the ground point that is aimed at.
        go.AddComponent<SphereCollider>().center = new Vector3(0, 0.5f, 0);
        var e = go.AddComponent<TestEnemy>();
        e.MaxHealth = 1000;
        e.CurrentHealth = e.startHealth = 1000;
        return e;
    }

    [Fact]
    public void FiringAtAWalkingEnemy_AllocatesNothingInFramesWithoutALaunchOrAnImpact()
    {
        Assert.Empty(Allocations.Steadiest(() =>
        {
            // The scene is built inside the callback, so a repeated run starts afresh and inherits
            // no shells or cooldowns.
            var (s, unit) = Mortar(fireRate: 0.8f);
            var enemy = s.Enemy(new Vector3(0, 0, 9.5f));
            enemy.GameObject.AddComponent<TestWalker>().velocity = new Vector3(0, 0, -0.6f);
            // A second unit searches every frame: the only enemy near it is dead.
            var searcher = s.Unit(unit.unitDataSO!, new Vector3(60, 0, 0));
            s.game.Run(() => s.Enemy(new Vector3(60, 0, 5)).TakeDamage(1e6f));
            s.Run(3f); // warm up: a few full cycles of launch, flight and blast
            Assert.Null(searcher.lockedTarget);

            var measured = 0;
            var dirty = new List<string>();
            var launches = 0;
            var game = s.game;
            for (var i = 0; i < 300; i++)
            {
                var shotsBefore = game.Physics.Bodies.Count;
                var readyBefore = unit.CanAttack;
                var healthBefore = enemy.CurrentHealth;
                var count = FrameBytes.Start();
                game.Step(CombatScene.Dt);
                var bytes = count.Bytes;
                var launched = readyBefore && !unit.CanAttack;
                // A launch adds a body and a spent shell removes one, so a frame with both could
                // leave the count unchanged; the launch flag catches that case. The health check
                // catches damage that leaves the count as it was.
                var impact = game.Physics.Bodies.Count < shotsBefore || enemy.CurrentHealth != healthBefore;
                if (launched) launches++;
                // A frame without a byte count is skipped, not taken as zero. The minimum of 250
                // measured frames below keeps the test from passing because nothing was measured.
                if (launched || impact || bytes is not { } allocated) continue;
                measured++;
                // Building this text allocates, but the frame's bytes were read before it and the
                // next count starts afterwards.
                if (allocated != 0) dirty.Add($"frame {i}: {allocated} bytes");
            }
            Assert.True(launches >= 5, $"{launches} launches");
            Assert.True(measured >= 250, $"{measured} frames measured");
            return dirty;
        }));
    }
}
