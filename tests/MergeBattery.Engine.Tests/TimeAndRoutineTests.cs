/*
 * Checks how a hand-stepped game advances its clocks and when coroutine waits and delayed calls
 * come due. The tests take a game and a probe from NewProbe, schedule work on the probe, move time
 * forward by the amounts they pass to Step, then read the probe's counters and log. Expected
 * results are worked out in whole frames, so in several tests firing one frame early or late is a
 * failure. NewProbe has already spent one step, so clocks and fixed steps are compared with values
 * read after it.
 */
namespace MergeBattery.Engine.Tests;

public class TimeAndRoutineTests
{
    sealed class Probe : Behaviour
    {
        public int fixedSteps;
        public int calls;
        public readonly List<string> log = new();

        protected override void FixedUpdate() => fixedSteps++;

        public void Ping() => calls++;

        /// <summary>
        /// Logs once before its single wait and once after it, so the log tells a routine that was
        /// started from one that was resumed. The tag keeps routines on the same probe apart.
        /// </summary>
        public IEnumerator<Wait> Waits(Wait wait, string tag)
        {
            log.Add(tag + ":start");
            yield return wait;
            log.Add(tag + ":after");
        }
    }

    static (Game game, Probe probe) NewProbe()
    {
        var game = new Game();
        var probe = new GameObject(game, "p").AddComponent<Probe>();
        game.Step(0.02f);
        return (game, probe);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(180_000)] // an hour in: a float clock's rounding is by then larger than its slack
    public void WaitsOfWholeSteps_EndOnTheirStep_HoweverLongTheGameHasRun(int framesBefore)
    {
        var (game, p) = NewProbe();
        for (var i = 0; i < framesBefore; i++) game.Step(0.02f);
        var steps = game.Time.FixedStepCount;
        Assert.Equal(steps * (double)0.02f, game.Time.FixedTimeAsDouble);

        p.Invoke(nameof(Probe.Ping), 1.6f);
        p.StartRoutine(p.Waits(Wait.Seconds(1.6f), "wait"));
        // 80 steps of 0.02f come to about 1.59999996, while 1.6f is about 1.60000002, so this due
        // time lies a hair beyond the 80th step. FixedTimeReached must allow for that gap, yet
        // still answer false after 79 steps.
        var due = game.Time.FixedTimeAsDouble + 1.6f;
        for (var i = 0; i < 79; i++) game.Step(0.02f);
        Assert.Equal(0, p.calls);
        Assert.Single(p.log);
        Assert.False(game.Time.FixedTimeReached(due));
        game.Step(0.02f);
        Assert.Equal(1, p.calls);
        Assert.Equal(2, p.log.Count);
        Assert.True(game.Time.FixedTimeReached(due));
        Assert.Equal(steps + 80, game.Time.FixedStepCount);
    }

    [Fact]
    public void TimeScaleZero_StopsGameClockFixedStepsRoutinesAndDelayedCalls_ButNotRealTimeWaits()
    {
        var (game, p) = NewProbe();
        p.Invoke(nameof(Probe.Ping), 0.1f);
        p.StartRoutine(p.Waits(Wait.Seconds(0.1f), "game"));
        p.StartRoutine(p.Waits(Wait.RealSeconds(0.1f), "real"));
        var steps = p.fixedSteps;
        var time = game.Time.Time;
        game.Time.timeScale = 0;
        // 30 frames of 1/60 s make 0.5 s, well past both 0.1 s delays, so whatever is still
        // pending is held by the time scale and not by a lack of frames.
        for (var i = 0; i < 30; i++) game.Step(1 / 60f);
        Assert.Equal(time, game.Time.Time);
        Assert.Equal(steps, p.fixedSteps);
        Assert.Equal(0, p.calls);
        Assert.DoesNotContain("game:after", p.log);
        Assert.Contains("real:after", p.log);

        game.Time.timeScale = 1;
        for (var i = 0; i < 10; i++) game.Step(1 / 60f);
        Assert.Equal(1, p.calls);
        Assert.Contains("game:after", p.log);
        Assert.True(p.fixedSteps > steps);
    }

    [Fact]
    public void LongFrame_IsCapped_SoFixedStepsStayBounded()
    {
        var (game, p) = NewProbe();
        var before = p.fixedSteps;
        var t = game.Time.Time;
        // Uncapped, 5 s would take 250 fixed steps of 0.02 s; the clock may move by
        // maximumDeltaTime at most, which leaves four or five.
        game.Step(5f);
        Assert.Equal(game.Time.maximumDeltaTime, game.Time.Time - t, 4);
        Assert.InRange(p.fixedSteps - before, 4, 5);
    }

    [Fact]
    public void Routine_FirstStepRunsAtOnce_WaitsResumeInLaterFrames()
    {
        var (game, p) = NewProbe();
        p.StartRoutine(p.Waits(Wait.NextFrame, "n"));
        Assert.Equal(new[] { "n:start" }, p.log);
        game.Step(1 / 60f);
        Assert.Equal(new[] { "n:start", "n:after" }, p.log);
    }

    [Fact]
    public void GameSecondsWait_ResumesOnTheFirstFrameAtOrPastItsTime()
    {
        var (game, p) = NewProbe();
        p.StartRoutine(p.Waits(Wait.Seconds(0.25f), "w"));
        var frames = 0;
        // The limit of 100 frames turns a wait that never resumes into a failed count instead of
        // an endless loop. 0.25 s in frames of 0.05 s is 5.
        while (!p.log.Contains("w:after") && frames < 100)
        {
            game.Step(0.05f);
            frames++;
        }
        Assert.Equal(5, frames);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void RoutinesAndDelayedCalls_StopWithTheirComponent(string how)
    {
        var (game, p) = NewProbe();
        var r = p.StartRoutine(p.Waits(Wait.Seconds(0.05f), "w"));
        p.Invoke(nameof(Probe.Ping), 0.05f);
        switch (how)
        {
            case "disable": p.Enabled = false; break;
            case "deactivate": p.GameObject.SetActive(false); break;
            default: GameObject.Destroy(p.GameObject); break;
        }
        // Ten steps make 0.2 s, four times the delay, so work that outlived its component would
        // have shown up by now.
        for (var i = 0; i < 10; i++) game.Step(0.02f);
        Assert.False(r.IsRunning);
        Assert.DoesNotContain("w:after", p.log);
        Assert.Equal(0, p.calls);
    }

    [Fact]
    public void DelayedCalls_CancelByName_AndFireInDueOrder()
    {
        var (game, p) = NewProbe();
        p.Invoke(nameof(Probe.Ping), 0.1f);
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));
        p.CancelInvoke(nameof(Probe.Ping));
        Assert.False(p.IsInvoking(nameof(Probe.Ping)));
        for (var i = 0; i < 10; i++) game.Step(0.02f);
        Assert.Equal(0, p.calls);
        p.Invoke(nameof(Probe.Ping), 0.04f);
        // Queued second but due first: one call after the first step shows that the due time
        // decides, not the order of the requests.
        p.Invoke(nameof(Probe.Ping), 0.02f);
        game.Step(0.02f);
        Assert.Equal(1, p.calls);
        game.Step(0.02f);
        Assert.Equal(2, p.calls);
    }

    [Fact]
    public void Invoke_UnknownMethod_FailsLoudly()
    {
        var (_, p) = NewProbe();
        // The name is looked up when Invoke is called, so the exception comes without stepping the
        // game to the due time.
        Assert.Throws<MissingMethodException>(() => p.Invoke("NoSuchMethod", 1));
    }

    [Theory]
    [InlineData(0.1f, 6)]
    [InlineData(0.2f, 12)]
    [InlineData(0.5f, 30)]
    public void DelaysThatAreWholeFrames_FireOnThatFrame_DespiteRounding(float delay, int frames)
    {
        var (game, p) = NewProbe();
        for (var i = 0; i < 37; i++) game.Step(1 / 60f); // let the clock gather rounding first
        p.Invoke(nameof(Probe.Ping), delay);
        p.StartRoutine(p.Waits(Wait.Seconds(delay), "w"));
        for (var i = 1; i <= frames; i++)
        {
            game.Step(1 / 60f);
            // Comparing two booleans on each pass checks both sides: no call before the last
            // frame, and exactly one on it. At 60 frames a second, 0.1 s is 6 frames.
            Assert.Equal(i == frames, p.calls == 1);
            Assert.Equal(i == frames, p.log.Contains("w:after"));
        }
    }
}
