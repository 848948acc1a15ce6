using MergeBattery.Engine.Tweens;
using MergeBattery.Engine.UI;

/// <summary>
/// Moves a filled image's fill amount to a new value over a short time, like a fill tween with the
/// default ease, but reusable: bars that change on every hit animate without allocating.
/// </summary>
public sealed class BarFill : Behaviour
{
    internal Image? image;
    public bool realTime;

    float _from;
    float _to;
    float _duration;
    float _elapsed;
    bool _running;

    internal bool isAnimating => _running;

    /// <summary>Starts moving from the current fill to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    internal void Animate(float to, float duration)
    {
        if (image == null) return;
        _from = image.FillAmount;
        _to = to;
        _duration = duration;
        _elapsed = 0;
        _running = true;
        if (duration <= 0) Finish();
    }

    /// <summary>Sets the fill at once, ending any movement.</summary>
    internal void Set(float value)
    {
        _running = false;
        if (image != null) image.FillAmount = value;
    }

    protected override void Update()
    {
        if (!_running || image == null) return;
        _elapsed += realTime ? Game.Time.UnscaledDeltaTime : Game.Time.DeltaTime;
        if (_elapsed >= _duration)
        {
            Finish();
            return;
        }
        image.FillAmount = _from + (_to - _from) * Eases.Evaluate(Ease.OutQuad, _elapsed / _duration);
    }

    void Finish()
    {
        _running = false;
        if (image != null) image.FillAmount = _to;
    }
}
