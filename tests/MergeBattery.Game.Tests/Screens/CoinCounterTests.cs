namespace MergeBattery.Game.Tests.Screens;

// Alone in the allocation collection: one test counts the bytes a count-up's frames allocate.
[Collection(AllocationCollection.Name)]
public class CoinCounterTests
{
    const float Eps = 1e-4f;

    /// <summary>An overlay whose first frame has run: it shows the saved balance.</summary>
    static ScreenScene Shown(int money)
    {
        var s = new ScreenScene(money);
        s.Frame();
        return s;
    }

    /// <summary>The numbers a count-up showed, each with its time from the call, and when the balance moved.</summary>
    sealed class Trace
    {
        public readonly List<(float at, string text)> shown = new();
        public float bankedAt = -1;
    }

    /// <summary>Calls <paramref name="start"/> and steps frames of <paramref name="dt"/> until the balance moves.</summary>
    static Trace Watch(ScreenScene s, float dt, Action start, int before)
    {
        var trace = new Trace();
        var t0 = s.game.Time.time;
        var text = s.coinText;
        start();
        // The first number may already be there: the first step runs within the call.
        if (s.coinText != text) trace.shown.Add((0f, text = s.coinText));
        while (s.balance == before)
        {
            Assert.True(s.game.Time.time - t0 < 30f, "the count never banked");
            s.Frame(dt);
            if (s.coinText != text) trace.shown.Add((s.game.Time.time - t0, text = s.coinText));
        }
        trace.bankedAt = s.game.Time.time - t0;
        return trace;
    }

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
        var t = s.game.Run(() => Watch(s, dt, () => s.overlay.StartCoinCounterAnimation(amount, delay), balance));

        var step = Math.Sign(amount);
        var expected = Enumerable.Range(1, Math.Abs(amount)).Select(i => (balance + step * i).ToString()).ToArray();
        Assert.Equal(expected, t.shown.Select(x => x.text).ToArray());
        if (delay) Assert.InRange(t.shown[0].at, 0.75f - Eps, 0.75f + dt + Eps);
        else Assert.Equal(0f, t.shown[0].at);
        for (var i = 1; i < t.shown.Count; i++)
        {
            Assert.InRange(t.shown[i].at - t.shown[i - 1].at, 0.04f - Eps, 0.04f + dt + Eps);
        }
        Assert.InRange(t.bankedAt - t.shown[^1].at, 0.04f - Eps, 0.04f + dt + Eps);
        Assert.Equal(balance + amount, s.balance);

        s.StepFor(1f);
        Assert.Equal(balance + amount, s.balance);
        Assert.Equal(expected[^1], s.coinText);
    }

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

    [Theory]
    [MemberData(nameof(AtTheEnds))]
    public void AtTheIntegersEnds_TheNumberShownAndTheBalanceStop_InsteadOfWrappingRound(string how, int balance, int amount, string[] shown, int after)
    {
        var s = Shown(balance);
        var texts = new List<string>();
        var text = s.coinText;
        if (how == "count") s.game.Run(() => s.overlay.StartCoinCounterAnimation(amount, false));
        else s.game.Run(() => s.overlay.PayCoins(amount, false));
        // Long enough for every step of the count and its banking.
        for (var t = 0f; t < Math.Abs(amount) * 0.04f + 0.5f; t += ScreenScene.Dt)
        {
            if (s.coinText != text) texts.Add(text = s.coinText);
            s.Frame();
        }
        Assert.Equal(shown, texts.ToArray());
        Assert.Equal(after, s.balance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NoCoins_NeverTouchTheText_AndLeaveTheBalance(bool delay)
    {
        var s = Shown(40);
        s.refs.Overlay.CoinText.text = "untouched";
        s.game.Run(() => s.overlay.StartCoinCounterAnimation(0, delay));
        for (var i = 0; i < 90; i++)
        {
            Assert.Equal("untouched", s.coinText);
            Assert.Equal(40, s.balance);
            s.Frame();
        }
    }

    public static TheoryData<string, Action<ScreenScene>, Action<ScreenScene>> Stops => new()
    {
        { "object deactivated", s => s.overlay.gameObject.SetActive(false), s => s.overlay.gameObject.SetActive(true) },
        { "component disabled", s => s.overlay.enabled = false, s => s.overlay.enabled = true },
        { "object destroyed", s => GameObject.Destroy(s.overlay.gameObject), _ => { } },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void ACountStoppedBeforeItsEnd_BanksNothing_AndDoesNotResume(string how, Action<ScreenScene> stop, Action<ScreenScene> resume)
    {
        var s = Shown(100);
        s.game.Run(() => s.overlay.StartCoinCounterAnimation(10, false));
        s.StepUntil(() => s.coinText == "103", 120, "three coins counted");
        stop(s);
        s.StepFor(1f);
        resume(s);
        s.StepFor(1f);
        Assert.True(s.balance == 100, how + ": nothing banked");
        Assert.Equal("103", s.coinText);
    }

    [Fact]
    public void ACountOnAHiddenScreen_DoesNotRun_AndBanksNothing()
    {
        var s = Shown(100);
        s.overlay.gameObject.SetActive(false);
        s.overlay.StartCoinCounterAnimation(4, false);
        s.overlay.gameObject.SetActive(true);
        s.StepFor(1f);
        Assert.Equal(100, s.balance);
        Assert.Equal("100", s.coinText);
    }

    [Fact]
    public void TwoOverlappingCounts_EachStartFromTheBalanceTheyRead_AndBothAmountsAreBanked()
    {
        var s = Shown(50);
        s.game.Run(() => s.overlay.StartCoinCounterAnimation(5, false));
        s.Frame();
        s.game.Run(() => s.overlay.StartCoinCounterAnimation(3, false));
        // The shorter one banks first; the longer one then adds its own amount to that.
        s.StepUntil(() => s.balance != 50, 120);
        Assert.Equal(53, s.balance);
        s.StepUntil(() => s.balance != 53, 120);
        Assert.Equal(58, s.balance);
        // The text shows the last number written, the longer count's, not the balance.
        Assert.Equal("55", s.coinText);
    }

    [Fact]
    public void TheCountStartsFromTheBalanceSavedWhenItBegins_NotFromTheText()
    {
        var s = Shown(40);
        s.refs.Overlay.CoinText.text = "999";
        s.overlay.StartCoinCounterAnimation(3, true);
        s.StepFor(0.3f);
        s.game.Run(() => GameUsedValues.SetMoneyCount(70)); // banked by someone else during the wait
        s.StepUntil(() => s.coinText != "999", 60);
        Assert.Equal("71", s.coinText);
        s.StepUntil(() => s.balance != 70, 60);
        Assert.Equal(73, s.balance);
    }

    [Fact]
    public void TheCountWaitsOnGameTime_StandingStillWhileTheClockIsStopped()
    {
        var s = Shown(0);
        s.game.Time.timeScale = 0;
        s.overlay.StartCoinCounterAnimation(3, true);
        s.StepFor(2f);
        Assert.Equal("0", s.coinText);
        s.game.Time.timeScale = 0.5f;
        var resumed = s.game.Time.unscaledTime;
        s.StepUntil(() => s.coinText != "0", 180, "the first coin");
        // 0.75 s of game time at half speed.
        Assert.InRange(s.game.Time.unscaledTime - resumed, 1.5f - Eps, 1.5f + ScreenScene.Dt + Eps);
        s.game.Time.timeScale = 0;
        s.StepFor(1f);
        Assert.Equal("1", s.coinText);
        s.game.Time.timeScale = 1;
        s.StepUntil(() => s.balance == 3, 60, "banked");
        Assert.Equal("3", s.coinText);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(250, "250")]
    [InlineData(-7, "-7")]
    [InlineData(1234567, "1234567")]
    public void TheFirstFrame_ShowsTheSavedBalance_AsPlainDigits_AndLaterChangesWaitForACount(int money, string shown)
    {
        var s = new ScreenScene(money);
        s.Frame();
        Assert.Equal(shown, s.coinText);
        s.game.Run(() => GameUsedValues.SetMoneyCount(money + 9));
        s.StepFor(0.5f);
        Assert.Equal(shown, s.coinText);
    }

    [Fact]
    public void CountFrames_AllocateNothing()
    {
        Assert.Empty(Allocations.Steadiest(() =>
        {
            // Above the numbers the runtime keeps ready-made texts for.
            var s = Shown(500);
            s.overlay.StartCoinCounterAnimation(30, true);
            s.Frame();
            s.Frame();
            var complaints = new List<string>();
            var count = FrameBytes.Start();
            // Through the wait, every step and the banking.
            s.StepFor(0.75f + 31 * 0.05f);
            count.Into(complaints, "the count");
            Assert.Equal(530, s.balance);
            return complaints;
        }));
    }
}
