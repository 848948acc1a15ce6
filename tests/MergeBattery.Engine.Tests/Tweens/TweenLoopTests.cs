/*
 * Checks how looping tweens count loops, where they end and which callbacks they raise. Each test
 * steps a Game at 1/64 s, so loop lengths fall on whole frames and loop ends can be hit exactly.
 * Restart loops begin again from the start value, while yoyo loops run backward on every second
 * pass. A loop count of -1 runs until killed, and the delay is spent once, before the first loop.
 */
using MergeBattery.Engine.Tweens;

namespace MergeBattery.Engine.Tests.Tweens;

public class TweenLoopTests
{
    const float Dt = 1 / 64f;

    [Theory]
    [InlineData(1, LoopType.Restart, 1f)]
    [InlineData(3, LoopType.Restart, 1f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 1f)]
    [InlineData(0, LoopType.Yoyo, 1f)]
    public void FiniteLoops_RunEachLoopAndEndWhereTheLastOneEnds(int loops, LoopType type, float end)
    {
        var game = new Game();
        var probe = new Probe();
        var steps = 0;
        var completes = 0;
        var tween = game.Tweens.To(probe.Get, probe.Set, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        // A count of 0 plays like 1: a single pass that ends at 1 after 16 frames.
        var played = Math.Max(1, loops);
        var frames = game.StepUntil(() => !tween.IsActive, dt: Dt);
        Assert.Equal(16 * played, frames);
        Assert.Equal(end, probe.value);
        // The end of the last loop raises OnComplete instead of OnStepComplete, so three loops
        // give two steps.
        Assert.Equal(played - 1, steps);
        Assert.Equal(1, completes);
        Assert.Equal(played, tween.CompletedLoops);
    }

    [Fact]
    public void Restart_JumpsBackToTheStart_Yoyo_ComesBackMirrored()
    {
        var game = new Game();
        var restart = new Probe();
        var yoyo = new Probe();
        game.Tweens.To(restart.Get, restart.Set, 1f, 0.25f).SetEase(Ease.InQuad).SetLoops(2);
        game.Tweens.To(yoyo.Get, yoyo.Set, 1f, 0.25f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        // 20 frames are one 16-frame loop and 4 more. Restart gives 0.25 squared = 0.0625; yoyo
        // runs the same curve from its end, 0.75 squared = 0.5625.
        game.Steps(20, Dt); // 1/4 into the second loop
        Assert.Equal(0.0625f, restart.value, 4); // in-quad from the start again
        Assert.Equal(0.5625f, yoyo.value, 4); // the same ease played backward: 1 - (1/4 of the way back)
    }

    [Fact]
    public void EndlessYoyo_KeepsSwinging_UntilKilled()
    {
        // The wave timer's red flashing: white to red over 0.5 s with in-out-sine, and back, without end.
        var game = new Game();
        var color = Color.white;
        var steps = 0;
        var completed = false;
        var flash = game.Tweens.To(() => color, c => color = c, Color.red, 0.5f).SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => completed = true);
        for (var swing = 1; swing <= 40; swing++)
        {
            // 32 frames are exactly one 0.5 s swing, so the colour is read at the turning points:
            // red after odd swings, white after even ones.
            game.Steps(32, Dt);
            Assert.Equal(swing % 2 == 1 ? Color.red : Color.white, color);
        }
        Assert.Equal(40, steps);
        Assert.Equal(40, flash.CompletedLoops);
        Assert.True(flash.IsActive);
        Assert.True(float.IsPositiveInfinity(flash.FullDuration));
        // Half of swing 41, from white toward red; in-out-sine is 0.5 at its midpoint, so green
        // has fallen from 1 to 0.5.
        game.Steps(16, Dt);
        Assert.Equal(0.5f, color.G, 3);
        flash.Kill();
        // Reset by hand so that a write after the kill would be noticed.
        color = Color.white;
        game.Steps(64, Dt);
        Assert.Equal(Color.white, color);
        Assert.False(completed);
    }

    [Fact]
    public void Loops_WithDelay_WaitOnlyOnce()
    {
        var game = new Game();
        var probe = new Probe();
        var tween = game.Tweens.To(probe.Get, probe.Set, 1f, 0.125f).SetDelay(0.25f).SetLoops(3);
        Assert.Equal(0.25f + 3 * 0.125f, tween.FullDuration);
        // 16 frames of delay and 3 * 8 of looping make 40; a delay before each loop would make 72.
        Assert.Equal(16 + 3 * 8, game.StepUntil(() => !tween.IsActive, dt: Dt));
    }

    [Fact]
    public void BadLoopCount_Throws()
    {
        var game = new Game();
        var probe = new Probe();
        // -1 is the one negative count used for looping without end; -2 is refused when it is set,
        // before a frame runs.
        Assert.Throws<ArgumentOutOfRangeException>(() => game.Tweens.To(probe.Get, probe.Set, 1f, 1f).SetLoops(-2));
    }
}
