namespace MergeBattery.Engine.Timing;

/// <summary>What a routine waits for before its next step.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, GameSeconds, RealSeconds }

    internal readonly Kind kind;
    internal readonly float seconds;

    Wait(Kind kind, float seconds)
    {
        this.kind = kind;
        this.seconds = seconds;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume after this many seconds of game time (stands still at time scale 0).</summary>
    public static Wait Seconds(float s) => new(Kind.GameSeconds, s);

    /// <summary>Resume after this many seconds of real time (runs while the game clock is stopped).</summary>
    internal static Wait RealSeconds(float s) => new(Kind.RealSeconds, s);
}

/// <summary>A running timed routine; stop it through its owner.</summary>
public sealed class Routine
{
    internal Behaviour? owner;
    internal IEnumerator<Wait>? steps;
    internal Wait.Kind waitKind;
    internal double dueTime;
    internal int lastStepFrame;

    public bool IsRunning => steps is not null;
}

/// <summary>Timed routines and delayed calls by name, advanced once per frame after the updates.</summary>
public sealed class Scheduler
{
    struct Delayed
    {
        public Behaviour owner;
        public string name;
        public Action action;
        public double due;
        internal long order;
    }

    /// <summary>Waits and delays count as due this close to their time: durations are floats, the clocks doubles.</summary>
    const double Slack = GameTime.DueSlack;

    readonly GameTime _time;
    readonly List<Routine> _routines = new();
    readonly List<Delayed> _delayed = new();
    long _order;

    internal Scheduler(GameTime time) => _time = time;

    internal int RoutineCount => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator<Wait> steps)
    {
        var r = new Routine { owner = owner, steps = steps, lastStepFrame = _time.FrameCount };
        // The first step runs at once, like any call; only the waits are deferred.
        if (Advance(r)) _routines.Add(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.steps is null) return;
        r.steps = null;
        r.owner = null;
    }

    internal void StopRoutinesOwnedBy(Behaviour b)
    {
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.owner, b)) Stop(r);
        }
    }

    internal void StopAllOwnedBy(Behaviour b)
    {
        StopRoutinesOwnedBy(b);
        CancelInvoke(b, null);
    }

    bool Advance(Routine r)
    {
        var steps = r.steps;
        if (steps is null) return false;
        r.lastStepFrame = _time.FrameCount;
        bool more;
        try
        {
            more = steps.MoveNext();
        }
        catch
        {
            Stop(r);
            throw;
        }
        if (!ReferenceEquals(r.steps, steps)) return false; // stopped from inside its own step
        if (!more)
        {
            Stop(r);
            return false;
        }
        var w = steps.Current;
        r.waitKind = w.kind;
        r.dueTime = w.kind switch
        {
            Wait.Kind.GameSeconds => _time.TimeAsDouble + w.seconds,
            Wait.Kind.RealSeconds => _time.UnscaledTimeAsDouble + w.seconds,
            _ => 0,
        };
        return true;
    }

    internal void Invoke(Behaviour owner, string name, Action action, float delay)
    {
        _delayed.Add(new Delayed { owner = owner, name = name, action = action, due = _time.TimeAsDouble + MathF.Max(0, delay), order = _order++ });
    }

    internal void CancelInvoke(Behaviour owner, string? name)
    {
        for (var i = _delayed.Count - 1; i >= 0; i--)
        {
            var d = _delayed[i];
            if (ReferenceEquals(d.owner, owner) && (name is null || d.name == name)) _delayed.RemoveAt(i);
        }
    }

    internal bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var d in _delayed)
        {
            if (ReferenceEquals(d.owner, owner) && d.name == name) return true;
        }
        return false;
    }

    /// <summary>Runs due delayed calls (earliest first), then steps every routine whose wait is over.</summary>
    internal void Tick()
    {
        while (true)
        {
            var best = -1;
            for (var i = 0; i < _delayed.Count; i++)
            {
                var d = _delayed[i];
                if (d.due > _time.TimeAsDouble + Slack) continue;
                if (best < 0 || d.due < _delayed[best].due || (d.due == _delayed[best].due && d.order < _delayed[best].order)) best = i;
            }
            if (best < 0) break;
            var call = _delayed[best];
            _delayed.RemoveAt(best);
            call.action();
        }

        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.steps is null || r.lastStepFrame == _time.FrameCount) continue;
            var ready = r.waitKind switch
            {
                Wait.Kind.GameSeconds => _time.TimeAsDouble + Slack >= r.dueTime,
                Wait.Kind.RealSeconds => _time.UnscaledTimeAsDouble + Slack >= r.dueTime,
                _ => true,
            };
            if (ready) Advance(r);
        }
        _routines.RemoveAll(static r => r.steps is null);
    }
}
