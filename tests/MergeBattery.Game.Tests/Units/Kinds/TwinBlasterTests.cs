/*
 * Follows a two-barrelled unit through its firing sequence, measured from the frame in which it
 * stops being armed. The first shot is due 0.2 s after that and the second at 0.4 s, each from its
 * own launcher and fire point. KindScene steps the game and logs firings and launches, and the
 * tests compare those times within a frame or two. The second test kills the target before any
 * shot and expects the sequence to be dropped.
 */
using System.Numerics;
using Units;

namespace MergeBattery.Game.Tests.Units.Kinds;

public class TwinBlasterTests
{
    const float FireRate = 1.2f;

    [Fact]
    public void TheBarrelsFireInTurn_TheSecondAFifthOfASecondLater_EachThroughItsOwnLauncherAndFirePoint()
    {
        var k = new KindScene(nameof(TwinBlaster), fireRate: FireRate);
        var twin = (TwinBlaster)k.unit;
        var look = k.Look;
        var second = twin.secondaryTrajectory!;
        Assert.NotSame(twin.trajectory, second);
        Assert.Same(twin.projectile, second.projectilePrefab);
        Assert.Same(look.firePoint, twin.trajectory!.firePoint);
        Assert.Same(look.secondaryFirePoint, second.firePoint);
        var enemy = k.Enemy(new Vector3(2, 0, 7));

        var t0 = k.UntilFire();
        // Each pair keeps the deepest squash seen and its time. Starting at 1 means only a scale
        // below that is recorded.
        var squashA = (time: 0f, z: 1f);
        var squashB = (time: 0f, z: 1f);
        // The condition also does the sampling: it runs before each frame and once more after the
        // frame that launches the second shot.
        k.StepUntil(() =>
        {
            if (twin.canonNozle2!.LocalScale.Z < squashA.z) squashA = (k.Time - t0, twin.canonNozle2.LocalScale.Z);
            if (twin.canonNozle!.LocalScale.Z < squashB.z) squashB = (k.Time - t0, twin.canonNozle.LocalScale.Z);
            return k.launches.Count == 2;
        }, what: "both barrels");

        var (a, b) = (k.launches[0], k.launches[1]);
        Assert.True(KindScene.Near(a.Time - t0, 0.2f), $"first barrel at {a.Time - t0:0.000} s");
        Assert.True(KindScene.Near(b.Time - t0, 0.4f), $"second barrel at {b.Time - t0:0.000} s");
        // Each barrel squashes before its own shot, the second nozzle first.
        Assert.True(squashA.z < 0.8f && KindScene.Near(squashA.time, 0.2f, 2), $"second nozzle squashed to {squashA.z:0.00} at {squashA.time:0.000} s");
        Assert.True(squashB.z < 0.8f && KindScene.Near(squashB.time, 0.4f, 2), $"first nozzle squashed to {squashB.z:0.00} at {squashB.time:0.000} s");
        // The first shot leaves from the fire point, the second from the second fire point, aimed by the second launcher.
        Assert.True(Vector3.Distance(a.Position, look.firePoint!.Position) < Vector3.Distance(a.Position, look.secondaryFirePoint!.Position));
        Assert.True(Vector3.Distance(b.Position, look.secondaryFirePoint.Position) < 0.05f);
        Assert.Same(enemy, second.currentEnemy);
        Assert.True(KindScene.Near(second.lastTargetUpdateTime, b.Time), "the second launcher aimed the second shot");

        var t1 = k.UntilFire();
        // The cooldown counts from the first shot, not from the firing: 0.2 + 1.2 = 1.4 s, with up
        // to two frames of delay allowed.
        Assert.True(KindScene.NotBefore(t1 - t0, 0.2f + FireRate, 2), $"re-armed {t1 - t0:0.000} s after firing");

        // A new level's look gives both launchers its fire points.
        k.Game.Run(() => twin.UpgradeLevel(1));
        Assert.Same(twin.CurrentVisual!.firePoint, twin.trajectory.firePoint);
        Assert.Same(twin.CurrentVisual.secondaryFirePoint, second.firePoint);
    }

    [Fact]
    public void ATargetLostBeforeTheSecondBarrel_ReArmsAtOnce_WithNoShot()
    {
        var k = new KindScene(nameof(TwinBlaster), fireRate: FireRate);
        var twin = (TwinBlaster)k.unit;
        var enemy = k.Enemy(new Vector3(0, 0, 7));
        var t0 = k.UntilFire();
        // At 0.1 s neither barrel has shot yet, as the first is due at 0.2 s.
        k.Run(0.1f);
        k.Game.Run(() => enemy.TakeDamage(1e6f));

        k.StepUntil(() => twin.CanAttack, what: "re-armed");
        // The unit is armed again at the moment the first shot was due, without waiting out the
        // cooldown, which would have ended near 1.4 s.
        Assert.True(KindScene.Near(k.Time - t0, 0.2f), $"re-armed {k.Time - t0:0.000} s after firing");
        Assert.False(twin.IsInvoking("ResetAttack"));
        Assert.False(twin.IsInvoking("FireSecondary"));
        // Half a second more runs past 0.4 s, when the second barrel would have fired.
        k.Run(0.5f);
        Assert.Empty(k.launches);
    }
}
