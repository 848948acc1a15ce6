using System.Numerics;

namespace MergeBattery.Game.Tests.Units.Kinds;

public class RollBlasterTests
{
    /// <summary>What the loading animation looks like in one frame.</summary>
    readonly record struct Pose(float Time, float Hook1, float Hook2, float Hook3, float Hook4, float ChargeY, float ChargeWorldY, float ChargeScale, int Shots);

    [Fact]
    public void Firing_OpensTheClamps_DropsTheCharge_ShootsAtAQuarterSecond_AndSettlesANewChargeFromAbove()
    {
        var k = new KindScene(nameof(RollBlaster), fireRate: 1.5f);
        var roller = (RollBlaster)k.unit;
        var tnt = roller.tnt_Transform!;
        Assert.Same(k.Look.tnt_Transform, tnt);
        Assert.Equal(tnt.LocalPosition, roller.initialPosition);
        var rest = roller.initialPosition;
        var restWorldY = tnt.Position.Y;
        var hooks = new[] { roller.tnt_Hook1!, roller.tnt_Hook2!, roller.tnt_Hook3!, roller.tnt_Hook4! };
        var tipsAtRest = hooks.Select(TipDistance).ToArray();

        k.Enemy(new Vector3(3, 0, 7));
        var t0 = k.UntilFire();
        var poses = new List<Pose>();
        var widest = new float[4];
        while (k.Time < t0 + 0.6f)
        {
            poses.Add(new Pose(k.Time - t0, KindScene.Yaw(hooks[0].LocalRotation), KindScene.Yaw(hooks[1].LocalRotation),
                KindScene.Yaw(hooks[2].LocalRotation), KindScene.Yaw(hooks[3].LocalRotation),
                tnt.LocalPosition.Y, tnt.Position.Y, tnt.LocalScale.X, k.launches.Count));
            for (var i = 0; i < 4; i++) widest[i] = MathF.Max(widest[i], TipDistance(hooks[i]));
            k.Frame();
        }

        // The clamps flash open over the first step and stay open while the charge drops and the next one grows:
        // 1 and 3 at -15 degrees, 2 and 4 at +15, each claw swung away from the charge.
        var opening = poses.Where(p => p.Time <= 0.125f - 1e-4f).ToList();
        var open = poses.Where(p => p.Time > 0.125f + 1e-4f && p.Time < 0.375f - 1e-4f).ToList();
        Assert.NotEmpty(open);
        Assert.All(open, p =>
        {
            Assert.Equal(-15f, p.Hook1, 2);
            Assert.Equal(15f, p.Hook2, 2);
            Assert.Equal(-15f, p.Hook3, 2);
            Assert.Equal(15f, p.Hook4, 2);
        });
        Assert.Contains(opening, p => p.Hook1 < -5f && p.Hook2 > 5f);
        for (var i = 0; i < 4; i++) Assert.True(widest[i] > tipsAtRest[i] + 0.02f, $"clamp {i + 1} opens outward ({tipsAtRest[i]:0.000} to {widest[i]:0.000})");

        // The charge holds still for the first step, then flashes down toward moveFactor below its rest (the
        // frames see most of the fall; its very end is the frame of the shot): a short fall into the hopper.
        Assert.All(opening, p => Assert.Equal(rest.Y, p.ChargeY, 3));
        var dropping = poses.Where(p => p.Time > 0.125f && p.Shots == 0).ToList();
        var lowest = dropping.Min(p => p.ChargeY);
        Assert.InRange(lowest, rest.Y - roller.moveFactor - 1e-3f, rest.Y - 0.7f * roller.moveFactor);
        var fall = restWorldY - dropping.Min(p => p.ChargeWorldY);
        Assert.InRange(fall, 0.25f, 0.9f);

        // One shot, at 0.25 s, leaving from the fire point; the next charge appears above, still small.
        Assert.Single(k.launches);
        var shot = k.launches[0];
        Assert.True(KindScene.Near(shot.Time - t0, 0.25f), $"shot at {shot.Time - t0:0.000} s");
        Assert.True(Vector3.Distance(roller.CurrentVisual!.firePoint!.Position, shot.Position) < 1e-3f);
        var atShot = poses.First(p => p.Shots == 1);
        Assert.Equal(rest.Y + roller.moveFactor, atShot.ChargeY, 3);
        Assert.True(atShot.ChargeScale < 1f, $"charge scale {atShot.ChargeScale:0.00} as it appears");

        // By half a second the new charge sits in the closed clamps.
        var settled = poses.Last();
        Assert.Equal(rest.Y, settled.ChargeY, 3);
        Assert.Equal(1f, settled.ChargeScale, 3);
        Assert.All(hooks, h => Assert.True(Quaternion.Dot(h.LocalRotation, Quaternion.Identity) > 0.99999f, "clamp closed"));
        Assert.Equal(rest, tnt.LocalPosition);
        // The cooldown runs from the firing, not from the animation.
        var t1 = k.UntilFire();
        Assert.True(KindScene.NotBefore(t1 - t0, 1.5f, 2), $"next firing {t1 - t0:0.000} s after the first");

        // Distance of a clamp's claw tip from the charge's vertical axis, in the world.
        float TipDistance(Engine.Objects.Transform hook)
        {
            var tip = hook.Find("Claw")!.Find("Tip")!.Position - tnt.Position;
            return new Vector2(tip.X, tip.Z).Length();
        }
    }

    [Fact]
    public void AMergeDuringTheLoading_DropsItsShot_AndTheNewLookLoadsWhole()
    {
        var k = new KindScene(nameof(RollBlaster), fireRate: 1.5f);
        var roller = (RollBlaster)k.unit;
        k.Enemy(new Vector3(0, 0, 7));
        k.UntilFire();
        k.Run(0.15f);
        Assert.Empty(k.launches);

        k.Game.Run(() => roller.UpgradeLevel(1));
        Assert.Same(roller.CurrentVisual!.tnt_Transform, roller.tnt_Transform);
        Assert.Equal(roller.tnt_Transform!.LocalPosition, roller.initialPosition);
        var t0 = k.UntilFire();
        k.Run(0.6f);
        Assert.Single(k.launches);
        Assert.True(KindScene.Near(k.launches[0].Time - t0, 0.25f), $"shot at {k.launches[0].Time - t0:0.000} s after the new firing");
        Assert.Equal(roller.initialPosition, roller.tnt_Transform.LocalPosition);
    }
}
