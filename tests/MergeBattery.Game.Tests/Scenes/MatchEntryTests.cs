/*
 * Enters a match in each of the ways a player can and checks that exactly one match starts, with
 * nothing of the home screen left over it. Entry brings a session to the home screen or into a
 * first match and carries the taps that lead on from there. The test picks the taps by the way's
 * name, waits for the new match and for the loading screen to go, then looks at the screens and at
 * two independent counts of starts.
 */
using MergeBattery.Engine.UI;

namespace MergeBattery.Game.Tests.Scenes;

/// <summary>Every way into a match leaves the match alone on screen: no home screen, no coin overlay, one start.</summary>
public class MatchEntryTests
{
    /// <summary>
    /// The names also steer the test: those beginning with "next" or "retry" start inside a match,
    /// and all but the two "play" ways expect a scene reload. A new way must fit these prefixes and
    /// have its own case in the switch.
    /// </summary>
    public static TheoryData<string> Ways => new()
    {
        "play",
        "next after a win",
        "retry after a loss",
        "retry on the pause panel",
        "play after the timed loading screen",
        "retry on the pause panel under the timed loading screen",
    };

    sealed class Entry
    {
        public readonly SessionScene s;
        public readonly RecordingPublisherSdk sdk = new();
        public int starts;

        public Entry(bool inMatch)
        {
            s = new SessionScene(startMatch: inMatch);
            s.Game.Publisher = sdk;
            s.UntilGameSceneUp();
            s.Frame();
            if (inMatch) s.StepUntil(() => s.Live.Level.isPlaying, 10, "the first match starts");
            // The panel's start-up close takes no requests until it is over.
            s.StepUntil(() => !Panel.IsAnimating, 60, "the panel is ready");
            // Subscribed only after the first match is running, so starts counts just the match
            // entered by the way under test.
            s.Game.Run(() => GameManager.OnGameStart += () => starts++);
        }

        /// <summary>
        /// Looked up on each use, because a retry or next replaces the scene and a kept reference
        /// would belong to the old one.
        /// </summary>
        public Settings Panel => s.Game.FindObjectOfType<Settings>() ?? throw new InvalidOperationException("no settings panel");

        public HomeScreenManager Home => s.Game.Run(static () => HomeScreenManager.Instance) ?? throw new InvalidOperationException("no home screen");

        public void Tap(Button b) => s.Tap(b);

        public void EndAndTapFirst(bool isWin)
        {
            s.Game.Run(() => s.Live.GameManager.EndGame(isWin));
            var screen = isWin ? (EndScreen)s.Game.FindObjectOfType<WinScreenManager>()! : s.Game.FindObjectOfType<LoseScreenManager>()!;
            var first = screen.FirstButton!;
            // An enabled button is not enough: the container must also have grown to practically
            // full scale before the tap.
            s.StepUntil(() => first.Enabled && screen.buttonContainer!.transform.LocalScale.X > 0.999f, 120, "the end screen is ready");
            Tap(first);
        }

        public void PauseAndRetry(bool timedScreenOver)
        {
            Tap(Panel.PausedButton!);
            s.StepUntil(() => !Panel.IsAnimating, 60, "the pause panel is open");
            Tap(Panel.ReplayButton!);
            // Brings up the timed loading screen after the retry has been tapped, so the two
            // overlap.
            if (timedScreenOver) Assert.True(s.session.RunDevCommand("Load"));
        }
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void EveryWayIn_HidesTheHomeScreenAndTheOverlay_AndStartsOneMatch(string way)
    {
        var e = new Entry(inMatch: way.StartsWith("next") || way.StartsWith("retry"));
        // Remembered so that a changed handle can prove the reload.
        var scene = e.s.Game.Scenes.ActiveScene.Handle;
        // The publisher's list may already hold the first match's events, so only later ones are
        // counted at the end.
        var eventsBefore = e.sdk.events.Count;
        switch (way)
        {
            case "play":
                e.Tap(e.Home.playButton!);
                break;
            case "next after a win":
                e.EndAndTapFirst(isWin: true);
                break;
            case "retry after a loss":
                e.EndAndTapFirst(isWin: false);
                break;
            case "retry on the pause panel":
                e.PauseAndRetry(timedScreenOver: false);
                break;
            case "play after the timed loading screen":
                Assert.True(e.s.session.RunDevCommand("Load"));
                e.s.StepUntil(() => !e.s.LoadingShown, 600, "the timed screen ends");
                e.Tap(e.Home.playButton!);
                break;
            case "retry on the pause panel under the timed loading screen":
                e.PauseAndRetry(timedScreenOver: true);
                break;
            default:
                throw new ArgumentException(way);
        }
        // True for "next" and "retry", false for "play" and "play after the timed loading screen",
        // which start in the scene already loaded.
        var reloads = way != "play" && !way.StartsWith("play after");
        // Without the handle check, the match being left could satisfy isPlaying before the new
        // one begins.
        e.s.StepUntil(() => (!reloads || e.s.Game.Scenes.ActiveScene.Handle != scene) && LevelManager.Instance is { isPlaying: true }, 900, "the match starts");
        e.s.StepUntil(() => !e.s.LoadingShown, 600, "the loading screen is gone");
        // Further frames give a late second start the chance to show itself.
        e.s.Frame(60);

        var home = e.Home;
        var overlay = e.s.Game.Run(() => PersistantScreen.Instance!);
        Assert.False(home.mainHomeScreenObj!.ActiveInHierarchy, "no home screen over the match");
        Assert.False(overlay.CoinContainer!.ActiveInHierarchy, "no coin counter over the match");
        Assert.False(overlay.SettingBConatiner!.ActiveInHierarchy, "no gear over the match");
        e.s.Game.Run(() => Assert.True(GamePlayScreenManager.Instance!.gamePlayScreenMainObj!.ActiveInHierarchy, "the HUD is up"));
        // Where PLAY stood, a tap must not start the match over.
        e.Tap(home.playButton!);
        // Lets the tap take effect before the starts are counted.
        e.s.Frame(10);
        Assert.Equal(1, e.starts);
        // Skipping the earlier events leaves out the LevelStarted of the match a retry or next
        // came from.
        var started = e.sdk.events.Skip(eventsBefore).Count(ev => ev.StartsWith("LevelStarted"));
        Assert.Equal(1, started);
    }
}
