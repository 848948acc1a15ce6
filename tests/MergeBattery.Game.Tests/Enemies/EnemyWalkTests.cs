/*
 * Checks how enemies walk, stop, attack and report their speed, using Walker copies in an
 * EnemyScene. Each test places an enemy at a chosen distance from the base's reach, starts the
 * match and steps the loop, then compares positions or the Walker's logs with values worked out
 * from speed, cooldown and step length. Two tests differ: one checks that enemies stand still
 * outside a match, the other counts allocations while fifty pooled enemies walk.
 */
using System.Numerics;

namespace MergeBattery.Game.Tests.Enemies;

/// <summary>
/// xUnit runs the tests of one collection one after another, so no other test of this collection
/// can run while the allocation test below is counting.
/// </summary>
[Collection(AllocationCollection.Name)]
public class EnemyWalkTests
{
    /// <summary>
    /// Length of a fixed step in seconds. An enemy at speed 1.5 covers 0.03 in one step, which is
    /// the furthest it may overshoot its reach.
    /// </summary>
    const float Step = 0.02f;

    /// <summary>
    /// The share is depth divided by straight-line distance: 20 / sqrt(20² + 20²) = 0.7071 and 30 /
    /// sqrt(10² + 30²) = 0.9487.
    /// </summary>
    [Theory]
    // sideways offset from the base, depth ahead of it, expected share of the walking speed
    [InlineData(0f, 20f, 1f)]
    [InlineData(20f, 20f, 0.7071f)]
    [InlineData(-10f, 30f, 0.9487f)]
    public void AnEnemyWalksStraightDownTheDepthAxis_AtItsSpeedTimesTheDepthShare(float dx, float dz, float share)
    {
        var s = new EnemyScene();
        var basePos = EnemiesSetup.BasePosition;
        var start = basePos + new Vector3(dx, 0, dz);
        var e = s.Spawn(s.Copy(s.WalkerTemplate(speed: 1.5f), start), start);
        s.StartMatch();
        s.Frame();
        var z0 = e.Transform.Position.Z;
        // Movement advances in fixed steps, so the speed is taken over FixedTime; frame time could
        // be up to a step off.
        var t0 = s.game.Time.FixedTime;
        s.Seconds(3f);

        var pos = e.Transform.Position;
        var speed = (z0 - pos.Z) / (s.game.Time.FixedTime - t0);
        Assert.Equal(1.5f * share, speed, 2);
        Assert.Equal(start.X, pos.X); // never turns toward the base
        Assert.Equal(start.Y, pos.Y);
        // The share is that of the starting point. Worked out anew after 3 s from (20, 20), with
        // about 16.8 of depth left, it would be 0.64 and fail here.
        Assert.Equal(new Vector3(0, 0, -share), e.GetMoveDirection(), new Vector3Comparer(1e-3f));
        // The smoothed speed has had about 150 steps to climb, so what it still lacks is far below
        // the second decimal.
        Assert.Equal(1.5f * share, e.GetMoveSpeed(), 2);
    }

    [Fact]
    public void InReach_TheEnemyStopsOnThatStep_AttacksAtOnce_ThenEveryCooldown_AndNeverWalksOn()
    {
        var s = new EnemyScene();
        var start = new Vector3(3f, 0, EnemyScene.ReachZ(1f) + 1.5f);
        var e = s.Spawn(s.Copy(s.WalkerTemplate(speed: 1.5f, range: 1f, cooldown: 0.5f), start), start);
        s.StartMatch();
        // The walk is 1.5 long at speed 1.5, about 60 frames, so 120 leaves ample room.
        s.StepUntil(() => e.attacks.Count > 0, 120, "first attack");

        Assert.False(e.isMoving);
        Assert.Equal(e.stoppedAt, e.attacks[0]);
        var stopZ = e.Transform.Position.Z;
        // The stop may fall anywhere within the step that crosses the reach line, so up to 0.03
        // past it is allowed, plus 1e-4 for rounding.
        Assert.InRange(stopZ, EnemyScene.ReachZ(1f) - 1.5f * Step - 1e-4f, EnemyScene.ReachZ(1f) + 1e-4f);

        s.Seconds(2.1f);
        Assert.Equal(stopZ, e.Transform.Position.Z);
        // Attacks fall at 0, 0.5, 1.0, 1.5 and 2.0 s after the stop; the extra 0.1 s keeps the
        // fifth clear of the edge.
        Assert.Equal(5, e.attacks.Count);
        for (var i = 1; i < e.attacks.Count; i++) Assert.Equal(0.5f, e.attacks[i] - e.attacks[i - 1], 0.021f);
    }

    /// <summary>
    /// Steps are the cooldown divided by 0.02 s: 1.6 gives 80, 2.6 gives 130 and 0.5 gives 25.
    /// </summary>
    [Theory]
    [InlineData(1.6f, 80)]
    [InlineData(2.6f, 130)]
    [InlineData(0.5f, 25)]
    public void ACooldownOfWholeSteps_LastsExactlyThatManySteps_AllMatchLong(float cooldown, int steps)
    {
        // Summed in single precision, a 1.6 s cooldown took 81 steps in a fifth to a half of the attacks.
        var s = new EnemyScene();
        // Starts 0.1 inside the reach, so nearly all of the 600 s are spent attacking.
        var start = new Vector3(3f, 0, EnemyScene.ReachZ(1f) - 0.1f);
        var e = s.Spawn(s.Copy(s.WalkerTemplate(speed: 1.5f, range: 1f, cooldown: cooldown), start), start);
        s.StartMatch();
        s.Seconds(600f);

        // Guards the loop below, which would pass on an empty log. A cooldown of 1.6 s needs more
        // than 373 attacks.
        Assert.True(e.attackSteps.Count > 600f / cooldown - 2, $"only {e.attackSteps.Count} attacks");
        for (var i = 1; i < e.attackSteps.Count; i++) Assert.Equal(steps, e.attackSteps[i] - e.attackSteps[i - 1]);
    }

    [Fact]
    public void SmoothedSpeed_ClimbsWithWeightTenthPerStep_ThenDecaysTheSameWay_WhileTheDirectionStays()
    {
        var s = new EnemyScene();
        var reach = EnemyScene.ReachZ(1f);
        var start = new Vector3(3f, 0, reach + 1.2f);
        // The walk of 1.2 at speed 2 takes about 30 fixed steps, enough for the 20 climbing
        // samples checked below.
        var e = s.Spawn(s.Copy(s.WalkerTemplate(speed: 2f), start), start);
        s.StartMatch();
        s.StepUntil(() => e.stoppedAt >= 0, 120, "stop");
        s.Seconds(0.5f);

        // Step 1 measures nothing yet (no previous step since it was shown); step k measures the speed
        // covered over step k-1: avg_k = v (1 - 0.9^(k-1)).
        for (var k = 1; k <= 20; k++)
        {
            // With v = 2 the first samples are 0, 0.2 and 0.38.
            Assert.Equal(2f * (1 - MathF.Pow(0.9f, k - 1)), e.speeds[k - 1], 3);
        }
        var stop = e.walking.IndexOf(false);
        // Fails if the enemy never stopped, since IndexOf then gives -1, and makes sure the 20
        // samples above were all taken while walking.
        Assert.True(stop > 20);
        var atStop = e.speeds[stop - 1];
        // The first sample of the stopped enemy already carries one decay: 1.9 before the stop
        // becomes 1.71 on it.
        for (var j = 0; j < 10; j++) Assert.Equal(atStop * MathF.Pow(0.9f, j + 1), e.speeds[stop + j], 3);
        Assert.Equal(new Vector3(0, 0, -1), e.GetMoveDirection());
    }

    [Fact]
    public void WithoutAMatch_EnemiesFreezeWhereTheyStand()
    {
        var s = new EnemyScene();
        var start = new Vector3(3f, 0, 20f);
        var e = s.Spawn(s.Copy(s.WalkerTemplate(), start), start);
        s.Seconds(1f);
        Assert.Equal(start, e.Transform.Position);
        s.StartMatch();
        s.Seconds(1f);
        var walked = e.Transform.Position;
        Assert.True(walked.Z < start.Z);
        s.game.Run(() => s.gm.EndGame(false));
        var speed = e.GetMoveSpeed();
        s.Seconds(1f);
        // One decimal leaves room for a sliver of movement, while a further second of walking at
        // 1.5 would fail.
        Assert.Equal(walked.Z, e.Transform.Position.Z, 1);
        // The smoothed speed is frozen too: had it gone on decaying, a second would have brought
        // it close to 0.
        Assert.Equal(speed, e.GetMoveSpeed());
    }

    [Fact]
    public void FiftyWalkingEnemies_AllocateNothingPerFrame()
    {
        static EnemyScene Walking()
        {
            var s = new EnemyScene();
            // With 1000 health the single point of damage dealt below kills nobody.
            var pool = s.BuildPool(10, s.E1Template(EnemyScene.E1Record(health: 1000)));
            s.StartMatch();
            s.Frame();
            for (var i = 0; i < 50; i++)
            {
                var e = pool.GetEnemiesByType(EnemyType.E1);
                // Ten to a row, 0.9 apart, with rows 2 apart; i / 10 is a whole-number division.
                // Enemy 23 stands at x = 1.7, z = 34.
                s.Spawn(e, new Vector3(-1f + (i % 10) * 0.9f, 0, 30f + i / 10 * 2f));
                if (i % 2 == 0) s.game.Run(() => e.TakeDamage(1f)); // half of them show their bars
            }
            s.Frame(60);
            return s;
        }

        // A whole run first: what the process makes once, on first use (a cached delegate, a static
        // table), is made there, whichever tests happened to run before this one.
        Walking().Frame(120);
        var s = Walking();
        Assert.Equal(0, Allocations.Of(() => s.Frame(120)));
        // Shows that the counted frames were walking ones; enemies that had stopped would have
        // measured something else.
        Assert.All(s.ActiveEnemies(), e => Assert.True(e.isMoving));
    }
}

sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// A distance equal to the tolerance still counts as equal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance must share a hash code although their components differ, and a
    /// constant is the simple way to ensure that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
