namespace MergeBattery.Engine.Tweens;

/// <summary>
/// Fluent settings for any tween; each returns the tween itself with its own type, so
/// <c>t.TweenScale(0, 0.125f).SetEase(Ease.Flash).OnComplete(Grow)</c> chains.
/// Timing settings (delay, loops, clock) belong before the tween starts and before it joins a sequence.
/// </summary>
public static class TweenSettings
{
    /// <summary>Sets the ease with its default parameters (see <see cref="Eases"/>). Not for sequences: ease their tweens.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
        => tween.SetEase(ease, float.NaN, float.NaN);

    /// <summary>
    /// Sets the ease with a parameter: the overshoot of the back eases, or the flash count of the flash eases, whose
    /// <paramref name="period"/> (in [0, 1]) makes later dips shallower. NaN keeps a default.
    /// </summary>
    internal static T SetEase<T>(this T tween, Ease ease, float parameter, float period = float.NaN) where T : Tween
    {
        if (tween is Sequence) throw new InvalidOperationException("A sequence's timeline is linear; set eases on the tweens inside it.");
        tween._ease = ease;
        tween._easeParameter = parameter;
        tween._easePeriod = period;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> on the tween's clock before starting (and before reading the start value).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.CheckNotLocked("delay");
        tween._delay = float.IsNaN(seconds) || seconds < 0 ? 0 : seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops (-1: without end; 0 counts as 1). The delay is waited once.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, -1);
        tween.CheckNotLocked("loops");
        tween._loops = count == 0 ? 1 : count;
        tween._loopType = type;
        return tween;
    }

    /// <summary>
    /// With false the tween is reusable: completing leaves it idle instead of dead, and <see cref="Tween.Restart"/>
    /// plays it again (see <see cref="Tween"/>). Top-level tweens only: a sequence owns the lives of its tweens.
    /// </summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        if (tween._parent is not null) throw new InvalidOperationException("A tween inside a sequence lives and dies with the sequence.");
        if (!tween._alive) throw new InvalidOperationException("Cannot make a dead tween reusable.");
        tween._autoKill = autoKill;
        return tween;
    }

    /// <summary>Runs on real time: ignores the time scale, so it moves while the game clock is stopped.</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        if (tween._parent is not null) throw new InvalidOperationException("A tween inside a sequence runs on the sequence's clock.");
        tween._realTime = realTime;
        return tween;
    }

    /// <summary>Ties the tween to <paramref name="owner"/>: it dies without completing once the object is destroyed.</summary>
    public static T SetLink<T>(this T tween, GameObject owner) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(owner);
        tween._link = owner;
        tween._hasLink = true;
        return tween;
    }

    /// <summary>
    /// Names what the tween animates, for <see cref="TweenRunner.Kill(object, bool)"/>. When it is an engine object
    /// (a component, a transform, an object) the tween also dies without completing once it is destroyed.
    /// </summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(target);
        tween._target = target;
        if (target is EngineObject eo)
        {
            tween._watchedTarget = eo;
            tween._hasWatchedTarget = true;
        }
        else
        {
            tween._watchedTarget = null;
            tween._hasWatchedTarget = false;
        }
        return tween;
    }

    /// <summary>Runs once, when the delay is over and the start value has been read.</summary>
    internal static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween._onStart = action;
        return tween;
    }

    /// <summary>Runs on every update of the tween, after the value is applied.</summary>
    internal static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween._onUpdate = action;
        return tween;
    }

    /// <summary>Runs at the end of each loop except the last (the last one calls OnComplete).</summary>
    internal static T OnStepComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween._onStepComplete = action;
        return tween;
    }

    /// <summary>Runs once the end value is applied; never for a tween that is killed without completing.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween._onComplete = action;
        return tween;
    }
}
