/*
 * Checks how CopyPool hands out and takes back copies of a projectile template. Take makes a copy
 * when none is parked for that template and otherwise wakes a parked one; Return parks a pooled
 * copy and destroys one the pool did not make. Pool calls mostly go through the scene's game with
 * Run, because the parked copies are counted inside a game. The reuse test also relies on
 * PrepareReuse to clear what the last flight left behind.
 */
using System.Numerics;
using MergeBattery.Content;
using Units;

namespace MergeBattery.Game.Tests.Units;

public class CopyPoolTests
{
    [Fact]
    public void ASpentCopy_IsTakenBackForTheNextRequest_AndAFreshOneIsMadeWhenNoneWaits()
    {
        var s = new CombatScene();
        var template = s.game.Run(() => ProjectileContent.Default.TemplateFor("MortarShell"));
        var first = s.game.Run(() => CopyPool.Take(template, Vector3.Zero, Quaternion.Identity));
        var second = s.game.Run(() => CopyPool.Take(template, Vector3.One, Quaternion.Identity));
        Assert.NotSame(first, second);
        s.game.Run(() => CopyPool.Return(first));
        Assert.False(first.ActiveSelf);
        Assert.True(first.Exists(), "parked, not destroyed");
        s.game.Run(() => Assert.Equal(1, CopyPool.ParkedCount(template)));
        // A second Return of a parked copy must leave the count at 1; parked twice, the same
        // object could be handed to two requests.
        CopyPool.Return(first);
        s.game.Run(() => Assert.Equal(1, CopyPool.ParkedCount(template)));
        var again = s.game.Run(() => CopyPool.Take(template, new Vector3(5, 6, 7), Quaternion.Identity));
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(5, 6, 7), again.transform.Position);
        // The counter belongs to the copy: one take at the start and one after parking make 2, and
        // the take of the second copy does not count here.
        Assert.Equal(2, again.GetComponent<PooledCopy>()!.takes);
        _ = s;
    }

    [Fact]
    public void AReusedShot_TakesTheTemplatesLatestSettings_AndStartsItsFlightFresh()
    {
        var s = new CombatScene();
        var template = s.game.Run(() => ProjectileContent.Default.TemplateFor("MortarShell"));
        var settings = template.GetComponent<UnitProjectile>()!;
        var copy = s.game.Run(() => CopyPool.Take(template, Vector3.Zero, Quaternion.Identity));
        var shot = copy.GetComponent<UnitProjectile>()!;
        shot.hasExploded = true;
        shot.currentBounces = 2;
        shot.hitEnemies.Add(s.Enemy(new Vector3(30, 0, 30)));
        s.game.Run(() => CopyPool.Return(copy));

        var radius = settings.blastRadius;
        settings.blastRadius = radius + 1.5f; // a later set-up of the kind wrote the template
        try
        {
            var back = s.game.Run(() => CopyPool.Take(template, Vector3.Zero, Quaternion.Identity).GetComponent<UnitProjectile>()!);
            back.PrepareReuse(settings);
            Assert.Same(shot, back);
            Assert.Equal(radius + 1.5f, back.blastRadius);
            Assert.False(back.hasExploded);
            Assert.Equal(0, back.currentBounces);
            Assert.Empty(back.hitEnemies);
        }
        finally
        {
            // The template comes from ProjectileContent.Default, not from this test, so its radius
            // is put back even when an assertion fails.
            settings.blastRadius = radius;
        }
    }

    [Fact]
    public void CopiesMadeOutsideThePool_AreDestroyedOnReturn()
    {
        var s = new CombatScene();
        var template = s.game.Run(() => ProjectileContent.Default.TemplateFor("MortarShell"));
        var loose = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        CopyPool.Return(loose);
        s.Frame();
        // The local still holds its reference, so this is true only through the engine's own
        // equality for destroyed objects; Assert.Null would look at the reference and fail.
        Assert.True(loose == null);
        s.game.Run(() => Assert.Equal(0, CopyPool.ParkedCount(template)));
    }
}
