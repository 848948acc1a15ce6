namespace MergeBattery.Game.Tests.Screens;

public class HomeScreenTests
{
    [Fact]
    public void TheFirstFrame_ShowsTheHomeScreenWithTheOverlay_EvenWhenTheyWereHidden()
    {
        var s = new ScreenScene();
        s.homeRoot.SetActive(false);
        s.overlay.ShowPersistantUI(false);
        s.Frame();
        Assert.True(s.homeRoot.activeSelf);
        Assert.True(s.overlayShown);
        Assert.False(s.level.isPlaying);
        Assert.Equal(0, s.matchStarts);
    }

    [Fact]
    public void Play_HidesTheScreenAndTheOverlay_AndStartsTheMatch_InTheSameStep()
    {
        var s = new ScreenScene();
        s.Frame();
        bool? rootAtStart = null, overlayAtStart = null;
        s.game.Run(() => GameManager.OnGameStart += () =>
        {
            rootAtStart = s.homeRoot.activeSelf;
            overlayAtStart = s.overlayShown;
        });
        s.Tap(s.refs.Home.PlayButton);
        // By the end of the release frame; and already hidden when the match's start is announced.
        Assert.Equal(1, s.matchStarts);
        Assert.True(s.level.isPlaying);
        Assert.False(s.homeRoot.activeSelf);
        Assert.False(s.overlayShown);
        Assert.False(rootAtStart);
        Assert.False(overlayAtStart);
    }

    [Fact]
    public void ShowingWhileShown_ChangesNothing()
    {
        var s = new ScreenScene(savedLevel: 2);
        s.Frame();
        s.game.Run(() => s.home.ShowHomeScreen());
        s.game.Run(() => s.home.ShowHomeScreen());
        Assert.True(s.homeRoot.activeSelf);
        Assert.True(s.overlayShown);
        Assert.Equal("Level 3", s.refs.Home.LevelText.text);
        Assert.Equal(1, s.refs.Home.PlayButton.onClick.listenerCount);
        s.Tap(s.refs.Home.PlayButton);
        Assert.Equal(1, s.matchStarts);
    }

    [Theory]
    [InlineData(0, "Level 1", "Level 2")]
    [InlineData(4, "Level 5", "Level 6")]
    [InlineData(999, "Level 1000", "Level 1001")]
    [InlineData(int.MaxValue, "Level 2147483647", "Level 2147483647")]
    public void TheLevelLabel_FollowsTheSavedLevel_EachTimeTheScreenIsShown(int savedLevel, string first, string afterAWin)
    {
        var s = new ScreenScene(savedLevel: savedLevel);
        s.Frame();
        Assert.Equal(first, s.refs.Home.LevelText.text);
        s.Tap(s.refs.Home.PlayButton);
        s.game.Run(() => GameUsedValues.IncrementCurrentLevel()); // the win screen
        s.StepFor(0.5f);
        s.game.Run(() => s.home.ShowHomeScreen());
        Assert.Equal(afterAWin, s.refs.Home.LevelText.text);
        Assert.True(s.homeRoot.activeSelf);
        Assert.True(s.overlayShown);
    }

    [Fact]
    public void SecondCopies_DestroyTheirWholeObjects_AndTheFirstStayInCharge()
    {
        var s = new ScreenScene();
        var second = s.game.Run(() => HomeSetup.Build(s.canvas));
        // At once: nothing of theirs is left for a frame to run.
        Assert.True(second.Home.Home.gameObject.IsDestroyed);
        Assert.True(second.Home.PlayButton.gameObject.IsDestroyed);
        Assert.True(second.Overlay.Screen.gameObject.IsDestroyed);
        Assert.True(second.Overlay.CoinText.gameObject.IsDestroyed);
        s.game.Run(() => Assert.Same(s.home, HomeScreenManager.Instance));
        s.game.Run(() => Assert.Same(s.overlay, PersistantScreen.Instance));
        s.Frame();
        s.Tap(s.refs.Home.PlayButton);
        Assert.Equal(1, s.matchStarts);
        Assert.False(s.overlayShown);
    }

    [Fact]
    public void AGoneOverlay_IsSkipped_AndTheNextOneToComeIsRegistered()
    {
        var s = new ScreenScene();
        s.Frame();
        GameObject.DestroyImmediate(s.overlay.gameObject);
        s.game.Run(() => Assert.Null(PersistantScreen.Instance));
        s.game.Run(() => s.home.ShowHomeScreen());
        s.Tap(s.refs.Home.PlayButton);
        Assert.True(s.level.isPlaying);
        Assert.False(s.homeRoot.activeSelf);

        var next = s.game.Run(() => HomeSetup.BuildCoinOverlay(s.canvas));
        s.game.Run(() => Assert.Same(next.Screen, PersistantScreen.Instance));
        s.game.Run(() => s.home.ShowHomeScreen());
        Assert.True(next.Screen.CoinContainer!.activeSelf);
    }

    [Fact]
    public void AGoneHomeScreen_LetsTheNextOneRegister()
    {
        var s = new ScreenScene();
        s.Frame();
        GameObject.DestroyImmediate(s.home.gameObject);
        s.game.Run(() => Assert.Null(HomeScreenManager.Instance));
        var next = HomeSetup.BuildHomeScreen(s.canvas);
        s.game.Run(() => Assert.Same(next.Home, HomeScreenManager.Instance));
        Assert.False(next.Home.gameObject.IsDestroyed);
    }

    [Fact]
    public void WithoutAMatchController_PlayStillHidesTheScreens()
    {
        var s = new ScreenScene();
        s.Frame();
        GameObject.DestroyImmediate(s.gm.gameObject);
        s.Tap(s.refs.Home.PlayButton);
        Assert.False(s.homeRoot.activeSelf);
        Assert.False(s.overlayShown);
        Assert.Equal(0, s.matchStarts);
    }
}
