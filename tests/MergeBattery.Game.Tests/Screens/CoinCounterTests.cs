/*
 * Checks the overlay's coin count-up: which numbers the text shows, when each one appears, and
 * when the amount reaches the saved balance. Shown builds a ScreenScene and runs its first frame,
 * a test then starts a count and steps frames, comparing CoinText with Balance. The two are
 * checked apart because the text climbs coin by coin while the balance moves in one go at the end.
 * Watch records that timeline for the timing theory; the other tests cover stops, overlaps, a
 * stopped clock, the ends of int and allocations.
 */
namespace MergeBattery.Game.Tests.Screens;

// Alone in the allocation collection: one test counts the bytes a count-up's frames allocate.
[Collection(AllocationCollection.Name)]
public class CoinCounterTests
{
    /// <summary>
    /// Slack in seconds for the rounding of summed float frame times.
    /// </summary>
    const float Eps = 1e-4f;

    /// <summary>An overlay whose first frame has run: it shows the saved balance.</summary>
    static ScreenScene Shown(int money)
    {
        // The saved balance reaches the text in the first frame, so a count started before it
        // would have no settled text to be compared with.
        var s = new ScreenScene(money);
        s.Frame();
        return s;
    }

    /// <summary>The numbers a count-up showed, each with its time from the call, and when the balance moved.</summary>
    sealed class Trace
    {
        /// <summary>
        /// Times are game time counted from the moment before the call, so a number written within
        /// the call itself has time 0.
        /// </summary>
        public readonly List<(float at, string text)> shown = new();
        /// <summary>
        /// Stays -1 until Watch has seen the balance move.
        /// </summary>
        public float bankedAt = -1;
    }

    /// <summary>Calls <paramref name="start"/> and steps frames of <paramref name="dt"/> until the balance moves.</summary>
    static Trace Watch(ScreenScene s, float dt, Action start, int before)
    {
        // The caller passes the current balance as before, and the count must change it; an amount
        // of 0 would step on until the 30 s guard fails.
        var trace = new Trace();
        var t0 = s.game.Time.Time;
        var text = s.CoinText;
        start();
        // The first number may already be there: the first step runs within the call.
        if (s.CoinText != text) trace.shown.Add((0f, text = s.CoinText));
        // The text is compared after each frame, so a number written in the same frame as the
        // banking is still recorded. A frame adds at most one entry, so a number skipped within a
        // frame shows up as a gap in the list.
        while (s.Balance == before)
        {
            Assert.True(s.game.Time.Time - t0 < 30f, "the count never banked");
            s.Frame(dt);
            if (s.CoinText != text) trace.shown.Add((s.game.Time.Time - t0, text = s.CoinText));
        }
        trace.bankedAt = s.game.Time.Time - t0;
        return trace;
    }

    /// <summary>
    /// Balance 2 with amount -5 gives step -1 and the numbers 1, 0, -1, -2, -3, and then banks -3.
    /// The text has to pass through zero without stopping there.
    /// </summary>
    [Theory]
    // balance, amount, delay, frame time
    [InlineData(0, 5, true, 1 / 60f)]
    [InlineData(120, 3, false, 1 / 60f)]
    [InlineData(10, -4, true, 0.02f)]
    [InlineData(2, -5, false, 0.01f)] // below zero
    [InlineData(995, 8, false, 0.05f)] // frames longer than a step; past the cached numbers
    [InlineData(-7, 2, true, 1 / 30f)]
    public void ACount_ShowsEachNumberOneStepApart_ThenBanksTheAmountOneStepAfterTheLast(int balance, int amount, bool delay, float dt)
    {
        var s = Shown(balance);
        var t = s.game.Run(() => Watch(s, dt, () => s.Overlay.StartCoinCounterAnimation(amount, delay), balance));

        var step = Math.Sign(amount);
        var expected = Enumerable.Range(1, Math.Abs(amount)).Select(i => (balance + step * i).ToString()).ToArray();
        Assert.Equal(expected, t.shown.Select(x => x.text).ToArray());
        // The wait is 0.75 s but ends on a frame, so the first number may come up to one dt late.
        // Without the delay it is there when the call returns.
        if (delay) Assert.InRange(t.shown[0].at, 0.75f - Eps, 0.75f + dt + Eps);
        else Assert.Equal(0f, t.shown[0].at);
        // Each gap is one step of 0.04 s plus at most a frame. With dt 0.05 that still means one
        // number per frame, not two to catch up.
        for (var i = 1; i < t.shown.Count; i++)
        {
            Assert.InRange(t.shown[i].at - t.shown[i - 1].at, 0.04f - Eps, 0.04f + dt + Eps);
        }
        // Banking takes a step of its own after the last number.
        Assert.InRange(t.bankedAt - t.shown[^1].at, 0.04f - Eps, 0.04f + dt + Eps);
        Assert.Equal(balance + amount, s.Balance);

        // Another second of frames would reveal a second banking or a late change of the text.
        s.StepFor(1f);
        Assert.Equal(balance + amount, s.Balance);
        Assert.Equal(expected[^1], s.CoinText);
    }

    /// <summary>
    /// int.MaxValue - 2 is 2147483645, so a count of 5 can show two more numbers before it stops at
    /// 2147483647. A balance already at the end shows no new number, hence the empty lists.
    /// </summary>
    public static TheoryData<string, int, int, string[], int> AtTheEnds => new()
    {
        // how, balance, amount, numbers shown, balance after
        { "count", int.MaxValue - 2, 5, ["2147483646", "2147483647"], int.MaxValue },
        { "pay", int.MaxValue - 2, 5, ["2147483646", "2147483647"], int.MaxValue },
        { "count", int.MaxValue, 48, [], int.MaxValue },
        { "pay", int.MaxValue, 48, [], int.MaxValue },
        { "count", int.MinValue + 1, -3, ["-2147483648"], int.MinValue },
        { "pay", int.MinValue + 1, -3, ["-2147483648"], int.MinValue },
    };

    /// <summary>
    /// Runs the same cases through the count alone and through PayCoins, which must both end on the
    /// clamped balance.
    /// </summary>
    [Theory]
    [MemberData(nameof(AtTheEnds))]
    public void AtTheIntegersEnds_TheNumberShownAndTheBalanceStop_InsteadOfWrappingRound(string how, int balance, int amount, string[] shown, int after)
    {
        var s = Shown(balance);
        var texts = new List<string>();
        var text = s.CoinText;
        if (how == "count") s.game.Run(() => s.Overlay.StartCoinCounterAnimation(amount, false));
        else s.game.Run(() => s.Overlay.PayCoins(amount, false));
        // Long enough for every step of the count and its banking.
        for (var t = 0f; t < Math.Abs(amount) * 0.04f + 0.5f; t += ScreenScene.Dt)
        {
            // Read before the frame, so that a number written by the call itself is caught on the
            // first pass.
            if (s.CoinText != text) texts.Add(text = s.CoinText);
            s.Frame();
        }
        Assert.Equal(shown, texts.ToArray());
        Assert.Equal(after, s.Balance);
    }

    /// <summary>
    /// An amount of 0 must do nothing, with or without the wait.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NoCoins_NeverTouchTheText_AndLeaveTheBalance(bool delay)
    {
        var s = Shown(40);
        // A marker instead of "40", since rewriting the same balance would otherwise go unnoticed.
        s.refs.Overlay.CoinText.Value = "untouched";
        s.game.Run(() => s.Overlay.StartCoinCounterAnimation(0, delay));
        for (var i = 0; i < 90; i++)
        {
            Assert.Equal("untouched", s.CoinText);
            Assert.Equal(40, s.Balance);
            s.Frame();
        }
    }

    /// <summary>
    /// Each case pairs a way to stop the count with the way to undo it. A destroyed object cannot
    /// come back, so its resume does nothing.
    /// </summary>
    public static TheoryData<string, Action<ScreenScene>, Action<ScreenScene>> Stops => new()
    {
        { "object deactivated", s => s.Overlay.GameObject.SetActive(false), s => s.Overlay.GameObject.SetActive(true) },
        { "component disabled", s => s.Overlay.Enabled = false, s => s.Overlay.Enabled = true },
        { "object destroyed", s => GameObject.Destroy(s.Overlay.GameObject), _ => { } },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void ACountStoppedBeforeItsEnd_BanksNothing_AndDoesNotResume(string how, Action<ScreenScene> stop, Action<ScreenScene> resume)
    {
        var s = Shown(100);
        s.game.Run(() => s.Overlay.StartCoinCounterAnimation(10, false));
        // Stops with seven coins still to go. They need about 0.3 s, so the full second stepped
        // after the stop, and again after the resume, would show a count that went on.
        s.StepUntil(() => s.CoinText == "103", 120, "three coins counted");
        stop(s);
        s.StepFor(1f);
        resume(s);
        s.StepFor(1f);
        Assert.True(s.Balance == 100, how + ": nothing banked");
        Assert.Equal("103", s.CoinText);
    }

    /// <summary>
    /// The object is hidden during the call and shown right after it, so a start that was merely
    /// put off would appear in the following second.
    /// </summary>
    [Fact]
    public void ACountOnAHiddenScreen_DoesNotRun_AndBanksNothing()
    {
        var s = Shown(100);
        s.Overlay.GameObject.SetActive(false);
        s.Overlay.StartCoinCounterAnimation(4, false);
        s.Overlay.GameObject.SetActive(true);
        s.StepFor(1f);
        Assert.Equal(100, s.Balance);
        Assert.Equal("100", s.CoinText);
    }

    /// <summary>
    /// Both counts read 50, as nothing is banked when the second one starts a frame later. The
    /// shorter banks 50 + 3 = 53, then the longer adds 5 to the balance of that moment for 58, not
    /// the 55 it has been showing.
    /// </summary>
    [Fact]
    public void TwoOverlappingCounts_EachStartFromTheBalanceTheyRead_AndBothAmountsAreBanked()
    {
        var s = Shown(50);
        s.game.Run(() => s.Overlay.StartCoinCounterAnimation(5, false));
        s.Frame();
        s.game.Run(() => s.Overlay.StartCoinCounterAnimation(3, false));
        // The shorter one banks first; the longer one then adds its own amount to that.
        s.StepUntil(() => s.Balance != 50, 120);
        Assert.Equal(53, s.Balance);
        s.StepUntil(() => s.Balance != 53, 120);
        Assert.Equal(58, s.Balance);
        // The text shows the last number written, the longer count's, not the balance.
        Assert.Equal("55", s.CoinText);
    }

    [Fact]
    public void TheCountStartsFromTheBalanceSavedWhenItBegins_NotFromTheText()
    {
        var s = Shown(40);
        s.refs.Overlay.CoinText.Value = "999";
        s.Overlay.StartCoinCounterAnimation(3, true);
        s.StepFor(0.3f);
        // At 0.3 s the 0.75 s wait is still running, so the count must read 70 when the wait ends:
        // it shows 71 first and banks 73.
        s.game.Run(() => GameUsedValues.SetMoneyCount(70)); // banked by someone else during the wait
        s.StepUntil(() => s.CoinText != "999", 60);
        Assert.Equal("71", s.CoinText);
        s.StepUntil(() => s.Balance != 70, 60);
        Assert.Equal(73, s.Balance);
    }

    [Fact]
    public void TheCountWaitsOnGameTime_StandingStillWhileTheClockIsStopped()
    {
        var s = Shown(0);
        // With the clock at 0, two seconds of frames must not use up any of the 0.75 s wait.
        s.game.Time.timeScale = 0;
        s.Overlay.StartCoinCounterAnimation(3, true);
        s.StepFor(2f);
        Assert.Equal("0", s.CoinText);
        s.game.Time.timeScale = 0.5f;
        // Measured in unscaled time, because game time would read 0.75 s at whatever speed the
        // clock runs.
        var resumed = s.game.Time.UnscaledTime;
        s.StepUntil(() => s.CoinText != "0", 180, "the first coin");
        // 0.75 s of game time at half speed.
        Assert.InRange(s.game.Time.UnscaledTime - resumed, 1.5f - Eps, 1.5f + ScreenScene.Dt + Eps);
        // Stops the clock a second time between two coins, so the steps are held to the same rule
        // as the first wait.
        s.game.Time.timeScale = 0;
        s.StepFor(1f);
        Assert.Equal("1", s.CoinText);
        s.game.Time.timeScale = 1;
        s.StepUntil(() => s.Balance == 3, 60, "banked");
        Assert.Equal("3", s.CoinText);
    }

    /// <summary>
    /// 1234567 makes sure that no group separators slip in.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(250, "250")]
    [InlineData(-7, "-7")]
    [InlineData(1234567, "1234567")]
    public void TheFirstFrame_ShowsTheSavedBalance_AsPlainDigits_AndLaterChangesWaitForACount(int money, string shown)
    {
        var s = new ScreenScene(money);
        s.Frame();
        Assert.Equal(shown, s.CoinText);
        // Changes the saved balance without a count; the text is not bound to it and keeps the old
        // number.
        s.game.Run(() => GameUsedValues.SetMoneyCount(money + 9));
        s.StepFor(0.5f);
        Assert.Equal(shown, s.CoinText);
    }

    [Fact]
    public void CountFrames_AllocateNothing()
    {
        Assert.Empty(Allocations.Steadiest(() =>
        {
            // Above the numbers the runtime keeps ready-made texts for.
            var s = Shown(500);
            // The start and two frames run before the counting begins, so what the call allocates
            // to get going is not charged to the frames.
            s.Overlay.StartCoinCounterAnimation(30, true);
            s.Frame();
            s.Frame();
            // Created before the count starts, so the list itself is not measured.
            var complaints = new List<string>();
            var count = FrameBytes.Start();
            // Through the wait, every step and the banking.
            s.StepFor(0.75f + 31 * 0.05f);
            count.Into(complaints, "the count");
            Assert.Equal(530, s.Balance);
            return complaints;
        }));
    }
}
