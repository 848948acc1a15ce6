/*
 * Plays the settings and pause panel through the whole game and checks the sliders, the stored
 * values, the clock and the events sent to the publisher SDK. Each test builds a SettingsScene,
 * which returns only when the panel's start-up close is over, then taps controls or calls the
 * panel and steps frames until a condition holds. Tests that use controls on the card open it
 * first and wait for the opening to end. A fully open panel stops the game clock, so durations are
 * measured in unscaled time. A reload replaces the panel, so it has to be looked up again
 * afterwards.
 */
using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Game.Tests.Screens;

/// <summary>The settings and pause panel in the whole game: first scene, shipped content, reloads.</summary>
public class SettingsTests
{
    /// <summary>
    /// A null leaves its key unwritten, so the first row is a first run: both sliders at 1 and
    /// vibration on. In the infinity rows the sign picks the end, minus giving 0 and plus giving 1,
    /// while NaN has no nearest end and falls back to 1.
    /// </summary>
    public static TheoryData<float?, float?, int?, float, float, int> SavedAtStart => new()
    {
        // saved music, sound, vibration -> sliders, and the stored vibration the toggle leaves
        { null, null, null, 1f, 1f, 1 },
        { 0.3f, 0f, 0, 0.3f, 0f, 0 },
        // Anything but 1 reads as off; the toggle then stores its off.
        { 0f, 0.8f, 2, 0f, 0.8f, 0 },
        // Edited files: out of range reads as the nearest end, NaN as the default.
        { -1f, 2f, null, 0f, 1f, 1 },
        { float.NaN, float.NegativeInfinity, null, 1f, 0f, 1 },
        { float.PositiveInfinity, float.NaN, null, 1f, 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(SavedAtStart))]
    public void TheStart_ShowsTheSavedValues_InSettingsMode_AndRaisesBothVolumeEvents(float? music, float? sound, int? vibration, float musicSlider, float soundSlider, int storedVibration)
    {
        var musicEvents = 0;
        var soundEvents = 0;
        // The callback runs before the game scene comes up. The saved values are therefore in
        // place when the panel first reads them, and the counters are hooked early enough to catch
        // events raised during the start.
        var t = new SettingsScene(beforeStart: g =>
        {
            if (music is { } m) g.Prefs.SetFloat(GameUsedValues.MUSIC_VOLUME, m);
            if (sound is { } s) g.Prefs.SetFloat(GameUsedValues.SOUND_VOLUME, s);
            if (vibration is { } v) g.Prefs.SetInt(ZumviController.VibrationPrefs, v);
            g.Run(() =>
            {
                Settings.MusicVolumeChanged += () => musicEvents++;
                Settings.SoundVolumeChanged += () => soundEvents++;
            });
        });
        var p = t.Panel;
        Assert.Equal(musicSlider, p.MusicVolumeSlider!.Value);
        Assert.Equal(soundSlider, p.SoundVolumeSlider!.Value);
        // The red line is the mute mark: fully visible at exactly 0 and invisible at any other
        // value, so 0.3 gives alpha 0.
        Assert.Equal(musicSlider == 0 ? 1 : 0, p.MusicRedLine!.Alpha);
        Assert.Equal(soundSlider == 0 ? 1 : 0, p.SoundRedLine!.Alpha);
        // What the start writes back is what it shows.
        Assert.Equal(musicSlider, t.Game.Prefs.GetFloat(GameUsedValues.MUSIC_VOLUME));
        Assert.Equal(soundSlider, t.Game.Prefs.GetFloat(GameUsedValues.SOUND_VOLUME));
        Assert.Equal(storedVibration == 1, p.HapticImpactToggle!.IsOn);
        t.Game.Run(() => Assert.Equal(storedVibration, ZumviController.GetVibrationVal()));
        // At least one of each is enough; the test leaves open how often the start raises them.
        Assert.True(musicEvents >= 1 && soundEvents >= 1, "the audio gets its first volumes from the start");
        // The start's own settings are not the player's choice.
        Assert.Equal(0f, t.Game.Prefs.GetFloat(Settings.PREVIOUS_MUSIC_VALUE, 0));
        Assert.Equal(0f, t.Game.Prefs.GetFloat(Settings.PREVIOUS_SOUND_VALUE, 0));
        AssertMode(p, paused: false);
        Assert.False(p.IsShown);
        // A closed panel is a container scaled to 0, which is why the tests read the scale as well
        // as IsShown.
        Assert.Equal(0, p.SettingsMainContainer!.Transform.LocalScale.X);
        Assert.True(p.SettingsButton!.GameObject.ActiveInHierarchy, "the gear shows on the home screen");
    }

    /// <summary>
    /// Everything that differs between the two modes has to flip together: title, card height,
    /// button group and close button. Only the width is shared. Paused mode has no close button, so
    /// a test in a match leaves through resume, retry or home.
    /// </summary>
    static void AssertMode(Settings p, bool paused)
    {
        Assert.Equal(paused ? "Paused" : "Settings", p.titleText!.Value);
        Assert.Equal(paused ? 1700 : 1250, p.SettingsMainContainer!.sizeDelta.Y);
        Assert.Equal(SettingsSetup.PanelWidth, p.SettingsMainContainer.sizeDelta.X);
        Assert.Equal(paused, p.pausedButtonsConatiner!.ActiveSelf);
        Assert.Equal(!paused, p.settingsButtonsConatiner!.ActiveSelf);
        Assert.Equal(!paused, p.CloseButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheMode_FollowsMatchStartAndEnd()
    {
        var t = new SettingsScene(startMatch: true);
        var p = t.Panel;
        AssertMode(p, paused: true);
        // The match is ended and started by direct calls with no reload in between, so the same
        // panel instance has to follow both changes.
        t.Game.Run(() => t.s.Live.GameManager.EndGame(false));
        AssertMode(p, paused: false);
        t.Game.Run(() => t.s.Live.GameManager.StartGame());
        AssertMode(p, paused: true);
    }

    [Fact]
    public void TheClock_StopsOnlyOnceTheOpeningHasFinished_CloseDuringItDoesNothing_AndClosingStartsItAtOnce()
    {
        var t = new SettingsScene(startMatch: true);
        var p = t.Panel;
        t.Tap(p.PausedButton!);
        Assert.True(p.IsAnimating && p.IsShown);
        Assert.False(p.PausedButton!.GameObject.ActiveSelf, "the pause button hides while the panel is up");
        // Taken after the tap, whose release frame starts the opening. The 0.02 s allowed further
        // down is a little more than one frame at 60 frames a second.
        var opened = t.Game.Time.UnscaledTime;
        // Time.Time is the scaled clock and freezes at timeScale 0, so it shows whether the match
        // ran; only UnscaledTime can measure how long the panel took.
        var matchTime = t.Game.Time.Time;
        // Resume and close are refused while it pops in; the match runs on.
        p.CloseSettingsCanvas();
        var frames = 0;
        // The scale is checked before each step, so the clock has to stay at 1 for as long as
        // IsAnimating is true and may stop only in the frame that clears it. The limit of 30
        // frames turns an opening that never ends into a failure, not a hang.
        while (p.IsAnimating)
        {
            Assert.Equal(1, t.Game.Time.timeScale);
            t.Frame();
            Assert.True(++frames < 30, "the opening ends");
        }
        Assert.InRange(t.Game.Time.UnscaledTime - opened, Settings.OpenTime - 0.02f, Settings.OpenTime + 0.02f);
        Assert.True(t.Game.Time.Time > matchTime, "the match ran during the opening");
        Assert.Equal(0, t.Game.Time.timeScale);
        Assert.Equal(1f, p.SettingsMainContainer!.Transform.LocalScale.X, 3);
        Assert.Equal(Settings.BackdropAlpha, p.SettingsBg!.Alpha, 3);

        // Frames go on being stepped while the clock is stopped; 30 more of them must not start it
        // again.
        t.Frame(30);
        Assert.Equal(0, t.Game.Time.timeScale);
        t.Tap(p.ResumeButton!);
        // The clock already runs right after the tap, while the card is still shrinking; the wait
        // for IsShown comes later.
        Assert.Equal(1, t.Game.Time.timeScale);
        var closing = t.Game.Time.UnscaledTime;
        t.s.StepUntil(() => !p.IsShown, 60, "the panel is gone");
        Assert.InRange(t.Game.Time.UnscaledTime - closing, Settings.CloseTime - 0.02f, Settings.CloseTime + 0.03f);
        Assert.False(p.IsAnimating);
        Assert.True(p.PausedButton.GameObject.ActiveSelf);
        Assert.Equal(0, p.SettingsMainContainer.Transform.LocalScale.X, 3);
    }

    /// <summary>Music or sound: its slider, mute button, red line, saved volume and remembered key.</summary>
    public sealed record Channel(string Name, Func<Settings, Slider> Slider, Func<Settings, Button> Button, Func<Settings, Image> RedLine, Func<float> Saved, string Previous)
    {
        /// <summary>
        /// Replaces the text a record generates, which would list its delegates too, so a test case
        /// is labelled just music or sound.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The control getters take the panel as an argument, so one Channel serves any scene. Saved
    /// takes nothing and reads from the running game, so it has to be called inside Game.Run or a
    /// StepUntil condition.
    /// </summary>
    static readonly Channel Music = new("music", p => p.MusicVolumeSlider!, p => p.MusicButton!, p => p.MusicRedLine!, GameUsedValues.GetMusicVolume, Settings.PREVIOUS_MUSIC_VALUE);
    static readonly Channel Sound = new("sound", p => p.SoundVolumeSlider!, p => p.SoundButton!, p => p.SoundRedLine!, GameUsedValues.GetSoundVolume, Settings.PREVIOUS_SOUND_VALUE);

    public static TheoryData<Channel> Channels => new() { Music, Sound };

    [Theory]
    [MemberData(nameof(Channels))]
    public void MuteAndRestore_At06_SlidesToZeroAndBack_RememberingTheChoice(Channel c)
    {
        var t = new SettingsScene();
        var p = t.Panel;
        t.Open(p.SettingsButton!);
        // A value set from code after the start counts as the player's choice: the remembered key
        // takes 0.6 at once. The start's own settings leave that key alone.
        t.Game.Run(() => c.Slider(p).Value = 0.6f);
        Assert.Equal(0.6f, t.Game.Prefs.GetFloat(c.Previous, 0));

        t.Tap(c.Button(p));
        // The condition is polled once per frame, so the list holds the saved volume frame by
        // frame. Three or more values strictly between 0 and 0.6 are required, which a jump
        // straight to 0 could not give. Waiting for ButtonClick to clear as well keeps the second
        // tap from arriving before the first has been dealt with.
        var seen = new List<float>();
        t.s.StepUntil(() =>
        {
            seen.Add(c.Saved());
            return c.Slider(p).Value == 0 && !p.ButtonClick;
        }, 30, "the slide to 0 ends");
        Assert.True(seen.Count(v => v > 0 && v < 0.6f) >= 3, "the saved volume follows the slide step by step");
        t.Game.Run(() => Assert.Equal(0f, c.Saved()));
        Assert.Equal(1, c.RedLine(p).Alpha);
        // Muting must leave the remembered 0.6 untouched, although the slider passes through lower
        // values on its way to 0; the restore has nothing else to go back to.
        Assert.Equal(0.6f, t.Game.Prefs.GetFloat(c.Previous, 0));

        t.Tap(c.Button(p));
        // The comparison is exact, so the slide has to finish on the remembered value itself and
        // not merely close to it.
        t.s.StepUntil(() => c.Slider(p).Value == 0.6f && !p.ButtonClick, 30, "the slide back ends");
        t.Game.Run(() => Assert.Equal(0.6f, c.Saved(), 4));
        Assert.Equal(0, c.RedLine(p).Alpha);
        Assert.Equal(0.6f, t.Game.Prefs.GetFloat(c.Previous, 0));
        // The game clock stood still throughout, so both slides must advance on unscaled time; on
        // scaled time they would never move while the panel is open.
        Assert.Equal(0, t.Game.Time.timeScale);
    }

    [Theory]
    [MemberData(nameof(Channels))]
    public void DraggingToZero_RemembersZero_ThenTheButtonSlidesToFullAndRemembersIt(Channel c)
    {
        var t = new SettingsScene();
        var p = t.Panel;
        t.Open(p.SettingsButton!);
        var slider = c.Slider(p);
        // Held on the knob, the slider follows the pointer, even past the track's end.
        var knob = slider.handleRect!.ScreenPosition;
        // The first press takes hold of the knob, which stands at 1 because nothing is saved. The
        // following calls keep the pointer down and only move it, which makes them a drag.
        t.Press(knob);
        t.Press(knob + new Vector2(-200, 10));
        // The range is loose because the exact value depends on the length of the track; it only
        // has to lie clearly between the ends.
        Assert.InRange(slider.Value, 0.3f, 0.8f);
        // 900 to the left is beyond the track, so the value has to be held at exactly 0. The
        // pointer is also 40 off the knob's height, which must not break the drag.
        t.Press(knob + new Vector2(-900, 40));
        t.Release(knob + new Vector2(-900, 40));
        Assert.Equal(0f, slider.Value);
        t.Game.Run(() => Assert.Equal(0f, c.Saved()));
        Assert.Equal(1, c.RedLine(p).Alpha);
        // The fallback of -1 tells a stored 0 from a missing key: had the drag stored nothing,
        // this would read -1.
        Assert.Equal(0f, t.Game.Prefs.GetFloat(c.Previous, -1));

        // With 0 remembered, sliding back to it would leave the sound off, so the button goes to 1
        // and remembers that.
        t.Tap(c.Button(p));
        t.s.StepUntil(() => slider.Value == 1, 30, "the slide to full ends");
        t.Game.Run(() => Assert.Equal(1f, c.Saved()));
        Assert.Equal(1f, t.Game.Prefs.GetFloat(c.Previous, 0));
        Assert.Equal(0, c.RedLine(p).Alpha);
    }

    /// <summary>
    /// Every bad value ends at 1. For 2 that is the nearest end, but -1 does not stop at 0: it ends
    /// at full volume, just as a remembered 0 does after a drag to zero.
    /// </summary>
    public static TheoryData<Channel, float, float> EditedRemembered => new()
    {
        // channel, remembered volume in the file, where the restore slides
        { Music, 2f, 1f },
        { Sound, float.NaN, 1f },
        { Music, -1f, 1f },
        { Sound, float.PositiveInfinity, 1f },
    };

    [Theory]
    [MemberData(nameof(EditedRemembered))]
    public void ARememberedVolumeOutOfRange_RestoresWithinIt(Channel c, float remembered, float restored)
    {
        // Both volumes start at 0, so the button's first tap restores; from any other volume it
        // would mute.
        var t = new SettingsScene(beforeStart: g =>
        {
            g.Prefs.SetFloat(GameUsedValues.MUSIC_VOLUME, 0);
            g.Prefs.SetFloat(GameUsedValues.SOUND_VOLUME, 0);
        });
        var p = t.Panel;
        t.Open(p.SettingsButton!);
        // Written only once the panel is open, so it is the button's own handling of the bad value
        // that is tested, not the start's.
        t.Game.Prefs.SetFloat(c.Previous, remembered);

        t.Tap(c.Button(p));
        // A NaN that reached the slider would never equal the expected value, so this wait would
        // run out after 30 frames.
        t.s.StepUntil(() => c.Slider(p).Value == restored && !p.ButtonClick, 30, "the restore ends");
        t.Game.Run(() => Assert.Equal(restored, c.Saved()));
        Assert.Equal(0, c.RedLine(p).Alpha);
    }

    [Fact]
    public void TheHapticsToggle_StoresItsState_AndThePressFeedbackFollowsIt()
    {
        var t = new SettingsScene();
        var p = t.Panel;
        t.Open(p.SettingsButton!);
        var toggle = p.HapticImpactToggle!;
        // This is the second press of the test, after the gear in Open, which is why two buzzes
        // are expected below.
        t.Tap(toggle);
        Assert.False(toggle.IsOn);
        t.Game.Run(() => Assert.Equal(0, ZumviController.GetVibrationVal()));
        // The press that switched haptics off still buzzed: the buzz comes on the press, the switch on the release.
        Assert.Equal(new[] { HapticFeedback.MediumImpact, HapticFeedback.MediumImpact }, t.haptics.triggered);
        t.Frame(10);
        t.Tap(p.MusicButton!);
        // The count stays at 2: with haptics off, a press on another button adds no buzz.
        Assert.Equal(2, t.haptics.triggered.Count);
        t.Frame(10);
        t.Tap(toggle);
        Assert.True(toggle.IsOn);
        t.Game.Run(() => Assert.Equal(1, ZumviController.GetVibrationVal()));
    }

    [Fact]
    public void ThePrivacyButton_HandsTheContentsAddressToTheBrowser()
    {
        var t = new SettingsScene();
        var p = t.Panel;
        t.Open(p.SettingsButton!);
        t.Tap(p.PrivacyPolicyButton!);
        // Exactly one address is opened, and it is compared with the loaded content, so changing
        // the content needs no change here while it stays https.
        Assert.Equal(new[] { t.s.session.Content.Config.PrivacyPolicy }, t.browser.opened);
        Assert.StartsWith("https://", t.browser.opened[0]);
    }

    [Fact]
    public void ThePrivacyLabel_StaysClearOfTheLockAndOfTheButtonsRightEdge()
    {
        var t = new SettingsScene();
        // Open, so the card has its full size.
        t.Open(t.Panel.SettingsButton!);
        var button = t.Panel.PrivacyPolicyButton!.GetComponent<UIRect>()!;
        UIRect Child(string name)
        {
            // Only direct children are searched, by name. Renaming Label or Icon in the set-up
            // ends in the exception below, not in a silent pass.
            for (var i = 0; i < button.Transform.ChildCount; i++)
            {
                var c = button.Transform.GetChild(i);
                if (c.GameObject.name == name) return c.GameObject.GetComponent<UIRect>()!;
            }
            throw new InvalidOperationException("no " + name + " on the button");
        }
        // Both sit on the button's middle, so their centres against its centre give their extents on it.
        float Left(UIRect r) => r.Position.X - button.Position.X - r.Size.X / 2;
        float Right(UIRect r) => r.Position.X - button.Position.X + r.Size.X / 2;
        var label = Child("Label");
        var lockIcon = Child("Icon");
        // Measured from the button's centre, its right edge is half its width. On a button 400
        // wide the edge is 200; a label centred at 30 and 280 wide ends at 170, which leaves 30
        // and passes the limit of 24.
        var edge = button.Size.X / 2;
        Assert.True(edge - Right(label) >= 24, $"the label ends {edge - Right(label)} from the right edge");
        Assert.True(Left(label) >= Right(lockIcon) + 10, $"the label starts at {Left(label)}, the lock ends at {Right(lockIcon)}");
        var text = label.GetComponent<Text>()!;
        Assert.True(text.bestFit && !text.wrap, "one line, shrunk to fit its box");
    }

    public static TheoryData<string> WaysOut => new() { "retry", "home" };

    /// <summary>
    /// Any string other than retry goes to the home button, so a new way out needs its own case
    /// here and in EventsOnLeaving.
    /// </summary>
    static void Press(SettingsScene t, Settings p, string wayOut) => t.Tap(wayOut == "retry" ? p.ReplayButton! : p.HomeButton!);

    // The match was started straight away, so going home shows this run its first menu.
    static string[] EventsOnLeaving(string wayOut) => wayOut == "retry"
        ? new[] { "LevelStarted 1", "LevelFailed ''" }
        : new[] { "LevelStarted 1", "LevelFailed ''", "MainMenuLoaded" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void RetryAndHome_ReportAFailedLevel_ReloadWithoutAMatchEnd_AndFollowUp(string wayOut)
    {
        var t = new SettingsScene(startMatch: true);
        // Stays 0 to the end of the test: leaving reports a failed level to the SDK but must not
        // raise the game's own match end.
        var ends = 0;
        t.Game.Run(() => GameManager.OnGameEnd += _ => ends++);
        var p = t.Panel;
        t.Open(p.PausedButton!);
        // Counted before the press, so that the wait further down sees a load caused by this press
        // and not an earlier one.
        var loadsBefore = t.s.loaded.Count;
        Press(t, p, wayOut);
        Assert.Equal(EventsOnLeaving(wayOut), t.sdk.events);
        // The open panel had stopped the clock; leaving has to start it again before the reload,
        // not rely on the new scene for it.
        Assert.Equal(1, t.Game.Time.timeScale);
        Assert.True(t.s.LoadingShown);
        // These checks run before the reload, while the loading screen is up: the old scene must
        // already have changed over to its menu.
        if (wayOut == "home")
        {
            t.Game.Run(() => Assert.True(HomeScreenManager.Instance!.mainHomeScreenObj!.ActiveSelf));
            t.Game.Run(() => Assert.True(PersistantScreen.Instance!.SettingBConatiner!.ActiveSelf));
            t.Game.Run(() => Assert.False(GamePlayScreenManager.Instance!.gamePlayScreenMainObj!.ActiveSelf, "the HUD is told the match is over"));
        }
        else
        {
            t.Game.Run(() => Assert.False(PersistantScreen.Instance!.CoinContainer!.ActiveSelf));
        }

        // Both conditions are needed: the load count rises when the scene is in, but the loading
        // screen may still cover it at that moment.
        t.s.StepUntil(() => t.s.loaded.Count > loadsBefore && !t.s.LoadingShown, 300, "the scene reloads");
        t.Frame(3);
        // The earlier panel belonged to the scene that was replaced, so checks on it would say
        // nothing about the new one.
        var fresh = t.Panel;
        Assert.NotSame(p, fresh);
        Assert.Equal(0, ends);
        Assert.Equal(1, t.Game.Time.timeScale);
        if (wayOut == "retry")
        {
            Assert.True(t.s.Live.Level.isPlaying, "retry starts the level again");
            // The second start names level 1 again: a failed level does not move the player on.
            Assert.Equal(new[] { "LevelStarted 1", "LevelFailed ''", "LevelStarted 1" }, t.sdk.events);
            AssertMode(fresh, paused: true);
        }
        else
        {
            Assert.False(t.s.Live.Level.isPlaying);
            t.Game.Run(() => Assert.True(HomeScreenManager.Instance!.mainHomeScreenObj!.ActiveSelf));
            AssertMode(fresh, paused: false);
        }
    }

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void RetryOrHome_DuringTheOpening_LeaveTheClockRunning(string wayOut)
    {
        var t = new SettingsScene(startMatch: true);
        var p = t.Panel;
        // A plain tap, not Open, which would wait for the opening to end; the test needs the panel
        // still in motion.
        t.Tap(p.PausedButton!);
        Assert.True(p.IsAnimating);
        if (wayOut == "retry") t.Game.Run(() => p.Retry());
        else t.Game.Run(() => p.Home());
        Assert.Equal(EventsOnLeaving(wayOut), t.sdk.events);
        Assert.True(p.IsAnimating, "the close request is refused while the panel opens");
        // A completed opening stops the clock, and this one is still under way when the reload is
        // asked for. That late stop must not carry over into the new scene, so the scale is
        // checked after the reload.
        var loadsBefore = t.s.loaded.Count;
        t.s.StepUntil(() => t.s.loaded.Count > loadsBefore && !t.s.LoadingShown, 300, "the scene reloads");
        t.Frame(3);
        Assert.Equal(1, t.Game.Time.timeScale);
        var before = t.Game.Time.Time;
        // At 60 frames a second, 30 frames are 0.5 s, so a gain of over 0.4 s means the clock
        // really runs and is not just set to 1.
        t.Frame(30);
        Assert.True(t.Game.Time.Time > before + 0.4f, "the game clock runs in what follows");
        Assert.Equal(wayOut == "retry", t.s.Live.Level.isPlaying);
    }

    [Fact]
    public void OutsideAMatch_TheGearOpensAndTheCloseButtonCloses()
    {
        var t = new SettingsScene();
        var p = t.Panel;
        t.Open(p.SettingsButton!);
        Assert.True(p.IsShown);
        Assert.False(p.SettingsButton!.GameObject.ActiveSelf);
        Assert.Equal(0, t.Game.Time.timeScale);
        t.Tap(p.CloseButton!);
        Assert.Equal(1, t.Game.Time.timeScale);
        // The clock restarts on the tap, but the gear returns only when the panel is gone, so its
        // check has to wait.
        t.s.StepUntil(() => !p.IsShown && !p.IsAnimating, 60, "closed");
        Assert.True(p.SettingsButton.GameObject.ActiveSelf);
        // Opening and closing the panel outside a match reports nothing: the menu event is still
        // the only one.
        Assert.Equal(new[] { "MainMenuLoaded" }, t.sdk.events);
    }
}
