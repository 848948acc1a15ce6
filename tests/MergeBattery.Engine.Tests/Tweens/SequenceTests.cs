/*
 * Checks that a tween sequence places its tweens, intervals and callbacks at the right times and
 * plays them in order, including when it loops, runs backward, is nested or is completed early.
 * Each test builds a sequence from a Game's tweens, steps the game by hand and compares values and
 * logged frame numbers with a timeline worked out beforehand. Most timings use steps of 1/64 s,
 * which floats hold exactly, so frame numbers can be compared without tolerance. A sequence is put
 * together before it first runs, and a tween given to one can no longer be controlled by itself.
 */
using System.Numerics;
using MergeBattery.Engine.Tweens;

namespace MergeBattery.Engine.Tests.Tweens;

public class SequenceTests
{
    const float Dt = 1 / 64f; // 0.125 s is 8 frames exactly

    [Fact]
    public void MergeBounce_ShrinksThenRisesAndGrowsTogetherThenFalls()
    {
        var game = new Game();
        var unit = Frames.Object(game, "unit", new Vector3(2, 1, 4)).transform;
        var log = new List<string>();
        // Join starts together with the tween appended before it, so the rise and the growth share
        // one slot. The three slots cover frames 1 to 8, 9 to 16 and 17 to 24, which gives a
        // duration of 0.375 s and not 0.5 s.
        var seq = game.Tweens.Sequence()
            .Append(unit.TweenScale(0f, 0.125f).SetEase(Ease.Flash))
            .AppendCallback(() => log.Add($"label on {game.Time.FrameCount}"))
            .Append(unit.TweenLocalMoveY(3f, 0.125f).SetEase(Ease.OutBack))
            .Join(unit.TweenScale(1f, 0.125f).SetEase(Ease.OutBack))
            .Append(unit.TweenLocalMoveY(1f, 0.125f).SetEase(Ease.InBack).OnComplete(() => log.Add($"landed {game.Time.FrameCount}")))
            .OnComplete(() => log.Add($"done {game.Time.FrameCount}"));
        Assert.Equal(0.375f, seq.Duration);

        // Starts at the scale the unit settles on, so the later check for more than 1 passes only
        // if the ease overshoots.
        var peakScale = 1f;
        var peakY = 1f;
        for (var f = 1; f <= 24; f++)
        {
            game.Step(Dt);
            if (f == 4) Assert.True(unit.LocalScale.X > 0.1f, "the flash has blinked back up by the middle of the shrink");
            if (f == 8)
            {
                Assert.Equal(Vector3.Zero, unit.LocalScale);
                Assert.Equal(1f, unit.LocalPosition.Y);
            }
            if (f > 8 && f <= 16)
            {
                peakScale = MathF.Max(peakScale, unit.LocalScale.X);
                peakY = MathF.Max(peakY, unit.LocalPosition.Y);
            }
            if (f == 16)
            {
                Assert.Equal(Vector3.One, unit.LocalScale);
                Assert.Equal(3f, unit.LocalPosition.Y);
            }
        }
        Assert.True(peakScale > 1f, "out-back grows past 1 before settling");
        Assert.True(peakY > 3f, "out-back rises past the top before settling");
        Assert.Equal(new Vector3(2, 1, 4), unit.LocalPosition);
        // The last tween and the whole sequence end on the same frame, and the tween's own
        // callback must come first.
        Assert.Equal(new[] { "label on 8", "landed 24", "done 24" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void AppendJoinInsertIntervalAndCallbacks_LandAtTheirTimes()
    {
        var game = new Game();
        var log = new List<(string what, int frame)>();
        void Mark(string what) => log.Add((what, game.Time.FrameCount));
        // Every call has its own variable, so overlapping tweens do not write over each other and
        // just their start and end frames matter.
        Tween Step(string name, float seconds)
        {
            var v = 0f;
            return game.Tweens.To(() => v, x => v = x, 1f, seconds).OnStart(() => Mark(name + " starts")).OnComplete(() => Mark(name + " ends"));
        }

        // Append continues from the end of the whole sequence, not from the tween added last: C,
        // joined to B, runs on to 0.625, so E is placed there and not at B's end of 0.5. Insert
        // and InsertCallback take absolute times and do not move what is already placed.
        var seq = game.Tweens.Sequence()
            .AppendCallback(() => Mark("begin"))
            .Append(Step("A", 0.25f))                  // 0 .. 0.25
            .AppendCallback(() => Mark("after A"))     // 0.25
            .AppendInterval(0.125f)                    // .. 0.375
            .Append(Step("B", 0.125f))                 // 0.375 .. 0.5
            .Join(Step("C", 0.25f))                    // 0.375 .. 0.625
            .Insert(0.0625f, Step("D", 0.0625f))       // 0.0625 .. 0.125
            .Append(Step("E", 0.125f).SetDelay(0.125f)) // 0.625 + 0.125 .. 0.875
            .InsertCallback(0.5f, () => Mark("half"))
            .PrependInterval(0.125f)                   // everything 0.125 later
            .OnComplete(() => Mark("done"));
        Assert.Equal(1f, seq.Duration);
        game.StepUntil(() => !seq.IsActive, dt: Dt);

        // Turns seconds into a frame number at 64 frames a second. The times passed in include the
        // prepended 0.125 s, so D, inserted at 0.0625, is expected at 0.1875, which is frame 12.
        int F(double seconds) => (int)Math.Round(seconds * 64);
        // Nothing happens during the prepended interval: the callback at 0 moved with everything else.
        Assert.Equal(("begin", F(0.125)), log[0]);
        Assert.Contains(("A starts", F(0.125)), log);
        Assert.Contains(("D starts", F(0.1875)), log);
        Assert.Contains(("D ends", F(0.25)), log);
        Assert.Contains(("A ends", F(0.375)), log);
        Assert.Contains(("after A", F(0.375)), log);
        Assert.Contains(("B starts", F(0.5)), log);
        Assert.Contains(("C starts", F(0.5)), log);
        Assert.Contains(("B ends", F(0.625)), log);
        Assert.Contains(("half", F(0.625)), log);
        Assert.Contains(("C ends", F(0.75)), log);
        Assert.Contains(("E starts", F(0.875)), log);
        Assert.Contains(("E ends", F(1.0)), log);
        Assert.Equal(("done", F(1.0)), log[^1]);
        // Within a frame: A ends before the callback at its end; B (started earlier) ends before the callback at 0.5.
        Assert.True(log.IndexOf(("A ends", F(0.375))) < log.IndexOf(("after A", F(0.375))));
        Assert.True(log.IndexOf(("B ends", F(0.625))) < log.IndexOf(("half", F(0.625))));
        // Five tweens log a start and an end each, and begin, after A, half and done add four, so
        // 14 entries mean that nothing ran twice.
        Assert.Equal(14, log.Count);
    }

    [Fact]
    public void PopupRise_FadesDuringItsLastPart()
    {
        // Rise 60 units over 1.2 s (out-cubic) and, from 0.8 s, fade the alpha out over 0.4 s.
        var game = new Game();
        var anchored = new Vector2(100, 200);
        var color = Color.white;
        var returned = false;
        var seq = game.Tweens.Sequence()
            .Append(game.Tweens.To(() => anchored, v => anchored = v, anchored + new Vector2(0, 60), 1.2f).SetEase(Ease.OutCubic))
            .Insert(0.8f, game.Tweens.To(() => color.A, a => color = color.WithAlpha(a), 0f, 0.4f))
            .OnComplete(() => returned = true);
        game.Steps(Frames.FramesFor(0.8, 1 / 60.0), 1 / 60f);
        Assert.Equal(1f, color.A, 4);
        // Two thirds of the way through, out-cubic has covered 1 - (1/3)^3, about 0.96 of the 60
        // units, so Y is near 258 while the fade has yet to show.
        Assert.True(anchored.Y > 250f);
        game.Steps(Frames.FramesFor(0.4, 1 / 60.0), 1 / 60f);
        Assert.True(returned);
        Assert.False(seq.IsActive);
        Assert.Equal(0f, color.A);
        Assert.Equal(new Vector2(100, 260), anchored);
    }

    [Fact]
    public void LoopingSequence_ReplaysItsTweensAndCallbacks()
    {
        var game = new Game();
        var probe = new Probe();
        var begins = 0;
        var ends = 0;
        var completes = 0;
        var seq = game.Tweens.Sequence()
            .AppendCallback(() => begins++)
            .Append(game.Tweens.To(probe.Get, probe.Set, 1f, 0.125f).SetEase(Ease.Linear))
            .AppendCallback(() => ends++)
            .SetLoops(3)
            .OnComplete(() => completes++);
        // A loop takes 8 frames, so frame 12 is in the second: begin has run twice and end once. A
        // value of 0.5 shows that the tween started over from 0.
        game.Steps(12, Dt); // half way through the second loop
        Assert.Equal(0.5f, probe.value, 4);
        Assert.Equal((2, 1), (begins, ends));
        game.StepUntil(() => !seq.IsActive, dt: Dt);
        Assert.Equal(24, game.Time.FrameCount);
        // Callbacks inside the sequence run once per loop, while OnComplete waits for the last
        // loop, at frame 24.
        Assert.Equal((3, 3, 1), (begins, ends, completes));
        Assert.Equal(1f, probe.value);
    }

    [Fact]
    public void YoyoSequence_PlaysItsTimelineBackward()
    {
        var game = new Game();
        var x = 0f;
        var y = 0f;
        var crossings = new List<int>();
        var seq = game.Tweens.Sequence()
            .Append(game.Tweens.To(() => x, v => x = v, 1f, 0.125f).SetEase(Ease.Linear))
            .AppendCallback(() => crossings.Add(game.Time.FrameCount))
            .Append(game.Tweens.To(() => y, v => y = v, 1f, 0.125f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // The forward pass takes 16 frames and the backward pass another 16. On the way back y
        // falls first, because its tween is last on the timeline, and x follows once y is at 0.
        game.Steps(16, Dt);
        Assert.Equal((1f, 1f), (x, y));
        game.Steps(4, Dt);
        Assert.Equal((1f, 0.5f), (x, y));
        game.Steps(8, Dt);
        Assert.Equal(0.5f, x, 4);
        Assert.Equal(0f, y);
        game.Steps(4, Dt);
        Assert.Equal((0f, 0f), (x, y));
        // The callback sits 8 frames into the timeline and is crossed in both directions; going
        // backward from frame 16 that is frame 24.
        Assert.Equal(new[] { 8, 24 }, crossings);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void RealTimeSequence_RunsWhileTheClockIsStopped()
    {
        var game = new Game();
        game.Time.timeScale = 0;
        var probe = new Probe();
        var done = false;
        game.Tweens.Sequence()
            .AppendInterval(0.1f)
            .Append(game.Tweens.To(probe.Get, probe.Set, 1f, 0.25f))
            .AppendCallback(() => done = true)
            .SetRealTime();
        // 0.1 s of interval and 0.25 s of tween make 0.35 s, or 21 frames. With the time scale at
        // 0, a sequence on the game clock would never get there.
        Assert.Equal(Frames.FramesFor(0.35, 1 / 60.0), game.StepUntil(() => done, dt: 1 / 60f));
        Assert.Equal(1f, probe.value);
    }

    [Fact]
    public void KillingASequence_KillsItsTweens_AndCompletingItRunsWhatIsLeft()
    {
        var game = new Game();
        var a = new Probe();
        var b = new Probe();
        var log = new List<string>();
        // Builds the same sequence for both halves of the test, since the first one is killed and
        // cannot be used again.
        Sequence Make() => game.Tweens.Sequence()
            .Append(game.Tweens.To(a.Get, a.Set, 1f, 0.25f).OnComplete(() => log.Add("a")))
            .AppendCallback(() => log.Add("mid"))
            .Append(game.Tweens.To(b.Get, b.Set, 1f, 0.25f).OnComplete(() => log.Add("b")))
            .OnComplete(() => log.Add("done"));

        var seq = Make();
        // 8 frames are half of the first tween, so the kill comes before any callback is due and
        // before b has begun.
        game.Steps(8, Dt);
        seq.Kill();
        var frozen = a.value;
        game.Steps(40, Dt);
        Assert.Equal(frozen, a.value);
        Assert.Equal(0, b.sets);
        Assert.Empty(log);
        Assert.Equal(0, game.Tweens.ActiveCount);

        // Puts both values back to 0, so reaching 1 is the work of the second sequence.
        a.value = b.value = 0;
        seq = Make();
        game.Steps(8, Dt);
        // Completing plays out the remaining timeline in order, so the callbacks still pending run
        // as they would have in normal play. The steps that follow must add nothing to the log.
        seq.Kill(complete: true);
        Assert.Equal((1f, 1f), (a.value, b.value));
        Assert.Equal(new[] { "a", "mid", "b", "done" }, log);
        Assert.True(seq.IsComplete);
        game.Steps(40, Dt);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void CompletingASequenceFromInsideItsOwnUpdate_RunsEachCallbackOnce()
    {
        var game = new Game();
        var log = new List<string>();
        var b = new Probe();
        Sequence? seq = null;
        // The second tween's start callback completes the sequence while the sequence is still in
        // the middle of its own update. The nested call runs what is left, and the outer update
        // must then not run it again. The variable is declared beforehand so that the callback can
        // refer to it.
        seq = game.Tweens.Sequence()
            .Append(game.Tweens.To(() => 0f, _ => { }, 1f, 0.125f))
            .AppendCallback(() => log.Add("mid"))
            .Append(game.Tweens.To(b.Get, b.Set, 1f, 0.25f).OnStart(() => seq!.Kill(complete: true)))
            .AppendCallback(() => log.Add("end"))
            .OnComplete(() => log.Add("done"));
        // Frame 8 is where the first tween ends and the second starts, so the mid callback, the
        // nested completion and the end all fall within this call.
        game.Steps(8, Dt);
        Assert.Equal(new[] { "mid", "end", "done" }, log);
        Assert.Equal(1f, b.value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void SequenceMisuse_IsRefused()
    {
        var game = new Game();
        var v = 0f;
        // Gives a new, unstarted tween on each call, so that one refused use does not affect the
        // next check.
        Tweener<float> T() => game.Tweens.To(() => v, x => v = x, 1f, 0.1f);

        var started = game.Tweens.Sequence().Append(T());
        // A single step is enough to start the sequence, and after that its timeline is closed to
        // additions.
        game.Step(Dt);
        Assert.Throws<InvalidOperationException>(() => started.Append(T()));

        var running = T();
        game.Step(Dt);
        Assert.Throws<ArgumentException>(() => game.Tweens.Sequence().Append(running));
        // An endless tween has no end time, so a sequence could not place anything after it or
        // work out its own duration.
        Assert.Throws<ArgumentException>(() => game.Tweens.Sequence().Append(T().SetLoops(-1)));

        // A tween belongs to one sequence at most, and its timing is fixed once it is placed: a
        // later delay would shift it on a timeline already laid out.
        var inner = T();
        game.Tweens.Sequence().Append(inner);
        Assert.Throws<ArgumentException>(() => game.Tweens.Sequence().Append(inner));
        Assert.Throws<InvalidOperationException>(() => inner.SetDelay(1));
        Assert.Throws<InvalidOperationException>(() => game.Tweens.Sequence().SetEase(Ease.OutBack));
        // The tween comes from another Game, which has its own clock and runner, so it cannot join
        // a sequence of this one.
        Assert.Throws<ArgumentException>(() => game.Tweens.Sequence().Append(new Game().Tweens.To(() => v, x => v = x, 1f, 1f)));
    }

    [Fact]
    public void NestedSequence_PlaysInsideItsParent()
    {
        var game = new Game();
        var probe = new Probe();
        var inner = game.Tweens.Sequence()
            .Append(game.Tweens.To(probe.Get, probe.Set, 1f, 0.125f).SetEase(Ease.Linear))
            .Append(game.Tweens.To(probe.Get, probe.Set, 0f, 0.125f).SetEase(Ease.Linear));
        // The loops are set before Append, so the parent reserves room for both: 0.125 s of
        // interval and two loops of 0.25 s make 0.625 s, or 40 frames.
        var outer = game.Tweens.Sequence().AppendInterval(0.125f).Append(inner.SetLoops(2));
        Assert.Equal(0.625f, outer.Duration);
        // 8 frames of interval and then 4 of the 8 rising frames put the value at one half.
        // Another 16 frames are one whole inner loop, so the value is there again.
        game.Steps(8 + 4, Dt);
        Assert.Equal(0.5f, probe.value, 4);
        game.Steps(16, Dt); // the inner's second loop, half way up again
        Assert.Equal(0.5f, probe.value, 4);
        game.StepUntil(() => !outer.IsActive, dt: Dt);
        Assert.Equal(40, game.Time.FrameCount);
        Assert.Equal(0f, probe.value);
    }
}
