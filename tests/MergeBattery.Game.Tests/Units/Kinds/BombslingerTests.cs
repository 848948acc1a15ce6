/*
 * Checks the Bombslinger's burst of three shots, both undisturbed and when the target dies, a
 * merge, disabling the unit or a missing launcher cuts into it. Slinger builds each scene with a
 * fire interval of 1 s, and UntilFire returns the time a burst begins. From there shots are due at
 * 0, 0.1 and 0.2 s, the burst ends at 0.3 s, and the next can begin no sooner than 1.3 s. The
 * scene's list of launches keeps growing from burst to burst, so the tests find later shots by
 * count and index.
 */
using System.Numerics;

namespace MergeBattery.Game.Tests.Units.Kinds;

public class BombslingerTests
{
    const float FireRate = 1f;

    static (KindScene k, Bombslinger slinger) Slinger()
    {
        var k = new KindScene(nameof(Bombslinger), fireRate: FireRate);
        return (k, (Bombslinger)k.unit);
    }

    [Fact]
    public void ABurst_LaunchesThreeSpreadBoltsTenthsApart_RecoilingEach_AndReArmsFireRateAfterItsEnd()
    {
        var (k, slinger) = Slinger();
        var launcher = slinger.trajectory!;
        Assert.Equal(slinger.spreadAngle, launcher.randomSpreadAngle);
        Assert.True(slinger.spreadAngle > 0, "the shipped slinger spreads its bolts");
        launcher.accuracyMargin = 0; // so only the spread turns a bolt off its aim
        k.Enemy(new Vector3(0, 0, 8));
        var t0 = k.UntilFire();
        Assert.True(slinger.isBursting);

        var nozzle = slinger.canonNozle!;
        var minZ = 1f;
        // The condition also serves as a probe: it runs once per frame, so the deepest recoil of
        // the whole burst is caught on the way to its end.
        k.StepUntil(() =>
        {
            minZ = MathF.Min(minZ, nozzle.LocalScale.Z);
            return !slinger.isBursting;
        }, what: "the burst ends");
        Assert.True(KindScene.Near(k.Time, t0 + 0.3f), $"burst ended {k.Time - t0:0.000} s after it began");

        Assert.Equal(3, k.launches.Count);
        for (var i = 0; i < 3; i++)
        {
            Assert.True(KindScene.Near(k.launches[i].Time - t0, 0.1f * i), $"shot {i} at {k.launches[i].Time - t0:0.000} s");
        }
        // Spread: each bolt leaves turned off the aimed velocity by a fresh small angle, at the aimed speed.
        foreach (var l in k.launches)
        {
            // Works out the velocity without spread, from the bolt's own starting point and the
            // launcher's present prediction. That prediction is read after the burst, so all three
            // bolts are measured against the same target point and flight time.
            Assert.True(Trajectory.TryCalculateVelocityWithTime(l.Position, launcher.predictedTargetPosition, launcher.timeToTarget, launcher.gravity, out var aimed));
            // Spread may only turn a bolt; a change of speed would show here.
            Assert.Equal(aimed.Length(), l.Velocity.Length(), 3);
            // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
            // returns NaN, hence the clamp.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(aimed), Vector3.Normalize(l.Velocity)), -1f, 1f)) * 180f / MathF.PI;
            // The lower limit proves that some spread was applied. The upper one leaves room for a
            // turn of spreadAngle about each of three axes: 2 degrees on each combine to about
            // 3.46.
            Assert.True(angle > 0.01f && angle <= slinger.spreadAngle * MathF.Sqrt(3f), $"bolt {angle:0.000} degrees off its aim");
        }
        Assert.True(minZ < 0.95f, $"the rail kicked back to {minZ:0.000}");
        Assert.True(slinger.currentAnimation!.IsActive, "the last kick is still springing out");

        // At about 0.55 s the last recoil must have sprung back to full length, while the unit is
        // still well short of re-arming.
        k.Run(0.25f);
        Assert.Equal(1f, nozzle.LocalScale.Z, 3);
        Assert.False(slinger.CanAttack);
        var t1 = k.UntilFire();
        Assert.True(KindScene.NotBefore(t1 - t0, 0.3f + FireRate, 2), $"next burst {t1 - t0:0.000} s after the first");
        // The first shot leaves in the same frame the burst begins, so exactly one launch joins
        // the earlier three, with the same time stamp.
        Assert.Equal(4, k.launches.Count);
        Assert.Equal(t1, k.launches[3].Time);
    }

    [Fact]
    public void ShotsOfABurstAfterTheTargetDied_LaunchNothing_AndTheBurstKeepsItsTiming()
    {
        var (k, slinger) = Slinger();
        var target = k.Enemy(new Vector3(0, 0, 8));
        // The second enemy gives the unit something to fire at later. It also shows that a running
        // burst does not switch targets, since the launch count stays at one until the next burst.
        var other = k.Enemy(new Vector3(6, 0, 8));
        var t0 = k.UntilFire();
        Assert.Single(k.launches);
        k.Game.Run(() => target.TakeDamage(1e6f));

        k.StepUntil(() => !slinger.isBursting, what: "the burst ends");
        Assert.True(KindScene.Near(k.Time - t0, 0.3f), $"burst ended {k.Time - t0:0.000} s after it began");
        Assert.Single(k.launches);
        Assert.Null(slinger.lockedTarget);

        var t1 = k.UntilFire();
        Assert.True(KindScene.NotBefore(t1 - t0, 0.3f + FireRate, 2), $"re-armed {t1 - t0:0.000} s after the burst began");
        Assert.Same(other, slinger.lockedTarget);
        Assert.Equal(2, k.launches.Count);
    }

    [Fact]
    public void AMergeMidBurst_EndsTheOldBurst_AndTheNextBurstRunsWholeWithItsOwnCooldown()
    {
        var (k, slinger) = Slinger();
        k.Enemy(new Vector3(0, 0, 8));
        k.UntilFire();
        // Stopping after the second shot leaves the third one pending, so the merge has a live
        // burst to cancel.
        k.StepUntil(() => k.launches.Count == 2, what: "the second shot");
        var oldNozzle = slinger.canonNozle;

        k.Game.Run(() => slinger.UpgradeLevel(1));
        // The merge must clear all burst state at once, before another frame runs: the unit is
        // armed, the counter is zero, no shot is scheduled and no recoil is playing.
        Assert.True(slinger.CanAttack);
        Assert.False(slinger.isBursting);
        Assert.Equal(0, slinger.currentBurstCount);
        Assert.False(slinger.IsInvoking("FireNextBurst"));
        Assert.Null(slinger.currentAnimation);

        var t0 = k.UntilFire();
        Assert.True(oldNozzle == null, "the old rail went with the old look");
        Assert.Same(slinger.CurrentVisual!.canonNozle, slinger.canonNozle);
        k.StepUntil(() => !slinger.isBursting, what: "the new burst ends");
        // Two shots of the old burst and three of the new make five, so the new ones sit at
        // indexes 2 to 4.
        Assert.Equal(5, k.launches.Count);
        for (var i = 0; i < 3; i++)
        {
            Assert.True(KindScene.Near(k.launches[2 + i].Time - t0, 0.1f * i), $"new shot {i} at {k.launches[2 + i].Time - t0:0.000} s");
        }
        // No leftover of the old burst re-arms the unit early.
        k.Run(FireRate - 2 * KindScene.Dt);
        // The old burst began at least 0.1 s before the new one, so a re-arm left over from it
        // would have come by about 1.2 s after t0. This check falls just under 1.3 s and would
        // notice it.
        Assert.False(slinger.CanAttack);
        Assert.Equal(5, k.launches.Count);
        var t1 = k.UntilFire();
        Assert.True(KindScene.NotBefore(t1 - t0, 0.3f + FireRate, 2), $"re-armed {t1 - t0:0.000} s after the new burst began");
    }

    [Fact]
    public void DisablingTheUnitMidRecoil_StopsTheRecoil()
    {
        var (k, slinger) = Slinger();
        k.Enemy(new Vector3(0, 0, 8));
        k.UntilFire();
        // Halfway to the second shot, the first recoil is still moving.
        k.Run(0.05f);
        var recoil = slinger.currentAnimation!;
        Assert.True(recoil.IsActive);
        var z = slinger.canonNozle!.LocalScale.Z;

        slinger.Enabled = false;
        Assert.False(recoil.IsActive);
        Assert.Null(slinger.currentAnimation);
        k.Run(0.3f);
        // The nozzle must stay exactly at the scale where the recoil stopped; disabling does not
        // reset it. The remaining two shots must not leave either, though their times have passed.
        Assert.Equal(z, slinger.canonNozle.LocalScale.Z);
        Assert.Single(k.launches);
    }

    [Fact]
    public void WithoutALauncher_TheBurstNeverStarts_AndTheUnitNeverFiresAgain()
    {
        var (k, slinger) = Slinger();
        slinger.trajectory = null;
        k.Enemy(new Vector3(0, 0, 8));
        // The firing is still recorded without a launcher, so this wait succeeds although nothing
        // is launched.
        k.UntilFire();
        // Three seconds is more than two normal cycles of 1.3 s, long enough for a second firing
        // to show up if the unit ever re-armed.
        k.Run(3f);
        Assert.True(slinger.isBursting);
        Assert.False(slinger.CanAttack);
        Assert.Single(k.fireTimes);
        Assert.Empty(k.launches);
    }
}
