/*
 * Runs whole sessions frame by frame against a recording publisher SDK and compares the exact,
 * ordered list of events it holds. One test opens on the home screen and lets the auto player
 * press Play; the other two open in a match and move on by ending it and tapping buttons. Each
 * session keeps one recorder, so every list covers the run from its start, scene reloads included.
 */
using MergeBattery.Game.Tests.Scenes;
using MergeBattery.Play;

namespace MergeBattery.Game.Tests.Feedback;

/// <summary>The main-menu event goes with the home screen the player sees, and only then.</summary>
public class MainMenuEventTests
{
    // The local SDK gets ready half a second in; the built-in player has pressed Play by then.
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void ARunOpeningOnTheHomeScreen_ReportsTheMenuBeforeTheMatchItsPlayStarts(int sdkReadyFrame)
    {
        var sdk = new RecordingPublisherSdk(initialized: sdkReadyFrame == 0);
        var s = new SessionScene(publisher: sdk);
        var bot = new AutoPlayer(s.session);
        var playing = 0;
        // Ends after 60 frames of play, or at frame 900 if the match never gets that far. Counting
        // from 1 means a ready frame of 0 never matches below; that case is initialized in the
        // constructor instead.
        for (var frame = 1; frame < 900 && playing < 60; frame++)
        {
            if (frame == sdkReadyFrame) sdk.Initialize();
            bot.StageInput();
            s.Frame();
            if (s.Game.Run(static () => LevelManager.Instance is { isPlaying: true })) playing++;
        }
        Assert.Equal(1, bot.PlayPresses);
        Assert.Equal(new[] { "MainMenuLoaded", "LevelStarted 1" }, sdk.events);
    }

    [Fact]
    public void ARunGivenALevel_ReportsNoMenu_ThroughItsMatchesAndReloads()
    {
        var sdk = new RecordingPublisherSdk(initialized: false);
        var s = new SessionScene(startMatch: true, publisher: sdk);
        s.UntilGameSceneUp();
        s.StepUntil(() => s.Live.Level.isPlaying, 10, "the match starts");
        s.Frame(30);
        // The SDK gets ready only with the match well under way, yet "LevelStarted 1" must still
        // head the list.
        sdk.Initialize();
        s.Game.Run(() => s.Live.GameManager.EndGame(true));
        var win = s.Game.FindObjectOfType<WinScreenManager>()!;
        s.StepUntil(() => win.nextButton!.Enabled && win.buttonContainer!.transform.LocalScale.X > 0.999f, 120, "the win screen is ready");
        s.Tap(win.nextButton!);
        // Read before any further frame, so a changed handle proves the reload happened.
        var scene = s.Game.Scenes.ActiveScene.Handle;
        s.StepUntil(() => s.Game.Scenes.ActiveScene.Handle != scene && LevelManager.Instance is { isPlaying: true }, 900, "the next match starts");
        // Gives a stray menu event a further 60 frames to show up before the list is compared.
        s.Frame(60);
        Assert.Equal(new[] { "LevelStarted 1", "LevelCompleted", "LevelStarted 2" }, sdk.events);
    }

    [Fact]
    public void ARunGivenALevel_ReportsTheMenuWhenItGoesHome_OnceForTheRun()
    {
        var sdk = new RecordingPublisherSdk();
        var s = new SessionScene(startMatch: true, publisher: sdk);
        s.UntilGameSceneUp();
        s.StepUntil(() => s.Live.Level.isPlaying, 10, "the match starts");
        s.Frame(30);
        Assert.Equal(new[] { "LevelStarted 1" }, sdk.events);

        // Home from the lose screen shows the menu.
        s.Game.Run(() => s.Live.GameManager.EndGame(false));
        var lose = s.Game.FindObjectOfType<LoseScreenManager>()!;
        s.StepUntil(() => lose.homeButton!.Enabled && lose.buttonContainer!.transform.LocalScale.X > 0.999f, 120, "the lose screen is ready");
        s.Tap(lose.homeButton!);
        var scene = s.Game.Scenes.ActiveScene.Handle;
        s.StepUntil(() => s.Game.Scenes.ActiveScene.Handle != scene && !s.LoadingShown, 900, "home, after the reload");
        s.Frame(30);
        Assert.Equal(new[] { "LevelStarted 1", "LevelFailed ''", "MainMenuLoaded" }, sdk.events);

        // Play, then home from the pause panel: the menu again, but the run reported it already.
        s.Game.Run(() => s.Tap(HomeScreenManager.Instance!.playButton!));
        var panel = s.Game.FindObjectOfType<Settings>()!;
        s.StepUntil(() => !panel.IsAnimating, 60, "the pause button takes taps");
        s.Tap(panel.PausedButton!);
        s.StepUntil(() => !panel.IsAnimating, 60, "the pause panel is open");
        s.Tap(panel.HomeButton!);
        // Must be read again: the earlier handle belongs to a scene already replaced, so the wait
        // could end at once.
        scene = s.Game.Scenes.ActiveScene.Handle;
        s.StepUntil(() => s.Game.Scenes.ActiveScene.Handle != scene && !s.LoadingShown, 900, "home, after the reload");
        s.Frame(30);
        // Shows that the menu really is up, so the missing second "MainMenuLoaded" below means it
        // was held back.
        s.Game.Run(() => Assert.True(HomeScreenManager.Instance!.mainHomeScreenObj!.ActiveInHierarchy));
        // Leaving from the pause panel reports a failed level too, and the replay after a loss is
        // level 1 again.
        Assert.Equal(new[] { "LevelStarted 1", "LevelFailed ''", "MainMenuLoaded", "LevelStarted 1", "LevelFailed ''" }, sdk.events);
    }
}
