namespace MergeBattery.Engine.Tweens;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween. <see cref="Append"/> adds at the current
/// end, <see cref="Join"/> at the start of the last tween added, <see cref="Insert"/> at a given time. A tween's own
/// delay and finite loops count toward its place on the timeline; its clock setting is the sequence's.
/// <para>Build a sequence completely before the tween step of the frame that creates it: once it has started it is
/// locked, and so is every tween inside it. The sequence owns its tweens: they cannot be played alone, killing the
/// sequence kills them, and killing one of them only stops that one.</para>
/// <para>On each update the tweens are placed in the order of their start times (insertion order among equal ones),
/// so a tween that starts where another ends reads its start value after the other has finished. A callback runs
/// each time the playhead reaches or passes its time (both ways when the sequence yoyos). The timeline itself is
/// linear: ease the tweens inside.</para>
/// <para>A reusable sequence (<c>SetAutoKill(false)</c>) keeps its timeline: each <see cref="Tween.Restart"/> plays it
/// again as new. The tweens inside can take a new end value (<see cref="Tweener{T}.ChangeEndValue"/>) after a restart,
/// before the playhead reaches them.</para>
/// </summary>
public sealed class Sequence : Tween
{
    struct Item
    {
        public Tween? tween;
        public Action? callback;
        public float start;
    }

    readonly List<Item> _items = new();
    float _lastStart;
    bool _atRewoundStart = true;

    internal Sequence(TweenRunner runner) : base(runner, 0)
    {
        _ease = Ease.Linear;
    }

    /// <summary>Adds <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Place(_duration, tween);

    /// <summary>Adds <paramref name="tween"/> at the start time of the last tween added, so the two run together.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds from the start.</summary>
    public Sequence Insert(float time, Tween tween) => Place(MathF.Max(0, time), tween);

    /// <summary>Adds a pause at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        _duration += MathF.Max(0, seconds);
        return this;
    }

    /// <summary>Adds a pause at the start, pushing everything later.</summary>
    internal Sequence PrependInterval(float seconds)
    {
        CheckOpen();
        Shift(MathF.Max(0, seconds));
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the playhead reaches the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>Runs <paramref name="callback"/> when the playhead reaches <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        time = MathF.Max(0, time);
        _items.Add(new Item { callback = callback, start = time });
        _duration = MathF.Max(_duration, time);
        return this;
    }

    Sequence Place(float time, Tween tween)
    {
        CheckOpen();
        Adopt(tween);
        _items.Add(new Item { tween = tween, start = time });
        _lastStart = time;
        _duration = MathF.Max(_duration, time + tween.FullDuration);
        return this;
    }

    void Shift(float by)
    {
        if (by <= 0) return;
        for (var i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            it.start += by;
            _items[i] = it;
        }
        _lastStart += by;
        _duration += by;
    }

    void CheckOpen()
    {
        if (!_alive) throw new InvalidOperationException("Cannot add to a sequence that is dead.");
        if (_parent is not null) throw new InvalidOperationException("Cannot add to a sequence that is inside another sequence.");
        if (_started) throw new InvalidOperationException("Cannot add to a sequence that has started.");
    }

    void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (!ReferenceEquals(tween._runner, _runner)) throw new ArgumentException("The tween belongs to another game.", nameof(tween));
        if (!tween._alive) throw new ArgumentException("The tween is dead.", nameof(tween));
        if (tween._parent is not null) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (tween._started) throw new ArgumentException("The tween has already started.", nameof(tween));
        if (tween._loops < 0) throw new ArgumentException("A tween inside a sequence cannot loop without end.", nameof(tween));
        if (!tween._autoKill) throw new ArgumentException("A reusable tween cannot go into a sequence: it lives with the sequence; make the sequence reusable.", nameof(tween));
        tween._parent = this;
    }

    private protected override void Startup()
    {
        // Stable insertion sort by start time; the timeline is fixed from here on.
        for (var i = 1; i < _items.Count; i++)
        {
            var it = _items[i];
            var j = i - 1;
            while (j >= 0 && _items[j].start > it.start)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = it;
        }
    }

    private protected override void Render(int loop, float from, float to, bool silent)
    {
        var back = _loopType == LoopType.Yoyo && (loop & 1) == 1;
        var a = back ? _duration - from : from;
        var b = back ? _duration - to : to;
        if (b >= a) Forward(a, b, silent);
        else Backward(a, b, silent);
    }

    void Forward(float a, float b, bool silent)
    {
        var fromStart = _atRewoundStart;
        _atRewoundStart = false;
        for (var i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.start > b) break;
            if (it.tween is not null)
            {
                it.tween.GotoElapsed(b - it.start, silent);
            }
            else if (!silent && (it.start > a || (fromStart && it.start >= a)))
            {
                it.callback!();
                if (StopAfterCallback()) return;
                continue;
            }
            if (Halted) return;
        }
    }

    void Backward(float a, float b, bool silent)
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (it.start > a) continue;
            if (it.tween is not null)
            {
                it.tween.GotoElapsed(b - it.start, silent);
            }
            else if (!silent && b <= it.start && it.start < a)
            {
                it.callback!();
                if (StopAfterCallback()) return;
                continue;
            }
            if (Halted) return;
        }
        // Arriving at 0 quietly (a rewind) means the callbacks at 0 are due again on the way forward.
        if (b <= 0) _atRewoundStart = silent;
    }

    bool StopAfterCallback()
    {
        if (Halted) return true;
        if (!IsTargetGone()) return false;
        Die();
        return true;
    }

    private protected override void Rewind()
    {
        for (var i = _items.Count - 1; i >= 0; i--) _items[i].tween?.RewindInSequence();
        _atRewoundStart = true;
    }

    private protected override void OnRestart()
    {
        // Every tween of the timeline waits to be reached again and reads its start value anew, as in a new sequence.
        for (var i = 0; i < _items.Count; i++)
        {
            var t = _items[i].tween;
            if (t is not null && t._alive) t.ResetToStart();
        }
        _atRewoundStart = true;
    }

    private protected override void OnDied()
    {
        for (var i = 0; i < _items.Count; i++) _items[i].tween?.Die();
    }
}
