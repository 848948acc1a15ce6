/*
 * Drives the scene loader through SessionScene, covering real loads, which swap the game scene,
 * and the timed screen, which ends by itself after about five seconds. Progress is made by
 * stepping frames, and the tests read the label, the screen's visibility, the pending load and the
 * recorded scene names between steps. All but the start-up test first let the initial load finish,
 * so that it cannot mix with the one under test. Interrupting, stopping the clock and swapping
 * without a screen have tests of their own.
 */
using MergeBattery.Scenes;

namespace MergeBattery.Game.Tests.Scenes;

public class SceneLoaderTests
{
    [Fact]
    public void StartUp_ShowsTheLoadingScreenUntilTheGameSceneActivates_ThenTheHomeScreen()
    {
        var s = new SessionScene();
        Assert.Equal(FirstScene.Name, s.Game.Scenes.ActiveScene.Name);
        s.Frame();
        Assert.True(s.LoadingShown, "the loader shows its screen as it starts");
        var labels = new List<string>();
        var frames = 0;
        // The loop is written out instead of calling UntilGameSceneUp so that each frame before
        // the swap can be checked and its label noted.
        while (!s.session.GameSceneUp)
        {
            Assert.True(s.LoadingShown, "no frame shows the game scene before it is whole");
            // Only changes are kept, so a label that stands for several frames appears once. The
            // count is tested first because an empty list has no last element.
            if (labels.Count == 0 || labels[^1] != s.Label) labels.Add(s.Label);
            s.Frame();
            Assert.True(++frames < 120, "the game scene came up");
        }
        Assert.Equal(new[] { FirstScene.Name }, s.unloaded);
        Assert.Equal(new[] { GameScene.Name }, s.loaded);
        Assert.False(s.LoadingShown, "hidden as the scene activates");
        // The label animates while the set-ups run and stops once the load waits at 0.9.
        Assert.Contains("Loading.", labels);
        Assert.All(labels, l => Assert.Matches("^Loading\\.{0,3}$", l));
        s.Game.Run(() => Assert.Same(s.Loader, SceneLoader.instance));
        Assert.Equal(60, s.Game.Time.targetFrameRate);
        Assert.False(s.Game.Pointer.multiTouchEnabled);

        s.Frame();
        s.Game.Run(() => Assert.True(HomeScreenManager.Instance!.mainHomeScreenObj!.ActiveSelf, "home shows once the scene is up"));
        s.Game.Run(() => Assert.True(PersistantScreen.Instance!.CoinContainer!.ActiveSelf));
        Assert.False(s.Live.Level.isPlaying, "no match until Play");
    }

    [Fact]
    public void TheLabel_ReadsOneTwoThreeDotsAndBack_Every250ms_AndStopsAtPointNine()
    {
        var s = new SessionScene();
        s.UntilGameSceneUp();
        s.Frame();
        var loader = s.Loader;
        // A held load: the label keeps going until the set-ups are done, then freezes.
        loader.LoadGameSceneWithBar(null);
        s.Frame();
        Assert.Equal("Loading.", s.Label);
        // The pattern is false while no load is pending, so a missing load cannot pass for a
        // finished set-up.
        s.StepUntil(() => s.Game.Scenes.PendingLoad is { Progress: >= 0.9f }, 30, "the set-ups are done");
        var frozen = s.Label;
        var waitStart = s.Game.Time.Time;
        s.StepUntil(() => s.Game.Scenes.PendingLoad == null, 60, "activation");
        // A quarter second passed, in which the dots would have moved on.
        Assert.True(s.Game.Time.Time - waitStart >= 0.25f);
        Assert.Equal(frozen, s.Label);
    }

    [Fact]
    public void TheDots_CycleWithAPeriodOfOneSecond()
    {
        var s = new SessionScene();
        s.UntilGameSceneUp();
        s.Frame();
        var loader = s.Loader;
        loader.StartFakeLoading(null);
        // The list starts with the label as it stands now, so entry 0 is the starting point and
        // not a change.
        var changes = new List<(float t, string text)> { (s.Game.Time.Time, s.Label) };
        // 80 frames are about 1.33 seconds, enough for the changes at 0.25, 0.5, 0.75, 1 and 1.25
        // seconds; with the starting entry that makes the six labels compared below.
        for (var i = 0; i < 80; i++)
        {
            s.Frame();
            if (s.Label != changes[^1].text) changes.Add((s.Game.Time.Time, s.Label));
        }
        Assert.Equal(new[] { "Loading.", "Loading..", "Loading...", "Loading", "Loading.", "Loading.." }, changes.Take(6).Select(c => c.text));
        // A change can only land on a frame, so the tolerance of 0.02 is a little more than one
        // frame of 1/60 second. Four such gaps make the one-second period.
        for (var i = 1; i < 5; i++) Assert.Equal(0.25f, changes[i].t - changes[i - 1].t, 0.02f);
    }

    [Fact]
    public void TheTimedScreen_ShowsForAboutFiveSeconds_ThenRunsItsCallback()
    {
        var s = new SessionScene();
        s.UntilGameSceneUp();
        s.Frame();
        var calls = 0;
        s.Loader.StartFakeLoading(() => calls++);
        Assert.True(s.LoadingShown);
        var start = s.Game.Time.Time;
        var frames = s.StepUntil(() => !s.LoadingShown, 600, "the timed screen ends");
        Assert.Equal(1, calls);
        // Three quarters at one frame a pass, the rest at a quarter second and a frame a pass.
        Assert.InRange(s.Game.Time.Time - start, 4f, 6f);
        // At 60 frames a second, 240 to 360 frames are the same 4 to 6 seconds as above.
        Assert.InRange(frames, 240, 360);
        // 400 frames are longer than the longest run allowed above, so a second pass that called
        // back again would be noticed.
        s.Frame(400);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The texts also choose the branch in the test: only "a load" starts a real load, and other
    /// text starts the timed screen.
    /// </summary>
    public static TheoryData<string> Interruptions => new() { "a load", "the timed screen" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void ALoadStartedDuringAnotherOrTheTimedScreen_StopsThem_AndOnlyItsCompletionRuns(string first)
    {
        var s = new SessionScene();
        s.UntilGameSceneUp();
        s.Frame();
        var completions = new List<string>();
        if (first == "a load") s.Loader.LoadGameSceneWithBar(() => completions.Add("first"));
        else s.Loader.StartFakeLoading(() => completions.Add("first"));
        s.Frame(3);
        // Start-up has already recorded the game scene once; clearing the list leaves only what
        // happens from here on.
        s.loaded.Clear();
        s.Loader.LoadGameSceneWithBar(() => completions.Add("second"));
        s.StepUntil(() => completions.Count > 0, 200, "a completion");
        // Runs long enough for the interrupted one to have finished too, had it not been stopped.
        s.Frame(400);
        Assert.Equal(new[] { "second" }, completions);
        Assert.Equal(new[] { GameScene.Name }, s.loaded);
        Assert.False(s.LoadingShown);
    }

    [Fact]
    public void ALoadWhileTheClockIsStopped_WaitsForTheClock()
    {
        var s = new SessionScene();
        s.UntilGameSceneUp();
        s.Frame();
        var done = 0;
        s.Game.Time.timeScale = 0;
        s.Loader.LoadGameSceneWithBar(() => done++);
        // Two seconds' worth of frames run, yet with a time scale of 0 game time does not advance,
        // and the load waits on game time.
        s.Frame(120);
        Assert.Equal(0, done);
        Assert.True(s.LoadingShown, "held at 0.9 behind the loading screen");
        Assert.NotNull(s.Game.Scenes.PendingLoad);
        s.Game.Time.timeScale = 1;
        s.StepUntil(() => done == 1, 60, "the load completes once time runs");
    }

    [Fact]
    public void TheLoadCommand_ShowsTheTimedScreen()
    {
        var s = new SessionScene();
        s.UntilGameSceneUp();
        s.Frame();
        Assert.True(s.session.RunDevCommand("Load"));
        Assert.True(s.LoadingShown);
        s.StepUntil(() => !s.LoadingShown, 600, "it ends");
    }

    [Fact]
    public void LoadGameScene_SwapsAtOnce_WithoutTheLoadingScreen()
    {
        var s = new SessionScene();
        s.UntilGameSceneUp();
        s.Frame();
        var before = s.Live.GameManager;
        s.Loader.LoadGameScene();
        // No frame is stepped between the call and this check, so the old scene must be gone by
        // the time the call returns.
        Assert.False(before.Exists());
        Assert.NotSame(before, s.Live.GameManager);
        Assert.False(s.LoadingShown);
    }
}
