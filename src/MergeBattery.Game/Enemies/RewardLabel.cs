using System.Numerics;
using MergeBattery.Engine.Tweens;
using MergeBattery.Engine.UI;

/// <summary>
/// A reward label over a dying enemy, parked and shown again instead of copied for every death: its fade
/// and its rise are made with the label and replayed, so a fight full of deaths builds nothing.
/// </summary>
public sealed class RewardLabel : Behaviour
{
    Text? _text;
    Tweener<float>? _fade;
    Tweener<float>? _rise;
    Ease _ease;

    /// <summary>
    /// Shows <paramref name="line"/> at <paramref name="at"/> under <paramref name="parent"/>: it fades out over 0.25 s
    /// after 0.75 s and rises 2 units over 1 s with <paramref name="riseEase"/>. Returns the rise.
    /// </summary>
    internal Tween Show(Transform? parent, Vector3 at, string line, Ease riseEase, Action? risen)
    {
        var lt = Transform;
        if (!ReferenceEquals(lt.Parent, parent)) lt.SetParent(parent, true);
        lt.Position = at;
        _text ??= GetComponentInChildren<Text>();
        if (_text != null)
        {
            _text.Value = line;
            _text.Alpha = 1f;
            if (_fade == null || _fade.IsDead) _fade = _text.TweenFade(0f, 0.25f).SetDelay(0.75f).SetAutoKill(false);
            else _fade.Restart();
        }
        if (_rise == null || _rise.IsDead || _ease != riseEase)
        {
            _rise?.Kill();
            _ease = riseEase;
            _rise = lt.TweenLocalMoveY(at.Y + 2f, 1f).SetEase(riseEase).SetAutoKill(false);
        }
        else
        {
            _rise.Restart();
            _rise.ChangeEndValue(at.Y + 2f);
        }
        return _rise.OnComplete(risen);
    }
}
