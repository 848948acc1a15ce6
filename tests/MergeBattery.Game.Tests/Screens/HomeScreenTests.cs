/*
 * Exercises the home screen and the coin overlay as a pair: when they show and hide, what their
 * labels read, and which copy is registered as the shared instance. Each test builds its own
 * ScreenScene, steps it with Frame, acts through Tap or a direct ShowHomeScreen call, then reads
 * active states, label text and the scene's count of match starts. Static state, such as the
 * Instance properties and OnGameStart, is reached inside game.Run. The later tests destroy the
 * overlay, the home screen or the match controller to check that the rest carries on.
 */
namespace MergeBattery.Game.Tests.Screens;

public class HomeScreenTests
{
    [Fact]
    public void TheFirstFrame_ShowsTheHomeScreenWithTheOverlay_EvenWhenTheyWereHidden()
    {
        var s = new ScreenScene();
        // Both are hidden beforehand, so the asserts below pass only if the frame itself shows
        // them.
        s.HomeRoot.SetActive(false);
        s.Overlay.ShowPersistantUI(false);
        s.Frame();
        Assert.True(s.HomeRoot.ActiveSelf);
        Assert.True(s.OverlayShown);
        Assert.False(s.level.isPlaying);
        Assert.Equal(0, s.matchStarts);
    }

    [Fact]
    public void Play_HidesTheScreenAndTheOverlay_AndStartsTheMatch_InTheSameStep()
    {
        var s = new ScreenScene();
        s.Frame();
        // These start as null because Assert.False on a null bool? fails, so a start event that
        // never fires cannot pass for a hidden screen.
        bool? rootAtStart = null, overlayAtStart = null;
        // The handler samples both states while the event is being raised. Reading them only after
        // the tap would miss a match announced before the screens were hidden.
        s.game.Run(() => GameManager.OnGameStart += () =>
        {
            rootAtStart = s.HomeRoot.ActiveSelf;
            overlayAtStart = s.OverlayShown;
        });
        s.Tap(s.refs.Home.PlayButton);
        // By the end of the release frame; and already hidden when the match's start is announced.
        Assert.Equal(1, s.matchStarts);
        Assert.True(s.level.isPlaying);
        Assert.False(s.HomeRoot.ActiveSelf);
        Assert.False(s.OverlayShown);
        Assert.False(rootAtStart);
        Assert.False(overlayAtStart);
    }

    [Fact]
    public void ShowingWhileShown_ChangesNothing()
    {
        var s = new ScreenScene(savedLevel: 2);
        s.Frame();
        s.game.Run(() => s.Home.ShowHomeScreen());
        s.game.Run(() => s.Home.ShowHomeScreen());
        Assert.True(s.HomeRoot.ActiveSelf);
        Assert.True(s.OverlayShown);
        Assert.Equal("Level 3", s.refs.Home.LevelText.Value);
        // Showing twice more must not hook the button up again: with extra listeners, one tap
        // would run the play action several times.
        Assert.Equal(1, s.refs.Home.PlayButton.onClick.ListenerCount);
        s.Tap(s.refs.Home.PlayButton);
        Assert.Equal(1, s.matchStarts);
    }

    /// <summary>
    /// The saved level counts from zero and the label from one, so 4 reads "Level 5". At
    /// int.MaxValue neither the label's plus one nor the win's increment may overflow to a negative
    /// number, so the text stays at 2147483647 before and after.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1", "Level 2")]
    [InlineData(4, "Level 5", "Level 6")]
    [InlineData(999, "Level 1000", "Level 1001")]
    [InlineData(int.MaxValue, "Level 2147483647", "Level 2147483647")]
    public void TheLevelLabel_FollowsTheSavedLevel_EachTimeTheScreenIsShown(int savedLevel, string first, string afterAWin)
    {
        var s = new ScreenScene(savedLevel: savedLevel);
        s.Frame();
        Assert.Equal(first, s.refs.Home.LevelText.Value);
        s.Tap(s.refs.Home.PlayButton);
        s.game.Run(() => GameUsedValues.IncrementCurrentLevel()); // the win screen
        s.StepFor(0.5f);
        // The label is checked only after this call, since showing the screen is what brings it up
        // to date with the saved level.
        s.game.Run(() => s.Home.ShowHomeScreen());
        Assert.Equal(afterAWin, s.refs.Home.LevelText.Value);
        Assert.True(s.HomeRoot.ActiveSelf);
        Assert.True(s.OverlayShown);
    }

    /// <summary>Under the level's number, the name of the level play starts: the saved index wraps round the levels.</summary>
    [Theory]
    [InlineData(0, 3, "Meadow Road", "First Line")]
    [InlineData(5, 3, "Crossing", "Meadow Road")]
    [InlineData(0, 0, "", "")]
    public void TheLevelsName_FollowsTheSavedLevel(int savedLevel, int levels, string first, string afterAWin)
    {
        // With three levels, saved index 5 gives 5 % 3 = 2, "Crossing", and the win makes it 6 % 3
        // = 0, "Meadow Road". With no levels there is nothing to wrap round, and the name must be
        // empty rather than an error.
        var s = new ScreenScene(savedLevel: savedLevel);
        foreach (var name in new[] { "Meadow Road", "First Line", "Crossing" }.Take(levels)) s.level.levelData.Add(new LevelData { name = name });
        s.Frame();
        Assert.Equal(first, s.Home.levelNameText!.Value);
        s.Tap(s.refs.Home.PlayButton);
        s.game.Run(() => GameUsedValues.IncrementCurrentLevel());
        s.game.Run(() => s.Home.ShowHomeScreen());
        Assert.Equal(afterAWin, s.Home.levelNameText.Value);
    }

    [Fact]
    public void SecondCopies_DestroyTheirWholeObjects_AndTheFirstStayInCharge()
    {
        var s = new ScreenScene();
        // Builds a whole second set on the same canvas while the first is still registered. The
        // returned references stay usable for asking whether their objects were destroyed.
        var second = s.game.Run(() => HomeSetup.Build(s.canvas));
        // At once: nothing of theirs is left for a frame to run.
        Assert.True(second.Home.Home.GameObject.IsDestroyed);
        Assert.True(second.Home.PlayButton.GameObject.IsDestroyed);
        Assert.True(second.Overlay.Screen.GameObject.IsDestroyed);
        Assert.True(second.Overlay.CoinText.GameObject.IsDestroyed);
        s.game.Run(() => Assert.Same(s.Home, HomeScreenManager.Instance));
        s.game.Run(() => Assert.Same(s.Overlay, PersistantScreen.Instance));
        s.Frame();
        // The tap shows that the first set still works after the clash, and that the copy left no
        // second listener to start another match.
        s.Tap(s.refs.Home.PlayButton);
        Assert.Equal(1, s.matchStarts);
        Assert.False(s.OverlayShown);
    }

    [Fact]
    public void AGoneOverlay_IsSkipped_AndTheNextOneToComeIsRegistered()
    {
        var s = new ScreenScene();
        s.Frame();
        // DestroyImmediate takes effect within the call, so the empty Instance can be checked
        // without stepping a frame.
        GameObject.DestroyImmediate(s.Overlay.GameObject);
        s.game.Run(() => Assert.Null(PersistantScreen.Instance));
        // With no overlay registered, showing and then playing must both run through, and the
        // match must still start.
        s.game.Run(() => s.Home.ShowHomeScreen());
        s.Tap(s.refs.Home.PlayButton);
        Assert.True(s.level.isPlaying);
        Assert.False(s.HomeRoot.ActiveSelf);

        var next = s.game.Run(() => HomeSetup.BuildCoinOverlay(s.canvas));
        s.game.Run(() => Assert.Same(next.Screen, PersistantScreen.Instance));
        // Showing again must look up the overlay registered now, not hold on to the destroyed one.
        s.game.Run(() => s.Home.ShowHomeScreen());
        Assert.True(next.Screen.CoinContainer!.ActiveSelf);
    }

    [Fact]
    public void AGoneHomeScreen_LetsTheNextOneRegister()
    {
        var s = new ScreenScene();
        s.Frame();
        GameObject.DestroyImmediate(s.Home.GameObject);
        s.game.Run(() => Assert.Null(HomeScreenManager.Instance));
        var next = HomeSetup.BuildHomeScreen(s.canvas);
        s.game.Run(() => Assert.Same(next.Home, HomeScreenManager.Instance));
        // A home screen that found the place still taken would have been destroyed as a second
        // copy.
        Assert.False(next.Home.GameObject.IsDestroyed);
    }

    [Fact]
    public void WithoutAMatchController_PlayStillHidesTheScreens()
    {
        var s = new ScreenScene();
        s.Frame();
        // With the controller gone no start can be announced, so the count stays at zero, yet the
        // tap must still hide both screens.
        GameObject.DestroyImmediate(s.gm.GameObject);
        s.Tap(s.refs.Home.PlayButton);
        Assert.False(s.HomeRoot.ActiveSelf);
        Assert.False(s.OverlayShown);
        Assert.Equal(0, s.matchStarts);
    }
}
