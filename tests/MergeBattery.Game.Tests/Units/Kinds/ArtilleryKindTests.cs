/*
 * Holds the artillery kinds to common rules for aiming, idling, firing cycle, impact and memory
 * use. Each test builds a KindScene for a kind given by name, adds an enemy, steps the game and
 * reads the launches and firing times the scene has recorded. The allocation test compares the
 * game's state before and after each frame, with ShotsInPlay and Bounces as its probes, to tell
 * quiet frames from busy ones. The class belongs to the allocation collection, and xUnit does not
 * run tests of one collection in parallel with each other.
 */
using System.Numerics;
using Units;

namespace MergeBattery.Game.Tests.Units.Kinds;

/// <summary>What every artillery kind shares: turning, idling, its cycle under a fire-rate power-up, its shot landing, and a quiet heap.</summary>
[Collection(AllocationCollection.Name)]
public class ArtilleryKindTests
{
    [Theory]
    [InlineData(nameof(Bombslinger), true)]
    [InlineData(nameof(RollBlaster), false)]
    [InlineData(nameof(BounceBlaster), true)]
    [InlineData(nameof(TwinBlaster), true)]
    public void Firing_TurnsThePlatformTowardTheTarget_ExceptTheRollers(string kind, bool turns)
    {
        var k = new KindScene(kind);
        var platform = k.Look.rotatingPlatform!;
        // The enemy stands on the diagonal, so a platform left at its identity rotation cannot
        // pass for one that has turned, nor the reverse.
        k.Enemy(new Vector3(6, 0, 6));
        k.UntilFire();
        // Firing and launching are separate moments for some kinds; the BounceBlaster's shot
        // leaves 0.2 s later. Half a second covers that delay as well as the turn.
        k.Run(0.5f);

        Assert.NotEmpty(k.launches);
        if (turns)
        {
            var facing = platform.Forward;
            Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), facing) < 1e-3f, $"faces {facing}");
        }
        else
        {
            // A quaternion and its negative describe the same rotation, hence the absolute value.
            // The threshold lets through a turn of about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(platform.LocalRotation, Quaternion.Identity)) > 0.99999f, $"turned to {platform.Forward}");
        }
    }

    /// <summary>
    /// Pairs each kind with both reasons to idle: true for a dragged unit, false for a match that
    /// is not being played. The rows come from KindNames, so a kind added there is covered here
    /// too.
    /// </summary>
    public static TheoryData<string, bool> KindsIdle
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var kind in KindScene.KindNames)
            {
                data.Add(kind, true);
                data.Add(kind, false);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(KindsIdle))]
    public void WhileDraggedOrWhileTheMatchIsNotPlayed_NoKindSearchesOrFires(string kind, bool dragged)
    {
        // Only one reason to idle holds in each row: a dragged unit sits in a running match, and
        // an undragged one in a stopped match. Either block must therefore be enough by itself.
        var k = new KindScene(kind, playing: dragged);
        if (dragged) k.unit.isDragging = true;
        var enemy = k.Enemy(new Vector3(0, 0, 7));
        k.Run(3f);
        Assert.Null(k.unit.lockedTarget);
        Assert.Empty(k.fireTimes);
        Assert.Empty(k.launches);

        // Lifting the block must lead to a lock and a firing within one frame, which shows that
        // the block alone held the unit back and not range or a cooldown.
        if (dragged) k.unit.isDragging = false;
        else k.s.level.isPlaying = true;
        k.Frame();
        Assert.Same(enemy, k.unit.lockedTarget);
        Assert.Single(k.fireTimes);
    }

    /// <summary>
    /// The cycle runs from one firing to the next. For the Bombslinger the interval counts from the
    /// end of its 0.3 s burst, so power-up gives 0.3 + 0.6 = 0.9 s. The RollBlaster and
    /// BounceBlaster count from the firing itself. The TwinBlaster stays at 0.2 + 2 = 2.2 s with or
    /// without the power-up.
    /// </summary>
    [Theory]
    // Level fire interval 2 s; a power-up brings the modified interval to 0.6 s.
    [InlineData(nameof(Bombslinger), false, 0.3f + 2f)]
    [InlineData(nameof(Bombslinger), true, 0.3f + 0.6f)]
    [InlineData(nameof(RollBlaster), false, 2f)]
    [InlineData(nameof(RollBlaster), true, 0.6f)]
    [InlineData(nameof(BounceBlaster), false, 2f)]
    [InlineData(nameof(BounceBlaster), true, 0.6f)]
    [InlineData(nameof(TwinBlaster), false, 0.2f + 2f)]
    [InlineData(nameof(TwinBlaster), true, 0.2f + 2f)]
    public void AFireRatePowerUp_ShortensTheCycleOfEveryKindButTheTwin(string kind, bool powered, float cycle)
    {
        var k = new KindScene(kind, fireRate: 2f);
        if (powered) k.unit.modifiedFireRate = 0.6f;
        k.Enemy(new Vector3(0, 0, 7));
        var t0 = k.UntilFire();
        var t1 = k.UntilFire();
        Assert.True(KindScene.NotBefore(t1 - t0, cycle, 2), $"{kind} fired again {t1 - t0:0.000} s later, expected {cycle:0.000} s");
    }

    [Theory]
    [MemberData(nameof(KindScene.Kinds), MemberType = typeof(KindScene))]
    public void EachKindsShippedShot_ReachesTheEnemy_AndBlasts(string kind)
    {
        var k = new KindScene(kind, damage: 20f);
        var enemy = k.Enemy(new Vector3(1, 0, 7));
        // The wait ends on the first frame that shows damage, so the blast must be found at that
        // very moment, before it can run out.
        k.StepUntil(() => enemy.Taken > 0, 300, "a shot lands");
        Assert.True(k.Game.FindObjectOfType<ProjectileBlastFlash>() != null, "a blast is shown");
        Assert.Same(enemy, k.unit.lockedTarget);
    }

    /// <summary>Shots flying now (spent ones wait, hidden, in the pool).</summary>
    static int ShotsInPlay(Engine.Game game)
    {
        // Any active body counts, whatever it belongs to. That is enough here, because the caller
        // only looks at how the number changes across a frame.
        var n = 0;
        foreach (var b in game.Physics.Bodies)
        {
            if (b != null && b.GameObject.ActiveInHierarchy) n++;
        }
        return n;
    }

    [Theory]
    [MemberData(nameof(KindScene.Kinds), MemberType = typeof(KindScene))]
    public void SteadyFiring_AllocatesNothingInFramesWithoutAFiringStepOrAnImpact(string kind)
    {
        Assert.Empty(Allocations.Steadiest(() =>
        {
            var k = new KindScene(kind, fireRate: 0.8f);
            // The enemy has to outlive the warm-up and all 300 frames, or the unit would stop
            // firing and the frames would no longer be typical.
            var enemy = k.Enemy(new Vector3(0, 0, 8), health: 1e6f);
            k.Run(3f); // warm up: a few full cycles of firing, flight and blast

            var game = k.Game;
            var unit = k.unit;
            var measured = 0;
            var dirty = new List<string>();
            var firings = 0;
            for (var i = 0; i < 300; i++)
            {
                // The snapshots are taken before the byte count starts and compared after it is
                // read, so that only the game step lies inside the measurement and the probes' own
                // cost stays out.
                var shots = ShotsInPlay(game);
                var bounces = Bounces(k);
                var armed = unit.CanAttack;
                var health = enemy.CurrentHealth;
                var burst = unit.IsInvoking("FireNextBurst");
                var second = unit.IsInvoking("FireSecondary");
                var pool = game.Run(static () => CopyPool.Changes);
                var count = FrameBytes.Start();
                game.Step(KindScene.Dt);
                var bytes = count.Bytes;

                // A unit that was ready before the step and is not ready after it has fired during
                // the step.
                var fired = armed && !unit.CanAttack;
                if (fired) firings++;
                // Steps of a firing build their animations and shots; impacts build blasts and hops.
                var step = fired || ShotsInPlay(game) > shots
                    || (burst && !unit.IsInvoking("FireNextBurst")) || (second && !unit.IsInvoking("FireSecondary"));
                // A shot or blast taken from or parked in the pool can grow the pool's stack.
                var impact = ShotsInPlay(game) < shots || enemy.CurrentHealth != health || Bounces(k) != bounces || game.Run(static () => CopyPool.Changes) != pool;
                // Busy frames may allocate and are left out, as are frames for which no byte count
                // is available.
                if (step || impact || bytes is not { } allocated) continue;
                measured++;
                if (allocated != 0) dirty.Add($"{kind}, frame {i}: {allocated} bytes");
            }
            // These two minimums keep the test from passing on nothing: the unit must really have
            // been firing, and at least half of the 300 frames must have been quiet enough to
            // measure.
            Assert.True(firings >= 5, $"{firings} firings");
            Assert.True(measured >= 150, $"{measured} frames measured");
            return dirty;
        }));
    }

    static int Bounces(KindScene k)
    {
        // Adds up the bounces of all projectiles, parked ones included, so that a hop shows as a
        // changed sum even when the number of active shots stays the same.
        var n = 0;
        var bodies = k.Game.Physics.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b == null) continue;
            var p = b.GetComponent<UnitProjectile>();
            if (p != null) n += p.currentBounces;
        }
        return n;
    }
}
