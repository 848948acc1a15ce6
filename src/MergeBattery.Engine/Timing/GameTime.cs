namespace MergeBattery.Engine.Timing;

/// <summary>
/// The game's two clocks. Game time advances by the real frame delta times <see cref="timeScale"/>;
/// real time ignores the scale. One frame's real delta is capped at <see cref="maximumDeltaTime"/>
/// so a long hitch cannot run hundreds of fixed steps.
/// The clocks are kept in double precision and fixed time is the count of fixed steps times the step,
/// so an interval of n steps measures n steps however long the game has run; a float sum of 0.02 s
/// steps drifts by more than a step's rounding within minutes. The float properties are those clocks
/// rounded, for what reads them as floats.
/// </summary>
public sealed class GameTime
{
    /// <summary>
    /// How close to its time a wait or cooldown counts as due: far below one step, far above the rounding
    /// of a float duration (1.6f is 2.4e-8 longer than 80 steps of 0.02f).
    /// </summary>
    public const double DueSlack = 1e-5;

    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public float maximumDeltaTime = 0.1f;
    /// <summary>Frames per second the host aims for; the desktop loop applies it.</summary>
    public int targetFrameRate = 60;

    internal bool _inFixedStep;
    float _deltaTime;
    double _fixedAccumulator;
    double _time, _unscaledTime;
    // Fixed time: steps counted since the step last changed, on top of the time reached then.
    double _fixedBase;
    long _stepsSinceChange;
    float _countedStep;

    /// <summary>Scaled duration of the current frame (the fixed step inside fixed updates).</summary>
    public float DeltaTime => _inFixedStep ? fixedDeltaTime : _deltaTime;
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game time in seconds since start (scaled).</summary>
    public float Time => (float)_time;
    internal double TimeAsDouble => _time;
    /// <summary>Real time in seconds since start (unscaled, capped per frame).</summary>
    public float UnscaledTime => (float)_unscaledTime;
    public double UnscaledTimeAsDouble => _unscaledTime;
    internal float FixedTime => (float)FixedTimeAsDouble;
    /// <summary>The fixed steps taken, times the step: n steps apart is exactly n steps apart.</summary>
    public double FixedTimeAsDouble => _fixedBase + _stepsSinceChange * (double)_countedStep;
    /// <summary>Fixed steps taken since start.</summary>
    internal long FixedStepCount { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>Whether fixed time has reached <paramref name="due"/> (within <see cref="DueSlack"/>).</summary>
    public bool FixedTimeReached(double due) => FixedTimeAsDouble + DueSlack >= due;

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        if (realDelta > maximumDeltaTime) realDelta = maximumDeltaTime;
        var scale = timeScale < 0 || float.IsNaN(timeScale) ? 0 : timeScale;
        UnscaledDeltaTime = realDelta;
        _deltaTime = realDelta * scale;
        _unscaledTime += realDelta;
        _time += _deltaTime;
        _fixedAccumulator += _deltaTime;
        FrameCount++;
    }

    internal bool TryTakeFixedStep()
    {
        var step = fixedDeltaTime;
        if (step <= 0 || _fixedAccumulator + 1e-6 < step) return false;
        _fixedAccumulator -= step;
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        if (step != _countedStep)
        {
            _fixedBase = FixedTimeAsDouble;
            _stepsSinceChange = 0;
            _countedStep = step;
        }
        _stepsSinceChange++;
        FixedStepCount++;
        return true;
    }
}
