/*
 * Pins down on which frame tweens start, read their start value and complete. Tests step a Game
 * with a fixed frame time and compare frame counts, mostly through Frames.FramesFor and
 * Frames.StepUntil. A tween made between frames gets the full time of the next one, while a tween
 * made inside a frame is first updated in that frame with zero time. Game-time tweens and delays
 * follow timeScale and real-time ones do not, and each Game advances only the tweens that belong
 * to it.
 */
using System.Numerics;
using MergeBattery.Engine.Tweens;

namespace MergeBattery.Engine.Tests.Tweens;

public class TweenTimingTests
{
    [Theory]
    [InlineData(0.5f, 0f, 1 / 60f)]
    [InlineData(0.125f, 0f, 1 / 60f)]
    [InlineData(0.25f, 0.22f, 1 / 60f)]
    [InlineData(0.1f, 0.05f, 1 / 30f)]
    [InlineData(0.2f, 0.75f, 1 / 64f)]
    [InlineData(1f, 0f, 0.02f)]
    public void TweenCreatedBetweenFrames_CompletesWhenDelayPlusDurationHavePassed(float duration, float delay, float dt)
    {
        var game = new Game();
        var probe = new Probe(10);
        // -1 cannot be a frame count, so it stands for not yet completed.
        var completedAt = -1;
        var valueAtComplete = float.NaN;
        game.Tweens.To(probe.Get, probe.Set, 20f, duration).SetDelay(delay).SetEase(Ease.Linear)
            .OnComplete(() => { completedAt = game.Time.FrameCount; valueAtComplete = probe.value; });

        // A partly used frame counts whole: 0.25 s + 0.22 s at 60 frames a second is 28.2, so the
        // third row completes on frame 29.
        var expected = Frames.FramesFor(delay + duration, dt);
        game.Steps(expected - 1, dt);
        Assert.Equal(-1, completedAt);
        Assert.True(probe.value < 20f, "not at the end a frame early");
        game.Step(dt);
        Assert.Equal(expected, completedAt);
        // Recorded inside the callback, which shows that the end value is written before
        // OnComplete runs.
        Assert.Equal(20f, valueAtComplete);
    }

    [Fact]
    public void Delay_HoldsTheValueAndReadsTheStartWhenItEnds()
    {
        var game = new Game();
        var probe = new Probe(0);
        var started = false;
        game.Tweens.To(probe.Get, probe.Set, 1f, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear).OnStart(() => started = true);
        game.Steps(10, 1 / 64f);
        // Not even the start value is written during the delay, so other code may still change it.
        Assert.Equal(0, probe.sets);
        Assert.False(started);
        probe.value = 0.5f; // changed during the delay: the tween starts from here
        // Together with the first 10 frames this uses up the delay exactly. The tween starts with
        // zero time of its own, so it shows the 0.5 it has just read.
        game.Steps(6, 1 / 64f); // 0.25 s
        Assert.True(started);
        Assert.Equal(0.5f, probe.value, 5);
        game.Steps(16, 1 / 64f); // half of the 0.5 s
        // Halfway from the late start value: 0.5 + (1 - 0.5) * 0.5 = 0.75. A start read at
        // creation would give 0.5.
        Assert.Equal(0.75f, probe.value, 4);
    }

    [Fact]
    public void TweenCreatedDuringAFrame_GetsNoTimeFromThatFrame()
    {
        var game = new Game();
        var probe = new Probe(0);
        var hook = Frames.Object(game, "hook").AddComponent<UpdateHook>();
        Tween? made = null;
        var createdOnFrame = 0;
        hook.onUpdate = () =>
        {
            // The hook runs every frame, so this keeps it to a single tween.
            if (made is not null) return;
            createdOnFrame = game.Time.FrameCount;
            made = game.Tweens.To(probe.Get, probe.Set, 1f, 0.25f).SetEase(Ease.Linear);
        };
        var dt = 1 / 64f;
        game.Step(dt);
        Assert.Equal(0f, probe.value);
        Assert.Equal(1, probe.sets); // the start value was read and shown at once
        // The creating frame is already over and gave no time, so the full 0.25 s * 64 = 16 frames
        // follow.
        var frames = game.StepUntil(() => !made!.IsActive, dt: dt);
        Assert.Equal(16, frames);
        Assert.Equal(1f, probe.value);
        Assert.Equal(createdOnFrame + 16, game.Time.FrameCount);
    }

    [Fact]
    public void ZeroDuration_CompletesOnItsFirstUpdate_EvenInsideTheFrameThatMadeIt()
    {
        var game = new Game();
        var probe = new Probe(3);
        var completes = 0;
        var hook = Frames.Object(game, "hook").AddComponent<UpdateHook>();
        hook.onUpdate = () =>
        {
            // True for one frame only, so one tween is made; it must finish within that same step,
            // as the update hook runs before the tweens are updated.
            if (game.Time.FrameCount == 2) game.Tweens.To(probe.Get, probe.Set, 0f, 0f).OnComplete(() => completes++);
        };
        game.Step(1 / 60f);
        Assert.Equal(3f, probe.value);
        game.Step(1 / 60f);
        Assert.Equal(0f, probe.value);
        Assert.Equal(1, completes);
        game.Steps(3, 1 / 60f);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void ChainedFromCallbacks_ARealTimeDelayedCallFiresWithTheGameTimeTweenStartedBesideIt()
    {
        // The merge bounce chained by completion callbacks: at the end of the growth, the fall and a 0.125 s
        // real-time delayed call start together, and with the clock running they end in the same frame.
        var game = new Game();
        var unit = Frames.Object(game, "unit").transform;
        int fallEnded = 0, callFired = 0, growthEnded = 0;
        unit.TweenScale(0f, 0.125f).SetEase(Ease.Flash).OnComplete(() =>
        {
            // Made before the growth and equally long, so it has reached 2 by the time the
            // growth's callback starts the fall.
            unit.TweenLocalMoveY(2f, 0.125f).SetEase(Ease.OutBack);
            unit.TweenScale(1f, 0.125f).SetEase(Ease.OutBack).OnComplete(() =>
            {
                growthEnded = game.Time.FrameCount;
                unit.TweenLocalMoveY(0f, 0.125f).SetEase(Ease.InBack).OnComplete(() => fallEnded = game.Time.FrameCount);
                game.Tweens.DelayedCall(0.125f, () => callFired = game.Time.FrameCount, realTime: true);
            });
        });
        game.StepUntil(() => fallEnded > 0 && callFired > 0, dt: 1 / 60f);
        // 0.125 s is 7.5 frames and rounds up to 8 for each link of the chain. Unused time is not
        // handed on, otherwise 0.25 s would end on frame 15.
        Assert.Equal(16, growthEnded); // 8 frames for each 0.125 s step at 60 frames a second
        Assert.Equal(24, fallEnded);
        Assert.Equal(fallEnded, callFired);
        Assert.Equal(Vector3.One, unit.LocalScale);
        Assert.Equal(Vector3.Zero, unit.LocalPosition);
    }

    [Fact]
    public void TimeScaleZero_FreezesGameTimeTweens_WhileRealTimeOnesRun()
    {
        var game = new Game();
        var scaled = new Probe();
        var real = new Probe();
        var scaledCall = false;
        var realCall = false;
        game.Tweens.To(scaled.Get, scaled.Set, 1f, 0.5f).SetEase(Ease.Linear);
        game.Tweens.To(real.Get, real.Set, 1f, 0.5f).SetEase(Ease.Linear).SetRealTime().SetDelay(0.125f);
        game.Tweens.DelayedCall(0.125f, () => scaledCall = true);
        game.Tweens.DelayedCall(0.125f, () => realCall = true, realTime: true);
        var dt = 1 / 64f;
        game.Steps(8, dt);
        Assert.Equal(0.25f, scaled.value, 4);
        Assert.True(scaledCall && realCall);
        // Eight frames are exactly 0.125 s: the real-time tween begins here, while the undelayed
        // one is already a quarter through.
        Assert.Equal(0f, real.value); // its delay just ended

        game.Time.timeScale = 0;
        scaledCall = realCall = false;
        game.Tweens.DelayedCall(0.125f, () => scaledCall = true);
        game.Tweens.DelayedCall(0.125f, () => realCall = true, realTime: true);
        // 16 frames are 0.25 s of real time, half of the real-time tween; the stopped game clock
        // adds nothing to the other one.
        game.Steps(16, dt);
        Assert.Equal(0.25f, scaled.value, 4);
        Assert.Equal(0.5f, real.value, 4);
        Assert.False(scaledCall, "a game-time delayed call waits while the clock is stopped");
        Assert.True(realCall, "a real-time delayed call fires while the clock is stopped");

        game.Time.timeScale = 1;
        // The waiting call needed its full 0.125 s, and the scaled tween goes on from 0.25 to 0.5
        // without a jump.
        game.Steps(8, dt);
        Assert.True(scaledCall);
        Assert.Equal(0.5f, scaled.value, 4);
    }

    [Fact]
    public void GameTimeDelay_DoesNotElapseWhileTheClockIsStopped()
    {
        var game = new Game();
        var probe = new Probe();
        game.Time.timeScale = 0;
        game.Tweens.To(probe.Get, probe.Set, 1f, 0.1f).SetDelay(0.1f);
        game.Steps(60, 1 / 60f);
        Assert.Equal(0, probe.sets);
        game.Time.timeScale = 0.5f;
        // At half speed the 0.1 s delay and the 0.1 s tween take 0.4 s of stepped time, 24 frames.
        // The 60 frames at scale zero must not shorten that.
        Assert.Equal(Frames.FramesFor(0.4, 1 / 60.0), game.StepUntil(() => probe.value == 1f, dt: 1 / 60f));
    }

    [Fact]
    public void ReadsOfWorldAndLocalShortcuts_FollowTheirFrames()
    {
        var game = new Game();
        // The offset on X tells the two spaces apart: a local target of 3 is 13 in the world, and
        // a world target of 3 would leave the child at local -7.
        var parent = Frames.Object(game, "parent", new Vector3(10, 0, 0));
        var child = Frames.Object(game, "child");
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.TweenMoveY(5f, 0.25f);
        child.transform.TweenLocalMoveX(3f, 0.25f);
        child.transform.TweenScaleZ(2f, 0.25f);
        child.transform.TweenLocalRotate(new Vector3(0, 90, 0), 0.25f);
        game.Steps(16, 1 / 64f);
        // Y set in the world, X locally: single-axis tweens leave the other axes alone, so they combine.
        Assert.Equal(new Vector3(3, 5, 0), child.transform.LocalPosition);
        Assert.Equal(new Vector3(1, 1, 2), child.transform.LocalScale);
        // Compared by dot product because the eased rotation may differ from the exact one by
        // rounding; 1 means the same orientation.
        Assert.True(Quaternion.Dot(MathEx.Euler(0, 90, 0), child.transform.LocalRotation) > 0.99999f);
        Assert.Equal(0, game.Tweens.ActiveCount);
    }

    [Fact]
    public void EveryGameRunsOnlyItsOwnTweens()
    {
        var a = new Game();
        // Belongs to a, which decides who runs its tween, even though that tween is started below
        // while b is the running game.
        var cube = Frames.Object(a, "cube");
        var b = new Game();
        var pa = new Probe();
        var pb = new Probe();
        a.Tweens.To(pa.Get, pa.Set, 1f, 0.1f);
        b.Run(() => Tween.To(pb.Get, pb.Set, 1f, 0.1f)); // the running game's
        b.Run(() => cube.transform.TweenMoveX(4f, 0.1f)); // the transform's game, whichever is running
        // 10 frames are 0.167 s, enough to finish a 0.1 s tween, so values still at 0 show that b
        // left a's tweens alone.
        b.Steps(10, 1 / 60f);
        Assert.Equal(0f, pa.value);
        Assert.Equal(1f, pb.value);
        Assert.Equal(0f, cube.transform.Position.X);
        a.Steps(10, 1 / 60f);
        Assert.Equal(1f, pa.value);
        Assert.Equal(4f, cube.transform.Position.X);
        Assert.Equal(0, a.Tweens.ActiveCount);
        Assert.Equal(0, b.Tweens.ActiveCount);
    }
}
