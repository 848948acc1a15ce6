namespace MergeBattery.Engine.Tweens;

/// <summary>
/// Reusable copies of one tween, for an animation that can start again while an earlier start still runs: each start
/// gets a copy of its own, so the two overlap exactly as two new tweens would (the later one updated later).
/// <see cref="Play"/> restarts an idle copy and builds one only when every copy is busy, so once the pool holds as many
/// copies as ever run at once, playing allocates nothing.
/// <para>The builder makes one tween as a new one would be made; the pool makes it reusable. Copies die as any tween
/// does (their target or link destroyed, a kill); a dead copy is dropped and replaced when next needed.</para>
/// </summary>
public sealed class TweenPool<T> where T : Tween
{
    readonly Func<T> _build;
    readonly List<T> _copies = new(2);

    public TweenPool(Func<T> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _build = build;
    }

    /// <summary>Copies alive (running, paused or idle).</summary>
    internal int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _copies.Count; i++)
            {
                if (!_copies[i].IsDead) n++;
            }
            return n;
        }
    }

    /// <summary>Copies running now.</summary>
    internal int PlayingCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _copies.Count; i++)
            {
                if (_copies[i].IsPlaying) n++;
            }
            return n;
        }
    }

    /// <summary>Starts the animation once more: an idle copy restarted, or a new one. Returns it, ready for end values.</summary>
    public T Play()
    {
        for (var i = 0; i < _copies.Count; i++)
        {
            var t = _copies[i];
            if (t.IsDead)
            {
                _copies.RemoveAt(i--);
                continue;
            }
            if (t.IsIdle)
            {
                t.Restart();
                return t;
            }
        }
        var made = Make();
        _copies.Add(made);
        return made;
    }

    /// <summary>Builds idle copies until there are <paramref name="count"/>, so that many overlapping starts allocate nothing.</summary>
    public void Warm(int count)
    {
        while (Count < count)
        {
            var t = Make();
            t.Stop();
            _copies.Add(t);
        }
    }

    /// <summary>Makes every running copy idle where it stands, without completing it.</summary>
    public void Stop()
    {
        for (var i = 0; i < _copies.Count; i++) _copies[i].Stop();
    }

    /// <summary>Kills every copy; the pool builds new ones if played again.</summary>
    public void Kill()
    {
        for (var i = 0; i < _copies.Count; i++) _copies[i].Kill();
        _copies.Clear();
    }

    T Make()
    {
        var t = _build() ?? throw new InvalidOperationException("The tween pool's builder returned no tween.");
        t._runner.PoolCopiesMade++;
        return t.SetAutoKill(false);
    }
}
