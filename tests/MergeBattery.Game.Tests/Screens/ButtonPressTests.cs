/*
 * Checks the press feedback of buttons and the Esc key that presses them. OneButton builds a small
 * game with a single button and records sounds, haptics and clicks, while the scene-wide test and
 * the Esc tests run the full game scene. Input goes through the staged pointer, so a press takes
 * effect only when a frame is stepped. Timing is measured in unscaled time, because the feedback
 * has to work while the game clock is stopped.
 */
using System.Numerics;
using MergeBattery.Engine.UI;
using MergeBattery.Game.Tests.Scenes;
using MergeBattery.Play;

namespace MergeBattery.Game.Tests.Screens;

public class ButtonPressTests
{
    /// <summary>One button with the press feedback on a canvas, an audio manager and recording haptics.</summary>
    sealed class OneButton
    {
        public readonly Engine.Game game = new();
        public readonly RecordingHaptics haptics = new();
        public readonly TestAudio audio;
        public readonly Button button;
        public readonly ButtonPressAnimation press;
        public int clicks;

        public OneButton(Vector3? scaleBefore = null)
        {
            game.Haptics = haptics;
            UIFactory.CreateEventSystem(game);
            audio = new TestAudio(game);
            var canvas = UIFactory.CreateCanvas(game);
            button = UIFactory.CreateButton("B", canvas, new Vector2(300, 150), Sprite.Pill, Color.white);
            // Set before the feedback is attached and before the first frame, so that this becomes
            // the scale the button returns to.
            if (scaleBefore is { } s) button.Transform.LocalScale = s;
            button.WithPressFeedback();
            press = button.GetComponent<ButtonPressAnimation>()!;
            button.onClick.AddListener(() => clicks++);
            game.Step(1 / 60f);
        }

        public float Scale => button.Transform.LocalScale.X;

        public int ClickSounds => audio.OneShots(audio.Click).Count;

        public void Down() => Stage(true);

        public void Up() => Stage(false);

        /// <summary>
        /// Each press or release takes one frame of 1/60 second, which the tests on timing have to
        /// count in.
        /// </summary>
        void Stage(bool down)
        {
            game.Pointer.Stage(button.RectTransform.ScreenPosition, down);
            game.Step(1 / 60f);
        }
    }

    [Fact]
    public void APress_ClicksBuzzesAndSqueezesTo90PercentIn005s_AndBackIn01s_OnAStoppedClock()
    {
        var b = new OneButton();
        b.game.Time.timeScale = 0;
        b.Down();
        Assert.Equal(1, b.ClickSounds);
        Assert.Equal(new[] { HapticFeedback.MediumImpact }, b.haptics.triggered);
        // The click comes with the release, while sound, haptics and squeeze come with the press.
        Assert.Equal(0, b.clicks);
        var start = b.game.Time.UnscaledTime;
        var lowest = 1f;
        var lowestAt = 0f;
        while (b.press.IsAnimating)
        {
            // Steps of 1/120 second are finer than a normal frame, so the lowest point is caught
            // within about 0.008 seconds.
            b.game.Step(1 / 120f);
            if (b.Scale < lowest)
            {
                lowest = b.Scale;
                lowestAt = b.game.Time.UnscaledTime - start;
            }
            // Also keeps the loop from running forever should the squeeze never end.
            Assert.True(b.game.Time.UnscaledTime - start < 0.2f, "the squeeze ends");
        }
        Assert.Equal(0.9f, lowest, 3);
        Assert.InRange(lowestAt, 0.045f, 0.06f);
        Assert.InRange(b.game.Time.UnscaledTime - start, 0.095f, 0.11f);
        Assert.Equal(1f, b.Scale);
        b.Up();
        Assert.Equal(1, b.clicks);
    }

    /// <summary>Steps in small frames until the squeeze is over; returns the real time it ended.</summary>
    static float UntilIdle(OneButton b)
    {
        // At most 100 steps of 1/240 second, about 0.42 seconds, well over the 0.1 a squeeze
        // takes.
        for (var i = 0; i < 100 && b.press.IsAnimating; i++) b.game.Step(1 / 240f);
        Assert.False(b.press.IsAnimating);
        return b.game.Time.UnscaledTime;
    }

    [Fact]
    public void ASecondPressInsideTheSqueeze_IsSilentAndDoesNotRestartIt_ButTheButtonStillActs()
    {
        var b = new OneButton();
        b.Down();
        var pressed = b.game.Time.UnscaledTime;
        b.Up();
        // This press comes two frames, about 0.033 seconds, after the first. Had it restarted the
        // squeeze, the end would come near 0.133 seconds, beyond the upper bound of 0.115 below.
        b.Down();
        b.Up();
        Assert.Equal(1, b.ClickSounds);
        Assert.Single(b.haptics.triggered);
        Assert.Equal(2, b.clicks);
        // The squeeze ends when the first one would have: the second press did not start it over.
        Assert.InRange(UntilIdle(b) - pressed, 0.09f, 0.115f);
        Assert.Equal(1f, b.Scale);
        b.Down();
        Assert.Equal(2, b.ClickSounds);
        Assert.Equal(2, b.haptics.triggered.Count);
    }

    [Fact]
    public void AButtonScaledBeforeItFirstShowed_ReturnsToThatScale()
    {
        var b = new OneButton(new Vector3(1.5f, 1.5f, 1));
        b.Down();
        b.game.Step(0.03f);
        // Partway down: the lowest point is 90 percent of 1.5, which is 1.35, and not 0.9.
        Assert.InRange(b.Scale, 1.35f, 1.49f);
        UntilIdle(b);
        Assert.Equal(1.5f, b.Scale);
    }

    [Fact]
    public void ASqueezeKilledBySomethingElse_DoesNotLeaveTheButtonMute()
    {
        var b = new OneButton();
        b.Down();
        // A panel putting its cards back stops every tween on them.
        b.game.Tweens.Kill(b.button.Transform);
        // A killed tween leaves the scale where it was, so it is put back by hand. If only the
        // tween's own end cleared the busy state, the next press would stay silent.
        b.button.Transform.LocalScale = Vector3.One;
        b.Up();
        b.Down();
        Assert.Equal(2, b.ClickSounds);
        Assert.True(b.press.IsAnimating);
    }

    [Fact]
    public void EveryButtonAndToggleOfTheGameScene_HasThePressFeedback()
    {
        var s = new SessionScene();
        s.UntilGameSceneUp();
        var controls = new List<Selectable>();
        // Inactive objects are included because end screens and panels are hidden at this point,
        // and their buttons need the feedback too.
        foreach (var root in s.Game.RootObjects) root.GetComponentsInChildren(controls, includeInactive: true);
        var buttons = controls.Where(c => c is Button or Toggle).ToList();
        // A lower bound, so that a search that finds too little cannot pass.
        Assert.True(buttons.Count >= 15, "summon, pause, gear, play, end screens, cards, the panel's own");
        Assert.All(buttons, c => Assert.True(c.GetComponent<ButtonPressAnimation>() != null, c.GameObject.name + " has no press feedback"));
        // Sliders are selectables as well, but must not squeeze.
        Assert.All(controls.OfType<Slider>(), sl => Assert.Null(sl.GetComponent<ButtonPressAnimation>()));
    }
}

/// <summary>The desktop's Esc, through the same tap a click makes.</summary>
public class EscapeKeyTests
{
    /// <summary>
    /// Plays one key press to its end: Stage is called before each frame until it returns false,
    /// then one more frame runs without it.
    /// </summary>
    static void Esc(SettingsScene t, EscapeKeyTap esc)
    {
        esc.Press();
        // The host stages a tap in place of its own pointer for as long as the key asks.
        while (esc.Stage(t.Game)) t.Frame();
        t.Frame();
    }

    [Fact]
    public void Esc_OpensAndClosesTheSettingsPanel_AndDoesNothingDuringAnAnimation()
    {
        var t = new SettingsScene();
        var esc = new EscapeKeyTap();
        var p = t.Panel;
        Esc(t, esc);
        Assert.True(p.IsShown && p.IsAnimating);
        Assert.Single(t.haptics.triggered);
        Esc(t, esc);
        // Still one buzz: the key pressed during the opening animation reached no button.
        Assert.Single(t.haptics.triggered);
        t.s.StepUntil(() => !p.IsAnimating, 60, "open");
        Assert.Equal(0, t.Game.Time.timeScale);
        Esc(t, esc);
        // The clock runs again right after the key, before the panel has finished closing.
        Assert.Equal(1, t.Game.Time.timeScale);
        Assert.Equal(2, t.haptics.triggered.Count);
        t.s.StepUntil(() => !p.IsShown, 60, "closed");
    }

    [Fact]
    public void InAMatch_EscPausesAndResumes_ButNotWhileTheCardPanelHoldsThePauseButton()
    {
        var t = new SettingsScene(startMatch: true);
        var esc = new EscapeKeyTap();
        var p = t.Panel;
        Esc(t, esc);
        t.s.StepUntil(() => !p.IsAnimating, 60, "paused");
        Assert.Equal("Paused", p.titleText!.Value);
        Assert.Equal(0, t.Game.Time.timeScale);
        Esc(t, esc);
        Assert.Equal(1, t.Game.Time.timeScale);
        t.s.StepUntil(() => !p.IsShown, 60, "resumed");

        t.Game.Run(() => t.s.Live.Cards.StartPopUpAnimation());
        Assert.True(t.s.Live.Cards.IsOpen);
        // With no button to offer, the key has nothing to tap, so the press below changes neither
        // panel.
        Assert.Null(p.EscapeButton());
        Esc(t, esc);
        Assert.False(p.IsShown);
        Assert.True(t.s.Live.Cards.IsOpen);
    }

    [Fact]
    public void WithNothingToClick_EscDoesNothing()
    {
        var t = new SettingsScene(startMatch: true);
        t.Game.Run(() => t.s.Live.GameManager.EndGame(true));
        var p = t.Panel;
        // The end screen is up: neither the pause button nor the gear shows.
        Assert.Null(p.EscapeButton());
        var esc = new EscapeKeyTap();
        // Without a press there is nothing to stage; the second check shows that a press without a
        // target does not stage anything either.
        Assert.False(esc.Stage(t.Game));
        esc.Press();
        Assert.False(esc.Stage(t.Game));
    }
}
