/*
 * Checks how the BounceBlaster fires and how its ball travels. Firing begins a squash of 0.2 s,
 * the ball leaves at its lowest point, and the barrel takes another 0.2 s to spring back. The
 * first test samples that motion frame by frame, while the second follows a single launched ball
 * until it goes inactive.
 */
using System.Numerics;
using Units;

namespace MergeBattery.Game.Tests.Units.Kinds;

public class BounceBlasterTests
{
    [Fact]
    public void Firing_SquashesTheBall_ShootsAtTheBottomOfTheSquash_AndSpringsBack()
    {
        var k = new KindScene(nameof(BounceBlaster));
        var bouncer = (BounceBlaster)k.unit;
        var barrel = bouncer.canonNozle!;
        Assert.Same(k.Look.canonNozle, barrel);
        var firePoint = k.Look.firePoint!;
        // The rest height has to be read before an enemy appears, since the first squash already
        // moves the muzzle.
        var restHeight = firePoint.Position.Y;
        k.Enemy(new Vector3(0, 0, 7));

        var t0 = k.UntilFire();
        var squash = new List<(float time, float z)>();
        // Each frame is sampled before the launch is checked, so the list also holds the frame in
        // which the ball leaves.
        k.StepUntil(() =>
        {
            squash.Add((k.Time - t0, barrel.LocalScale.Z));
            return k.launches.Count > 0;
        }, what: "the shot");
        var shot = k.launches[0];
        Assert.True(KindScene.Near(shot.Time - t0, 0.2f), $"shot at {shot.Time - t0:0.000} s");
        // Squashed all the way when the ball leaves: the squash runs along the look's up, so the muzzle sinks.
        Assert.Equal(0.75f, barrel.LocalScale.Z, 2);
        Assert.True(firePoint.Position.Y < restHeight - 0.05f, $"muzzle at {firePoint.Position.Y:0.000}, {restHeight:0.000} at rest");
        Assert.True(Vector3.Distance(firePoint.Position, shot.Position) < 0.02f);
        // The squash ends at a scale of 0.75, so a sample at or below 0.76 earlier than 0.19 s
        // would mean it got there too soon.
        Assert.True(squash.Where(p => p.time < 0.19f).All(p => p.z > 0.76f), "the squash bottoms out only at its end");
        Assert.True(bouncer.tempTween!.IsActive, "springing back");

        // The extra frame makes sure the spring-back has run out despite the fixed step.
        k.Run(0.2f + KindScene.Dt);
        Assert.Equal(1f, barrel.LocalScale.Z, 3);
        Assert.False(bouncer.tempTween.IsActive);
        Assert.Single(k.launches);
    }

    [Fact]
    public void TheShippedBall_HopsAlongTheGround_WithABlastAtEachBounce()
    {
        var k = new KindScene(nameof(BounceBlaster), damage: 40f);
        var enemy = k.Enemy(new Vector3(0, 0, 7));
        k.UntilFire();
        k.StepUntil(() => k.launches.Count > 0, what: "the shot");
        var ball = k.launches[0].Shot;
        k.unit.isDragging = true; // one ball only
        var bounces = 0;
        k.StepUntil(() =>
        {
            // The counter is read only while the ball is active and the highest value is kept, so
            // nothing that happens to it after the ball is put away can affect the result.
            if (ball.GameObject.ActiveInHierarchy) bounces = Math.Max(bounces, ball.currentBounces);
            return !ball.GameObject.ActiveInHierarchy;
        }, 900, "the ball's last blast");
        Assert.Equal(((BounceBlaster)k.unit).maxBounces, bounces);
        // Caught once, by the first bounce at the enemy's feet: full damage less the distance's fall-off.
        Assert.InRange(enemy.Taken, 40f * 0.5f, 40f);
    }
}
