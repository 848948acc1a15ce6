/*
 * Covers the ways a tween ends early or is held: Kill with and without completion, a destroyed
 * link or target, kills by target, and kills made from callbacks while the tweens are being
 * updated. Tests step a Game by hand and watch setters and callbacks through counters. After the
 * kill they step on, usually past the moment the tween would have ended, so a write or callback
 * that comes too late shows up. Several tests rely on tweens being updated in the order they were
 * made.
 */
using System.Numerics;
using MergeBattery.Engine.Tweens;

namespace MergeBattery.Engine.Tests.Tweens;

public class TweenKillTests
{
    /// <summary>
    /// An exact binary fraction, so 16 frames are exactly 0.25 s.
    /// </summary>
    const float Dt = 1 / 64f;

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.5f)]
    public void Kill_StopsWhereItIs_OrCompletesOnce(bool complete, float delay)
    {
        var game = new Game();
        var probe = new Probe(2);
        var completes = 0;
        var valueAtComplete = float.NaN;
        var tween = game.Tweens.To(probe.Get, probe.Set, 10f, 1f).SetDelay(delay)
            .OnComplete(() => { completes++; valueAtComplete = probe.value; });
        // 0.25 s is a quarter of the undelayed tween, but only half of the 0.5 s delay. The
        // delayed rows therefore kill a tween that has not begun, and completing it must still
        // reach 10.
        game.Steps(16, Dt);
        var before = probe.value;
        tween.Kill(complete);
        tween.Kill(complete); // a second kill does nothing
        Assert.False(tween.IsActive);
        Assert.Equal(complete, tween.IsComplete);
        Assert.Equal(complete ? 1 : 0, completes);
        Assert.Equal(complete ? 10f : before, probe.value);
        // The end value has to be written before the callback runs, so that the callback can read
        // it.
        if (complete) Assert.Equal(10f, valueAtComplete);
        var sets = probe.sets;
        // 16 + 80 frames are 1.5 s, as long as the delay and the duration together, so a tween
        // that survived the kill would have written its values by now.
        game.Steps(80, Dt);
        Assert.Equal(sets, probe.sets);
        Assert.Equal(complete ? 1 : 0, completes);
    }

    [Fact]
    public void LinkedObjectDestroyed_KillsTheTweenWithoutCompleting()
    {
        // A bouncing shot's hop, tied to the shot: the shot is removed mid-hop.
        var game = new Game();
        var shot = Frames.Object(game, "shot", new Vector3(0, 1, 0));
        var t = shot.transform;
        var completed = false;
        // Writes count only once the flag below is set; those made before or during the frame of
        // the destruction are allowed.
        var updatesAfterDestroy = 0;
        var destroyed = false;
        var hop = game.Tweens.Sequence()
            .Append(game.Tweens.To(() => t.Position.Y, y => { if (destroyed) updatesAfterDestroy++; t.Position = t.Position with { Y = y }; }, 2f, 0.25f).SetEase(Ease.OutQuad))
            .Append(game.Tweens.To(() => t.Position.Y, y => { if (destroyed) updatesAfterDestroy++; t.Position = t.Position with { Y = y }; }, 1f, 0.25f).SetEase(Ease.InQuad))
            .SetLink(shot)
            .OnComplete(() => completed = true);
        // 0.125 s, halfway up the first hop.
        game.Steps(8, Dt);
        GameObject.Destroy(shot);
        game.Step(Dt); // destroyed at the end of this frame
        destroyed = true;
        // Longer than the whole 0.5 s hop, so a sequence that lived on would have completed.
        game.Steps(60, Dt);
        Assert.False(hop.IsActive);
        Assert.False(completed);
        Assert.Equal(0, updatesAfterDestroy);
    }

    [Fact]
    public void TargetTransformDestroyed_StopsItsShortcuts_EvenWithoutALink()
    {
        var game = new Game();
        var go = Frames.Object(game, "enemy");
        var completed = false;
        // No SetLink here: the shortcut knows its transform, and the loss of that transform alone
        // has to end it.
        var move = go.transform.TweenMoveX(5f, 1f).OnComplete(() => completed = true);
        var shake = go.transform.TweenShakeScale(1f, 0.3f);
        game.Steps(10, Dt);
        GameObject.DestroyImmediate(go);
        game.Steps(80, Dt);
        Assert.False(move.IsActive || shake.IsActive);
        Assert.False(completed);
        Assert.Equal(0, game.Tweens.ActiveCount);
    }

    [Fact]
    public void DestroyedFromACallbackMidPass_LaterTweensOnItDoNotTouchIt()
    {
        var game = new Game();
        var go = Frames.Object(game, "label");
        var touched = 0;
        // Made first, so it is updated before the tween below. It fires on frame 7 (0.1 s * 64 =
        // 6.4) and destroys the object while that tween is still waiting for its turn in the same
        // pass.
        game.Tweens.DelayedCall(0.1f, () => GameObject.DestroyImmediate(go));
        var later = game.Tweens.To(() => 0f, _ => { if (go.IsDestroyed) touched++; }, 1f, 1f).SetLink(go);
        // 60 frames are 0.94 s, less than the later tween's 1 s, so only the link can have ended
        // it.
        game.Steps(60, Dt);
        Assert.Equal(0, touched);
        Assert.False(later.IsActive);
    }

    [Fact]
    public void KillByTarget_KillsOnlyTheTweensOfThatTargetOrLinkedObject()
    {
        // The base's bar: every tween on it is stopped before a new squash starts.
        var game = new Game();
        var bar = Frames.Object(game, "bar").transform;
        var other = Frames.Object(game, "other").transform;
        // One tween on each clock, so the kill by target has to reach real-time and game-time
        // tweens alike.
        bar.TweenScaleX(0.9f, 0.1f).SetRealTime();
        bar.TweenLocalMoveY(1f, 0.1f);
        var keep = other.TweenScaleX(0.5f, 0.1f);
        var image = new object();
        // A plain object serves as the target too, so a kill by target does not need a transform.
        game.Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(image);
        var enemy = Frames.Object(game, "enemy");
        game.Tweens.To(() => 0f, _ => { }, 1f, 1f).SetLink(enemy);
        game.Tweens.Sequence().AppendInterval(1f).SetLink(enemy);
        game.Step(Dt);
        Assert.True(game.Tweens.IsTweening(bar));
        Assert.Equal(2, bar.KillTweens());
        Assert.Equal(1, game.Tweens.Kill(image));
        Assert.Equal(2, game.Tweens.Kill(enemy)); // everything linked to a pooled object, on its way back to the pool
        Assert.False(game.Tweens.IsTweening(bar));
        Assert.True(keep.IsActive);
        Assert.Equal(1, game.Tweens.ActiveCount);
        // Only the tween on the other object is left, one frame into its 0.1 s; completing it puts
        // the scale on its end value.
        game.Tweens.KillAll(complete: true);
        Assert.Equal(0.5f, other.LocalScale.X);
    }

    [Fact]
    public void CallbacksThatCreateAndKillTweens_MidPass_SkipAndDoubleNothing()
    {
        var game = new Game();
        var updated = new List<string>();
        // The setter logs the name, so one entry stands for one update of that tween.
        Tweener<float> Make(string name, float duration) => game.Tweens.To(() => 0f, _ => updated.Add(name), 1f, duration);

        Tweener<float>? spawned = null;
        var killer = Make("killer", 0.125f);
        // The order matters: doomed comes after the killer in the pass, so on frame 8 it must be
        // skipped, though it was live when the pass began.
        var doomed = Make("doomed", 1f); // after the killer in update order
        // The killer completes at frame 8 and, from its callback, kills a tween not yet updated and starts another.
        killer.OnComplete(() =>
        {
            doomed.Kill();
            // Gets no time from the frame that makes it, so it completes 8 frames later, on frame
            // 16. The grandchild lasts 0 s and ends in that same pass.
            spawned = Make("spawned", 0.125f).OnComplete(() => Make("grandchild", 0f));
        });

        for (var f = 1; f <= 30; f++)
        {
            updated.Clear();
            game.Step(Dt);
            Assert.Equal(updated.Count, updated.Distinct().Count()); // nothing updated twice in a frame
            if (f < 8) Assert.Contains("doomed", updated);
            if (f >= 8) Assert.DoesNotContain("doomed", updated);
            if (f == 8) Assert.Contains("spawned", updated); // its zero-time first update came in the same pass
            if (f == 16) Assert.Contains("grandchild", updated); // made and completed in the same pass
        }
        Assert.False(spawned!.IsActive);
        Assert.Equal(0, game.Tweens.ActiveCount);
    }

    [Fact]
    public void KillWithCompleteFromItsOwnCallback_CompletesOnce()
    {
        var game = new Game();
        var probe = new Probe();
        var completes = 0;
        // Declared ahead of the assignment because the update callback refers to the tween it
        // belongs to.
        Tween? tween = null;
        tween = game.Tweens.To(probe.Get, probe.Set, 1f, 1f)
            .OnUpdate(() => { if (probe.value > 0.2f) tween!.Kill(complete: true); })
            .OnComplete(() => completes++);
        // 60 frames are 0.94 s of a 1 s tween, so the completion can only come from the Kill
        // inside the update callback, and the interrupted update must not add a second one.
        game.Steps(60, Dt);
        Assert.Equal(1, completes);
        Assert.Equal(1f, probe.value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void DelayedCall_CanBeCancelled_AndCompletesByKillWithComplete()
    {
        var game = new Game();
        var calls = 0;
        var cancelled = game.Tweens.DelayedCall(0.2f, () => calls++);
        var forced = game.Tweens.DelayedCall(5f, () => calls += 10);
        game.Steps(5, Dt);
        cancelled.Kill();
        forced.Kill(complete: true);
        game.Steps(60, Dt);
        // The two calls add different amounts: 11 would mean the cancelled call still ran, 20 that
        // the forced one ran twice.
        Assert.Equal(10, calls);
    }

    [Fact]
    public void PauseAndPlay_HoldTheTweenAndItsDelay()
    {
        var game = new Game();
        var probe = new Probe();
        var tween = game.Tweens.To(probe.Get, probe.Set, 1f, 0.25f).SetDelay(0.125f).SetEase(Ease.Linear);
        // Half of the 8-frame delay has passed when the pause begins.
        game.Steps(4, Dt);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        game.Steps(40, Dt);
        Assert.Equal(0, probe.sets);
        tween.Play();
        // Four frames of delay are left and then 16 of tween; the 40 paused frames count for
        // neither.
        Assert.Equal(4 + 16, game.StepUntil(() => !tween.IsActive, dt: Dt));
    }
}
