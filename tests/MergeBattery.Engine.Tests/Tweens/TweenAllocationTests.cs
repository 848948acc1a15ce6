/*
 * Measures that running tweens put nothing on the managed heap once they are warmed up. One test
 * keeps a large mix of tweens alive while some finish; the other restarts kept and pooled tweens
 * from a frame hook. Both build everything first, step some frames unmeasured, then compare the
 * thread's allocation counter before and after a run of further frames. The checks on counts at
 * the end prove that the measured frames did real work.
 */
using System.Numerics;
using MergeBattery.Engine.Tweens;

namespace MergeBattery.Engine.Tests.Tweens;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class TweenAllocationTests
{
    [Fact]
    public void FiveHundredLiveTweens_UpdateWithoutAllocating()
    {
        var game = new Game();
        var values = new float[100];
        var colors = new Color[100];
        var completed = 0;
        var eases = Enum.GetValues<Ease>();
        for (var i = 0; i < 100; i++)
        {
            // A for loop shares a single i among its closures, which would read 100 and overrun
            // the arrays; the copy gives each tween its own index.
            var k = i;
            var t = Frames.Object(game, "o" + i, new Vector3(i, 0, 0)).transform;
            var ease = eases[i % eases.Length];
            game.Tweens.To(() => values[k], v => values[k] = v, 1f, 0.5f + i * 0.01f).SetEase(ease).SetDelay(i % 3 * 0.1f)
                .OnUpdate(() => { }).OnComplete(() => completed++);
            game.Tweens.To(() => colors[k], c => colors[k] = c, Color.red, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            t.TweenShakePosition(5f, 0.2f).SetRealTime();
            // One pass lasts 0.375 s because the joined turn runs beside the rise, so the loop
            // wraps several times while allocations are counted.
            game.Tweens.Sequence()
                .Append(t.TweenScale(0f, 0.125f).SetEase(Ease.Flash))
                .Append(t.TweenLocalMoveY(2f, 0.125f).SetEase(Ease.OutBack))
                .Join(t.TweenLocalRotate(new Vector3(0, 90, 0), 0.125f))
                .AppendCallback(() => { })
                .Append(t.TweenLocalMoveY(0f, 0.125f).SetEase(Ease.InBack))
                .SetLoops(-1, i % 2 == 0 ? LoopType.Restart : LoopType.Yoyo)
                .SetLink(t.GameObject);
            game.Tweens.DelayedCall(0.75f + i * 0.005f, () => completed++, realTime: i % 2 == 0);
        }
        // Five per object: two value tweens, the shake, the sequence and the delayed call. Tweens
        // nested in a sequence are not counted on their own.
        Assert.Equal(500, game.Tweens.ActiveCount);

        game.Step(1 / 60f); // start values read, first updates
        game.Step(1 / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // With the two frames above this makes 1.7 s. The slowest value tween (i = 98) needs 0.2 +
        // 1.48 = 1.68 s, so completions are measured as well.
        for (var f = 0; f < 100; f++) game.Step(1 / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(200, completed); // the value tweens and the delayed calls finished along the way
        // The endless colour tweens and sequences remain, and so do the 5 s shakes.
        Assert.Equal(300, game.Tweens.ActiveCount);
    }

    [Fact]
    public void ReusableTweensRestartedOverAndOver_AllocateNothingOnceTheirPoolsHoldEnough()
    {
        var game = new Game();
        var hook = Frames.Object(game, "hook").AddComponent<UpdateHook>();
        var t = Frames.Object(game, "t").transform;
        var cam = Frames.Object(game, "cam", new Vector3(0, 10, -10)).transform;
        var p = new Probe();
        var calls = 0;
        void Count() => calls++;
        // Auto-kill is off for the tweens held in variables, so the same object can be restarted
        // after it ends.
        var squash = game.Tweens.Sequence()
            .Append(t.TweenScaleZ(0.75f, 0.1f).SetEase(Ease.InBack))
            .AppendCallback(Count)
            .Append(t.TweenScaleZ(1f, 0.1f).SetEase(Ease.OutBack))
            .SetLink(t.GameObject).SetAutoKill(false);
        // A turn takes 15 frames but starts every 7, so one tween is not enough and the pool has
        // to hold several.
        var turn = new TweenPool<Tweener<Quaternion>>(() => t.TweenRotate(Quaternion.Identity, 0.25f).SetEase(Ease.InOutSine));
        var back = new TweenPool<Tweener<Vector3>>(() => cam.TweenMove(new Vector3(0, 10, -10), 0.5f).SetEase(Ease.InBack));
        void Back() => back.Play();
        var shakes = new TweenPool<Tween>(() => cam.TweenShakePosition(0.2f, 0.2f, 10, 90).OnComplete(Back));
        var fill = game.Tweens.To(p.Get, p.Set, 1f, 0.2f).SetRealTime().SetAutoKill(false);
        var wait = game.Tweens.DelayedCall(0.5f, Count).SetAutoKill(false);
        var frame = 0;
        // Reads frame before the stepping loop increments it, so frame 0 starts everything at
        // once.
        hook.onUpdate = () =>
        {
            if (frame % 7 == 0)
            {
                squash.Restart();
                turn.Play().ChangeEndValue(Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 0.1f));
            }
            if (frame % 5 == 0) shakes.Play();
            if (frame % 11 == 0)
            {
                fill.Restart();
                ((Tweener<float>)fill).ChangeEndValue(frame % 3 / 3f);
                wait.Restart();
            }
        };
        for (; frame < 120; frame++) game.Step(1 / 60f); // the pools grow to what the overlaps need

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (; frame < 420; frame++) game.Step(1 / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // In 420 frames squash starts 60 times, one start per 7 frames, so 40 leaves slack.
        Assert.True(calls > 40, $"{calls} callbacks ran");
        Assert.True(turn.Count >= 2 && shakes.Count >= 2 && back.Count >= 2, "the starts overlapped");
    }
}
