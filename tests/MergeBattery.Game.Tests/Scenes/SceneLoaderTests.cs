using MergeBattery.Scenes;

namespace MergeBattery.Game.Tests.Scenes;

public class SceneLoaderTests
{
    [Fact]
    public void StartUp_ShowsTheLoadingScreenUntilTheGameSceneActivates_ThenTheHomeScreen()
    {
        var s = new SessionScene();
        Assert.Equal(FirstScene.Name, s.game.Scenes.activeScene.name);
        s.Frame();
        Assert.True(s.loadingShown, "the loader shows its screen as it starts");
        var labels = new List<string>();
        var frames = 0;
        while (!s.session.GameSceneUp)
        {
            Assert.True(s.loadingShown, "no frame shows the game scene before it is whole");
            if (labels.Count == 0 || labels[^1] != s.label) labels.Add(s.label);
            s.Frame();
            Assert.True(++frames < 120, "the game scene came up");
        }
        Assert.Equal(new[] { FirstScene.Name }, s.unloaded);
        Assert.Equal(new[] { GameScene.Name }, s.loaded);
        Assert.False(s.loadingShown, "hidden as the scene activates");
        // The label animates while the set-ups run and stops once the load waits at 0.9.
        Assert.Contains("Loading.", labels);
        Assert.All(labels, l => Assert.Matches("^Loading\\.{0,3}$", l));
        s.game.Run(() => Assert.Same(s.loader, SceneLoader.instance));
        Assert.Equal(60, s.game.Time.targetFrameRate);
        Assert.False(s.game.Pointer.multiTouchEnabled);

        s.Frame();
        s.game.Run(() => Assert.True(HomeScreenManager.Instance!.mainHomeScreenObj!.activeSelf, "home shows once the scene is up"));
        s.game.Run(() => Assert.True(PersistantScreen.Instance!.CoinContainer!.activeSelf));
        Assert.False(s.live.Level.isPlaying, "no match until Play");
    }

    [Fact]
    public void TheLabel_ReadsOneTwoThreeDotsAndBack_Every250ms_AndStopsAtPointNine()
    {
        var s = new SessionScene();
        s.UntilGameSceneUp();
        s.Frame();
        var loader = s.loader;
        // A held load: the label keeps going until the set-ups are done, then freezes.
        loader.LoadGameSceneWithBar(null);
        s.Frame();
        Assert.Equal("Loading.", s.label);
        s.StepUntil(() => s.game.Scenes.pendingLoad is { progress: >= 0.9f }, 30, "the set-ups are done");
        var frozen = s.label;
        var waitStart = s.game.Time.time;
        s.StepUntil(() => s.game.Scenes.pendingLoad == null, 60, "activation");
        // A quarter second passed, in which the dots would have moved on.
        Assert.True(s.game.Time.time - waitStart >= 0.25f);
        Assert.Equal(frozen, s.label);
    }

    [Fact]
    public void TheDots_CycleWithAPeriodOfOneSecond()
    {
        var s = new SessionScene();
        s.UntilGameSceneUp();
        s.Frame();
        var loader = s.loader;
        loader.StartFakeLoading(null);
        var changes = new List<(float t, string text)> { (s.game.Time.time, s.label) };
        for (var i = 0; i < 80; i++)
        {
            s.Frame();
            if (s.label != changes[^1].text) changes.Add((s.game.Time.time, s.label));
        }
        Assert.Equal(new[] { "Loading.", "Loading..", "Loading...", "Loading", "Loading.", "Loading.." }, changes.Take(6).Select(c => c.text));
        for (var i = 1; i < 5; i++) Assert.Equal(0.25f, changes[i].t - changes[i - 1].t, 0.02f);
    }

    [Fact]
    public void TheTimedScreen_ShowsForAboutFiveSeconds_ThenRunsItsCallback()
    {
        var s = new SessionScene();
        s.UntilGameSceneUp();
        s.Frame();
        var calls = 0;
        s.loader.StartFakeLoading(() => calls++);
        Assert.True(s.loadingShown);
        var start = s.game.Time.time;
        var frames = s.StepUntil(() => !s.loadingShown, 600, "the timed screen ends");
        Assert.Equal(1, calls);
        // Three quarters at one frame a pass, the rest at a quarter second and a frame a pass.
        Assert.InRange(s.game.Time.time - start, 4f, 6f);
        Assert.InRange(frames, 240, 360);
        s.Frame(400);
        Assert.Equal(1, calls);
    }

    public static TheoryData<string> Interruptions => new() { "a load", "the timed screen" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void ALoadStartedDuringAnotherOrTheTimedScreen_StopsThem_AndOnlyItsCompletionRuns(string first)
    {
        var s = new SessionScene();
        s.UntilGameSceneUp();
        s.Frame();
        var completions = new List<string>();
        if (first == "a load") s.loader.LoadGameSceneWithBar(() => completions.Add("first"));
        else s.loader.StartFakeLoading(() => completions.Add("first"));
        s.Frame(3);
        s.loaded.Clear();
        s.loader.LoadGameSceneWithBar(() => completions.Add("second"));
        s.StepUntil(() => completions.Count > 0, 200, "a completion");
        s.Frame(400);
        Assert.Equal(new[] { "second" }, completions);
        Assert.Equal(new[] { GameScene.Name }, s.loaded);
        Assert.False(s.loadingShown);
    }

    [Fact]
    public void ALoadWhileTheClockIsStopped_WaitsForTheClock()
    {
        var s = new SessionScene();
        s.UntilGameSceneUp();
        s.Frame();
        var done = 0;
        s.game.Time.timeScale = 0;
        s.loader.LoadGameSceneWithBar(() => done++);
        s.Frame(120);
        Assert.Equal(0, done);
        Assert.True(s.loadingShown, "held at 0.9 behind the loading screen");
        Assert.NotNull(s.game.Scenes.pendingLoad);
        s.game.Time.timeScale = 1;
        s.StepUntil(() => done == 1, 60, "the load completes once time runs");
    }

    [Fact]
    public void TheLoadCommand_ShowsTheTimedScreen()
    {
        var s = new SessionScene();
        s.UntilGameSceneUp();
        s.Frame();
        Assert.True(s.session.RunDevCommand("Load"));
        Assert.True(s.loadingShown);
        s.StepUntil(() => !s.loadingShown, 600, "it ends");
    }

    [Fact]
    public void LoadGameScene_SwapsAtOnce_WithoutTheLoadingScreen()
    {
        var s = new SessionScene();
        s.UntilGameSceneUp();
        s.Frame();
        var before = s.live.GameManager;
        s.loader.LoadGameScene();
        Assert.False(before.Exists());
        Assert.NotSame(before, s.live.GameManager);
        Assert.False(s.loadingShown);
    }
}
