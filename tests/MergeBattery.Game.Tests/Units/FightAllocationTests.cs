using MergeBattery.Play;

namespace MergeBattery.Game.Tests.Units;

[Collection(AllocationCollection.Name)]
public class FightAllocationTests
{
    /// <summary>
    /// The stress scene's match without its dummy shells: a full board of every kind and level firing, brutes,
    /// throwers and bosses walking in and hitting the base, blasts, bounces, burns and camera shakes.
    /// </summary>
    [Fact]
    public void AFightInFullSwing_AllocatesNothing_OnceItsPoolsHoldWhatItNeedsAtOnce()
    {
        Assert.Empty(Allocations.Steadiest(() =>
        {
            var stress = new StressScene(seed: 5, shells: 0);
            var game = stress.Session.Game;
            for (var i = 0; i < 900; i++) stress.Step(); // warm-up: every pool grows to what the fight needs at once
            var shots = game.Run(static () => EnemyPoolManager.Instance!.projectilePool);
            var camera = game.MainCamera!.Transform;
            var units = game.Run(static () => UnitManager.Instance!.activeUnits);

            var dirty = new List<string>();
            var measured = 0;
            int firings = 0, blasts = 0, hits = 0, shakes = 0;
            var mostColliders = game.Physics.Colliders.Count;
            for (var frame = 0; frame < 900; frame++)
            {
                var made = game.Run(static () => CopyPool.Made);
                var tweenCopies = game.Tweens.PoolCopiesMade;
                var changes = game.Run(static () => CopyPool.Changes);
                var parkedShots = shots.Count;
                // More colliders than ever before: the physics world's layer lists grow when it next sorts them.
                var moreColliders = game.Physics.Colliders.Count > mostColliders;
                mostColliders = Math.Max(mostColliders, game.Physics.Colliders.Count);
                var armed = 0;
                foreach (var u in units) if (u.CanAttack) armed++;
                var count = FrameBytes.Start();
                stress.Step();
                var bytes = count.Bytes;

                var nowArmed = 0;
                foreach (var u in units) if (u.CanAttack) nowArmed++;
                if (nowArmed < armed) firings++;
                if (game.Run(static () => CopyPool.Changes) != changes) blasts++;
                if (game.Tweens.IsTweening(camera)) shakes++;
                // A thrower's shot goes back to its pool when it hits the base.
                if (shots.Count > parkedShots) hits++;
                // A pool that had to make one more copy (a shot or blast, or a camera shake or glide back, more at once
                // than ever before) allocates by design.
                if (game.Run(static () => CopyPool.Made) != made || game.Tweens.PoolCopiesMade != tweenCopies || moreColliders || bytes is not { } allocated) continue;
                measured++;
                if (allocated != 0) dirty.Add($"frame {frame}: {allocated} B");
            }

            Assert.True(measured >= 800, $"{measured} frames measured");
            Assert.True(firings >= 50 && blasts >= 100 && shakes >= 50, $"{firings} firings, {blasts} shots and blasts, {shakes} frames shaking");
            Assert.True(hits >= 3, $"{hits} frames in which the base took a shot");
            return dirty;
        }));
    }
}
