/*
 * Checks how a launcher turns a start, an end and either a flight time or an arc height into a
 * launch velocity, and how Fire gives that velocity to shells. The first tests call the two static
 * solvers directly, with gravity 10 to keep the sums easy. The later ones go through Launcher,
 * which builds a scene around one component and runs it until the aim point may refresh; they then
 * fire and inspect the new shells. Launch velocities are read before the shell has flown, because
 * gravity changes them from the first step on.
 */
using System.Numerics;
using Units;

namespace MergeBattery.Game.Tests.Units;

public class TrajectoryTests
{
    static readonly Vector3 Origin = Vector3.Zero;
    static readonly Vector3 End = new(3, 0, 6);

    /// <summary>
    /// Compares by distance, so the tolerance bounds the error of the whole vector rather than of
    /// one component.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorkedExample_BothSolversGive3_5_6()
    {
        // By time, the level parts are 3 / 1 and 6 / 1, and the upward part is 0.5 * 10 * 1 = 5
        // because start and end are equally high. By height, the upward part is sqrt(2 * 10 *
        // 1.25) = 5, so both solvers must meet in the same vector.
        Assert.True(Trajectory.TryCalculateVelocityWithTime(Origin, End, 1f, 10f, out var byTime));
        Near(new Vector3(3, 5, 6), byTime);
        // Rise and fall take 0.5 s each.
        Assert.True(Trajectory.TryCalculateBallisticVelocity(Origin, End, 10f, 1.25f, out var byHeight));
        Near(new Vector3(3, 5, 6), byHeight);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void TimeSolver_FailsForNonPositiveTime_WithZeroVelocity(float time)
    {
        // The out value is checked as well as the result, so a caller that ignores the false gets
        // zero and not a leftover or infinite velocity.
        Assert.False(Trajectory.TryCalculateVelocityWithTime(Origin, End, time, 10f, out var v));
        Assert.Equal(Vector3.Zero, v);
    }

    [Fact]
    public void HeightSolver_ArcBelowATenth_BehavesAsATenth()
    {
        Trajectory.TryCalculateBallisticVelocity(Origin, End, 10f, 0.05f, out var low);
        Trajectory.TryCalculateBallisticVelocity(Origin, End, 10f, 0.1f, out var tenth);
        Assert.Equal(tenth, low);
        // A rise of 0.1 needs sqrt(2 * 10 * 0.1) = sqrt(2) upward, whereas 0.05 taken literally
        // would give 1. The level parts are blanked because they depend on the flight time.
        Near(new Vector3(0, MathF.Sqrt(2f), 0), low with { X = 0, Z = 0 });
    }

    [Fact]
    public void HeightSolver_EndAboveTheApex_StillShoots_PassingBelowTheEnd()
    {
        // The apex is 1 above the start but the end is 5 above it, so the fall would be 1 - 5 =
        // -4, which has no real duration. The solver uses a fall of 0.01 instead, giving a flight
        // of about 0.447 + 0.045 = 0.492 s.
        var end = new Vector3(3, 5, 6);
        Assert.True(Trajectory.TryCalculateBallisticVelocity(Origin, end, 10f, 1f, out var v));
        // Flight time to the end's horizontal position: rise plus a fall of 0.01.
        var t = MathF.Sqrt(2f * 1f / 10f) + MathF.Sqrt(2f * 0.01f / 10f);
        Assert.Equal(3f, v.X * t, 3);
        Assert.Equal(6f, v.Z * t, 3);
        var height = v.Y * t - 0.5f * 10f * t * t;
        Assert.Equal(1f - 0.01f, height, 3);
        // The solver reports success here although the shot misses, so true means that a velocity
        // exists and not that the end is reached.
        Assert.True(height < end.Y);
    }

    /// <summary>A launcher on a bare object with the shipped shell, a fire point at (0, 1, 0) and no randomness.</summary>
    static (CombatScene s, Trajectory t) Launcher(float timeToTarget = 1.5f)
    {
        var s = new CombatScene();
        var go = new GameObject(s.game, "Launcher");
        var t = go.AddComponent<Trajectory>();
        var fire = new GameObject(s.game, "FirePoint");
        fire.transform.Position = new Vector3(0, 1, 0);
        t.firePoint = fire.transform;
        t.projectilePrefab = s.game.Run(static () => MergeBattery.Content.ProjectileContent.Default.TemplateFor("MortarShell"));
        t.timeToTarget = timeToTarget;
        s.Run(0.5f); // past the first aim refresh interval
        return (s, t);
    }

    static Vector3 Velocity(UnitProjectile p) => p.GetComponent<Rigidbody>()!.velocity;

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-2f, false)]
    [InlineData(1.2f, true)]
    public void Fire_UsesTheTimeSolverOnlyForAPositiveFlightTime(float timeToTarget, bool byTime)
    {
        var (s, t) = Launcher(timeToTarget);
        t.arcHeight = 2f;
        var enemy = s.Enemy(new Vector3(2, 0, 9));
        t.target = enemy.Transform;
        s.game.Run(() => t.Fire(25f, enemy));

        var shot = Assert.Single(s.Shots());
        var start = new Vector3(0, 1, 0);
        Vector3 expected;
        // The expected value comes from the static solver itself, with 9.81 as gravity. This test
        // therefore checks which solver Fire picks and what it passes on, and leaves the
        // arithmetic to the tests above.
        if (byTime) Trajectory.TryCalculateVelocityWithTime(start, enemy.Transform.Position, timeToTarget, 9.81f, out expected);
        else Trajectory.TryCalculateBallisticVelocity(start, enemy.Transform.Position, 9.81f, 2f, out expected);
        Near(expected, Velocity(shot));
        Assert.Equal(start, shot.Transform.Position);
        Assert.Equal(25f, shot.damage);
        Assert.True(shot.Transform.Parent == null, "a launched shot is not parented");
    }

    [Fact]
    public void AimPoint_RefreshesAtMostEveryIntervalOfGameTime_EvenForAnotherEnemy()
    {
        var (s, t) = Launcher();
        var a = s.Enemy(new Vector3(0, 0, 10));
        var b = s.Enemy(new Vector3(5, 0, 10));
        t.target = a.Transform;
        s.game.Run(() => t.Fire(10f, a));
        // Taken now, while the first shell is unmoved; after the next run gravity would have
        // changed it and the comparison with the second shell would fail.
        var first = Velocity(Assert.Single(s.Shots()));
        s.Run(0.1f);
        t.target = b.Transform;
        s.game.Run(() => t.Fire(10f, b));
        var shots = s.Shots();
        Assert.Equal(2, shots.Count);
        Assert.Equal(a.Transform.Position, t.predictedTargetPosition);
        Near(first, Velocity(shots[1]));

        // The earlier 0.1 s fell inside the refresh interval, so the shot at b still flew to a's
        // position. This brings the time since the refresh to 0.25 s, which is past it.
        s.Run(0.15f);
        s.game.Run(() => t.Fire(10f, b));
        Assert.Equal(b.Transform.Position, t.predictedTargetPosition);
        Assert.Same(b, t.currentEnemy);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(8f)]
    public void ThreeShotsPerFire_ShareTheSpeed_AndSpreadOnlyWithAnAngle(float spread)
    {
        var (s, t) = Launcher();
        t.projectileCount = 3;
        t.randomSpreadAngle = spread;
        var enemy = s.Enemy(new Vector3(1, 0, 10));
        t.target = enemy.Transform;
        s.game.Run(() => t.Fire(10f, enemy));

        var v = s.Shots().Select(Velocity).ToArray();
        Assert.Equal(3, v.Length);
        // Spread may turn a velocity but not lengthen it. Three decimals leave room for the
        // rounding of a rotation.
        foreach (var x in v) Assert.Equal(v[0].Length(), x.Length(), 3);
        if (spread == 0)
        {
            Assert.All(v, x => Assert.Equal(v[0], x));
        }
        else
        {
            // The pairs must differ, so one random draw shared by the whole salvo would fail here.
            Assert.NotEqual(v[0], v[1]);
            Assert.NotEqual(v[1], v[2]);
            Assert.NotEqual(v[0], v[2]);
        }
    }

    [Theory]
    [InlineData("no aim transform")]
    [InlineData("destroyed enemy")]
    [InlineData("no enemy")]
    [InlineData("no fire point")]
    [InlineData("no template")]
    [InlineData("no projectiles per fire")]
    public void Fire_MissingSomething_LaunchesNothing(string missing)
    {
        var (s, t) = Launcher();
        var enemy = s.Enemy(new Vector3(0, 0, 8));
        t.target = enemy.Transform;
        EnemyBase? aimed = enemy;
        switch (missing)
        {
            case "no aim transform": t.target = null; break;
            // The variable still holds a reference after this, so the case tests a destroyed
            // object and not a null argument.
            case "destroyed enemy": GameObject.DestroyImmediate(enemy.GameObject); break;
            case "no enemy": aimed = null; break;
            case "no fire point": t.firePoint = null; break;
            case "no template": t.projectilePrefab = null; break;
            case "no projectiles per fire": t.projectileCount = 0; break;
        }
        // An exception would fail the test too: a missing part has to end in a quiet return.
        t.Fire(10f, aimed);
        Assert.Empty(s.Shots());
    }

    [Fact]
    public void ALaunchedShell_FollowsTheSolvedArc_ToItsAimPoint()
    {
        var (s, t) = Launcher(timeToTarget: 1f);
        var enemy = s.Enemy(new Vector3(2, 0, 9), radius: 0.1f, layer: 0);
        t.target = enemy.Transform;
        s.game.Run(() => t.Fire(10f, enemy));
        var shot = s.Shots()[0];
        // Half of the 1 s flight, starting from x = 0 and z = 0, puts the shell at x = 2 / 2 and z
        // = 9 / 2. Height is blanked below, so this checks the level motion alone.
        s.Run(0.5f);
        // Half-way in time is half-way across, under the engine's fixed-step gravity.
        Near(new Vector3(1, 0, 4.5f), shot.Transform.Position with { Y = 0 }, 0.05f);
    }
}
