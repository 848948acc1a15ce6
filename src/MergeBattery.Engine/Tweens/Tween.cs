using System.Numerics;

namespace MergeBattery.Engine.Tweens;

/// <summary>
/// A value animated over time by its game's <see cref="TweenRunner"/>: a value tween (<see cref="Tweener{T}"/>),
/// a shake or punch, a <see cref="Sequence"/> or a delayed call. Settings are chained with the extension methods of
/// <see cref="TweenSettings"/> (<c>SetEase</c>, <c>SetDelay</c>, <c>SetLoops</c>, <c>SetRealTime</c>, <c>SetLink</c>,
/// <c>SetTarget</c>, <c>OnComplete</c> ...).
/// <para>Timing. Time starts when the tween is created (or restarted). One created during a frame (in an update, a routine, a
/// tween callback) gets no time from that frame: the frame's tween step, or the running pass for one created by a
/// tween callback, gives it a first update with zero elapsed time, which reads its start value when it has no delay
/// and completes it at once when its delay and duration are 0; from the next frame on it advances by each frame's
/// delta on its clock (game time, or real time with <c>SetRealTime</c>). One created between frames (at load, or by a
/// test between steps) advances by the whole delta of the next frame. The delay counts on the same clock; the start
/// value is read when the delay is over, and time left over from the delay carries into the tween.</para>
/// <para>Callbacks: OnStart runs once when the delay is over, right after the start value is read; OnUpdate,
/// OnStepComplete (each loop but the last) and OnComplete run in that order after the frame's value is applied. A tween that is killed never calls OnComplete, unless it is
/// killed with <c>complete: true</c>, which jumps to the end value first. Completed and killed tweens are dead for
/// good, except a reusable one (<c>SetAutoKill(false)</c>): see <see cref="Restart"/>.</para>
/// <para>Reusable tweens. One made with <c>SetAutoKill(false)</c> does not die when it completes: it goes idle, keeping
/// its settings and callbacks, and <see cref="Restart"/> plays it again from the start, without allocating, as many
/// times as wanted. Idle ones are not active: not updated, counted or reported as tweening; they still die with their
/// target or link, and by <see cref="Kill"/> or the runner's kills. <see cref="Stop"/> makes a playing one idle at once.</para>
/// <para>A tween dies without completing when its linked object (<c>SetLink</c>) or its target object
/// (<c>SetTarget</c> with an engine object; the transform of the shortcuts) is destroyed, before touching it again.</para>
/// <para>Static factories here use <see cref="Game.Current"/>; <see cref="Game.Tweens"/> has the same ones for a given game.</para>
/// </summary>
public abstract class Tween
{
    /// <summary>Time slack for "the end is reached", so sums of frame deltas that round low still finish on time.</summary>
    internal const float Epsilon = 1e-5f;

    internal readonly TweenRunner _runner;
    /// <summary>The frame it was created or last restarted in: it gets no time from that frame.</summary>
    internal int _startFrame;
    /// <summary>Which of the runner's entries for this tween is current; a restart adds a new one.</summary>
    internal int _stamp;

    internal float _duration;
    internal float _delay;
    internal float _delayElapsed;
    internal bool _delayDone;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease = Eases.Default;
    internal float _easeParameter = float.NaN;
    internal float _easePeriod = float.NaN;
    internal bool _realTime;
    internal bool _paused;

    internal GameObject? _link;
    internal bool _hasLink;
    internal object? _target;
    internal EngineObject? _watchedTarget;
    internal bool _hasWatchedTarget;

    internal Action? _onStart;
    internal Action? _onUpdate;
    internal Action? _onStepComplete;
    internal Action? _onComplete;

    internal Sequence? _parent;
    internal bool _alive = true;
    internal bool _autoKill = true;
    /// <summary>A reusable tween that completed or was stopped: alive, waiting for a restart.</summary>
    internal bool _idle;
    internal bool _started;
    internal bool _completed;
    internal bool _rendered;
    internal int _loop;
    internal float _pos;

    bool _busy;
    bool _completing;
    bool _completeRequested;

    private protected Tween(TweenRunner runner, float duration)
    {
        _runner = runner;
        _duration = float.IsNaN(duration) || duration < 0 ? 0 : duration;
        _startFrame = runner.Frame;
        runner.Add(this);
    }

    /// <summary>The game this tween belongs to.</summary>
    public Game Game => _runner.Game;

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public float Duration => _duration;

    internal float Delay => _delay;

    /// <summary>Number of loops; -1 is endless.</summary>
    internal int Loops => _loops;

    /// <summary>Loops finished so far.</summary>
    internal int CompletedLoops => _completed && _loops > 0 ? _loops : _loop;

    /// <summary>True until the tween completes or is killed (also while waiting for its delay or paused); a reusable one is active again once restarted.</summary>
    public bool IsActive => _alive && !_idle;

    /// <summary>Active and not paused.</summary>
    internal bool IsPlaying => _alive && !_paused && !_idle;

    /// <summary>True for a reusable tween that has completed or was stopped and waits for <see cref="Restart"/>.</summary>
    internal bool IsIdle => _alive && _idle;

    /// <summary>True once it can never run again: killed, dead with its target or link, or completed without being reusable.</summary>
    public bool IsDead => !_alive;

    /// <summary>False once <c>SetAutoKill(false)</c> made it reusable.</summary>
    internal bool AutoKill => _autoKill;

    /// <summary>True once it has run to its end (also through <c>Kill(complete: true)</c>).</summary>
    internal bool IsComplete => _completed;

    /// <summary>True when it runs on real time (ignores the time scale).</summary>
    internal bool IsRealTime => _realTime;

    /// <summary>The object it was given by <c>SetTarget</c>, used by <see cref="TweenRunner.Kill(object, bool)"/>.</summary>
    public object? Target => _target;

    /// <summary>Total length: delay plus every loop; infinite for endless loops.</summary>
    internal float FullDuration => _loops < 0 ? float.PositiveInfinity : _delay + _duration * _loops;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value (the end of the current loop
    /// for endless loops), runs the callbacks a sequence passes on the way, then OnComplete. Killing a dead tween does
    /// nothing. Inside a sequence only this tween stops; the sequence goes on.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!_alive) return;
        // An idle tween has nothing left to run: it just dies.
        if (complete && _parent is null && !_idle)
        {
            if (_completing) return;
            if (_busy)
            {
                // Finished where the running update leaves it, so no callback on the way runs twice.
                _completeRequested = true;
                return;
            }
            CompleteNow();
            return;
        }
        Die();
    }

    /// <summary>Holds the tween where it is; its delay holds too.</summary>
    public void Pause() => _paused = true;

    /// <summary>Resumes a paused tween.</summary>
    public void Play() => _paused = false;

    /// <summary>
    /// Plays a live top-level tween again from its beginning, exactly as if it had just been created: its delay is waited
    /// again, start values are read again, shakes draw new directions, callbacks run again, and it joins the end of the
    /// runner's update order. Works whatever its state (playing, paused or idle); the values it had set stay until it
    /// next renders. Its settings, callbacks and (for a sequence) timeline are kept. Allocates nothing.
    /// </summary>
    /// <exception cref="InvalidOperationException">The tween is dead, inside a sequence, or restarting itself from its own update.</exception>
    public void Restart()
    {
        if (!_alive) throw new InvalidOperationException("Cannot restart a tween that is dead; make it reusable with SetAutoKill(false).");
        if (_parent is not null) throw new InvalidOperationException("Cannot restart a tween inside a sequence; restart the sequence.");
        if (_busy) throw new InvalidOperationException("A tween cannot restart itself from its own update.");
        _paused = false;
        ResetToStart();
        _startFrame = _runner.Frame;
        _stamp++;
        _runner.Add(this);
    }

    /// <summary>
    /// Makes a reusable tween idle where it stands, without completing it and without callbacks, until the next
    /// <see cref="Restart"/>. A tween that is not reusable is killed instead.
    /// </summary>
    public void Stop()
    {
        if (!_alive) return;
        if (_autoKill || _parent is not null)
        {
            Kill();
            return;
        }
        _idle = true;
        _completeRequested = false;
    }

    // ---- factories on the running game ----

    internal static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Game.Current.Tweens.To(getter, setter, endValue, duration);

    internal static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Game.Current.Tweens.To(getter, setter, endValue, duration);

    internal static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Game.Current.Tweens.To(getter, setter, endValue, duration);

    internal static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        => Game.Current.Tweens.To(getter, setter, endValue, duration);

    internal static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Game.Current.Tweens.To(getter, setter, endValue, duration);

    /// <summary>An empty sequence on the running game.</summary>
    public static Sequence Sequence() => Game.Current.Tweens.Sequence();

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds; kill the result to cancel it.</summary>
    internal static Tween DelayedCall(float delay, Action callback, bool realTime = false)
        => Game.Current.Tweens.DelayedCall(delay, callback, realTime);

    // ---- what each kind does ----

    /// <summary>Called once when the delay is over: read start values.</summary>
    private protected virtual void Startup() { }

    /// <summary>Shows loop <paramref name="loop"/> at position <paramref name="to"/>, coming from <paramref name="from"/>.</summary>
    private protected abstract void Render(int loop, float from, float to, bool silent);

    /// <summary>Puts a restarted loop back at its beginning (sequences rewind their tweens).</summary>
    private protected virtual void Rewind() { }

    /// <summary>Called by <see cref="Restart"/> once the state is back to a new tween's: redo what creation did.</summary>
    private protected virtual void OnRestart() { }

    /// <summary>Back to the state of a tween just created (settings kept), for a restart of it or of its sequence.</summary>
    internal void ResetToStart()
    {
        _delayElapsed = 0;
        _delayDone = false;
        _started = false;
        _completed = false;
        _rendered = false;
        _idle = false;
        _loop = 0;
        _pos = 0;
        _completeRequested = false;
        OnRestart();
    }

    private protected virtual void OnDied() { }

    /// <summary>True once the tween was killed or stopped in the middle of its own update: stop touching anything.</summary>
    private protected bool Halted => !_alive || _idle;

    private protected float EasedProgress(int loop, float pos)
    {
        var t = _duration > 0 ? pos / _duration : 1f;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1 - t;
        return Eases.Evaluate(_ease, t, _easeParameter, _easePeriod);
    }

    internal bool IsTargetGone()
        => (_hasLink && _link!.IsDestroyed) || (_hasWatchedTarget && _watchedTarget!.IsDestroyed);

    internal void Die()
    {
        if (!_alive) return;
        _alive = false;
        OnDied();
    }

    /// <summary>One frame of a top-level tween, called by the runner.</summary>
    internal void Tick(float dt)
    {
        if (IsTargetGone())
        {
            Die();
            return;
        }
        _busy = true;
        try
        {
            TickCore(dt);
        }
        finally
        {
            _busy = false;
        }
        if (_completeRequested && _alive)
        {
            _completeRequested = false;
            // A reusable tween that completed in this update has run its end already.
            if (_idle) Die();
            else CompleteNow();
        }
    }

    void TickCore(float dt)
    {
        if (!_delayDone)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay - Epsilon) return;
            dt = MathF.Max(0, _delayElapsed - _delay);
            _delayDone = true;
        }
        if (!_started)
        {
            Begin(silent: false);
            if (Halted) return;
        }

        var loop = _loop;
        var pos = _pos + dt;
        var finished = false;
        if (_duration <= 0)
        {
            pos = 0;
            if (_loops < 0) loop++;
            else
            {
                loop = _loops - 1;
                finished = true;
            }
        }
        else
        {
            while (pos >= _duration - Epsilon)
            {
                if (_loops >= 0 && loop >= _loops - 1)
                {
                    pos = _duration;
                    finished = true;
                    break;
                }
                pos = MathF.Max(0, pos - _duration);
                loop++;
            }
        }

        MoveTo(loop, pos, silent: false);
        if (Halted) return;
        _onUpdate?.Invoke();
        if (Halted) return;
        if (finished) Finish(silent: false);
    }

    void Begin(bool silent)
    {
        _delayDone = true;
        _started = true;
        _loop = 0;
        _pos = 0;
        Startup();
        if (!silent) _onStart?.Invoke();
    }

    void Finish(bool silent)
    {
        _completed = true;
        // A reusable tween waits for its next restart instead of dying.
        if (_autoKill) Die();
        else _idle = true;
        if (!silent) RaiseComplete();
    }

    /// <summary>Runs at completion, before OnComplete (a delayed call's own callback).</summary>
    private protected virtual void OnFinishing() { }

    void RaiseComplete()
    {
        OnFinishing();
        _onComplete?.Invoke();
    }

    void CompleteNow()
    {
        _completing = true;
        _busy = true;
        try
        {
            if (!_started)
            {
                Begin(silent: false);
                if (!_alive) return;
            }
            var endLoop = _loops < 0 ? _loop : _loops - 1;
            MoveTo(endLoop, _duration, silent: false);
            if (!_alive) return;
            // Killed with completion: dead even when reusable.
            _completed = true;
            Die();
            RaiseComplete();
        }
        finally
        {
            _completing = false;
            _busy = false;
        }
    }

    /// <summary>
    /// Moves the playhead to <paramref name="targetLoop"/> at <paramref name="targetPos"/>, passing the ends of the
    /// loops in between (forward or back) so each loop's end value is shown and its callbacks run.
    /// </summary>
    internal void MoveTo(int targetLoop, float targetPos, bool silent)
    {
        while (_loop < targetLoop)
        {
            Render(_loop, _pos, _duration, silent);
            _rendered = true;
            if (Halted) return;
            if (!silent)
            {
                _onStepComplete?.Invoke();
                if (Halted) return;
            }
            _loop++;
            _pos = 0;
            if (_loopType == LoopType.Restart)
            {
                Rewind();
                if (Halted) return;
            }
        }
        while (_loop > targetLoop)
        {
            Render(_loop, _pos, 0, silent);
            if (Halted) return;
            _loop--;
            if (_loopType == LoopType.Restart)
            {
                // Going back over a restart shows the previous loop's end.
                Render(_loop, 0, _duration, silent: true);
                if (Halted) return;
            }
            _pos = _duration;
        }
        Render(_loop, _pos, targetPos, silent);
        _rendered = true;
        _pos = targetPos;
    }

    /// <summary>
    /// Places a tween that lives in a sequence at <paramref name="time"/> seconds of its own timeline (delay included,
    /// loops finite). Tweens that were never reached are left alone until the playhead gets to them.
    /// </summary>
    internal void GotoElapsed(float time, bool silent)
    {
        if (!_alive) return;
        if (IsTargetGone())
        {
            Die();
            return;
        }
        var t = time - _delay;
        if (t < 0)
        {
            if (!_started) return;
            t = 0;
        }
        if (!_started)
        {
            Begin(silent);
            if (!_alive) return;
        }

        int loop;
        float pos;
        bool atEnd;
        if (_duration <= 0)
        {
            loop = _loops - 1;
            pos = 0;
            atEnd = true;
        }
        else if (t >= _duration * _loops - Epsilon)
        {
            loop = _loops - 1;
            pos = _duration;
            atEnd = true;
        }
        else
        {
            loop = Math.Min((int)(t / _duration), _loops - 1);
            pos = Math.Clamp(t - loop * _duration, 0, _duration);
            atEnd = false;
        }

        if (_rendered && loop == _loop && pos == _pos && atEnd == _completed) return;
        if (!atEnd) _completed = false;
        MoveTo(loop, pos, silent);
        if (!_alive) return;
        if (!silent)
        {
            _onUpdate?.Invoke();
            if (!_alive) return;
        }
        if (atEnd && !_completed)
        {
            _completed = true;
            if (!silent) RaiseComplete();
        }
    }

    /// <summary>Puts a tween inside a sequence back before its start, without callbacks.</summary>
    internal void RewindInSequence()
    {
        if (!_alive || !_started) return;
        if (_rendered) MoveTo(0, 0, silent: true);
        _completed = false;
    }

    internal void CheckNotLocked(string what)
    {
        if (_parent is not null) throw new InvalidOperationException($"Cannot change the {what} of a tween inside a sequence; set it before adding the tween.");
        if (_started) throw new InvalidOperationException($"Cannot change the {what} of a tween that has started.");
    }
}
