using System.Numerics;

namespace MergeBattery.Engine.Tweens;

/// <summary>
/// Tweens one value from its start to <see cref="EndValue"/> through a getter and a setter. The start value is read
/// through the getter when the tween starts (after its delay), unless <see cref="From"/> gave one.
/// </summary>
public abstract class Tweener<T> : Tween where T : struct
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    T _end;
    T _start;
    bool _hasStart;

    private protected Tweener(TweenRunner runner, Func<T> getter, Action<T> setter, T endValue, float duration)
        : base(runner, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _end = endValue;
    }

    /// <summary>The value it started from (meaningful once started, or after <see cref="From"/>).</summary>
    internal T StartValue => _start;

    public T EndValue => _end;

    /// <summary>
    /// Sets a new end value for the next run: before the tween starts, which for a reusable tween or one inside a
    /// reusable sequence means after a restart.
    /// </summary>
    public Tweener<T> ChangeEndValue(T endValue)
    {
        if (_started) throw new InvalidOperationException("Cannot change the end value of a tween that has started; restart it first.");
        _end = endValue;
        return this;
    }

    /// <summary>Starts from <paramref name="startValue"/> instead of reading the current value. Applied on the first update.</summary>
    public Tweener<T> From(T startValue)
    {
        if (_started) throw new InvalidOperationException("Cannot change the start value of a tween that has started.");
        _start = startValue;
        _hasStart = true;
        return this;
    }

    private protected override void Startup()
    {
        if (!_hasStart) _start = _getter();
    }

    private protected override void Render(int loop, float from, float to, bool silent)
    {
        var e = EasedProgress(loop, to);
        // The ends are set exactly, not through the interpolation's rounding.
        _setter(e == 1f ? _end : e == 0f ? _start : Lerp(_start, _end, e));
    }

    private protected abstract T Lerp(T a, T b, float t);
}

internal sealed class FloatTweener(TweenRunner runner, Func<float> getter, Action<float> setter, float endValue, float duration)
    : Tweener<float>(runner, getter, setter, endValue, duration)
{
    private protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
}

internal sealed class Vector2Tweener(TweenRunner runner, Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    : Tweener<Vector2>(runner, getter, setter, endValue, duration)
{
    private protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
}

internal sealed class Vector3Tweener(TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    : Tweener<Vector3>(runner, getter, setter, endValue, duration)
{
    private protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}

/// <summary>Rotations take the shorter way (spherical interpolation); back eases carry on past the ends.</summary>
internal sealed class QuaternionTweener(TweenRunner runner, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
    : Tweener<Quaternion>(runner, getter, setter, endValue, duration)
{
    private protected override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
}

internal sealed class ColorTweener(TweenRunner runner, Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    : Tweener<Color>(runner, getter, setter, endValue, duration)
{
    private protected override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
}

/// <summary>A tween that only waits, then runs its callback: the delayed call.</summary>
internal sealed class DelayedCallTween : Tween
{
    readonly Action _callback;

    internal DelayedCallTween(TweenRunner runner, float delay, Action callback) : base(runner, delay)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callback = callback;
        _ease = Ease.Linear;
    }

    private protected override void Render(int loop, float from, float to, bool silent) { }

    private protected override void OnFinishing() => _callback();
}
