using System.Numerics;

namespace MergeBattery.Engine.Tweens;

/// <summary>
/// A game's tweens: creates them and advances every live one once a frame, game-time tweens by the scaled delta and
/// real-time ones by the unscaled delta (see <see cref="Tween"/> for the timing rules).
/// <para>Tweens are updated in the order they were created. A callback may create or kill tweens during the update:
/// new tweens get their first (zero-time) update later in the same pass, killed ones are skipped, and none is updated
/// twice. Dead tweens are dropped at the end of the pass that finds them; the pass allocates nothing. A restarted tween moves to the end
/// of the order, as a new one would be.</para>
/// </summary>
public sealed class TweenRunner
{
    /// <summary>A place in the update order; stale once its tween was restarted into a later place.</summary>
    struct Entry
    {
        public Tween tween;
        internal int stamp;

        public readonly bool Current => stamp == tween._stamp;
    }

    readonly Game _game;
    readonly List<Entry> _tweens = new(64);
    bool _updating;

    internal TweenRunner(Game game) => _game = game;

    public Game Game => _game;

    internal int Frame => _game.Time.FrameCount;

    /// <summary>
    /// Number of live tweens at the top level (tweens inside sequences are counted with their sequence); idle reusable
    /// tweens are not counted.
    /// </summary>
    internal int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                var e = _tweens[i];
                if (e.Current && Running(e.tween)) n++;
            }
            return n;
        }
    }

    /// <summary>Copies the game's tween pools have built: a pool builds one only when more overlap than ever before.</summary>
    internal int PoolCopiesMade { get; set; }

    /// <summary>Places in the update order, stale and dead ones not yet dropped included.</summary>
    internal int PlaceCount => _tweens.Count;

    internal void Add(Tween tween) => _tweens.Add(new Entry { tween = tween, stamp = tween._stamp });

    static bool Running(Tween t) => t._alive && t._parent is null && !t._idle;

    // ---- creation ----

    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => new FloatTweener(this, getter, setter, endValue, duration);

    internal Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => new Vector2Tweener(this, getter, setter, endValue, duration);

    internal Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => new Vector3Tweener(this, getter, setter, endValue, duration);

    /// <summary>Rotates along the shorter arc.</summary>
    internal Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        => new QuaternionTweener(this, getter, setter, endValue, duration);

    internal Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => new ColorTweener(this, getter, setter, endValue, duration);

    /// <summary>An empty sequence: fill it before this frame's tween step.</summary>
    public Sequence Sequence() => new(this);

    /// <summary>
    /// Calls <paramref name="callback"/> once <paramref name="delay"/> seconds have passed on game time, or on real
    /// time with <paramref name="realTime"/> (then it also fires while the time scale is 0). Kill the result to cancel.
    /// </summary>
    public Tween DelayedCall(float delay, Action callback, bool realTime = false)
    {
        var t = new DelayedCallTween(this, delay, callback);
        t._realTime = realTime;
        return t;
    }

    /// <summary>
    /// Shakes a vector value (see <see cref="TweenExtensions.TweenShakePosition(Transform, float, float, int, float, bool, bool)"/>
    /// for the meaning of the arguments).
    /// </summary>
    internal Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90, bool snapping = false, bool fadeOut = true)
        => new ShakeTween(this, getter, setter, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Punches a vector value toward +<paramref name="punch"/> and springs it back.</summary>
    internal Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1)
        => new PunchTween(this, getter, setter, punch, duration, vibrato, elasticity);

    // ---- control ----

    /// <summary>
    /// Kills every live top-level tween whose target (<c>SetTarget</c>, or the transform of a shortcut) or linked
    /// object (<c>SetLink</c>) is <paramref name="target"/>, idle reusable ones included; returns how many. A pooled
    /// object can link everything it starts to itself and stop it all with one call when it goes back to its pool.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _tweens[i];
            var t = e.tween;
            if (!e.Current || !t._alive || t._parent is not null || !Concerns(t, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every live tween of this game, idle reusable ones included.</summary>
    internal void KillAll(bool complete = false)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _tweens[i];
            if (e.Current && e.tween._alive && e.tween._parent is null) e.tween.Kill(complete);
        }
    }

    /// <summary>True when a running top-level tween (not an idle one) has <paramref name="target"/> as its target or linked object.</summary>
    public bool IsTweening(object target)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            var e = _tweens[i];
            if (e.Current && Running(e.tween) && Concerns(e.tween, target)) return true;
        }
        return false;
    }

    static bool Concerns(Tween t, object target) => ReferenceEquals(t._target, target) || (t._hasLink && ReferenceEquals(t._link, target));

    // ---- the frame ----

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating) throw new InvalidOperationException("The tween runner is already updating.");
        _updating = true;
        var frame = Frame;
        // Most frames nothing ends: the list is only rewritten after a pass that met a place to drop. A tween
        // killed after its place was passed is dropped in a later pass; until then every loop skips it.
        var drop = false;
        var finished = false;
        try
        {
            // Index loop: tweens created by callbacks join the end of the list and are reached in this pass.
            for (var i = 0; i < _tweens.Count; i++)
            {
                var e = _tweens[i];
                var t = e.tween;
                if (!e.Current || !t._alive || t._parent is not null)
                {
                    drop = true;
                    continue;
                }
                if (t._paused || t._idle)
                {
                    if (t.IsTargetGone())
                    {
                        t.Die();
                        drop = true;
                    }
                    continue;
                }
                var dt = t._startFrame == frame ? 0f : t._realTime ? unscaledDeltaTime : deltaTime;
                t.Tick(dt);
                if (!t._alive || t._parent is not null || !e.Current) drop = true;
            }
            finished = true;
        }
        finally
        {
            _updating = false;
            // A callback that threw leaves the pass unfinished: tidy the whole list then.
            if (drop || !finished) Compact();
        }
    }

    void Compact()
    {
        var w = 0;
        for (var r = 0; r < _tweens.Count; r++)
        {
            var e = _tweens[r];
            if (!e.Current || !e.tween._alive || e.tween._parent is not null) continue;
            _tweens[w++] = e;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
