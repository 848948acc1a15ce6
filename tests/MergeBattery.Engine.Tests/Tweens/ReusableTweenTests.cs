/*
 * Checks that a tween kept alive with SetAutoKill(false) can be restarted or pooled and still
 * behave like a newly built one. The two comparison tests run Play twice over the same schedule,
 * once building new tweens and once reusing them, and require the recorded lines to be equal. Play
 * relies on Build for the animation, Retarget for a changed end value and Trace for the values and
 * the log. The remaining tests follow a reusable tween between its playing, idle and dead states,
 * and check which calls are refused and that ended tweens leave no place behind in the runner.
 */
using System.Numerics;
using MergeBattery.Engine.Tweens;

namespace MergeBattery.Engine.Tests.Tweens;

public class ReusableTweenTests
{
    const float Dt = 1 / 60f;

    /// <summary>What one kind of animation shows: values read every frame and its callbacks by frame.</summary>
    sealed class Trace
    {
        public readonly List<string> lines = new();
        public Probe a = new(0);
        public Probe b = new(5);
        /// <summary>
        /// Set by Play before the first build; the shake and punch kinds animate it, the others
        /// leave it alone.
        /// </summary>
        public Transform? t;
        /// <summary>The end the next start aims at: each start of the tweener kind aims elsewhere.</summary>
        public float end;
    }

    /// <summary>Builds one animation of <paramref name="kind"/>, as a game would each time it starts it.</summary>
    static Tween Build(Game game, string kind, Trace r)
    {
        // Read once per build, so r.end has to be set beforehand. A tween that is later restarted
        // keeps this value until Retarget changes it.
        var end = r.end;
        // Stamps the callback with the frame it ran on, so a callback that comes a frame late
        // makes the traces differ. The '@' also marks callback lines for the check that some
        // callback ran.
        void Log(string what) => r.lines.Add($"{what} @{game.Time.FrameCount}");
        return kind switch
        {
            "tweener" => game.Tweens.To(r.a.Get, r.a.Set, end, 0.2f).SetEase(Ease.OutBack).SetDelay(0.05f)
                .SetLoops(2, LoopType.Yoyo).OnStart(() => Log("start")).OnStepComplete(() => Log("step")).OnComplete(() => Log("done")),
            "sequence" => game.Tweens.Sequence()
                .Append(game.Tweens.To(r.a.Get, r.a.Set, 0.75f, 0.1f).SetEase(Ease.InBack))
                .AppendCallback(() => Log("bottom"))
                .Append(game.Tweens.To(r.a.Get, r.a.Set, 0f, 0.1f).SetEase(Ease.OutBack))
                .Insert(0.05f, game.Tweens.To(r.b.Get, r.b.Set, 2f, 0.15f).SetEase(Ease.Flash).OnComplete(() => Log("b done")))
                .InsertCallback(0f, () => Log("begin"))
                .OnComplete(() => Log("done")),
            "shake" => r.t!.TweenShakePosition(0.3f, 0.5f, 10, 90).OnComplete(() => Log("done")),
            "punch" => r.t!.TweenPunchScale(new Vector3(0.5f), 0.25f).OnComplete(() => Log("done")),
            "delayed call" => game.Tweens.DelayedCall(0.15f, () => Log("called")),
            "real-time delayed sequence" => game.Tweens.Sequence()
                .Append(game.Tweens.To(r.a.Get, r.a.Set, 3f, 0.1f)).SetDelay(0.1f).SetRealTime().OnComplete(() => Log("done")),
            _ => throw new ArgumentException(kind),
        };
    }

    /// <summary>Gives a restarted animation the end value a new one would have been built with.</summary>
    static void Retarget(Tween t, string kind, float end)
    {
        // Only the tweener kind takes its end from Trace.end; the other kinds have fixed ends.
        // This must follow the restart directly, because ChangeEndValue throws once the tween has
        // started running.
        if (kind == "tweener") ((Tweener<float>)t).ChangeEndValue(end);
    }

    /// <summary>
    /// Each name must match a case in Build, which throws ArgumentException for an unknown one.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "tweener", "sequence", "shake", "punch", "delayed call", "real-time delayed sequence" };

    /// <summary>Frames at which the animation is started, mid-frame (from an update) or between frames.</summary>
    static readonly (int frame, bool midFrame)[] Starts = { (0, false), (3, true), (30, true), (33, false), (34, true), (80, false) };

    /// <summary>
    /// Plays the starts two ways: <paramref name="reusable"/> restarts one reusable tween (or, with <paramref name="pooled"/>,
    /// plays a pool); otherwise each start builds a new tween, killing the one before unless they may overlap.
    /// </summary>
    static List<string> Play(string kind, bool reusable, bool pooled)
    {
        // The fixed seed gives both runs the same random sequence, without which two shakes could
        // not be compared.
        var game = new Game(seed: 7);
        var r = new Trace { t = Frames.Object(game, "t", new Vector3(1, 2, 3)).transform };
        Tween? current = null;
        TweenPool<Tween>? pool = null;
        var n = 0;
        void Start()
        {
            // Successive starts aim at 1, 2, 3 and so on, so a reused tween that kept its old end
            // value would show in the trace.
            r.end = 1f + n++;
            if (pooled)
            {
                if (reusable)
                {
                    // The pool calls this factory when it needs another copy, and the new copy
                    // reads the current r.end. A reused copy still holds an older end, so Retarget
                    // is applied to whatever Play returns.
                    pool ??= new TweenPool<Tween>(() => Build(game, kind, r));
                    Retarget(pool.Play(), kind, r.end);
                }
                else
                {
                    // Earlier tweens are left running here, to match a pool whose copies overlap.
                    Build(game, kind, r);
                }
                return;
            }
            if (reusable)
            {
                // The first start just builds; later ones restart that same tween, which
                // SetAutoKill(false) keeps usable after it completes.
                if (current is null) current = Build(game, kind, r).SetAutoKill(false);
                else
                {
                    current.Restart();
                    Retarget(current, kind, r.end);
                }
                return;
            }
            // A restart ends the run in progress, so the fresh version must kill its predecessor,
            // or two tweens would write the same value.
            current?.Kill();
            current = Build(game, kind, r);
        }
        var hook = Frames.Object(game, "hook").AddComponent<UpdateHook>();
        for (var f = 0; f < 140; f++)
        {
            var due = Array.FindIndex(Starts, s => s.frame == f);
            // A start between frames happens before Step, while a mid-frame start is handed to the
            // hook and happens inside it. Setting the hook to null on the other frames keeps Start
            // from running again.
            if (due >= 0 && !Starts[due].midFrame) Start();
            hook.onUpdate = due >= 0 && Starts[due].midFrame ? Start : null;
            // Frames 60 to 69 stop the scaled clock, so a tween on that clock that is still
            // playing must freeze and resume alike in both runs.
            game.Time.timeScale = f is >= 60 and < 70 ? 0 : 1;
            game.Step(Dt);
            // The R format writes the floats so that they can be read back exactly, which lets
            // even a last-digit difference between the runs show.
            r.lines.Add(FormattableString.Invariant($"{f}: {r.a.value:R} {r.b.value:R} {r.t.LocalPosition} {r.t.LocalScale}"));
        }
        // The next random value is equal only if both runs drew equally often, so a restart that
        // draws too many or too few numbers is caught even when the motion looks right.
        r.lines.Add($"active {game.Tweens.ActiveCount}, random {game.Random.Value:R}");
        return r.lines;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void RestartedTween_ShowsExactlyWhatANewTweenStartedThenWould(string kind)
    {
        var fresh = Play(kind, reusable: false, pooled: false);
        var reused = Play(kind, reusable: true, pooled: false);
        Assert.Equal(fresh, reused);
        // Guards against an empty success: two traces without any callback would also be equal.
        Assert.Contains(fresh, l => l.Contains('@'));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void PooledTweens_OverlapExactlyAsNewTweensStartedThenWould(string kind)
    {
        var fresh = Play(kind, reusable: false, pooled: true);
        var pooled = Play(kind, reusable: true, pooled: true);
        Assert.Equal(fresh, pooled);
    }

    [Fact]
    public void Pool_BuildsOnlyForOverlaps_AndReusesIdleCopies()
    {
        var game = new Game();
        var p = new Probe();
        var built = 0;
        var pool = new TweenPool<Tweener<float>>(() =>
        {
            built++;
            return game.Tweens.To(p.Get, p.Set, 1f, 0.25f);
        });
        pool.Play();
        // The tween lasts 0.25 s, or 15 frames, so after 6 frames the first copy is busy and the
        // second Play must build another.
        game.Steps(6, Dt);
        pool.Play(); // the first still runs
        Assert.Equal(2, built);
        game.Steps(30, Dt);
        Assert.Equal(0, pool.PlayingCount);
        for (var i = 0; i < 5; i++)
        {
            pool.Play();
            // 20 frames outlast the 15-frame tween, so a copy is idle again before each following
            // Play and the build count stays at 2.
            game.Steps(20, Dt);
        }
        Assert.Equal(2, built);
        // Warm fills the pool up to a total of 4, adding two to the two already built, and leaves
        // the new copies idle.
        pool.Warm(4);
        Assert.Equal(4, built);
        Assert.Equal(4, pool.Count);
        Assert.Equal(0, game.Tweens.ActiveCount);
        // KillAll reaches idle copies too. The pool must drop the dead ones, so the next Play
        // builds a fifth and the count falls to 1.
        game.Tweens.KillAll();
        pool.Play();
        Assert.Equal(5, built);
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void CompletedReusableTween_IsIdle_NotCountedNorTweening_UntilRestarted()
    {
        var game = new Game();
        var t = Frames.Object(game, "t").transform;
        var done = 0;
        var tween = t.TweenMoveX(4f, 0.1f).SetAutoKill(false).OnComplete(() => done++);
        Assert.True(game.Tweens.IsTweening(t));
        game.Steps(10, Dt);

        Assert.Equal(1, done);
        Assert.Equal(4f, t.Position.X);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsDead);
        Assert.True(tween.IsIdle);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);
        Assert.False(game.Tweens.IsTweening(t));
        Assert.Equal(0, game.Tweens.ActiveCount);

        // Moving the target away first means that it can reach 4 again only if the restarted tween
        // really plays.
        t.Position = Vector3.Zero;
        tween.Restart();
        Assert.True(tween.IsActive);
        Assert.True(tween.IsPlaying);
        Assert.False(tween.IsComplete);
        Assert.Equal(1, game.Tweens.ActiveCount);
        game.Steps(10, Dt);
        Assert.Equal(2, done);
        Assert.Equal(4f, t.Position.X);
    }

    [Fact]
    public void Stop_LeavesTheValueWhereItIs_WithoutCompleting_AndRestartPlaysAgain()
    {
        var game = new Game();
        var p = new Probe();
        var done = 0;
        var tween = game.Tweens.To(p.Get, p.Set, 1f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => done++);
        // 15 of 30 frames leave the linear tween about half way when it is stopped.
        game.Steps(15, Dt);
        tween.Stop();
        var held = p.value;
        game.Steps(60, Dt);
        Assert.Equal(held, p.value);
        Assert.Equal(0, done);
        Assert.True(tween.IsIdle);
        Assert.False(tween.IsComplete);

        tween.Restart();
        // The restart takes the full 0.5 s again, 30 frames, although it has just the rest of the
        // distance to cover.
        game.Steps(30, Dt);
        Assert.Equal(1f, p.value);
        Assert.Equal(1, done);
        // The restart read its start where the stop left the value.
        Assert.Equal(held, ((Tweener<float>)tween).StartValue);
    }

    [Fact]
    public void StopOnATweenThatIsNotReusable_KillsIt()
    {
        var game = new Game();
        var p = new Probe();
        var tween = game.Tweens.To(p.Get, p.Set, 1f, 0.5f);
        // Without SetAutoKill(false) there is no idle state to return to, so Stop ends the tween
        // for good.
        tween.Stop();
        Assert.True(tween.IsDead);
    }

    [Theory]
    [InlineData("kill")]
    [InlineData("kill with complete")]
    [InlineData("kill by target")]
    [InlineData("kill all")]
    [InlineData("link destroyed")]
    [InlineData("target destroyed")]
    public void IdleReusableTween_DiesWithItsTargetOrAKill_WithoutRunningAgain(string how)
    {
        var game = new Game();
        var owner = Frames.Object(game, "owner");
        var calls = 0;
        var p = new Probe();
        var seq = game.Tweens.Sequence()
            .Append(game.Tweens.To(p.Get, p.Set, 1f, 0.1f))
            .AppendCallback(() => calls++)
            .SetAutoKill(false);
        // The two destruction cases attach the owner in one way each, so the link and the target
        // are proved separately. The kill cases have both.
        if (how != "target destroyed") seq.SetLink(owner);
        if (how != "link destroyed") seq.SetTarget(owner.transform);
        game.Steps(10, Dt);
        Assert.True(seq.IsIdle);
        Assert.Equal(1, calls);

        // The sequence is already complete and idle here, so asking for completion must not run
        // its callback again: calls stays at 1. Killing by target counts the idle sequence and
        // returns 1.
        switch (how)
        {
            case "kill": seq.Kill(); break;
            case "kill with complete": seq.Kill(complete: true); break;
            case "kill by target": Assert.Equal(1, game.Tweens.Kill(owner.transform)); break;
            case "kill all": game.Tweens.KillAll(complete: true); break;
            case "link destroyed": GameObject.DestroyImmediate(owner); break;
            case "target destroyed": GameObject.DestroyImmediate(owner); break;
        }
        // One more step gives a wrongly surviving sequence the chance to run before its state is
        // checked.
        game.Step(Dt);
        Assert.True(seq.IsDead);
        Assert.False(seq.IsIdle);
        Assert.Equal(1, calls);
        Assert.Throws<InvalidOperationException>(seq.Restart);
    }

    [Fact]
    public void KillWithComplete_OfAPlayingReusableTween_CompletesOnceAndKillsIt()
    {
        var game = new Game();
        var p = new Probe();
        var done = 0;
        var tween = game.Tweens.To(p.Get, p.Set, 1f, 0.5f).SetAutoKill(false).OnComplete(() => done++);
        game.Steps(5, Dt);
        // Completion jumps to the end value and runs the callback, and the kill then overrides
        // SetAutoKill(false), so the tween ends dead and not idle.
        tween.Kill(complete: true);
        Assert.Equal(1f, p.value);
        Assert.Equal(1, done);
        Assert.True(tween.IsDead);
    }

    [Fact]
    public void ReusableMisuse_IsRefused()
    {
        var game = new Game();
        var p = new Probe();
        var dead = game.Tweens.To(p.Get, p.Set, 1f, 0.1f);
        dead.Kill();
        Assert.Throws<InvalidOperationException>(dead.Restart);
        Assert.Throws<InvalidOperationException>(() => dead.SetAutoKill(false));

        // Once appended, a tween is timed by its sequence, so it may be neither restarted nor made
        // reusable by itself. A tween that is already reusable cannot be appended either.
        var child = game.Tweens.To(p.Get, p.Set, 1f, 0.1f);
        var seq = game.Tweens.Sequence().Append(child).SetAutoKill(false);
        Assert.Throws<InvalidOperationException>(child.Restart);
        Assert.Throws<InvalidOperationException>(() => child.SetAutoKill(false));
        Assert.Throws<ArgumentException>(() => game.Tweens.Sequence().Append(game.Tweens.To(p.Get, p.Set, 1f, 0.1f).SetAutoKill(false)));

        // A tween that restarts itself from its own callback would run two starts at once.
        Tween? self = null;
        self = game.Tweens.To(p.Get, p.Set, 2f, 0.05f).SetAutoKill(false).OnComplete(() => self!.Restart());
        // The tween completes after about 3 frames, inside this call, and the refusal raised in
        // its callback must travel out through Steps.
        var thrown = Record.Exception(() => game.Steps(10, Dt));
        Assert.IsType<InvalidOperationException>(thrown);

        var started = game.Tweens.To(p.Get, p.Set, 1f, 0.5f).SetAutoKill(false);
        game.Step(Dt);
        Assert.Throws<InvalidOperationException>(() => ((Tweener<float>)started).ChangeEndValue(3f));
        _ = seq;
    }

    [Fact]
    public void EveryWayOfEnding_DropsItsPlace_SoAQuietRunnerHoldsOnlyItsIdleTweens()
    {
        var game = new Game();
        var probes = Enumerable.Range(0, 8).Select(_ => new Probe()).ToArray();
        // ToList creates the eight tweens once; left lazy, the query would build new ones on every
        // enumeration.
        var idle = probes.Select(p => game.Tweens.To(p.Get, p.Set, 1f, 0.05f).SetAutoKill(false)).ToList();
        var hook = Frames.Object(game, "hook").AddComponent<UpdateHook>();
        var frame = 0;
        Tween? early = null;
        hook.onUpdate = () =>
        {
            frame++;
            // From here on nothing new is made, and the remaining 80 frames outlast the longest
            // tween, which takes 60, so the runner can become quiet.
            if (frame > 40) return;
            // One that completes, one killed outside the pass, one restarted, one put in a sequence.
            game.Tweens.To(probes[0].Get, probes[0].Set, 2f, 0.03f);
            early?.Kill();
            early = game.Tweens.To(probes[1].Get, probes[1].Set, 2f, 1f);
            // The index moves on by one each frame, so a given tween is restarted every 8 frames,
            // long enough for its 0.05 s run to finish in between.
            idle[frame % idle.Count].Restart();
            game.Tweens.Sequence().Append(game.Tweens.To(probes[2].Get, probes[2].Set, 3f, 0.02f));
            // And one killed from a later tween's callback, after its own place was passed this frame.
            var victim = game.Tweens.To(probes[3].Get, probes[3].Set, 5f, 1f);
            game.Tweens.DelayedCall(0f, () => victim.Kill());
        };
        game.Steps(120, Dt);
        early!.Kill();
        game.Steps(3, Dt);

        Assert.Equal(0, game.Tweens.ActiveCount);
        // The eight idle tweens keep their places because they can still be restarted; a higher
        // count would mean that an ended tween had left its place behind.
        Assert.Equal(idle.Count, game.Tweens.PlaceCount);
    }
}
