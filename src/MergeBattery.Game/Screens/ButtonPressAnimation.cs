using System.Numerics;
using MergeBattery.Engine.Tweens;
using MergeBattery.Engine.UI;

/// <summary>
/// The moment the pointer goes down on its button: a click, a medium haptic, and a quick squeeze to a
/// smaller size and back, on real time so it plays while the game clock is stopped. The button's own
/// action is the button's business. A press during the squeeze is ignored.
/// </summary>
public class ButtonPressAnimation : Behaviour, IPointerDownHandler
{
    internal float ScaleUpDownMultiplier = 0.9f;
    internal float AnimationTime = 0.1f;
    bool _isAnimationRunnig;
    Vector3 _initialScale;

    Tween? _squeeze;
    Action? _back;
    Action? _done;

    /// <summary>A squeeze is under way.</summary>
    internal bool IsAnimating => _isAnimationRunnig && _squeeze is { IsActive: true };

    protected override void Start() => TakeRestingScale();

    void TakeRestingScale()
    {
        if (_back is not null) return;
        _initialScale = Transform.LocalScale;
        _isAnimationRunnig = false;
        _back = ScaleBack;
        _done = Done;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // A squeeze that something else killed (a panel putting its buttons back) never finishes:
        // it must not leave the button mute for good.
        if (IsAnimating) return;
        // Pressed in the very frame it first showed, before its start: its scale now is its resting one.
        TakeRestingScale();
        _isAnimationRunnig = true;
        var audio = AudioManager.instance;
        if (audio != null) audio.PlayButtonClick();
        ZumviController.TriggerMediumImpact();
        _squeeze = Transform.TweenScale(_initialScale * ScaleUpDownMultiplier, AnimationTime / 2).SetRealTime().OnComplete(_back);
    }

    void ScaleBack() => _squeeze = Transform.TweenScale(_initialScale, AnimationTime / 2).SetRealTime().OnComplete(_done);

    void Done()
    {
        _squeeze = null;
        _isAnimationRunnig = false;
    }
}

/// <summary>Where the set-ups make their buttons: each one squeezes, clicks and vibrates when pressed.</summary>
public static class ButtonPress
{
    /// <summary>Adds the press feedback to <paramref name="control"/>'s object and returns the control.</summary>
    internal static T WithPressFeedback<T>(this T control) where T : Selectable
    {
        if (control.GetComponent<ButtonPressAnimation>() == null) control.GameObject.AddComponent<ButtonPressAnimation>();
        return control;
    }
}
