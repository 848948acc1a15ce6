using System.Numerics;
using MergeBattery.Engine.UI;
using MergeBattery.Game.Tests.Scenes;

namespace MergeBattery.Game.Tests.Screens;

/// <summary>The whole game with the settings panel found, a recording SDK, haptics and browser, and a scripted pointer.</summary>
public sealed class SettingsScene
{
    public readonly SessionScene s;
    public readonly RecordingPublisherSdk sdk = new();
    public readonly RecordingHaptics haptics = new();
    public readonly RecordingUrlOpener browser = new();

    public SettingsScene(bool startMatch = false, Action<Engine.Game>? beforeStart = null)
    {
        s = new SessionScene(startMatch);
        s.Game.Publisher = sdk;
        s.Game.Haptics = haptics;
        s.Game.Browser = browser;
        beforeStart?.Invoke(s.Game);
        s.UntilGameSceneUp();
        // The start-up close runs first (from the panel's start, next frame): it takes requests once that is over.
        s.Frame();
        s.StepUntil(() => !Panel.IsAnimating && (!startMatch || s.Live.Level.isPlaying), 60, "the panel is ready");
    }

    public Engine.Game Game => s.Game;

    /// <summary>The live panel, found the way the game finds it after a reload.</summary>
    public Settings Panel
    {
        get
        {
            return Game.FindObjectOfType<Settings>() ?? throw new InvalidOperationException("no settings panel");
        }
    }

    public void Frame(int n = 1) => s.Frame(n);

    public void Press(Vector2 at)
    {
        Game.Pointer.Stage(at, true);
        s.Frame();
    }

    public void Release(Vector2 at)
    {
        Game.Pointer.Stage(at, false);
        s.Frame();
    }

    /// <summary>A press and a release on the control's middle, one frame each.</summary>
    public void Tap(Component control)
    {
        var at = control.GameObject.GetComponent<UIRect>()!.ScreenPosition;
        Press(at);
        Release(at);
    }

    /// <summary>Steps until the panel has popped in and stopped the clock.</summary>
    public void Open(Button opener)
    {
        Tap(opener);
        s.StepUntil(() => !Panel.IsAnimating, 60, "the opening ends");
    }

    public float ScaleOf(UIRect r) => r.Transform.LocalScale.X;
}
