using MergeBattery.Engine.Tweens;
using MergeBattery.Engine.UI;

/// <summary>
/// Moves a filled image's fill amount to a new value over a short time, like a fill tween with the
/// default ease, but reusable: bars that change on every hit animate without allocating.
/// </summary>
public sealed class BarFill : Behaviour
{
    public Image? image;
    public bool realTime;

    float _from;
    float _to;
    float _duration;
    float _elapsed;
    bool _running;

    public bool isAnimating => _running;

    /// <summary>Starts moving from the current fill to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public void Animate(float to, float duration)
    {
        if (image == null) return;
        _from = image.fillAmount;
        _to = to;
        _duration = duration;
        _elapsed = 0;
        _running = true;
        if (duration <= 0) Finish();
    }

    /// <summary>Sets the fill at once, ending any movement.</summary>
    public void Set(float value)
    {
        _running = false;
        if (image != null) image.fillAmount = value;
    }

    protected override void Update()
    {
        if (!_running || image == null) return;
        _elapsed += realTime ? game.Time.unscaledDeltaTime : game.Time.deltaTime;
        if (_elapsed >= _duration)
        {
            Finish();
            return;
        }
        image.fillAmount = _from + (_to - _from) * Eases.Evaluate(Ease.OutQuad, _elapsed / _duration);
    }

    void Finish()
    {
        _running = false;
        if (image != null) image.fillAmount = _to;
    }
}
